using System.Numerics;

namespace Farmline.Engine.Rendering;

/// <summary>A rectangle in pixels, origin top-left, y down (the renderer's space).</summary>
public readonly record struct PixelRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public PixelRect Inset(float d) => new(X + d, Y + d, W - 2 * d, H - 2 * d);
    public PixelRect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);

    public PixelRect Intersect(PixelRect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}

/// <summary>
/// Immediate-mode vector drawing, in pixels with the origin top-left and y down. Procedural sprites
/// are written against it; the desktop host implements it with the GPU and bakes sprites into an atlas.
/// Triangles and polygons may be given in either winding; implementations fix the order.
/// </summary>
public interface IPainter
{
    void Rect(PixelRect r, Color c);
    void RoundedRect(PixelRect r, float radius, Color c);
    void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c);
    void GradientV(PixelRect r, Color top, Color bottom);
    void GradientH(PixelRect r, Color left, Color right);
    void Circle(Vector2 center, float radius, Color c);
    void CircleOutline(Vector2 center, float radius, float thickness, Color c);
    void Ellipse(Vector2 center, float rx, float ry, Color c);

    /// <summary>A ring sector between two angles in degrees (0 = right, clockwise on screen).</summary>
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A convex polygon filled as a fan.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color c);

    void Line(Vector2 a, Vector2 b, float thickness, Color c);

    /// <summary>Text in the game font at the given pixel size, top-left at <paramref name="pos"/>.</summary>
    void Text(string text, Vector2 pos, float size, Color c);
}
