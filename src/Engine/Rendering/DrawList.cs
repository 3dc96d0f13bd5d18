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

    /// <summary>
    /// A recorded list drawn as one picture: the host may compose <see cref="DrawCommand.Layer"/> once into
    /// a texture and show that for as long as <see cref="DrawCommand.Frame"/> (the content's version) stays.
    /// </summary>
    Layer,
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
    /// <summary>
    /// A text command's characters: a string's, or a label's own buffer, which the label leaves as they are
    /// until it has been drawn again (see <c>Text.SetText</c>).
    /// </summary>
    public ReadOnlyMemory<char> Text;
    public string? Sprite;
    public int Frame;
    public bool FlipX, FlipY;

    /// <summary>Part of the sprite to draw, in 0..1 of its size (fill bars use it).</summary>
    public PixelRect Source;
    public Vector2[]? Points;

    /// <summary>What a <see cref="DrawKind.Layer"/> draws, in the same pixels as the list holding it.</summary>
    public DrawList? Layer;

    /// <summary>Whether two commands draw the same thing (points compared element by element).</summary>
    public static bool SameDrawing(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Color == b.Color && a.Color2 == b.Color2
        && a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2
        && a.Text.Span.SequenceEqual(b.Text.Span) && string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal)
        && a.Frame == b.Frame && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Source == b.Source
        && ReferenceEquals(a.Layer, b.Layer) && SamePoints(a.Points, b.Points);

    private static bool SamePoints(Vector2[]? a, Vector2[]? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));
}

/// <summary>
/// The frame's drawing, recorded in pixels (origin top-left, y down) by the scene and interface
/// render passes and replayed by the host. Headless runs can inspect it.
/// </summary>
public sealed class DrawList : IPainter
{
    private readonly List<DrawCommand> _commands;
    // Everything: the clip before any is pushed.
    private static readonly PixelRect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private readonly Stack<PixelRect> _outerClips = new();
    private PixelRect? _target;
    private PixelRect _clip = Unclipped;

    /// <summary>A list with room for <paramref name="capacity"/> commands before it grows.</summary>
    public DrawList(int capacity = 4096) => _commands = new List<DrawCommand>(capacity);

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    /// <summary>Drawing commands left out since the last <see cref="Clear"/> because they fell wholly outside the target or the clip.</summary>
    public int Culled { get; private set; }

    public void Clear()
    {
        _commands.Clear();
        _outerClips.Clear();
        _clip = Unclipped;
        _target = null;
        Culled = 0;
    }

    /// <summary>
    /// Until the next <see cref="Clear"/>, drawing that lies wholly outside <paramref name="target"/> (the pixels
    /// that will be shown, cut further by the clips pushed) is not recorded: it would cost the replay its
    /// vertices and fill nothing. Clip commands are always recorded.
    /// </summary>
    public void CullTo(PixelRect target) => _target = target;

    /// <summary>Records everything again, whatever it covers.</summary>
    public void StopCulling() => _target = null;

    public void Add(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.PushClip:
                _outerClips.Push(_clip);
                _clip = _clip.Intersect(c.Rect);
                break;
            case DrawKind.PopClip:
                if (_outerClips.Count > 0) _clip = _outerClips.Pop();
                break;
            default:
                if (_target is { } target && !Shown(Bounds(in c), target))
                {
                    Culled++;
                    return;
                }

                break;
        }

