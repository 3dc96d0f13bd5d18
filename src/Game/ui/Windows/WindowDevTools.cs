using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.UI.Controllers;

namespace Game.UI;

/// <summary>Developer-panel entries for the windows: a demo window, the terms window and the registry.</summary>
public static class WindowDevTools
{
    public const string Section = "Windows";

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "open windows", () =>
            UIController.ActiveWindows.Count == 0 ? "none" : string.Join(", ", UIController.ActiveWindows.Select(w => w.Name)));
        DevPanel.AddButton(Section, "show sample window", () =>
        {
            var terms = SceneManager.FindFirstObjectOfType<PrivacyPolicePopUp>();
            if (terms?.Transform.Parent is { } canvas) ShowAndClose(DemoWindow.Ensure(canvas));
        });
        DevPanel.AddButton(Section, "show terms window", () => ShowAndClose(SceneManager.FindFirstObjectOfType<PrivacyPolicePopUp>()));
        DevPanel.AddButton(Section, "hide all windows", () => UIController.HideAllWindows().Done());
    }

    /// <summary>The panel covers the screen, so it closes to let the window be seen.</summary>
    private static void ShowAndClose(UIWindow? window)
    {
        if (window is null) return;
        DevPanel.Close();
        window.Show().Done();
    }
}
