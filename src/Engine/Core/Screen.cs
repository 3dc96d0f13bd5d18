using Farmline.Engine.Rendering;

namespace Farmline.Engine.Core;

/// <summary>The window's size in pixels; the host updates it on resize.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;

    /// <summary>The part of the window free of system chrome; the whole window on desktop.</summary>
    public PixelRect? SafeAreaOverride { get; set; }

    /// <summary>The game asked the screen never to dim or lock by itself; a host honours it where it can.</summary>
    public bool SleepTimeoutDisabled { get; set; }

    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}

/// <summary>Static view of the current engine's screen, as components read it.</summary>
public static class Screen
{
    private static ScreenState S => GameEngine.Current.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Safe area in screen points (origin bottom-left, y up).</summary>
    public static PixelRect SafeArea => S.SafeAreaOverride ?? new PixelRect(0, 0, S.Width, S.Height);
}
