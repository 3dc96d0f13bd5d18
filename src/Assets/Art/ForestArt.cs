/*
 * Defines the sprites of the forest in three stages, plus a separate stump and log pile. Build
 * pairs each name with a drawing callback, and the stages are composed from the shared helpers
 * Floor, Stump and Logs and from the trees of LocationArt. Painting goes from back to front, so
 * statement order is depth order. Scattered details come from random generators with fixed seeds,
 * created anew on each draw, so a picture comes out the same each time. Adding or removing a
 * random call shifts the details drawn after it.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The forest that blocks the farm row: dense, being cleared (fewer trees, stumps, tools and a sign
/// for the countdown) and cleared (stumps in the grass).
/// </summary>
internal static class ForestArt
{
    private const float Ow = 2.2f;
    /// <summary>
    /// Size of the three stage sprites. Floor derives its rectangles from it, but most trees,
    /// stumps and props use fixed coordinates, so a new size means moving those too.
    /// </summary>
    public const int W = 540, H = 240;

    public static IEnumerable<SpriteDef> Build()
    {
        // The stages hang from the middle of their top edge, while the stump and log pile below
        // use the feet pivot.
        yield return ArtKit.Def("forest", SpriteNames.ForestDense, W, H, (p, _) => Dense(p), pivot: new Vector2(0.5f, 0));
        yield return ArtKit.Def("forest", SpriteNames.ForestClearing, W, H, (p, f) => Clearing(p, f), 2, new Vector2(0.5f, 0), frameTime: 0.35f);
        yield return ArtKit.Def("forest", SpriteNames.ForestCleared, W, H, (p, _) => Cleared(p), pivot: new Vector2(0.5f, 0));
        yield return ArtKit.Def("forest", "forest/stump", 56, 40, (p, _) => Stump(p, V(28, 34), 1), pivot: ArtKit.Feet);
        yield return ArtKit.Def("forest", "forest/log_pile", 96, 68, (p, _) => Logs(p, V(48, 60)), pivot: ArtKit.Feet);
    }

    private static readonly Color Leaf = Color.Hex("#3E9E48");
    private static readonly Color LeafDark = Color.Hex("#2C7A3C");
    private static readonly Color Trunk = Color.Hex("#8A5630");

    private static void Floor(IPainter p, float alpha = 1)
    {
        // Two nested rectangles give the ground a darker border 10 wide. The top 30 pixels stay
        // free of ground. With alpha below 1 the layers add up: 0.9 over 0.9 covers about 0.99 in
        // the middle.
        p.RoundedRect(new PixelRect(4, 30, W - 8, H - 34), 40, Color.Hex("#5DAE4E").WithAlpha(alpha));
        p.RoundedRect(new PixelRect(14, 40, W - 28, H - 54), 34, Color.Hex("#6CC25A").WithAlpha(alpha));
    }

    private static void Dense(IPainter p)
    {
        Floor(p);
        var rng = new Random(7);
        // Three rows of trees, back to front, so the nearer ones overlap the farther.
        for (int row = 0; row < 3; row++)
        {
            // Rows hold 8, 7 and 6 trees spread over the same 420 pixels, so the spacing grows
            // from 60 to 70 to 84 towards the viewer.
            int n = 8 - row;
            for (int i = 0; i < n; i++)
            {
                // Each tree takes three random numbers in a fixed order: x within 6 either way, y
                // up to 10 lower, and up to 0.08 of extra scale. Rows start at y 98, 150 and 202,
                // and nearer rows are larger.
                float x = 60 + i * (420f / (n - 1)) + (float)(rng.NextDouble() * 12 - 6);
                float y = 98 + row * 52 + (float)(rng.NextDouble() * 10);
                float s = 0.72f + row * 0.08f + (float)rng.NextDouble() * 0.08f;
                var tp = new TransformPainter(p, V(x, y), s);
                // Adding the row shifts the pines from row to row so they do not line up: places
                // 0, 3, 6, then 2, 5, then 1, 4. The back row is darker to look farther away.
                if ((i + row) % 3 == 0) LocationArt.PineTree(tp, Vector2.Zero, row == 0 ? LeafDark : Leaf, Trunk, false, 1);
                else LocationArt.RoundTree(tp, Vector2.Zero, row == 0 ? LeafDark : Leaf, Leaf.Shade(0.2f), Trunk, null, i);
            }
        }

        // Seven bushes along the lower edge, painted last so they overlap the front row, whose
        // trees are placed at y 202 to 212.
        for (int i = 0; i < 7; i++)
        {
            float x = 40 + i * 76;
            p.Blob(Leaf.Shade(0.1f), Ow, [new Vector3(x - 14, H - 22, 14), new Vector3(x + 6, H - 28, 18), new Vector3(x + 22, H - 20, 12)]);
        }
    }

    private static void Clearing(IPainter p, int f)
    {
        Floor(p);
        // Both frames start from the same seed, so the grass tufts at the end stay put while the
        // axe moves.
        var rng = new Random(11);
        float[] xs = [50, 130, 300, 400, 490];
        for (int i = 0; i < xs.Length; i++)
            LocationArt.PineTree(new TransformPainter(p, V(xs[i], 110 + (i % 2) * 20), 0.8f), Vector2.Zero, LeafDark, Trunk, false, 1);
        // The stump at (250, 190) is the one the axe strikes; its position is repeated below and
        // both must change together.
        foreach (var (x, y) in new[] { (200f, 150f), (250f, 190f), (360f, 200f), (90f, 200f), (460f, 190f) })
            Stump(p, V(x, y), 1.2f);
        Logs(p, V(160, 214));
        // Sawhorse with a log and the saw.
        p.Line(V(300, 226), V(316, 196), 4, Palette.WoodDark);
        p.Line(V(332, 226), V(316, 196), 4, Palette.WoodDark);
        p.CapsuleOutlined(V(290, 196), V(350, 190), 8, Trunk.Shade(0.2f), Ow);
        p.FlatDisc(V(350, 190), 8, Palette.WoodLight, Ow * 0.8f);
        p.Ring(V(350, 190), 3, 4.5f, 0, 360, Trunk);
        // Axe swinging into the stump.
        var stump = V(250, 190);
        // Only the handle turns, about the axe head, which stays at (246, 174). Its free end goes
        // from about (227, 207) in frame 0 to (210, 187) in frame 1.
        float ang = f == 0 ? -60 : -20;
        float a = ang * MathF.PI / 180;
        var dir = V(MathF.Cos(a), MathF.Sin(a));
        var handle = stump + V(-4, -16);
        p.CapsuleOutlined(handle, handle - dir * 38, 2.6f, Palette.WoodLight, Ow);
        p.Poly([handle + V(-2, -8), handle + V(10, -10), handle + V(10, 6), handle + V(-2, 4)], Palette.Metal, Ow);
        // The spark and the flying chips belong to the moment of impact, so frame 0 leaves them
        // out.
        if (f == 1)
        {
            p.Star(stump + V(14, -18), 6, 2, 4, Palette.Gold.Shade(0.3f), 0);
            for (int i = 0; i < 3; i++) p.EllipseRot(stump + V(18 + i * 6, -8 - i * 5), 3, 1.5f, 30 * i, Palette.WoodLight);
        }

        // The sign that carries the countdown.
        p.CapsuleOutlined(V(430, 226), V(430, 168), 3.5f, Palette.WoodDark, Ow);
        p.Box(new PixelRect(380, 132, 100, 46), 8, Palette.WoodLight, Ow);
        p.Rect(new PixelRect(388, 154, 84, 2), Palette.Wood);
        var clock = V(402, 155);
        p.FlatDisc(clock, 12, Palette.White, Ow);
        p.Capsule(clock, clock + V(0, -7), 1.4f, Palette.Ink);
        p.Capsule(clock, clock + V(5, 2), 1.4f, Palette.Ink);
        // Three blank slabs stand where digits would be; no number is painted into the sprite.
        for (int i = 0; i < 3; i++) p.RoundedRect(new PixelRect(420 + i * 16, 148, 10, 14), 3, Palette.Wood.Shade(-0.1f));
        for (int i = 0; i < 6; i++)
        {
            var c = V(20 + (float)rng.NextDouble() * 500, 60 + (float)rng.NextDouble() * 160);
            p.GrassTuft(c, 9, Color.Hex("#4E9E2A"));
        }
    }

    private static void Cleared(IPainter p)
    {
        Floor(p, 0.9f);
        foreach (var (x, y, s) in new[] { (80f, 120f, 1f), (200f, 160f, 1.1f), (320f, 110f, 0.9f), (440f, 170f, 1.2f), (140f, 210f, 0.9f), (380f, 214f, 1f) })
            Stump(p, V(x, y), s);
        Logs(p, V(270, 216));
        var rng = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            var c = V(30 + (float)rng.NextDouble() * 480, 60 + (float)rng.NextDouble() * 160);
            // Every third item is a flower. Of these, even indexes are white (0, 6, 12) and odd
            // ones pink (3, 9); the other nine items are grass.
            if (i % 3 == 0) p.Flower(c, 5, i % 2 == 0 ? Palette.White : Palette.Pink, Palette.Gold, 1.2f);
            else p.GrassTuft(c, 10, Color.Hex("#4E9E2A"));
        }
    }

    /// <summary>
    /// The point b is on the ground at the middle of the trunk. Shape offsets scale with s but the
    /// outline widths do not, so stumps of different sizes keep the same line weight.
    /// </summary>
    private static void Stump(IPainter p, Vector2 b, float s)
    {
        p.GroundShadow(b, 20 * s, 5 * s);
        p.Poly([b + V(-15, 0) * s, b + V(-12, -18) * s, b + V(12, -18) * s, b + V(15, 0) * s], Trunk, Ow);
        p.Polygon([b + V(-13, -2) * s, b + V(-10.5f, -17) * s, b + V(-5, -17) * s, b + V(-6, -2) * s], Trunk.Shade(0.18f));
        p.FlatOval(b + V(0, -18) * s, 12.5f * s, 5 * s, Palette.WoodLight, Ow);
        p.Ring(b + V(0, -18) * s, 4 * s, 5.5f * s, 0, 360, Trunk.Shade(0.1f).WithAlpha(0.7f));
        p.Leaf(b + V(10, -10) * s, 12 * s, 5 * s, -40, Palette.Grass, 1.2f);
    }

    private static void Logs(IPainter p, Vector2 b)
    {
        p.GroundShadow(b, 44, 6);
        // Three, two and one logs, listed from the bottom up so upper logs overlap lower ones. The
        // bottom row's centres lie one radius, 10, above b, so it rests on the ground.
        foreach (var (x, y) in new[] { (-22f, -10f), (0f, -10f), (22f, -10f), (-11f, -28f), (11f, -28f), (0f, -44f) })
        {
            var c = b + V(x, y);
            p.FlatDisc(c, 10, Trunk, Ow);
            p.Circle(c, 7.5f, Palette.WoodLight);
            p.Ring(c, 3, 4.2f, 0, 360, Trunk.Shade(0.15f));
        }
    }
}