        _commands.Add(c);
    }

    private bool Shown(PixelRect bounds, PixelRect target) => Overlaps(bounds, target) && Overlaps(bounds, _clip);

    // Touching edges count as overlapping: only what is certainly outside is left out.
    private static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X <= b.Right && a.Right >= b.X && a.Y <= b.Bottom && a.Bottom >= b.Y && b.W > 0 && b.H > 0;

    /// <summary>A box certain to hold everything the command draws, in the list's pixels.</summary>
    internal static PixelRect Bounds(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Circle or DrawKind.CircleOutline:
                return Around(c.P0, c.A, c.A);
            case DrawKind.Ellipse:
                return Around(c.P0, c.A, c.B);
            case DrawKind.Ring:
                float ring = MathF.Max(c.A, c.B);
                return Around(c.P0, ring, ring);
            case DrawKind.Triangle:
                return Box(MathF.Min(c.P0.X, MathF.Min(c.P1.X, c.P2.X)), MathF.Min(c.P0.Y, MathF.Min(c.P1.Y, c.P2.Y)),
                    MathF.Max(c.P0.X, MathF.Max(c.P1.X, c.P2.X)), MathF.Max(c.P0.Y, MathF.Max(c.P1.Y, c.P2.Y)), 1);
            case DrawKind.Polygon:
                if (c.Points is not { Length: > 0 } pts) return default;
                float x0 = pts[0].X, y0 = pts[0].Y, x1 = x0, y1 = y0;
                foreach (var p in pts)
                {
                    x0 = MathF.Min(x0, p.X);
                    y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X);
                    y1 = MathF.Max(y1, p.Y);
                }

                return Box(x0, y0, x1, y1, 1);
            case DrawKind.Line:
                return Box(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P0.Y, c.P1.Y), MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P0.Y, c.P1.Y), c.A + 1);
            case DrawKind.Text:
                return TextBounds(c.Text.Span, c.P0, c.A);
            case DrawKind.Sprite:
                var r = Normalised(c.Rect);
                if (c.A == 0) return r;
                // Turned about its centre: nothing reaches farther than half its diagonal.
                float half = MathF.Sqrt(r.W * r.W + r.H * r.H) * 0.5f;
                return Around(r.Center, half, half);
            default:
                return Normalised(c.Rect);
        }
    }

    /// <summary>
    /// Text's box without measuring it: no glyph is more than twice the size wide, lines are 1.15 sizes
    /// apart, and a size of margin all round covers glyphs reaching out of their cell.
    /// </summary>
    private static PixelRect TextBounds(ReadOnlySpan<char> text, Vector2 pos, float size)
    {
        if (text.IsEmpty || !(size > 0)) return default;
        int lines = 1, longest = 0, run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }

            longest = Math.Max(longest, ++run);
        }

        return new PixelRect(pos.X - size, pos.Y - size, (longest * 2 + 2) * size, (lines * 1.15f + 2) * size);
    }

    private static PixelRect Around(Vector2 c, float rx, float ry)
    {
        rx = MathF.Abs(rx) + 1;
        ry = MathF.Abs(ry) + 1;
        return new PixelRect(c.X - rx, c.Y - ry, rx * 2, ry * 2);
    }

    private static PixelRect Box(float x0, float y0, float x1, float y1, float pad) =>
        new(x0 - pad, y0 - pad, x1 - x0 + pad * 2, y1 - y0 + pad * 2);

    private static PixelRect Normalised(PixelRect r) =>
        new(MathF.Min(r.X, r.Right), MathF.Min(r.Y, r.Bottom), MathF.Abs(r.W), MathF.Abs(r.H));

    public void Rect(PixelRect r, Color c) => Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = c });

    public void RoundedRect(PixelRect r, float radius, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.RoundedRect, Rect = r, A = radius, Color = c });

    public void RoundedRectOutline(PixelRect r, float radius, float thickness, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.RoundedRectOutline, Rect = r, A = radius, B = thickness, Color = c });

    public void GradientV(PixelRect r, Color top, Color bottom) =>
        Add(new DrawCommand { Kind = DrawKind.GradientV, Rect = r, Color = top, Color2 = bottom });

    public void GradientH(PixelRect r, Color left, Color right) =>
        Add(new DrawCommand { Kind = DrawKind.GradientH, Rect = r, Color = left, Color2 = right });

    public void Circle(Vector2 center, float radius, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, P0 = center, A = radius, Color = c });

    public void CircleOutline(Vector2 center, float radius, float thickness, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.CircleOutline, P0 = center, A = radius, B = thickness, Color = c });

    public void Ellipse(Vector2 center, float rx, float ry, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Ellipse, P0 = center, A = rx, B = ry, Color = c });

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Ring, P0 = center, A = innerRadius, B = outerRadius, C = startDeg, D = endDeg, Color = c });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Triangle, P0 = a, P1 = b, P2 = c, Color = color });

    public void Polygon(ReadOnlySpan<Vector2> points, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Polygon, Points = points.ToArray(), Color = c });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Line, P0 = a, P1 = b, A = thickness, Color = c });

    public void Text(string text, Vector2 pos, float size, Color c) => Text(text.AsMemory(), pos, size, c);

    /// <summary>Text from characters the caller keeps unchanged until the list has been replayed.</summary>
    public void Text(ReadOnlyMemory<char> text, Vector2 pos, float size, Color c) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, P0 = pos, A = size, Color = c });

    /// <summary>A sprite stretched over <paramref name="dest"/>, rotated by degrees about its centre.</summary>
    public void Sprite(string sprite, PixelRect dest, Color tint, int frame = 0, bool flipX = false, bool flipY = false, float rotationDeg = 0, PixelRect? source = null) =>
        Add(new DrawCommand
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
        Add(new DrawCommand { Kind = DrawKind.NineSlice, Sprite = sprite, Rect = dest, Color = tint, A = borderScale });

    /// <summary>Whether this list records the same drawing as <paramref name="other"/>, command for command.</summary>
    public bool SameDrawingAs(DrawList other)
    {
        if (other._commands.Count != _commands.Count) return false;
        var mine = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
        var theirs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._commands);
        for (int i = 0; i < mine.Length; i++)
        {
            if (!DrawCommand.SameDrawing(in mine[i], in theirs[i])) return false;
        }

        return true;
    }

    /// <summary>Another list drawn over <paramref name="dest"/> as one picture; <paramref name="version"/> changes whenever its drawing does.</summary>
    public void Layer(DrawList content, int version, PixelRect dest) =>
        Add(new DrawCommand { Kind = DrawKind.Layer, Layer = content, Frame = version, Rect = dest });

    public void PushClip(PixelRect r) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = r });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });
}
