using Farmline.Engine.Diagnostics;

namespace Farmline.Desktop.Hosting;

/// <summary>Whether a window supersamples when the player left it to the game.</summary>
internal static class SupersampleChoice
{
    /// <summary>On with a GPU; off on a software rasteriser, where four times the pixels cost the CPU four times over.</summary>
    public static bool Initial(string? renderer)
    {
        bool software = GlInfo.IsSoftware(renderer);
        Log.Info($"Renderer: {renderer ?? "unknown"}; supersampling {(software ? "off (software renderer)" : "on")}");
        return !software;
    }
}

/// <summary>
/// Watches frame times against the frame cap's budget: true once the median of a window of frames is over
/// it (a machine too slow to afford supersampling). One slow frame, a stall or a load, does not count.
/// </summary>
internal sealed class FrameBudget
{
    public const int WindowFrames = 90;

    /// <summary>Frames before watching starts: start-up and the first layouts are slow anywhere.</summary>
    public const int SettleFrames = 120;

    private readonly double[] _window = new double[WindowFrames];
    private readonly double[] _sorted = new double[WindowFrames];
    private int _seen;

    /// <returns>True when the frames of the last window ran over budget on the median.</returns>
    public bool Observe(double frameSeconds, int targetFps)
    {
        _seen++;
        if (_seen <= SettleFrames) return false;
        int at = (_seen - SettleFrames - 1) % WindowFrames;
        _window[at] = frameSeconds;
        if (at != WindowFrames - 1) return false;
        Array.Copy(_window, _sorted, WindowFrames);
        Array.Sort(_sorted);
        double budget = 1.0 / (targetFps > 0 ? targetFps : 60);
        // A little slack: a capped loop's frames sit right at the budget.
        return _sorted[WindowFrames / 2] > budget * 1.15;
    }
}
