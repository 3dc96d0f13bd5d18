using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Art;

/// <summary>
/// Draws nothing and remembers the box around everything drawn: the atlas packs only that part of a
/// sprite, and tests check that drawings stay inside their sprites. Text is estimated generously.
/// </summary>
public sealed class BoundsPainter : IPainter
{
    private float _x0 = float.MaxValue, _y0 = float.MaxValue, _x1 = float.MinValue, _y1 = float.MinValue;

    public bool IsEmpty => _x0 > _x1;

    /// <summary>Whether any text was drawn: its true extent depends on the font in use.</summary>
    public bool DrewText { get; private set; }

    /// <summary>The union of everything drawn; empty when nothing was.</summary>
    public PixelRect Bounds => IsEmpty ? new PixelRect(0, 0, 0, 0) : new PixelRect(_x0, _y0, _x1 - _x0, _y1 - _y0);

    public void Reset()
    {
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        DrewText = false;
    }

    private void Add(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0) || !(y1 >= y0)) return;
        if (x0 < _x0) _x0 = x0;
        if (y0 < _y0) _y0 = y0;
        if (x1 > _x1) _x1 = x1;
        if (y1 > _y1) _y1 = y1;
    }

    private void Add(PixelRect r, Color c)
    {
        if (c.A <= 0 || r.W <= 0 || r.H <= 0) return;
        Add(r.X, r.Y, r.Right, r.Bottom);
    }

    private void Add(Vector2 c, float rx, float ry, Color col)
    {
        if (col.A <= 0 || rx <= 0 || ry <= 0) return;
        Add(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    }

    public void Rect(PixelRect r, Color c) => Add(r, c);
    public void RoundedRect(PixelRect r, float radius, Color c) => Add(r, c);
    public void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c) => Add(r, c);

    public void GradientV(PixelRect r, Color top, Color bottom) => Add(r, top.A >= bottom.A ? top : bottom);

    public void GradientH(PixelRect r, Color left, Color right) => Add(r, left.A >= right.A ? left : right);

    public void Circle(Vector2 center, float radius, Color c) => Add(center, radius, radius, c);
    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) => Add(center, radius, radius, c);
    public void Ellipse(Vector2 center, float rx, float ry, Color c) => Add(center, rx, ry, c);
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) => Add(center, outerRadius, outerRadius, c);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon([a, b, c], color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (c.A <= 0 || points.Length < 3) return;
        foreach (var p in points) Add(p.X, p.Y, p.X, p.Y);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        float h = thickness / 2;
        Add(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h);
    }

    public void Text(string text, Vector2 pos, float size, Color c)
    {
        if (c.A <= 0 || string.IsNullOrEmpty(text)) return;
        DrewText = true;
        var m = TextMeasure.Of(text, size);
        // Glyphs can overhang their advance a little; a margin keeps them whole.
        Add(pos.X - size * 0.15f, pos.Y - size * 0.15f, pos.X + m.X * 1.2f + size * 0.15f, pos.Y + m.Y + size * 0.2f);
    }
}
