using System.Numerics;
using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

/// <summary>
/// The transform of an interface element: anchors and pivot relative to the parent's rectangle.
/// Screen points are pixels with the origin at the bottom-left and y up.
/// </summary>
public class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
