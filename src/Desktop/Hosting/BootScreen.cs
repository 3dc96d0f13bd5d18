using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Diagnostics;
using Raylib_cs;
using EColor = Farmline.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// The loading screen the window shows before anything of the game exists: the sky, sun and meadow of the
/// game's own loading screen with the name in bouncing gold letters and a progress bar, drawn with raylib
/// shapes and one small font, so it can be the very first frame. The game's loading screen takes over
/// once the game runs.
/// </summary>
internal sealed class BootScreen : IDisposable
{
    /// <summary>The game's interface is laid out on this reference size; the screen scales the same way.</summary>
    private const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    private const string Title = "Farmline";
    /// <summary>The letters the screen prints, plus a few more: raylib sizes its glyph atlas from their
    /// area and packs too tight for a handful of large glyphs.</summary>
    private const string Glyphs = "%0123456789" + Title + " .:!?-+abcdefghijklmnopqrstuvwxyz";

    // The same sky and meadow as the game's loading screen, so the hand-over does not flicker.
    private static readonly RColor SkyTop = Ray(EColor.Hex("#6EC3F0"));
    private static readonly RColor SkyBottom = Ray(EColor.Hex("#DFF4FF"));
    private static readonly RColor Meadow = Ray(EColor.Hex("#7CCB4E"));
    private static readonly RColor MeadowDeep = Ray(EColor.Hex("#5DAA3A"));
    private static readonly RColor RayColour = Ray(Palette.Gold.Shade(0.55f).WithAlpha(0.45f));
    private static readonly RColor Ink = Ray(Palette.Ink);
    private static readonly RColor Sun = Ray(Palette.Orange);
    private static readonly RColor SunCore = Ray(Palette.Gold);
    private static readonly RColor HillGreen = Ray(Palette.Grass);
    private static readonly RColor HillDeep = Ray(Palette.GrassDeep);
    private static readonly RColor LetterGold = Ray(Palette.Gold.Shade(0.2f));
    private static readonly RColor LetterLight = Ray(EColor.Hex("#FFE07A"));
    private static readonly RColor LetterEdge = Ray(EColor.Hex("#B8431F"));
    private static readonly RColor BarBack = Ray(EColor.Hex("#4A3357"));
    private static readonly RColor BarFill = Ray(Palette.Gold);
    private static readonly RColor BarFillDeep = Ray(Palette.Gold.Shade(-0.22f));
    private static readonly RColor Shine = new(255, 255, 255, 115);
    private static readonly float[] Bob = [0, -4, -6, -4, 0, 3, 4, 2];

    private Font _font;
    private bool _ownFont;
    private int _fontSize;

    /// <summary>The sizes the font was made for: the title's at this window size.</summary>
    private static int TitleSize(float unit) => Math.Max(16, (int)MathF.Round(128 * unit));

