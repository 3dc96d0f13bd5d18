namespace Farmline.Engine.Core;

/// <summary>
/// Frame time. Engine time is kept in whole microseconds so a duration that is a multiple of the
/// frame step ends on an exact frame, whatever the host.
/// </summary>
public sealed class TimeState
{
    public const long TicksPerSecond = 1_000_000;
    public const long FixedStepTicks = 20_000;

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

    public static float FixedDeltaTime => (float)TimeState.ToSeconds(TimeState.FixedStepTicks);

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
