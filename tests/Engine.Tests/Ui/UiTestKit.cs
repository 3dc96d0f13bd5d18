using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>A fresh engine with one canvas whose units are screen points (540 × 960).</summary>
internal sealed class UiTestKit
{
    public UiTestKit(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width: width, height: height);
        var go = new GameObject("Canvas", null, rect: true);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas = go.AddComponent<Canvas>();
        Canvas.UpdateRect();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform!;

    /// <summary>An image placed by its lower-left corner in screen points.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = UiFactory.Image(parent ?? Root, name, Farmline.Engine.Rendering.Color.White);
        img.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    /// <summary>Clicks (press on one frame, release on the next) and lets the frames run.</summary>
    public void Click(float x, float y)
    {
        Farmline.Engine.Input.EventSystem.Current.SimulateClick(new Vector2(x, y));
        Host.Step();
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to, int moves = 6)
    {
        Farmline.Engine.Input.EventSystem.Current.SimulateDrag(from, to, moves);
        for (int i = 0; i < moves + 2; i++) Host.Step();
    }
}
