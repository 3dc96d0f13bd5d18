/*
 * Defines the effect sprites, from shadows and glows to coins and confetti. Build pairs each name
 * with a size, frame count and drawing callback, and each callback computes its picture from the
 * frame number alone. Nothing carries over from one frame to the next, so frames can be drawn in
 * any order. Shapes are tuned to fit their canvas at the last frame; more frames or faster growth
 * need a check against the edges.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>Effects: shadows, glows, sparkles, smoke and dust, gold piles and a spinning coin.</summary>
internal static class FxArt
{
    public static IEnumerable<SpriteDef> Build()
    {
        yield return ArtKit.Def("fx", "fx/shadow", 64, 24, (p, _) => p.GroundShadow(V(32, 12), 31, 11, 0.45f));
        yield return ArtKit.Def("fx", "fx/glow", 128, 128, (p, _) => Glow(p, V(64, 64), 62, Palette.Gold));
        yield return ArtKit.Def("fx", "fx/glow_white", 128, 128, (p, _) => Glow(p, V(64, 64), 62, Color.White));
        yield return ArtKit.Def("fx", "fx/sparkle", 48, 48, (p, f) => Sparkle(p, f), 4, frameTime: 0.08f);
        yield return ArtKit.Def("fx", "fx/smoke", 64, 64, (p, f) => Puff(p, f, Color.White), 3, frameTime: 0.12f);
        yield return ArtKit.Def("fx", "fx/dust", 48, 32, (p, f) => Dust(p, f), 3, ArtKit.Feet, 0.1f);
        yield return ArtKit.Def("fx", "fx/gold_pile", 80, 60, (p, f) => GoldPile(p, f), 3, ArtKit.Feet, 1f);
        yield return ArtKit.Def("fx", "fx/coin_spin", 40, 40, (p, f) => CoinSpin(p, f), 6, frameTime: 0.06f);
        yield return ArtKit.Def("fx", "fx/grain", 56, 24, (p, _) => Grain(p), pivot: ArtKit.Feet);
        yield return ArtKit.Def("fx", "fx/confetti", 96, 96, (p, f) => Confetti(p, f), 4, frameTime: 0.1f);
        yield return ArtKit.Def("fx", "fx/heart", 32, 32, (p, _) =>
        {
            // The ink heart is 2 larger than the ruby one above it, and that difference is the
            // outline.
            p.Heart(V(16, 15), 11.5f, InkOf(Palette.Ruby));
            p.Heart(V(16, 15), 9.5f, Palette.Ruby);
            p.Shine(V(11, 10), 2.5f);
        });
    }

    private static void Glow(IPainter p, Vector2 c, float r, Color col)
    {
        // Ten circles shrink from the full radius to a tenth of it while alpha rises from 0.08 to
        // 0.26. They overlap, so the light builds up towards the centre and fades out at the rim.
        for (int i = 0; i < 10; i++)
        {
            float k = 1 - i / 10f;
            p.Circle(c, r * k, col.WithAlpha(0.08f + 0.02f * i));
        }
    }

    private static void Sparkle(IPainter p, int f)
    {
        // Half-lengths of the rays: the star flares up at frame 1 and then dies down. The gold
        // star behind reaches 2 farther, so at its largest it is 20 of the 24 available.
        float[] sizes = [8, 18, 14, 6];
        float s = sizes[f % 4];
        var c = V(24, 24);
        p.Star(c, s + 2, s * 0.22f + 1, 4, Palette.Gold.WithAlpha(0.6f), 0);
        p.Star(c, s, s * 0.2f, 4, Color.White, 0);
        p.Circle(c, s * 0.25f, Palette.Gold.Shade(0.5f));
    }

    private static void Puff(IPainter p, int f, Color col)
    {
        // The puff grows and thins out: radius 10, 16, 22 with alpha 0.9, 0.65, 0.4. One more step
        // would give 28 and push the side circles over the edge of the 64 pixel canvas.
        float r = 10 + f * 6;
        var c = col.WithAlpha(0.9f - f * 0.25f);
        p.Circle(V(32 - r * 0.5f, 36), r * 0.7f, c);
        p.Circle(V(32 + r * 0.5f, 35), r * 0.75f, c);
        p.Circle(V(32, 30 - r * 0.2f), r * 0.85f, c);
    }

    private static void Dust(IPainter p, int f)
    {
        // Over three frames alpha falls through 0.8, 0.58 and 0.36 while the circles grow to 1.8
        // times their size and drift upwards, the middle one fastest.
        var col = Color.Hex("#D9C4A0").WithAlpha(0.8f - f * 0.22f);
        float s = 1 + f * 0.4f;
        p.Circle(V(16, 24 - f * 2), 6 * s, col);
        p.Circle(V(28, 22 - f * 3), 7 * s, col);
        p.Circle(V(38, 25 - f * 2), 5 * s, col);
    }

    private static void GoldPile(IPainter p, int f)
    {
        p.GroundShadow(V(40, 54), 34 + f * 3, 6);
        // The frame sets the amount of gold: 3, 6 or 9 coins, that is one, two or three rows of
        // three.
        int n = 3 + f * 3;
        for (int i = 0; i < n; i++)
        {
            int row = i < 3 ? 0 : i < 6 ? 1 : 2;
            int idx = row == 0 ? i : row == 1 ? i - 3 : i - 6;
            // Subtracting 1 from the index centres each row on x 40. The spacing narrows from 20
            // to 16 to 12 and the coins shrink by 1 per row, which gives a heap: the bottom row is
            // at 20, 40, 60 and the top one at 28, 40, 52.
            float x = 40 + (idx - (row == 0 ? 1 : row == 1 ? 1 : 1)) * (row == 0 ? 20 : row == 1 ? 16 : 12);
            float y = 46 - row * 12;
            IconArt.Coin(p, V(x, y), 10 - row, 1.5f);
        }
    }

    private static void CoinSpin(IPainter p, int f)
    {
        float[] widths = [1, 0.7f, 0.25f, 0.7f, 1, 0.7f];
        float w = widths[f % widths.Length];
        var c = V(20, 20);
        var ink = InkOf(Palette.GoldDeep);
        // The rim is added after scaling the width, so it stays 2 wide even when the coin is
        // narrow.
        p.Ellipse(c, 16 * w + 2, 18, ink);
        p.Ellipse(c, 16 * w, 16, Palette.GoldDeep);
        // At width 0.25 the coin is seen nearly edge-on, so the bright face is left out.
        if (w > 0.5f)
        {
            p.Ellipse(c + V(-1, 0), 14 * w, 14, Palette.Gold);
            p.Ellipse(c + V(-1, 0), 8 * w, 8, Palette.Gold.Shade(0.3f));
        }

        p.Ellipse(c + V(-5 * w, -6), 3 * w + 0.5f, 2, Color.White.WithAlpha(0.7f));
    }

    private static void Grain(IPainter p)
    {
        var rng = new Random(3);
        p.Ellipse(V(28, 16), 24, 6, Palette.Straw.Shade(-0.2f).WithAlpha(0.6f));
        for (int i = 0; i < 26; i++)
        {
            var c = V(8 + (float)rng.NextDouble() * 40, 11 + (float)rng.NextDouble() * 9);
            p.EllipseRot(c, 2, 1.2f, (float)rng.NextDouble() * 180, i % 3 == 0 ? Palette.Straw.Shade(0.3f) : Palette.Straw);
        }
    }

    private static void Confetti(IPainter p, int f)
    {
        // The same seed in each frame gives a piece the same direction, distance and angle again.
        // Only the terms with f differ, so it flies 6 outwards, sinks 2 and turns 40 degrees per
        // frame. Each piece must keep taking three random numbers.
        var rng = new Random(9);
        Color[] cols = [Palette.Ruby, Palette.Gold, Palette.Gem, Palette.ButtonBlue, Palette.Pink, Palette.Purple];
        for (int i = 0; i < 22; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float dist = 8 + (float)rng.NextDouble() * 12 + f * 6;
            var c = V(48, 48) + V(MathF.Cos(a), MathF.Sin(a)) * dist + V(0, f * 2);
            p.RectRot(c, 6, 3.5f, (float)rng.NextDouble() * 180 + f * 40, cols[i % cols.Length].WithAlpha(1 - f * 0.18f));
        }
    }
}