    private static float Unit(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>Loads the few letters the screen prints; needs the window. Falls back to raylib's font.</summary>
    public void Load(int width, int height)
    {
        _fontSize = TitleSize(Unit(width, height));
        var path = FontFile();
        if (path is not null)
        {
            var codepoints = Glyphs.Distinct().Select(c => (int)c).ToArray();
            var font = Raylib.LoadFontEx(path, _fontSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownFont = true;
                return;
            }

            Log.Warning($"Loading screen: the font {path} did not load; using raylib's own");
        }

        _font = Raylib.GetFontDefault();
    }

    /// <summary>The game's bold face where it usually is, else what the game's font search finds first.</summary>
    private static string? FontFile()
    {
        const string usual = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (File.Exists(usual)) return usual;
        try { return GameFont.CandidatePaths(null).FirstOrDefault(File.Exists); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Draws the whole screen with the bar at <paramref name="progress"/> (0 to 1); call between BeginDrawing and the present.</summary>
    public void Draw(int width, int height, float progress)
    {
        float u = Unit(width, height);
        float cx = width / 2f;
        Raylib.DrawRectangleGradientV(0, 0, width, height, SkyTop, SkyBottom);

        // The logo stands where the game's does: centred, 62% up the screen.
        var logo = new Vector2(cx, height * 0.38f);
        float s = 2 * u;
        var sun = logo + new Vector2(0, -22) * s;
        for (int i = 0; i < 12; i++)
        {
            float a = 180 + i * 15f;
            Raylib.DrawRing(sun, 90 * s, 300 * s, a - 4, a + 4, 6, RayColour);
        }

        DrawMeadow(width, height, u);

        for (int i = 0; i < 16; i++)
        {
            float a = 180 + i * 12f;
            Raylib.DrawRing(sun, 72 * s, 122 * s, a - 3.5f, a + 3.5f, 4, Ray(Palette.Gold.Shade(0.35f).WithAlpha(0.85f)));
        }

        Raylib.DrawCircleV(sun, (66 + 2.4f) * s, Ink);
        Raylib.DrawCircleV(sun, 66 * s, Sun);
        Raylib.DrawCircleV(sun + new Vector2(-4, -6) * s, 58 * s, SunCore);
        Raylib.DrawCircleV(sun + new Vector2(-30, -32) * s, 10 * s, Shine);

        var hill = logo + new Vector2(0, 76) * s;
        Raylib.DrawEllipse((int)hill.X, (int)hill.Y, (184 + 2.4f) * s, (52 + 2.4f) * s, Ink);
        Raylib.DrawEllipse((int)hill.X, (int)hill.Y, 184 * s, 52 * s, HillDeep);
        Raylib.DrawEllipse((int)(hill.X - 4 * s), (int)(hill.Y - 4 * s), 178 * s, 46 * s, HillGreen);

        DrawTitle(logo + new Vector2(0, 84) * s, 64 * s);
        DrawBar(width, height, u, Math.Clamp(float.IsFinite(progress) ? progress : 0, 0, 1));
    }

    private static void DrawMeadow(int width, int height, float u)
    {
        float cx = width / 2f;
        // Two long round-ended hills and the ground, placed as the game's loading screen places them.
        Hill(new Vector2(cx + 260 * u, height - 380 * u), new Vector2(width + 900 * u, 1200 * u), MeadowDeep);
        Hill(new Vector2(cx - 200 * u, height - 260 * u), new Vector2(width + 1300 * u, 1200 * u), Meadow);
        Raylib.DrawRectangle(0, (int)(height - 300 * u), width, (int)(300 * u) + 1, Meadow);
    }

    private static void Hill(Vector2 centre, Vector2 size, RColor colour) =>
        Raylib.DrawRectangleRounded(new Rectangle(centre - size / 2, size), 1f, 24, colour);

    /// <summary>The name in bouncing gold letters with a warm outline and a dark drop shadow, as on the logo.</summary>
    private void DrawTitle(Vector2 centre, float size)
    {
        float total = 0;
        foreach (char c in Title) total += Measure(c, size).X;
        float cursor = centre.X - total / 2;
        for (int i = 0; i < Title.Length; i++)
        {
            var m = Measure(Title[i], size);
            var at = new Vector2(cursor, centre.Y + Bob[i % Bob.Length] * size / 64 - m.Y / 2);
            float ow = size / 16;
            Outlined(Title[i], at + new Vector2(0, size / 16), size, Ink, Ink, ow * 1.5f);
            Outlined(Title[i], at, size, i % 2 == 0 ? LetterGold : LetterLight, LetterEdge, ow);
            cursor += m.X;
        }
    }

    private void Outlined(char c, Vector2 at, float size, RColor fill, RColor edge, float ow)
    {
        string s = c.ToString();
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8;
            Raylib.DrawTextEx(_font, s, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, 0, edge);
        }

        Raylib.DrawTextEx(_font, s, at, size, 0, fill);
    }

    private Vector2 Measure(char c, float size) => Raylib.MeasureTextEx(_font, c.ToString(), size, 0);

    private void DrawBar(int width, int height, float u, float progress)
    {
        float w = 820 * u, h = 76 * u;
        var back = new Rectangle(width / 2f - w / 2, height * 0.7f - h / 2, w, h);
        float edge = 5 * u;
        Raylib.DrawRectangleRounded(Grow(back, edge), 1f, 12, Ink);
        Raylib.DrawRectangleRounded(back, 1f, 12, BarBack);

        var area = Grow(back, -8 * u);
        if (progress > 0)
        {
            var fill = area with { Width = MathF.Max(area.Height, area.Width * progress) };
            Raylib.DrawRectangleRounded(fill, 1f, 12, BarFillDeep);
            Raylib.DrawRectangleRounded(fill with { Height = fill.Height - 10 * u }, 1f, 12, BarFill);
            Raylib.DrawRectangleRounded(new Rectangle(fill.X + 12 * u, fill.Y + 6 * u, MathF.Max(0, fill.Width - 24 * u), 12 * u), 1f, 6, Shine);
        }

        string percent = string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(progress * 100)}%");
        float size = 38 * u * 1.3f;
        var m = Raylib.MeasureTextEx(_font, percent, size, 0);
        var at = new Vector2(width / 2f - m.X / 2, back.Y + back.Height / 2 - m.Y / 2);
        Raylib.DrawTextEx(_font, percent, at + new Vector2(0, 3 * u), size, 0, Ink);
        Raylib.DrawTextEx(_font, percent, at, size, 0, RColor.White);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RColor Ray(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
