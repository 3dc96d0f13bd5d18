/*
 * Supplies sprite definitions for the farm, each pairing a name and canvas size with a lambda that
 * paints it in code. Build is the entry point; its lambdas call one painter per sprite, and
 * PenBack goes on to the ground, fence and house helpers, choosing among them by the animal kind
 * string. Coordinates are fixed pixels on the sprite's own canvas with y growing downwards, so
 * shapes that touch must be moved together. Later calls paint over earlier ones, which makes the
 * order of statements part of the picture. No mutable state is shared, and scattered details use
 * seeded random numbers so that they repeat.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The farm buildings: a pen per animal kind (the back with its house and ground, and the front fence
/// drawn over the animals), the empty plot with its build sign, the building site, trough and crate.
/// Pens are 256×184; the animals stand on the ground between the back and the front.
/// </summary>
internal static class FarmArt
{
    /// <summary>
    /// Outline width shared by the main shapes, so buildings, fences and props match in line
    /// weight; small details pass thinner values of their own.
    /// </summary>
    private const float Ow = 2.2f;
    /// <summary>
    /// The empty plot and the building site use this size too, with the same pivot as the pens, so
    /// one can replace another without the picture shifting.
    /// </summary>
    public const int PenW = 256, PenH = 184;

    /// <summary>The pen's open ground, where animals and the trough go.</summary>
    public static readonly PixelRect Yard = new(18, 58, 220, 112);

    /// <summary>
    /// An iterator: definitions are created only as the caller enumerates, and enumerating again
    /// creates them afresh.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        foreach (var kind in SpriteNames.AnimalKinds)
        {
            // Gives the two lambdas below a variable of their own for this kind, since they read
            // it later, when the sprite is painted.
            var k = kind;
            yield return ArtKit.Def("farm", SpriteNames.Pen(k), PenW, PenH, (p, _) => PenBack(p, k), pivot: ArtKit.Feet);
            // The front sprite's name is the pen name plus "_front". Code that looks it up has to
            // build the same string, and size and pivot must equal those of the back for the two
            // layers to line up.
            yield return ArtKit.Def("farm", SpriteNames.Pen(k) + "_front", PenW, PenH, (p, _) => PenFront(p, k), pivot: ArtKit.Feet);
        }

        yield return ArtKit.Def("farm", SpriteNames.PlotEmpty, PenW, PenH, (p, _) => Plot(p), pivot: ArtKit.Feet);
        // Two frames; the frame number reaches Construction as f and sets the hammer's position.
        yield return ArtKit.Def("farm", SpriteNames.Construction, PenW, PenH, (p, f) => Construction(p, f), 2, ArtKit.Feet, 0.3f);
        // Frame 0 is the empty trough and frame 1 the full one.
        yield return ArtKit.Def("farm", "farm/trough", 80, 40, (p, f) => Trough(p, f == 1), 2, ArtKit.Feet);
        // Frame 0 is the plain crate and frame 1 the one with coins.
        yield return ArtKit.Def("farm", "farm/crate", 60, 52, (p, f) => Crate(p, f == 1), 2, ArtKit.Feet);
        yield return ArtKit.Def("farm", "farm/feed_sack", 44, 48, (p, _) => FeedSack(p), pivot: ArtKit.Feet);
    }

    /// <summary>
    /// A kind with no entry gets meadow green, so a new grazing animal needs no change here.
    /// </summary>
    private static Color GroundOf(string kind) => kind switch
    {
        "pig" => Color.Hex("#C99A6B"),
        "chicken" or "duck" => Color.Hex("#E6C98A"),
        "bee" => Color.Hex("#9BD66A"),
        "llama" => Color.Hex("#D9B27A"),
        _ => Color.Hex("#8FD062"),
    };

    /// <summary>
    /// Paints from the ground up: yard, scattered marks, the kind's own features, fences, then the
    /// house. The house comes last because it stands in the top left corner and has to cover the
    /// end of the back fence.
    /// </summary>
    private static void PenBack(IPainter p, string kind)
    {
        var ground = GroundOf(kind);
        // The painted ground, wider than the public Yard: it spans x 10 to 246, which is also
        // where the side fences stand, while Yard keeps to x 18 to 238.
        var yard = new PixelRect(10, 44, 236, 134);
        p.RoundedRect(yard.Inset(-2), 22, InkOf(ground).WithAlpha(0.55f));
        p.RoundedRect(yard, 20, ground.Shade(-0.08f));
        // Leaves 6 pixels of the darker rectangle showing at the left, top and right but 8 at the
        // bottom (134 - 6 - 120), which gives the ground a thicker lower edge.
        p.RoundedRect(new PixelRect(yard.X + 6, yard.Y + 6, yard.W - 12, yard.H - 14), 16, ground);
        // The seed comes from the name, so a kind gets the same scatter each time it is painted.
        // For "pig" it is 3 * 17 + 112 = 163. An empty kind would throw at kind[0].
        var rng = new Random(kind.Length * 17 + kind[0]);
        for (int i = 0; i < 10; i++)
        {
            var c = V(30 + (float)rng.NextDouble() * 196, 86 + (float)rng.NextDouble() * 76);
            // Flat specks for the bare-earth kinds, grass tufts for the rest. The list matches the
            // earthy colours in GroundOf, so a new bare-earth kind has to be added in both places.
            if (kind is "pig" or "chicken" or "duck" or "llama") p.Ellipse(c, 4, 1.6f, ground.Shade(-0.15f));
            else p.GrassTuft(c, 7, ground.Shade(-0.15f));
        }

        // Extras for certain kinds only; a kind without a case, such as cow or sheep, keeps the
        // plain ground.
        switch (kind)
        {
            case "pig":
                p.Ellipse(V(176, 138), 40, 14, Color.Hex("#8A5E3A"));
                p.Ellipse(V(172, 135), 32, 9, Color.Hex("#A4734A"));
                p.Ellipse(V(160, 132), 8, 2, Color.White.WithAlpha(0.35f));
                break;
            case "duck":
                p.Ellipse(V(178, 138), 44, 18, InkOf(Palette.Water));
                p.Ellipse(V(178, 138), 42, 16, Palette.Water);
                p.Ellipse(V(170, 134), 30, 9, Palette.Water.Shade(0.25f));
                break;
            case "rabbit":
                for (int i = 0; i < 4; i++)
                {
                    // Four carrots 18 pixels apart, at x 160, 178, 196 and 214. The leaves lean 20
                    // degrees either side of straight up (-90), and the triangle points down from
                    // the same spot.
                    var c = V(160 + i * 18, 140);
                    p.Leaf(c, 10, 5, -70, Palette.Grass, 1);
                    p.Leaf(c, 10, 5, -110, Palette.Grass, 1);
                    p.Tri(c + V(-3, 0), c + V(3, 0), c + V(0, 8), Palette.Orange, 1);
                }

                break;
            case "bee":
                // Two rows of four: i % 4 picks the column and i / 4, a whole-number division, the
                // row. Flower 5 lands at x 156, y 146.
                for (int i = 0; i < 8; i++)
                    p.Flower(V(130 + (i % 4) * 26, 116 + (i / 4) * 30), 6, i % 2 == 0 ? Palette.Pink : Palette.White, Palette.Gold, 1.2f);
                break;
            case "goat":
                p.Blob(Palette.Stone, Ow, [new Vector3(190, 120, 22), new Vector3(214, 132, 16), new Vector3(170, 136, 12)]);
                p.Ellipse(V(186, 104), 10, 4, Color.White.WithAlpha(0.4f));
                break;
        }

        // Back fence along the top, and the sides.
        FenceRow(p, V(112, 52), V(246, 52), 6);
        // The side fences share x 10 and 246 with the outer ends of the front fence, so the
        // corners meet.
        FenceColumn(p, 10, 52, 170);
        FenceColumn(p, 246, 52, 170);
        House(p, kind);
    }

    private static void PenFront(IPainter p, string kind)
    {
        // The gate side: posts and rails along the bottom, a gap left for the gate.
        FenceRow(p, V(10, 172), V(100, 172), 4);
        FenceRow(p, V(156, 172), V(246, 172), 4);
        p.CapsuleOutlined(V(104, 178), V(104, 150), 4, Palette.WoodDark, Ow);
        p.CapsuleOutlined(V(152, 178), V(152, 150), 4, Palette.WoodDark, Ow);
        p.FlatDisc(V(104, 148), 4.5f, Palette.Wood, Ow * 0.8f);
        p.FlatDisc(V(152, 148), 4.5f, Palette.Wood, Ow * 0.8f);
        _ = kind;
    }

    /// <summary>
    /// Draws a fence whose foot runs from a to b. Rails lie 14 and 6 pixels above that line and go
    /// down first, so that the posts, reaching from 24 above to 2 below, cover them.
    /// </summary>
    private static void FenceRow(IPainter p, Vector2 a, Vector2 b, int posts)
    {
        var wood = Palette.WoodLight;
        p.CapsuleOutlined(a + V(0, -14), b + V(0, -14), 2.6f, wood.Shade(-0.05f), Ow);
        p.CapsuleOutlined(a + V(0, -6), b + V(0, -6), 2.6f, wood.Shade(-0.05f), Ow);
        for (int i = 0; i < posts; i++)
        {
            // Spreads the posts evenly with one on each end: 4 posts from x 10 to 100 stand at 10,
            // 40, 70 and 100. A single post goes in the middle, which also avoids dividing zero by
            // zero.
            var at = Vector2.Lerp(a, b, posts == 1 ? 0.5f : i / (float)(posts - 1));
            p.Box(new PixelRect(at.X - 4, at.Y - 24, 8, 26), 3, wood, Ow, gloss: false);
            p.Rect(new PixelRect(at.X - 2.5f, at.Y - 22, 2, 20), wood.Shade(0.25f));
        }
    }

    private static void FenceColumn(IPainter p, float x, float y0, float y1)
    {
        var wood = Palette.WoodLight;
        p.CapsuleOutlined(V(x, y0 - 10), V(x, y1 - 6), 2.4f, wood.Shade(-0.1f), Ow);
        // Posts start 20 below y0, repeat every 30 and stop short of y1 - 4. For 52 to 170 that
        // gives y 72, 102, 132 and 162.
        for (float y = y0 + 20; y < y1 - 4; y += 30)
        {
            p.Box(new PixelRect(x - 4, y - 20, 8, 22), 3, wood, Ow, gloss: false);
        }
    }

    // ---- the houses ---------------------------------------------------------------------------------

    private static void House(IPainter p, string kind)
    {
        // Bees have no case of their own: they get the hives through the default, as would a kind
        // not listed here.
        switch (kind)
        {
            case "chicken":
                Coop(p, Color.Hex("#E5483E"), Color.Hex("#7B4A3A"));
                break;
            case "duck":
                Coop(p, Color.Hex("#3BA4F2"), Color.Hex("#F2B33D"));
                break;
            case "cow":
                Shed(p, Color.Hex("#E0483C"), Color.Hex("#7B4A3A"), true);
                break;
            case "horse":
                Shed(p, Color.Hex("#C98F5E"), Color.Hex("#3E7FD6"), false);
                // The horseshoe has to follow Shed, because the shed's gable window is painted on
                // the same spot.
                p.Ring(V(66, 28), 5, 8, 20, 340, Palette.Metal);
                break;
            case "sheep":
                Shed(p, Color.Hex("#F6EEDC"), Color.Hex("#3BA4F2"), false);
                break;
            case "goat":
                StoneHut(p);
                break;
            case "pig":
                Sty(p);
                break;
            case "rabbit":
                Hutch(p);
                break;
            case "llama":
                Adobe(p);
                break;
            default:
                Hives(p);
                break;
        }
    }

    private static void Coop(IPainter p, Color wall, Color roof)
    {
        // The legs go first so that the box, which ends at y 82, hides their tops and leaves only
        // the lower part visible.
        foreach (var x in new[] { 30f, 96f }) p.CapsuleOutlined(V(x, 98), V(x, 70), 3, Palette.WoodDark, Ow);
        p.Box(new PixelRect(20, 36, 86, 46), 5, wall, Ow, gloss: false);
        p.Poly([V(12, 40), V(63, 6), V(114, 40)], roof, Ow);
        p.Polygon([V(20, 38), V(63, 10), V(63, 18), V(28, 40)], roof.Shade(0.2f));
        p.FlatBox(new PixelRect(50, 52, 24, 30), 11, Palette.Ink.Shade(0.2f), 1.6f);
        p.FlatBox(new PixelRect(26, 46, 16, 14), 3, Color.Hex("#BFE8FF"), 1.6f);
        p.Line(V(34, 46), V(34, 60), 1.6f, Palette.WoodDark);
        // Ramp with rungs.
        p.Poly([V(54, 82), V(70, 82), V(84, 112), V(66, 114)], Palette.WoodLight, Ow);
        // Each rung sits 8 lower and 5 further right than the last, following the slant of the
        // ramp.
        for (int i = 0; i < 3; i++) p.Line(V(58 + i * 5, 90 + i * 8), V(72 + i * 5, 90 + i * 8), 1.6f, Palette.WoodDark);
        p.Blob(Palette.Straw, 1.4f, [new Vector3(96, 112, 8), new Vector3(106, 114, 7)]);
    }

    private static void Shed(IPainter p, Color wall, Color roof, bool xDoor)
    {
        p.Box(new PixelRect(18, 40, 92, 60), 4, wall, Ow, gloss: false);
        // Five plank seams at x 33, 48, 63, 78 and 93. The door is painted later and covers the
        // lower part of those behind it.
        for (int i = 1; i < 6; i++) p.Rect(new PixelRect(18 + i * 15, 44, 2, 52), wall.Shade(-0.1f));
        p.Poly([V(10, 46), V(24, 18), V(64, 4), V(104, 18), V(118, 46)], roof, Ow);
        p.Polygon([V(16, 42), V(26, 22), V(64, 9), V(64, 16), V(32, 26), V(22, 44)], roof.Shade(0.2f));
        var door = new PixelRect(44, 60, 40, 40);
        p.FlatBox(door, 3, wall.Shade(-0.35f), 1.8f);
        if (xDoor)
        {
            p.Line(V(46, 62), V(82, 98), 3, Palette.White);
            p.Line(V(82, 62), V(46, 98), 3, Palette.White);
        }
        else
        {
            p.Rect(new PixelRect(44, 78, 40, 3), Palette.White);
        }

        // The frame is drawn after the cross or bar so that it covers their ends.
        p.RoundedRectOutline(door, 3, 3, Palette.White);
        p.FlatBox(new PixelRect(56, 22, 16, 14), 3, Palette.Ink.Shade(0.25f), 1.6f);
        p.Blob(Palette.Straw, 1.4f, [new Vector3(100, 104, 9), new Vector3(112, 106, 8)]);
    }

    private static void StoneHut(IPainter p)
    {
        var stone = Palette.Stone;
        p.Box(new PixelRect(20, 40, 88, 58), 10, stone, Ow, gloss: false);
        // A fixed seed keeps the stones in the same places. Their ranges leave a margin inside the
        // wall, so a stone 6 by 4 in radius cannot stick out past it.
        var rng = new Random(4);
        for (int i = 0; i < 10; i++)
            p.FlatOval(V(30 + (float)rng.NextDouble() * 68, 50 + (float)rng.NextDouble() * 40), 6, 4, stone.Shade(i % 2 == 0 ? 0.12f : -0.1f), 1);
        p.Poly([V(12, 46), V(64, 8), V(116, 46)], Color.Hex("#C98F5E"), Ow);
        p.FlatBox(new PixelRect(48, 62, 32, 36), 14, Palette.Ink.Shade(0.25f), 1.8f);
    }

    private static void Sty(IPainter p)
    {
        var wood = Color.Hex("#B07A48");
        p.Box(new PixelRect(20, 44, 88, 50), 4, wood, Ow, gloss: false);
        for (int i = 1; i < 8; i++) p.Rect(new PixelRect(20, 44 + i * 6, 88, 1.6f), wood.Shade(-0.18f));
        p.Poly([V(12, 50), V(20, 20), V(108, 20), V(116, 50)], Color.Hex("#D9B45A"), Ow);
        // Thatch lines are 12 apart at the ridge and 13 at the eaves, so they spread with the
        // roof: the first runs from x 24 to 18, the last from 108 to 109.
        for (int i = 0; i < 8; i++) p.Line(V(24 + i * 12, 22), V(18 + i * 13, 48), 1.6f, Color.Hex("#B8923E"));
        p.FlatBox(new PixelRect(46, 62, 36, 32), 12, Palette.Ink.Shade(0.25f), 1.8f);
    }

    private static void Hutch(IPainter p)
    {
        var wood = Palette.WoodLight;
        foreach (var x in new[] { 28f, 100f }) p.CapsuleOutlined(V(x, 96), V(x, 76), 3, Palette.WoodDark, Ow);
        p.Box(new PixelRect(20, 40, 88, 42), 5, wood, Ow, gloss: false);
        var mesh = new PixelRect(28, 48, 40, 28);
        p.FlatBox(mesh, 2, Color.Hex("#6E4A33"), 1.4f);
        // Wires every 8 pixels across and 7 down divide the 40 by 28 opening into 5 by 4 equal
        // cells. Changing the opening's size means changing these steps too.
        for (int i = 1; i < 5; i++) p.Line(V(mesh.X + i * 8, mesh.Y), V(mesh.X + i * 8, mesh.Bottom), 1, Palette.Metal);
        for (int i = 1; i < 4; i++) p.Line(V(mesh.X, mesh.Y + i * 7), V(mesh.Right, mesh.Y + i * 7), 1, Palette.Metal);
        p.FlatBox(new PixelRect(74, 48, 26, 28), 3, Palette.Wood, 1.4f);
        p.Poly([V(12, 44), V(20, 24), V(108, 24), V(116, 44)], Palette.Roof, Ow);
        p.Heart(V(87, 58), 4, Palette.Pink);
    }

    private static void Adobe(IPainter p)
    {
        var wall = Color.Hex("#E8A064");
        p.Box(new PixelRect(18, 30, 92, 66), 14, wall, Ow, gloss: false);
        // Three bands stacked without gaps, at y 40, 46 and 50, each starting where the one above
        // ends.
        p.Rect(new PixelRect(18, 40, 92, 6), Color.Hex("#E5483E"));
        p.Rect(new PixelRect(18, 46, 92, 4), Palette.Gold);
        p.Rect(new PixelRect(18, 50, 92, 4), Color.Hex("#3BA4F2"));
        p.FlatBox(new PixelRect(46, 60, 34, 36), 16, Palette.Ink.Shade(0.25f), 1.8f);
        foreach (var x in new[] { 30f, 56f, 82f }) p.CapsuleOutlined(V(x, 34), V(x - 6, 30), 3, Palette.WoodDark, 1.4f);
    }

    private static void Hives(IPainter p)
    {
        // Each pair is a stack's centre x and its number of boxes.
        foreach (var (x, h) in new[] { (28f, 3), (74f, 4) })
        {
            // Boxes are 18 high and pile upwards from y 92; odd ones shift 1 pixel right and
            // change colour so the joints show.
            for (int i = 0; i < h; i++)
                p.Box(new PixelRect(x - 22 + (i % 2), 92 - (i + 1) * 18, 44, 18), 3, i % 2 == 0 ? Palette.White : Color.Hex("#F8E7B6"), Ow, gloss: false);
            // Top edge of the highest box, where the roof sits: 38 for three boxes, 20 for four.
            float top = 92 - h * 18;
            p.Poly([V(x - 26, top + 2), V(x, top - 12), V(x + 26, top + 2)], Palette.ButtonBlue, Ow);
            p.FlatBox(new PixelRect(x - 8, 84, 16, 4), 2, Palette.Ink.Shade(0.2f), 1);
        }

        p.Blob(Palette.Gold, 1.6f, [new Vector3(104, 80, 10), new Vector3(104, 66, 8), new Vector3(104, 54, 6)]);
        p.Rect(new PixelRect(96, 70, 16, 2), Palette.GoldDeep);
        p.Rect(new PixelRect(97, 59, 14, 2), Palette.GoldDeep);
    }

    // ---- plot, site, trough, crate -----------------------------------------------------------------

    private static void Plot(IPainter p)
    {
        var dirt = Color.Hex("#C9A06A");
        var yard = new PixelRect(14, 52, 228, 122);
        p.RoundedRect(yard, 24, dirt.Shade(-0.1f));
        p.RoundedRect(new PixelRect(yard.X + 5, yard.Y + 5, yard.W - 10, yard.H - 12), 20, dirt);
        for (int i = 0; i < 5; i++) p.Capsule(V(40, 78 + i * 18), V(216, 78 + i * 18), 2.2f, dirt.Shade(-0.12f));
        // Corner stakes and a string outline.
        var corners = new[] { V(26, 60), V(230, 60), V(230, 166), V(26, 166) };
        // The remainder closes the loop, joining corner 3 back to corner 0. The string hangs 10
        // above the ground points and is drawn before the stakes, which cover its ends.
        for (int i = 0; i < 4; i++) p.Line(corners[i] + V(0, -10), corners[(i + 1) % 4] + V(0, -10), 1.4f, Color.White.WithAlpha(0.9f));
        foreach (var c in corners)
        {
            p.CapsuleOutlined(c, c + V(0, -16), 2.4f, Palette.WoodLight, 1.6f);
            p.FlatDisc(c + V(0, -17), 2.6f, Palette.Ruby, 1);
        }

        // The build sign: a board with a hammer and a plus.
        p.CapsuleOutlined(V(128, 150), V(128, 100), 4, Palette.WoodDark, Ow);
        p.Box(new PixelRect(84, 56, 88, 56), 10, Palette.WoodLight, Ow);
        p.Rect(new PixelRect(90, 84, 76, 2), Palette.Wood);
        p.RectRotOutlined(V(116, 82), 34, 6, -40, Palette.WoodDark, 1.6f);
        // The hammer's head uses the same -40 degree turn as its handle; change both angles
        // together.
        p.RectRotOutlined(V(106, 72), 18, 11, -40, Palette.Metal, 1.6f);
        p.Disc(V(148, 84), 13, Palette.ButtonGreen, 1.8f, shine: false);
        p.RoundedRect(new PixelRect(141, 82, 14, 4.4f), 2, Palette.White);
        p.RoundedRect(new PixelRect(145.8f, 77, 4.4f, 14), 2, Palette.White);
    }

    /// <summary>
    /// Paints the whole empty plot first, sign included, and builds over it. The brick rows hold 5,
    /// 4 and 3 bricks, each row starting 8 pixels further right, half the 16 pixel spacing, so the
    /// joints are staggered.
    /// </summary>
    private static void Construction(IPainter p, int f)
    {
        Plot(p);
        // Scaffold frame, planks, bricks and cones over the plot.
        var pole = Palette.Metal;
        foreach (var x in new[] { 40f, 96f, 160f, 216f }) p.CapsuleOutlined(V(x, 166), V(x, 40), 2.6f, pole, 1.6f);
        foreach (var y in new[] { 64f, 108f, 150f }) p.CapsuleOutlined(V(36, y), V(220, y), 2.2f, pole, 1.6f);
        p.Line(V(40, 150), V(96, 108), 3, pole.Shade(-0.1f));
        p.Line(V(160, 108), V(216, 64), 3, pole.Shade(-0.1f));
        // Left, top and width of each plank. With a height of 8 their undersides fall at y 108, 64
        // and 150, exactly on the scaffold rails above, so move rails and planks together.
        foreach (var (x, y, w) in new[] { (44f, 100f, 50f), (162f, 56f, 52f), (100f, 142f, 56f) })
        {
            p.Box(new PixelRect(x, y, w, 8), 2, Palette.WoodLight, 1.8f, gloss: false);
            p.Rect(new PixelRect(x + 2, y + 1.5f, w - 4, 1.6f), Color.White.WithAlpha(0.35f));
        }

        // A wall going up, brick by brick.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5 - row; i++)
                p.FlatBox(new PixelRect(110 + i * 16 + row * 8, 132 - row * 9, 15, 8), 1.5f, Color.Hex("#E07A4E").Shade(row % 2 == 0 ? 0 : -0.08f), 1.2f);
        foreach (var x in new[] { 24f, 232f })
        {
            p.Poly([V(x - 9, 176), V(x + 9, 176), V(x + 3, 154), V(x - 3, 154)], Palette.Orange, 1.6f);
            p.Rect(new PixelRect(x - 6, 163, 12, 4), Palette.White);
        }

        // The hammer strikes on the second frame.
        float ang = f == 0 ? -70 : -20;
        var pivot = V(196, 122);
        // MathF works in radians, while RectRotOutlined below is given degrees, so both forms are
        // kept.
        float a = ang * MathF.PI / 180;
        var d = V(MathF.Cos(a), MathF.Sin(a));
        p.CapsuleOutlined(pivot, pivot + d * 22, 2.2f, Palette.WoodDark, 1.4f);
        // The head is centred 24 along the handle, just past its end at 22, and the extra 90
        // degrees sets its long side across the handle.
        p.RectRotOutlined(pivot + d * 24, 12, 7, ang + 90, Palette.Metal, 1.4f);
        if (f == 1) p.Star(pivot + V(22, 6), 6, 2, 4, Palette.Gold.Shade(0.3f), 0);
    }

    private static void Trough(IPainter p, bool full)
    {
        var wood = Palette.Wood;
        p.GroundShadow(V(40, 34), 36, 5);
        p.Poly([V(6, 12), V(74, 12), V(66, 34), V(14, 34)], wood, Ow);
        // The same oval serves both states: straw when full, dark wood for the hollow inside when
        // empty.
        p.FlatOval(V(40, 13), 33, 5, full ? Palette.Straw : wood.Shade(-0.4f), Ow * 0.8f);
        if (full)
        {
            // Ten grains from x 14 to 64.4, with heights cycling through y 11, 12 and 13 so that
            // the row looks uneven.
            for (int i = 0; i < 10; i++) p.Circle(V(14 + i * 5.6f, 11 + (i % 3)), 1.6f, Palette.Straw.Shade(0.3f));
        }

        p.Rect(new PixelRect(14, 22, 52, 2), wood.Shade(-0.25f));
        p.Polygon([V(9, 14), V(16, 14), V(20, 32), V(15, 32)], wood.Shade(0.2f));
    }

    private static void Crate(IPainter p, bool gold)
    {
        var wood = Palette.WoodLight;
        p.GroundShadow(V(30, 48), 26, 4);
        // Coins are painted before the box, whose front starts at y 18 and hides their lower
        // parts, so they seem to lie inside.
        if (gold)
        {
            IconArt.Coin(p, V(20, 16), 9, 1.5f);
            IconArt.Coin(p, V(38, 14), 9, 1.5f);
            IconArt.Coin(p, V(30, 8), 8, 1.5f);
        }

        p.Box(new PixelRect(6, 18, 48, 30), 3, wood, Ow, gloss: false);
        p.Rect(new PixelRect(6, 28, 48, 2.5f), wood.Shade(-0.25f));
        p.Rect(new PixelRect(6, 38, 48, 2.5f), wood.Shade(-0.25f));
        p.Line(V(10, 21), V(50, 45), 3, wood.Shade(-0.15f));
    }

    private static void FeedSack(IPainter p)
    {
        p.GroundShadow(V(22, 44), 18, 4);
        p.Blob(Color.Hex("#E8D2A8"), Ow, [new Vector3(22, 30, 15), new Vector3(22, 14, 9)]);
        p.Ellipse(V(22, 8), 8, 3, Palette.Straw);
        // The tie covers the narrowing where the sack's large lower lobe meets the small upper
        // one.
        p.Rect(new PixelRect(15, 16, 14, 3), Palette.Roof);
        p.Circle(V(22, 32), 6, Palette.Straw.Shade(-0.1f));
        p.Leaf(V(22, 34), 8, 4, -110, Palette.Grass, 1);
        p.Leaf(V(22, 34), 8, 4, -70, Palette.Grass, 1);
    }
}
