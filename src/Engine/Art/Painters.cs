/*
 * Two painters that change drawing before handing it to another painter. The first maps points and
 * lengths into a new place, size and direction and forwards the same kind of shape. The second
 * turns shapes into polygons, cuts them against a convex region and forwards what is left as
 * polygons, so its shape methods all end in Fill and ClipConvex. Both are set up once in the
 * constructor and keep nothing between calls, and since both are painters themselves they can be
 * nested.
 */
using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Art;

/// <summary>
/// Moves, scales and optionally mirrors drawing before passing it on, so one drawing routine can be
/// reused inside another sprite (a tree on a map icon) or facing the other way (walking left).
/// </summary>
public sealed class TransformPainter(IPainter inner, Vector2 offset, float scale = 1f, bool mirrorX = false, float mirrorWidth = 0f) : IPainter
{
    /// <summary>
    /// The mirror works in source units, before scale and offset. With mirrorWidth 100, scale 2 and
    /// offset 10, x = 30 becomes 70, then 150.
    /// </summary>
    private float X(float x) => (mirrorX ? mirrorWidth - x : x) * scale + offset.X;

    private Vector2 P(Vector2 v) => new(X(v.X), v.Y * scale + offset.Y);

    private PixelRect R(PixelRect r)
    {
        // Mirroring makes the old right edge the new left one, so the width is subtracted too and
        // W stays positive. With mirrorWidth 100, a box from 10 to 30 lands on 70 to 90.
        float x = mirrorX ? mirrorWidth - r.X - r.W : r.X;
        return new PixelRect(x * scale + offset.X, r.Y * scale + offset.Y, r.W * scale, r.H * scale);
    }

