/*
 * Drives a worker along a short path in a headless engine and checks what it reports and shows.
 * RecordingWorker replaces the callbacks a building would handle with a list of strings, so tests
 * compare the order, state and frame of the events. Walker builds one ready for use; a test then
 * calls StartWork for a tap or GoForvard for the walk, and advances time with RunFor or Step.
 * Expected times are counted in frames through Frames, since the walk can end only on a frame.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Promises;
using Game.Location.Characters;

namespace Farmline.Game.Tests.Characters;

/// <summary>The walking character: states from the path, the trip's callbacks to the frame, the tap and the hint arrow.</summary>
public class PathWalkerTests
{
    /// <summary>
    /// The tests read the worker's transform, animator and calls, so frames are stepped without
    /// rendering.
    /// </summary>
    private readonly HeadlessHost _host = new() { RenderFrames = false };

    /// <summary>A worker whose building only records what the walker tells it.</summary>
    private sealed class RecordingWorker : MovableWorker
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Switched off by tests that need the worker to stay at the far end.
        /// </summary>
        public bool TurnBackAtEnd = true;

        public void SetSpeed(float speed) => _speed = speed;

        /// <summary>
        /// Only records the request, so StartWork alone never moves this worker; a test starts the
        /// walk itself with GoForvard.
        /// </summary>
        public override void TryMoveWorker() => Calls.Add("queued");

        public override void PathComplete()
        {
            Calls.Add($"end {(isPathEnd ? "far" : "start")} @{Time.FrameCount}");
            // Turning back inside the callback starts the return on the same frame. At the start
            // point isPathEnd is false, so the trip stops there.
            if (isPathEnd && TurnBackAtEnd) GoBackward();
        }

        public override void PointChange(int value)
        {
            // The base call comes first because it enters the state for the next segment;
            // recording before it would show the old direction and mirroring.
            base.PointChange(value);
            Calls.Add($"wp {value} {CurrentState?.StateDirection} mv {Animator?.GetInteger(MoveDirectionId)} flip {IsFlippedSprite}");
        }
    }

    private static Vector3 P(float x, float y) => new(x, y, 0);

    private RecordingWorker Walker(float speed, params Vector3[] points)
    {
        // Makes this test's engine the current one before objects are built and Time is read.
        _host.Engine.MakeCurrent();
        var w = CharacterRigs.BuildWorker<RecordingWorker>("walker", "worker/donkey", null, 1f, new Vector2(1, 1));
        var path = w.GameObject.AddComponent<WayPointCollection>();
        path.points = [.. points];
        // The path and speed are set before Init, which takes the worker's position from the first
        // point.
        w.path = path;
        w.SetSpeed(speed);
        w.Init();
        w.Show();
        return w;
    }

    /// <summary>Frames of the headless step that a walk of <paramref name="seconds"/> takes (it ends on the first frame at or after it).</summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds / HeadlessHost.DefaultStep - 1e-9);

    /// <summary>
    /// The signs of dx and dy choose the direction, and zero counts as negative. So (1, 0) goes the
    /// way of (2, -1), which is MoveDown, and (0, 1) the way of (-2, 1), which is MoveUp. The flag
    /// only picks the idle or moving variant.
    /// </summary>
    public static TheoryData<float, float, bool, StateDirection> Segments => new()
    {
        { 2, 1, true, StateDirection.MoveRight },
        { 2, -1, true, StateDirection.MoveDown },
        { -2, 1, true, StateDirection.MoveUp },
        { -2, -1, true, StateDirection.MoveLeft },
        // Ties fall to the second choice.
        { 0, 1, true, StateDirection.MoveUp },
        { 0, -1, true, StateDirection.MoveLeft },
        { 1, 0, true, StateDirection.MoveDown },
        { -1, 0, true, StateDirection.MoveLeft },
        { 0, 0, false, StateDirection.IdleLeft },
        { 2, 1, false, StateDirection.IdleRight },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_direction_picks_the_state(float dx, float dy, bool moving, StateDirection expected) =>
        Assert.Equal(expected, MovableWorker.DirectionOf(new Vector3(dx, dy, 0), moving));

    [Fact]
    public void A_trip_reports_each_waypoint_and_both_ends_on_the_exact_frame_with_the_state_of_the_segment_ahead()
    {
        var w = Walker(1f, P(0, 0), P(2, 1), P(4, 0));
        Assert.Equal(StateDirection.IdleDown, w.CurrentState?.StateDirection);
        Assert.Equal(P(0, 0), w.Transform.Position);

        int start = Time.FrameCount;
        w.StartWork();
        Assert.Equal(["queued"], w.Calls);
        Assert.False(w.isInteractable);
        w.Calls.Clear();
        w.GoForvard();
        // Two segments of length √5 at 1 unit/s take 4.47 s, which is 224 frames of 0.02 s.
        int leg = Frames(2 * Math.Sqrt(5));
        _host.RunFor(leg * HeadlessHost.DefaultStep * 2 + 1);

        // Four directions share two sets of art: MoveUp is MoveRight mirrored (-1) and MoveLeft is
        // MoveDown mirrored (1). The last waypoint has no segment ahead, so the worker takes the
        // idle form of the direction it arrived in, and its report comes before the end of the
        // path.
        Assert.Equal(
        [
            "wp 0 MoveRight mv -1 flip False",
            "wp 1 MoveDown mv 1 flip False",
            "wp 2 IdleDown mv 2 flip False",
            $"end far @{start + leg}",
            "wp 2 MoveUp mv -1 flip True",
            "wp 1 MoveLeft mv 1 flip True",
            "wp 0 IdleLeft mv 2 flip True",
            $"end start @{start + 2 * leg}",
        ], w.Calls);
        Assert.Equal(P(0, 0), w.Transform.Position);
        Assert.False(w.isPathEnd);
    }

    [Fact]
    public void A_speed_change_mid_walk_takes_effect_at_once()
    {
        var w = Walker(1f, P(0, 0), P(10, 0));
        w.TurnBackAtEnd = false;
        int start = Time.FrameCount;
        w.GoForvard();
        _host.RunFor(100 * HeadlessHost.DefaultStep);
        Assert.Equal(2f, w.Transform.Position.X, 3);
        // The scale speeds up the animation along with the movement, so the steps still fit the
        // distance covered.
        w.ChangeSpeedScale(2f);
        Assert.Equal(2f, w.Animator!.Speed);
        Assert.Equal(2f, w.Speed);
        _host.RunFor(10);
        // 2 units at 1 unit/s, then 8 units at 2 units/s: 4 s more.
        Assert.Contains($"end far @{start + 100 + Frames(4)}", w.Calls);
    }

    [Fact]
    public void Entering_a_state_with_the_same_direction_leaves_the_animator_and_the_state_alone()
    {
        var w = Walker(1f, P(0, 0), P(1, 1));
        var before = w.CurrentState;
        // 99 is a marker that entering a state would overwrite; its survival shows that the change
        // was skipped. The new state is a different object, so the comparison goes by direction.
        w.Animator!.SetInteger(CharacterBase.MoveDirectionId, 99);
        w.ChangeState(new CharDownIdleState(w));
        Assert.Same(before, w.CurrentState);
        Assert.Equal(99, w.Animator.GetInteger(CharacterBase.MoveDirectionId));
    }

    [Fact]
    public void A_state_missing_from_the_list_writes_0_and_shows_the_sprite_unmirrored()
    {
        var w = Walker(1f, P(0, 0), P(1, 1));
        w.ChangeState(w.StateFor(StateDirection.MoveUp)!);
        // Shows that mirroring was on beforehand, so the check after the list is cleared proves it
        // was reset. MoveLeft is normally mirrored as well, but without its list entry it is not.
        Assert.True(w.IsFlippedSprite);
        w.characterDirections.Clear();
        w.ChangeState(w.StateFor(StateDirection.MoveLeft)!);
        Assert.False(w.IsFlippedSprite);
        Assert.Equal(Vector3.One, w._flipRoot!.LocalScale);
        Assert.Equal(0, w.Animator!.GetInteger(CharacterBase.MoveDirectionId));
    }

    [Fact]
    public void An_initial_direction_outside_the_eight_leaves_the_worker_without_a_state()
    {
        // Built by hand because Walker already calls Init, and the initial direction must be set
        // before that.
        _host.Engine.MakeCurrent();
        var w = CharacterRigs.BuildWorker<RecordingWorker>("walker", "worker/porter", null, 1f, Vector2.One);
        w.path = w.GameObject.AddComponent<WayPointCollection>();
        w.path.points = [P(0, 0), P(1, 0)];
        w.initDirection = (StateDirection)12;
        w.Init();
        Assert.Null(w.CurrentState);
    }

    [Fact]
    public void Taps_on_a_walking_or_hidden_worker_do_nothing_and_a_tap_at_the_far_end_walks_back()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        w.TurnBackAtEnd = false;
        w.Hide();
        w.StartWork();
        Assert.Empty(w.Calls);

        w.Show();
        w.StartWork();
        w.GoForvard();
        w.StartWork();
        // The second tap came during the walk and left no entry.
        Assert.Equal(["queued", "wp 0 MoveDown mv 1 flip False"], w.Calls);
        _host.RunFor(2);
        Assert.True(w.isPathEnd);

        w.Calls.Clear();
        w.Show();
        w.StartWork();
        // The first entry is a waypoint, not "queued": at the far end a tap starts the way back
        // directly instead of asking TryMoveWorker.
        Assert.Equal("wp 1 MoveLeft mv 1 flip True", w.Calls[0]);
        _host.RunFor(2);
        Assert.Equal(P(0, 0), w.Transform.Position);
        Assert.False(w.isPathEnd);
    }

    [Fact]
    public void A_manager_sends_a_waiting_worker_off_without_touching_the_arrow()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        w.ShowArrow(null);
        _host.RunFor(1);
        w.ChangeManagerState(true, 0);
        Assert.Equal(["queued"], w.Calls);
        Assert.True(w.IsArrowShown);
        w.ChangeManagerState(true, 0);
        // The worker has already been sent off, so telling it about the manager again does not
        // queue it twice.
        Assert.Single(w.Calls);
    }

    [Fact]
    public void The_arrow_shows_half_a_second_after_the_request_and_bobs_down_from_where_it_stood()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        float startY = w.arrow!.LocalPosition.Y;
        int asked = Time.FrameCount;
        // The frame limit makes a missing arrow fail the check below instead of looping forever.
        w.ShowArrow(null);
        while (!w.IsArrowShown && Time.FrameCount < asked + 100) _host.Step();
        Assert.Equal(asked + Frames(0.5), Time.FrameCount);
        _host.RunFor(0.25);
        // A range, because the exact height depends on the easing; the arrow must have moved down,
        // but by no more than one unit.
        Assert.InRange(w.arrow.LocalPosition.Y, startY - 1f, startY - 0.01f);
        w.HideArrow();
        Assert.False(w.IsArrowShown);
        Assert.Null(w.arrowTween);
    }

    [Fact]
    public void An_arrow_request_is_dropped_when_the_worker_stopped_waiting_and_a_second_request_keeps_the_first_promise()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        var first = new Promise();
        w.ShowArrow(first);
        _host.RunFor(1);
        var second = new Promise();
        w.ShowArrow(second);
        Assert.Same(first, w.PendingArrowPromise);

        w.StartWork();
        Assert.True(first.IsResolved);
        // The second promise was never taken over, so nothing resolves it. A caller must not wait
        // on a promise passed while another is pending.
        Assert.True(second.IsPending);

        // After the tap the worker no longer waits, so this request must show nothing even once
        // the delay has passed.
        w.ShowArrow(null);
        _host.RunFor(1);
        Assert.False(w.IsArrowShown);
    }

    [Fact]
    public void A_tap_before_the_arrow_shows_resolves_the_arrow_promise()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        var promise = new Promise();
        w.ShowArrow(promise);
        // Still inside the half-second delay. The tap must both resolve the promise, so that a
        // waiting caller goes on, and cancel the delayed arrow.
        _host.RunFor(0.2);
        Assert.False(w.IsArrowShown);
        w.StartWork();
        Assert.True(promise.IsResolved);
        _host.RunFor(1);
        Assert.False(w.IsArrowShown);
        Assert.Equal(["queued"], w.Calls);
    }

    [Fact]
    public void Cargo_shows_on_the_sprites_and_switches_the_loaded_art()
    {
        var w = Walker(1f, P(0, 0), P(1, 0));
        w.ShowCargo();
        Assert.True(w.HaveCargo);
        Assert.True(w.Animator!.GetBool(CharacterBase.LoadedId));
        // The loaded flag is set at once, but the animator changes its state only when a frame is
        // stepped.
        _host.Step();
        Assert.Equal(CharacterRigs.StateName(2, true), w.Animator.CurrentStateName);
        w.HideCargo();
        Assert.False(w.Animator.GetBool(CharacterBase.LoadedId));
    }
}
