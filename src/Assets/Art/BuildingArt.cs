/*
 * Draws the barn, the station, a platform strip and a signpost with shape calls on an IPainter.
 * Build gives ArtKit one definition per sprite, each with a lambda that runs the drawing method
 * when a frame is painted. Coordinates are literal pixels in the sprite's own box, with y growing
 * downwards. Later shapes cover earlier ones, so the order of calls is the depth order. No state
 * is kept: the frame number alone switches the barn and station between their two looks.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>The barn and the station, seen from the front and a little above.</summary>
internal static class BuildingArt
{
    private const float Ow = 2.6f;
    /// <summary>
    /// These only set the canvas size. The drawing uses fixed coordinates, so changing a size crops
    /// or pads the picture and does not scale it.
    /// </summary>
    public const int BarnW = 240, BarnH = 210;
    public const int StationW = 280, StationH = 210;

    /// <summary>
    /// A lazy iterator that paints nothing itself; ArtKit.Build runs it to the end through
    /// AddRange. The frame count of 2 has to agree with the frame == 1 tests in Barn and Station.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        yield return ArtKit.Def("buildings", SpriteNames.Barn, BarnW, BarnH, (p, f) => Barn(p, f), frames: 2, pivot: ArtKit.Feet, frameTime: 0.5f);
        yield return ArtKit.Def("buildings", SpriteNames.Station, StationW, StationH, (p, f) => Station(p, f), frames: 2, pivot: ArtKit.Feet, frameTime: 0.5f);
        yield return ArtKit.Def("buildings", "building/platform", 256, 40, (p, _) => Platform(p), pivot: ArtKit.Feet);
        yield return ArtKit.Def("buildings", "building/sign", 96, 72, (p, _) => Sign(p), pivot: ArtKit.Feet);
    }

    /// <summary>The red barn in a 240×210 box; frame 1 has the loft door open with hay showing.</summary>
    public static void Barn(IPainter p, int frame)
    {
        var red = Color.Hex("#E0483C");
        var trim = Palette.White;
        var roof = Color.Hex("#7B4A3A");
        p.GroundShadow(V(120, 199), 112, 9);

        // Side shed on the right.
        p.Box(new PixelRect(178, 110, 52, 88), 4, red.Shade(-0.15f), Ow, gloss: false);
        p.Poly([V(172, 114), V(236, 114), V(236, 100), V(180, 86)], roof, Ow);
        p.Rect(new PixelRect(188, 140, 30, 56), red.Shade(-0.35f));
        p.RoundedRectOutline(new PixelRect(188, 140, 30, 56), 2, 3, trim);

        // Body.
        var body = new PixelRect(28, 88, 154, 112);
        p.Box(body, 5, red, Ow, bottomShade: 0.06f, gloss: false);
        // Seven plank seams, 21 apart: the first at x 36, the last at 28 + 8 + 126 = 162, still
        // inside the wall, which ends at x 182.
        for (int i = 0; i < 7; i++)
            p.Rect(new PixelRect(body.X + 8 + i * 21, body.Y + 4, 2, body.H - 8), red.Shade(-0.12f));
        p.Rect(new PixelRect(body.X, body.Y, 10, body.H), red.Shade(0.12f));

        // Gambrel roof.
        Span<Vector2> roofPts = [V(16, 96), V(36, 52), V(105, 22), V(174, 52), V(194, 96)];
        p.Poly(roofPts, roof, Ow);
        p.Polygon([V(24, 90), V(40, 56), V(105, 28), V(105, 40), V(46, 64), V(32, 92)], roof.Shade(0.18f));
        // Repeats the five points of roofPts as an open trim line; change both lists together or
        // the trim leaves the roof edge.
        p.Curve([V(16, 96), V(36, 52), V(105, 22), V(174, 52), V(194, 96)], 5, trim);

        // Loft door.
        var loft = new PixelRect(88, 52, 34, 30);
        p.FlatBox(loft, 3, frame == 1 ? Color.Hex("#5A2E22") : red.Shade(-0.1f), 2);
        if (frame == 1)
        {
            p.Blob(Palette.Straw, 1.6f, [new Vector3(98, 76, 8), new Vector3(112, 74, 9), new Vector3(105, 68, 7)]);
        }
        else
        {
            p.Line(V(90, 54), V(120, 80), 3, trim);
            p.Line(V(120, 54), V(90, 80), 3, trim);
        }

        // Painted after both branches, so the frame covers the ends of the braces and the edge of
        // the hay.
        p.RoundedRectOutline(loft, 3, 3, trim);

        // Main doors with the white X.
        var door = new PixelRect(68, 126, 74, 74);
        p.FlatBox(door, 3, red.Shade(-0.08f), 2);
        // The centre line at x 105 splits the door into two leaves, and each gets its own X: x 71
        // to 103 and x 107 to 139.
        p.Line(V(105, 128), V(105, 198), 3, trim);
        p.Line(V(71, 129), V(103, 197), 4, trim);
        p.Line(V(103, 129), V(71, 197), 4, trim);
        p.Line(V(107, 129), V(139, 197), 4, trim);
        p.Line(V(139, 129), V(107, 197), 4, trim);
        p.RoundedRectOutline(door, 3, 4, trim);

        // Hay bales by the door.
        HayBale(p, V(40, 184));
        HayBale(p, V(162, 190));
        p.Shine(V(70, 46), 6, 0.4f);
    }

    /// <summary>
    /// The point c is not the middle of the bale: the box reaches 14 above it and 8 below. For c.Y
    /// = 184 the bale spans y 170 to 192.
    /// </summary>
    private static void HayBale(IPainter p, Vector2 c)
    {
        p.Box(new PixelRect(c.X - 16, c.Y - 14, 32, 22), 6, Palette.Straw, 2);
        p.Line(V(c.X - 12, c.Y - 6), V(c.X + 12, c.Y - 6), 1.6f, Palette.Straw.Shade(-0.3f));
        p.Line(V(c.X - 12, c.Y), V(c.X + 12, c.Y), 1.6f, Palette.Straw.Shade(-0.3f));
        p.Line(V(c.X - 5, c.Y - 14), V(c.X - 5, c.Y + 8), 2, Palette.Roof.Shade(-0.2f));
        p.Line(V(c.X + 6, c.Y - 14), V(c.X + 6, c.Y + 8), 2, Palette.Roof.Shade(-0.2f));
    }

    /// <summary>The station house with a clock; frame 1 lights the windows.</summary>
    public static void Station(IPainter p, int frame)
    {
        var wall = Color.Hex("#F6D7A7");
        var roof = Color.Hex("#3E7FD6");
        var wood = Palette.WoodDark;
        p.GroundShadow(V(140, 199), 130, 9);
        var body = new PixelRect(40, 84, 200, 116);
        p.Box(body, 5, wall, Ow, bottomShade: 0.05f, gloss: false);
        p.Rect(new PixelRect(body.X, body.Bottom - 22, body.W, 22), Color.Hex("#C98F5E"));
        for (int i = 0; i < 9; i++) p.Rect(new PixelRect(body.X + 4 + i * 22, body.Bottom - 20, 2, 18), Color.Hex("#A8703F"));

        // Tower with the clock.
        p.Box(new PixelRect(112, 34, 56, 60), 4, wall, Ow, gloss: false);
        // The tower box runs down to y 94, past the top of the main roof at y 70. That roof is
        // painted later and hides the tower's foot.
        p.Tri(V(104, 38), V(176, 38), V(140, 6), roof, Ow);
        p.Polygon([V(112, 34), V(140, 10), V(140, 34)], roof.Shade(0.2f));
        p.FlatDisc(V(140, 62), 16, Palette.White, 2.2f);
        p.CircleOutline(V(140, 62), 16, 2.5f, Palette.GoldDeep);
        p.Capsule(V(140, 62), V(140, 51), 1.8f, Palette.Ink);
        p.Capsule(V(140, 62), V(148, 66), 1.8f, Palette.Ink);

        // Roof over the platform side.
        Span<Vector2> r = [V(24, 96), V(56, 70), V(224, 70), V(256, 96)];
        p.Poly(r, roof, Ow);
        p.Polygon([V(30, 92), V(58, 73), V(222, 73), V(232, 80), V(60, 80)], roof.Shade(0.22f));
        for (int i = 0; i < 10; i++)
        {
            // Ten awning scallops, 23 apart, from x 34 to 241. Each is an ink circle of radius
            // 7.56 under a coloured one of radius 6, which leaves a rim of 1.56 as the outline.
            float x = 34 + i * 23;
            p.Circle(V(x, 98), 6 + Ow * 0.6f, InkOf(roof));
            p.Circle(V(x, 98), 6, i % 2 == 0 ? Palette.White : roof.Shade(0.1f));
        }

        // Covers the upper half of the circles, y 92 to 98, so that only half-rounds hang below
        // the roof edge.
        p.Rect(new PixelRect(26, 92, 228, 6), roof.Shade(0.1f));

        // Windows and door.
        var glass = frame == 1 ? Color.Hex("#FFE89A") : Color.Hex("#9ED8FF");
        foreach (var x in new[] { 58f, 184f })
        {
            p.FlatBox(new PixelRect(x, 116, 38, 40), 6, glass, 2.2f);
            p.Rect(new PixelRect(x + 17.5f, 116, 3, 40), wood);
            p.Rect(new PixelRect(x, 134.5f, 38, 3), wood);
            p.Polygon([V(x + 4, 150), V(x + 14, 120), V(x + 17, 120), V(x + 7, 152)], Color.White.WithAlpha(0.45f));
        }

        p.FlatBox(new PixelRect(118, 118, 44, 82), 8, Color.Hex("#8A4E26"), 2.2f);
        p.Rect(new PixelRect(138.5f, 122, 3, 78), Color.Hex("#6E3A1A"));
        p.Circle(V(132, 162), 2.5f, Palette.Gold);
        p.Circle(V(148, 162), 2.5f, Palette.Gold);

        // Name board.
        p.Box(new PixelRect(92, 100, 96, 16), 4, Palette.Gold, 2, gloss: false);
        p.Rect(new PixelRect(100, 106, 80, 3), Palette.GoldDeep);

        // Benches and lamps.
        p.CapsuleOutlined(V(22, 200), V(22, 120), 2.6f, Palette.Ink.Shade(0.3f), 1.6f);
        // The lamp heads test the same frame as the window glass, so windows and lamps light up
        // together.
        p.FlatDisc(V(22, 116), 7, frame == 1 ? Color.Hex("#FFE27A") : Palette.Cream, 2);
        p.CapsuleOutlined(V(258, 200), V(258, 120), 2.6f, Palette.Ink.Shade(0.3f), 1.6f);
        p.FlatDisc(V(258, 116), 7, frame == 1 ? Color.Hex("#FFE27A") : Palette.Cream, 2);
        p.Shine(V(120, 24), 4, 0.4f);
    }

    private static void Platform(IPainter p)
    {
        // The margin of 3 on the left and right keeps the outline inside the 256-wide canvas.
        p.Box(new PixelRect(3, 6, 250, 30), 4, Color.Hex("#C9C6D6"), 2.2f, gloss: false);
        p.Rect(new PixelRect(3, 6, 250, 6), Palette.Gold);
        for (int i = 0; i < 12; i++) p.Rect(new PixelRect(12 + i * 20, 16, 1.6f, 18), Color.Hex("#A9A5BA"));
    }

    private static void Sign(IPainter p)
    {
        // The post goes first: the board reaches down to y 44 and covers the post's top, so the
        // two read as joined.
        p.CapsuleOutlined(V(48, 64), V(48, 30), 4, Palette.WoodDark, 2);
        p.Box(new PixelRect(6, 6, 84, 38), 6, Palette.WoodLight, 2.2f);
        p.Rect(new PixelRect(10, 24, 76, 2), Palette.Wood);
    }
}
