/*
 * Composes cartoon shapes from a handful of IPainter primitives such as circles, polygons, lines,
 * rings and rounded rectangles. Nothing is kept between calls, so layering rests wholly on call
 * order: ink first, then the fill at its true size, then highlights. An outline therefore reaches
 * ow beyond the size the caller gives, which matters when fitting a shape into a sprite box.
 * Larger motifs are stacked from smaller helpers, for example leaves from turned ovals, clouds
 * from blobs and curves from sampled points. Offsets and radii are mostly fractions of the given
 * size, so shapes keep their proportions when scaled.
 */
using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Assets.Art;

/// <summary>
/// The shared strokes of the game's cartoon look. Every shape is drawn twice: a slightly larger dark
/// "ink" shape for the soft outline, then the fill; shaded shapes add a darker lower part and a light
/// highlight towards the top-left, so everything reads as lit from the same side.
/// </summary>
public static class Paint
{
    /// <summary>
    /// Corner count for turned ellipses, about 12.9 degrees per side. It sizes the stack buffer as
    /// well as the loop in EllipseRot.
    /// </summary>
    private const int RoundPoints = 28;

    /// <summary>The outline colour of a fill: the fill darkened towards the kit's plum-brown ink.</summary>
    public static Color InkOf(Color fill) => Color.Lerp(fill.Shade(-0.62f), Palette.Ink, 0.45f) with { A = fill.A };

    /// <summary>
    /// The darker tone laid under a smaller, shifted patch of the plain fill, so that it shows only
    /// along the lower edge.
    /// </summary>
    public static Color Shadowed(Color fill) => fill.Shade(-0.2f);

    public static Color Lit(Color fill) => fill.Shade(0.35f);

    /// <summary>
    /// Short form for point literals; art classes import it with using static.
    /// </summary>
    public static Vector2 V(float x, float y) => new(x, y);

    // ---- circles and ellipses ------------------------------------------------------------------

    /// <summary>Outlined, shaded ball.</summary>
    public static void Disc(this IPainter p, Vector2 c, float r, Color fill, float ow, bool shine = true)
    {
        p.Circle(c, r + ow, InkOf(fill));
        p.Circle(c, r, Shadowed(fill));
        // The plain fill is smaller and shifted up and left, yet stays inside the dark disc. With
        // r = 10 it has radius 8.6 and is moved by (-0.7, -1), which leaves about 0.2 of dark at
        // the top-left and 2.6 at the bottom-right.
        p.Circle(c + new Vector2(-0.07f * r, -0.1f * r), r * 0.86f, fill);
        if (shine) p.Shine(c + new Vector2(-0.38f * r, -0.42f * r), r * 0.3f);
    }

    /// <summary>Outlined ball without shading (eyes, buttons, small parts).</summary>
    public static void FlatDisc(this IPainter p, Vector2 c, float r, Color fill, float ow)
    {
        // An outline width of zero or less means no outline, so no ink is painted under the fill.
        if (ow > 0) p.Circle(c, r + ow, InkOf(fill));
        p.Circle(c, r, fill);
    }

    /// <summary>Outlined, shaded ellipse.</summary>
    public static void Oval(this IPainter p, Vector2 c, float rx, float ry, Color fill, float ow, bool shine = false)
    {
        p.Ellipse(c, rx + ow, ry + ow, InkOf(fill));
        p.Ellipse(c, rx, ry, Shadowed(fill));
        // The top of this patch reaches 0.96 of ry and its bottom only 0.72, so the dark tone
        // remains mainly as a crescent underneath.
        p.Ellipse(c + new Vector2(-0.05f * rx, -0.12f * ry), rx * 0.9f, ry * 0.84f, fill);
        // Sized by the smaller radius so the highlight fits flat ovals too: rx 20 and ry 5 give a
        // spot of 1.6.
        if (shine) p.Shine(c + new Vector2(-0.42f * rx, -0.45f * ry), MathF.Min(rx, ry) * 0.32f);
    }

    public static void FlatOval(this IPainter p, Vector2 c, float rx, float ry, Color fill, float ow)
    {
        if (ow > 0) p.Ellipse(c, rx + ow, ry + ow, InkOf(fill));
        p.Ellipse(c, rx, ry, fill);
    }

