using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Raylib_cs;
using EColor = Farmline.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// Replays the engine's <see cref="DrawList"/> with raylib: primitives and text through
/// <see cref="RaylibPainter"/>, sprites and nine-slices from the <see cref="SpriteAtlas"/>, clips as a
/// scissor stack. Call <see cref="Init"/> after the window is open and <see cref="Draw(DrawList)"/>
/// between BeginDrawing/EndDrawing (or inside a render texture).
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly Stack<PixelRect> _clips = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private float _scale = 1f;
    private int _targetW, _targetH;
    private bool _unbalancedReported;
    private SoftGlyphs? _glyphs;

    private readonly List<(PixelRect Dest, PixelRect Part)> _nineParts = new(9);

    private FramePage? _page;
    private bool _pageWanted;
    private int _framesDrawn;

    // The glyph page the last text was drawn from, and the page shapes are drawn from now.
    private Texture2D _face;
    private uint _shapesPage;

    // The one composed layer (the static scenery) and what it was composed from.
    private RenderTexture2D _layer;
    private bool _layerLoaded;
    private DrawList? _layerContent;
    private int _layerVersion;
    private float _layerScale;

    public DrawListRenderer(string? fontPath = null)
    {
        FontPath = fontPath;
        Painter = new RaylibPainter(Font);
        Measurer = new RaylibTextMeasurer(Font);
    }

    public string? FontPath { get; }
    public GameFont Font { get; } = new();
    public SpriteAtlas Atlas { get; } = new();
    public RaylibPainter Painter { get; }

    /// <summary>Set this on <c>engine.TextMeasurer</c> so layout measures what is drawn.</summary>
    public ITextMeasurer Measurer { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>When the last <see cref="Draw(DrawList, float, int, int)"/> ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp): benchmarks split frames with it.</summary>
    public long LastReplayEnd { get; private set; }

    /// <summary>Loads the font (with the extra characters of the localization tables) and bakes the atlas.</summary>
    public void Init(IEnumerable<char>? extraChars = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        ArtKit.RegisterAll();
        // The atlas layout (which also compiles the drawing code) and its memory are prepared on
        // workers while the font rasterises here.
        int version = SpriteRegistry.Version;
        var defs = SpriteRegistry.All;
        var plan = Task.Run(() => SpriteAtlas.Plan(defs, version));
        Font.Load(extraChars, FontPath);
        _glyphs = Font.CreateSoftGlyphs();
        // Sprites that lay out text measure it with the real font while they bake.
        if (Farmline.Engine.Core.GameEngine.HasCurrent) Farmline.Engine.Core.GameEngine.Current.TextMeasurer = Measurer;
        using (var p = plan.GetAwaiter().GetResult()) Atlas.Bake(p, _glyphs);
        _pageWanted = true;
        IsInitialized = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Renderer ready in {watch.Elapsed.TotalMilliseconds:0} ms (font and atlas)"));
    }

    public void RebuildAtlas()
    {
        _glyphs ??= Font.IsLoaded ? Font.CreateSoftGlyphs() : null;
        var defs = SpriteRegistry.All;
        Font.MoveGlyphPages(null);
        _page?.Dispose();
        _page = null;
        Atlas.Build(defs, _glyphs, SpriteRegistry.Version);
        _pageWanted = true;
    }

    /// <summary>
    /// The interface's page: the glyph pages and the interface sprites copied onto one texture. Made at the
    /// start of the second frame drawn, not at start-up: the first frame (the loading screen) is not held
    /// up, and until then everything is drawn from its own page.
    /// </summary>
    private void BuildPage()
    {
        _pageWanted = false;
        Font.MoveGlyphPages(null);
        _page?.Dispose();
        _page = Font.IsLoaded ? FramePage.Build(Atlas, Font.GlyphPages, SpriteRegistry.All, _targetW, _targetH) : null;
        Font.MoveGlyphPages(_page);
    }

    /// <summary>Where a sprite's frame is drawn from: the interface page when it was copied there, else the atlas.</summary>
    public bool TryGetRegion(string name, int frame, out AtlasRegion region) =>
        (_page is not null && _page.TryGet(name, frame, out region)) || Atlas.TryGet(name, frame, out region);

    /// <summary>Draws the list at its own pixel size onto the window.</summary>
    public void Draw(DrawList list) => Draw(list, 1f, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Draws the list at its own pixel size onto a target (window or render texture) of the given size.</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight) => Draw(list, 1f, targetWidth, targetHeight);

    /// <summary>
    /// Draws the list with every coordinate multiplied by <paramref name="scale"/> (a supersampled
    /// target passes 2) onto a target of the given size in its own pixels; clips start as the whole target.
    /// </summary>
    public void Draw(DrawList list, float scale, int targetWidth, int targetHeight)
    {
        if (!IsInitialized) return;
        if (SpriteRegistry.Version != Atlas.RegistryVersion) RebuildAtlas();
        _scale = scale <= 0 || !float.IsFinite(scale) ? 1f : scale;
        _targetW = Math.Max(1, targetWidth);
        _targetH = Math.Max(1, targetHeight);
        Painter.Offset = Vector2.Zero;
        Painter.Scale = _scale;
        Painter.Premultiplied = true;
        if (_pageWanted && _framesDrawn > 0) BuildPage();
        _framesDrawn++;
        _clips.Clear();
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        _shapesPage = shapes.Id;
        _face = FirstFace(list, Font, _scale);
        // One blend mode for the whole frame: a change of blend mode ends raylib's batch, and shapes,
        // text and sprites alternate all through the interface. The atlas and glyph pages hold
        // premultiplied colour and the painter premultiplies the shapes' colours.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            try
            {
                Replay(in c);
            }
            catch (Exception ex)
            {
                Log.Warning($"Draw command {c.Kind} failed: {ex.Message}");
            }
        }

        if (_clips.Count > 0)
        {
            if (!_unbalancedReported)
            {
                Log.Warning($"Draw list ended with {_clips.Count} clip(s) still pushed; closing them.");
                _unbalancedReported = true;
            }

            _clips.Clear();
            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
        Raylib.SetShapesTexture(shapes, shapesRect);
        Painter.Scale = 1f;
        Painter.Premultiplied = false;
        LastReplayEnd = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private void Replay(in DrawCommand c)
    {
        var p = Painter;
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(in c);
                return;
            case DrawKind.NineSlice:
                DrawNineSlice(in c);
                return;
            case DrawKind.PushClip:
                PushClip(c.Rect);
                return;
            case DrawKind.PopClip:
                PopClip();
                return;
            case DrawKind.Layer:
                DrawLayer(in c);
                return;
        }

        if (c.Kind == DrawKind.Text)
        {
            if (!c.Text.IsEmpty)
            {
                _face = Font.FaceFor(c.A * _scale).Font.Texture;
                p.Text(c.Text.Span, c.P0, c.A, c.Color);
            }

            return;
        }

        ShapesFromFace();
        switch (c.Kind)
        {
            case DrawKind.Rect: p.Rect(c.Rect, c.Color); break;
            case DrawKind.RoundedRect: p.RoundedRect(c.Rect, c.A, c.Color); break;
            case DrawKind.RoundedRectOutline: p.RoundedRectOutline(c.Rect, c.A, c.B, c.Color); break;
            case DrawKind.GradientV: p.GradientV(c.Rect, c.Color, c.Color2); break;
            case DrawKind.GradientH: p.GradientH(c.Rect, c.Color, c.Color2); break;
            case DrawKind.Circle: p.Circle(c.P0, c.A, c.Color); break;
            case DrawKind.CircleOutline: p.CircleOutline(c.P0, c.A, c.B, c.Color); break;
            case DrawKind.Ellipse: p.Ellipse(c.P0, c.A, c.B, c.Color); break;
            case DrawKind.Ring: p.Ring(c.P0, c.A, c.B, c.C, c.D, c.Color); break;
            case DrawKind.Triangle: p.Triangle(c.P0, c.P1, c.P2, c.Color); break;
            case DrawKind.Polygon: if (c.Points is not null) p.Polygon(c.Points, c.Color); break;
            case DrawKind.Line: p.Line(c.P0, c.P1, c.A, c.Color); break;
        }
    }

    /// <summary>
    /// Shapes are drawn from the white texel of the glyph page the last text used, so the interface's
    /// alternation of panels and labels stays one draw call (each texture switch starts a new one).
    /// </summary>
    private void ShapesFromFace()
    {
        if (_face.Id == _shapesPage || Font.WhiteTexel(_face) is not { } white) return;
        Raylib.SetShapesTexture(_face, white);
        _shapesPage = _face.Id;
    }

    /// <summary>The glyph page of the frame's first text: the page shapes start from.</summary>
    internal static Texture2D FirstFace(DrawList list, GameFont font, float scale)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == DrawKind.Text) return font.FaceFor(commands[i].A * scale).Font.Texture;
        }

        return default;
    }

    private Rectangle Dest(PixelRect r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    /// <summary>Atlas pages hold premultiplied colour, so the tint is premultiplied too.</summary>
    private static RColor PremultipliedTint(EColor c) => RaylibPainter.ToPremultiplied(c);

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Rect.W == 0 || c.Rect.H == 0 || c.Color.A <= 0) return;
        if (c.Sprite is null || !TryGetRegion(c.Sprite, c.Frame, out var region))
        {
            Missing(c.Sprite, c.Rect);
            return;
        }

        var part = c.Source.W <= 0 || c.Source.H <= 0 ? new PixelRect(0, 0, 1, 1) : c.Source;
        DrawPart(region, part, c.Rect, c.FlipX, c.FlipY, c.A, PremultipliedTint(c.Color));
    }

    /// <summary>
    /// Draws part of a sprite (<paramref name="part"/> in 0..1 of the whole sprite) stretched over
    /// <paramref name="dest"/>, rotated about the centre of <paramref name="dest"/>. The atlas keeps only
    /// the drawn area of each frame, so the part is cut to it and placed where it falls in the sprite.
    /// </summary>
    private void DrawPart(in AtlasRegion region, PixelRect part, PixelRect dest, bool flipX, bool flipY, float rotation, RColor tint)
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
        var sub = Dest(new PixelRect(dx, dy, vis.W * kx, vis.H * ky));
        var texSrc = SpriteAtlas.SourceRect(region, vis, flipX, flipY);
        if (rotation == 0)
        {
            Raylib.DrawTexturePro(region.Texture, texSrc, sub, Vector2.Zero, 0, tint);
            return;
        }

        // raylib turns about the origin point, given relative to the drawn rectangle: the centre of
        // the whole destination, wherever the drawn part lies in it.
        var d = Dest(dest);
        var centre = new Vector2(d.X + d.Width / 2, d.Y + d.Height / 2);
        var at = new Rectangle(centre.X, centre.Y, sub.Width, sub.Height);
        Raylib.DrawTexturePro(region.Texture, texSrc, at, new Vector2(centre.X - sub.X, centre.Y - sub.Y), rotation, tint);
    }

    private void DrawNineSlice(in DrawCommand c)
    {
        if (c.Rect.W <= 0 || c.Rect.H <= 0 || c.Color.A <= 0) return;
        if (c.Sprite is null || !TryGetRegion(c.Sprite, 0, out var region))
        {
            Missing(c.Sprite, c.Rect);
            return;
        }

        var def = region.Def;
        var tint = PremultipliedTint(c.Color);
        float bs = c.A <= 0 ? 1f : c.A;
        NineSliceLayout.Compute(c.Rect, def.Width, def.Height, def.Border, bs, _nineParts);
        foreach (var (dst, part) in _nineParts)
        {
            if (dst.W <= 0 || dst.H <= 0 || part.W <= 0 || part.H <= 0) continue;
            DrawPart(region, part, dst, false, false, 0, tint);
        }
    }

    /// <summary>
    /// The composed picture of a layer for this target, composed again when the layer's drawing, the target's
    /// size or the scale changed; null when it cannot be had (the layer is then drawn command by command).
    /// </summary>
    public Texture2D? LayerPicture(in DrawCommand c)
    {
        if (c.Layer is not { } content) return null;
        var d = Dest(c.Rect);
        int w = (int)MathF.Ceiling(d.Width), h = (int)MathF.Ceiling(d.Height);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return null;
        if (_layerLoaded && ReferenceEquals(_layerContent, content) && _layerVersion == c.Frame && _layerScale == _scale
            && _layer.Texture.Width == w && _layer.Texture.Height == h)
        {
            return _layer.Texture;
        }

        if (!_layerLoaded || _layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            ReleaseLayer();
            _layer = Raylib.LoadRenderTexture(w, h);
            if (_layer.Id == 0) return null;
            _layerLoaded = true;
        }

        ComposeLayer(content, d, w, h);
        _layerContent = content;
        _layerVersion = c.Frame;
        _layerScale = _scale;
        Composed++;
        return _layer.Texture;
    }

    /// <summary>The picture last composed for a layer, if it is of this drawing at the window's own scale; never composes.</summary>
    public Texture2D? ComposedPicture(in DrawCommand c) =>
        _layerLoaded && c.Layer is { } content && ReferenceEquals(_layerContent, content) && _layerVersion == c.Frame && _layerScale == 1f
            ? _layer.Texture
            : null;

    /// <summary>Times a layer was composed into its picture: once per change of its drawing, not per frame.</summary>
    public int Composed { get; private set; }

    // The layer drawn last frame and its version: a picture is composed only for a drawing that held since then.
    private DrawList? _lastLayer;
    private int _lastLayerVersion;

    // By index: a list's enumerator through the interface is boxed, and this runs every frame the view scrolls.
    private void ReplayAll(DrawList content)
    {
        var commands = content.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var inner = commands[i];
            Replay(in inner);
        }
    }

    private void DrawLayer(in DrawCommand c)
    {
        // While the drawing changes every frame (the view scrolling) the picture would be composed and then drawn
        // each frame, a whole-screen pass more than drawing the commands themselves: they are drawn directly until
        // the drawing holds for a frame, and the picture is composed then and shown for as long as it holds.
        bool held = ReferenceEquals(c.Layer, _lastLayer) && c.Frame == _lastLayerVersion;
        _lastLayer = c.Layer;
        _lastLayerVersion = c.Frame;
        if ((!held && ComposedPicture(in c) is null) || LayerPicture(in c) is not { } picture)
        {
            if (c.Layer is { } content) ReplayAll(content);
            return;
        }

        // Render textures are stored bottom-up. The picture is opaque, so drawing it over whatever
        // lies beneath, even with premultiplied blending, copies it exactly.
        var d = Dest(c.Rect);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height),
            new Rectangle(d.X, d.Y, picture.Width, picture.Height), Vector2.Zero, 0, RColor.White);
    }

    /// <summary>
    /// Draws the layer's commands into its render texture, from inside whatever target the frame is being
    /// drawn into (the window or the supersampling texture), and puts that target back as it was.
    /// </summary>
    private void ComposeLayer(DrawList content, Rectangle dest, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        uint outer = Rlgl.GetActiveFramebuffer();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var clips = _clips.Count > 0;
        if (clips) Rlgl.DisableScissorTest();

        Rlgl.EnableFramebuffer(_layer.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The layer's own pixels start at its corner.
        Rlgl.Translatef(-dest.X, -dest.Y, 0);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        var commands = content.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var inner = commands[i];
            if (inner.Kind is DrawKind.Layer or DrawKind.PushClip or DrawKind.PopClip) continue;
            Replay(in inner);
        }

        Rlgl.DrawRenderBatchActive();
        if (outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(outer);
        Rlgl.Viewport(0, 0, _targetW, _targetH);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        if (clips) Rlgl.EnableScissorTest();
    }

    private void ReleaseLayer()
    {
        if (!_layerLoaded) return;
        Raylib.UnloadRenderTexture(_layer);
        _layerLoaded = false;
        _layerContent = null;
    }

    private void Missing(string? name, PixelRect rect)
    {
        if (_reportedMissing.Add(name ?? "")) Log.Warning($"Sprite '{name}' is not in the atlas; drawing a placeholder.");
        ShapesFromFace();
        var r = new PixelRect(Math.Min(rect.X, rect.Right), Math.Min(rect.Y, rect.Bottom), Math.Abs(rect.W), Math.Abs(rect.H));
        Placeholder.Draw(Painter, r);
    }

    private void PushClip(PixelRect r)
    {
        var full = new PixelRect(0, 0, _targetW / _scale, _targetH / _scale);
        var top = _clips.Count > 0 ? _clips.Peek() : full;
        var next = top.Intersect(r);
        _clips.Push(next);
        ApplyClip(next);
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            if (!_unbalancedReported)
            {
                Log.Warning("PopClip without a matching PushClip; ignored.");
                _unbalancedReported = true;
            }

            return;
        }

        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    private void ApplyClip(PixelRect r)
    {
        int x0 = (int)MathF.Floor(r.X * _scale), y0 = (int)MathF.Floor(r.Y * _scale);
        int x1 = (int)MathF.Ceiling(r.Right * _scale), y1 = (int)MathF.Ceiling(r.Bottom * _scale);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        ReleaseLayer();
        Font.MoveGlyphPages(null);
        _page?.Dispose();
        _page = null;
        Atlas.Dispose();
        Font.Dispose();
        IsInitialized = false;
    }
}

