/*
 * Builds three sample windows on one shared frame, then puts their runner on the first window's
 * object. The runner looks the windows up itself when run, so it gets no references here.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Game.UI.Samples;

/// <summary>Builds the sample windows and their runner (developer tools only; nothing in the game shows them).</summary>
public static class SampleWindows
{
    private static readonly Vector2 Size = new(860, 760);

    public static Test Build(Transform windowsCanvas)
    {
        var test = Frame<TestWindow>(windowsCanvas, "Sample Window", "Sample window", "It faded in with a slight overshoot.\nEsc or the cross closes it.", out _);
        var payload = Frame<IntWindow>(windowsCanvas, "Int Window", "Payload window", "", out var payloadText);
        // The label starts empty and takes the payload line at each show, so it is bound before
        // anything can show the window.
        payload.Bind(payloadText);
        Frame<SingletonWindow>(windowsCanvas, "Singleton Window", "Singleton window", "Found in the loaded scenes on first use.", out _);
        return test.GameObject.AddComponent<Test>();
    }

    /// <summary>
    /// Hands the body label back so that a caller whose window rewrites the text can bind it; the
    /// others discard it.
    /// </summary>
    private static T Frame<T>(Transform canvas, string name, string title, string text, out Text body) where T : UIWindow, new()
    {
        var root = WindowChrome.Root(canvas, name);
        var frame = WindowChrome.FramedPanel(root, title, Size);
        var icon = UiFactory.Icon(frame.Body, SpriteNames.Star, new Vector2(200, 200), "Star");
        icon.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 200));
        body = UiFactory.Label(frame.Body, text, 42, WindowChrome.BodyText, name: "Text");
        body.RectTransform.Stretch(0, 230, 0, 40);

        var window = root.GameObject.AddComponent<T>();
        // The fades scale this panel, from 0.8 at alpha 0 up to 1, and leave the root's scale
        // alone.
        window.PopTarget = frame.Panel;
        WindowChrome.CloseButton(frame.Panel, () => window.Hide().Done());
        return window;
    }
}