    /// <summary>An ellipse turned by <paramref name="angleDeg"/> (clockwise on screen).</summary>
    public static void EllipseRot(this IPainter p, Vector2 c, float rx, float ry, float angleDeg, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[RoundPoints];
        float a = angleDeg * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        for (int i = 0; i < RoundPoints; i++)
        {
            // Runs from 0 up to 27/28 of a turn, so the first corner is not repeated at the end.
            float t = i * MathF.Tau / RoundPoints;
            float x = MathF.Cos(t) * rx, y = MathF.Sin(t) * ry;
            // The point is placed on the unturned ellipse, turned about the origin and only then
            // moved to c. As y grows downwards, a positive angle turns clockwise: at 90 degrees
            // the point (rx, 0) lands at (0, rx), below the centre.
            pts[i] = c + new Vector2(x * ca - y * sa, x * sa + y * ca);
        }

        p.Polygon(pts, color);
    }

    public static void OvalRot(this IPainter p, Vector2 c, float rx, float ry, float angleDeg, Color fill, float ow)
    {
        // Both radii grow by ow under the same angle, which keeps the ink lined up with the fill.
        if (ow > 0) p.EllipseRot(c, rx + ow, ry + ow, angleDeg, InkOf(fill));
        p.EllipseRot(c, rx, ry, angleDeg, fill);
    }

    /// <summary>The glossy spot that makes a surface look round and shiny.</summary>
    public static void Shine(this IPainter p, Vector2 c, float r, float alpha = 0.7f)
    {
        // A tilt of -40 degrees makes the long axis rise to the right, following the curve of a
        // ball's top-left edge.
        p.EllipseRot(c, r, r * 0.55f, -40, Color.White.WithAlpha(alpha));
        // The small second glint sits about 1.29 r from the first spot's centre, far enough to
        // stay a separate dot.
        p.Circle(c + new Vector2(r * 1.05f, r * 0.75f), r * 0.22f, Color.White.WithAlpha(alpha * 0.9f));
    }

    /// <summary>A soft ground shadow under a standing thing.</summary>
    public static void GroundShadow(this IPainter p, Vector2 c, float rx, float ry, float alpha = 0.25f)
    {
        var s = Palette.Ink;
        // Three shrinking layers build up the darkness towards the middle and so fake a blurred
        // edge. With alpha 0.25 the rim gets a single layer of 0.1125, while the centre gets
        // 0.1125, 0.1125 and 0.1 on top of each other.
        p.Ellipse(c, rx, ry, s.WithAlpha(alpha * 0.45f));
        p.Ellipse(c, rx * 0.82f, ry * 0.78f, s.WithAlpha(alpha * 0.45f));
        p.Ellipse(c, rx * 0.62f, ry * 0.56f, s.WithAlpha(alpha * 0.4f));
    }

    /// <summary>Circles merged into one outlined, shaded shape (clouds, bushes, fluffy bodies).</summary>
    public static void Blob(this IPainter p, Color fill, float ow, ReadOnlySpan<Vector3> circles, bool shade = true)
    {
        var ink = InkOf(fill);
        // X and Y hold the centre and Z the radius. All ink goes down before any fill; finishing
        // one circle at a time would leave outlines running across the merged shape.
        foreach (var c in circles) p.Circle(new Vector2(c.X, c.Y), c.Z + ow, ink);
        if (shade)
        {
            var dark = Shadowed(fill);
            // The same rule holds for shading: every dark circle comes before the first light one,
            // or a later circle's shadow would cut into its neighbour's fill.
            foreach (var c in circles) p.Circle(new Vector2(c.X, c.Y), c.Z, dark);
            foreach (var c in circles) p.Circle(new Vector2(c.X - c.Z * 0.05f, c.Y - c.Z * 0.12f), c.Z * 0.86f, fill);
        }
        else
        {
            foreach (var c in circles) p.Circle(new Vector2(c.X, c.Y), c.Z, fill);
        }
    }

    // ---- boxes -----------------------------------------------------------------------------------

