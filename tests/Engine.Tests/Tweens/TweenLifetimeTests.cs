/*
 * Checks when a tween must stop because something it depends on has gone. Tweens are tied to an
 * owner, to a target or to nothing, the object is destroyed partway, and the host runs on past the
 * time at which the tween would have ended. Counters and event lists then show whether a callback
 * still got through. The last test replaces the whole engine and not just one object.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Tweens;

namespace Farmline.Engine.Tests.Tweens;

public class TweenLifetimeTests
{
    private readonly HeadlessHost _host = new() { RenderFrames = false };

    /// <summary>
    /// Serves as owner, as target and as the place where tweened values are written.
    /// </summary>
    private sealed class Probe : Component
    {
        public float Alpha { get; set; }
    }

    [Fact]
    public void A_delayed_call_bound_to_a_destroyed_owner_never_fires()
    {
        var owner = new GameObject("owner").AddComponent<Probe>();
        var events = new List<string>();
        var call = Tween.DelayedCall(1f, () => events.Add("fired"), ignoreTimeScale: true)
            .SetOwner(owner)
            .OnKill(() => events.Add("killed"));

        _host.RunFor(0.5);
        GameObject.Destroy(owner.GameObject);
        _host.RunFor(2);

        // The list stays empty, so losing the owner suppresses the kill callback as well as the
        // call itself.
        Assert.Empty(events);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void An_owner_destroyed_by_an_earlier_callback_of_the_same_frame_silences_the_tween()
    {
        var owner = new GameObject("owner").AddComponent<Probe>();
        var events = new List<string>();
        // Created before the tween it silences, so it runs first on frame 25, when both are due.
        Tween.DelayedCall(0.5f, () => GameObject.Destroy(owner));
        Tween.Float(0, 1, 0.5f, _ => { }).SetOwner(owner)
            .OnUpdate(() => events.Add("update"))
            .OnComplete(() => events.Add("complete"));

        _host.RunFor(1);

        // Frames 1 to 24 each log an update. On frame 25 the owner is already gone, so neither the
        // update nor the completion is logged.
        Assert.Equal(24, events.Count);
        Assert.DoesNotContain("complete", events);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("transform")]
    public void A_tween_whose_target_is_destroyed_stops_without_errors(string targetKind)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("target");
            var probe = go.AddComponent<Probe>();
            // The getter and setter use the probe in all three cases; only the object that the
            // tween watches differs.
            object target = targetKind switch
            {
                "component" => probe,
                "object" => go,
                _ => go.Transform,
            };
            int updates = 0, completes = 0;
            var tween = Tween.To(() => probe.Alpha, a => probe.Alpha = a, 1f, 1f).SetTarget(target)
                .OnUpdate(() => updates++)
                .OnComplete(() => completes++);

            _host.RunFor(0.2);
            GameObject.DestroyImmediate(go);
            _host.RunFor(2);

            // 0.2 seconds are 10 frames, and no update may follow the destruction.
            Assert.Equal(10, updates);
            Assert.Equal(0, completes);
            Assert.False(tween.IsActive);
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_transform_tween_stops_when_its_object_is_destroyed()
    {
        var go = new GameObject("mover");
        var tween = go.Transform.TweenLocalMove(new(10, 0, 0), 1f);

        _host.RunFor(0.5);
        GameObject.Destroy(go);
        _host.RunFor(1);

        // The tween was never given a target explicitly, so the transform shortcut has to bind it.
        // Being stopped this way leaves IsComplete false.
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_value_tween_without_a_target_runs_to_its_end_after_its_user_is_gone()
    {
        var user = new GameObject("window").AddComponent<Probe>();
        bool resolved = false;
        // Nothing ties this tween to the probe, so it goes on writing to the destroyed component.
        // It needs 18 frames, and 21 are run, so whoever waits for the completion gets it.
        Tween.Float(1, 0, 0.35f, a => user.Alpha = a).OnComplete(() => resolved = true);

        _host.Step();
        GameObject.Destroy(user.GameObject);
        _host.RunFor(0.4);

        Assert.True(resolved);
        Assert.Equal(0f, user.Alpha);
    }

    [Fact]
    public void A_fresh_engine_starts_without_the_tweens_of_the_previous_one()
    {
        int ticks = 0;
        Tween.Float(0, 1, 10f, _ => ticks++);
        _host.RunFor(0.1);
        Assert.Equal(5, ticks);

        // Constructing a host starts a new engine state. The 10 second tween had most of its run
        // left, so it would have kept ticking if it had been carried over.
        var restarted = new HeadlessHost { RenderFrames = false };
        restarted.RunFor(1);

        Assert.Equal(5, ticks);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }
}
