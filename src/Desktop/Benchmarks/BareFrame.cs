using System.Numerics;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Rendering;
using Raylib_cs;
using EColor = Farmline.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Farmline.Desktop.Benchmarks;

/// <summary>
/// One recorded frame turned, once, into the raylib calls that draw it: textures, source and
/// destination rectangles, rounded-rectangle segment counts, fonts and tints are all worked out up front,
/// so <see cref="Draw"/> is a loop of bare raylib calls. It is the floor the engine's frame is measured
/// against: the same primitives, textures, blend mode and scissors, in the same order, with nothing in between.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    private enum Op : byte
    {
        Rect,
        Rounded,
        RoundedLines,
        GradientV,
        GradientH,
        Texture,
        Text,
        Scissor,
        EndScissor,
    }

    private struct Item
    {
        public Op Op;
        public Rectangle Rect;
        public Rectangle Source;
        public Vector2 Origin;
        public float Rotation;
        public float Roundness;
        public float Thickness;
        public int Segments;
        public RColor Color;
        public RColor Color2;
        public Texture2D Texture;
        public int Font;
        public string? Text;
    }

    private readonly List<Item> _items = [];
    private readonly List<Font> _fonts = [];
    private readonly Dictionary<string, int> _kinds = new(StringComparer.Ordinal);
    private GameFont _font = null!;

    // As in the renderer: shapes are drawn from the white texel of the glyph page the last text used.
    private Texture2D _face;

    private BareFrame()
    {
    }

    /// <summary>raylib calls one <see cref="Draw"/> makes.</summary>
    public int Count => _items.Count;

    /// <summary>Pixels the shapes and sprites cover, overlaps counted each time; text left out.</summary>
    public double CoveredPixels => _items.Where(i => i.Op is not (Op.Text or Op.Scissor or Op.EndScissor)).Sum(i => (double)i.Rect.Width * i.Rect.Height);

    /// <summary>Like <see cref="CoveredPixels"/>, but only what lies inside a target of this size: the pixels actually filled.</summary>
    public double CoveredPixelsOn(int width, int height) =>
        _items.Where(i => i.Op is not (Op.Text or Op.Scissor or Op.EndScissor)).Sum(i => OnTarget(i, width, height));

    /// <summary>Commands that lie wholly outside the target: they cost their vertices but fill nothing.</summary>
    public int OffTarget(int width, int height) =>
        _items.Count(i => i.Op is not (Op.Text or Op.Scissor or Op.EndScissor) && OnTarget(i, width, height) <= 0);

    private static double OnTarget(in Item i, int width, int height)
    {
        // A turned sprite's rectangle is placed by its origin; its axis-aligned box is near enough here.
        var r = i.Rect;
        float x = i.Rotation != 0 ? r.X - i.Origin.X : r.X, y = i.Rotation != 0 ? r.Y - i.Origin.Y : r.Y;
        double w = Math.Min(width, x + r.Width) - Math.Max(0, x), h = Math.Min(height, y + r.Height) - Math.Max(0, y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>The recorded commands by kind, and how many could not be turned into raylib calls ("skipped").</summary>
    public IReadOnlyDictionary<string, int> Kinds => _kinds;

    /// <summary>
    /// Needs an open window: draws text with the renderer's own font faces, sprites from its atlas, and a
    /// composed layer as the renderer's own picture of it (one textured quad).
    /// </summary>
    public static BareFrame From(DrawList list, DrawListRenderer renderer)
    {
        var frame = new BareFrame();
        frame._font = renderer.Font;
        frame._face = DrawListRenderer.FirstFace(list, renderer.Font, 1f);
        var clips = new Stack<PixelRect>();
        foreach (var c in list.Commands)
        {
            frame.Tally(c.Kind.ToString());
            if (c.Kind == DrawKind.Layer)
            {
                frame.AddLayer(in c, renderer, clips);
                continue;
            }

            frame.Add(in c, renderer, clips);
        }

        return frame;
    }

    /// <summary>Commands inside the frame's composed layers, drawn by neither side while the picture holds.</summary>
    public int LayerCommands { get; private set; }

    private void AddLayer(in DrawCommand c, DrawListRenderer renderer, Stack<PixelRect> clips)
    {
        if (c.Layer is not { } content) return;
        LayerCommands += content.Count;
        if (renderer.ComposedPicture(in c) is { } picture)
        {
            _items.Add(new Item
            {
                Op = Op.Texture,
                Texture = picture,
                Source = new Rectangle(0, 0, picture.Width, -picture.Height),
                Rect = new Rectangle(c.Rect.X, c.Rect.Y, picture.Width, picture.Height),
                Color = RColor.White,
            });
            return;
        }

        // No picture to share: the layer's drawing, command by command.
        Tally("layerNotComposed");
        foreach (var inner in content.Commands) Add(in inner, renderer, clips);
    }

    /// <summary>
    /// The state changes one <see cref="Draw"/> makes: scissor changes (each ends raylib's batch) and texture
    /// switches (each starts a draw call), counting shapes as raylib's white shapes texture. The blend mode
    /// is set once.
    /// </summary>
    public (int Textures, int Scissors) StateChanges()
    {
        int textures = 0, scissors = 0;
        uint texture = 0;
        foreach (var it in _items)
        {
            if (it.Op is Op.Scissor or Op.EndScissor)
            {
                scissors++;
                continue;
            }

            uint t = it.Op switch
            {
                Op.Texture => it.Texture.Id,
                Op.Text => _fonts[it.Font].Texture.Id,
                _ => it.Texture.Id != 0 ? it.Texture.Id : Rlgl.GetTextureIdDefault(),
            };
            if (t != texture)
            {
                textures++;
                texture = t;
            }
        }

        return (textures, scissors);
    }

    public void Draw()
    {
        // The renderer's one blend mode: colours, atlas pages and glyph pages are all premultiplied.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        uint page = shapes.Id;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Op is Op.Rect or Op.Rounded or Op.RoundedLines or Op.GradientV or Op.GradientH && it.Texture.Id != 0 && it.Texture.Id != page)
            {
                Raylib.SetShapesTexture(it.Texture, it.Source);
                page = it.Texture.Id;
            }


            switch (it.Op)
            {
                case Op.Rect: Raylib.DrawRectangleRec(it.Rect, it.Color); break;
                case Op.Rounded: Raylib.DrawRectangleRounded(it.Rect, it.Roundness, it.Segments, it.Color); break;
                case Op.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(it.Rect, it.Roundness, it.Segments, it.Thickness, it.Color); break;
                case Op.GradientV: Raylib.DrawRectangleGradientV((int)it.Rect.X, (int)it.Rect.Y, (int)it.Rect.Width, (int)it.Rect.Height, it.Color, it.Color2); break;
                case Op.GradientH: Raylib.DrawRectangleGradientH((int)it.Rect.X, (int)it.Rect.Y, (int)it.Rect.Width, (int)it.Rect.Height, it.Color, it.Color2); break;
                case Op.Texture: Raylib.DrawTexturePro(it.Texture, it.Source, it.Rect, it.Origin, it.Rotation, it.Color); break;
                case Op.Text:
                    Raylib.DrawTextEx(_fonts[it.Font], it.Text!, new Vector2(it.Rect.X, it.Rect.Y), it.Rect.Height, it.Thickness, it.Color);
                    break;
                case Op.Scissor: Raylib.BeginScissorMode((int)it.Rect.X, (int)it.Rect.Y, (int)it.Rect.Width, (int)it.Rect.Height); break;
                case Op.EndScissor: Raylib.EndScissorMode(); break;
            }
        }

        Raylib.EndBlendMode();
        Raylib.SetShapesTexture(shapes, shapesRect);
    }

    public void Dispose()
    {
        // The fonts are the renderer's: nothing of its own to release.
        _fonts.Clear();
    }

    private void Tally(string kind) => _kinds[kind] = _kinds.GetValueOrDefault(kind) + 1;

    private static RColor Rgb(EColor c) => RaylibPainter.ToPremultiplied(c);

    private static RColor Premultiplied(EColor c) => RaylibPainter.ToPremultiplied(c);

    // The painter's segment count for a curve of this radius, so both frames have the same vertices.
    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.6f) + 10, 12, 120);

    private static Rectangle Rl(PixelRect r) => new(r.X, r.Y, r.W, r.H);

    private void Add(in DrawCommand c, DrawListRenderer atlas, Stack<PixelRect> clips)
    {
        int before = _items.Count;
        AddItems(in c, atlas, clips);
        if (c.Kind == DrawKind.Text) return;
        var white = _font.WhiteTexel(_face);
        for (int i = before; i < _items.Count; i++)
        {
            var it = _items[i];
            if (white is not { } rect || it.Op is not (Op.Rect or Op.Rounded or Op.RoundedLines or Op.GradientV or Op.GradientH)) continue;
            it.Texture = _face;
            it.Source = rect;
            _items[i] = it;
        }
    }

    private void AddItems(in DrawCommand c, DrawListRenderer atlas, Stack<PixelRect> clips)
    {
        switch (c.Kind)
        {
            case DrawKind.Rect:
                if (c.Rect.W > 0 && c.Rect.H > 0 && c.Color.A > 0) _items.Add(new Item { Op = Op.Rect, Rect = Rl(c.Rect), Color = Rgb(c.Color) });
                return;
            case DrawKind.RoundedRect:
                AddRounded(c.Rect, c.A, c.Color);
                return;
            case DrawKind.RoundedRectOutline:
                AddOutline(c.Rect, c.A, c.B, c.Color);
                return;
            case DrawKind.GradientV or DrawKind.GradientH:
                if (c.Rect.W > 0 && c.Rect.H > 0)
                {
                    _items.Add(new Item
                    {
                        Op = c.Kind == DrawKind.GradientV ? Op.GradientV : Op.GradientH,
                        Rect = Rl(c.Rect),
                        Color = Rgb(c.Color),
                        Color2 = Rgb(c.Color2),
                    });
                }

                return;
            case DrawKind.Text:
                AddText(c.Text.IsEmpty ? null : c.Text.ToString(), c.P0, c.A, c.Color);
                return;
            case DrawKind.Sprite:
                if (c.Rect.W == 0 || c.Rect.H == 0 || c.Color.A <= 0) return;
                if (c.Sprite is null || !atlas.TryGetRegion(c.Sprite, c.Frame, out var region))
                {
                    Tally("skipped");
                    return;
                }

                AddPart(region, c.Source.W <= 0 || c.Source.H <= 0 ? new PixelRect(0, 0, 1, 1) : c.Source, c.Rect, c.FlipX, c.FlipY, c.A, Premultiplied(c.Color));
                return;
            case DrawKind.NineSlice:
                if (c.Rect.W <= 0 || c.Rect.H <= 0 || c.Color.A <= 0) return;
                if (c.Sprite is null || !atlas.TryGetRegion(c.Sprite, 0, out var nine))
                {
                    Tally("skipped");
                    return;
                }

                var tint = Premultiplied(c.Color);
                foreach (var (dst, part) in NineSliceLayout.Compute(c.Rect, nine.Def.Width, nine.Def.Height, nine.Def.Border, c.A <= 0 ? 1f : c.A))
                {
                    if (dst.W > 0 && dst.H > 0 && part.W > 0 && part.H > 0) AddPart(nine, part, dst, false, false, 0, tint);
                }

                return;
            case DrawKind.PushClip:
                var next = clips.Count > 0 ? clips.Peek().Intersect(c.Rect) : c.Rect;
                clips.Push(next);
                AddScissor(next);
                return;
            case DrawKind.PopClip:
                if (clips.Count == 0) return;
                clips.Pop();
                if (clips.Count == 0) _items.Add(new Item { Op = Op.EndScissor });
                else AddScissor(clips.Peek());
                return;
            default:
                Tally("skipped");
                return;
        }
    }

    private void AddScissor(PixelRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        _items.Add(new Item { Op = Op.Scissor, Rect = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)) });
    }

    private void AddRounded(PixelRect r, float radius, EColor c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        float rad = MathF.Min(radius, MathF.Min(r.W, r.H) / 2);
        if (rad <= 0.25f)
        {
            _items.Add(new Item { Op = Op.Rect, Rect = Rl(r), Color = Rgb(c) });
            return;
        }

        _items.Add(new Item
        {
            Op = Op.Rounded,
            Rect = Rl(r),
            Roundness = rad * 2 / MathF.Min(r.W, r.H),
            Segments = Math.Max(4, Segments(rad) / 4),
            Color = Rgb(c),
        });
    }

    private void AddOutline(PixelRect r, float radius, float thickness, EColor c)
    {
        if (r.W <= 0 || r.H <= 0 || thickness <= 0 || c.A <= 0) return;
        float t = MathF.Min(thickness, MathF.Min(r.W, r.H) / 2);
        var inner = r.Inset(t);
        if (inner.W <= 0.5f || inner.H <= 0.5f)
        {
            AddRounded(r, radius, c);
            return;
        }

        float rad = MathF.Max(0, MathF.Min(radius - t, MathF.Min(inner.W, inner.H) / 2));
        _items.Add(new Item
        {
            Op = Op.RoundedLines,
            Rect = Rl(inner),
            Roundness = rad <= 0 ? 0 : rad * 2 / MathF.Min(inner.W, inner.H),
            Segments = Math.Max(4, Segments(rad + t) / 4),
            Thickness = t,
            Color = Rgb(c),
        });
    }

    private void AddText(string? text, Vector2 pos, float size, EColor c)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || c.A <= 0) return;
        var (face, spacing) = _font.FaceFor(size);
        _face = face.Texture;
        int font = _fonts.IndexOf(face);
        if (font < 0)
        {
            font = _fonts.Count;
            _fonts.Add(face);
        }

        float y = pos.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
            {
                _items.Add(new Item
                {
                    Op = Op.Text,
                    Rect = new Rectangle(pos.X, y, 0, size),
                    Thickness = spacing,
                    Font = font,
                    Text = line,
                    Color = Rgb(c),
                });
            }

            y += size * GameFont.LineSpacing;
        }
    }

    /// <summary>
    /// The atlas keeps only the drawn area of each frame: cut the part to it and place it where it falls
    /// in the destination, turning about the destination's centre, as the renderer does.
    /// </summary>
    private void AddPart(in AtlasRegion region, PixelRect part, PixelRect dest, bool flipX, bool flipY, float rotation, RColor tint)
    {
        if (dest.W < 0) dest = dest with { X = dest.X + dest.W, W = -dest.W };
        if (dest.H < 0) dest = dest with { Y = dest.Y + dest.H, H = -dest.H };
        float sw = region.Def.Width, sh = region.Def.Height;
        var src = new PixelRect(part.X * sw, part.Y * sh, part.W * sw, part.H * sh);
        var vis = src.Intersect(region.Trim);
        if (vis.W <= 0 || vis.H <= 0 || src.W <= 0 || src.H <= 0) return;
        float kx = dest.W / src.W, ky = dest.H / src.H;
        float dx = flipX ? dest.X + (src.Right - vis.Right) * kx : dest.X + (vis.X - src.X) * kx;
        float dy = flipY ? dest.Y + (src.Bottom - vis.Bottom) * ky : dest.Y + (vis.Y - src.Y) * ky;
        var sub = new Rectangle(dx, dy, vis.W * kx, vis.H * ky);
        var item = new Item
        {
            Op = Op.Texture,
            Texture = region.Texture,
            Source = SpriteAtlas.SourceRect(region, vis, flipX, flipY),
            Rect = sub,
            Color = tint,
        };
        if (rotation != 0)
        {
            var centre = new Vector2(dest.X + dest.W / 2, dest.Y + dest.H / 2);
            item.Rect = new Rectangle(centre.X, centre.Y, sub.Width, sub.Height);
            item.Origin = new Vector2(centre.X - sub.X, centre.Y - sub.Y);
            item.Rotation = rotation;
        }

        _items.Add(item);
    }
}
