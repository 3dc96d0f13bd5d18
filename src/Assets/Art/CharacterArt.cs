/*
 * Builds the farmer, guide, crow and manager sprites, each frame drawn from its frame number
 * alone. Build pairs a sprite name with a lambda that calls the drawing method later, when the
 * frame is painted. The figures are laid out from joint points such as feet and chest, then
 * painted back to front, so the order of calls decides what covers what. A manager is two sprites,
 * suit and details, laid over each other so that a tint can colour the suit only; both take their
 * joints from PoseOf and must stay in step.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>The farmer, the guide girl, the crow and the manager figures.</summary>
internal static class CharacterArt
{
    private const float Ow = 2f;
    /// <summary>
    /// Used for the canvas, for the feet position in both farmer methods and as the mirror width
    /// for the left-facing frames. The sack and the final bucket position also mix in fixed x
    /// values.
    /// </summary>
    public const int FarmerW = 56, FarmerH = 80;

    public static IEnumerable<SpriteDef> Build()
    {
        // Farmer: eight movement states, then his feeding poses.
        for (int state = 0; state < 8; state++)
        {
            int st = state;
            // States 0 to 3 stand and 4 to 7 walk, each group in the order left, right, up, down.
            // State 6, for example, is walking with 6 % 4 = 2, so "up". The sprite name comes from
            // SpriteNames.State, so its order has to agree with this one.
            bool moving = st >= 4;
            var dir = (st % 4) switch { 0 => "left", 1 => "right", 2 => "up", _ => "down" };
            // dir and moving are declared inside the loop body, so each lambda keeps its own pair.
            // Walking has 4 quick frames, standing 2 slow ones.
            yield return ArtKit.Def("characters", SpriteNames.FarmerPose(SpriteNames.State(st)), FarmerW, FarmerH,
                (p, f) => FarmerState(p, dir, moving, f), moving ? 4 : 2, ArtKit.Feet, moving ? 0.12f : 0.5f);
        }

        yield return ArtKit.Def("characters", SpriteNames.FarmerPose("scoop"), FarmerW, FarmerH, (p, f) => FarmerWork(p, "scoop", f), 4, ArtKit.Feet, 0.15f);
        yield return ArtKit.Def("characters", SpriteNames.FarmerPose("pour"), FarmerW, FarmerH, (p, f) => FarmerWork(p, "pour", f), 4, ArtKit.Feet, 0.15f);
        // The sprite is called put_bucket but passes "put", which FarmerWork handles in its
        // default branch. That branch has 3 distinct frames, hence the count of 3.
        yield return ArtKit.Def("characters", SpriteNames.FarmerPose("put_bucket"), FarmerW, FarmerH, (p, f) => FarmerWork(p, "put", f), 3, ArtKit.Feet, 0.15f);

        foreach (var (pose, frames) in new[] { ("idle", 4), ("hi", 4), ("clap", 4) })
        {
            var ps = pose;
            yield return ArtKit.Def("characters", SpriteNames.GuidePose(ps), 176, 256, (p, f) => Guide(p, ps, f), frames, ArtKit.Feet, ps == "idle" ? 0.3f : 0.14f);
        }

        // No pivot is given, so Def falls back to the centre of the sprite; the standing figures
        // use ArtKit.Feet instead.
        yield return ArtKit.Def("characters", SpriteNames.Crow, 104, 96, (p, f) => Crow(p, f, false), 4, frameTime: 0.1f);
        yield return ArtKit.Def("characters", "char/crow/fly_glow", 104, 96, (p, f) => Crow(p, f, true), 4, frameTime: 0.08f);

        for (int v = 0; v < SpriteNames.ManagerVariants; v++)
        {
            // The copy is needed: the lambdas run after the loop has ended and would otherwise
            // share v, which by then equals ManagerVariants.
            int variant = v;
            // Body and head sprites share canvas size, pivot, frame count and frame time. If one
            // of these differs, the two layers drift apart when drawn over each other.
            yield return ArtKit.Def("characters", SpriteNames.ManagerBody(variant), 112, 144, (p, f) => ManagerBody(p, variant, f), 4, ArtKit.Feet, 0.4f);
            yield return ArtKit.Def("characters", SpriteNames.ManagerHead(variant), 112, 144, (p, f) => ManagerDetails(p, variant, f), 4, ArtKit.Feet, 0.4f);
        }

        yield return ArtKit.Def("characters", "char/manager/glow", 144, 160, (p, _) => ManagerGlow(p), pivot: ArtKit.Feet);
        yield return ArtKit.Def("characters", "char/manager/empty", 112, 144, (p, _) => ManagerEmpty(p), pivot: ArtKit.Feet);
    }

    // ---- farmer -------------------------------------------------------------------------------------

    private static void FarmerState(IPainter p, string dir, bool moving, int f)
    {
        // While walking, the phase is 0, 0.25, 0.5 or 0.75 of a step; -1 marks a standing figure.
        // Only standing frames bob, by 0.8 on frame 1.
        float walk = moving ? f / 4f : -1;
        float bob = moving ? 0 : f * 0.8f;
        var feet = V(FarmerW / 2f, FarmerH - 3);
        switch (dir)
        {
            case "right":
                Figures.Person(p, feet, Figures.Farmer, Facing.Right, walk, bob, Carry.Bucket, blink: !moving && f == 1);
                break;
            case "left":
                // Facing left is the right-facing drawing mirrored across the canvas width. The
                // feet sit at half that width, so they stay in place, and a change to the right
                // pose shows up in both.
                Figures.Person(new TransformPainter(p, Vector2.Zero, 1, true, FarmerW), feet, Figures.Farmer, Facing.Right, walk, bob, Carry.Bucket, blink: !moving && f == 1);
                break;
            case "up":
                Figures.Person(p, feet, Figures.Farmer, Facing.Up, walk, bob, Carry.Bucket);
                break;
            default:
                Figures.Person(p, feet, Figures.Farmer, Facing.Down, walk, bob, Carry.Bucket, blink: !moving && f == 1);
                break;
        }
    }

    private static void FarmerWork(IPainter p, string pose, int f)
    {
        // Stands 6 left of the centre, at (22, 77), to make room for the sack and bucket on his
        // right.
        var feet = V(FarmerW / 2f - 6, FarmerH - 3);
        switch (pose)
        {
            case "scoop":
                {
                    // Bends to the grain sack, scoops, straightens up with a full bucket.
                    float lean = f switch { 0 => 0.4f, 1 => 1f, 2 => 0.8f, _ => 0.2f };
                    Figures.Sack(p, V(45, FarmerH - 16), 10, 1);
                    p.Ellipse(V(46, FarmerH - 24), 6, 2, Palette.Straw);
                    Figures.Person(p, feet, Figures.Farmer, Facing.Right, -1, 0, Carry.None, lean: lean);
                    // The hand moves forward and down as he leans. On frame 1 the lean is 1, so
                    // the offset is (24, -14) and the bucket is at (46, 63), over the sack, turned
                    // by 40. It is drawn full from frame 2 on.
                    var hand = feet + V(lean * 16 + 8, -24 + lean * 10);
                    Figures.Bucket(p, hand, lean * 40, f >= 2);
                    break;
                }

            case "pour":
                {
                    // Lifts the bucket and tips the grain out.
                    float tilt = f switch { 0 => 20, 1 => 70, 2 => 100, _ => 60 };
                    Figures.Person(p, feet, Figures.Farmer, Facing.Right, -1, 0, Carry.None, armUp: 0.5f + f * 0.12f);
                    // The hand rises by 1 each frame, from y 39 to y 36, while the arm value grows
                    // from 0.5 to 0.86. The bucket is full on frames 0 and 1 and empty after that.
                    var hand = feet + V(18, -38 - f);
                    Figures.Bucket(p, hand, tilt, f < 2);
                    if (f >= 1)
                    {
                        for (int i = 0; i < 6; i++)
                        {
                            // Six grains in three columns, each 4 lower than the one before. On
                            // frame 1 the hand is at (40, 38), so the first grain is at (48, 46).
                            // From frame to frame the offset grows by 2 while the hand rises by 1,
                            // so the stream sinks by 1.
                            var g = hand + V(8 + (i % 3) * 2.5f, 6 + i * 4 + f * 2);
                            if (g.Y < FarmerH - 4) p.FlatOval(g, 1.6f, 1.2f, Palette.Straw, 0.6f);
                        }
                    }

                    break;
                }

            default:
                {
                    // Puts the bucket down by his feet.
                    float lean = f switch { 0 => 0.3f, 1 => 0.8f, _ => 0.1f };
                    Figures.Person(p, feet, Figures.Farmer, Facing.Right, -1, 0, Carry.None, lean: lean);
                    // The bucket follows the hand for two frames, then rests at (44, 67) while he
                    // straightens up. Frame 1 leaves it at (44.8, 65), so the handover hardly
                    // jumps; keep the two places close when changing the lean.
                    var at = f < 2 ? feet + V(lean * 16 + 10, -20 + lean * 10) : V(44, FarmerH - 13);
                    Figures.Bucket(p, at, 0, false);
                    break;
                }
        }
    }

    // ---- guide girl -------------------------------------------------------------------------------------

    private static readonly Color GirlHair = Color.Hex("#E0782E");
    private static readonly Color GirlShirt = Color.Hex("#FFFFFF");
    private static readonly Color GirlDungaree = Color.Hex("#46A6E8");

    private static void Guide(IPainter p, string pose, int f)
    {
        // The joints are chained upwards from here: with no breath the hip is at y 175, the chest
        // at 125 and the head at 75. Moving the feet moves the whole figure.
        var feet = V(88, 245);
        // Idle holds the breath over frames 1 and 2 for a slow rise; the other poses bounce on odd
        // frames. The chest goes up by 1.5 and the head by 2.25, since it adds half a breath of
        // its own.
        float breathe = pose == "idle" ? (f is 1 or 2 ? 1.5f : 0) : f % 2 * 1.5f;
        bool blink = pose == "idle" && f == 2;
        var hip = feet + V(0, -70);
        var chest = hip + V(0, -50 - breathe);
        var head = chest + V(0, -50 - breathe * 0.5f);
        p.GroundShadow(feet + V(0, -2), 46, 9);

        // Braids behind the head.
        foreach (var side in new[] { -1f, 1f })
        {
            var b0 = head + V(side * 36, 8);
            // Each braid is four discs that shrink from radius 9 to 6 and step 12 down and 2
            // outwards. They are painted before the head, which covers their inner edge.
            for (int i = 0; i < 4; i++)
                p.Disc(b0 + V(side * (4 + i * 2), 10 + i * 12), 9 - i, GirlHair, Ow, shine: false);
            p.FlatDisc(b0 + V(side * 12, 58), 5, Palette.Ruby, Ow);
        }

        // Legs and boots.
        foreach (var side in new[] { -1f, 1f })
        {
            p.CapsuleOutlined(hip + V(side * 14, 0), feet + V(side * 16, -14), 8, GirlDungaree.Shade(-0.1f), Ow);
            p.FlatBox(new PixelRect(feet.X + side * 16 - 12, feet.Y - 18, 24, 16), 7, Color.Hex("#C0502F"), Ow);
            p.Rect(new PixelRect(feet.X + side * 16 - 10, feet.Y - 16, 20, 3), Color.White.WithAlpha(0.3f));
        }

        // Body: shirt, then dungarees over it.
        p.Box(new PixelRect(chest.X - 30, chest.Y - 10, 60, hip.Y - chest.Y + 22), 20, GirlShirt, Ow, gloss: false);
        // Both heights are measured from hip minus chest, so the lower edges stay at hip + 12 for
        // the shirt and hip + 16 for the dungarees. Breathing stretches the torso upwards and does
        // not lift it off the legs.
        p.Box(new PixelRect(chest.X - 28, chest.Y + 18, 56, hip.Y - chest.Y - 2), 14, GirlDungaree, Ow, gloss: false);
        p.Rect(new PixelRect(chest.X - 18, chest.Y - 6, 6, 28), GirlDungaree);
        p.Rect(new PixelRect(chest.X + 12, chest.Y - 6, 6, 28), GirlDungaree);
        p.FlatDisc(chest + V(-15, 20), 3, Palette.Gold, 1.2f);
        p.FlatDisc(chest + V(15, 20), 3, Palette.Gold, 1.2f);
        p.FlatBox(new PixelRect(chest.X - 10, chest.Y + 28, 20, 14), 4, GirlDungaree.Shade(-0.15f), 1.4f);
        p.Heart(chest + V(0, 35), 4, Palette.Pink);

        // Arms by pose.
        var ls = chest + V(-28, 0);
        var rs = chest + V(28, 0);
        Vector2 lh, rh;
        switch (pose)
        {
            case "hi":
                {
                    // The raised hand swings between 8 and 32 to the side of the shoulder, 46
                    // above it.
                    float wave = f % 2 == 0 ? -12 : 12;
                    lh = ls + V(-8, 42);
                    rh = rs + V(20 + wave, -46);
                    break;
                }

            case "clap":
                {
                    // The hands are 28 apart on even frames and 4 apart on odd ones, where their
                    // discs of radius 8 overlap. The stars further down test the same odd frames,
                    // so they flash on the clap.
                    float gap = f % 2 == 0 ? 14 : 2;
                    lh = chest + V(-gap, 16);
                    rh = chest + V(gap, 16);
                    break;
                }

            default:
                // Adding the breath here cancels the rise of the shoulders: the hands stay at y
                // 167 while the arms stretch a little.
                lh = ls + V(-8, 42 + breathe);
                rh = rs + V(8, 42 + breathe);
                break;
        }

        p.CapsuleOutlined(ls, lh, 8, GirlShirt.Shade(-0.05f), Ow);
        p.CapsuleOutlined(rs, rh, 8, GirlShirt.Shade(-0.05f), Ow);
        p.Disc(lh, 8, Palette.SkinLight, Ow, shine: false);
        p.Disc(rh, 8, Palette.SkinLight, Ow, shine: false);
        if (pose == "clap" && f % 2 == 1)
        {
            p.Star(chest + V(-16, 0), 5, 2, 4, Palette.Gold, 0);
            p.Star(chest + V(16, -4), 4, 1.6f, 4, Palette.Gold, 0);
        }

        // Head.
        p.Disc(head, 40, Palette.SkinLight, Ow, shine: false);
        // With an inner radius of 0 the ring is a filled sector over the top of the head. Its
        // radius is 0.5 larger than the head's, so it covers the skin edge, and it has to come
        // before the eyes.
        p.Ring(head, 0, 40.5f, 190, 350, GirlHair);
        p.Blob(GirlHair, 0, [new Vector3(head.X - 18, head.Y - 24, 14), new Vector3(head.X + 4, head.Y - 30, 14), new Vector3(head.X + 24, head.Y - 22, 12)], shade: false);
        p.BigEye(head + V(-15, 4), 9, Color.Hex("#2E8B57"), blink);
        p.BigEye(head + V(15, 4), 9, Color.Hex("#2E8B57"), blink);
        p.Blush(head + V(-25, 18), 6);
        p.Blush(head + V(25, 18), 6);
        foreach (var fr in new[] { V(-24, 14), V(-20, 17), V(-27, 18), V(24, 14), V(20, 17), V(27, 18) })
            p.Circle(head + fr, 1.1f, Color.Hex("#C9783F").WithAlpha(0.7f));
        // The mouth is open in every "hi" and "clap" frame, and in idle only on frame 1, the one
        // before the blink.
        bool open = pose != "idle" || f == 1;
        if (open)
        {
            p.Ellipse(head + V(0, 22), 8, 6, Palette.Ink);
            p.Ellipse(head + V(0, 25), 5, 3, Color.Hex("#FF7A8A"));
        }
        else
        {
            p.Smile(head + V(0, 17), 8, 2.4f);
        }

        // Straw hat with a flower.
        p.FlatOval(head + V(0, -30), 54, 11, Palette.Straw.Shade(-0.05f), Ow);
        // The ring takes no outline width, so a larger ink-coloured half disc of radius 32 goes
        // under the straw one of radius 30 to form the outline.
        p.Ring(head + V(0, -32), 0, 30 + Ow, 180, 360, InkOf(Palette.Straw));
        p.Ring(head + V(0, -32), 0, 30, 180, 360, Palette.Straw);
        p.Rect(new PixelRect(head.X - 30, head.Y - 40, 60, 7), Palette.Ruby);
        p.Flower(head + V(22, -40), 9, Palette.White, Palette.Gold, 1.4f);
        p.Shine(head + V(-14, -48), 4, 0.5f);
    }

    // ---- crow -------------------------------------------------------------------------------------------

    private static void Crow(IPainter p, int f, bool glow)
    {
        var body = Color.Hex("#3B3F5C");
        // The body sinks by 2 on frames 1 and 2. Wings, head and bag are placed from c and move
        // with it; the two glow stars use canvas coordinates and stay still.
        var c = V(54, 44 + (f is 1 or 2 ? 2 : 0));
        if (glow)
        {
            p.Circle(c + V(0, 4), 44, Palette.Gold.WithAlpha(0.18f));
            p.Circle(c + V(0, 4), 34, Palette.Gold.WithAlpha(0.22f));
            p.Star(V(16, 18), 6, 2, 4, Palette.Gold.Shade(0.4f), 0);
            p.Star(V(92, 70), 5, 2, 4, Palette.Gold.Shade(0.4f), 0);
        }

        // Far wing, then body, the bag, then near wing: up, level, down, level.
        float[] wingAngle = [-55, -15, 30, -15];
        float wa = wingAngle[f % 4];
        // The far wing is turned 12 further up, darker and a tenth smaller, and it is painted
        // before the body, so it reads as lying behind.
        Wing(p, c + V(-4, -8), wa - 12, body.Shade(-0.2f), 0.9f);
        // Bag hanging from the feet.
        var bagTop = c + V(2, 16);
        p.Line(c + V(-2, 10), bagTop + V(-2, 4), 2, Palette.Orange);
        p.Line(c + V(6, 10), bagTop + V(4, 4), 2, Palette.Orange);
        Figures.Sack(p, bagTop + V(0, 16), 12, 1);
        // Painted after the strings and the sack, so that the body covers the upper ends of the
        // strings.
        p.OvalRot(c, 24, 14, -8, body, Ow);
        p.Tri(c + V(-20, -2), c + V(-38, -8), c + V(-36, 6), body.Shade(-0.1f), Ow);
        var head = c + V(22, -10);
        p.Disc(head, 11, body, Ow, shine: false);
        p.Tri(head + V(8, -3), head + V(22, 2), head + V(8, 5), Palette.Orange, Ow);
        p.FlatDisc(head + V(3, -3), 4.5f, Palette.White, 1);
        p.Circle(head + V(4.5f, -3), 2.3f, Palette.Ink);
        p.Circle(head + V(4, -4), 0.9f, Color.White);
        p.Ring(head + V(3, -7), 3, 4.2f, 200, 320, Palette.Ink);
        Wing(p, c + V(0, -6), wa, body.Shade(0.12f), 1f);
        p.Shine(c + V(-8, -8), 3, 0.4f);
    }

    /// <summary>A wing as a fan of long feathers from the shoulder, turned by <paramref name="angle"/> (0 = spread back).</summary>
    private static void Wing(IPainter p, Vector2 shoulder, float angle, Color col, float size)
    {
        for (int i = 0; i < 4; i++)
        {
            // 180 points the feathers straight back; a raised wing (negative angle) turns them up.
            float a = 180 - angle * 1.3f - 20 + i * 14;
            // At angle 0 the feathers point to 160, 174, 188 and 202 degrees, a fan around
            // straight back. At -55 the fan turns by 71.5 and covers 231.5 to 273.5, almost
            // upright. The lengths fall from 38 to 26 before scaling.
            float len = (38 - i * 4) * size;
            p.Leaf(shoulder, len, 11 * size, a, col.Shade(-0.06f * i), Ow);
        }

        p.OvalRot(shoulder + V(-5, 0), 10 * size, 7 * size, -angle * 0.5f, col, Ow);
    }

    // ---- managers --------------------------------------------------------------------------------------

    internal sealed record ManagerLook(Color Skin, Color Hair, int Style, bool Glasses);

    /// <summary>
    /// Indexed by variant modulo the array length, so variant numbers past the end reuse the looks
    /// from the start. Style picks the hair branch in ManagerFace.
    /// </summary>
    internal static readonly ManagerLook[] Looks =
    [
        new(Palette.SkinLight, Color.Hex("#6B4226"), 0, false),
        new(Palette.SkinMid, Color.Hex("#2B1E1A"), 1, true),
        new(Palette.SkinTan, Color.Hex("#E0782E"), 2, false),
        new(Palette.SkinDeep, Color.Hex("#D9D9D9"), 3, true),
    ];

    // The suit is drawn in light neutral tones so the grade colour tints it.
    private static readonly Color Suit = Color.Hex("#F2F2F5");

    private readonly record struct ManagerPose(Vector2 Feet, Vector2 Hip, Vector2 Chest, Vector2 LeftShoulder, Vector2 RightShoulder, Vector2 LeftHand, Vector2 RightHand);

    /// <summary>
    /// The single source of joints for both manager layers. At rest the hip is at (56, 100) and the
    /// chest at (56, 66). Changing a point here moves suit and hands together, but not the face,
    /// whose centre ManagerFace sets itself.
    /// </summary>
    private static ManagerPose PoseOf(int f)
    {
        var feet = V(56, 138);
        float breathe = f == 1 ? 1.5f : 0;
        var hip = feet + V(0, -38);
        var chest = hip + V(0, -34 - breathe);
        var ls = chest + V(-25, 0);
        var rs = chest + V(25, 0);
        var lh = ls + V(-5, 30 + breathe);
        // Frame 2 lifts the hand above the shoulder, frame 3 holds it in front for the thumb, and
        // frames 0 and 1 let it hang. The breath term keeps the hanging hands at y 96 when the
        // shoulders rise.
        var rh = f switch { 2 => rs + V(16, -26), 3 => rs + V(4, 14), _ => rs + V(5, 30 + breathe) };
        return new ManagerPose(feet, hip, chest, ls, rs, lh, rh);
    }

    /// <summary>The suit alone, in light neutral tones: the grade tint colours it.</summary>
    private static void ManagerBody(IPainter p, int v, int f)
    {
        var q = PoseOf(f);
        p.GroundShadow(q.Feet + V(0, -2), 34, 6);
        foreach (var s in new[] { -1f, 1f })
            p.CapsuleOutlined(q.Hip + V(s * 10, 0), q.Feet + V(s * 11, -10), 7, Suit.Shade(-0.3f), Ow);
        p.Box(new PixelRect(q.Chest.X - 26, q.Chest.Y - 8, 52, q.Hip.Y - q.Chest.Y + 16), 16, Suit, Ow, gloss: false);
        p.Polygon([q.Chest + V(-12, -8), q.Chest + V(-3, 12), q.Chest + V(-16, 4)], Suit.Shade(-0.15f));
        p.Polygon([q.Chest + V(12, -8), q.Chest + V(3, 12), q.Chest + V(16, 4)], Suit.Shade(-0.15f));
        p.CapsuleOutlined(q.LeftShoulder, q.LeftHand, 7, Suit.Shade(-0.08f), Ow);
        p.CapsuleOutlined(q.RightShoulder, q.RightHand, 7, Suit.Shade(-0.08f), Ow);
        // The variant does not affect the suit; skin, hair and glasses come from the details
        // layer.
        _ = v;
    }

    /// <summary>Shirt, tie, shoes, hands, clipboard and the face: everything the grade tint leaves alone.</summary>
    private static void ManagerDetails(IPainter p, int v, int f)
    {
        var q = PoseOf(f);
        var skin = Looks[v % Looks.Length].Skin;
        foreach (var s in new[] { -1f, 1f })
            p.FlatBox(new PixelRect(q.Feet.X + s * 11 - 9, q.Feet.Y - 13, 18, 11), 5, Palette.Ink.Shade(0.25f), Ow);
        p.Polygon([q.Chest + V(-10, -8), q.Chest + V(10, -8), q.Chest + V(0, 16)], Palette.White);
        p.Poly([q.Chest + V(-3, -6), q.Chest + V(3, -6), q.Chest + V(4, 18), q.Chest + V(0, 23), q.Chest + V(-4, 18)], Palette.Ruby, 1.2f);
        p.Circle(q.Chest + V(0, 30), 2, Palette.Ink.WithAlpha(0.5f));
        p.Disc(q.LeftHand, 6.5f, skin, Ow, shine: false);
        p.Disc(q.RightHand, 6.5f, skin, Ow, shine: false);
        // A short skin-coloured thumb above the fist; ManagerFace winks on the same frame.
        if (f == 3) p.CapsuleOutlined(q.RightHand + V(0, -4), q.RightHand + V(0, -11), 2.6f, skin, Ow * 0.8f);
        var lh = q.LeftHand;
        p.FlatBox(new PixelRect(lh.X - 16, lh.Y - 16, 16, 20), 2, Palette.WoodLight, 1.6f);
        p.Rect(new PixelRect(lh.X - 13, lh.Y - 12, 10, 13), Palette.White);
        p.Rect(new PixelRect(lh.X - 10, lh.Y - 17, 4, 3), Palette.Metal);
        ManagerFace(p, v, f);
    }

    internal static void ManagerFace(IPainter p, int v, int f)
    {
        var look = Looks[v % Looks.Length];
        // The lift of 1.5 on frame 1 repeats the breath in PoseOf; if the two differ, the head
        // slides against the collar. The centre is fixed at (56, 46), so callers need the 112 by
        // 144 layout or a transform.
        var h = V(56, 46 - (f == 1 ? 1.5f : 0));
        p.Disc(h, 27, look.Skin, Ow, shine: false);
        bool blink = f == 1;
        bool wink = f == 3;
        switch (look.Style)
        {
            case 0:
                p.Ring(h, 0, 27.5f, 185, 355, look.Hair);
                p.Blob(look.Hair, 0, [new Vector3(h.X - 8, h.Y - 20, 10), new Vector3(h.X + 8, h.Y - 22, 10)], shade: false);
                break;
            case 1:
                p.Ring(h, 0, 27.5f, 180, 360, look.Hair);
                p.Disc(h + V(0, -30), 11, look.Hair, Ow, shine: false);
                break;
            case 2:
                for (int i = 0; i < 7; i++)
                {
                    // Seven curls from 190 to 346 degrees in steps of 26. The sine is negative
                    // over this range, which on a y-down canvas puts them over the top of the
                    // head.
                    float a = (190 + i * 26) * MathF.PI / 180;
                    p.FlatDisc(h + V(MathF.Cos(a), MathF.Sin(a)) * 24, 8, look.Hair, Ow * 0.7f);
                }

                break;
            default:
                p.Ring(h, 22, 27.5f, 160, 200, look.Hair);
                // Runs to 380 rather than 20, so the range stays ascending across 360. With the
                // ring before it, this leaves hair at the sides only and the crown bare.
                p.Ring(h, 22, 27.5f, 340, 380, look.Hair);
                p.Blob(look.Hair, Ow * 0.7f, [new Vector3(h.X - 10, h.Y + 18, 8), new Vector3(h.X, h.Y + 22, 9), new Vector3(h.X + 10, h.Y + 18, 8)], shade: false);
                break;
        }

        p.Eye(h + V(-9, 2), 3, blink);
        p.Eye(h + V(9, 2), 3, blink || wink);
        if (look.Glasses)
        {
            p.CircleOutline(h + V(-9, 2), 7, 2, Palette.Ink);
            p.CircleOutline(h + V(9, 2), 7, 2, Palette.Ink);
            // The bridge spans -2 to 2, exactly between the inner edges of the lenses (-9 + 7 and
            // 9 - 7).
            p.Line(h + V(-2, 2), h + V(2, 2), 2, Palette.Ink);
        }

        p.Blush(h + V(-16, 10), 4);
        p.Blush(h + V(16, 10), 4);
        if (f == 2)
        {
            p.Ellipse(h + V(0, 14), 7, 5, Palette.Ink);
            p.Ellipse(h + V(0, 16.5f), 4.5f, 2.2f, Palette.Blush);
        }
        else if (look.Style != 3)
        {
            p.Smile(h + V(0, 10), 7, 2);
        }

        p.FlatOval(h + V(-27, 4), 4, 6, look.Skin.Shade(-0.05f), Ow * 0.8f);
        p.FlatOval(h + V(27, 4), 4, 6, look.Skin.Shade(-0.05f), Ow * 0.8f);
    }

    private static void ManagerGlow(IPainter p)
    {
        var c = V(72, 84);
        // Twelve rays, one every 30 degrees and each 12 wide, which leaves gaps of 18. The outer
        // radius of 70 around x 72 stays 2 inside the 144-wide canvas.
        for (int i = 0; i < 12; i++) p.Ring(c, 20, 70, i * 30 - 6, i * 30 + 6, Palette.Gold.Shade(0.4f).WithAlpha(0.45f));
        p.Circle(c, 52, Palette.Gold.Shade(0.5f).WithAlpha(0.3f));
        p.Circle(c, 34, Color.White.WithAlpha(0.35f));
    }

    private static void ManagerEmpty(IPainter p)
    {
        var c = V(56, 80);
        var col = Color.Hex("#FFFFFF").WithAlpha(0.55f);
        // The head sits at (56, 46), the same centre as in ManagerFace, so the placeholder lines
        // up with a real manager. It ends at y 68 and the body starts at 72; overlapping
        // translucent shapes would show a denser patch.
        p.Circle(c + V(0, -34), 22, col);
        p.RoundedRect(new PixelRect(c.X - 28, c.Y - 8, 56, 60), 22, col);
        p.OutlinedText("?", c + V(0, -34), 30, Palette.White, Palette.Ink.WithAlpha(0.6f), 2);
    }
}
