namespace Farmline.Engine.Core;

/// <summary>
/// Frame time. Engine time is kept in whole microseconds so a duration that is a multiple of the
/// frame step ends on an exact frame, whatever the host.
/// </summary>
public sealed class TimeState
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>The default fixed step, and the frame length the game's timings are written for.</summary>
    public const long FixedStepTicks = 20_000;

    internal TimeState(long fixedStepTicks = FixedStepTicks, long timingStepTicks = FixedStepTicks)
    {
        StepTicks = fixedStepTicks;
        TimingStepTicks = timingStepTicks;
    }

    /// <summary>This engine's fixed step.</summary>
    public long StepTicks { get; }

    /// <summary>
    /// The frame length the game's timings are written for. Frames longer than this (a coarse headless run)
    /// place a timer's end on this grid, as a run in frames of this length would see it.
    /// </summary>
    public long TimingStepTicks { get; }

    /// <summary>
    /// How long ago, on the frame's clock, the event being handled now really happened: a timer that ended
    /// part-way through a long frame. Waits and tweens started while handling it begin that much earlier,
    /// so the rest of the frame is carried on instead of lost. Zero in frames of the timing step.
    /// </summary>
    public long LagTicks { get; internal set; }

    /// <summary>The game time of the event being handled: the fixed step's time inside one, less <see cref="LagTicks"/>.</summary>
    public long EventTicks => (InFixedStep ? FixedTicks : GameTicks) - LagTicks;

    /// <summary>
    /// Ticks the event being handled lies behind the frame's game time (fixed steps included); zero in
    /// frames no longer than the timing step, where nothing is carried.
    /// </summary>
    public long BehindTicks => IsCoarseFrame ? GameTicks - EventTicks : 0;

    /// <summary>Whether this frame is longer than the timing step, so timers that end inside it carry the rest on.</summary>
    public bool IsCoarseFrame => UnscaledDeltaTicks > TimingStepTicks;

    /// <summary>
    /// The lag for handling, now, an event that a run in timing-step frames would have seen at the first frame
    /// at or after <paramref name="dueTicks"/> (and not before <paramref name="notBeforeTicks"/>): zero when
    /// that frame is this one.
    /// </summary>
    public long LagFor(long dueTicks, long notBeforeTicks, long nowTicks)
    {
        if (!IsCoarseFrame) return 0;
        long lag = nowTicks - SeenAt(dueTicks, notBeforeTicks);
        return lag > 0 ? lag : 0;
    }

    /// <summary>The frame, in timing-step frames, that first sees an event due at <paramref name="dueTicks"/> and not before <paramref name="notBeforeTicks"/>.</summary>
    public long SeenAt(long dueTicks, long notBeforeTicks)
    {
        long grain = TimingStepTicks;
        long seen = grain > 0 ? CeilTo(dueTicks, grain) : dueTicks;
        return seen < notBeforeTicks ? notBeforeTicks : seen;
    }

    /// <summary>
    /// Handles, until disposed, an event that really happened at <paramref name="eventTicks"/> (earlier in this
    /// long frame): waits and tweens it starts begin then. Nothing changes for a time at or after the present.
    /// </summary>
    public EventScope HandleAt(long eventTicks)
    {
        long outer = LagTicks;
        long now = InFixedStep ? FixedTicks : GameTicks;
        if (eventTicks < now) LagTicks = now - eventTicks;
        return new EventScope(this, outer);
    }

    /// <summary>Puts the lag back when the event has been handled.</summary>
    public readonly struct EventScope : IDisposable
    {
        private readonly TimeState _time;
        private readonly long _outer;

        internal EventScope(TimeState time, long outer)
        {
            _time = time;
            _outer = outer;
        }

        public void Dispose() => _time.LagTicks = _outer;
    }

    internal static long CeilTo(long ticks, long grain)
    {
        long r = ticks % grain;
        if (r < 0) r += grain;
        return r == 0 ? ticks : ticks - r + grain;
    }

    public long GameTicks { get; internal set; }
    public long UnscaledTicks { get; internal set; }
    public long DeltaTicks { get; internal set; }
    public long UnscaledDeltaTicks { get; internal set; }
    public long LevelLoadTicks { get; internal set; }
    public long FixedTicks { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public float TimeScale { get; set; } = 1f;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);
    public static double ToSeconds(long ticks) => ticks / (double)TicksPerSecond;
}

/// <summary>Static view of the current engine's frame clock, as components read it.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;

    public static float FixedDeltaTime => (float)TimeState.ToSeconds(S.StepTicks);

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? FixedDeltaTime * S.TimeScale : (float)TimeState.ToSeconds(S.DeltaTicks);

    public static float UnscaledDeltaTime => S.InFixedStep ? FixedDeltaTime : (float)TimeState.ToSeconds(S.UnscaledDeltaTicks);

    /// <summary>Scaled seconds since start-up.</summary>
    public static double GameTime => TimeState.ToSeconds(S.InFixedStep ? S.FixedTicks : S.GameTicks);

    public static double UnscaledTime => TimeState.ToSeconds(S.UnscaledTicks);

    public static double RealtimeSinceStartup => TimeState.ToSeconds(S.UnscaledTicks);

    public static double TimeSinceLevelLoad => TimeState.ToSeconds(S.GameTicks - S.LevelLoadTicks);

    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }
}
