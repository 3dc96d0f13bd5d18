/*
 * Draws shapes and text on the CPU straight into the caller's premultiplied RGBA bytes. Public
 * methods convert to pixels with S or P and then take one of three routes: rectangles and
 * gradients work out area coverage themselves, convex shapes go through FillConvex, and outlines,
 * rings and concave polygons are tested pixel by pixel. All routes end in Blend for partly covered
 * pixels or Run for solid stretches. Rows are limited to the canvas's band, so canvases with
 * separate bands can work on one buffer without a lock. SoftGlyphs supplies text by calling back
 * with the coverage of each pixel.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// A CPU rasteriser for <see cref="IPainter"/> into a premultiplied RGBA float buffer, with
/// anti-aliased edges from signed distances. Sprites bake through it in parallel: on a software
/// OpenGL driver this is many times faster than drawing their triangles, and edges come out smooth.
/// Convex shapes fill whole interior runs of a row without per-pixel distance work.
/// </summary>
public sealed unsafe class SoftCanvas : IPainter
{
    /// <summary>
    /// Borrowed memory: the canvas neither frees it nor checks its length, so stride and height
    /// must describe a buffer that is really that large.
    /// </summary>
    private readonly unsafe byte* _px;
    private readonly int _stride;
    private readonly int _bandTop, _bandBottom;
    private readonly Vector2 _origin;
    private readonly SoftGlyphs? _glyphs;

    /// <summary>
    /// A canvas over <paramref name="width"/>×<paramref name="height"/> pixels of an RGBA8 buffer
    /// (premultiplied) whose rows are <paramref name="stride"/> bytes apart. The caller keeps the memory alive.
    /// </summary>
    public unsafe SoftCanvas(byte* pixels, int stride, int width, int height, float scale, SoftGlyphs? glyphs)
        : this(pixels, stride, width, height, scale, glyphs, 0, height)
    {
    }

    /// <summary>
    /// As above, drawing only rows <paramref name="bandTop"/> to <paramref name="bandBottom"/> (exclusive),
    /// so several threads can share one large sprite, each running the whole drawing for its own band.
    /// </summary>
    public unsafe SoftCanvas(byte* pixels, int stride, int width, int height, float scale, SoftGlyphs? glyphs, int bandTop, int bandBottom)
        : this(pixels, stride, width, height, scale, glyphs, bandTop, bandBottom, Vector2.Zero)
    {
    }

    /// <summary>As above, with <paramref name="origin"/> (in drawing units) at the canvas's top-left corner.</summary>
    public unsafe SoftCanvas(byte* pixels, int stride, int width, int height, float scale, SoftGlyphs? glyphs, int bandTop, int bandBottom, Vector2 origin)
    {
        _origin = origin;
        // Clamping gives 0 <= top <= bottom <= height, so a bottom of int.MaxValue means the last
        // row, and a reversed band becomes empty and draws nothing.
        _bandTop = Math.Clamp(bandTop, 0, height);
        _bandBottom = Math.Clamp(bandBottom, _bandTop, height);
        _px = pixels;
        _stride = stride;
        Width = width;
        Height = height;
        Scale = scale;
        _glyphs = glyphs;
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }

    /// <summary>Clears the canvas to transparent.</summary>
    public unsafe void Clear()
    {
        // Only this canvas's band is cleared, and only Width pixels of each row, so other bands
        // and whatever lies between the row's end and the stride stay untouched.
        for (int y = _bandTop; y < _bandBottom; y++) new Span<byte>(_px + (long)y * _stride, Width * 4).Clear();
    }

    /// <summary>
    /// A premultiplied colour in mixed units: R, G and B run from 0 to A × 255, while A itself runs
    /// from 0 to 1. Blend and Run both count on this.
    /// </summary>
    private readonly record struct Src(float R, float G, float B, float A);

    private static Src Pre(Color c)
    {
        // Each channel is clamped before multiplying, so no channel can exceed its alpha. (1, 0.5,
        // 0) at alpha 0.5 becomes 127.5, 63.75, 0 with A = 0.5.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Src(Math.Clamp(c.R, 0f, 1f) * a * 255f, Math.Clamp(c.G, 0f, 1f) * a * 255f, Math.Clamp(c.B, 0f, 1f) * a * 255f, a);
    }

    private unsafe int RowOffset(int y) => y * _stride;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private unsafe void Blend(int i, float cov, in Src s)
    {
        // Source-over for premultiplied colour: the new value is source × coverage plus old × (1 −
        // A × coverage). Nothing is clamped, so the coverage must be within 0..1 and the source
        // must come from Pre, or a byte could overflow. The index counts bytes, not pixels. White
        // at alpha 0.5 over opaque black gives 127.5 + 0, rounded to 128.
        byte* p = _px + i;
        float k = 1f - s.A * cov;
        // At this weight the old pixel could add no more than about 0.13 of a level, so it is not
        // read at all.
        if (k <= 0.0005f)
        {
            p[0] = (byte)(s.R + 0.5f);
            p[1] = (byte)(s.G + 0.5f);
            p[2] = (byte)(s.B + 0.5f);
            p[3] = 255;
            return;
        }

        p[0] = (byte)(s.R * cov + p[0] * k + 0.5f);
        p[1] = (byte)(s.G * cov + p[1] * k + 0.5f);
        p[2] = (byte)(s.B * cov + p[2] * k + 0.5f);
        p[3] = (byte)(s.A * cov * 255f + p[3] * k + 0.5f);
    }

    /// <summary>
    /// Full-coverage pixels x0..x1 of a row: opaque colour is stored outright, translucent colour is
    /// blended two channels at a time in integers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Run(int rowOffset, int x0, int x1, in Src s)
    {
        // Both ends are included and x1 must not be below x0, as a negative length would throw;
        // callers test for an empty run first. The packed value has red in its lowest byte,
        // matching the RGBA byte order in little-endian memory.
        uint* p = (uint*)(_px + rowOffset) + x0;
        int n = x1 - x0 + 1;
        // Truncated channels keep every sum within a byte.
        uint packed = (uint)s.R | ((uint)s.G << 8) | ((uint)s.B << 16) | ((uint)(s.A * 255f) << 24);
        // The alpha byte is forced to 255 here, because truncating 0.999 × 255 would store 254 and
        // leave an opaque fill slightly clear.
        if (s.A >= 0.999f)
        {
            new Span<uint>(p, n).Fill(packed | 0xFF000000u);
            return;
        }

        // The share of the old pixel that stays, in 256ths. The scale is 256 rather than 255 so
        // that alpha 0 gives 256 and leaves the pixel exactly as it was.
        uint ia = (uint)((1f - s.A) * 256f);
        for (int i = 0; i < n; i++)
        {
            uint d = p[i];
            // Red and blue sit 16 bits apart, so one multiplication serves both: the largest
            // product, 255 × 256, still fits its 16 bits and cannot spill into the neighbour.
            // Green and alpha are moved down first, and their products are already in the right
            // bytes. With alpha 0.5, an old 200 becomes 200 × 128 / 256 = 100, and white adds 127
            // for 227.
            uint rb = (((d & 0x00FF00FFu) * ia) >> 8) & 0x00FF00FFu;
            uint ag = (((d >> 8) & 0x00FF00FFu) * ia) & 0xFF00FF00u;
            p[i] = (rb | ag) + packed;
        }
    }

    /// <summary>
    /// Turns a signed distance in pixels into coverage over a ramp one pixel wide, centred on the
    /// edge: 0.5 on the edge itself, 0.3 at 0.2 pixels outside, full from half a pixel inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cov(float d) => d <= -0.5f ? 1f : d >= 0.5f ? 0f : 0.5f - d;

    // ---- shapes as rows ---------------------------------------------------------------------------

    private interface IDistance
    {
        /// <summary>Signed distance, negative inside.</summary>
        float Dist(float x, float y);
    }

    /// <summary>
    /// What FillConvex needs beyond a distance to skip work along a row. A false result means the
    /// line or strip misses the shape, and the two outputs must then be ignored.
    /// </summary>
    private interface IShape : IDistance
    {
        /// <summary>Where the horizontal line at <paramref name="y"/> crosses the shape.</summary>
        bool Span(float y, out float l, out float r);

        /// <summary>The shape's extent in x between two heights.</summary>
        bool Extent(float y0, float y1, out float l, out float r);
    }

    /// <summary>
    /// For each row, Extent limits the pixels to visit, Span finds the stretch that is surely
    /// covered, and only the pixels on either side of it pay for Dist. This holds for convex shapes
    /// alone: a hole or notch between the two crossings would be filled in. The struct constraint
    /// lets the runtime compile a version per shape, without boxing or interface calls.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillConvex<T>(in T shape, float minY, float maxY, Src s) where T : struct, IShape
    {
        if (s.A <= 0) return;
        // One extra pixel above and below leaves room for the soft edge, which reaches half a
        // pixel outside the shape.
        int y0 = Math.Max(_bandTop, (int)MathF.Floor(minY - 1)), y1 = Math.Min(_bandBottom - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
        {
            float yc = y + 0.5f;
            // The strip goes half a pixel beyond the row on both sides, so a row that the shape
            // only nearly touches still gets its faint edge pixels.
            if (!shape.Extent(y - 0.5f, y + 1.5f, out var el, out var er)) continue;
            int xa = Math.Max(0, (int)MathF.Floor(el - 1)), xb = Math.Min(Width - 1, (int)MathF.Ceiling(er + 1));
            if (xa > xb) continue;
            float il = float.MaxValue, ir = float.MinValue;
            // The run must also be inside on the lines one pixel above and below, and is then
            // pulled in by a pixel at each end, so flat tops and shallow slopes do not count as
            // solid. If one of the three lines misses, the limits stay reversed and the row has no
            // run.
            if (shape.Span(yc, out var lm, out var rm) && shape.Span(yc - 1, out var lu, out var ru) && shape.Span(yc + 1, out var ld, out var rd))
            {
                il = MathF.Max(lm, MathF.Max(lu, ld)) + 1;
                ir = MathF.Min(rm, MathF.Min(ru, rd)) - 1;
            }

            int row = RowOffset(y);
            // Pixels whose centres lie in [il, ir] are fully covered: one run, no distances.
            int ra = Math.Max(xa, (int)MathF.Ceiling(il - 0.5f)), rb = Math.Min(xb, (int)MathF.Floor(ir - 0.5f));
            // With no solid run, these values make the first loop cover the whole row and leave
            // the second nothing, so each pixel is blended once.
            if (ra > rb)
            {
                ra = xb + 1;
                rb = xb;
            }

            for (int x = xa; x < ra; x++)
            {
                float c = Cov(shape.Dist(x + 0.5f, yc));
                if (c > 0) Blend(row + x * 4, c, s);
            }

            if (rb >= ra) Run(row, ra, rb, s);
            for (int x = Math.Max(rb + 1, xa); x <= xb; x++)
            {
                float c = Cov(shape.Dist(x + 0.5f, yc));
                if (c > 0) Blend(row + x * 4, c, s);
            }
        }
    }

    private readonly struct EllipseShape(float cx, float cy, float rx, float ry) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Span(float y, out float l, out float r)
        {
            float t = (y - cy) / ry;
            float q = 1 - t * t;
            if (q < 0)
            {
                l = r = 0;
                return false;
            }

            float hw = rx * MathF.Sqrt(q);
            l = cx - hw;
            r = cx + hw;
            return true;
        }

        /// <summary>
        /// An ellipse is widest at its centre, so the height in the strip nearest to the centre
        /// gives the widest crossing of the whole strip.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Extent(float y0, float y1, out float l, out float r) => Span(Math.Clamp(cy, y0, y1), out l, out r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Dist(float x, float y)
        {
            float px = x - cx, py = y - cy;
            // For a circle the distance is exact and cheap, so nearly equal radii take this way
            // out.
            if (MathF.Abs(rx - ry) < 1e-3f) return MathF.Sqrt(px * px + py * py) - rx;
            // An estimate that is good near the edge, where coverage needs it: k0 is 1 on the
            // outline, and dividing by k1 turns the excess into pixels. With radii 10 and 5, the
            // point 12 to the right has k0 = 1.2 and k1 = 0.12, giving 1.2 × 0.2 / 0.12 = 2.
            float k0x = px / rx, k0y = py / ry;
            float k0 = MathF.Sqrt(k0x * k0x + k0y * k0y);
            float k1x = px / (rx * rx), k1y = py / (ry * ry);
            float k1 = MathF.Sqrt(k1x * k1x + k1y * k1y);
            // At the centre k1 falls to zero and the division would fail; the nearest edge is the
            // smaller radius away.
            if (k1 < 1e-6f) return -MathF.Min(rx, ry);
            return k0 * (k0 - 1) / k1;
        }
    }

    /// <summary>
    /// Kept as a centre and half sizes so that symmetry reduces every test to one quadrant. The
    /// radius is clamped to half the shorter side, which turns an oversized one into round ends.
    /// Width and height must not be negative, or the clamp throws.
    /// </summary>
    private readonly struct RoundBoxShape(float x, float y, float w, float h, float rad) : IShape
    {
        private readonly float _cx = x + w / 2, _cy = y + h / 2, _hw = w / 2, _hh = h / 2, _r = Math.Clamp(rad, 0, MathF.Min(w, h) / 2);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Span(float yy, out float l, out float r)
        {
            float dy = MathF.Abs(yy - _cy);
            if (dy > _hh)
            {
                l = r = 0;
                return false;
            }

            float inner = _hh - _r;
            float hw = _hw;
            if (dy > inner)
            {
                float t = dy - inner;
                hw = _hw - _r + MathF.Sqrt(MathF.Max(0, _r * _r - t * t));
            }

            l = _cx - hw;
            r = _cx + hw;
            return true;
        }

        /// <summary>
        /// The box too is widest at its middle, so the height nearest to the centre stands for the
        /// whole strip.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Extent(float y0, float y1, out float l, out float r) => Span(Math.Clamp(_cy, y0, y1), out l, out r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Dist(float px, float py)
        {
            // The point is folded into one quadrant and measured from the centre of the corner
            // arc. Outside, the positive parts form a straight-line distance; inside, the larger
            // negative part counts. With half sizes of 10 and radius 5, a point (9, 9) from the
            // centre gives √32 − 5, about 0.66 outside.
            float qx = MathF.Abs(px - _cx) - (_hw - _r), qy = MathF.Abs(py - _cy) - (_hh - _r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }
    }

    /// <summary>
    /// A convex polygon as a set of half-planes, accepted in either winding. It keeps the array it
    /// is given, so the caller must not change the points afterwards.
    /// </summary>
    private readonly struct ConvexShape : IShape
    {
        private readonly Vector2[] _p;
        private readonly Vector3[] _edges; // normalised outward normal (x, y) and offset z: distance = n·p - z

        public ConvexShape(Vector2[] pts)
        {
            _p = pts;
            _edges = new Vector3[pts.Length];
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                area += a.X * b.Y - b.X * a.Y;
            }

            // The summed cross products are twice the signed area. Its sign tells the winding and
            // flips the normals where needed, so they point outwards for both orders.
            float sign = area >= 0 ? 1 : -1;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-6f)
                {
                    _edges[i] = new Vector3(0, 0, -1e9f);
                    continue;
                }

                // With clockwise-on-screen order (positive area) the outward normal is (dy, -dx).
                var n = new Vector2(d.Y, -d.X) * (sign / len);
                // For the clockwise edge (0,0) to (10,0) the normal is (0, −1) with offset 0, so
                // the point (5, 3) below it gets −3: three pixels inside.
                _edges[i] = new Vector3(n.X, n.Y, Vector2.Dot(n, a));
            }
        }

        /// <summary>
        /// Intersects the line with each edge and keeps the outermost crossings. The limits start
        /// reversed, so a line that meets no edge returns false.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Span(float y, out float l, out float r)
        {
            l = float.MaxValue;
            r = float.MinValue;
            var p = _p;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                // Both ends count, so a line through a corner meets two edges there; taking
                // minimum and maximum makes the repeat harmless.
                if ((a.Y <= y && b.Y >= y) || (b.Y <= y && a.Y >= y))
                {
                    float x;
                    // A level edge lying on the line contributes both its ends, and this also
                    // avoids dividing by a height of almost zero.
                    if (MathF.Abs(b.Y - a.Y) < 1e-6f)
                    {
                        l = MathF.Min(l, MathF.Min(a.X, b.X));
                        r = MathF.Max(r, MathF.Max(a.X, b.X));
                        continue;
                    }

                    x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
                    l = MathF.Min(l, x);
                    r = MathF.Max(r, x);
                }
            }

            return l <= r;
        }

        /// <summary>
        /// Between two heights, a polygon's outermost points lie on one of the two bounding lines
        /// or at a corner between them, so checking those three sources is enough.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Extent(float y0, float y1, out float l, out float r)
        {
            bool any = false;
            l = float.MaxValue;
            r = float.MinValue;
            if (Span(y0, out var a, out var b)) { l = a; r = b; any = true; }
            if (Span(y1, out a, out b)) { l = MathF.Min(l, a); r = MathF.Max(r, b); any = true; }
            foreach (var v in _p)
            {
                if (v.Y < y0 || v.Y > y1) continue;
                l = MathF.Min(l, v.X);
                r = MathF.Max(r, v.X);
                any = true;
            }

            return any;
        }

        /// <summary>
        /// The largest of the edge distances. It is exact inside the polygon; beyond a corner it is
        /// smaller than the true distance, which keeps corners pointed instead of rounding them.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Dist(float x, float y)
        {
            float d = float.MinValue;
            foreach (var e in _edges)
            {
                float v = e.X * x + e.Y * y - e.Z;
                if (v > d) d = v;
            }

            return d;
        }
    }

    /// <summary>
    /// The outer box with the inner one cut out: negating the inner distance makes its inside count
    /// as outside, and the maximum keeps only what satisfies both.
    /// </summary>
    private readonly struct OutlineShape(RoundBoxShape outer, RoundBoxShape inner) : IDistance
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Dist(float x, float y) => MathF.Max(outer.Dist(x, y), -inner.Dist(x, y));
    }

    /// <summary>
    /// A ring or a sector of one, with its start and sweep in radians. The radial part is negative
    /// between the two radii; a full ring stops there, since it has no end rays.
    /// </summary>
    private readonly struct RingShape(float cx, float cy, float ri, float ro, bool full, float a0, float span) : IDistance
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Dist(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            float d = MathF.Max(len - ro, ri - len);
            if (full) return d;
            float a = MathF.Atan2(dy, dx) - a0;
            // The remainder keeps the sign of its input, so a negative angle needs one more turn
            // to land in 0 to 2π, measured from the start ray.
            a %= MathF.Tau;
            if (a < 0) a += MathF.Tau;
            // Negative within the sweep, by the angle to the nearer end ray; positive outside it,
            // by the shorter way back. In a sweep of 1.57, an angle of 0.5 gives −0.5, which at
            // radius 20 is about 10 pixels inside.
            float da = a <= span ? -MathF.Min(a, span - a) : MathF.Min(a - span, MathF.Tau - a);
            // Near the end rays the angular gap times the radius approximates the distance.
            return MathF.Max(d, da * MathF.Max(len, 0.5f));
        }
    }

    /// <summary>
    /// Adds up the coverage of a polygon's triangles. On an edge shared by two of them each gives
    /// 0.5, so the sum is 1 and no seam shows; the cap at 1 handles overlaps.
    /// </summary>
    private readonly struct FanShape(ConvexShape[] tris)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Coverage(float x, float y)
        {
            float sum = 0;
            foreach (var t in tris)
            {
                sum += Cov(t.Dist(x, y));
                if (sum >= 1) return 1;
            }

            return sum;
        }
    }

    // ---- IPainter ---------------------------------------------------------------------------------

    private PixelRect S(PixelRect r) => new((r.X - _origin.X) * Scale, (r.Y - _origin.Y) * Scale, r.W * Scale, r.H * Scale);

    /// <summary>
    /// The origin is in drawing units and comes off before scaling: with origin (10, 0) and scale
    /// 2, x = 12 lands on pixel 4.
    /// </summary>
    private Vector2 P(Vector2 v) => (v - _origin) * Scale;

    public void Rect(PixelRect r, Color c) => Gradient(r, c, c, c, c);

    public void GradientV(PixelRect r, Color top, Color bottom) => Gradient(r, top, top, bottom, bottom);

    public void GradientH(PixelRect r, Color left, Color right) => Gradient(r, left, right, left, right);

    /// <summary>
    /// Coverage here is the exact overlap of the pixel with the rectangle, width times height, so
    /// no distances are needed. Colours are mixed first and premultiplied afterwards, pixel by
    /// pixel where a row is not uniform.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gradient(PixelRect rr, Color tl, Color tr, Color bl, Color br)
    {
        if (rr.W <= 0 || rr.H <= 0) return;
        var r = S(rr);
        // The last pixel touched is the ceiling of the right edge less one: a rectangle from 1.5
        // to 21.5 touches pixels 1 to 21.
        int x0 = Math.Max(0, (int)MathF.Floor(r.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(r.Right) - 1);
        int y0 = Math.Max(_bandTop, (int)MathF.Floor(r.Y)), y1 = Math.Min(_bandBottom - 1, (int)MathF.Ceiling(r.Bottom) - 1);
        bool flat = tl == tr && tl == bl && tl == br;
        var flatSrc = Pre(tl);
        for (int y = y0; y <= y1; y++)
        {
            // How much of this pixel row the rectangle covers: a top edge at 1.5 leaves row 1 with
            // 0.5.
            float cy = MathF.Min(y + 1, r.Bottom) - MathF.Max(y, r.Y);
            if (cy <= 0) continue;
            // The colour is taken at the row's centre, which on a partly covered first or last row
            // can lie outside the rectangle, hence the clamp.
            float ty = Math.Clamp((y + 0.5f - r.Y) / r.H, 0, 1);
            Color left = flat ? tl : Color.LerpUnclamped(tl, bl, ty), right = flat ? tl : Color.LerpUnclamped(tr, br, ty);
            bool rowFlat = left == right;
            var rowSrc = flat ? flatSrc : Pre(left);
            float fy = MathF.Min(1, cy);
            int row = RowOffset(y);
            // Run knows no partial coverage, so only rows covered over their full height and
            // holding a single colour may use it. A vertical gradient qualifies too, as each of
            // its rows is uniform.
            if (rowFlat && fy >= 1)
            {
                // Whole pixels inside the rectangle take one run; the two edge pixels blend by coverage.
                int ia = Math.Max(x0, (int)MathF.Ceiling(r.X)), ib = Math.Min(x1, (int)MathF.Floor(r.Right) - 1);
                for (int x = x0; x < ia; x++) Blend(row + x * 4, MathF.Min(1, MathF.Min(x + 1, r.Right) - MathF.Max(x, r.X)), rowSrc);
                if (ib >= ia) Run(row, ia, ib, rowSrc);
                // Starting no earlier than ia stops a rectangle within one pixel from being
                // blended twice: from 1.2 to 1.8, ia is 2 and ib is 0, and pixel 1 was already
                // drawn by the first loop.
                for (int x = Math.Max(ib + 1, ia); x <= x1; x++) Blend(row + x * 4, MathF.Min(1, MathF.Min(x + 1, r.Right) - MathF.Max(x, r.X)), rowSrc);
                continue;
            }

            for (int x = x0; x <= x1; x++)
            {
                float cx = MathF.Min(x + 1, r.Right) - MathF.Max(x, r.X);
                if (cx <= 0) continue;
                var s = rowFlat ? rowSrc : Pre(Color.LerpUnclamped(left, right, Math.Clamp((x + 0.5f - r.X) / r.W, 0, 1)));
                Blend(row + x * 4, MathF.Min(1, cx) * fy, s);
            }
        }
    }

    public void RoundedRect(PixelRect rr, float radius, Color c)
    {
        if (rr.W <= 0 || rr.H <= 0) return;
        var r = S(rr);
        var shape = new RoundBoxShape(r.X, r.Y, r.W, r.H, MathF.Max(0, radius * Scale));
        FillConvex(shape, r.Y, r.Bottom, Pre(c));
    }

    /// <summary>The outline lies inside the rectangle, as on screen.</summary>
    public void RoundedRectOutline(PixelRect rr, float radius, float thickness, Color c)
    {
        if (rr.W <= 0 || rr.H <= 0 || thickness <= 0) return;
        var r = S(rr);
        // The cap at half the shorter side keeps the inner box from getting a negative size, which
        // RoundBoxShape cannot take.
        float t = MathF.Min(thickness * Scale, MathF.Min(r.W, r.H) / 2);
        float rad = MathF.Max(0, radius * Scale);
        var outer = new RoundBoxShape(r.X, r.Y, r.W, r.H, rad);
        // Taking the thickness off the radius as well keeps the band equally wide around the
        // corners: radius 5 and thickness 2 leave an inner radius of 3.
        var inner = new RoundBoxShape(r.X + t, r.Y + t, r.W - 2 * t, r.H - 2 * t, MathF.Max(0, rad - t));
        // FillConvex would fill the hole, so this shape is tested pixel by pixel.
        PerPixel(r.X, r.Y, r.Right, r.Bottom, Pre(c), new OutlineShape(outer, inner));
    }

    public void Circle(Vector2 center, float radius, Color c) => Ellipse(center, radius, radius, c);

    public void Ellipse(Vector2 center, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        var p = P(center);
        var shape = new EllipseShape(p.X, p.Y, rx * Scale, ry * Scale);
        FillConvex(shape, p.Y - ry * Scale, p.Y + ry * Scale, Pre(c));
    }

    /// <summary>The outline lies inside the circle, as on screen.</summary>
    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) =>
        Ring(center, MathF.Max(0, radius - thickness), radius, 0, 360, c);

    /// <summary>
    /// Angles are in degrees and grow clockwise on screen, since y points down. Reversed ends are
    /// swapped, equal ends draw nothing, and a sweep of 360 or more becomes a full ring without end
    /// rays.
    /// </summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c)
    {
        if (outerRadius <= 0 || startDeg == endDeg) return;
        if (startDeg > endDeg) (startDeg, endDeg) = (endDeg, startDeg);
        var p = P(center);
        float ro = outerRadius * Scale, ri = MathF.Max(0, innerRadius * Scale);
        bool full = endDeg - startDeg >= 360;
        float a0 = startDeg * MathF.PI / 180f, span = MathF.Min(endDeg - startDeg, 360) * MathF.PI / 180f;
        float bx0 = p.X - ro, by0 = p.Y - ro, bx1 = p.X + ro, by1 = p.Y + ro;
        if (!full)
        {
            // The sector's box: its end points on both radii and the axis points it sweeps over.
            bx0 = by0 = float.MaxValue;
            bx1 = by1 = float.MinValue;
            void Add(float deg, float rad)
            {
                float a = deg * MathF.PI / 180f;
                float x = p.X + MathF.Cos(a) * rad, y = p.Y + MathF.Sin(a) * rad;
                bx0 = MathF.Min(bx0, x);
                by0 = MathF.Min(by0, y);
                bx1 = MathF.Max(bx1, x);
                by1 = MathF.Max(by1, y);
            }

            Add(startDeg, ro);
            Add(endDeg, ro);
            Add(startDeg, ri);
            Add(endDeg, ri);
            // An arc can bulge past its end points only where it crosses an axis direction. From
            // 10 to 200 degrees this adds 90 and 180. The outer radius is enough, as it reaches
            // further that way than the inner one.
            for (float q = MathF.Ceiling(startDeg / 90) * 90; q <= endDeg; q += 90) Add(q, ro);
        }

        PerPixel(bx0, by0, bx1, by1, Pre(c), new RingShape(p.X, p.Y, ri, ro, full, a0, span));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon([a, b, c], color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3 || c.A <= 0) return;
        // Points are copied because they need converting to pixels and because ConvexShape holds
        // on to its array, which a span does not allow.
        var pts = new Vector2[points.Length];
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = P(points[i]);
            minY = MathF.Min(minY, pts[i].Y);
            maxY = MathF.Max(maxY, pts[i].Y);
            minX = MathF.Min(minX, pts[i].X);
            maxX = MathF.Max(maxX, pts[i].X);
        }

        if (maxX - minX < 1e-4f || maxY - minY < 1e-4f) return;
        // Leaves before any shape is built when nothing can reach this band, which matters when
        // several bands each run the whole drawing. The margin of one pixel allows for soft edges.
        if (maxY < _bandTop - 1 || minY > _bandBottom + 1 || maxX < -1 || minX > Width + 1) return;
        if (IsConvex(pts))
        {
            FillConvex(new ConvexShape(pts), minY, maxY, Pre(c));
            return;
        }

        // A fan from the first point, as the screen painter draws it; coverage of the fan's
        // triangles adds up so shared edges leave no seams.
        var tris = new ConvexShape[pts.Length - 2];
        // A fan of n points has n − 2 triangles: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (int i = 0; i < tris.Length; i++) tris[i] = new ConvexShape([pts[0], pts[i + 1], pts[i + 2]]);
        PerPixelCoverage(minX, minY, maxX, maxY, Pre(c), new FanShape(tris));
    }

    /// <summary>
    /// Walks round the outline and requires each corner to turn the same way; almost straight
    /// corners are ignored, so extra points along a side do no harm. It looks at turns alone and
    /// relies on the outline not crossing itself.
    /// </summary>
    private static bool IsConvex(Vector2[] pts)
    {
        int sign = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var c = pts[(i + 2) % pts.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-5f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }

        return true;
    }

    /// <summary>A thick segment with flat ends, like the screen painter's line.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (thickness <= 0) return;
        var d = b - a;
        // A segment without length has no direction, and normalising it would give NaN corners.
        if (d.LengthSquared() < 1e-8f) return;
        // Half the thickness, at right angles to the segment. From (0,0) to (10,0) with thickness
        // 2 this is (0, 1), and the corners are (0,1), (10,1), (10,−1), (0,−1). Scaling is left to
        // Polygon.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Polygon([a + n, b + n, b - n, a - n], c);
    }

    public void Text(string text, Vector2 pos, float size, Color c)
    {
        if (_glyphs is null || string.IsNullOrEmpty(text) || size <= 0 || c.A <= 0) return;
        var s = Pre(c);
        _glyphs.Draw(text, P(pos), size * Scale, _bandTop, _bandBottom, (x, y, cov) =>
        {
            // The unsigned comparison rejects negative x as well as x past the width. It is needed
            // because the glyph code limits rows but not columns.
            if ((uint)x < (uint)Width && y >= _bandTop && y < _bandBottom && cov > 0) Blend(RowOffset(y) + x * 4, cov, s);
        });
    }

    /// <summary>
    /// Draws into a new <paramref name="width"/>×<paramref name="height"/> premultiplied RGBA8 image
    /// (rows top to bottom) and returns its bytes: for tools and tests.
    /// </summary>
    public static byte[] RenderToArray(int width, int height, float scale, Action<IPainter> draw, SoftGlyphs? glyphs = null,
        int bandTop = 0, int bandBottom = int.MaxValue, Vector2 origin = default)
    {
        // A new array is all zeros, which is already transparent, so no Clear is needed.
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels)
        {
            // The pointer is valid only while the array is pinned, so the callback must not keep
            // the painter for later use.
            draw(new SoftCanvas(p, width * 4, width, height, scale, glyphs, bandTop, bandBottom, origin));
        }

        return pixels;
    }

    /// <summary>Runs every drawing path once on a scratch canvas, so their code is compiled before the real bake.</summary>
    public static void WarmUp()
    {
        const int n = 24;
        var mem = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(n * n * 4);
        try
        {
            var c = new SoftCanvas(mem, n * 4, n, n, 1f, null);
            var col = new Color(0.5f, 0.6f, 0.7f, 0.8f);
            c.Rect(new PixelRect(1.5f, 1.5f, 20, 20), col);
            c.Rect(new PixelRect(1.5f, 1.5f, 20, 20), Color.White);
            c.GradientV(new PixelRect(0, 0, n, n), col, Color.White);
            c.GradientH(new PixelRect(0, 0, n, n), col, Color.White);
            c.RoundedRect(new PixelRect(2, 2, 20, 20), 5, col);
            c.RoundedRectOutline(new PixelRect(2, 2, 20, 20), 5, 2, col);
            c.Circle(new Vector2(12, 12), 9, col);
            c.Ellipse(new Vector2(12, 12), 10, 6, col);
            c.Ring(new Vector2(12, 12), 4, 9, 10, 200, col);
            c.CircleOutline(new Vector2(12, 12), 9, 2, col);
            c.Triangle(new Vector2(1, 1), new Vector2(20, 4), new Vector2(8, 22), col);
            // The third point makes a notch, which sends this outline through the triangle fan
            // instead of the convex fill.
            c.Polygon([new(2, 2), new(20, 2), new(12, 8), new(20, 20), new(2, 20)], col);
            c.Line(new Vector2(2, 2), new Vector2(20, 18), 3, col);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(mem);
        }
    }

    // ---- per-pixel fallbacks ------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PerPixel<T>(float minX, float minY, float maxX, float maxY, Src s, in T shape) where T : struct, IDistance
    {
        // Measures the distance at every pixel centre in the box, so the cost grows with the box's
        // area; it serves shapes that are not convex. The bounds are in canvas pixels and widened
        // by one for the soft edge.
        if (s.A <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y0 = Math.Max(_bandTop, (int)MathF.Floor(minY - 1)), y1 = Math.Min(_bandBottom - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
        {
            int row = RowOffset(y);
            for (int x = x0; x <= x1; x++)
            {
                float cv = Cov(shape.Dist(x + 0.5f, y + 0.5f));
                if (cv > 0) Blend(row + x * 4, cv, s);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PerPixelCoverage(float minX, float minY, float maxX, float maxY, Src s, in FanShape fan)
    {
        // The same walk as PerPixel, but the fan returns coverage directly, because a sum over
        // triangles cannot be expressed as one distance.
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y0 = Math.Max(_bandTop, (int)MathF.Floor(minY - 1)), y1 = Math.Min(_bandBottom - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
        {
            int row = RowOffset(y);
            for (int x = x0; x <= x1; x++)
            {
                float cv = fan.Coverage(x + 0.5f, y + 0.5f);
                if (cv > 0) Blend(row + x * 4, cv, s);
            }
        }
    }
}

/// <summary>
/// Glyph images of the game font on the CPU, laid out the way raylib's DrawTextEx lays them out,
/// so text inside baked sprites matches text drawn on screen.
/// </summary>
public sealed class SoftGlyphs
{
    /// <summary>
    /// One rasterised size. Alpha holds a byte per atlas pixel, row by row; Index maps a codepoint
    /// to a position that is shared by Recs and Glyphs. Rectangles, offsets and advances are in
    /// pixels at BaseSize.
    /// </summary>
    public sealed record Face(int BaseSize, int Padding, int AtlasW, int AtlasH, byte[] Alpha,
        Dictionary<int, int> Index, (float X, float Y, float W, float H)[] Recs, (int OffX, int OffY, int Advance)[] Glyphs);

    private readonly List<Face> _faces;
    /// <summary>
    /// The gap between glyphs as a share of the text size: 0.1 puts 2 pixels between them at size
    /// 20.
    /// </summary>
    private readonly float _spacingPerSize;

    /// <summary>The faces, smallest first: what a cached atlas checks it was drawn with.</summary>
    public IReadOnlyList<Face> Faces => _faces;

    public float SpacingPerSize => _spacingPerSize;

    public SoftGlyphs(IEnumerable<Face> faces, float spacingPerSize = 0)
    {
        // Pick takes the first face that is large enough, so it depends on this order.
        _faces = faces.OrderBy(f => f.BaseSize).ToList();
        _spacingPerSize = spacingPerSize;
    }

    /// <summary>
    /// Follows the same rule as GameFont, so baked and on-screen text use the same face. With faces
    /// 20, 32, 48 and 72, size 22 needs 18.7 and gets 20, while size 24 needs 20.4 and gets 32.
    /// Beyond the largest, the last face is enlarged. The list must not be empty.
    /// </summary>
    private Face Pick(float size)
    {
        foreach (var f in _faces)
        {
            if (f.BaseSize >= size * 0.85f) return f;
        }

        return _faces[^1];
    }

    /// <summary>Calls <paramref name="plot"/> with every covered pixel of the text and its coverage.</summary>
    public void Draw(string text, Vector2 pos, float size, Action<int, int, float> plot) =>
        Draw(text, pos, size, int.MinValue, int.MaxValue, plot);

    /// <summary>As above, only for pixel rows <paramref name="rowTop"/> to <paramref name="rowBottom"/> (exclusive).</summary>
    public void Draw(string text, Vector2 pos, float size, int rowTop, int rowBottom, Action<int, int, float> plot)
    {
        if (_faces.Count == 0) return;
        var face = Pick(size);
        float k = size / face.BaseSize;
        float spacing = size * _spacingPerSize;
        float ox = 0, oy = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            // The pen goes back to the left edge and down by 1.15 times the size, which is 23
            // pixels at size 20.
            if (cp == '\n')
            {
                ox = 0;
                oy += size * GameFont.LineSpacing;
                continue;
            }

            // A character the face lacks is shown as a question mark, or as the first glyph if
            // that is missing too.
            if (!face.Index.TryGetValue(cp, out var gi) && !face.Index.TryGetValue('?', out gi)) gi = 0;
            var rec = face.Recs[gi];
            var g = face.Glyphs[gi];
            if (cp != ' ' && cp != '\t')
            {
                // The padding is included in both the source and the target box, so the soft rim
                // of the glyph is not cut off and its position does not shift.
                float pad = face.Padding;
                float dx = pos.X + ox + (g.OffX - pad) * k, dy = pos.Y + oy + (g.OffY - pad) * k;
                float dw = (rec.W + 2 * pad) * k, dh = (rec.H + 2 * pad) * k;
                float sx = rec.X - pad, sy = rec.Y - pad;
                Blit(face, sx, sy, rec.W + 2 * pad, rec.H + 2 * pad, dx, dy, dw, dh, rowTop, rowBottom, plot);
            }

            // An advance of zero means the face gives none, and the glyph's own width is used.
            // Spaces and tabs skip the drawing above but still move the pen here.
            ox += (g.Advance == 0 ? rec.W * k : g.Advance * k) + spacing;
        }
    }

    /// <summary>
    /// Walks the target pixels and looks each one up in the atlas, mixing the four nearest texels,
    /// so any scale works without gaps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blit(Face f, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, int rowTop, int rowBottom, Action<int, int, float> plot)
    {
        if (dw <= 0 || dh <= 0) return;
        int x0 = (int)MathF.Floor(dx), x1 = (int)MathF.Ceiling(dx + dw);
        int y0 = Math.Max(rowTop, (int)MathF.Floor(dy)), y1 = Math.Min(rowBottom, (int)MathF.Ceiling(dy + dh));
        float kx = sw / dw, ky = sh / dh;
        // Limits reading to the glyph's own padded box within the atlas, so a neighbouring glyph
        // cannot bleed in through the filter.
        int ax0 = Math.Max(0, (int)sx), ay0 = Math.Max(0, (int)sy);
        int ax1 = Math.Min(f.AtlasW - 1, (int)(sx + sw) - 1), ay1 = Math.Min(f.AtlasH - 1, (int)(sy + sh) - 1);
        var alpha = f.Alpha;
        int aw = f.AtlasW;
        for (int y = y0; y < y1; y++)
        {
            // Pixel and texel centres both lie at one half, hence the two corrections. With sy =
            // 10, dy = 0 and ky = 2, row 0 maps to 10.5: an equal mix of texel rows 10 and 11.
            float v = sy + (y + 0.5f - dy) * ky - 0.5f;
            int iv = (int)MathF.Floor(v);
            float fv = v - iv;
            for (int x = x0; x < x1; x++)
            {
                float u = sx + (x + 0.5f - dx) * kx - 0.5f;
                int iu = (int)MathF.Floor(u);
                float fu = u - iu;
                float a00 = At(alpha, aw, iu, iv, ax0, ay0, ax1, ay1), a10 = At(alpha, aw, iu + 1, iv, ax0, ay0, ax1, ay1);
                float a01 = At(alpha, aw, iu, iv + 1, ax0, ay0, ax1, ay1), a11 = At(alpha, aw, iu + 1, iv + 1, ax0, ay0, ax1, ay1);
                float a = ((a00 * (1 - fu) + a10 * fu) * (1 - fv) + (a01 * (1 - fu) + a11 * fu) * fv) * (1f / 255f);
                // 0.002 is about half of one 8-bit level, too faint to be worth a callback.
                if (a > 0.002f) plot(x, y, a);
            }
        }
    }

    /// <summary>
    /// The limits are inclusive, and outside them the answer is 0, so glyph edges fade out. Blit
    /// has already clipped them to the atlas, which keeps the index within the array.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float At(byte[] alpha, int aw, int x, int y, int x0, int y0, int x1, int y1) =>
        x < x0 || y < y0 || x > x1 || y > y1 ? 0 : alpha[y * aw + x];

}
