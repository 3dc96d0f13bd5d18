/*
 * Checks an Animator by stepping a headless host and reading the current state, the sprite shown
 * or the transform. Most tests share the Walker controller through Make, which builds a new host
 * and object for each call. The tests set parameters and then step, since transitions are taken
 * while the host runs; Play alone takes effect at once. Times are chosen against the clip lengths,
 * so changing a frame time or frame count in Walker changes the expected results below.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class AnimatorTests
{
    /// <summary>A walker: idle, walking either way by "moveDirection", a one-off "scoop" on a trigger.</summary>
    private static AnimatorController Walker()
    {
        var c = new AnimatorController("walker")
            .AddInt("moveDirection")
            .AddTrigger("scoop")
            .AddTrigger("hop")
            .AddBool("Seating");
        // No call names a default state, so the first one added is where the animator starts. Its
        // two frames of 0.1 s make a 0.2 s loop.
        c.AddState("idle", AnimationClip.FromSprites("idle", 0.1f, true, "walker/idle0", "walker/idle1"));
        c.AddState("forward", AnimationClip.FromSprites("forward", 0.1f, true, "walker/f0", "walker/f1", "walker/f2"));
        // A sheet clip keeps one sprite name and advances the frame number, whereas the clips made
        // from sprites change the name; the tests therefore compare both Sprite and Frame for this
        // state.
        c.AddState("backward", AnimationClip.FromSheet("backward", "walker/back", 0.1f, frameCount: 3));
        c.AddState("scoop", AnimationClip.FromSprites("scoop", 0.1f, false, "walker/s0", "walker/s1", "walker/s2", "walker/s3"));
        c.AddState("sit", AnimationClip.Still("sit", "walker/sit"));
        // The parameter keeps its value after the transition, so the condition stays true on later
        // steps. The state must not be entered again each time, or its clip would be stuck on the
        // first frame; only "scoop" below opts into restarting itself.
        c.AddAnyStateTransition("forward").WhenEquals("moveDirection", 1);
        c.AddAnyStateTransition("backward").WhenEquals("moveDirection", -1);
        c.AddAnyStateTransition("scoop").If("scoop").AllowTransitionToSelf();
        c.AddTransition("forward", "idle").WhenEquals("moveDirection", 0);
        c.AddTransition("backward", "idle").WhenEquals("moveDirection", 0);
        // Exit time 1 means the whole clip, 4 frames of 0.1 s, has to play before the return to
        // idle.
        c.AddTransition("scoop", "idle").WithExitTime(1f);
        c.AddTransition("idle", "sit").If("Seating");
        // "hop" is used by this transition alone, so a trigger set in another state has to wait
        // until idle is reached.
        c.AddTransition("idle", "scoop").If("hop");
        c.AddTransition("sit", "idle").IfNot("Seating");
        return c;
    }

    private static (HeadlessHost Host, Animator Anim, SpriteRenderer Sprite) Make()
    {
        var host = new HeadlessHost();
        var go = new GameObject("walker");
        var sprite = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = Walker();
        return (host, anim, sprite);
    }

    [Fact]
    public void IntegerAndBoolParametersPickStatesByNameOrId()
    {
        var (host, anim, sprite) = Make();
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);

        anim.SetInteger("moveDirection", 1);
        host.Step();
        Assert.Equal("forward", anim.CurrentStateName);
        Assert.Equal("walker/f0", sprite.Sprite);

        // The id from StringToHash must address the same parameter as the name. The change from 1
        // to -1 leads from forward straight to backward, with no stop in idle, because that
        // transition starts from any state.
        anim.SetInteger(Animator.StringToHash("moveDirection"), -1);
        host.Step();
        Assert.True(anim.IsInState("backward"));
        Assert.Equal(("walker/back", 0), (sprite.Sprite, sprite.Frame));
        // 0.12 s is past the first frame of 0.1 s but short of the second frame's end at 0.2 s.
        host.RunFor(0.12);
        Assert.Equal(("walker/back", 1), (sprite.Sprite, sprite.Frame));

        // Sitting down is possible only from idle, so the walker has to stop before "Seating" is
        // set.
        anim.SetInteger("moveDirection", 0);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetBool("Seating", true);
        host.Step();
        Assert.Equal(("sit", "walker/sit"), (anim.CurrentStateName, sprite.Sprite));
        anim.SetBool(Animator.StringToHash("Seating"), false);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionItFiresAndWaitsUntilThen()
    {
        var (host, anim, _) = Make();
        var ended = new List<string>();
        anim.ClipEnded += ended.Add;
        host.Step();

        anim.SetTrigger("scoop");
        host.Step();
        Assert.Equal("scoop", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("scoop"));

        // The clip is 0.4 s long, then the exit-time transition returns to idle, once.
        host.RunFor(0.36);
        Assert.Equal("scoop", anim.CurrentStateName);
        // The two runs add up to 0.42 s, just over the 0.4 s clip. Idle has then played far less
        // than its own 0.2 s, so "scoop" is the one name in the list.
        host.RunFor(0.06);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Equal(["scoop"], ended);

        // A trigger that no transition of the current state uses stays set until one does.
        anim.SetInteger("moveDirection", 1);
        host.Step();
        anim.SetTrigger("hop");
        host.RunFor(0.5);
        Assert.Equal("forward", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("hop"));
        anim.SetInteger("moveDirection", 0);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        // Each step takes one transition here: the first goes from forward to idle, and the next
        // lets the waiting "hop" start the scoop and be consumed.
        host.Step();
        Assert.Equal("scoop", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("hop"));

        anim.SetTrigger("scoop");
        anim.ResetTrigger("scoop");
        // Half a second outlasts the 0.4 s scoop started by "hop", so the exit-time transition has
        // brought the walker back to idle.
        host.RunFor(0.5);
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void LoopingClipsReportEveryEndAndSpeedScalesPlayback()
    {
        var (host, anim, _) = Make();
        var ended = new List<string>();
        anim.ClipEnded += ended.Add;
        host.Step();
        // idle is 0.2 s; 1 s later it has ended five times.
        host.RunFor(1.0);
        Assert.Equal(5, ended.Count(e => e == "idle"));

        // The list is emptied so that the second count stands alone. At double speed the 0.2 s
        // loop takes 0.1 s, which gives 10 ends in one second.
        ended.Clear();
        anim.Speed = 2f;
        host.RunFor(1.0);
        Assert.Equal(10, ended.Count);
    }

    [Fact]
    public void PlayJumpsAndUnknownNamesWarnOnce()
    {
        var log = new CapturingLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when a check fails; otherwise it would go on collecting messages from later tests.
        Log.AddSink(log);
        try
        {
            var (host, anim, sprite) = Make();
            // The second argument is a fraction of the clip: 0.5 of 0.4 s is 0.2 s, the start of
            // the third frame, "walker/s2". The check comes before any step, so Play has to update
            // the sprite itself.
            anim.Play("scoop", 0.5f);
            Assert.Equal(("scoop", "walker/s2"), (anim.CurrentStateName, sprite.Sprite));
            anim.SetBool("nope", true);
            anim.SetBool("nope", true);
            anim.SetTrigger("moveDirection");
            host.Step();
            Assert.Equal(1, log.Count("Animator 'walker' has no parameter 'nope'."));
            Assert.Equal(1, log.Count("Animator 'walker': parameter 'moveDirection' is Int, not Trigger."));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void PosesMoveTheTransformFromItsRestAndPutItBack()
    {
        var host = new HeadlessHost();
        var go = new GameObject("hen");
        // The rest position is not the origin, so a pose that replaced the position instead of
        // adding to it would show up.
        go.Transform.LocalPosition = new Vector3(3, 4, 0);
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("hen").AddBool("Eat");
        c.AddState("rest", null);
        // The function receives progress through the clip from 0 to 1, not seconds.
        c.AddState("peck", AnimationClip.Procedural("peck", 0.4f, true, t => new Pose(new Vector2(0, -0.5f * t), 20f * t, new Vector2(1, 1 - 0.5f * t))));
        c.AddTransition("rest", "peck").If("Eat");
        c.AddTransition("peck", "rest").IfNot("Eat");
        anim.Controller = c;

        anim.SetBool("Eat", true);
        host.RunFor(0.2);
        // The expected 3.775 is the offset at progress 0.45, 0.18 s into the 0.4 s clip: slightly
        // less than the 0.2 s run, as the state is entered during that run.
        Assert.Equal(4f - 0.25f * 0.9f, go.Transform.LocalPosition.Y, 2);
        Assert.True(go.Transform.LocalRotation > 0);

        anim.SetBool("Eat", false);
        host.Step();
        // One step in "rest", which has no clip, must restore the exact starting values; leftovers
        // of the last pose would fail this comparison.
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
        Assert.Equal(0f, go.Transform.LocalRotation);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void ReEnablingStartsOverFromTheDefaultState()
    {
        var (host, anim, _) = Make();
        anim.SetInteger("moveDirection", 1);
        host.Step();
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        // The parameters are reset along with the state. Had moveDirection stayed 1, the any-state
        // transition would have led back to "forward" on this step.
        Assert.Equal(0, anim.GetInteger("moveDirection"));
    }

    [Fact]
    public void HashesAreStableAndDistinct()
    {
        Assert.Equal(Animator.StringToHash("moveDirection"), Animator.StringToHash("moveDirection"));
        var names = new[] { "moveDirection", "grain_scooping", "pour_grain", "put_bucket", "Seating", "Eat", "PlayRandom", "RandomIdle", "IsEmpty", "Move", "Idle", "Active" };
        // Two names with the same hash would make the distinct count smaller than 12, and the
        // calls that take an id could then not tell those parameters apart.
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
    }
}
