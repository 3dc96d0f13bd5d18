/*
 * Builds the small scene that the safe-area tests measure. The constructor puts a canvas and a
 * stretched container on a headless host and steps once, so the first layout is done when it
 * returns. After that, Resize changes the screen and Rows reads the result.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.UI;

namespace Farmline.Game.Tests.Screen;

/// <summary>A fresh engine with a screen-sized canvas and a safe-area container on it.</summary>
internal sealed class ScreenKit
{
    public ScreenKit(int width, int height, PixelRect? reportedSafeArea = null, SafeAreaRuntimeSettings? settings = null)
    {
        Host = new HeadlessHost(width: width, height: height);
        Host.Engine.Screen.SafeAreaOverride = reportedSafeArea;
        Canvas = UiFactory.Canvas("Canvas");
        Canvas.GameObject.AddComponent<CanvasScalerHelper>();
        var rect = UiFactory.Rect(Canvas.Transform, "Safe Area");
        rect.Stretch();
        Container = rect.GameObject.AddComponent<SafeAreaUIContainer>();
        // Has to be set before the step below, which runs the first layout with these settings.
        Container.Settings = settings ?? new SafeAreaRuntimeSettings();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public SafeAreaUIContainer Container { get; }
    public ScreenState Screen => Host.Engine.Screen;

    /// <summary>The container's rows in screen pixels: (bottom, top).</summary>
    public (float Bottom, float Top) Rows
    {
        get
        {
            // Brings the canvas up to date before measuring. Rounding to two decimals lets tests
            // compare floats exactly.
            Canvas.UpdateRect();
            var r = Container.GameObject.RectTransform!.ScreenRect;
            return ((float)Math.Round(r.YMin, 2), (float)Math.Round(r.YMax, 2));
        }
    }

    public void Resize(int width, int height)
    {
        Screen.SetSize(width, height);
        // The components react to the new size during a step, so Rows can be read right after this
        // call.
        Host.Step();
    }

    public static Vector2 Round(Vector2 v) => new((float)Math.Round(v.X, 2), (float)Math.Round(v.Y, 2));
}
