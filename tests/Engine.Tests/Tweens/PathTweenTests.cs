/*
 * Drives a transform along a path of points and checks which callbacks fire, on which frame and
 * where the walker stands. Walker builds a paused, reusable path whose callbacks write to a shared
 * event list, and Leg starts a run and sets the frame origin for the numbers in those entries. The
 * headless host then advances time in frames of 0.02 seconds, so at speed 1 a distance of 1 takes
 * 50 frames. Tests that play several legs clear the list between them when they compare whole
 * event lists.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Tweens;

namespace Farmline.Engine.Tests.Tweens;

public class PathTweenTests
{
    private readonly HeadlessHost _host = new() { RenderFrames = false };
    private readonly List<string> _events = [];
    /// <summary>
    /// Frame count at the start of the current leg; the number after @ in each event is relative to
    /// it.
    /// </summary>
    private int _legStart;

    /// <summary>A walker set up the way the workers use it: speed based, kept, built paused on point 0.</summary>
    private (Transform Walker, PathTween Path) Walker(float speed, params Vector3[] points)
    {
        var walker = new GameObject("walker").Transform;
        var path = walker.TweenPath(points, speed).SetSpeedBased().SetEase(Ease.Linear).SetAutoKill(false)
            .OnWaypointChange(i => _events.Add($"wp {i} @{Frame}"))
            .OnStepComplete(() => _events.Add($"step @{Frame}"))
            .OnComplete(() => _events.Add($"complete @{Frame}"));
        // Pausing first keeps the path from moving before a test calls Leg. ForceInit makes
        // Duration readable without an update, and GotoWaypoint puts the walker on its first
        // point.
        path.Pause();
        path.ForceInit();
        path.GotoWaypoint(0);
        return (walker, path);
    }

    private int Frame => Time.FrameCount - _legStart;

    private void Leg(Action play)
    {
        // Taken before play runs, so the first update after it counts as frame 1.
        _legStart = Time.FrameCount;
        play();
    }

    private static Vector3 P(float x, float y) => new(x, y, 0);

    [Fact]
    public void Forward_and_back_report_every_waypoint_then_the_step_and_stop_exactly_on_the_ends()
    {
        var (walker, path) = Walker(1f, P(0, 0), P(2, 1), P(4, 0));
        Assert.Equal(P(0, 0), walker.Position);
        // Each segment is the square root of 5 long, about 2.236, which at speed 1 is 111.8
        // frames. The waypoint is therefore reported on frame 112 and the end, at 223.6, on frame
        // 224.
        Assert.Equal(2 * Math.Sqrt(5), path.Duration, 5);

        _host.RunFor(1);
        Assert.Empty(_events);

        Leg(path.PlayForward);
        _host.RunFor(5);
        Assert.Equal(["wp 1 @112", "wp 2 @224", "step @224", "complete @224"], _events);
        Assert.Equal(P(4, 0), walker.Position);
        Assert.True(path.IsComplete);
        Assert.True(path.IsActive);

        _events.Clear();
        Leg(path.PlayBackwards);
        _host.RunFor(5);
        // Arriving at the start raises the step callback but not the complete callback.
        Assert.Equal(["wp 1 @112", "wp 0 @224", "step @224"], _events);
        Assert.Equal(P(0, 0), walker.Position);
        Assert.False(path.IsPlaying);

        _events.Clear();
        Leg(path.PlayForward);
        _host.RunFor(5);
        Assert.Equal(["wp 1 @112", "wp 2 @224", "step @224", "complete @224"], _events);
    }

    [Fact]
    public void A_pause_at_a_waypoint_stops_exactly_on_it_and_play_resumes_from_there()
    {
        var (walker, path) = Walker(1f, P(0, 0), P(1.01f, 0), P(1.01f, 1), P(2, 1));
        // This handler takes the place of the one set in Walker, so each waypoint is still logged
        // once.
        path.OnWaypointChange(i =>
        {
            _events.Add($"wp {i} @{Frame}");
            if (i == 1) path.Pause();
        });

        Leg(path.PlayForward);
        _host.RunFor(2);
        // Point 1 is 50.5 frames away. By frame 51 the elapsed time stands for 1.02, so the pause
        // has to pull the walker back to 1.01.
        Assert.Equal(["wp 1 @51"], _events);
        Assert.Equal(P(1.01f, 0), walker.Position);

        _events.Clear();
        Leg(path.Play);
        _host.RunFor(3);
        // The rest is 1.99 long, or 99.5 frames, which ends on frame 100. Keeping the 0.01
        // overshoot from before the pause would end it on frame 99.
        Assert.Equal(["wp 2 @50", "wp 3 @100", "step @100", "complete @100"], _events);
        Assert.Equal(P(2, 1), walker.Position);
    }

    [Theory]
    [InlineData(true, new[] { "wp 1 @50", "wp 0 @100", "step @100" })]
    [InlineData(false, new[] { "wp 3 @50", "step @50", "complete @50" })]
    public void Leaving_a_waypoint_stop_never_reports_that_waypoint_again(bool backwards, string[] expected)
    {
        var (walker, path) = Walker(1f, P(0, 0), P(1, 0), P(1, 1), P(2, 1));
        path.OnWaypointChange(i =>
        {
            _events.Add($"wp {i} @{Frame}");
            // The direction check limits the stop to the way out; a second report of waypoint 2
            // would still appear in the list.
            if (i == 2 && !path.IsBackwards) path.Pause();
        });

        Leg(path.PlayForward);
        _host.RunFor(3);
        Assert.Equal(P(1, 1), walker.Position);

        _events.Clear();
        Leg(backwards ? path.PlayBackwards : path.Play);
        _host.RunFor(3);
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_pause_ordered_by_the_last_waypoint_callback_still_reports_the_step_in_the_same_update()
    {
        var (_, path) = Walker(1f, P(0, 0), P(1, 0));
        path.OnWaypointChange(i =>
        {
            _events.Add($"wp {i} @{Frame}");
            // Pauses at the final waypoint too, where the step and complete callbacks are still
            // due in that update.
            path.Pause();
        });

        Leg(path.PlayForward);
        _host.RunFor(2);
        Assert.Equal(["wp 1 @50", "step @50", "complete @50"], _events);

        _events.Clear();
        Leg(path.PlayBackwards);
        _host.RunFor(2);
        Assert.Equal(["wp 0 @50", "step @50"], _events);
    }

    [Fact]
    public void The_time_scale_changes_the_speed_at_once_mid_walk()
    {
        var (walker, path) = Walker(1f, P(0, 0), P(4, 0));
        Leg(path.PlayForward);
        _host.RunFor(1);
        Assert.Equal(1f, walker.Position.X, 5);

        path.TimeScale = 2;
        _host.RunFor(0.5);
        Assert.Equal(2f, walker.Position.X, 5);

        path.TimeScale = 0;
        _host.RunFor(1);
        Assert.Equal(2f, walker.Position.X, 5);

        path.TimeScale = 2;
        _host.RunFor(2);
        // The frames add up as 50 at scale 1, 25 at scale 2, 50 standing still and 50 for the last
        // 2 units at scale 2.
        Assert.Equal(["wp 1 @175", "step @175", "complete @175"], _events);
    }

    [Fact]
    public void Several_waypoints_crossed_in_one_frame_are_reported_in_order()
    {
        // At speed 100 one frame covers 2 units, far more than the whole path of 0.3.
        var (walker, path) = Walker(100f, P(0, 0), P(0.1f, 0), P(0.2f, 0), P(0.3f, 0));
        Leg(path.PlayForward);
        _host.Step();
        Assert.Equal(["wp 1 @1", "wp 2 @1", "wp 3 @1", "step @1", "complete @1"], _events);
        Assert.Equal(P(0.3f, 0), walker.Position);
    }

    [Fact]
    public void Repeated_points_are_each_reported_once()
    {
        // Points 1 and 2 coincide, so the segment between them has no length and both are reached
        // at the same moment.
        var (_, path) = Walker(1f, P(0, 0), P(1, 0), P(1, 0), P(2, 0));
        Leg(path.PlayForward);
        _host.RunFor(3);
        Leg(path.PlayBackwards);
        _host.RunFor(3);

        var waypoints = _events.Where(e => e.StartsWith("wp", StringComparison.Ordinal)).Select(e => e.Split(' ')[1]);
        Assert.Equal(["1", "2", "3", "2", "1", "0"], waypoints);
    }

    [Fact]
    public void A_walker_destroyed_mid_path_stops_silently()
    {
        var (walker, path) = Walker(1f, P(0, 0), P(1, 0), P(2, 0));
        Leg(path.PlayForward);
        _host.RunFor(0.5);
        // At 0.5 seconds the walker is halfway to waypoint 1, so nothing has been logged yet.
        // Destroying it ends the path even though auto kill is off.
        GameObject.Destroy(walker.GameObject);
        _host.RunFor(3);

        Assert.Empty(_events);
        Assert.False(path.IsActive);
    }

    [Fact]
    public void A_path_with_too_few_points_is_logged_and_ends_where_it_stands()
    {
        var sink = new CapturingLogSink();
        // Attached before the path is built, so that a warning raised during its initialisation is
        // caught as well.
        Log.AddSink(sink);
        try
        {
            var (walker, path) = Walker(1f, P(3, 3));
            Leg(path.PlayForward);
            _host.Step();

            Assert.True(sink.ContainsPrefix("A path tween needs at least two points", LogLevel.Warning));
            // Even with a single point the path reports waypoint 1 and finishes, so code waiting
            // for its completion is not left hanging.
            Assert.Equal(["wp 1 @1", "step @1", "complete @1"], _events);
            Assert.Equal(P(3, 3), walker.Position);
        }
        finally { Log.RemoveSink(sink); }
    }
}
