using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Fits its interface rectangle to the screen's safe area (the part clear of a notch or rounded
/// corners), and keeps clear bands at both ends of tall screens that report none. The parent must
/// cover the whole screen. Unlike a phone, a window changes size, so the fit follows every resize.
/// </summary>
public class SafeAreaUIContainer : Component
{
    private RectTransform? selfRectTransform;
    private SafeAreaRuntimeSettings? _settings;
    private GameEngine? _engine;

    /// <summary>The safe area applied last, in screen pixels (origin bottom-left); all zeros before the first.</summary>
    public Rect LastSafeArea { get; private set; }

    /// <summary>The settings in use; by default the application shell's.</summary>
    public SafeAreaRuntimeSettings Settings
    {
        get => _settings ??= ISafeAreaSettingsSource.Current.Value?.Find() ?? new SafeAreaRuntimeSettings();
        set => _settings = value;
    }

    protected override void Start()
    {
        _ = Settings;
        selfRectTransform = GameObject.RectTransform;
        _engine = GameObject.Engine;
        _engine.Screen.Resized += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        if (!IsAlive) return;
        var r = GetSafeArea();
        if (r != LastSafeArea) ApplySafeArea(r);
    }

    public Rect GetSafeArea()
    {
        var screen = GameObject.Engine.Screen;
        float w = screen.Width, h = screen.Height;
        var reported = screen.SafeAreaOverride ?? new PixelRect(0, 0, w, h);
        var r = new Rect(reported.X, reported.Y, reported.W, reported.H);
        var settings = Settings;
        var offset = settings.SimulateAreaOffset;

        if (r == new Rect(0, 0, w, h) && settings.SimulateSafeArea && w / h < settings.AspectRatioThreshold)
            r = new Rect(0, offset.X, w, h - offset.X - offset.Y);

        if (r.Y > 0)
        {
            float above = Math.Clamp(h - r.Height - r.Y, 0, offset.Y);
            float below = Math.Clamp(r.Y, 0, offset.X);
            r = new Rect(r.X, below, r.Width, h - below - above);
        }

        return r;
    }

    /// <summary>
    /// Anchors the container to the rows the safe area covers: its lower edge at the space below the area,
    /// its upper edge at the space above it.
    /// </summary>
    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        var rt = selfRectTransform ??= GameObject.RectTransform;
        if (rt is null) return;
        float h = GameObject.Engine.Screen.Height;
        rt.AnchorMin = new Vector2(0, r.Y / h);
        rt.AnchorMax = new Vector2(1, (r.Y + r.Height) / h);
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.Screen.Resized -= Refresh;
    }
}
