using Farmline.Engine.Core;
using Farmline.Engine.Storage;

namespace Farmline.Engine.Hosting;

/// <summary>
/// Runs an engine with no window on a fake clock. Every frame advances game time and the clock's
/// UTC time together by the frame step, so tests can name the exact frame on which a timer fires.
/// </summary>
/// <remarks>
/// A coarse <c>step</c> (a long simulated run) makes every frame that long: the longest accepted frame grows
/// with it, and timers that end part-way through a frame carry the rest on, so the game keeps the pace it
/// has in frames of the default step. The fixed step stays at its default unless given.
/// </remarks>
public sealed class HeadlessHost
{
    public const double DefaultStep = (double)TimeState.FixedStepTicks / TimeState.TicksPerSecond;

    public HeadlessHost(IPreferenceStore? prefs = null, FakeClock? clock = null, string? contentDirectory = null, int width = 540, int height = 960,
        double step = DefaultStep, double? fixedStep = null)
    {
        if (!(step > 0) || !double.IsFinite(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "The frame step must be a positive number of seconds.");
        Clock = clock ?? new FakeClock();
        Prefs = prefs ?? new MemoryPreferenceStore();
        FrameStep = step;
        Engine = new GameEngine(new EngineServices
        {
            Clock = Clock,
            Prefs = Prefs,
            ContentDirectory = contentDirectory,
            Headless = true,
            FixedStepSeconds = fixedStep ?? DefaultStep,
            MaxFrameSeconds = Math.Max(GameEngine.MaxFrameSeconds, step),
        });
        Engine.Screen.SetSize(width, height);
    }

    /// <summary>Seconds of one frame when a call does not name its own.</summary>
    public double FrameStep { get; }

    public GameEngine Engine { get; }
    public FakeClock Clock { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>Whether each step also records the frame's drawing (off for the fast harness).</summary>
    public bool RenderFrames { get; set; } = true;

    /// <summary>Simulated seconds since the host started.</summary>
    public double Elapsed { get; private set; }

    public void Step() => Step(FrameStep);

    public void Step(double dt)
    {
        Engine.MakeCurrent();
        if (!Engine.IsPaused) Clock.Advance(TimeSpan.FromTicks(TimeState.ToTicks(dt) * 10));
        Elapsed += dt;
        Engine.Frame(dt);
        if (RenderFrames) Engine.Render();
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds) => RunFor(seconds, FrameStep);

    public void RunFor(double seconds, double dt)
    {
        long frames = (long)Math.Round(seconds / dt);
        for (long i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => RunUntil(condition, maxSeconds, FrameStep);

    public bool RunUntil(Func<bool> condition, double maxSeconds, double dt)
    {
        long frames = (long)Math.Round(maxSeconds / dt);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }

        return condition();
    }

    /// <summary>Goes to the background, lets <paramref name="away"/> pass on the clock, and returns.</summary>
    public void Background(TimeSpan away)
    {
        Engine.SetPaused(true);
        Clock.Advance(away);
        Engine.TickBackground();
        Engine.SetPaused(false);
    }

    /// <summary>
    /// Lets <paramref name="away"/> pass in the background in steps of <paramref name="step"/>, running the
    /// background work after each step, as a window host does while minimised.
    /// </summary>
    public void Background(TimeSpan away, TimeSpan step)
    {
        Engine.SetPaused(true);
        for (var left = away; left > TimeSpan.Zero; left -= step)
        {
            Clock.Advance(left < step ? left : step);
            Engine.TickBackground();
        }

        Engine.SetPaused(false);
    }

    /// <summary>Closes the game the way the window does: background, then quit.</summary>
    public void Close() => Engine.Quit();
}
