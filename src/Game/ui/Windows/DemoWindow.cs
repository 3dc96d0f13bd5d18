using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>
/// A window for the developer panel that shows the window parts together: a title, body text, a week
/// grid and a row of two buttons. Built on first use, not with the interface scene.
/// </summary>
public sealed class DemoWindow : UIWindow
{
    public const string ObjectName = "Demo Window";

    protected override void OnShow() { }

    /// <summary>The demo window under <paramref name="windowsCanvas"/>, built if it is not there yet.</summary>
    public static DemoWindow Ensure(Transform windowsCanvas)
    {
        if (SceneManager.FindFirstObjectOfType<DemoWindow>() is { } existing) return existing;
        return Build(windowsCanvas);
    }

    public static DemoWindow Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, ObjectName);
        var frame = WindowChrome.FramedPanel(root, "Sample window", WindowSkin.PopupWidth);
        var window = root.GameObject.AddComponent<DemoWindow>();
        window.PopTarget = frame.Panel;
        float cell = (WindowSkin.PopupWidth - WindowSkin.PanelPadding.Horizontal - 6 * WindowSkin.ButtonSpacing / 3) / 7;
        frame.Body
            .Add(p => WindowChrome.BodyLabel(p, "It faded in with a slight overshoot.\nEsc or the cross closes it."))
            .Child("Week", week =>
            {
                week.Grid(new(cell, cell), 7, new(WindowSkin.ButtonSpacing / 3, WindowSkin.ButtonSpacing / 3));
                for (int day = 1; day <= 7; day++)
                {
                    int d = day;
                    week.Add(p => UiFactory.Panel(p, "Day " + d, WindowSkin.Cell, shadow: false), c => c
                        .Add(p => UiFactory.Label(p, d.ToString(CultureInfo.InvariantCulture), WindowSkin.BodyFontSize, WindowSkin.BodyText), l => l.Fill()));
                }
            })
            .With(body => WindowChrome.ButtonRow(body, build: row => row
                .Add(p => WindowChrome.SecondaryButton(p, "Cancel", () => window.Hide().Done(), "Cancel"))
                .Add(p => WindowChrome.SecondaryButton(p, "OK", () => window.Hide().Done(), "OK"))));
        WindowChrome.CloseButton(frame.Panel, () => window.Hide().Done());
        return window;
    }
}
