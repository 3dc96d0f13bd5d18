/*
 * Turns painter calls into raylib draw calls at once, keeping no list of shapes. Each method sends
 * points through P or R, multiplies lengths by Scale and takes its colour from Col, so Offset,
 * Scale and Premultiplied must be set before the shape they should affect. Most shapes use
 * raylib's own routines; gradients and ellipses send vertices through Rlgl, and polygons are split
 * into triangles that TriangleRaw puts in order. Text is passed on to the GameFont given at
 * construction.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using Raylib_cs;
using EColor = Farmline.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// Immediate drawing with raylib. Coordinates pass through <see cref="Offset"/> and <see cref="Scale"/>
/// first, so the same painter draws sprites into the atlas at a higher resolution and the frame into
/// a supersampled target.
/// </summary>
public sealed class RaylibPainter(GameFont? font) : IPainter
{
    /// <summary>
    /// Added after scaling, so it counts in target pixels: with Scale 2 and Offset (10, 0), the
    /// point (3, 4) lands on (16, 8).
    /// </summary>
    public Vector2 Offset { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// Colours go out premultiplied by their alpha, for drawing under <see cref="BlendMode.AlphaPremultiply"/>
    /// (the frame's one blend mode: the atlas pages and the glyph pages hold premultiplied colour).
    /// </summary>
    public bool Premultiplied { get; set; }

    public static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>The colour with red, green and blue multiplied by its alpha (which is clamped to 0..1 first).</summary>
    public static RColor ToPremultiplied(EColor c)
    {
        // Clamping first keeps an alpha above 1 from brightening the colour. (1, 0.5, 0) at alpha
        // 0.5 goes out as (0.5, 0.25, 0, 0.5).
        float a = Math.Clamp(c.A, 0f, 1f);
        return ToRaylib(new EColor(c.R * a, c.G * a, c.B * a, a));
    }

    private RColor Col(EColor c) => Premultiplied ? ToPremultiplied(c) : ToRaylib(c);

    private Vector2 P(Vector2 v) => v * Scale + Offset;

    private Rectangle R(PixelRect r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.W * Scale, r.H * Scale);

    /// <summary>
    /// Takes a radius already in target pixels, so curves gain segments as Scale grows: radius 10
    /// gives 16, tiny circles stop at 12 and huge ones at 120.
    /// </summary>
    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.6f) + 10, 12, 120);

    public void Rect(PixelRect r, EColor c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        Raylib.DrawRectangleRec(R(r), Col(c));
    }

    public void RoundedRect(PixelRect r, float radius, EColor c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        var rr = R(r);
        // Capped at half the shorter side, so an oversized radius gives round ends rather than
        // overlapping corners.
        float rad = MathF.Min(radius * Scale, MathF.Min(rr.Width, rr.Height) / 2);
        if (rad <= 0.25f)
        {
            Raylib.DrawRectangleRec(rr, Col(c));
            return;
        }

        // raylib wants the radius as a share of half the shorter side: 5 pixels on a 40×20 box is
        // 10 / 20 = 0.5. Its segment count is per corner, hence the quarter below.
        float roundness = rad * 2 / MathF.Min(rr.Width, rr.Height);
        Raylib.DrawRectangleRounded(rr, roundness, Math.Max(4, Segments(rad) / 4), Col(c));
    }

    /// <summary>The outline lies inside <paramref name="r"/>.</summary>
    public void RoundedRectOutline(PixelRect r, float radius, float thickness, EColor c)
    {
        if (r.W <= 0 || r.H <= 0 || thickness <= 0 || c.A <= 0) return;
        float t = MathF.Min(thickness, MathF.Min(r.W, r.H) / 2);
        // raylib grows the stroke outwards from the rectangle it is given, so it gets the inner
        // edge and the stroke ends at the outer one.
        var inner = R(r.Inset(t));
        float tpx = t * Scale;
        // A hole of half a pixel or less would not show, so the whole shape is filled instead.
        if (inner.Width <= 0.5f || inner.Height <= 0.5f)
        {
            RoundedRect(r, radius, c);
            return;
        }

        // The inner radius is the outer one less the thickness, which keeps both arcs on one
        // centre. The segment count adds the thickness back, since the outer arc is the longer.
        float rad = MathF.Max(0, MathF.Min((radius - t) * Scale, MathF.Min(inner.Width, inner.Height) / 2));
        float roundness = rad <= 0 ? 0 : rad * 2 / MathF.Min(inner.Width, inner.Height);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Math.Max(4, Segments(rad + tpx) / 4), tpx, Col(c));
    }

    public void GradientV(PixelRect r, EColor top, EColor bottom) => Gradient(r, top, top, bottom, bottom);

    public void GradientH(PixelRect r, EColor left, EColor right) => Gradient(r, left, right, left, right);

    private void Gradient(PixelRect r, EColor tl, EColor tr, EColor bl, EColor br)
    {
        // Alpha is not tested here as in the other shapes: one corner may be clear while another
        // is visible.
        if (r.W <= 0 || r.H <= 0) return;
        var q = R(r);
        float x0 = q.X, y0 = q.Y, x1 = q.X + q.Width, y1 = q.Y + q.Height;
        Rlgl.Begin(DrawMode.Triangles);
        // Counter-clockwise on screen: top-left, bottom-left, bottom-right; then top-left, bottom-right, top-right.
        Vertex(x0, y0, tl);
        Vertex(x0, y1, bl);
        Vertex(x1, y1, br);
        Vertex(x0, y0, tl);
        Vertex(x1, y1, br);
        Vertex(x1, y0, tr);
        Rlgl.End();
    }

    private void Vertex(float x, float y, EColor c)
    {
        // The colour has to be set before the position, because Rlgl gives each vertex the colour
        // current at that moment.
        var k = Col(c);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.Vertex2f(x, y);
    }

    public void Circle(Vector2 center, float radius, EColor c)
    {
        if (radius <= 0 || c.A <= 0) return;
        float rpx = radius * Scale;
        Raylib.DrawCircleSector(P(center), rpx, 0, 360, Segments(rpx), Col(c));
    }

    /// <summary>The outline lies inside the circle.</summary>
    public void CircleOutline(Vector2 center, float radius, float thickness, EColor c)
    {
        if (radius <= 0 || thickness <= 0 || c.A <= 0) return;
        float rpx = radius * Scale;
        float inner = MathF.Max(0, (radius - thickness) * Scale);
        Raylib.DrawRing(P(center), inner, rpx, 0, 360, Segments(rpx), Col(c));
    }

    public void Ellipse(Vector2 center, float rx, float ry, EColor c)
    {
        if (rx <= 0 || ry <= 0 || c.A <= 0) return;
        var p = P(center);
        float sx = rx * Scale, sy = ry * Scale;
        int n = Segments(MathF.Max(sx, sy));
        var k = Col(c);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        float step = MathF.Tau / n;
        for (int i = 0; i < n; i++)
        {
            // Angles grow clockwise on screen because y points down, so centre, a1, a0 is the
            // counter-clockwise order that survives culling.
            float a0 = i * step, a1 = (i + 1) * step;
            Rlgl.Vertex2f(p.X, p.Y);
            Rlgl.Vertex2f(p.X + MathF.Cos(a1) * sx, p.Y + MathF.Sin(a1) * sy);
            Rlgl.Vertex2f(p.X + MathF.Cos(a0) * sx, p.Y + MathF.Sin(a0) * sy);
        }

        Rlgl.End();
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, EColor c)
    {
        if (outerRadius <= 0 || c.A <= 0 || startDeg == endDeg) return;
        if (startDeg > endDeg) (startDeg, endDeg) = (endDeg, startDeg);
        float rpx = outerRadius * Scale;
        // The full circle's segments are shared out by sweep: a quarter turn of a 40-segment
        // circle gets 10, and a thin slice still gets 4.
        int n = Math.Max(4, (int)(Segments(rpx) * (endDeg - startDeg) / 360f));
        Raylib.DrawRing(P(center), MathF.Max(0, innerRadius * Scale), rpx, startDeg, endDeg, n, Col(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (color.A <= 0) return;
        TriangleRaw(P(a), P(b), P(c), Col(color));
    }

    /// <summary>raylib culls triangles that are not counter-clockwise on screen; put them in that order.</summary>
    private static void TriangleRaw(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // With y down, a positive cross product means clockwise: (0,0), (1,0), (0,1) gives 1, so
        // the last two points swap. Zero means no area and nothing to draw.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0) return;
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Fills a fan of triangles from the first point, so a concave outline needs a first point that
    /// sees all the others.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> points, EColor c)
    {
        if (points.Length < 3 || c.A <= 0) return;
        var rc = Col(c);
        var p0 = P(points[0]);
        var prev = P(points[1]);
        for (int i = 2; i < points.Length; i++)
        {
            var cur = P(points[i]);
            TriangleRaw(p0, prev, cur, rc);
            prev = cur;
        }
    }

    public void Line(Vector2 a, Vector2 b, float thickness, EColor c)
    {
        if (thickness <= 0 || c.A <= 0) return;
        Raylib.DrawLineEx(P(a), P(b), thickness * Scale, Col(c));
    }

    public void Text(string text, Vector2 pos, float size, EColor c) => Text(text.AsSpan(), pos, size, c);

    /// <summary>Text from its characters: a label's own buffer draws without a string.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 pos, float size, EColor c)
    {
        if (font is null || c.A <= 0) return;
        // The font gets the scaled size and picks its face by that: size 20 at Scale 2 is drawn as
        // 40, from the 48 face.
        font.Draw(text, P(pos), size * Scale, Col(c));
    }
}
