using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>Builds the windows canvas of the interface scene: the terms window (a demo window is built on request from the developer panel).</summary>
public static class WindowsLayer
{
    public static Canvas Build()
    {
        var canvas = UiFactory.Canvas("Windows", WindowChrome.WindowsSortOrder);
        // Scaled like the top bar, so a window fits a landscape or a very tall window too.
        canvas.GameObject.AddComponent<CanvasScalerHelper>();
        TermsWindow.Build(canvas.Transform);
        WindowDevTools.Register();
        return canvas;
    }
}
