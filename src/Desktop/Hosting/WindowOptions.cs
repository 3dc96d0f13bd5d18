namespace Farmline.Desktop.Hosting;

/// <summary>How the desktop window opens and runs.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Smallest window the interface still lays out in.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    public const int DefaultScreenshotFrames = 30;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Start as a borderless window covering the monitor (F11 toggles it).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Draw each frame at twice the size and scale it down: smooth edges where MSAA is unavailable. Null
    /// chooses by what the renderer can afford: off on a software rasteriser, and dropped for good when
    /// supersampled frames keep missing their budget.
    /// </summary>
    public bool? Supersample { get; init; }

    /// <summary>Frame cap; 0 runs as fast as the display allows.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    public int ScreenshotFrames { get; init; } = DefaultScreenshotFrames;
    public string? ScreenshotPath { get; init; }

    /// <summary>The game's data folder; F12 screenshots fall back to its "screenshots" subfolder.</summary>
    public string? DataDirectory { get; init; }
}