    public void Rect(PixelRect r, Color c) => inner.Rect(R(r), c);
    public void RoundedRect(PixelRect r, float radius, Color c) => inner.RoundedRect(R(r), radius * scale, c);
    public void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c) => inner.RoundedRectOutline(R(r), radius * scale, thickness * scale, c);
    public void GradientV(PixelRect r, Color top, Color bottom) => inner.GradientV(R(r), top, bottom);

    public void GradientH(PixelRect r, Color left, Color right)
    {
        // R moves the box but not its colours, so the two ends must trade places as well.
        if (mirrorX) (left, right) = (right, left);
        inner.GradientH(R(r), left, right);
    }

    public void Circle(Vector2 center, float radius, Color c) => inner.Circle(P(center), radius * scale, c);
    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) => inner.CircleOutline(P(center), radius * scale, thickness * scale, c);
    public void Ellipse(Vector2 center, float rx, float ry, Color c) => inner.Ellipse(P(center), rx * scale, ry * scale, c);

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c)
    {
        // Mirroring turns an angle a into 180 - a.
        if (mirrorX) (startDeg, endDeg) = (180 - endDeg, 180 - startDeg);
        // Start and end have also changed places, so an arc from 0 to 90 arrives as 90 to 180,
        // still running upwards.
        inner.Ring(P(center), innerRadius * scale, outerRadius * scale, startDeg, endDeg, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => inner.Triangle(P(a), P(b), P(c), color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        // Small polygons use the stack and cost no allocation; larger ones go to the heap so that
        // a long outline cannot exhaust the stack.
        Span<Vector2> pts = points.Length <= 256 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) pts[i] = P(points[i]);
        inner.Polygon(pts, c);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => inner.Line(P(a), P(b), thickness * scale, c);

    public void Text(string text, Vector2 pos, float size, Color c)
    {
        var p = P(pos);
        // Text extends rightwards from its position, and the mirrored position is where it must
        // end. Moving back by the scaled width keeps it in the mirrored place, with its letters
        // still readable.
        if (mirrorX) p.X -= TextMeasure.Of(text, size).X * scale;
        inner.Text(text, p, size * scale, c);
    }
}

/// <summary>
/// Clips everything drawn to a convex region by turning each shape into a polygon and cutting it
/// (Sutherland–Hodgman). Used for scenes inside badges, cards and windows. Text is not clipped.
/// </summary>
public sealed class ClipPainter : IPainter
{
    private const int Round = 40;
    private readonly IPainter _inner;
    private readonly Vector2[] _clip;

    public ClipPainter(IPainter inner, ReadOnlySpan<Vector2> convexClip)
    {
        _inner = inner;
        // This is a private copy, so reversing it below leaves the caller's points alone.
        _clip = convexClip.ToArray();
        // Inside tests below assume the clip runs clockwise on screen (positive cross products).
        if (SignedArea(_clip) < 0) Array.Reverse(_clip);
    }

    public static ClipPainter ToCircle(IPainter inner, Vector2 c, float r) => new(inner, EllipsePoints(c, r, r));

    public static ClipPainter ToRoundedRect(IPainter inner, PixelRect r, float radius) => new(inner, RoundedRectPoints(r, radius, 8));

    /// <summary>
    /// Shoelace sum: positive when the points run clockwise on a screen whose y grows downwards.
    /// The square (0,0), (10,0), (10,10), (0,10) gives 200 / 2 = 100.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }

        return a / 2;
    }

    public static Vector2[] EllipsePoints(Vector2 c, float rx, float ry, int n = 0)
    {
        // Enough corners that a big hill stays round: about one every 6 pixels of rim.
        if (n <= 0) n = Math.Clamp((int)(MathF.Tau * MathF.Max(rx, ry) / 6f), Round, 160);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            pts[i] = c + new Vector2(MathF.Cos(t) * rx, MathF.Sin(t) * ry);
        }

        return pts;
    }

    public static Vector2[] RoundedRectPoints(PixelRect r, float radius, int perCorner = 6)
    {
        // Half the shorter side is the limit, so neighbouring corners cannot overlap. Width and
        // height must not be negative, because Math.Clamp throws when its maximum is below its
        // minimum.
        radius = Math.Clamp(radius, 0, MathF.Min(r.W, r.H) / 2);
        if (radius <= 0) return [new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom)];
        var pts = new List<Vector2>(perCorner * 4 + 4);
        (Vector2 C, float A0)[] corners =
        [
            (new(r.Right - radius, r.Y + radius), -90),
            (new(r.Right - radius, r.Bottom - radius), 0),
            (new(r.X + radius, r.Bottom - radius), 90),
            (new(r.X + radius, r.Y + radius), 180),
        ];
        foreach (var (c, a0) in corners)
        {
            for (int i = 0; i <= perCorner; i++)
            {
                // Each corner sweeps 90 degrees on from its start angle, both ends included, so 6
                // steps give 7 points and 28 in all. The corners follow each other clockwise from
                // the top right.
                float a = (a0 + 90f * i / perCorner) * MathF.PI / 180f;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        return [.. pts];
    }

    private void Fill(ReadOnlySpan<Vector2> subject, Color c)
    {
        var cut = ClipConvex(subject, _clip);
        // Fewer than three points enclose no area, so a shape wholly outside the clip draws
        // nothing.
        if (cut.Count >= 3) _inner.Polygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cut), c);
    }

    /// <summary>The part of <paramref name="subject"/> inside the convex clockwise <paramref name="clip"/>.</summary>
    public static List<Vector2> ClipConvex(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip)
    {
        var output = new List<Vector2>(subject.ToArray());
        // Each clip edge cuts what the previous one left, and the loop stops once nothing remains.
        // Only the constructor corrects the winding, so direct callers must pass a clockwise clip.
        for (int e = 0; e < clip.Length && output.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            var input = output;
            output = new List<Vector2>(input.Count + 2);
            for (int i = 0; i < input.Count; i++)
            {
                var cur = input[i];
                var prev = input[(i + input.Count - 1) % input.Count];
                // A point exactly on the edge counts as inside, so shapes touching the clip keep
                // their corners.
                bool curIn = Side(a, b, cur) >= 0, prevIn = Side(a, b, prev) >= 0;
                if (curIn)
                {
                    // Coming in, the crossing goes before the current point, which keeps the
                    // outline in order; going out, only the crossing is added.
                    if (!prevIn) output.Add(Intersect(prev, cur, a, b));
                    output.Add(cur);
                }
                else if (prevIn)
                {
                    output.Add(Intersect(prev, cur, a, b));
                }
            }
        }

        return output;
    }

    /// <summary>
    /// Cross product: positive when p lies to the right of the way from a to b on screen, which is
    /// the inside of a clockwise clip.
    /// </summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Intersect(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        // Called only when p and q lie on opposite sides, so the divisor is not zero. For the edge
        // (10,0) to (10,10), p = (5,5) and q = (15,5) give 50 and -50, so t = 0.5 and the crossing
        // is (10,5).
        float sp = Side(a, b, p), sq = Side(a, b, q);
        float t = sp / (sp - sq);
        return p + (q - p) * t;
    }

    public void Rect(PixelRect r, Color c) => Fill([new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom)], c);

    public void RoundedRect(PixelRect r, float radius, Color c) => Fill(RoundedRectPoints(r, radius), c);

    public void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c)
    {
        // Four bands along the edges are enough for the frames drawn inside clipped scenes.
        Rect(new PixelRect(r.X, r.Y, r.W, thickness), c);
        Rect(new PixelRect(r.X, r.Bottom - thickness, r.W, thickness), c);
        // The side bands leave out the top and bottom ones, so a translucent colour is not laid
        // twice at the corners.
        Rect(new PixelRect(r.X, r.Y + thickness, thickness, r.H - 2 * thickness), c);
        Rect(new PixelRect(r.Right - thickness, r.Y + thickness, thickness, r.H - 2 * thickness), c);
    }

    public void GradientV(PixelRect r, Color top, Color bottom)
    {
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float y0 = r.Y + r.H * i / bands, y1 = r.Y + r.H * (i + 1) / bands;
            // The extra half unit overlaps the next band and hides seams. The colour is taken at
            // the band's middle, so the first is 1/32 of the way from top to bottom.
            Rect(new PixelRect(r.X, y0, r.W, y1 - y0 + 0.5f), Color.Lerp(top, bottom, (i + 0.5f) / bands));
        }
    }

    public void GradientH(PixelRect r, Color left, Color right)
    {
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float x0 = r.X + r.W * i / bands, x1 = r.X + r.W * (i + 1) / bands;
            Rect(new PixelRect(x0, r.Y, x1 - x0 + 0.5f, r.H), Color.Lerp(left, right, (i + 0.5f) / bands));
        }
    }

    public void Circle(Vector2 center, float radius, Color c) => Fill(EllipsePoints(center, radius, radius), c);

    /// <summary>
    /// The thickness grows inwards: radius 20 and thickness 4 fill from 16 to 20.
    /// </summary>
    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) => Ring(center, radius - thickness, radius, 0, 360, c);

    public void Ellipse(Vector2 center, float rx, float ry, Color c) => Fill(EllipsePoints(center, rx, ry), c);

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c)
    {
        if (startDeg > endDeg) (startDeg, endDeg) = (endDeg, startDeg);
        // Roughly one piece per 9 degrees, at least three: a full circle gets 40, a 20 degree arc
        // 3. Each piece is a simple four-cornered shape that can be cut on its own.
        int n = Math.Max(3, (int)((endDeg - startDeg) / 9));
        for (int i = 0; i < n; i++)
        {
            float a0 = (startDeg + (endDeg - startDeg) * i / n) * MathF.PI / 180f;
            float a1 = (startDeg + (endDeg - startDeg) * (i + 1) / n) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Fill([center + d0 * innerRadius, center + d0 * outerRadius, center + d1 * outerRadius, center + d1 * innerRadius], c);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fill([a, b, c], color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color c) => Fill(points, c);

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        // Normalizing a zero-length direction would give NaN corners, so lines shorter than 0.001
        // are dropped.
        if (d.LengthSquared() < 1e-6f) return;
        // Half the thickness goes to each side of the line; the ends stay flat at a and b.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Fill([a + n, b + n, b - n, a - n], c);
    }

    public void Text(string text, Vector2 pos, float size, Color c) => _inner.Text(text, pos, size, c);
}
