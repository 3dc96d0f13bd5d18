/*
 * Gives window tests a headless engine and small window types that record their callbacks.
 * Creating a WindowHarness makes its engine current; New then builds windows in it, and Step or
 * RunFor advances the host's frames. The probe windows count calls or list payloads, and the
 * extension methods read the canvas group's state.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Ui;
using Game.UI;

namespace Farmline.Game.Tests.Windows;

/// <summary>A bare engine with windows built the way the interface scene builds them (hidden groups).</summary>
internal sealed class WindowHarness
{
    public WindowHarness() => Host.Engine.MakeCurrent();

    public HeadlessHost Host { get; } = new() { RenderFrames = false };

    /// <summary>
    /// Static, so it relies on a harness having been created before. The hidden group is added
    /// ahead of the window component because Show throws when the CanvasGroup is missing.
    /// </summary>
    public static T New<T>(string name = "Window") where T : UIWindow, new()
    {
        var go = new GameObject(name, null, rect: true);
        WindowChrome.AddHiddenGroup(go);
        return go.AddComponent<T>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void RunFor(double seconds) => Host.RunFor(seconds);
}

/// <summary>A window that counts its show and hide callbacks.</summary>
public class ProbeWindow : UIWindow
{
    public int Shows { get; private set; }
    public int Hides { get; private set; }
    public bool Closable { get; set; } = true;

    public override bool HidesOnBack => Closable;

    protected override void OnShow() => Shows++;

    protected override void OnHide() => Hides++;
}

/// <summary>
/// Keeps payloads in call order, repeats and defaults included, so a test can compare the whole
/// sequence.
/// </summary>
public class IntProbeWindow : PayloadedUIWindow<int>
{
    public List<int> Payloads { get; } = [];

    protected override void OnShow(int payload) => Payloads.Add(payload);
}

public class TextProbeWindow : PayloadedUIWindow<string>
{
    public List<string?> Payloads { get; } = [];

    protected override void OnShow(string? payload) => Payloads.Add(payload);
}

internal static class WindowAsserts
{
    public static bool Blocks(this UIWindow window) => window.CanvasGroup.BlocksRaycasts;

    public static CanvasGroup Group(this UIWindow window) => window.CanvasGroup;
}
