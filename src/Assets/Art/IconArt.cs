/*
 * Paints the interface icons as vector shapes: currency, menu symbols, boosters, medals, skills,
 * grades and a round badge per location. Build yields sprite definitions, and Icon ties each name
 * and pixel size to a delegate that draws on an IPainter. The drawing methods keep no state
 * between calls; they share the size, ink width and centre constants plus the MedalColours table.
 * Paint order carries the look, since later shapes cover earlier ones: ink silhouettes come first,
 * then fills, then highlights. Coordinates are pixels with y growing downward. Coin, Gem and Bolt
 * take a centre and a size so composite icons can reuse them, and LocationBadge borrows its tree
 * from LocationArt.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>Currency, booster, menu and status icons, 64×64 unless noted.</summary>
internal static class IconArt
{
    /// <summary>
    /// Default box side for Icon. The drawing methods write their coordinates as literals for a
    /// 64-pixel box, so changing this number alone would resize the box and not the artwork.
    /// </summary>
    private const int S = 64;
    /// <summary>
    /// Ink width in pixels. A radius grows by it once, while a width or height grows by twice as
    /// much because ink shows on both sides. It does not scale with the shape. LocationBadge leaves
    /// almost no slack for a larger value: 27 + 2.4 + 2.5 gives a radius of 31.9 in a box whose
    /// half is 32.
    /// </summary>
    private const float Ow = 2.4f;
    private static readonly Vector2 C = new(32, 32);

    /// <summary>
    /// Adapts a plain draw method to the two-argument delegate ArtKit.Def takes, dropping the
    /// second argument, so an icon cannot vary by frame. Callers pass a width or height when the
    /// art is not square, as the 64 by 80 hint arrow does.
    /// </summary>
    private static SpriteDef Icon(string name, Action<IPainter> draw, int w = S, int h = S) =>
        ArtKit.Def("icons", name, w, h, (p, _) => draw(p));

    /// <summary>
    /// An iterator, so the body runs as the caller enumerates, and enumerating it again creates the
    /// definitions anew. Entries with a fixed look pass a method directly; those sharing a method
    /// across variants pass a lambda that captures the variant's arguments.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        // Raised one pixel because the coin's thickness hangs below its face. With radius 26 the
        // ink runs from 31 - 28.4 = 2.6 at the top to 31 + 3.38 + 28.4 = 62.8 at the bottom, which
        // stays inside the box.
        yield return Icon(SpriteNames.Coin, p => Coin(p, C + V(0, -1), 26));
        yield return Icon(SpriteNames.Gem, p => Gem(p, C + V(0, 1), 27, Palette.Gem));
        yield return Icon("icon/coin_pile", CoinPile);
        yield return Icon("icon/gem_pile", GemPile);
        yield return Icon(SpriteNames.Star, p => p.StarShape(C + V(0, 2), 28, Palette.Gold, Ow));
        yield return Icon("icon/star_empty", p => p.StarShape(C + V(0, 2), 28, Color.Hex("#C9C2D6"), Ow, shine: false));
        yield return Icon(SpriteNames.Lock, Lock);
        yield return Icon(SpriteNames.Timer, Timer);
        yield return Icon(SpriteNames.Video, VideoIcon);
        yield return Icon(SpriteNames.Shop, Shop);
        yield return Icon(SpriteNames.Map, MapIcon);
        yield return Icon(SpriteNames.Settings, p => Gear(p, C, 27, Color.Hex("#8FA3BF")));
        yield return Icon(SpriteNames.Gift, Gift);
        yield return Icon(SpriteNames.Quest, Scroll);
        yield return Icon(SpriteNames.Event, Flag);
        yield return Icon("icon/bell", Bell);
        yield return Icon(SpriteNames.ArrowUp, p => p.Arrow(C, 54, 24, -90, Palette.ButtonGreen, Ow));
        yield return Icon(SpriteNames.HintArrow, HintArrow, 64, 80);
        yield return Icon(SpriteNames.Close, Close);
        yield return Icon(SpriteNames.Check, Check);
        yield return Icon(SpriteNames.Plus, p => PlusMinus(p, true));
        yield return Icon(SpriteNames.Minus, p => PlusMinus(p, false));
        yield return Icon("icon/info", Info);
        yield return Icon("icon/manager", ManagerBust);
        yield return Icon("icon/sound_on", p => Speaker(p, true));
        yield return Icon("icon/sound_off", p => Speaker(p, false));
        yield return Icon("icon/music_on", p => Music(p, true));
        yield return Icon("icon/music_off", p => Music(p, false));
        yield return Icon("icon/language", Globe);

        foreach (var (kind, tint, label) in new[]
                 {
                     ("x2", Palette.Orange, "x2"), ("x3", Color.Hex("#FF5E7E"), "x3"), ("x5", Palette.Purple, "x5"),
                 })
        {
            yield return Icon(SpriteNames.Booster(kind), p => Booster(p, tint, label));
        }

        yield return Icon(SpriteNames.Booster("permanent"), PermanentBooster);
        yield return Icon(SpriteNames.Booster("video"), VideoBooster);

        for (int level = 1; level <= 5; level++)
        {
            // The lambda needs its own copy, because a for loop has one variable for all its
            // passes. A delegate called after the loop would otherwise read 6 in each medal and
            // print that number on it.
            int l = level;
            yield return Icon(SpriteNames.Prestige(l), p => Medal(p, l));
        }

        for (int t = 0; t < 4; t++)
        {
            // Copied for the same capture reason: read after the loop, the shared counter would be
            // 4, and Skill would send all four icons to its default branch.
            int type = t;
            yield return Icon(SpriteNames.Skill(type), p => Skill(p, type));
        }

        for (int g = 0; g < 3; g++)
        {
            // Copied per pass as well. The finished counter is 3, which Grade would turn into four
            // stars on the third colour for each of the icons.
            int grade = g;
            yield return Icon(SpriteNames.Grade(grade), p => Grade(p, grade));
        }

        foreach (var theme in LocationThemes.All)
        {
            // C# gives a foreach variable a fresh instance per pass, so unlike the for loops
            // above, the capture here does not depend on this copy.
            var th = theme;
            yield return Icon(SpriteNames.LocationIcon(th.Id), p => LocationBadge(p, th));
        }
    }

    // ---- currency ---------------------------------------------------------------------------------

    public static void Coin(IPainter p, Vector2 c, float r, float ow = Ow)
    {
        // Thickness of the coin, seen as a lower copy of the disc shifted down by 13% of the
        // radius. Both ink discs are painted before both coloured ones, so the outline wraps the
        // combined silhouette and no ink line cuts between rim and face. The details scale with
        // the radius, but the ink width stays as given, which is why the small coin in Skill
        // passes 1.2 for it.
        float edge = r * 0.13f;
        var ink = InkOf(Palette.GoldDeep);
        p.Circle(c + V(0, edge), r + ow, ink);
        p.Circle(c, r + ow, ink);
        p.Circle(c + V(0, edge), r, Palette.GoldDeep.Shade(-0.1f));
        p.Circle(c, r, Palette.Gold);
        p.Ring(c, r * 0.7f, r * 0.8f, 0, 360, Palette.GoldDeep);
        p.Circle(c, r * 0.7f, Palette.Gold.Shade(0.1f));
        p.Star(c + V(0, r * 0.06f), r * 0.44f, r * 0.2f, 5, Palette.GoldDeep);
        p.Star(c, r * 0.42f, r * 0.19f, 5, Palette.Gold.Shade(0.45f));
        p.Shine(c + V(-r * 0.45f, -r * 0.48f), r * 0.2f, 0.8f);
    }

    public static void Gem(IPainter p, Vector2 c, float r, Color body, float ow = Ow)
    {
        // Maps facet coordinates, given in units of the radius, to pixels. With centre (32, 33)
        // and radius 27, the left corner (-1, -0.15) lands on (5, 28.95).
        Vector2 P(float x, float y) => c + V(x * r, y * r);
        Span<Vector2> outline = [P(-0.5f, -0.62f), P(0.5f, -0.62f), P(1f, -0.15f), P(0, 0.92f), P(-1f, -0.15f)];
        p.Poly(outline, body, ow);
        var light = body.Shade(0.35f);
        var lighter = body.Shade(0.6f);
        var dark = body.Shade(-0.25f);
        // Three facets above the line y = -0.15 and three below it cover the outline completely.
        // They meet at shared corners, such as (-0.22, -0.15) and (0.22, -0.15), so moving a
        // corner in one facet means moving it in its neighbours and in the outline, or the body
        // colour shows through the gap.
        p.Polygon([P(-1f, -0.15f), P(-0.5f, -0.62f), P(-0.22f, -0.15f)], light);
        p.Polygon([P(-0.5f, -0.62f), P(0.5f, -0.62f), P(0.22f, -0.15f), P(-0.22f, -0.15f)], lighter);
        p.Polygon([P(0.5f, -0.62f), P(1f, -0.15f), P(0.22f, -0.15f)], body);
        p.Polygon([P(-1f, -0.15f), P(-0.22f, -0.15f), P(0, 0.92f)], body);
        p.Polygon([P(-0.22f, -0.15f), P(0.22f, -0.15f), P(0, 0.92f)], light);
        p.Polygon([P(0.22f, -0.15f), P(1f, -0.15f), P(0, 0.92f)], dark);
        p.Star(P(-0.35f, -0.38f), r * 0.22f, r * 0.06f, 4, Color.White.WithAlpha(0.9f), 0);
    }

    private static void CoinPile(IPainter p)
    {
        for (int i = 0; i < 4; i++)
        {
            // Stacks from the bottom up, at y 52, 45, 38 and 31, so each face covers the back of
            // the coin beneath it and leaves its front rim visible. Reversing the loop would put
            // the lowest coin on top.
            var c = V(18, 52 - i * 7);
            p.Ellipse(c, 14 + Ow, 6 + Ow, InkOf(Palette.GoldDeep));
            p.Ellipse(c + V(0, 1.5f), 14, 5, Palette.GoldDeep);
            p.Ellipse(c, 14, 5, Palette.Gold);
        }

        Coin(p, V(40, 38), 18);
        Coin(p, V(26, 22), 14);
    }

    private static void GemPile(IPainter p)
    {
        Gem(p, V(18, 46), 13, Palette.Gem);
        Gem(p, V(46, 46), 13, Palette.Gem);
        // Painted last and larger, so it overlaps the two lower gems and reads as lying in front
        // of them.
        Gem(p, V(32, 28), 19, Palette.Gem);
    }

    // ---- status and menu --------------------------------------------------------------------------

    private static void Lock(IPainter p)
    {
        var metal = Color.Hex("#B7C2D3");
        // Angles 180 to 360 are the upper half, as y grows downward. The outer radius 15.5 around
        // x 32 spans 16.5 to 47.5, exactly the outer sides of the two legs below, so arch and legs
        // join without a step. The ink versions of all three pieces go down before the metal,
        // keeping the joints free of lines.
        p.Ring(V(32, 26), 9, 15.5f + Ow, 180, 360, InkOf(metal));
        p.Rect(new PixelRect(16.5f - Ow, 26, 6 + Ow * 2, 8), InkOf(metal));
        p.Rect(new PixelRect(41.5f - Ow, 26, 6 + Ow * 2, 8), InkOf(metal));
        p.Ring(V(32, 26), 9 + Ow * 0.4f, 15.5f, 180, 360, metal);
        p.Rect(new PixelRect(16.5f, 26, 6, 8), metal);
        p.Rect(new PixelRect(41.5f, 26, 6, 8), metal);
        // The body starts at y 29 while the legs run down to y 34, so it must come after them to
        // hide their ends.
        p.Box(new PixelRect(11, 29, 42, 29), 7, Palette.Gold, Ow);
        p.Circle(V(32, 40), 4.5f, Palette.Ink);
        p.Polygon([V(29.5f, 41), V(34.5f, 41), V(35.5f, 50), V(28.5f, 50)], Palette.Ink);
    }

    private static void Timer(IPainter p)
    {
        var rim = Palette.SkyDeep;
        p.Box(new PixelRect(27, 4, 10, 7), 2.5f, rim, Ow, gloss: false);
        p.CapsuleOutlined(V(49, 13), V(52, 10), 3, rim, Ow);
        p.Disc(V(32, 36), 24, rim, Ow, shine: false);
        p.Circle(V(32, 36), 18.5f, Palette.White);
        for (int i = 0; i < 12; i++)
        {
            // Twelve marks, 30 degrees apart. Those with i divisible by 3 fall on the axes and get
            // the larger dot: i = 3 gives 90 degrees, the direction (0, 1), so the dot sits at
            // (32, 51.5), the bottom of the dial.
            float a = i * MathF.Tau / 12;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            p.Circle(V(32, 36) + d * 15.5f, i % 3 == 0 ? 1.6f : 0.9f, Palette.Ink.WithAlpha(0.6f));
        }

        // An inner radius of 0 turns the ring into a pie slice. It starts at -90 degrees, along
        // the upright hand, and sweeps 110 degrees to end near the red hand, which points about 27
        // degrees below horizontal. Moving a hand means adjusting these angles too.
        p.Ring(V(32, 36), 0, 13, -90, 20, Palette.Sky.WithAlpha(0.45f));
        p.Capsule(V(32, 36), V(32, 24), 1.8f, Palette.Ink);
        p.Capsule(V(32, 36), V(40, 40), 1.8f, Palette.Ruby);
        p.Circle(V(32, 36), 3, Palette.Ink);
        p.Shine(V(21, 24), 4);
    }

    private static void VideoIcon(IPainter p)
    {
        p.Box(new PixelRect(6, 12, 52, 40), 11, Palette.Ruby, Ow);
        Span<Vector2> tri = [V(26, 21), V(26, 43), V(44, 32)];
        p.Poly(tri, Palette.White, 1.4f);
    }

    private static void Shop(IPainter p)
    {
        p.Box(new PixelRect(10, 26, 44, 30), 4, Palette.Cream, Ow, gloss: false);
        p.FlatBox(new PixelRect(16, 33, 14, 23), 2, Palette.WoodLight, 1.4f);
        p.FlatBox(new PixelRect(35, 33, 13, 12), 2, Palette.Sky.Shade(0.3f), 1.4f);
        // Striped awning with a scalloped edge.
        p.RoundedRect(new PixelRect(5 - Ow, 12 - Ow, 54 + 2 * Ow, 15 + 2 * Ow), 4 + Ow, InkOf(Palette.Roof));
        // Six stripes of 9 pixels fill the awning from x 5 to 59. This pass lays the ink for the
        // scallops; each ink circle has radius 6.9, so it also spills upward and sideways over the
        // stripes.
        for (int i = 0; i < 6; i++)
        {
            var col = i % 2 == 0 ? Palette.Roof : Palette.White;
            float x = 5 + i * 9;
            p.Rect(new PixelRect(x, 12, 9, 15), col);
            p.Circle(V(x + 4.5f, 27), 4.5f + Ow, InkOf(Palette.Roof));
        }

        // The second pass repaints scallops and stripes over that spill, leaving ink only along
        // the lower edge. Merging the loops would let the ink of one scallop cut into the stripe
        // painted just before it.
        for (int i = 0; i < 6; i++)
        {
            var col = i % 2 == 0 ? Palette.Roof : Palette.White;
            float x = 5 + i * 9;
            p.Circle(V(x + 4.5f, 27), 4.5f, col);
            p.Rect(new PixelRect(x, 12, 9, 15), col);
        }

        p.Rect(new PixelRect(7, 13, 50, 3), Color.White.WithAlpha(0.35f));
    }

    private static void MapIcon(IPainter p)
    {
        var paper = Color.Hex("#F6E2A8");
        // The three panels share the vertical edges at x 23 and 41, and their tops alternate
        // between y 8 and 14, which gives the zigzag fold. The middle panel is lighter than its
        // neighbours for the same reason.
        Span<Vector2> a = [V(6, 14), V(23, 8), V(23, 50), V(6, 56)];
        Span<Vector2> b = [V(23, 8), V(41, 14), V(41, 56), V(23, 50)];
        Span<Vector2> c = [V(41, 14), V(58, 8), V(58, 50), V(41, 56)];
        p.Poly(a, paper.Shade(-0.08f), Ow);
        p.Poly(b, paper, Ow);
        p.Poly(c, paper.Shade(-0.08f), Ow);
        p.Polygon([V(8, 40), V(23, 34), V(23, 48), V(8, 54)], Palette.Grass.WithAlpha(0.8f));
        p.Polygon([V(41, 30), V(56, 24), V(56, 48), V(41, 54)], Palette.Water.WithAlpha(0.6f));
        p.Curve([V(11, 24), V(20, 30), V(30, 26), V(37, 34), V(48, 30)], 2, Palette.Ruby.WithAlpha(0.8f));
        // Map pin.
        p.Circle(V(47, 22), 8 + Ow, InkOf(Palette.Ruby));
        // Together with the ink circle this forms the pin's silhouette. The wedge starts at y 25,
        // inside the head of radius 8 centred at y 22, so once both red parts are painted no seam
        // shows between head and tip.
        p.Polygon([V(40.5f - Ow * 0.6f, 25), V(53.5f + Ow * 0.6f, 25), V(47, 38 + Ow)], InkOf(Palette.Ruby));
        p.Polygon([V(40.5f, 25), V(53.5f, 25), V(47, 37)], Palette.Ruby);
        p.Circle(V(47, 22), 8, Palette.Ruby);
        p.Circle(V(47, 22), 3.2f, Palette.White);
    }

    /// <summary>
    /// Builds the wheel from two passes over eight teeth 45 degrees apart, ink first and colour
    /// second, each followed by the matching hub disc. A tooth is centred at 0.8 of the radius and
    /// 0.42 of it long, so it reaches from 0.59 to 1.01, and the 0.78 hub hides its inner end. For
    /// radius 27 the ink ends about 29.7 pixels from the centre, inside the 32 available. The hole
    /// is a white disc and not a transparent one.
    /// </summary>
    public static void Gear(IPainter p, Vector2 c, float r, Color body)
    {
        const int teeth = 8;
        var ink = InkOf(body);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            var d = V(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
            p.RectRot(c + d * r * 0.8f, r * 0.42f + Ow * 2, r * 0.44f + Ow * 2, a, ink);
        }

        p.Circle(c, r * 0.78f + Ow, ink);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            var d = V(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
            p.RectRot(c + d * r * 0.8f, r * 0.42f, r * 0.44f, a, body.Shade(-0.1f));
        }

        p.Circle(c, r * 0.78f, body.Shade(-0.1f));
        p.Circle(c + V(-r * 0.04f, -r * 0.07f), r * 0.68f, body);
        p.Circle(c, r * 0.34f + Ow, ink);
        p.Circle(c, r * 0.34f, Palette.White);
        p.Shine(c + V(-r * 0.4f, -r * 0.42f), r * 0.14f);
    }

    private static void Gift(IPainter p)
    {
        var box = Color.Hex("#FF5A6E");
        var ribbon = Palette.Gold;
        p.Box(new PixelRect(10, 28, 44, 28), 4, box, Ow);
        p.Box(new PixelRect(6, 20, 52, 12), 4, box.Shade(0.08f), Ow, gloss: false);
        // The ribbon covers y 20 to 56, the height of lid and box together, and so has to follow
        // both of them.
        p.Rect(new PixelRect(28, 20, 8, 36), ribbon);
        p.Rect(new PixelRect(28, 20, 3, 36), ribbon.Shade(0.4f));
        // Bow.
        p.OvalRot(V(23, 15), 10, 6, -25, ribbon, Ow);
        p.OvalRot(V(41, 15), 10, 6, 25, ribbon, Ow);
        p.EllipseRot(V(23, 15), 5, 2.5f, -25, ribbon.Shade(-0.25f));
        p.EllipseRot(V(41, 15), 5, 2.5f, 25, ribbon.Shade(-0.25f));
        // The knot goes on after both loops to cover the place where their inner ends meet.
        p.FlatDisc(V(32, 19), 5, ribbon.Shade(-0.05f), Ow);
        p.Shine(V(15, 33), 3);
    }

    private static void Scroll(IPainter p)
    {
        var paper = Color.Hex("#F8E7B6");
        p.Box(new PixelRect(12, 10, 40, 44), 3, paper, Ow, bottomShade: 0.05f, gloss: false);
        p.CapsuleOutlined(V(10, 10), V(54, 10), 5, paper.Shade(-0.12f), Ow);
        p.CapsuleOutlined(V(10, 54), V(54, 54), 5, paper.Shade(-0.12f), Ow);
        p.Capsule(V(12, 8.5f), V(52, 8.5f), 1.5f, Color.White.WithAlpha(0.5f));
        // Four lines of writing at y 22, 29, 36 and 43. The last stops at x 33 instead of 45 to
        // leave room for the seal, which spans x 37 to 49.
        for (int i = 0; i < 4; i++) p.Capsule(V(19, 22 + i * 7), V(i == 3 ? 33 : 45, 22 + i * 7), 1.4f, Palette.WoodDark.WithAlpha(0.55f));
        p.FlatDisc(V(43, 44), 6, Palette.Ruby, Ow * 0.7f);
        p.Star(V(43, 44), 3.5f, 1.6f, 5, Palette.Ruby.Shade(0.4f));
    }

    private static void Flag(IPainter p)
    {
        p.CapsuleOutlined(V(16, 8), V(16, 58), 2.6f, Palette.WoodDark, Ow);
        p.FlatDisc(V(16, 7), 4, Palette.Gold, Ow * 0.8f);
        var cloth = Palette.Ruby;
        Span<Vector2> f1 = [V(18, 10), V(36, 13), V(36, 36), V(18, 34)];
        Span<Vector2> f2 = [V(36, 13), V(54, 10), V(50, 22), V(54, 34), V(36, 36)];
        p.Poly(f1, cloth, Ow);
        p.Poly(f2, cloth.Shade(-0.12f), Ow);
        // Refills the near half of the cloth, because the outline of the far half runs along their
        // shared edge at x 36 and inks over it. The star then goes on the clean surface.
        p.Polygon(f1, cloth);
        p.StarShape(V(30, 23), 7, Palette.Gold, 1.2f, shine: false);
    }

    private static void Bell(IPainter p)
    {
        var gold = Palette.Gold;
        var ink = InkOf(gold);
        // Ink for knob, clapper, dome and skirt comes first, so the bell has one outline. The dome
        // of radius 15 spans x 17 to 47, matching the top of the skirt. The clapper is coloured
        // before the skirt and the band, which hide it down to y 50.
        p.Circle(V(32, 8), 4 + Ow, ink);
        p.Circle(V(32, 50), 6 + Ow, ink);
        p.Circle(V(32, 24), 15 + Ow, ink);
        p.Polygon([V(17 - Ow, 24), V(47 + Ow, 24), V(54 + Ow, 48 + Ow), V(10 - Ow, 48 + Ow)], ink);
        p.Circle(V(32, 8), 4, gold.Shade(-0.1f));
        p.Circle(V(32, 50), 6, Palette.GoldDeep);
        p.Polygon([V(17, 24), V(47, 24), V(54, 48), V(10, 48)], gold.Shade(-0.15f));
        p.Circle(V(32, 24), 15, gold);
        p.Polygon([V(17, 24), V(43, 24), V(48, 45), V(14, 45)], gold);
        p.RoundedRect(new PixelRect(8, 44, 48, 6), 3, Palette.GoldDeep);
        p.Shine(V(24, 18), 4);
    }

    private static void HintArrow(IPainter p)
    {
        // Uses 90 degrees where the upward arrow uses -90, so it points down. The taller 80-pixel
        // box gives it room.
        p.Arrow(V(32, 40), 72, 30, 90, Palette.Orange, Ow * 1.2f);
        p.Polygon([V(27, 6), V(31, 6), V(31, 40), V(27, 40)], Color.White.WithAlpha(0.35f));
    }

    private static void Close(IPainter p)
    {
        p.Disc(C, 26, Palette.Ruby, Ow);
        // Each ink bar is 2.6 pixels longer and thicker than its white one, a margin of 1.3 per
        // side. Both must be down before the first white bar, or the ink of the second would cut
        // across the cross's middle.
        foreach (var a in new[] { 45f, 135f })
            p.RectRot(C, 34 + 2.6f, 9 + 2.6f, a, InkOf(Palette.Ruby));
        foreach (var a in new[] { 45f, 135f })
            p.RectRot(C, 34, 9, a, Palette.White);
    }

    private static void Check(IPainter p)
    {
        var g = Palette.ButtonGreen;
        p.CapsuleOutlined(V(12, 34), V(26, 48), 6, g, Ow);
        p.CapsuleOutlined(V(26, 48), V(52, 16), 6, g, Ow);
        // The outline of the long stroke crosses the short one where they meet at (26, 48).
        // Refilling the short stroke without ink removes that line and makes the tick one shape.
        p.Capsule(V(12, 34), V(26, 48), 6, g);
        p.Capsule(V(14, 32), V(24, 42), 1.8f, Color.White.WithAlpha(0.45f));
    }

    private static void PlusMinus(IPainter p, bool plus)
    {
        var col = plus ? Palette.ButtonGreen : Palette.Orange;
        p.Disc(C, 26, col, Ow);
        // Ink bars exceed the white ones by 1.3 pixels on each side. For a plus, both ink bars
        // precede both white bars so that no line remains in the square where they cross.
        p.RoundedRect(new PixelRect(15 - 1.3f, 28 - 1.3f, 34 + 2.6f, 8 + 2.6f), 5, InkOf(col));
        if (plus) p.RoundedRect(new PixelRect(28 - 1.3f, 15 - 1.3f, 8 + 2.6f, 34 + 2.6f), 5, InkOf(col));
        p.RoundedRect(new PixelRect(15, 28, 34, 8), 4, Palette.White);
        if (plus) p.RoundedRect(new PixelRect(28, 15, 8, 34), 4, Palette.White);
    }

    private static void Info(IPainter p)
    {
        p.Disc(C, 26, Palette.ButtonBlue, Ow);
        p.Circle(V(32, 19), 4.5f, Palette.White);
        p.RoundedRect(new PixelRect(28, 27, 8, 22), 3, Palette.White);
    }

    private static void ManagerBust(IPainter p)
    {
        p.Disc(C, 27, Color.Hex("#9ED8FF"), Ow, shine: false);
        // The clip has the disc's radius, so the shoulders, an ellipse reaching y 80, are cut at
        // the edge of the disc. The head lies well within the circle and is painted on the
        // unclipped painter.
        var clip = ClipPainter.ToCircle(p, C, 27);
        clip.Ellipse(V(32, 62), 24, 18, Palette.Denim);
        clip.Polygon([V(26, 45), V(38, 45), V(32, 58)], Palette.White);
        clip.Polygon([V(30.5f, 47), V(33.5f, 47), V(34.5f, 57), V(29.5f, 57)], Palette.Ruby);
        p.FlatDisc(V(32, 28), 12, Palette.SkinLight, 1.6f);
        p.Ring(V(32, 27), 0, 12.5f, 180, 360, Palette.WoodDark);
        p.Eye(V(27.5f, 30), 1.8f);
        p.Eye(V(36.5f, 30), 1.8f);
        p.Smile(V(32, 32), 4, 1.3f);
    }

    private static void Speaker(IPainter p, bool on)
    {
        var col = Palette.ButtonBlue;
        p.Poly([V(10, 24), V(20, 24), V(20, 40), V(10, 40)], col, Ow);
        p.Poly([V(18, 24), V(33, 12), V(33, 52), V(18, 40)], col, Ow);
        // Refills the small box at the back, since the outline of the cone runs through it at x
        // 18.
        p.Polygon([V(10, 24), V(20, 24), V(20, 40), V(10, 40)], col);
        p.Polygon([V(12, 26), V(30, 17), V(30, 24), V(12, 30)], Color.White.WithAlpha(0.35f));
        if (on)
        {
            p.Ring(V(34, 32), 9, 13, -50, 50, Palette.Ink);
            // The coloured arc is one pixel thinner on both sides and two degrees shorter at both
            // ends than the ink under it, so the ink shows all round the wave. The outer wave
            // works the same way.
            p.Ring(V(34, 32), 10, 12, -48, 48, col);
            p.Ring(V(34, 32), 17, 21, -55, 55, Palette.Ink);
            p.Ring(V(34, 32), 18, 20, -53, 53, col);
        }
        else
        {
            p.RectRot(V(46, 32), 20, 7, 45, Palette.Ink);
            p.RectRot(V(46, 32), 20, 7, -45, Palette.Ink);
            p.RectRot(V(46, 32), 18, 4, 45, Palette.Ruby);
            p.RectRot(V(46, 32), 18, 4, -45, Palette.Ruby);
        }
    }

    private static void Music(IPainter p, bool on)
    {
        var col = on ? Palette.Purple : Palette.ButtonGrey;
        p.Poly([V(24, 14), V(50, 8), V(50, 16), V(24, 22)], col, Ow);
        p.CapsuleOutlined(V(25, 16), V(25, 46), 2.6f, col, Ow);
        p.CapsuleOutlined(V(48, 10), V(48, 40), 2.6f, col, Ow);
        // Repaints the beam after the stems, whose ink crosses it at both ends.
        p.Polygon([V(24, 14), V(50, 8), V(50, 16), V(24, 22)], col);
        p.OvalRot(V(19, 47), 8, 6, -20, col, Ow);
        p.OvalRot(V(42, 41), 8, 6, -20, col, Ow);
        p.Shine(V(16, 45), 2);
        p.Shine(V(39, 39), 2);
        if (!on)
        {
            p.RectRot(C, 56, 8, -45, Palette.Ink);
            p.RectRot(C, 53, 4.5f, -45, Palette.Ruby);
        }
    }

    private static void Globe(IPainter p)
    {
        p.Disc(C, 26, Palette.Water, Ow, shine: false);
        // Land and the inner ring go through the clip to stay on the globe. The two straight lines
        // need none, as they run from 6 to 58, exactly the diameter of the disc.
        var clip = ClipPainter.ToCircle(p, C, 26);
        clip.Ellipse(V(22, 24), 11, 8, Palette.Grass);
        clip.Ellipse(V(40, 42), 12, 9, Palette.Grass);
        clip.Ellipse(V(47, 20), 6, 4, Palette.Grass);
        var line = Color.White.WithAlpha(0.55f);
        p.CircleOutline(C, 26, 1.4f, line);
        p.Line(V(6, 32), V(58, 32), 1.4f, line);
        clip.Ring(C + V(0, 0), 11.5f, 13, 0, 360, line);
        p.Line(V(32, 6), V(32, 58), 1.4f, line);
        p.Shine(V(20, 18), 5);
    }

    // ---- boosters, prestige, skills, grades ------------------------------------------------------

    public static void Bolt(IPainter p, Vector2 c, float s, Color fill, float ow)
    {
        Span<Vector2> upper = [c + V(0.3f, -1f) * s, c + V(-0.5f, 0.2f) * s, c + V(0.25f, 0.02f) * s];
        Span<Vector2> lower = [c + V(-0.25f, -0.02f) * s, c + V(0.5f, -0.2f) * s, c + V(-0.3f, 1f) * s];
        p.Poly(upper, fill, ow);
        p.Poly(lower, fill, ow);
        p.Polygon(upper, fill);
        p.Polygon([c + V(0.22f, -0.8f) * s, c + V(-0.3f, 0.1f) * s, c + V(0f, 0.06f) * s], fill.Shade(0.45f));
    }

    private static void Booster(IPainter p, Color tint, string label)
    {
        p.Disc(C, 27, tint, Ow);
        Bolt(p, V(20, 22), 13, Palette.Gold, 1.6f);
        p.OutlinedText(label, V(36, 38), 26, Palette.White, InkOf(tint), 2.4f);
    }

    private static void PermanentBooster(IPainter p)
    {
        var tint = Color.Hex("#7A4FE0");
        p.Disc(C, 27, tint, Ow);
        var ink = InkOf(tint);
        // Two rings with centres 20 pixels apart. The gold parts have outer radius 10.5, so they
        // overlap by one pixel around x 32 and merge, provided both ink rings are already down.
        p.Ring(V(22, 33), 5, 12, 0, 360, ink);
        p.Ring(V(42, 33), 5, 12, 0, 360, ink);
        p.Ring(V(22, 33), 6.5f, 10.5f, 0, 360, Palette.Gold);
        p.Ring(V(42, 33), 6.5f, 10.5f, 0, 360, Palette.Gold);
        Bolt(p, V(32, 16), 9, Palette.Gold, 1.4f);
    }

    private static void VideoBooster(IPainter p)
    {
        p.Disc(C, 27, Palette.ButtonBlue, Ow);
        p.Box(new PixelRect(14, 20, 32, 24), 6, Palette.Ruby, 1.8f);
        p.Polygon([V(26, 26), V(26, 38), V(36, 32)], Palette.White);
        p.Polygon([V(46, 28), V(54, 22), V(54, 42), V(46, 36)], Palette.Ruby.Shade(-0.2f));
        Bolt(p, V(47, 46), 9, Palette.Gold, 1.4f);
    }

    /// <summary>
    /// Shared by Medal, which reads entry level - 1, and Grade, which reads the first three.
    /// Reordering the table recolours both sets, and the upper bound of the clamp in Medal has to
    /// match its length.
    /// </summary>
    private static readonly Color[] MedalColours =
    [
        Color.Hex("#D88A4E"), Color.Hex("#C9D3E0"), Palette.Gold, Color.Hex("#4FD6A8"), Color.Hex("#B98CFF"),
    ];

    private static void Medal(IPainter p, int level)
    {
        // The clamp guards the colour lookup alone; the printed number is the level as given.
        // Level 7 would show the fifth colour with the text 7.
        var body = MedalColours[Math.Clamp(level, 1, 5) - 1];
        p.Poly([V(16, 2), V(28, 2), V(34, 26), V(24, 30)], Palette.SkyDeep, Ow);
        p.Poly([V(36, 2), V(48, 2), V(40, 30), V(30, 26)], Palette.Ruby, Ow);
        // The right ribbon's outline crosses the left one, so the left is filled again. The disc
        // follows and covers the lower ends of both.
        p.Polygon([V(16, 2), V(28, 2), V(34, 26), V(24, 30)], Palette.SkyDeep);
        p.Disc(V(32, 38), 22, body, Ow);
        p.Ring(V(32, 38), 16, 18, 0, 360, body.Shade(-0.22f));
        p.Star(V(32, 38), 12, 6, 5, body.Shade(0.35f));
        p.OutlinedText(level.ToString(System.Globalization.CultureInfo.InvariantCulture), V(32, 39), 20, Palette.White, InkOf(body), 2.2f);
    }

    private static void Skill(IPainter p, int type)
    {
        switch (type)
        {
            case 0:
                {
                    // Price: a tag with a falling arrow.
                    var tag = Palette.ButtonGreen;
                    // The corner at (8, 32) forms the tag's tip, with the hole just behind it at x
                    // 22. The percent sign is centred at x 40, in the part that remains.
                    Span<Vector2> shape = [V(8, 32), V(24, 14), V(54, 14), V(54, 50), V(24, 50)];
                    p.Poly(shape, tag, Ow);
                    p.Polygon([V(12, 30), V(25, 17), V(52, 17), V(52, 26), V(12, 30)], tag.Shade(0.25f));
                    p.FlatDisc(V(22, 32), 4, Palette.White, 1.4f);
                    p.OutlinedText("%", V(40, 32), 22, Palette.White, InkOf(tag), 2);
                    break;
                }

            case 1:
                {
                    // Speed: a gauge with the needle far right.
                    var face = Palette.Orange;
                    p.Disc(V(32, 38), 24, face, Ow, shine: false);
                    p.Ring(V(32, 38), 15, 20, 180, 360, Palette.White.WithAlpha(0.9f));
                    // Covers the last 60 of the gauge's 180 degrees. The needle points from (32,
                    // 38) to (47, 28), about 326 degrees, and so ends up within this red zone.
                    p.Ring(V(32, 38), 15, 20, 300, 360, Palette.Ruby);
                    p.Capsule(V(32, 38), V(47, 28), 2.4f, Palette.Ink);
                    p.FlatDisc(V(32, 38), 4.5f, Palette.White, 1.6f);
                    p.Shine(V(20, 26), 4);
                    break;
                }

            case 2:
                {
                    // Time: an hourglass.
                    var frame = Palette.WoodLight;
                    var glass = Color.Hex("#CDEEFF");
                    p.Poly([V(18, 12), V(46, 12), V(32, 33)], glass, Ow);
                    p.Poly([V(32, 31), V(46, 52), V(18, 52)], glass, Ow);
                    // The two glass triangles overlap between y 31 and 33, so the upper is
                    // refilled to clear the ink at the neck. Sand comes next, and the frame bars
                    // last, to cover the flat ends of the glass.
                    p.Polygon([V(18, 12), V(46, 12), V(32, 33)], glass);
                    p.Polygon([V(24, 46), V(40, 46), V(44, 51), V(20, 51)], Palette.Gold);
                    p.Polygon([V(23, 17), V(41, 17), V(32, 28)], Palette.Gold);
                    p.Box(new PixelRect(12, 6, 40, 7), 3, frame, Ow, gloss: false);
                    p.Box(new PixelRect(12, 51, 40, 7), 3, frame, Ow, gloss: false);
                    break;
                }

            // Build uses this for type 3, but any other value that has no case of its own lands
            // here too.
            default:
                {
                    // Capacity: a gold sack with an arrow up.
                    var sack = Color.Hex("#D8A86A");
                    p.Blob(sack, Ow, [new Vector3(28, 40, 17), new Vector3(28, 24, 8)]);
                    p.Rect(new PixelRect(22, 22, 12, 4), Palette.WoodDark);
                    Coin(p, V(28, 41), 8, 1.2f);
                    p.Arrow(V(50, 30), 26, 10, -90, Palette.ButtonGreen, 1.8f);
                    break;
                }
        }
    }

    private static void Grade(IPainter p, int grade)
    {
        // Values other than 0 and 1 take the third colour, so the lookup cannot leave the table.
        // The star count below follows the raw grade.
        var body = MedalColours[grade switch { 0 => 0, 1 => 1, _ => 2 }];
        Span<Vector2> shield = [V(10, 10), V(54, 10), V(54, 34), V(32, 58), V(10, 34)];
        p.Poly(shield, body, Ow);
        p.Polygon([V(14, 14), V(50, 14), V(50, 22), V(14, 30)], body.Shade(0.3f));
        int stars = grade + 1;
        for (int i = 0; i < stars; i++)
        {
            // Centres the row on x 32 with 13 pixels between stars. Two stars give 25.5 and 38.5;
            // three give 19, 32 and 45, and the middle one is lifted by four pixels to form an
            // arch.
            float x = 32 + (i - (stars - 1) / 2f) * 13;
            float y = stars == 3 && i == 1 ? 26 : 30;
            p.StarShape(V(x, y), 7.5f, Palette.White, 1.2f, shine: false);
        }
    }

    private static void LocationBadge(IPainter p, LocationTheme th)
    {
        var c = C;
        const float r = 27;
        p.Circle(c, r + Ow + 2.5f, InkOf(th.Fence));
        p.Circle(c, r + 2.5f, Palette.Gold);
        // The scene is clipped to radius 27, while the gold disc beneath has 29.5, which leaves a
        // rim 2.5 pixels wide. Inside the clip the layers go from back to front: sky, sun, far
        // hill, near hill, ground, path and tree.
        var clip = ClipPainter.ToCircle(p, c, r);
        clip.GradientV(new PixelRect(0, 0, 64, 44), th.SkyTop, th.SkyBottom);
        if (th.Snow)
        {
            clip.Circle(V(46, 16), 6, Color.White);
        }
        else
        {
            clip.Circle(V(46, 17), 7, Palette.Gold.Shade(0.3f));
        }

        clip.Ellipse(V(18, 44), 26, 14, th.HillFar);
        clip.Ellipse(V(50, 46), 24, 12, th.Hill);
        clip.Ellipse(V(32, 64), 40, 20, th.Ground);
        clip.Ellipse(V(32, 58), 8, 12, th.Path);
        // DrawTree works in fixed pixels around a base point, so the transform does the placing
        // and shrinking: a tree of about 130 pixels becomes 39 and stands at (20, 50). Wrapping
        // the clip, and not the bare painter, cuts foliage at the badge's edge.
        LocationArt.DrawTree(new TransformPainter(clip, V(20, 50), 0.3f), th, Vector2.Zero, 0);
        p.CircleOutline(c, r + 0.6f, 1.6f, Palette.GoldDeep);
        p.Shine(V(16, 16), 4, 0.5f);
    }
}
