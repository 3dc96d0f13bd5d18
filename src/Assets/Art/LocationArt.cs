/*
 * Paints the scenery of each location theme: ground, road and fence pieces, two backdrops and five
 * decorations. Build walks LocationThemes.All and yields ten sprite definitions per theme, whose
 * delegates call the drawing methods with that theme. The theme supplies colours, while its Key,
 * Tree and Snow values choose between variants. Scattered details come from a Random seeded with
 * the theme's id, so repainting gives the same picture. The tree methods draw at full size around
 * a base point, and the backdrops and the location icon reuse them through a TransformPainter.
 * Layers are painted from back to front, so statement order matters throughout.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The ten locations: a repeatable ground tile, a backdrop for the top of the map, the vertical road
/// tile, a fence segment and the decorations (tree, bush, flowers, rock, pond), each in its theme.
/// </summary>
internal static class LocationArt
{
    /// <summary>
    /// Ink width for full-size shapes. Trees painted through a TransformPainter pass this same
    /// value, and small details give their own thinner widths.
    /// </summary>
    private const float Ow = 2.2f;
    /// <summary>
    /// Backdrop takes its width and height from here, but several of its helpers write 540 and the
    /// midpoint 270 as literals. A new width therefore has to be carried into Sea, MistyLayers,
    /// Terraces and the near-edge shapes as well.
    /// </summary>
    public const int BackdropW = 540, BackdropH = 300;

    /// <summary>
    /// A lazy iterator, like the one in IconArt. The lambdas capture the theme, which a foreach
    /// provides separately for each pass, so the definitions of one location do not pick up
    /// another's colours.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        foreach (var theme in LocationThemes.All)
        {
            var th = theme;
            int id = th.Id;
            yield return ArtKit.Def("locations", SpriteNames.Location(id, "ground"), 128, 128, (p, _) => Ground(p, th));
            yield return ArtKit.Def("locations", SpriteNames.Location(id, "backdrop"), BackdropW, BackdropH, (p, _) => Backdrop(p, th, sun: true), pivot: new Vector2(0.5f, 0));
            // The copies a wide window repeats beside it: the same sky without a second sun.
            yield return ArtKit.Def("locations", SpriteNames.Location(id, "backdrop_side"), BackdropW, BackdropH, (p, _) => Backdrop(p, th, sun: false), pivot: new Vector2(0.5f, 0));
            yield return ArtKit.Def("locations", SpriteNames.Location(id, "road"), 96, 96, (p, _) => Road(p, th));
            yield return ArtKit.Def("locations", SpriteNames.Location(id, "fence"), 128, 48, (p, _) => Fence(p, th), pivot: ArtKit.Feet);
            // The base point is centred and 6 pixels above the bottom edge. The shadow sits 2
            // pixels higher with a half-height of 8, so it ends at 136 + 8 = 144, exactly the
            // bottom of the sprite. A lower base would cut it off.
            yield return ArtKit.Def("decor", SpriteNames.Location(id, "tree"), 112, 144, (p, _) => DrawTree(p, th, V(56, 138), 0), pivot: ArtKit.Feet);
            yield return ArtKit.Def("decor", SpriteNames.Location(id, "bush"), 88, 60, (p, _) => Bush(p, th), pivot: ArtKit.Feet);
            yield return ArtKit.Def("decor", SpriteNames.Location(id, "flowers"), 72, 44, (p, _) => Flowers(p, th), pivot: ArtKit.Feet);
            yield return ArtKit.Def("decor", SpriteNames.Location(id, "rock"), 72, 48, (p, _) => Rock(p, th), pivot: ArtKit.Feet);
            // The one sprite here with two frames; its lambda forwards the frame number, which
            // Pond uses to move the ripples.
            yield return ArtKit.Def("decor", SpriteNames.Location(id, "pond"), 176, 104, (p, f) => Pond(p, th, f), frames: 2, frameTime: 0.6f);
        }
    }

    // ---- ground and road -----------------------------------------------------------------------

    private static void Ground(IPainter p, LocationTheme th)
    {
        p.Rect(new PixelRect(0, 0, 128, 128), th.Ground);
        // A seeded Random repeats its sequence, so the tile looks the same on each build. The
        // values are consumed in order: adding a draw in the middle shifts everything scattered
        // after it.
        var rng = new Random(th.Id * 31);
        // Patches of the alternate tone, kept inside the tile so copies meet without seams.
        for (int i = 0; i < 5; i++)
        {
            // Centres lie between 16 and 112 and the half-width is at most 15, so a patch stays
            // within 1 and 127 across; with a half-height of at most 8 it also clears the top and
            // bottom edges.
            var c = V(16 + (float)rng.NextDouble() * 96, 16 + (float)rng.NextDouble() * 96);
            p.Ellipse(c, 9 + (float)rng.NextDouble() * 6, 5 + (float)rng.NextDouble() * 3, th.GroundAlt.WithAlpha(0.7f));
        }

        for (int i = 0; i < 9; i++)
        {
            // Nine small details whose kind depends on the theme: snow specks, ripples in the
            // sand, or grass. The extra pebble appears for i = 0, 3 and 6, and the extra flower
            // for i = 0, 4 and 8, which thins them out without using up random values.
            var c = V(10 + (float)rng.NextDouble() * 108, 14 + (float)rng.NextDouble() * 104);
            switch (th.Key)
            {
                case "winter":
                    p.Circle(c, 1.2f + (float)rng.NextDouble(), Color.White);
                    p.Ellipse(c + V(0, 3), 6, 1.5f, th.GroundAlt);
                    break;
                case "oasis" or "beach":
                    p.Ring(c, 5, 6.2f, 200, 340, th.GroundAlt.Shade(-0.1f));
                    if (i % 3 == 0) p.Circle(c + V(3, 4), 1.2f, th.Rock);
                    break;
                default:
                    p.GrassTuft(c, 7 + (float)rng.NextDouble() * 4, th.GroundAlt.Shade(-0.12f));
                    if (i % 4 == 0) p.Circle(c + V(6, -2), 1.6f, th.Flower);
                    break;
            }
        }
    }

    private static void Road(IPainter p, LocationTheme th)
    {
        p.Rect(new PixelRect(0, 0, 96, 96), th.Ground);
        // Nested strips form the road from outside to inside: a faint ink band at x 12 to 84, the
        // edge at 14 to 82 and the path at 18 to 78. They run the full height of the tile, so
        // copies join vertically.
        p.Rect(new PixelRect(12, 0, 72, 96), InkOf(th.PathEdge).WithAlpha(0.35f));
        p.Rect(new PixelRect(14, 0, 68, 96), th.PathEdge);
        p.Rect(new PixelRect(18, 0, 60, 96), th.Path);
        p.Rect(new PixelRect(24, 0, 10, 96), th.Path.Shade(0.12f));
        var rng = new Random(th.Id * 7 + 3);
        for (int i = 0; i < 7; i++)
        {
            // Pebble centres stay between y 8 and 88 with a radius below 3.8, so no pebble touches
            // the top or bottom edge, where the next copy would cut it in half.
            var c = V(24 + (float)rng.NextDouble() * 48, 8 + (float)rng.NextDouble() * 80);
            float r = 1.6f + (float)rng.NextDouble() * 2.2f;
            p.Ellipse(c, r * 1.3f, r, th.PathEdge.Shade(-0.08f));
            p.Ellipse(c + V(-0.4f, -0.5f), r * 0.9f, r * 0.6f, th.Path.Shade(0.2f));
        }

        if (th.Snow)
        {
            p.Rect(new PixelRect(12, 0, 5, 96), Color.White.WithAlpha(0.8f));
            p.Rect(new PixelRect(79, 0, 5, 96), Color.White.WithAlpha(0.8f));
        }
        else
        {
            // Runs for y = 14, 40 and 66; the next value, 92, fails the test. The right-hand tufts
            // sit 10 pixels lower than the left ones so the two sides do not line up.
            for (int y = 14; y < 90; y += 26)
            {
                p.GrassTuft(V(10, y), 8, th.GroundAlt.Shade(-0.1f));
                p.GrassTuft(V(86, y + 10), 8, th.GroundAlt.Shade(-0.1f));
            }
        }
    }

    // ---- fence -------------------------------------------------------------------------------------

    private static void Fence(IPainter p, LocationTheme th)
    {
        var wood = th.Fence;
        switch (th.Key)
        {
            case "terraces":
                // Bamboo poles lashed to two rails.
                p.CapsuleOutlined(V(6, 20), V(122, 20), 3, wood, Ow);
                p.CapsuleOutlined(V(6, 34), V(122, 34), 3, wood, Ow);
                for (int i = 0; i < 4; i++)
                {
                    // Poles stand at 16, 48, 80 and 112. The step of 32 divides the 128-pixel
                    // width evenly, so the first pole of the next segment is again 32 pixels away.
                    float x = 16 + i * 32;
                    p.CapsuleOutlined(V(x, 8), V(x, 40), 4.2f, Color.Hex("#B7C95A"), Ow);
                    p.Line(V(x - 4, 16), V(x + 4, 16), 1.4f, Color.Hex("#7E8F33"));
                    p.Line(V(x - 4, 30), V(x + 4, 30), 1.4f, Color.Hex("#7E8F33"));
                }

                break;
            case "misty":
            case "valley":
                // Stacked stones.
                for (int i = 0; i < 6; i++)
                {
                    float x = 14 + i * 20;
                    p.Oval(V(x, 36), 10.5f, 8, th.Rock.Shade(i % 2 == 0 ? 0 : -0.08f), Ow);
                }

                // The upper row is painted second and shifted sideways, so its five stones rest
                // over the joints of the six below and cover their tops.
                for (int i = 0; i < 5; i++)
                {
                    float x = 22 + i * 21;
                    p.Oval(V(x, 23), 10, 7, th.Rock.Shade(0.06f), Ow);
                }

                p.Ellipse(V(40, 18), 10, 3, Palette.Leaf.WithAlpha(0.8f));
                break;
            default:
                {
                    // Selects pointed, closely set boards or plain, widely set posts. The key
                    // decides this, while the snow on top depends on the separate Snow flag.
                    bool picket = th.Key is "meadow" or "lavender" or "winter";
                    p.RoundedRect(new PixelRect(0, 14 - Ow, 128, 8 + 2 * Ow), 2, InkOf(wood));
                    p.RoundedRect(new PixelRect(0, 30 - Ow, 128, 8 + 2 * Ow), 2, InkOf(wood));
                    // The rails span the whole 128 pixels without ink at their ends, so
                    // neighbouring segments read as one long fence. The posts come later and stand
                    // in front of them.
                    p.Rect(new PixelRect(0, 14, 128, 8), wood.Shade(-0.08f));
                    p.Rect(new PixelRect(0, 30, 128, 8), wood.Shade(-0.08f));
                    p.Rect(new PixelRect(0, 14, 128, 2.5f), wood.Shade(0.2f));
                    p.Rect(new PixelRect(0, 30, 128, 2.5f), wood.Shade(0.2f));
                    int posts = picket ? 6 : 2;
                    for (int i = 0; i < posts; i++)
                    {
                        // Pickets run from 11 to 117 in steps of 21.2. Plain posts stand at 20 and
                        // 84, and the step of 64 carries on exactly into the next segment.
                        float x = picket ? 11 + i * 21.2f : 20 + i * 64;
                        float w = picket ? 11 : 14;
                        // Both shapes list their upper left corner first, and the highlight below
                        // reads the first two points. For a picket those are the left shoulder and
                        // the tip; for a plain post, the two top corners. Changing the order would
                        // twist the highlight.
                        Span<Vector2> post = picket
                            ? [V(x - w / 2, 10), V(x, 3), V(x + w / 2, 10), V(x + w / 2, 45), V(x - w / 2, 45)]
                            : [V(x - w / 2, 6), V(x + w / 2, 6), V(x + w / 2, 45), V(x - w / 2, 45)];
                        p.Poly(post, wood, Ow);
                        p.Polygon([post[0], post[1], V(x - w / 2 + 3.5f, 12), V(x - w / 2 + 3.5f, 44)], wood.Shade(0.18f));
                        if (th.Snow) p.Ellipse(V(x, 6), w / 2 + 1.5f, 3.5f, Color.White);
                    }

                    if (th.Snow)
                    {
                        p.Ellipse(V(40, 13), 16, 2.5f, Color.White);
                        p.Ellipse(V(100, 29), 18, 2.5f, Color.White);
                    }

                    break;
                }
        }
    }

    // ---- trees ---------------------------------------------------------------------------------------

    /// <summary>The theme's tree standing on <paramref name="b"/>, about 130 px tall at scale 1.</summary>
    public static void DrawTree(IPainter p, LocationTheme th, Vector2 b, int variant)
    {
        p.GroundShadow(b + V(0, -2), 34, 8);
        switch (th.Tree)
        {
            case TreeKind.Round:
            case TreeKind.Fruit:
                // The fruit colour is nullable, and null stands for a tree without fruit. Fruit
                // trees take the theme's flower colour for it.
                RoundTree(p, b, th.Foliage, th.FoliageAlt, th.Trunk, th.Tree == TreeKind.Fruit ? th.Flower : (Color?)null, variant);
                break;
            case TreeKind.Pine:
            case TreeKind.Fir:
            case TreeKind.SnowPine:
                PineTree(p, b, th.Foliage, th.Trunk, th.Tree == TreeKind.SnowPine, 1f);
                break;
            case TreeKind.Misty:
                // At scale 1.08 the tip lies 122 × 1.08 = 131.8 pixels above the base. In the tree
                // sprite that is y 6.2, and the round tip of radius 4.3 still ends about 2 pixels
                // below the top edge, so there is little room to grow.
                PineTree(p, b, th.Foliage, th.Trunk, false, 1.08f);
                p.Ellipse(b + V(0, -34), 46, 9, Color.White.WithAlpha(0.35f));
                break;
            case TreeKind.Palm:
            case TreeKind.Coconut:
                Palm(p, b, th.Foliage, th.Trunk, th.Tree == TreeKind.Coconut);
                break;
            case TreeKind.Bamboo:
                Bamboo(p, b, th.Foliage);
                break;
            case TreeKind.Cypress:
                Cypress(p, b, th.Foliage);
                break;
        }
    }

    public static void RoundTree(IPainter p, Vector2 b, Color leaf, Color leafAlt, Color trunk, Color? fruit, int variant)
    {
        Span<Vector2> t = [b + V(-9, 0), b + V(-6, -52), b + V(6, -52), b + V(9, 0)];
        p.Poly(t, trunk, Ow);
        p.Polygon([b + V(-7, -2), b + V(-4.5f, -50), b + V(-1, -50), b + V(-2, -2)], trunk.Shade(0.15f));
        p.CapsuleOutlined(b + V(2, -40), b + V(16, -58), 3.5f, trunk, Ow);
        // Odd variants raise crown, highlights and fruit by 4 pixels while the trunk stays put.
        // The lowest crown circle then ends at -42, still well below the trunk's top at -52, so no
        // gap opens between them.
        float lift = variant % 2 == 0 ? 0 : -4;
        // Each entry packs centre x, centre y and radius. Blob receives the six circles in one
        // call so that the crown gets a shared outline; drawn separately, they would show ink
        // lines inside the foliage.
        ReadOnlySpan<Vector3> crown =
        [
            new(b.X - 24, b.Y - 66 + lift, 22), new(b.X + 24, b.Y - 68 + lift, 22), new(b.X, b.Y - 92 + lift, 28),
            new(b.X - 4, b.Y - 62 + lift, 24), new(b.X + 12, b.Y - 84 + lift, 22), new(b.X - 16, b.Y - 86 + lift, 20),
        ];
        p.Blob(leaf, Ow, crown);
        p.Circle(V(b.X - 12, b.Y - 98 + lift), 9, leafAlt.Shade(0.25f).WithAlpha(0.9f));
        p.Circle(V(b.X + 20, b.Y - 80 + lift), 6, leafAlt.Shade(0.2f).WithAlpha(0.8f));
        p.Circle(V(b.X - 28, b.Y - 72 + lift), 5, leafAlt.Shade(0.2f).WithAlpha(0.8f));
        // Unwraps the optional colour and skips the fruit when it is null. The offsets include the
        // lift, so the fruit moves with the crown.
        if (fruit is { } f)
        {
            foreach (var o in new[] { V(-20, -70), V(14, -64), V(4, -92), V(24, -84), V(-12, -88), V(-2, -70) })
            {
                p.FlatDisc(b + o + V(0, lift), 4.5f, f, 1.4f);
                p.Circle(b + o + V(-1.4f, -1.4f + lift), 1.4f, Color.White.WithAlpha(0.8f));
            }
        }
    }

    public static void PineTree(IPainter p, Vector2 b, Color leaf, Color trunk, bool snow, float scale)
    {
        // The trunk ignores the scale and ends 24 pixels up, while the lowest tier begins at 18 ×
        // scale. That overlap holds up to a scale of about 1.33; beyond it a gap would open
        // between trunk and needles.
        p.Poly([b + V(-7, 0), b + V(-6, -24), b + V(6, -24), b + V(7, 0)], trunk, Ow);
        float[] widths = [44, 36, 27];
        float[] bases = [-18, -48, -76];
        // Goes from the lowest tier to the highest, so each one covers the narrow top of the tier
        // beneath. At scale 1 they span 18 to 64, 48 to 94 and 76 to 122 pixels above the base.
        // The widths are half-widths, and a tier tapers to 18% of its own.
        for (int i = 0; i < 3; i++)
        {
            float w = widths[i] * scale, y0 = b.Y + bases[i] * scale, h = 46 * scale;
            Span<Vector2> tier = [V(b.X - w, y0), V(b.X + w, y0), V(b.X + w * 0.18f, y0 - h), V(b.X - w * 0.18f, y0 - h)];
            p.Poly(tier, leaf, Ow);
            p.Polygon([V(b.X - w, y0), V(b.X, y0), V(b.X, y0 - h), V(b.X - w * 0.18f, y0 - h)], leaf.Shade(0.14f));
            p.Polygon([V(b.X - w, y0), V(b.X + w, y0), V(b.X + w * 0.9f, y0 - 5), V(b.X - w * 0.9f, y0 - 5)], leaf.Shade(-0.18f));
            if (snow)
            {
                // Snow covers the tier from 55% of its height upward. The slope there is about
                // 0.55 of the half-width from the middle and the snow takes 0.45, so it stays
                // inside the needles. The two circles make its lower edge uneven.
                p.Polygon([V(b.X - w * 0.45f, y0 - h * 0.55f), V(b.X + w * 0.45f, y0 - h * 0.55f), V(b.X + w * 0.18f, y0 - h), V(b.X - w * 0.18f, y0 - h)], Color.White);
                p.Circle(V(b.X - w * 0.3f, y0 - h * 0.55f), 3.5f * scale, Color.White);
                p.Circle(V(b.X + w * 0.2f, y0 - h * 0.52f), 3 * scale, Color.White);
            }
        }

        // Rounds off the flat top of the third tier. Its height is computed from the last base
        // plus the tier height of 46, so a change to either value in the loop must be repeated
        // here.
        p.Circle(V(b.X, b.Y + (bases[2] - 46) * scale), (snow ? 6 : 4) * scale, snow ? Color.White : leaf.Shade(0.1f));
    }

    private static void Palm(IPainter p, Vector2 b, Color leaf, Color trunk, bool coconuts)
    {
        for (int i = 0; i < 6; i++)
        {
            // The six trunk segments climb 13 pixels at a time and follow a sine curve sideways,
            // with t running from 0 to 5/6. Their half-width shrinks from 8 to 6.
            float t = i / 6f;
            var c = b + V(MathF.Sin(t * 2.2f) * 10, -8 - i * 13);
            p.Oval(c, 8 - i * 0.4f, 8, trunk, Ow);
            p.Ring(c, 4, 6, 200, 340, trunk.Shade(0.2f));
        }

        // Continues the trunk's curve to t = 1: the height of 86 is 8 + 6 × 13, the place of a
        // seventh segment. The x offset comes to about 6. Changing the curve or the step in the
        // loop would detach the leaves from the trunk unless this line follows.
        var top = b + V(MathF.Sin(2.2f) * 10 - 2, -86);
        // With y growing downward, the negative angles point up and sideways, while 150 and 30
        // hang down. Those two come last and so lie over the others. The upright leaf is 6 pixels
        // shorter than the rest.
        foreach (var a in new[] { -160f, -125f, -90f, -55f, -20f, 150f, 30f })
        {
            p.Leaf(top, a == -90f ? 40 : 46, 16, a, leaf, Ow);
        }

        if (coconuts)
        {
            p.FlatDisc(top + V(-6, 6), 5.5f, Palette.WoodDark, 1.5f);
            p.FlatDisc(top + V(5, 7), 5.5f, Palette.WoodDark, 1.5f);
            p.FlatDisc(top + V(0, 12), 5.5f, Palette.WoodDark.Shade(-0.1f), 1.5f);
        }
        else
        {
            p.FlatDisc(top + V(-4, 8), 4.5f, Palette.GoldDeep, 1.3f);
            p.FlatDisc(top + V(5, 9), 4.5f, Palette.GoldDeep, 1.3f);
        }
    }

    private static void Bamboo(IPainter p, Vector2 b, Color leaf)
    {
        var stalk = Color.Hex("#9CCB4A");
        // Parallel arrays: offset and height of each of the three stalks, matched by index.
        float[] xs = [-20, -4, 14];
        float[] hs = [98, 112, 90];
        for (int i = 0; i < 3; i++)
        {
            var x = b.X + xs[i];
            p.CapsuleOutlined(V(x, b.Y - 4), V(x, b.Y - hs[i]), 5, stalk, Ow);
            p.Line(V(x - 2, b.Y - 6), V(x - 2, b.Y - hs[i]), 2, stalk.Shade(0.3f));
            // Rings start 24 pixels above the ground and repeat every 22 until the stalk's top.
            // The comparison is strict, so with the base at 0 the 90-pixel stalk gets rings at 24,
            // 46 and 68 but none on its very tip.
            for (float y = b.Y - 24; y > b.Y - hs[i]; y -= 22) p.Rect(new PixelRect(x - 5, y, 10, 2.4f), stalk.Shade(-0.35f));
            p.Leaf(V(x, b.Y - hs[i] + 22), 28, 9, -35 - i * 10, leaf, Ow);
            p.Leaf(V(x, b.Y - hs[i] + 34), 26, 8, -150 + i * 8, leaf, Ow);
            p.Leaf(V(x, b.Y - hs[i] + 6), 22, 8, -80, leaf, Ow);
        }
    }

    private static void Cypress(IPainter p, Vector2 b, Color leaf)
    {
        p.Poly([b + V(-5, 0), b + V(-4, -16), b + V(4, -16), b + V(5, 0)], Palette.WoodDark, Ow);
        // The foliage reaches down to 12 pixels above the base and the trunk goes up to 16, so the
        // oval has to be painted second to hide the trunk's flat top.
        p.Oval(b + V(0, -70), 20, 58, leaf, Ow);
        p.Ellipse(b + V(-7, -82), 7, 36, leaf.Shade(0.2f));
        p.Ellipse(b + V(6, -48), 6, 20, leaf.Shade(-0.15f));
    }

    // ---- small decorations ---------------------------------------------------------------------------

    private static void Bush(IPainter p, LocationTheme th)
    {
        p.GroundShadow(V(44, 53), 38, 6);
        if (th.Key == "oasis")
        {
            // A round cactus with arms.
            var cactus = Color.Hex("#4FAE5A");
            p.CapsuleOutlined(V(44, 46), V(44, 14), 11, cactus, Ow);
            p.CapsuleOutlined(V(30, 38), V(30, 24), 5, cactus, Ow);
            p.CapsuleOutlined(V(58, 34), V(58, 20), 5, cactus, Ow);
            // Plain capsules join the arms to the body and then refill the body. They remove the
            // ink that the outlined pieces left at the joints, so they must follow all three
            // outlined ones.
            p.Capsule(V(30, 38), V(40, 38), 5, cactus);
            p.Capsule(V(48, 34), V(58, 34), 5, cactus);
            p.Capsule(V(44, 46), V(44, 14), 11, cactus);
            p.Line(V(40, 46), V(40, 16), 2.5f, cactus.Shade(0.3f));
            p.Flower(V(44, 10), 5, th.Flower, Palette.Gold, 1.2f);
            return;
        }

        var leaf = th.Key == "lavender" ? th.Foliage : th.FoliageAlt;
        p.Blob(leaf, Ow, [new Vector3(24, 38, 16), new Vector3(44, 30, 20), new Vector3(64, 38, 16), new Vector3(44, 42, 16)]);
        p.Circle(V(38, 20), 5, leaf.Shade(0.3f));
        // Tested before the snow flag, so this key gets its spikes whatever that flag says. Seven
        // spikes stand 7.5 pixels apart, and every second one is 5 pixels taller.
        if (th.Key == "lavender")
        {
            for (int i = 0; i < 7; i++)
            {
                float x = 22 + i * 7.5f;
                p.CapsuleOutlined(V(x, 30 - (i % 2) * 5), V(x, 16 - (i % 2) * 5), 2.6f, th.Flower, 1.2f);
            }
        }
        else if (th.Snow)
        {
            p.Ellipse(V(40, 15), 14, 5, Color.White);
            p.Ellipse(V(22, 26), 8, 3.5f, Color.White);
        }
        else
        {
            foreach (var o in new[] { V(30, 30), V(52, 26), V(62, 40), V(42, 42) })
                p.FlatDisc(o, 3, th.Flower, 1);
        }
    }

    private static void Flowers(IPainter p, LocationTheme th)
    {
        // One sequence serves both loops. The six stems take their heights from it first, and the
        // six heads take the values that follow. Stems are all painted before any head, so a
        // flower is not crossed by its neighbour's leaf.
        var rng = new Random(th.Id * 13);
        for (int i = 0; i < 6; i++)
        {
            float x = 10 + i * 10.5f, y = 22 + (float)rng.NextDouble() * 14;
            p.Line(V(x, 42), V(x, y), 2, th.Foliage.Shade(-0.2f));
            p.Leaf(V(x, 38), 9, 4, -30 - i * 20, th.Foliage, 0.8f);
        }

        for (int i = 0; i < 6; i++)
        {
            float x = 10 + i * 10.5f, y = 18 + (float)rng.NextDouble() * 14;
            // Cycles through white, the theme's colour and gold; snowy themes override this with
            // red and white. The centre is gold too, so it is darkened for every third flower,
            // where it would otherwise vanish against gold petals.
            var col = i % 3 == 0 ? Palette.White : i % 3 == 1 ? th.Flower : Palette.Gold;
            if (th.Snow) col = i % 2 == 0 ? Palette.Ruby : Palette.White;
            p.Flower(V(x, y), 6, col, Palette.Gold.Shade(i % 3 == 2 ? -0.3f : 0), 1.2f);
        }
    }

    private static void Rock(IPainter p, LocationTheme th)
    {
        p.GroundShadow(V(36, 42), 32, 5);
        p.Blob(th.Rock, Ow, [new Vector3(28, 30, 14), new Vector3(44, 26, 16), new Vector3(54, 34, 9)]);
        p.Ellipse(V(36, 20), 7, 3.5f, Color.White.WithAlpha(0.4f));
        // Snow lies on the top of the stone, while other themes get a patch of green at its foot.
        if (th.Snow) p.Ellipse(V(40, 13), 12, 4, Color.White);
        else p.Ellipse(V(22, 38), 8, 3, th.Foliage.WithAlpha(0.8f));
    }

    private static void Pond(IPainter p, LocationTheme th, int frame)
    {
        var c = V(88, 54);
        var water = th.Water;
        // Five nested ellipses build the shore and the water from outside in. The largest spans x
        // 6 to 170 and y 10 to 98, within the 176 by 104 sprite. The innermost sits 4 pixels to
        // the left, which leaves a darker band on the right.
        p.Ellipse(c, 82, 44, InkOf(th.Rock).WithAlpha(0.9f));
        p.Ellipse(c, 80, 42, th.Rock);
        p.Ellipse(c + V(0, 2), 72, 36, InkOf(water));
        p.Ellipse(c + V(0, 2), 70, 34, th.Snow ? Color.Hex("#BFE6F7") : water.Shade(-0.15f));
        p.Ellipse(c + V(-4, 0), 64, 28, th.Snow ? Color.Hex("#DDF3FC") : water);
        // The two ripples move 6 pixels in opposite directions in the second frame: the upper from
        // 46 to 52, the lower from 96 to 90. Everything else is the same in both frames, so the
        // shore and plants stand still.
        float shift = frame == 0 ? 0 : 6;
        p.Capsule(V(46 + shift, 44), V(70 + shift, 44), 1.6f, Color.White.WithAlpha(0.7f));
        p.Capsule(V(96 - shift, 66), V(124 - shift, 66), 1.6f, Color.White.WithAlpha(0.55f));
        if (th.Snow)
        {
            p.Line(V(60, 50), V(80, 62), 1.4f, Color.White);
            p.Line(V(80, 62), V(104, 54), 1.4f, Color.White);
            return;
        }

        // Lily pads and a flower, or reeds in dry lands.
        if (th.Key is "oasis" or "beach")
        {
            for (int i = 0; i < 3; i++)
            {
                float x = 20 + i * 8;
                p.CapsuleOutlined(V(x, 74), V(x - 2, 40 + i * 6), 2, th.Foliage, 1.2f);
            }

            p.Leaf(V(150, 60), 26, 10, -60, th.Foliage, 1.4f);
            p.Leaf(V(150, 60), 26, 10, -120, th.Foliage, 1.4f);
            return;
        }

        p.Oval(V(120, 46), 12, 6, Palette.Leaf, 1.4f);
        p.Oval(V(58, 64), 10, 5, Palette.Leaf, 1.4f);
        p.Flower(V(120, 43), 5, th.Flower, Palette.Gold, 1.1f);
        p.CapsuleOutlined(V(22, 62), V(20, 36), 1.8f, Palette.GrassDeep, 1.2f);
        p.CapsuleOutlined(V(28, 64), V(30, 32), 1.8f, Palette.GrassDeep, 1.2f);
        p.CapsuleOutlined(V(20, 36), V(20, 28), 3, Palette.WoodDark, 1.2f);
        p.CapsuleOutlined(V(30, 32), V(30, 24), 3, Palette.WoodDark, 1.2f);
    }

    // ---- backdrops ---------------------------------------------------------------------------------

    private static void Backdrop(IPainter painter, LocationTheme th, bool sun)
    {
        const float w = BackdropW, h = BackdropH;
        // Hills and seas run past the edges; the sprite's box cuts them.
        var p = painter;
        // The gradient fills the top 225 of 300 pixels. The flat strip below begins one pixel
        // higher, at 224, so that no seam can show between the two.
        painter.GradientV(new PixelRect(0, 0, w, h * 0.75f), th.SkyTop, th.SkyBottom);
        painter.Rect(new PixelRect(0, h * 0.75f - 1, w, h * 0.25f + 1), th.SkyBottom);
        // The sun flag consumes no random values, so the main picture and its side copy get
        // identical clouds and snow. A random draw inside the sun branch would make the copies
        // differ.
        var rng = new Random(th.Id * 101);

        // Sun (or a pale winter sun), then clouds.
        var sunPos = V(420 - th.Id * 9, 70 + th.Id % 3 * 8);
        if (sun)
        {
            p.Circle(sunPos, 52, Palette.Gold.Shade(0.6f).WithAlpha(0.35f));
            p.Circle(sunPos, 36, th.Snow ? Color.Hex("#FFF8E0") : Palette.Gold.Shade(0.3f));
            p.Circle(sunPos + V(-3, -3), 30, th.Snow ? Color.White : Palette.Gold.Shade(0.5f));
        }

        for (int i = 0; i < 4; i++)
        {
            var c = V(60 + i * 130 + (float)rng.NextDouble() * 40, 40 + (float)rng.NextDouble() * 50);
            // Keep the sun in the clear: clouds near it drift lower and aside.
            if (MathF.Abs(c.X - sunPos.X) < 90) c = new Vector2(sunPos.X + (c.X < sunPos.X ? -110 : 110), c.Y + 30);
            p.Cloud(c, 80 + (float)rng.NextDouble() * 50, Color.White.WithAlpha(th.Key == "misty" ? 0.55f : 0.92f));
        }

        // Chooses the middle distance by theme key; keys without a case get rolling hills. The
        // helpers receive the height but no random generator, so they leave the sequence untouched
        // for the snowfall below.
        switch (th.Key)
        {
            case "winter":
            case "valley":
                Mountains(p, th, h, th.Snow || th.Key == "valley");
                break;
            case "beach":
                Sea(p, th, h);
                break;
            case "oasis":
                Dunes(p, th, h);
                break;
            case "terraces":
                Terraces(p, th, h);
                break;
            case "misty":
                MistyLayers(p, th, h);
                break;
            default:
                Hills(p, th, h);
                break;
        }

        // The near edge meets the ground tiles in the ground colour.
        p.Ellipse(V(140, h + 30), 240, 70, th.GroundAlt);
        p.Ellipse(V(430, h + 36), 220, 70, th.GroundAlt);
        // The bottom 24 rows take the plain ground colour across the full width, and the flat
        // ellipse softens their upper edge. This follows the scenery on purpose, since it covers
        // the lower parts of the hills.
        p.Rect(new PixelRect(0, h - 24, w, 24), th.Ground);
        p.Ellipse(V(270, h - 24), 300, 12, th.Ground);

        if (th.Snow)
        {
            for (int i = 0; i < 40; i++)
            {
                // Flakes stay above 85% of the height, y 255, and have a radius below 3, so none
                // falls on the ground strip that starts at 276.
                var c = V((float)rng.NextDouble() * w, (float)rng.NextDouble() * h * 0.85f);
                p.Circle(c, 1.2f + (float)rng.NextDouble() * 1.8f, Color.White.WithAlpha(0.9f));
            }
        }
    }

    private static void Hills(IPainter p, LocationTheme th, float h)
    {
        p.Ellipse(V(80, h - 60), 200, 90, th.HillFar);
        p.Ellipse(V(420, h - 70), 230, 100, th.HillFar.Shade(-0.04f));
        // Small trees stand between the far and the near hills; the near ones are painted later
        // and cover what lies below their crests. The transform puts the base at b and shrinks the
        // tree to 32%, which is why the tree itself is drawn at the origin. Passing i as the
        // variant alternates the crown height.
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + i * 95;
            var b = V(x, h - 118 + (i % 2) * 20);
            var tiny = new TransformPainter(p, b, 0.32f);
            if (th.Key == "lavender") Cypress(tiny, Vector2.Zero, th.Foliage.Shade(-0.1f));
            else RoundTree(tiny, Vector2.Zero, th.Foliage.Shade(-0.05f), th.FoliageAlt, th.Trunk, th.Key == "orchard" ? th.Flower : null, i);
        }

        // A half-transparent ink ellipse slightly larger than the hill leaves a soft line along
        // its crest: the ink tops out at y 200, the hill at 204.
        p.Ellipse(V(200, h - 20), 260, 80, InkOf(th.Hill).WithAlpha(0.5f));
        p.Ellipse(V(200, h - 18), 258, 78, th.Hill);
        p.Ellipse(V(470, h - 10), 200, 70, th.Hill.Shade(-0.05f));
        if (th.Key == "fields")
        {
            // Ploughed strips on the near hill.
            for (int i = 0; i < 7; i++)
            {
                float x = 40 + i * 40;
                // Each strip leans to the right and widens from 14 pixels at the top to 22 at the
                // bottom, so the rows seem to come towards the viewer.
                p.Polygon([V(x, h - 70), V(x + 14, h - 70), V(x + 30, h), V(x + 8, h)], th.HillFar.Shade(0.12f).WithAlpha(0.8f));
            }

            Windmill(p, V(470, h - 74));
        }
        else if (th.Key == "lavender")
        {
            for (int row = 0; row < 4; row++)
            {
                for (int i = 0; i < 16; i++)
                {
                    // Rows are 16 pixels apart, and each starts 10 further right than the one
                    // above it, so the clumps do not form columns. The colour lightens from -0.1
                    // to 0.05 towards the front.
                    float x = 10 + i * 34 + row * 10, y = h - 70 + row * 16;
                    p.Ellipse(V(x, y), 12, 4, th.Flower.Shade(-0.1f + row * 0.05f));
                }
            }
        }
        else if (th.Key == "orchard")
        {
            for (int i = 0; i < 12; i++)
            {
                // Scatters leaves by arithmetic instead of random numbers. The height offset is i
                // × 37 modulo 90, so i = 0 to 3 gives y 120, 157, 194 and 141.
                var c = V(20 + i * 46, 120 + (i * 37 % 90));
                p.EllipseRot(c, 5, 2.5f, i * 40, (i % 2 == 0 ? th.Foliage : th.FoliageAlt).WithAlpha(0.9f));
            }
        }
    }

    private static void Windmill(IPainter p, Vector2 b)
    {
        p.Poly([b + V(-16, 0), b + V(16, 0), b + V(9, -58), b + V(-9, -58)], Palette.Cream, Ow);
        p.Tri(b + V(-13, -56), b + V(13, -56), b + V(0, -72), Palette.Roof, Ow);
        var hub = b + V(0, -58);
        for (int i = 0; i < 4; i++)
        {
            // Four sails at 20, 110, 200 and 290 degrees. Each is 36 long and centred 22 from the
            // hub, so it covers 4 to 40 pixels, and its inner end meets the hub disc of radius 4.
            float a = 20 + i * 90;
            var d = V(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
            p.RectRotOutlined(hub + d * 22, 36, 9, a, Palette.White, 1.6f);
        }

        p.FlatDisc(hub, 4, Palette.WoodDark, 1.4f);
    }

    private static void Mountains(IPainter p, LocationTheme th, float h, bool snowCaps)
    {
        var far = th.HillFar;
        (float X, float Top, float W)[] peaks = [(70, 70, 130), (230, 40, 160), (400, 60, 150), (540, 90, 120)];
        foreach (var (x, top, wdt) in peaks)
        {
            p.Polygon([V(x - wdt, h - 50), V(x, top), V(x + wdt, h - 50)], far);
            p.Polygon([V(x, top), V(x + wdt, h - 50), V(x + wdt * 0.2f, h - 50)], far.Shade(-0.1f));
            if (snowCaps)
            {
                float cap = 0.32f;
                // Both lower corners of the snow cap use the same fraction for x and y, which
                // places them exactly on the slopes. For the first peak: y = 70 + 180 × 0.32 =
                // 127.6, and x = 70 ± 41.6. The points between them alternate up and down to make
                // a jagged edge.
                var l = V(x - wdt * cap, top + (h - 50 - top) * cap);
                var r = V(x + wdt * cap, top + (h - 50 - top) * cap);
                p.Polygon([V(x, top), r, V(x + wdt * 0.12f, l.Y - 6), V(x, l.Y + 4), V(x - wdt * 0.12f, l.Y - 6), l], Color.White);
            }
        }

        for (int i = 0; i < 9; i++)
        {
            // The pines stand at y 260 and 268, and the near hills painted afterwards bury their
            // lower parts, leaving the tips above the ridge.
            var b = V(20 + i * 64, h - 40 + (i % 2) * 8);
            PineTree(new TransformPainter(p, b, 0.34f), Vector2.Zero, th.Foliage, th.Trunk, th.Snow, 1f);
        }

        p.Ellipse(V(200, h - 10), 280, 60, th.Hill);
        p.Ellipse(V(480, h - 4), 200, 50, th.Hill.Shade(-0.04f));
    }

    private static void Sea(IPainter p, LocationTheme th, float h)
    {
        p.Rect(new PixelRect(0, h - 130, 540, 130), th.Water);
        p.Rect(new PixelRect(0, h - 130, 540, 8), th.Water.Shade(0.35f));
        for (int i = 0; i < 10; i++)
        {
            // Wave crests cycle through three rows, at y 190, 212 and 234, and the arc from 200 to
            // 340 degrees is the upper part of a circle. The sand comes later and covers those
            // that reach the shore.
            float x = 20 + i * 56, y = h - 110 + (i % 3) * 22;
            p.Ring(V(x, y), 8, 10, 200, 340, Color.White.WithAlpha(0.7f));
        }

        // A small sailing boat and an island.
        p.Ellipse(V(120, h - 118), 70, 18, th.Hill);
        Palm(new TransformPainter(p, V(110, h - 120), 0.35f), Vector2.Zero, th.Foliage, th.Trunk, true);
        p.Poly([V(380, h - 108), V(420, h - 108), V(412, h - 98), V(388, h - 98)], Palette.WoodLight, 1.6f);
        p.Tri(V(400, h - 112), V(400, h - 150), V(424, h - 112), Palette.White, 1.6f);
        // Sand.
        p.Ellipse(V(270, h + 20), 360, 80, th.Ground.Shade(0.05f));
        p.Ellipse(V(270, h + 16), 360, 76, th.GroundAlt.WithAlpha(0.5f));
        // Stands on the beach and therefore follows the sand. Its scale of 0.55 against 0.35 for
        // the palm on the island makes it look nearer.
        Palm(new TransformPainter(p, V(480, h - 30), 0.55f), Vector2.Zero, th.Foliage, th.Trunk, true);
    }

    private static void Dunes(IPainter p, LocationTheme th, float h)
    {
        p.Ellipse(V(120, h - 50), 220, 80, th.HillFar);
        p.Ellipse(V(440, h - 60), 220, 90, th.HillFar.Shade(-0.05f));
        // Mesas.
        var mesa = Color.Hex("#D98A4E");
        p.Polygon([V(300, h - 90), V(318, h - 150), V(390, h - 150), V(410, h - 90)], mesa);
        p.Polygon([V(354, h - 150), V(390, h - 150), V(410, h - 90), V(368, h - 90)], mesa.Shade(-0.12f));
        // The ends of the rock bands are matched to the mesa's slanted sides. At 14 pixels above
        // the base the left side has moved in by 14/60 of 18, about 4, hence x 304. Moving a band
        // up or down means working out its ends again.
        p.Polygon([V(304, h - 104), V(406, h - 104), V(408, h - 97), V(302, h - 97)], mesa.Shade(0.12f));
        p.Polygon([V(311, h - 128), V(397, h - 128), V(399, h - 122), V(309, h - 122)], mesa.Shade(0.12f));
        p.Rect(new PixelRect(318, h - 150, 72, 5), mesa.Shade(0.25f));
        p.Ellipse(V(250, h - 12), 300, 70, th.Hill);
        // The pool lies on the near dune, so it follows that ellipse; the palms come last and
        // stand beside the water. Their false argument selects the golden fruit instead of
        // coconuts.
        p.Ellipse(V(160, h - 52), 60, 12, th.Water);
        p.Ellipse(V(160, h - 54), 52, 8, th.Water.Shade(0.3f));
        Palm(new TransformPainter(p, V(120, h - 52), 0.45f), Vector2.Zero, th.Foliage, th.Trunk, false);
        Palm(new TransformPainter(p, V(200, h - 54), 0.38f), Vector2.Zero, th.Foliage, th.Trunk, false);
    }

    private static void Terraces(IPainter p, LocationTheme th, float h)
    {
        p.Ellipse(V(270, h - 40), 360, 150, th.HillFar);
        for (int i = 0; i < 6; i++)
        {
            // Six steps descend by 26 pixels and widen by 50 per side, from 120 to 370, so the
            // lower ones run past the picture's edges. Later steps overlap earlier ones, which
            // makes them look nearer. Each has a dark copy 4 pixels lower as its wall, and the
            // surface alternates between earth and water.
            float y = h - 170 + i * 26;
            float half = 120 + i * 50;
            p.Ellipse(V(270, y + 14), half, 18, th.Hill.Shade(-0.18f));
            p.Ellipse(V(270, y + 10), half, 16, i % 2 == 0 ? th.Hill : th.Water.Shade(0.2f));
            p.Ellipse(V(270 - half * 0.3f, y + 6), half * 0.3f, 3, Color.White.WithAlpha(0.35f));
        }

        Bamboo(new TransformPainter(p, V(40, h - 20), 0.55f), Vector2.Zero, th.Foliage);
        Bamboo(new TransformPainter(p, V(505, h - 20), 0.5f), Vector2.Zero, th.Foliage);
    }

    private static void MistyLayers(IPainter p, LocationTheme th, float h)
    {
        for (int layer = 0; layer < 3; layer++)
        {
            // Blends from the far hill colour to the foliage colour at 0, 0.5 and 1, so the
            // nearest ridge is the most saturated with the theme's green tones or whatever its
            // foliage uses.
            var col = Color.Lerp(th.HillFar, th.Foliage, layer / 2f);
            float baseY = h - 100 + layer * 34;
            for (int i = 0; i < 10; i++)
            {
                float x = i * 60 + layer * 22 - 10;
                // Varies the height between 60 and 89 without random numbers: layer 1 with i = 2
                // gives 60 + 45 % 30 = 75. The 22-pixel shift per layer keeps the tips of one
                // ridge from standing straight above those of another.
                float tall = 60 + (i * 17 + layer * 11) % 30;
                p.Polygon([V(x - 24, baseY), V(x, baseY - tall), V(x + 24, baseY)], col);
            }

            // Fills the space under the trees. The layers are 34 pixels apart and the strip is 36
            // high, so it reaches just past the next base line and no sky shows through. The mist
            // painted after it is then partly covered by the following layer.
            p.Rect(new PixelRect(0, baseY, 540, 36), col);
            p.Ellipse(V(270, baseY - 6), 320, 16, Color.White.WithAlpha(0.35f));
        }

        p.Ellipse(V(270, h - 30), 340, 26, Color.White.WithAlpha(0.4f));
    }
}