    /// <summary>Outlined, shaded rounded box: a darker band at the bottom and a light band at the top.</summary>
    public static void Box(this IPainter p, PixelRect r, float radius, Color fill, float ow, float bottomShade = 0.16f, bool gloss = true)
    {
        // A negative inset grows the box on each side, and the corner radius grows by the same
        // amount so the outline keeps an even width around the corners.
        p.RoundedRect(r.Inset(-ow), radius + ow, InkOf(fill));
        p.RoundedRect(r, radius, Shadowed(fill));
        // The fill is drawn short by this band, letting the dark box show below it. A height of 50
        // with the default share gives a band of 8 and a fill 42 high.
        float band = MathF.Max(1, r.H * bottomShade);
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H - band), radius, fill);
        // Boxes up to 8 high get no gloss, even when it is asked for.
        if (gloss && r.H > 8)
        {
            // The margin is 8 percent of the shorter side but at least 1.5. A 40 by 50 box gets
            // 3.2, so its gloss strip is 33.6 wide and, with the default band, about 13.4 high.
            float inset = MathF.Max(1.5f, MathF.Min(r.W, r.H) * 0.08f);
            var g = new PixelRect(r.X + inset, r.Y + inset * 0.7f, r.W - 2 * inset, MathF.Max(1, (r.H - band) * 0.32f));
            p.RoundedRect(g, MathF.Max(0, radius - inset), Color.White.WithAlpha(0.28f));
        }
    }

    /// <summary>Outlined rounded box without shading.</summary>
    public static void FlatBox(this IPainter p, PixelRect r, float radius, Color fill, float ow)
    {
        if (ow > 0) p.RoundedRect(r.Inset(-ow), radius + ow, InkOf(fill));
        p.RoundedRect(r, radius, fill);
    }

    /// <summary>A box filled with a vertical gradient, outlined.</summary>
    public static void GradientBox(this IPainter p, PixelRect r, float radius, Color top, Color bottom, float ow)
    {
        // The outline takes its tone from the bottom colour alone, all the way round.
        p.RoundedRect(r.Inset(-ow), radius + ow, InkOf(bottom));
        // Rounded ends cover the gradient's square corners: gradient in the middle, discs of colour at the ends.
        float rad = MathF.Min(radius, MathF.Min(r.W, r.H) / 2);
        // Each colour box covers its half plus rad, so the two overlap around the middle and only
        // their outer corners show rounded. With height 40 and rad 8, top spans 0 to 28, bottom 12
        // to 40, and the gradient then covers 8 to 32, hiding the seam.
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H * 0.5f + rad), rad, top);
        p.RoundedRect(new PixelRect(r.X, r.Y + r.H * 0.5f - rad, r.W, r.H * 0.5f + rad), rad, bottom);
        p.GradientV(new PixelRect(r.X, r.Y + rad, r.W, MathF.Max(0, r.H - 2 * rad)), top, bottom);
    }

    /// <summary>A rectangle turned about its centre.</summary>
    public static void RectRot(this IPainter p, Vector2 c, float w, float h, float angleDeg, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        Corners(c, w, h, angleDeg, pts);
        p.Polygon(pts, color);
    }

    public static void RectRotOutlined(this IPainter p, Vector2 c, float w, float h, float angleDeg, Color fill, float ow)
    {
        // Width and height grow by twice ow because the box is centred: each side moves out by ow.
        p.RectRot(c, w + 2 * ow, h + 2 * ow, angleDeg, InkOf(fill));
        p.RectRot(c, w, h, angleDeg, fill);
    }

    /// <summary>
    /// Fills pts with the four turned corners; the caller supplies room for at least four.
    /// </summary>
    private static void Corners(Vector2 c, float w, float h, float angleDeg, Span<Vector2> pts)
    {
        float a = angleDeg * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        float hw = w / 2, hh = h / 2;
        // Listed in order around the edge, since Polygon would get a crossed shape if two
        // neighbours were swapped.
        ReadOnlySpan<Vector2> local = [new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh)];
        for (int i = 0; i < 4; i++) pts[i] = c + new Vector2(local[i].X * ca - local[i].Y * sa, local[i].X * sa + local[i].Y * ca);
    }

    // ---- polygons, strokes -------------------------------------------------------------------------

    /// <summary>A convex polygon with a soft outline (round joins).</summary>
    public static void Poly(this IPainter p, ReadOnlySpan<Vector2> pts, Color fill, float ow)
    {
        if (ow > 0)
        {
            var ink = InkOf(fill);
            // The ink polygon has the same size as the fill; the outline comes from the strokes
            // and discs laid along its edge.
            p.Polygon(pts, ink);
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                // The modulo joins the last corner back to the first, closing the outline.
                var b = pts[(i + 1) % pts.Length];
                // The stroke is centred on the edge, so half of its 2 * ow width sticks out and
                // the final fill covers the inner half.
                p.Line(a, b, ow * 2, ink);
                p.Circle(a, ow, ink);
            }
        }

        p.Polygon(pts, fill);
    }

    public static void Tri(this IPainter p, Vector2 a, Vector2 b, Vector2 c, Color fill, float ow) =>
        p.Poly([a, b, c], fill, ow);

    /// <summary>A thick stroke with round ends (limbs, handles, stems).</summary>
    public static void Capsule(this IPainter p, Vector2 a, Vector2 b, float r, Color color)
    {
        // Line takes a full thickness, hence twice the radius. The round ends reach r beyond a and
        // b.
        p.Line(a, b, r * 2, color);
        p.Circle(a, r, color);
        p.Circle(b, r, color);
    }

    public static void CapsuleOutlined(this IPainter p, Vector2 a, Vector2 b, float r, Color fill, float ow)
    {
        p.Capsule(a, b, r + ow, InkOf(fill));
        p.Capsule(a, b, r, fill);
    }

    /// <summary>A stroke through points with round joins.</summary>
    public static void Curve(this IPainter p, ReadOnlySpan<Vector2> pts, float thickness, Color color)
    {
        // Stops one point early because each segment needs a successor. A single point draws just
        // a dot, and an empty span draws nothing.
        for (int i = 0; i + 1 < pts.Length; i++) p.Line(pts[i], pts[i + 1], thickness, color);
        for (int i = 0; i < pts.Length; i++) p.Circle(pts[i], thickness / 2, color);
    }

    /// <summary>A quadratic curve sampled into a stroke.</summary>
    public static void Bezier(this IPainter p, Vector2 a, Vector2 ctrl, Vector2 b, float thickness, Color color, int steps = 10)
    {
        // One more point than steps, as both ends are included. The buffer lives on the stack and
        // t divides by steps, so steps should be small and at least 1.
        Span<Vector2> pts = stackalloc Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            // The weights add up to 1, so the curve starts at a and ends at b but does not pass
            // through ctrl. At t = 0.5 it is a quarter a, half ctrl and a quarter b.
            pts[i] = u * u * a + 2 * u * t * ctrl + t * t * b;
        }

        p.Curve(pts, thickness, color);
    }

    // ---- stars, hearts, arrows ---------------------------------------------------------------------

    /// <summary>A star; <paramref name="rotationDeg"/> -90 puts a point straight up.</summary>
    public static void Star(this IPainter p, Vector2 c, float outer, float inner, int points, Color color, float rotationDeg = -90)
    {
        // Half the angle between two tips, because tips and notches alternate: five points give 36
        // degrees.
        float step = MathF.PI / points;
        float a0 = rotationDeg * MathF.PI / 180f;
        for (int i = 0; i < points * 2; i++)
        {
            float a = a0 + i * step, b = a0 + (i + 1) * step;
            float ra = i % 2 == 0 ? outer : inner, rb = i % 2 == 0 ? inner : outer;
            // A star is not convex, so it is built as a fan of triangles from the centre, each
            // spanning one tip and one notch.
            p.Triangle(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ra, c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * rb, color);
        }
    }

    /// <summary>Outlined, shaded five-point star.</summary>
    public static void StarShape(this IPainter p, Vector2 c, float r, Color fill, float ow, float rotationDeg = -90, bool shine = true)
    {
        float inner = r * 0.5f;
        // Tips grow by more than notches because an even outline reaches further out at a sharp
        // point. With r = 20 and ow = 2 the ink star has radii 23.8 and 12.
        p.Star(c, r + ow * 1.9f, inner + ow, 5, InkOf(fill), rotationDeg);
        p.Star(c, r, inner, 5, Shadowed(fill), rotationDeg);
        p.Star(c + new Vector2(0, -r * 0.07f), r * 0.86f, inner * 0.86f, 5, fill, rotationDeg);
        if (shine) p.Shine(c + new Vector2(-r * 0.25f, -r * 0.3f), r * 0.2f);
    }

    public static void Heart(this IPainter p, Vector2 c, float r, Color color)
    {
        // Two overlapping discs form the lobes, and the triangle below joins them and runs down to
        // the tip.
        p.Circle(c + new Vector2(-r * 0.5f, -r * 0.15f), r * 0.55f, color);
        p.Circle(c + new Vector2(r * 0.5f, -r * 0.15f), r * 0.55f, color);
        p.Polygon([c + new Vector2(-r * 1.02f, 0), c + new Vector2(r * 1.02f, 0), c + new Vector2(0, r * 1.05f)], color);
    }

    /// <summary>A chunky arrow pointing along <paramref name="angleDeg"/> (0 = right, 90 = down).</summary>
    public static void Arrow(this IPainter p, Vector2 c, float length, float width, float angleDeg, Color fill, float ow)
    {
        float a = angleDeg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The direction turned by a quarter, used to step sideways from the arrow's axis.
        var n = new Vector2(-d.Y, d.X);
        var tip = c + d * (length / 2);
        // The head starts just ahead of the centre. For length 50 and width 10, measured along the
        // arrow, the tip is at 25, the neck at 1 and the tail at -25; the head is 20 across in
        // full and the shaft 8.4.
        var neck = c + d * (length * 0.02f);
        var tail = c - d * (length / 2);
        float head = width, shaft = width * 0.42f;
        Span<Vector2> headPts = [tip, neck + n * head, neck - n * head];
        Span<Vector2> shaftPts = [neck + n * shaft, tail + n * shaft, tail - n * shaft, neck - n * shaft];
        p.Poly(shaftPts, fill, ow);
        p.Poly(headPts, fill, ow);
        // The head's outline has just been drawn across the end of the shaft; filling the shaft
        // again without ink removes that line and makes the two parts one.
        p.Polygon(shaftPts, fill);
        var lit = Color.White.WithAlpha(0.3f);
        p.Polygon([tip - d * (length * 0.08f), neck + n * head * 0.55f, neck + n * shaft * 0.2f], lit);
    }

    // ---- faces ------------------------------------------------------------------------------------

    /// <summary>A cartoon eye: dark oval with a white glint.</summary>
    public static void Eye(this IPainter p, Vector2 c, float r, bool closed = false)
    {
        if (closed)
        {
            // Angles 20 to 160 give the lower half of a ring, so this closed eye curves downwards.
            // The centre is raised to keep the arc near the open eye's height.
            p.Ring(c + new Vector2(0, -r * 0.4f), r * 0.75f, r * 1.05f, 20, 160, Palette.Ink);
            return;
        }

        p.Ellipse(c, r * 0.85f, r, Palette.Ink);
        p.Circle(c + new Vector2(-r * 0.28f, -r * 0.35f), r * 0.36f, Color.White);
        p.Circle(c + new Vector2(r * 0.3f, r * 0.35f), r * 0.14f, Color.White.WithAlpha(0.8f));
    }

    /// <summary>An eye with a white around the pupil (people, the guide).</summary>
    public static void BigEye(this IPainter p, Vector2 c, float r, Color iris, bool closed = false)
    {
        if (closed)
        {
            // Here 200 to 340 is the upper half, so this closed eye arches upwards, unlike the one
            // in Eye.
            p.Ring(c, r * 0.72f, r * 0.98f, 200, 340, Palette.Ink);
            return;
        }

        // The rim is a fixed 0.8 wide and does not scale with r.
        p.Ellipse(c, r * 0.82f + 0.8f, r + 0.8f, Palette.Ink);
        p.Ellipse(c, r * 0.82f, r, Color.White);
        // Iris and pupil sit slightly low. The iris still ends at 0.87 r, inside the white.
        p.Ellipse(c + new Vector2(0, r * 0.15f), r * 0.6f, r * 0.72f, iris);
        p.Ellipse(c + new Vector2(0, r * 0.2f), r * 0.36f, r * 0.44f, Palette.Ink);
        p.Circle(c + new Vector2(-r * 0.22f, -r * 0.1f), r * 0.22f, Color.White);
    }

    public static void Blush(this IPainter p, Vector2 c, float r) =>
        p.Ellipse(c, r, r * 0.62f, Palette.Blush.WithAlpha(0.55f));

    /// <summary>A smile as an arc (angles clockwise from the right, so 20..160 is the lower half).</summary>
    public static void Smile(this IPainter p, Vector2 c, float r, float thickness, float from = 25, float to = 155) =>
        p.Ring(c, r - thickness, r, from, to, Palette.Ink);

    // ---- nature ---------------------------------------------------------------------------------

    /// <summary>A pointed leaf along an angle.</summary>
    public static void Leaf(this IPainter p, Vector2 b, float length, float width, float angleDeg, Color fill, float ow)
    {
        float a = angleDeg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // b is the stalk end, so the oval's centre lies half a length along the angle; at -90 the
        // leaf grows straight up.
        var c = b + d * (length / 2);
        p.OvalRot(c, length / 2, width / 2, angleDeg, fill, ow);
        // The vein stops short of both ends and never gets thinner than 0.6, which keeps it
        // visible on small leaves.
        p.Line(b + d * length * 0.12f, b + d * length * 0.8f, MathF.Max(0.6f, width * 0.08f), Shadowed(fill));
    }

    /// <summary>A tuft of three blades of grass standing on <paramref name="b"/>.</summary>
    public static void GrassTuft(this IPainter p, Vector2 b, float h, Color color)
    {
        float w = h * 0.28f;
        var dark = Shadowed(color);
        // The two dark side blades come first so the taller middle blade stands in front. Tips use
        // negative y because up is towards smaller values.
        p.Triangle(b + new Vector2(-w * 1.6f, 0), b + new Vector2(-w * 0.4f, 0), b + new Vector2(-w * 1.9f, -h * 0.75f), dark);
        p.Triangle(b + new Vector2(w * 0.4f, 0), b + new Vector2(w * 1.6f, 0), b + new Vector2(w * 2.0f, -h * 0.7f), dark);
        p.Triangle(b + new Vector2(-w * 0.8f, 0), b + new Vector2(w * 0.8f, 0), b + new Vector2(w * 0.1f, -h), color);
    }

    public static void Cloud(this IPainter p, Vector2 c, float w, Color color, float ow = 0)
    {
        // All puffs scale from a fifth of the width: w = 100 gives r = 20 and puff radii of 19,
        // 26, 21 and 18.
        float r = w * 0.2f;
        ReadOnlySpan<Vector3> parts =
        [
            new(c.X - w * 0.28f, c.Y + r * 0.25f, r * 0.95f),
            new(c.X - w * 0.05f, c.Y - r * 0.35f, r * 1.3f),
            new(c.X + w * 0.24f, c.Y - r * 0.05f, r * 1.05f),
            new(c.X + w * 0.05f, c.Y + r * 0.4f, r * 0.9f),
        ];
        if (ow > 0)
        {
            // The outlined cloud uses Blob's flat mode and gets one soft, darker ellipse as its
            // underside instead of shading on each puff.
            p.Blob(color, ow, parts, shade: false);
            p.Ellipse(new Vector2(c.X, c.Y + r * 0.7f), w * 0.3f, r * 0.35f, color.Shade(-0.08f));
        }
        else
        {
            foreach (var q in parts) p.Circle(new Vector2(q.X, q.Y), q.Z, color);
        }
    }

    /// <summary>A flower head of round petals around a centre.</summary>
    public static void Flower(this IPainter p, Vector2 c, float r, Color petal, Color centre, float ow, int petals = 5)
    {
        // Outlines for all petals are drawn before any petal fill, so no ink crosses a
        // neighbouring petal.
        for (int i = 0; i < petals; i++)
        {
            float a = i * MathF.Tau / petals - MathF.PI / 2;
            p.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.62f, r * 0.48f + ow, InkOf(petal));
        }

        for (int i = 0; i < petals; i++)
        {
            // Subtracting a quarter turn puts the first petal straight up; the angles must match
            // those of the outline loop.
            float a = i * MathF.Tau / petals - MathF.PI / 2;
            p.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.62f, r * 0.48f, petal);
        }

        p.Circle(c, r * 0.36f, centre);
        p.Circle(c + new Vector2(-r * 0.1f, -r * 0.1f), r * 0.14f, Color.White.WithAlpha(0.5f));
    }

    // ---- text -------------------------------------------------------------------------------------

    public static Vector2 MeasureText(string text, float size) => TextMeasure.Of(text, size);

    /// <summary>Text with a thick soft outline, centred on <paramref name="c"/>.</summary>
    public static void OutlinedText(this IPainter p, string text, Vector2 c, float size, Color fill, Color outline, float ow)
    {
        var m = MeasureText(text, size);
        // Text is placed by its top-left corner, so half the measured size is taken off to centre
        // it.
        var pos = c - m / 2;
        const int dirs = 8;
        for (int i = 0; i < dirs; i++)
        {
            float a = i * MathF.Tau / dirs;
            // The outline is the same text stamped in eight directions at distance ow. The fill
            // has to come last to cover the middle of these copies.
            p.Text(text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, outline);
        }

        p.Text(text, pos + new Vector2(0, ow * 0.9f), size, outline);
        p.Text(text, pos, size, fill);
    }
}
