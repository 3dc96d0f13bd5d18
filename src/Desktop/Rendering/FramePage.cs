using System.Numerics;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Raylib_cs;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// One texture for what the interface draws: the glyph pages of every font size (with their white
/// block, which shapes are drawn from) and copies of the interface's sprites and icons. A panel, its
/// label, its icon and the next panel then come from one texture, so raylib draws them in one call;
/// every texture switch starts a new draw call, and on a software renderer each costs more than the
/// vertices it carries. Copied on the GPU texel for texel, margins included, so sampling is unchanged.
/// </summary>
internal sealed class FramePage : IDisposable
{
    /// <summary>The sprite categories the interface draws.</summary>
    private static readonly HashSet<string> Categories = new(["ui", "icons"], StringComparer.Ordinal);

    private const int Width = 4096;
    private const int MaxHeight = 4096;

    private readonly Dictionary<string, AtlasRegion[]> _regions = new(StringComparer.Ordinal);

    // A colour texture and a framebuffer to draw into it: no depth buffer, which a render texture would carry.
    private Texture2D _texture;
    private uint _framebuffer;

    private FramePage()
    {
    }

    public Texture2D Texture => _texture;

    /// <summary>Where each glyph page went on this one.</summary>
    public Dictionary<uint, Vector2> GlyphPages { get; } = [];

    public int SpriteCount => _regions.Count;

    public bool TryGet(string name, int frame, out AtlasRegion region) => SpriteAtlas.TryGetFrame(_regions, name, frame, out region);

    /// <summary>Lays out and copies; null when the glyph pages alone do not fit or the driver refuses the texture.</summary>
    /// <summary>
    /// Builds the page from inside whatever target a frame is being drawn into: that target, its viewport
    /// (<paramref name="targetWidth"/> × <paramref name="targetHeight"/>) and its matrices are put back after.
    /// </summary>
    public static FramePage? Build(SpriteAtlas atlas, IReadOnlyList<Texture2D> glyphPages, IReadOnlyList<SpriteDef> defs, int targetWidth, int targetHeight)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var pieces = new List<Piece>();
        foreach (var page in glyphPages) pieces.Add(new Piece(page, new Rectangle(0, 0, page.Width, page.Height), null, 0));
        foreach (var def in defs)
        {
            if (!Categories.Contains(def.Category)) continue;
            for (int f = 0; f < def.Frames; f++)
            {
                if (!atlas.TryGet(def.Name, f, out var region)) break;
                var r = region.Rect;
                int p = SpriteAtlas.Padding;
                // The margin comes along: bilinear sampling at the edges reads it.
                pieces.Add(new Piece(region.Texture, new Rectangle(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p), def.Name, f));
            }
        }

        // Shelves, tallest first: glyph pages are much taller than any interface sprite.
        var order = pieces.Select((piece, i) => (piece, i)).OrderByDescending(t => t.piece.Source.Height).ThenBy(t => t.i).ToList();
        var places = new Vector2[pieces.Count];
        var placed = new bool[pieces.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var (piece, i) in order)
        {
            int w = (int)MathF.Ceiling(piece.Source.Width), h = (int)MathF.Ceiling(piece.Source.Height);
            if (w > Width) continue;
            if (x + w > Width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (y + h > MaxHeight) continue;
            places[i] = new Vector2(x, y);
            placed[i] = true;
            x += w;
            shelf = Math.Max(shelf, h);
        }

        for (int i = 0; i < glyphPages.Count; i++)
        {
            if (!placed[i]) return null;
        }

        int height = Math.Max(1, y + shelf);
        var frame = new FramePage();
        if (!frame.Load(height))
        {
            frame.Dispose();
            return null;
        }

        double allocated = watch.Elapsed.TotalMilliseconds;
        frame.Copy(pieces, places, placed, targetWidth, targetHeight);
        double copied = watch.Elapsed.TotalMilliseconds;
        Raylib.SetTextureFilter(frame._texture, TextureFilter.Bilinear);

        // A sprite moves only with all its frames; one that did not fit stays on its atlas page.
        var moved = new Dictionary<string, AtlasRegion[]?>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Sprite is null)
            {
                if (placed[i]) frame.GlyphPages[piece.Texture.Id] = places[i];
                continue;
            }

            if (!atlas.TryGet(piece.Sprite, piece.Frame, out var region)) continue;
            if (!moved.TryGetValue(piece.Sprite, out var frames)) moved[piece.Sprite] = frames = new AtlasRegion[region.Def.Frames];
            if (frames is null) continue;
            if (!placed[i] || piece.Frame >= frames.Length)
            {
                moved[piece.Sprite] = null;
                continue;
            }

            int p = SpriteAtlas.Padding;
            frames[piece.Frame] = region with { Texture = frame._texture, Rect = region.Rect with { X = places[i].X + p, Y = places[i].Y + p } };
        }

        foreach (var (name, frames) in moved)
        {
            if (frames is not null) frame._regions[name] = frames;
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Interface page: {glyphPages.Count} glyph pages and {frame._regions.Count} sprites on one {Width}x{height} texture in {watch.Elapsed.TotalMilliseconds:0.0} ms (texture {allocated:0.0} ms, copy {copied - allocated:0.0} ms)"));
        return frame;
    }

    private unsafe bool Load(int height)
    {
        uint id = Rlgl.LoadTexture(null, Width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        _texture = new Texture2D { Id = id, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) return false;
        Rlgl.FramebufferAttach(_framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(_framebuffer);
    }

    /// <summary>
    /// Copies every piece to its place, texel for texel: the projection is upside down so rows land where
    /// they are read from, culling is off for the mirrored winding, and colour is copied as it is. The gaps
    /// between pieces are never sampled, so the page is not cleared first.
    /// </summary>
    private void Copy(List<Piece> pieces, Vector2[] places, bool[] placed, int targetWidth, int targetHeight)
    {
        const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
        Rlgl.DrawRenderBatchActive();
        uint outer = Rlgl.GetActiveFramebuffer();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _texture.Width, _texture.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _texture.Width, 0, _texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!placed[i]) continue;
            var s = pieces[i].Source;
            Raylib.DrawTexturePro(pieces[i].Texture, s, new Rectangle(places[i].X, places[i].Y, s.Width, s.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }

        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(outer);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _framebuffer = 0;
        _texture = default;
        _regions.Clear();
        GlyphPages.Clear();
    }

    private readonly record struct Piece(Texture2D Texture, Rectangle Source, string? Sprite, int Frame);
}
