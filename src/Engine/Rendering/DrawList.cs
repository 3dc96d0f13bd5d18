using System.Numerics;

namespace Farmline.Engine.Rendering;

public enum DrawKind : byte
{
    Rect,
    RoundedRect,
    RoundedRectOutline,
    GradientV,
    GradientH,
    Circle,
    CircleOutline,
    Ellipse,
    Ring,
    Triangle,
    Polygon,
    Line,
    Text,
    Sprite,
    NineSlice,
    PushClip,
    PopClip,
}

/// <summary>One recorded draw operation. Fields are used per kind; see <see cref="DrawList"/>.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public PixelRect Rect;
    public Color Color;
    public Color Color2;
    public float A, B, C, D;
    public Vector2 P0, P1, P2;
    public string? Text;
    public string? Sprite;
    public int Frame;
    public bool FlipX, FlipY;

    /// <summary>Part of the sprite to draw, in 0..1 of its size (fill bars use it).</summary>
    public PixelRect Source;
    public Vector2[]? Points;
}

/// <summary>
/// The frame's drawing, recorded in pixels (origin top-left, y down) by the scene and interface
/// render passes and replayed by the host. Headless runs can inspect it.
/// </summary>
public sealed class DrawList : IPainter
{
    private readonly List<DrawCommand> _commands = new(4096);

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void Add(in DrawCommand c) => _commands.Add(c);

    public void Rect(PixelRect r, Color c) => _commands.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = c });

    public void RoundedRect(PixelRect r, float radius, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.RoundedRect, Rect = r, A = radius, Color = c });

    public void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.RoundedRectOutline, Rect = r, A = radius, B = thickness, Color = c });

    public void GradientV(PixelRect r, Color top, Color bottom) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.GradientV, Rect = r, Color = top, Color2 = bottom });

    public void GradientH(PixelRect r, Color left, Color right) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.GradientH, Rect = r, Color = left, Color2 = right });

    public void Circle(Vector2 center, float radius, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Circle, P0 = center, A = radius, Color = c });

    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.CircleOutline, P0 = center, A = radius, B = thickness, Color = c });

    public void Ellipse(Vector2 center, float rx, float ry, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Ellipse, P0 = center, A = rx, B = ry, Color = c });

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Ring, P0 = center, A = innerRadius, B = outerRadius, C = startDeg, D = endDeg, Color = c });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Triangle, P0 = a, P1 = b, P2 = c, Color = color });

    public void Polygon(ReadOnlySpan<Vector2> points, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Polygon, Points = points.ToArray(), Color = c });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Line, P0 = a, P1 = b, A = thickness, Color = c });

    public void Text(string text, Vector2 pos, float size, Color c) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, P0 = pos, A = size, Color = c });

    /// <summary>A sprite stretched over <paramref name="dest"/>, rotated by degrees about its centre.</summary>
    public void Sprite(string sprite, PixelRect dest, Color tint, int frame = 0, bool flipX = false, bool flipY = false, float rotationDeg = 0, PixelRect? source = null) =>
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Sprite = sprite,
            Rect = dest,
            Color = tint,
            Frame = frame,
            FlipX = flipX,
            FlipY = flipY,
            A = rotationDeg,
            Source = source ?? new PixelRect(0, 0, 1, 1),
        });

    /// <summary>A nine-slice sprite: corners keep their size (times <paramref name="borderScale"/>), edges and centre stretch.</summary>
    public void NineSlice(string sprite, PixelRect dest, Color tint, float borderScale = 1f) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.NineSlice, Sprite = sprite, Rect = dest, Color = tint, A = borderScale });

    public void PushClip(PixelRect r) => _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = r });

    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
