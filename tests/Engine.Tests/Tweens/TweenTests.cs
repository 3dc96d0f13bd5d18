/*
 * Covers the general behaviour of tweens: timing, easing, delays, loops, time scales, playback
 * control, killing, error handling and replay. Each test creates tweens through the static factory
 * or the transform shortcuts, and the host then updates them in frames of 0.02 seconds, 50 to the
 * second. Many tests run to one frame before the expected end, check that nothing has finished,
 * and take a single step more. Tween state belongs to the current engine, which each test replaces
 * by constructing its own host.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.Tweens;

namespace Farmline.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost _host = new() { RenderFrames = false };

    [Fact]
    public void A_tween_ends_exactly_on_the_frame_its_duration_is_reached()
    {
        float value = 0;
        int completions = 0;
        var tween = Tween.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completions++);

        // 49 of the 50 frames, which gives 10 * 0.98 = 9.8.
        _host.RunFor(0.98);
        Assert.Equal(9.8f, value, 4);
        Assert.Equal(0, completions);

        // Adding 0.02 fifty times in floating point need not give exactly 1, yet the end has to
        // come on this frame and not on the one after. The value is compared without tolerance,
        // because the end must be the target itself.
        _host.Step();
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // The finished tween has been released, so more frames must not raise its callback again.
        _host.RunFor(0.5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_belongs_to_the_engine()
    {
        float value = 0;
        Tween.Float(0, 1, 1f, v => value = v);
        _host.RunFor(0.5);
        // Halfway through, out quad gives 1 - 0.5 * 0.5 = 0.75, where a linear tween would give
        // 0.5.
        Assert.Equal(0.75f, value, 5);

        Tween.DefaultEase = Ease.Linear;
        Assert.Equal(Ease.Linear, Tween.Float(0, 1, 1f, _ => { }).EaseType);

        // A new host restores the default ease and leaves behind both tweens, which were still
        // unfinished.
        _ = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        float value = 5;
        var events = new List<string>();
        Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => events.Add($"start {value}"))
            .OnComplete(() => events.Add("complete"));

        _host.RunFor(0.2);
        // Changed during the delay, so a tween that had read its start at creation would report 5
        // and not 0.
        value = 0;
        _host.RunFor(0.3);
        // The frame that uses up the delay raises OnStart but makes no progress yet, so the value
        // is still 0.
        Assert.Equal(["start 0"], events);
        Assert.Equal(0f, value);

        _host.RunFor(0.24);
        // 12 of the 25 frames give 10 * 12 / 25 = 4.8.
        Assert.Equal(4.8f, value, 4);
        _host.RunFor(0.24);
        Assert.Single(events);
        _host.Step();
        Assert.Equal(10f, value);
        Assert.Equal(["start 0", "complete"], events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        float value = 0;
        var events = new List<string>();
        var tween = Tween.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));

        _host.RunFor(0.5);
        tween.Kill(complete);
        _host.RunFor(1);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 10f : 5f, value, 4);
        // With completion asked for, the value jumps to 10 and the complete callback comes before
        // the kill callback. Otherwise the value stays at the 5 it had reached.
        Assert.Equal(complete ? ["complete", "kill"] : ["kill"], events);
    }

    /// <summary>
    /// A yoyo ends at the start after an even number of loops and at the end after an odd number.
    /// Incremental adds the full distance on each loop, so three loops from 0 to 1 end at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 1f, 3)]
    [InlineData(LoopType.Incremental, 3, 3f, 3)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float end, int steps)
    {
        // Starts outside the tweened range, so the expected end of 0 cannot pass without the
        // setter having run.
        float value = -1;
        int stepCompletes = 0, completes = 0;
        Tween.Float(0, 1, 0.1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepCompletes++)
            .OnComplete(() => completes++);

        // Stops one frame short of the end of the last loop.
        _host.RunFor(0.1 * loops - 0.02);
        Assert.Equal(0, completes);
        _host.RunFor(1);

        Assert.Equal(end, value, 5);
        // The final loop raises a step as well as the completion.
        Assert.Equal(steps, stepCompletes);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_yoyo_plays_back_through_the_same_values()
    {
        var values = new List<float>();
        float value = 0;
        Tween.Float(0, 1, 0.1f, v => value = v).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).OnUpdate(() => values.Add(value));
        _host.RunFor(0.2);

        Assert.Equal(10, values.Count);
        // Each direction takes 5 frames, with the turning point at index 4, so index 0 pairs with
        // 8 and 3 with 5. The way back has to retrace the curve: its first frame gives 0.8
        // squared, 0.64, whereas easing in afresh from the top would give 0.96.
        for (int i = 0; i < 4; i++) Assert.Equal(values[i], values[8 - i], 5);
        Assert.Equal(1f, values[4]);
        Assert.Equal(0f, values[9]);
    }

    [Fact]
    public void Endless_loops_never_complete_and_stop_when_killed()
    {
        int steps = 0, completes = 0;
        float value = 0;
        // A loop count of -1 means no end. 10 seconds hold 20 loops of half a second, and each of
        // them raises a step.
        var tween = Tween.Float(0, 1, 0.5f, v => value = v).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        _host.RunFor(10);
        Assert.Equal(20, steps);
        Assert.Equal(0, completes);
        Assert.True(tween.IsPlaying);

        tween.Kill();
        float frozen = value;
        _host.RunFor(1);
        Assert.Equal(frozen, value);
        Assert.Equal(0, completes);
    }

    /// <summary>
    /// The frame count is 50 divided by the product of both scales, so 0.5 and 1 give 100. Ignoring
    /// the global scale takes it out of the product: 0.5 and 2 then give 25, and even a global
    /// scale of 0 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 50)]
    [InlineData(1f, 0.5f, false, 100)]
    [InlineData(1f, 2f, false, 25)]
    [InlineData(0.5f, 1f, false, 100)]
    [InlineData(0.5f, 1f, true, 50)]
    [InlineData(0.5f, 2f, true, 25)]
    [InlineData(0f, 1f, true, 50)]
    public void Time_scales_stretch_the_run(float globalScale, float tweenScale, bool ignoreTimeScale, int frames)
    {
        Time.TimeScale = globalScale;
        bool done = false;
        var tween = Tween.Float(0, 1, 1f, _ => { }).SetUpdate(ignoreTimeScale).SetTimeScale(tweenScale).OnComplete(() => done = true);

        // The host counts unscaled time, so this runs the same number of frames whatever the
        // scales are.
        _host.RunFor(0.02 * (frames - 1));
        Assert.False(done);
        _host.Step();
        Assert.True(done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_delayed_call_on_real_time_runs_while_game_time_is_frozen()
    {
        Time.TimeScale = 0;
        var fired = new List<int>();
        Tween.DelayedCall(1f, () => fired.Add(1), ignoreTimeScale: true);
        // Follows game time, which stands still here, so this one does not fire even in the 5
        // seconds after the first.
        Tween.DelayedCall(1f, () => fired.Add(2));

        _host.RunFor(0.98);
        Assert.Empty(fired);
        _host.Step();
        Assert.Equal([1], fired);
        _host.RunFor(5);
        Assert.Equal([1], fired);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_where_it_stopped()
    {
        float value = 0;
        bool done = false;
        var tween = Tween.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => done = true);

        _host.RunFor(0.5);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        _host.RunFor(3);
        Assert.Equal(0.5f, value, 5);

        tween.Play();
        // The pause must not use up tween time: 25 frames were left, so 24 of them are not enough
        // and the next step finishes it.
        _host.RunFor(0.48);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_kept_tween_replays_backwards_forwards_and_from_the_start()
    {
        float value = 0;
        var events = new List<string>();
        var tween = Tween.Float(0, 1, 0.2f, v => value = v).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStepComplete(() => events.Add($"step {value}"))
            .OnComplete(() => events.Add("complete"));

        _host.RunFor(0.3);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Already at the end, so this does nothing; the event list below shows no second
        // completion.
        tween.PlayForward();
        _host.RunFor(0.1);
        Assert.Equal(1f, value);

        tween.PlayBackwards();
        _host.RunFor(0.3);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
        // Running back to the start undoes the completed state.
        Assert.False(tween.IsComplete);

        tween.Restart();
        _host.RunFor(0.1);
        Assert.Equal(0.5f, value, 5);
        _host.RunFor(0.1);

        // The three runs appear in order. The backward run adds only its step, and the restarted
        // one raises both callbacks again.
        Assert.Equal(["step 1", "complete", "step 0", "step 1", "complete"], events);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once()
    {
        float value = 0;
        int completes = 0;
        var tween = Tween.Float(0, 8, 1f, v => value = v).OnComplete(() => completes++);
        _host.RunFor(0.2);

        tween.Complete();
        tween.Complete();
        // The tween has already finished, so asking for completion while killing must not raise
        // the callback a third time over.
        tween.Kill(complete: true);
        _host.RunFor(1);

        Assert.Equal(8f, value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_of_no_length_ends_on_the_next_update()
    {
        float value = 0;
        bool done = false;
        Tween.Float(0, 3, 0f, v => value = v).OnComplete(() => done = true);
        // Finishing inside the factory call would be too early, because OnComplete is attached
        // only after that call returns.
        Assert.False(done);

        _host.Step();
        Assert.True(done);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void Speed_based_tweens_take_their_duration_from_the_distance()
    {
        float value = 0;
        // With SetSpeedBased the third argument is a speed and not a duration: 120 units at 60 per
        // second take 2 seconds.
        var tween = Tween.Float(0, 120, 60f, v => value = v).SetSpeedBased().SetEase(Ease.Linear);

        _host.Step();
        // Read after a first update, by which time the distance has been turned into a duration.
        Assert.Equal(2.0, tween.Duration, 6);
        _host.RunFor(1.98);
        Assert.Equal(120f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Transform_rectangle_and_colour_tweens_land_exactly_on_their_targets()
    {
        var t = new GameObject("t").Transform;
        var rect = new GameObject("r", null, rect: true).RectTransform!;
        var colour = Color.Black;
        t.TweenMove(new Vector3(1.1f, 2.3f, 0), 0.3f);
        t.TweenRotate(90, 0.3f).SetEase(Ease.OutBack);
        t.TweenScale(0.7f, 0.3f).SetEase(Ease.InOutElastic);
        rect.TweenSize(new Vector2(155, 40), 0.3f).SetEase(Ease.Linear);
        rect.TweenAnchorPosY(-80.5f, 0.3f).SetEase(Ease.OutExpo);
        Tween.To(() => colour, c => colour = c, new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.3f);

        _host.RunFor(0.3);

        // These comparisons are exact on purpose. In floating point, start + (end - start) need
        // not give back the end, and several of these eases overshoot or approach it along steep
        // curves, so the last frame has to write the target itself.
        Assert.Equal(new Vector3(1.1f, 2.3f, 0), t.Position);
        Assert.Equal(90f, t.LocalRotation);
        Assert.Equal(new Vector3(0.7f), t.LocalScale);
        Assert.Equal(new Vector2(155, 40), rect.SizeDelta);
        Assert.Equal(-80.5f, rect.AnchoredPosition.Y);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), colour);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_leaves_the_others_running()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        int completes = 0;
        a.TweenLocalMoveX(5, 1f).OnComplete(() => completes++);
        a.TweenScale(2, 1f).OnComplete(() => completes++);
        var other = b.TweenLocalMoveX(5, 1f).OnComplete(() => completes++);

        _host.RunFor(0.5);
        Assert.True(Tween.IsTweening(a));
        // Returns how many tweens were killed: the move and the scale of a, but not the move of b.
        Assert.Equal(2, Tween.KillTweensOf(a));
        Assert.False(Tween.IsTweening(a));
        _host.RunFor(1);

        // Only the tween of b completes, since killing by target does not raise completion.
        Assert.Equal(1, completes);
        Assert.False(other.IsActive);
        Assert.Equal(5f, b.LocalPosition.X);
        // The object stays where the kill left it; the default ease has it at 5 * 0.75 = 3.75
        // after half the time.
        Assert.InRange(a.LocalPosition.X, 1f, 4.99f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            int completes = 0;
            // Throws on its updates, but an exception in a callback does not end the tween, so its
            // completion is still counted.
            Tween.Float(0, 1, 0.1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completes++);
            Tween.Float(0, 1, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("bang"));
            Tween.Float(0, 1, 0.1f, _ => { }).OnComplete(() => completes++);

            _host.RunFor(0.2);

            // One completion comes from the first tween and one from the third, which is updated
            // after both throwing ones.
            Assert.Equal(2, completes);
            Assert.Contains(sink.Messages(LogLevel.Exception), m => m.Contains("boom"));
            Assert.Contains(sink.Messages(LogLevel.Exception), m => m.Contains("bang"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_with_one_log_line()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var tween = Tween.Float(0, 1, 1f, _ => throw new InvalidOperationException("setter"));
            _host.RunFor(0.5);

            Assert.False(tween.IsActive);
            // 25 frames were run but only one message is logged, because the tween is dropped at
            // the first failure. An exception in the setter is thus treated more strictly than one
            // in a callback.
            Assert.Single(sink.Messages(LogLevel.Exception), m => m.Contains("setter"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_tween_started_by_a_callback_waits_for_the_next_frame()
    {
        var values = new List<float>();
        // The call fires on frame 5. The new tween lasts two frames and gets its first update on
        // frame 6, so it reports 0.5 there and 1 on frame 7.
        Tween.DelayedCall(0.1f, () => Tween.Float(0, 1, 0.04f, values.Add).SetEase(Ease.Linear));

        _host.RunFor(0.1);
        Assert.Empty(values);
        _host.Step();
        Assert.Equal([0.5f], values);
        _host.Step();
        Assert.Equal([0.5f, 1f], values);
    }

    [Fact]
    public void Background_time_does_not_reach_the_tweens()
    {
        bool fired = false;
        Tween.DelayedCall(1f, () => fired = true, ignoreTimeScale: true);
        _host.RunFor(0.5);
        // The 10 minutes do not count even for a call that ignores the time scale. Only the 25 + 1
        // + 24 stepped frames do, and they make up its full second.
        _host.Background(TimeSpan.FromMinutes(10));
        _host.Step();
        Assert.False(fired);
        _host.RunFor(0.48);
        Assert.True(fired);
    }

    /// <summary>
    /// The three cases differ in what has become of the old run: finished by itself, killed with no
    /// update since, or killed with one more update in between.
    /// </summary>
    [Theory]
    [InlineData("completed")]
    [InlineData("killed")]
    [InlineData("killed and dropped")]
    public void A_replayed_tween_runs_as_a_new_one_would(string before)
    {
        var replayedValues = new List<float>();
        var freshValues = new List<float>();
        var events = new List<string>();
        float a = 0, b = 0;
        var kept = Tween.To(() => a, v => a = v, 10f, 0.5f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        // Two loops of 0.5 seconds need 1 second, so 1.2 lets the tween finish, while 0.2 leaves
        // it in its first loop.
        _host.RunFor(before == "completed" ? 1.2 : 0.2);
        if (before != "completed") kept.Kill();
        if (before == "killed and dropped") _host.Step();
        events.Clear();

        // Both values start from 3, because a replay without a given start reads it through the
        // getter, as a new tween does.
        a = 3;
        b = 3;
        Assert.Same(kept, kept.Replay(7f, 0.4f));
        // The ease and loops are repeated here because the replayed tween keeps its own. Its
        // callbacks are kept too, as the event list shows.
        var fresh = Tween.To(() => b, v => b = v, 7f, 0.4f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Assert.True(kept.IsActive);
        // 50 frames go past the 40 that two loops of 0.4 seconds need, so the end and the frames
        // after it are compared as well.
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            replayedValues.Add(a);
            freshValues.Add(b);
        }

        Assert.Equal(freshValues, replayedValues);
        Assert.Equal(["start", "complete", "kill"], events);
        Assert.False(kept.IsActive);
        Assert.Equal(fresh.IsComplete, kept.IsComplete);
    }

    [Fact]
    public void Replaying_a_kept_tween_each_cycle_allocates_nothing()
    {
        float value = 0;
        var kept = Tween.To(() => value, v => value = v, 1f, 0.1f);
        // The first run comes before the measurement, so one-time costs such as compiling the code
        // and creating the delegates are not counted.
        _host.RunFor(0.2);
        // Counts allocations of this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            kept.Replay(i, 0.1f);
            _host.RunFor(0.2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last cycle replays towards i = 19, which shows that the replays really ran.
        Assert.Equal(19f, value);
    }

    [Fact]
    public void A_replay_from_a_given_start_runs_from_there()
    {
        var values = new List<float>();
        var kept = Tween.Float(0, 10, 0.1f, values.Add).SetEase(Ease.Linear);
        _host.RunFor(0.2);
        values.Clear();

        // Float was given no getter, so this overload supplies the start as well as the end.
        kept.Replay(20, 30, 0.1f);
        _host.RunFor(0.2);

        // Five frames move 2 units each. The start value 20 is not sent to the setter, and
        // rounding hides small floating point errors.
        Assert.Equal([22f, 24f, 26f, 28f, 30f], values.Select(v => MathF.Round(v, 3)));
    }
}

