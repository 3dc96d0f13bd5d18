using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The manager figures' skill poses, in the same box and split as their standing frames: the suit in
/// light tones for the tint, then the face, hands and props over it.
/// </summary>
internal static class ManagerArt
{
    private const float Ow = 2f;
    private const int W = 112, H = 144;
    private static readonly Color Suit = Color.Hex("#F2F2F5");

    public static IEnumerable<SpriteDef> Build()
    {
        for (int v = 0; v < SpriteNames.ManagerVariants; v++)
        {
            int variant = v;
            yield return ArtKit.Def("characters", SpriteNames.ManagerCheerBody(variant), W, H, (p, f) => Body(p, f), 4, ArtKit.Feet, 0.18f);
            yield return ArtKit.Def("characters", SpriteNames.ManagerCheerHead(variant), W, H, (p, f) => Details(p, variant, f), 4, ArtKit.Feet, 0.18f);
        }

        yield return ArtKit.Def("characters", SpriteNames.ManagerSparkle, 48, 48, (p, f) => Sparkle(p, f), 4, frameTime: 0.12f);
    }

    /// <summary>Frames: 0 both arms up, 1 arms wide, 2 a fist pumped, 3 pointing ahead with the clipboard raised.</summary>
    private readonly record struct Pose(Vector2 Feet, Vector2 Hip, Vector2 Chest, Vector2 LeftShoulder, Vector2 RightShoulder, Vector2 LeftHand, Vector2 RightHand, float Lift);

    private static Pose PoseOf(int f)
    {
        float lift = f is 0 or 2 ? 3 : 0;
        var feet = V(56, 138);
        var hip = feet + V(0, -38 - lift);
        var chest = hip + V(0, -34);
        var ls = chest + V(-25, 0);
        var rs = chest + V(25, 0);
        var (lh, rh) = f switch
        {
            0 => (ls + V(-14, -30), rs + V(14, -30)),
            1 => (ls + V(-18, -10), rs + V(18, -10)),
            2 => (ls + V(-5, 30), rs + V(10, -34)),
            _ => (ls + V(-14, -20), rs + V(14, 4)),
        };
        return new Pose(feet, hip, chest, ls, rs, lh, rh, lift);
    }

    private static void Body(IPainter p, int f)
    {
        var q = PoseOf(f);
        p.GroundShadow(q.Feet + V(0, -2), 34 - q.Lift * 2, 6);
        foreach (var s in new[] { -1f, 1f })
            p.CapsuleOutlined(q.Hip + V(s * 10, 0), q.Feet + V(s * 11, -10 - q.Lift), 7, Suit.Shade(-0.3f), Ow);
        p.Box(new PixelRect(q.Chest.X - 26, q.Chest.Y - 8, 52, q.Hip.Y - q.Chest.Y + 16), 16, Suit, Ow, gloss: false);
        p.Polygon([q.Chest + V(-12, -8), q.Chest + V(-3, 12), q.Chest + V(-16, 4)], Suit.Shade(-0.15f));
        p.Polygon([q.Chest + V(12, -8), q.Chest + V(3, 12), q.Chest + V(16, 4)], Suit.Shade(-0.15f));
        p.CapsuleOutlined(q.LeftShoulder, q.LeftHand, 7, Suit.Shade(-0.08f), Ow);
        p.CapsuleOutlined(q.RightShoulder, q.RightHand, 7, Suit.Shade(-0.08f), Ow);
    }

    private static void Details(IPainter p, int v, int f)
    {
        var q = PoseOf(f);
        var skin = CharacterArt.Looks[v % CharacterArt.Looks.Length].Skin;
        foreach (var s in new[] { -1f, 1f })
            p.FlatBox(new PixelRect(q.Feet.X + s * 11 - 9, q.Feet.Y - 13 - q.Lift, 18, 11), 5, Palette.Ink.Shade(0.25f), Ow);
        p.Polygon([q.Chest + V(-10, -8), q.Chest + V(10, -8), q.Chest + V(0, 16)], Palette.White);
        // The tie flies out a little while the figure bounces.
        float flap = f is 0 or 2 ? 5 : 0;
        p.Poly([q.Chest + V(-3, -6), q.Chest + V(3, -6), q.Chest + V(4 + flap, 18), q.Chest + V(flap, 23), q.Chest + V(-4 + flap, 18)], Palette.Ruby, 1.2f);
        p.Disc(q.LeftHand, 6.5f, skin, Ow, shine: false);
        p.Disc(q.RightHand, 6.5f, skin, Ow, shine: false);
        if (f == 3)
        {
            // Clipboard held up in the left hand, a finger pointing ahead with the right.
            var lh = q.LeftHand;
            p.FlatBox(new PixelRect(lh.X - 10, lh.Y - 24, 18, 22), 2, Palette.WoodLight, 1.6f);
            p.Rect(new PixelRect(lh.X - 7, lh.Y - 20, 12, 15), Palette.White);
            p.Line(lh + V(-5, -16), lh + V(3, -16), 1.5f, Palette.Gem);
            p.Line(lh + V(-5, -11), lh + V(3, -11), 1.5f, Palette.Gem);
            p.CapsuleOutlined(q.RightHand, q.RightHand + V(9, 0), 2.6f, skin, Ow * 0.8f);
        }

        // Sparks at the raised hands.
        if (f is 0 or 2) p.Star(q.RightHand + V(8, -10), 6, 2.5f, 4, Palette.Gold);
        if (f == 0) p.Star(q.LeftHand + V(-8, -10), 6, 2.5f, 4, Palette.Gold);

        // Shifted so the face rises with the bounce; its open-mouth frame (2) cheers on the arm-up frames.
        CharacterArt.ManagerFace(new TransformPainter(p, V(0, -q.Lift)), v, f switch { 0 => 2, 1 => 0, 2 => 2, _ => 3 });
    }

    private static void Sparkle(IPainter p, int f)
    {
        var c = V(24, 24);
        float r = 8 + f * 4;
        p.Star(c, r, r * 0.35f, 4, Palette.Gold.WithAlpha(1 - f * 0.2f), f * 15);
        p.Circle(c, 3, Palette.White);
    }
}
