using System.Diagnostics;
using System.Numerics;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Raylib_cs;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// The game font, rasterised at a few sizes so both small labels and large titles stay sharp:
/// each draw picks the smallest loaded size that is not much smaller than the requested one.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Rasterised pixel sizes; bilinear filtering covers the steps between them.</summary>
    public static readonly int[] BaseSizes = [20, 32, 48, 72];

    /// <summary>Lines of multi-line text are this many times the font size apart.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Symbols the interface prints besides letters and digits.</summary>
    public const string Symbols = "∞×•↑↓→←★☆✓✔✕…–—‘’“”«»€£₽№°±÷·‰♥♪";

    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";

    // Published whole when loading ends, so a measurement on another thread never sees half a list.
    private (int Size, Font Font)[] _fonts = [];

    // The faces as loaded, kept for unloading and for putting them back when their pages move again.
    private (int Size, Font Font)[] _loaded = [];
    private Rectangle[][] _loadedRecs = [];

    // Glyph pages that end in raylib's 3x3 white block (bottom-right): shapes can be drawn from them too.
    private readonly Dictionary<uint, Rectangle> _whiteTexels = [];
    private volatile bool _usesDefault;

    public string? FilePath { get; private set; }
    public int GlyphCount { get; private set; }
    public bool IsLoaded => _fonts.Length > 0;

    /// <summary>Loads the font; needs an open window. Falls back to raylib's own font when no file loads.</summary>
    public void Load(IEnumerable<char>? extraChars, string? preferredPath = null)
    {
        Unload();
        var codepoints = BuildCodepoints(extraChars);
        GlyphCount = codepoints.Length;
        foreach (var path in CandidatePaths(preferredPath))
        {
            if (!File.Exists(path)) continue;
            var loaded = new List<(int, Font)>();
            foreach (var size in BaseSizes)
            {
                var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) break;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                if (Premultiply(f.Texture)) _whiteTexels[f.Texture.Id] = new Rectangle(f.Texture.Width - 2, f.Texture.Height - 2, 1, 1);
                loaded.Add((size, f));
            }

            if (loaded.Count == BaseSizes.Length)
            {
                FilePath = path;
                _fonts = [.. loaded];
                _loaded = [.. loaded];
                _loadedRecs = [.. loaded.Select(l => RecsOf(l.Item2))];
                Log.Info($"Game font: {path} ({codepoints.Length} glyphs, sizes {string.Join("/", BaseSizes)})");
                return;
            }

            Log.Warning($"Font {path} did not load; trying the next one.");
            foreach (var (_, f) in loaded) Raylib.UnloadFont(f);
        }

        Log.Warning("No font file could be loaded; using raylib's built-in font (Latin only).");
        var def = Raylib.GetFontDefault();
        // Its clear pixels become black as well as clear: the same picture under raylib's usual blending.
        Premultiply(def.Texture);
        _usesDefault = true;
        _fonts = [(def.BaseSize, def)];
    }

    /// <summary>
    /// The frame is drawn with one blend mode, premultiplied alpha, so shapes, sprites and text share one
    /// batch: the glyph pages' colour becomes their coverage. They are white, so that is all it takes.
    /// </summary>
    /// <returns>Whether the page ends in the 3x3 white block raylib leaves for drawing shapes.</returns>
    private static unsafe bool Premultiply(Texture2D texture)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        try
        {
            byte* data = (byte*)img.Data;
            if (data is null) return false;
            int n = img.Width * img.Height;
            bool white = false;
            switch (img.Format)
            {
                case PixelFormat.UncompressedGrayAlpha:
                    white = img.Width >= 3 && img.Height >= 3;
                    for (int y = img.Height - 3; white && y < img.Height; y++)
                    {
                        for (int x = img.Width - 3; x < img.Width; x++)
                        {
                            int k = 2 * (y * img.Width + x);
                            white &= data[k] == 255 && data[k + 1] == 255;
                        }
                    }

                    for (int i = 0; i < n; i++) data[2 * i] = (byte)((data[2 * i] * data[2 * i + 1] + 127) / 255);
                    break;
                case PixelFormat.UncompressedR8G8B8A8:
                    for (int i = 0; i < n; i++)
                    {
                        int a = data[4 * i + 3];
                        for (int c = 0; c < 3; c++) data[4 * i + c] = (byte)((data[4 * i + c] * a + 127) / 255);
                    }

                    break;
                default:
                    Log.Warning($"Font texture format {img.Format} left as it is; text may show light fringes.");
                    return false;
            }

            Raylib.UpdateTexture(texture, img.Data);
            return white;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>ASCII, Latin-1, Cyrillic, the game's symbols and the caller's characters, sorted, without duplicates.</summary>
    public static int[] BuildCodepoints(IEnumerable<char>? extraChars)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        foreach (var ch in Symbols) set.Add(ch);
        if (extraChars is not null)
        {
            foreach (var ch in extraChars)
            {
                // Surrogate halves and control characters are not glyphs.
                if (ch < 0x20 || char.IsSurrogate(ch)) continue;
                set.Add(ch);
            }
        }

        return [.. set];
    }

    /// <summary>The font files to try in order: the caller's, fontconfig's bold sans, its sans, then DejaVu.</summary>
    public static IEnumerable<string> CandidatePaths(string? preferredPath)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        IEnumerable<string?> All()
        {
            yield return preferredPath;
            yield return FontConfigMatch("sans:bold");
            yield return FontConfigMatch("sans");
            yield return DejaVuFolder + "DejaVuSans-Bold.ttf";
            yield return DejaVuFolder + "DejaVuSans.ttf";
        }

        foreach (var p in All())
        {
            if (string.IsNullOrWhiteSpace(p) || !IsOutlineFont(p) || !seen.Add(p)) continue;
            yield return p;
        }
    }

    private static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or fails.</summary>
    public static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var proc = Process.Start(psi);
            if (proc is null) return null;
            var output = proc.StandardOutput.ReadToEnd();
            if (!proc.WaitForExit(2000))
            {
                proc.Kill();
                return null;
            }

            return proc.ExitCode == 0 && output.Trim().Length > 0 ? output.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private Font Pick(float size, out float drawSize)
    {
        drawSize = size;
        var fonts = _fonts;
        if (_usesDefault) return fonts[0].Font;
        foreach (var (s, f) in fonts)
        {
            if (s >= size * 0.85f) return f;
        }

        return fonts[^1].Font;
    }

    /// <summary>The glyph pages of the loaded faces, as loaded (none for raylib's own font, which is shared).</summary>
    internal IReadOnlyList<Texture2D> GlyphPages => _usesDefault ? [] : [.. _loaded.Select(l => l.Font.Texture)];

    /// <summary>
    /// Draws every face from its place on <paramref name="page"/> (where <see cref="FramePage"/> copied its
    /// glyph page), or from its own page again when <paramref name="page"/> is null.
    /// </summary>
    internal unsafe void MoveGlyphPages(FramePage? page)
    {
        if (_usesDefault || _loaded.Length == 0) return;
        var moved = new (int, Font)[_loaded.Length];
        for (int i = 0; i < _loaded.Length; i++)
        {
            var (size, font) = _loaded[i];
            var at = page is not null && page.GlyphPages.TryGetValue(font.Texture.Id, out var p) ? p : (Vector2?)null;
            var recs = _loadedRecs[i];
            for (int g = 0; g < recs.Length && g < font.GlyphCount; g++)
            {
                font.Recs[g] = at is { } o ? recs[g] with { X = recs[g].X + o.X, Y = recs[g].Y + o.Y } : recs[g];
            }

            if (at is { } offset)
            {
                var white = new Rectangle(offset.X + font.Texture.Width - 2, offset.Y + font.Texture.Height - 2, 1, 1);
                if (_whiteTexels.ContainsKey(font.Texture.Id)) _whiteTexels[page!.Texture.Id] = white;
                font.Texture = page!.Texture;
            }

            moved[i] = (size, font);
        }

        _fonts = moved;
    }

    private static unsafe Rectangle[] RecsOf(Font font)
    {
        var recs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < recs.Length; i++) recs[i] = font.Recs[i];
        return recs;
    }

    /// <summary>A texel of solid white on this glyph page, if it has one: shapes drawn from it need no texture switch.</summary>
    internal Rectangle? WhiteTexel(Texture2D page) => _whiteTexels.TryGetValue(page.Id, out var r) ? r : null;

    /// <summary>The loaded face a size is drawn with, and the spacing between its glyphs at that size.</summary>
    internal (Font Font, float Spacing) FaceFor(float size)
    {
        var font = Pick(size, out var s);
        return (font, Spacing(s));
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !IsLoaded) return ApproximateTextMeasurer.Instance.Measure(text, size);
        var font = Pick(size, out var s);
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.End.Value == line.Start.Value) continue;
            width = MathF.Max(width, MeasureLine(font, text[line], s));
        }

        return new Vector2(width, size + (lines - 1) * size * LineSpacing);
    }

    // Lines go to raylib as UTF-8 in one kept buffer: labels are measured and drawn every time they change or
    // show, and a line cut out of a string would be a new string each time.
    private byte[] _utf8 = new byte[256];

    private unsafe float MeasureLine(Font font, ReadOnlySpan<char> line, float s)
    {
        fixed (byte* bytes = Utf8(line)) return Raylib.MeasureTextEx(font, (sbyte*)bytes, s, Spacing(s)).X;
    }

    private unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 pos, float s, Raylib_cs.Color color)
    {
        fixed (byte* bytes = Utf8(line)) Raylib.DrawTextEx(font, (sbyte*)bytes, pos, s, Spacing(s), color);
    }

    private byte[] Utf8(ReadOnlySpan<char> line)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int written = System.Text.Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty || !IsLoaded || size <= 0) return;
        var font = Pick(size, out var s);
        float y = pos.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.End.Value > line.Start.Value) DrawLine(font, text[line], new Vector2(pos.X, y), s, color);
            y += size * LineSpacing;
        }
    }

    /// <summary>CPU copies of the loaded glyph atlases, for text inside baked sprites.</summary>
    public unsafe SoftGlyphs CreateSoftGlyphs()
    {
        var faces = new List<SoftGlyphs.Face>();
        // From the faces' own pages, wherever they are drawn from now.
        var sources = _usesDefault ? _fonts : _loaded;
        for (int f = 0; f < sources.Length; f++)
        {
            var (size, font) = sources[f];
            var img = Raylib.LoadImageFromTexture(font.Texture);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            var alpha = new byte[w * h];
            byte* data = (byte*)img.Data;
            for (int i = 0; i < alpha.Length; i++) alpha[i] = data[i * 4 + 3];
            Raylib.UnloadImage(img);
            var index = new Dictionary<int, int>(font.GlyphCount);
            var recs = new (float, float, float, float)[font.GlyphCount];
            var glyphs = new (int, int, int)[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = _usesDefault ? font.Recs[i] : _loadedRecs[f][i];
                index.TryAdd(g.Value, i);
                recs[i] = (r.X, r.Y, r.Width, r.Height);
                glyphs[i] = (g.OffsetX, g.OffsetY, g.AdvanceX);
            }

            faces.Add(new SoftGlyphs.Face(_usesDefault ? font.BaseSize : size, font.GlyphPadding, w, h, alpha, index, recs, glyphs));
        }

        return new SoftGlyphs(faces, _usesDefault ? 0.1f : 0f);
    }

    // raylib's built-in bitmap font needs a gap between glyphs; outline fonts carry their own.
    private float Spacing(float size) => _usesDefault ? size / 10f : 0f;

    private void Unload()
    {
        if (!_usesDefault)
        {
            // The faces as loaded: their own pages, not a shared one they may be drawn from.
            foreach (var (_, f) in _loaded) Raylib.UnloadFont(f);
        }

        _fonts = [];
        _loaded = [];
        _loadedRecs = [];
        _whiteTexels.Clear();
        _usesDefault = false;
        FilePath = null;
    }

    public void Dispose() => Unload();
}

/// <summary>Measures text exactly as <see cref="GameFont"/> draws it.</summary>
public sealed class RaylibTextMeasurer(GameFont font) : Farmline.Engine.Rendering.ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => font.Measure(text, size);
}