/// <summary>The nine parts of a nine-slice: destination rectangles and the matching part of the sprite (0..1).</summary>
public static class NineSliceLayout
{
    public static List<(PixelRect Dest, PixelRect Part)> Compute(PixelRect dest, float spriteW, float spriteH, SliceBorder border, float borderScale)
    {
        var parts = new List<(PixelRect, PixelRect)>(9);
        Compute(dest, spriteW, spriteH, border, borderScale, parts);
        return parts;
    }

    /// <summary>The parts into <paramref name="parts"/> (cleared first): the renderer reuses one list for every nine-slice.</summary>
    public static void Compute(PixelRect dest, float spriteW, float spriteH, SliceBorder border, float borderScale, List<(PixelRect Dest, PixelRect Part)> parts)
    {
        parts.Clear();
        if (border.IsEmpty || spriteW <= 0 || spriteH <= 0)
        {
            parts.Add((dest, new PixelRect(0, 0, 1, 1)));
            return;
        }

        float l = border.Left * borderScale, r = border.Right * borderScale;
        float t = border.Top * borderScale, b = border.Bottom * borderScale;
        // Corners shrink together when the destination is narrower than both of them.
        if (l + r > dest.W && l + r > 0)
        {
            float k = dest.W / (l + r);
            l *= k;
            r *= k;
        }

        if (t + b > dest.H && t + b > 0)
        {
            float k = dest.H / (t + b);
            t *= k;
            b *= k;
        }

        Span<float> dx = [dest.X, dest.X + l, dest.Right - r, dest.Right];
        Span<float> dy = [dest.Y, dest.Y + t, dest.Bottom - b, dest.Bottom];
        Span<float> ux = [0, border.Left / spriteW, 1 - border.Right / spriteW, 1];
        Span<float> uy = [0, border.Top / spriteH, 1 - border.Bottom / spriteH, 1];
        // Borders that meet leave no middle to stretch: stretch a thin line where they meet instead.
        Middle(ux, spriteW);
        Middle(uy, spriteH);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var d = new PixelRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var u = new PixelRect(ux[col], uy[row], ux[col + 1] - ux[col], uy[row + 1] - uy[row]);
                parts.Add((d, u));
            }
        }
    }

    private static void Middle(Span<float> u, float size)
    {
        if (u[2] - u[1] >= 0.5f / size) return;
        float at = Math.Clamp((u[1] + u[2]) / 2, 0.5f / size, 1 - 0.5f / size);
        u[1] = at - 0.25f / size;
        u[2] = at + 0.25f / size;
    }
}
