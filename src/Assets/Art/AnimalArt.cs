/*
 * Draws ten animals in code and offers them as animated sprite definitions, one for each pair of
 * animal and pose. Build walks the animal table and the pose table; the callback in each
 * definition turns a frame number into a Pose through PoseFor and hands it to the animal's draw
 * method. Bird, Quad, Rabbit and Bee read that Pose as offsets from a point on the ground, with y
 * growing downwards. Quad serves six animals through a style record and a look. Shapes drawn later
 * cover earlier ones, so the order of the calls is part of the picture.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The ten farm animals, seen from the side facing right (the game mirrors them), each with idle,
/// two random idle clips, eating and sitting poses as frame animations.
/// </summary>
internal static class AnimalArt
{
    private const float Ow = 2f;

    /// <summary>Frames per pose: idle 2, random clips 4, eat 4, sit 2.</summary>
    public static readonly IReadOnlyDictionary<string, int> PoseFrames = new Dictionary<string, int>
    {
        ["idle"] = 2,
        ["random_0"] = 4,
        ["random_1"] = 4,
        ["eat"] = 4,
        ["sit"] = 2,
    };

    /// <summary>
    /// What a frame changes against the neutral stance, which is all zeros. Positive Bob and Hop
    /// raise the body, HeadDown runs from 0 (upright) to 1 (at the food), and Tail may be negative
    /// to swing the other way. The values carry no size of their own: each draw method multiplies
    /// them by its own factors.
    /// </summary>
    private readonly record struct Pose(float Bob, float HeadDown, float HeadLift, bool Blink, float Tail, float Wing, float Hop, bool Sit, float Chew, float Ear);

    /// <summary>
    /// Frames count from 0 and should stay below the pose's entry in PoseFrames. Over its four
    /// frames random_0 lifts the head by 0, 1, 1 and 0.3, random_1 hops by 0, 1, 0.6 and 0, and eat
    /// chews on frames 1 and 3. An unknown pose name gives the neutral stance instead of an error.
    /// </summary>
    private static Pose PoseFor(string pose, int f) => pose switch
    {
        "idle" => new Pose(f == 1 ? 0.8f : 0, 0, 0, false, f * 0.5f, 0, 0, false, 0, 0),
        // Look up and around, with a blink.
        "random_0" => new Pose(0, 0, f is 1 or 2 ? 1 : 0.3f * (f == 3 ? 1 : 0), f == 2, 0, 0, 0, false, 0, f == 1 ? 1 : 0),
        // Shake, flap or hop: a livelier clip.
        "random_1" => new Pose(f == 2 ? -1 : 0, 0, 0, f == 3, f % 2 == 0 ? 1 : -1, f is 1 or 2 ? 1 : 0, f is 1 ? 1 : f is 2 ? 0.6f : 0, false, 0, f % 2),
        "eat" => new Pose(0, f == 0 ? 0.6f : 1, 0, f == 2, 0, 0, 0, false, f % 2, 0),
        "sit" => new Pose(f == 1 ? 0.6f : 0, 0, 0, f == 1, 0, 0, 0, true, 0, 0),
        _ => default,
    };

    /// <summary>
    /// W and H are the size of the sprite, and Draw receives the painter, the ground point and the
    /// pose. The drawing does not scale with W and H, so a larger animal needs a larger size here
    /// as well.
    /// </summary>
    private readonly record struct Kind(string Name, int W, int H, Action<IPainter, Vector2, Pose> Draw);

    /// <summary>
    /// Build yields the animals in this order, and DrawAnimal finds them by these names.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("chicken", 66, 62, (p, b, q) => Bird(p, b, q, Palette.White, Color.Hex("#FF5A4E"), Palette.Gold, false)),
        new("cow", 100, 86, (p, b, q) => Quad(p, b, q, QuadLook.Cow)),
        new("pig", 82, 68, (p, b, q) => Quad(p, b, q, QuadLook.Pig)),
        new("sheep", 82, 72, (p, b, q) => Quad(p, b, q, QuadLook.Sheep)),
        new("goat", 84, 84, (p, b, q) => Quad(p, b, q, QuadLook.Goat)),
        new("duck", 66, 60, (p, b, q) => Bird(p, b, q, Palette.White, Palette.Orange, Palette.Orange, true)),
        new("rabbit", 64, 70, Rabbit),
        new("horse", 104, 100, (p, b, q) => Quad(p, b, q, QuadLook.Horse)),
        new("llama", 88, 108, (p, b, q) => Quad(p, b, q, QuadLook.Llama)),
        new("bee", 56, 62, Bee),
    ];

    /// <summary>
    /// Lazy: definitions are made as the caller enumerates, 10 animals times 5 poses.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        foreach (var kind in Kinds)
        {
            // The draw callback may run long after this iteration, so it captures the kind and the
            // pose it belongs to.
            var k = kind;
            foreach (var (pose, frames) in PoseFrames)
            {
                var ps = pose;
                // The ground point is centred and 7 above the bottom edge, for the cow (50, 79),
                // which leaves room for the shadow. An idle cycle lasts 2 x 0.5 = 1 s, a sitting
                // one 1.2 s and the four-frame clips 0.64 s.
                yield return ArtKit.Def("animals", SpriteNames.Animal(k.Name, ps), k.W, k.H,
                    (p, f) => k.Draw(p, new Vector2(k.W / 2f, k.H - 7), PoseFor(ps, f)), frames, ArtKit.Feet,
                    frameTime: ps == "idle" ? 0.5f : ps == "sit" ? 0.6f : 0.16f);
            }
        }
    }

    /// <summary>Draws one animal standing on <paramref name="b"/> (used by the pens' previews and icons).</summary>
    public static void DrawAnimal(IPainter p, string kind, Vector2 b, int poseFrame = 0)
    {
        // The match is exact and case-sensitive; a name that is not in the table draws nothing.
        foreach (var k in Kinds)
        {
            if (k.Name == kind) k.Draw(p, b, PoseFor("idle", poseFrame));
        }
    }

    // ---- birds ----------------------------------------------------------------------------------

    private static void Bird(IPainter p, Vector2 b, Pose q, Color body, Color accent, Color beak, bool duck)
    {
        p.GroundShadow(b, 20, 5);
        // Frame 1 of random_1 lifts the bird by 6, and frame 2 by 0.6 x 6 - 1 = 2.6. The shadow
        // does not use it and stays on the ground.
        float lift = q.Hop * 6 + q.Bob;
        var c = b + V(-2, -20 - lift + (q.Sit ? 6 : 0));
        var legCol = duck ? Palette.Orange : Palette.Gold.Shade(-0.1f);
        if (!q.Sit)
        {
            // Feet rise with the lift as well, so the legs keep their length in a hop. A sitting
            // bird has none, and its body is 6 lower to rest near the ground.
            p.CapsuleOutlined(c + V(-3, 10), b + V(-4, -2 - lift), 1.4f, legCol, 1.2f);
            p.CapsuleOutlined(c + V(4, 10), b + V(5, -2 - lift), 1.4f, legCol, 1.2f);
            p.CapsuleOutlined(b + V(-8, -2 - lift), b + V(0, -2 - lift), 1.4f, legCol, 1.2f);
            p.CapsuleOutlined(b + V(1, -2 - lift), b + V(9, -2 - lift), 1.4f, legCol, 1.2f);
        }

        // Tail feathers.
        float tail = q.Tail * 3;
        // Drawn before the body, which hides the base of the feathers; only the tip moves with the
        // tail.
        p.Tri(c + V(-14, -2), c + V(-24, -14 + tail), c + V(-8, -8), body.Shade(-0.06f), Ow);
        p.Oval(c, 16, 13, body, Ow);
        // Head moves down to peck or up to look around.
        var head = c + V(10 + q.HeadDown * 8, -14 + q.HeadDown * 22 - q.HeadLift * 4);
        // The head goes from (10, -14) off the body centre when upright to (18, 8) when pecking.
        // Every eat frame has HeadDown of at least 0.6, so the neck is left out there.
        if (q.HeadDown < 0.5f) p.CapsuleOutlined(c + V(6, -4), head, 6.5f, body, Ow);
        p.Disc(head, 9, body, Ow, shine: false);
        if (!duck)
        {
            // Comb and wattle.
            p.Blob(accent, 1.4f, [new Vector3(head.X - 3, head.Y - 9, 3.5f), new Vector3(head.X + 1.5f, head.Y - 10, 3.8f), new Vector3(head.X + 5.5f, head.Y - 8, 3f)], shade: false);
            p.FlatOval(head + V(6, 6), 2.4f, 3.4f, accent, 1.2f);
        }

        // The tip dips by up to 2 as the head goes down, and the crumb below hangs on the same
        // point.
        var beakTip = head + V(duck ? 15 : 13, 1 + q.HeadDown * 2);
        if (duck)
        {
            p.Poly([head + V(6, -2), beakTip + V(0, -1), beakTip + V(0, 3), head + V(6, 4)], beak, 1.4f);
        }
        else
        {
            p.Tri(head + V(7, -3), beakTip, head + V(7, 3), beak, 1.4f);
        }

        p.Eye(head + V(3, -2), 2.2f, q.Blink);
        p.Blush(head + V(1, 3), 2.5f);
        // Wing, raised when flapping.
        float wa = -20 - q.Wing * 45;
        // The angle goes from -6 at rest to -19.5 with the wing raised. The highlight uses the
        // same angle and rise, so it stays on the wing.
        p.OvalRot(c + V(-1, 0 - q.Wing * 4), 10, 6.5f, wa * 0.3f, body.Shade(-0.08f), Ow);
        p.EllipseRot(c + V(-3, -2 - q.Wing * 4), 5, 2, wa * 0.3f, Color.White.WithAlpha(0.5f));
        // Shows on eat frames 1 and 3 only, the ones that chew with the head fully down.
        if (q.Chew > 0 && q.HeadDown > 0.5f) p.Circle(beakTip + V(1, 2), 1.6f, Palette.Straw);
    }

    // ---- four-legged ------------------------------------------------------------------------------

    private enum QuadLook
    {
        Cow,
        Pig,
        Sheep,
        Goat,
        Horse,
        Llama,
    }

    /// <summary>
    /// BodyW and BodyH are half sizes, measured from the body centre, and most offsets in Quad are
    /// fractions of them. NeckUp is how far the upright head stands above the neck base, before the
    /// head's own size is added.
    /// </summary>
    private sealed record QuadStyle(float BodyW, float BodyH, float LegLen, float NeckUp, float HeadR, Color Body, Color Belly, Color Leg, Color Hoof, Color Snout, Color Ear);

    /// <summary>
    /// The llama is the fallback arm, so a look added without an arm of its own would get the
    /// llama's measures and colours.
    /// </summary>
    private static QuadStyle StyleOf(QuadLook look) => look switch
    {
        QuadLook.Cow => new(30, 17, 14, 6, 12, Palette.White, Color.Hex("#FFE3EC"), Palette.White, Palette.Ink.Shade(0.35f), Color.Hex("#FFB3C6"), Palette.White),
        QuadLook.Pig => new(25, 15, 8, 2, 12, Color.Hex("#FFB3C6"), Color.Hex("#FFD0DC"), Color.Hex("#FFB3C6"), Color.Hex("#E07A98"), Color.Hex("#FF93AF"), Color.Hex("#FF93AF")),
        QuadLook.Sheep => new(25, 17, 11, 4, 10, Palette.White, Palette.White, Palette.Ink.Shade(0.25f), Palette.Ink, Palette.Ink.Shade(0.3f), Palette.Ink.Shade(0.3f)),
        QuadLook.Goat => new(24, 14, 15, 10, 10, Color.Hex("#E9E2D6"), Palette.White, Color.Hex("#E9E2D6"), Palette.Ink.Shade(0.35f), Color.Hex("#FFC9B8"), Color.Hex("#E9E2D6")),
        QuadLook.Horse => new(30, 16, 20, 18, 11, Color.Hex("#B5743F"), Color.Hex("#D49A66"), Color.Hex("#B5743F"), Palette.Ink.Shade(0.3f), Color.Hex("#8A5630"), Color.Hex("#B5743F")),
        _ => new(22, 15, 18, 32, 10, Color.Hex("#F4E3C4"), Palette.White, Color.Hex("#F4E3C4"), Palette.Ink.Shade(0.3f), Color.Hex("#E8CFA6"), Color.Hex("#F4E3C4")),
    };

    private static void Quad(IPainter p, Vector2 b, Pose q, QuadLook look)
    {
        var st = StyleOf(look);
        p.GroundShadow(b, st.BodyW + 6, 6);
        float lift = q.Hop * 5 + q.Bob;
        float legLen = q.Sit ? 2 : st.LegLen;
        // Puts the lower edge of the body on top of the legs. A standing cow has its centre 14 +
        // 17 = 31 above the ground; sitting, it is 2 + 17 - 2 = 17, so the belly touches the
        // ground line.
        var c = b + V(-4, -legLen - st.BodyH - lift + (q.Sit ? 2 : 0));

        // Legs: far pair darker, near pair in front of the body.
        if (!q.Sit)
        {
            // Drawn before the body, which covers their tops. The shift of 3 keeps them from
            // hiding behind the near pair.
            foreach (var (x, near) in new[] { (-st.BodyW * 0.55f, false), (st.BodyW * 0.5f, false) })
                Leg(p, c + V(x + 3, st.BodyH * 0.4f), b.Y - lift, st, near);
        }

        // Tail.
        var tailBase = c + V(-st.BodyW * 0.92f, -st.BodyH * 0.3f);
        // Reaches the horse's tail tip in full and its middle by 0.4, which bends the tail; the
        // pig, sheep and llama tails ignore it.
        float sway = q.Tail * 5;
        switch (look)
        {
            case QuadLook.Pig:
                // An arc from 90 to 400 leaves a gap of 50, which makes the curl. The wider ink
                // ring goes first and shows as a rim of 0.6 on both sides of the body-coloured
                // one.
                p.Ring(tailBase + V(-3, 0), 2, 4, 90, 400, InkOf(st.Body));
                p.Ring(tailBase + V(-3, 0), 2.6f, 3.4f, 90, 400, st.Body);
                break;
            case QuadLook.Horse:
                p.Blob(Color.Hex("#5A3A22"), Ow, [new Vector3(tailBase.X - 4, tailBase.Y + 4, 5), new Vector3(tailBase.X - 7 - sway * 0.4f, tailBase.Y + 14, 5), new Vector3(tailBase.X - 8 - sway, tailBase.Y + 22, 4)]);
                break;
            case QuadLook.Sheep or QuadLook.Llama:
                p.Disc(tailBase + V(-2, 0), 5, st.Body, Ow, shine: false);
                break;
            // Cow and goat: the tuft shares the sway of the tail's end, so the two stay joined.
            default:
                p.CapsuleOutlined(tailBase, tailBase + V(-6 - sway * 0.3f, 14), 1.6f, st.Body.Shade(-0.05f), 1.4f);
                p.FlatOval(tailBase + V(-6 - sway * 0.3f, 16), 2.6f, 4, look == QuadLook.Cow ? Palette.Ink.Shade(0.2f) : st.Body.Shade(-0.2f), 1.2f);
                break;
        }

        // Neck and head: lowered to graze, lifted to look around.
        var neckBase = c + V(st.BodyW * 0.72f, -st.BodyH * 0.25f);
        float down = q.HeadDown;
        var headUp = neckBase + V(st.HeadR * 0.9f, -st.NeckUp - st.HeadR * 0.4f - q.HeadLift * 4);
        // Measured from the ground and not from the neck, so that the head reaches the grass
        // whatever the leg length: the cow's centre ends 12 x 0.85 = 10.2 above it.
        var headDown = V(neckBase.X + st.HeadR * 0.55f, b.Y - lift - st.HeadR * 0.85f);
        // HeadDown is the share of the way between the two positions, so the first eat frame is
        // 60% down; chewing adds a nod of 1.2.
        var head = Vector2.Lerp(headUp, headDown, down) + V(0, q.Chew * 1.2f);
        // Cow, pig and sheep need a neck only while grazing; otherwise the head sits right against
        // the body.
        if (look is QuadLook.Horse or QuadLook.Llama or QuadLook.Goat || down > 0.3f)
            p.CapsuleOutlined(neckBase, head + V(-st.HeadR * 0.3f, st.HeadR * 0.1f), st.HeadR * (look == QuadLook.Llama ? 0.55f : 0.7f), st.Body, Ow);
        if (look == QuadLook.Llama)
        {
            // Steps of a quarter stop at 0.75, short of the head.
            for (int i = 0; i < 4; i++)
                p.Circle(Vector2.Lerp(neckBase, head, i / 4f) + V(-3, 0), 4, st.Body.Shade(0.12f));
        }

        if (look == QuadLook.Horse)
        {
            // Mane along the neck.
            var mane = Color.Hex("#5A3A22");
            // Dividing by 3 puts the first and last of the four tufts on both ends of the line.
            // Body and head come later and cover part of them.
            for (int i = 0; i < 4; i++)
            {
                var m = Vector2.Lerp(neckBase + V(-4, -4), head + V(-6, -8), i / 3f);
                p.FlatDisc(m, 4.5f, mane, Ow * 0.8f);
            }
        }

        // Body.
        if (look == QuadLook.Sheep)
        {
            // The sheep has no body oval: five circles in a zigzag upper row and four in a lower
            // one go into a single Blob. Sizes and spacing follow BodyW and BodyH, so the fleece
            // grows with the style.
            var wool = new List<Vector3>();
            for (int i = 0; i < 5; i++) wool.Add(new Vector3(c.X - st.BodyW * 0.75f + i * st.BodyW * 0.37f, c.Y - st.BodyH * 0.35f + (i % 2) * 4, st.BodyH * 0.62f));
            for (int i = 0; i < 4; i++) wool.Add(new Vector3(c.X - st.BodyW * 0.6f + i * st.BodyW * 0.4f, c.Y + st.BodyH * 0.3f, st.BodyH * 0.6f));
            p.Blob(st.Body, Ow, wool.ToArray());
            p.Circle(c + V(-st.BodyW * 0.3f, -st.BodyH * 0.7f), 4, Color.White);
        }
        else
        {
            p.Oval(c, st.BodyW, st.BodyH, st.Body, Ow);
            // The pale belly goes on top of the body, and the cow's spots on top of both.
            p.Ellipse(c + V(0, st.BodyH * 0.55f), st.BodyW * 0.7f, st.BodyH * 0.35f, st.Belly.WithAlpha(0.8f));
            if (look == QuadLook.Cow)
            {
                var spot = Palette.Ink.Shade(0.15f);
                p.EllipseRot(c + V(-st.BodyW * 0.4f, -st.BodyH * 0.2f), 9, 7, 20, spot);
                p.EllipseRot(c + V(st.BodyW * 0.25f, -st.BodyH * 0.35f), 7, 5, -15, spot);
                p.EllipseRot(c + V(st.BodyW * 0.05f, st.BodyH * 0.25f), 5, 4, 0, spot);
            }
            else if (look == QuadLook.Llama)
            {
                for (int i = 0; i < 6; i++) p.Circle(c + V(-st.BodyW * 0.7f + i * 8, -st.BodyH * 0.85f + (i % 2) * 2), 4.5f, st.Body.Shade(0.15f));
            }

            p.Shine(c + V(-st.BodyW * 0.45f, -st.BodyH * 0.55f), 3, 0.5f);
        }

        if (!q.Sit)
        {
            // The near pair comes after the body and so stands in front of it.
            foreach (var x in new[] { -st.BodyW * 0.62f, st.BodyW * 0.42f })
                Leg(p, c + V(x, st.BodyH * 0.45f), b.Y - lift, st, true);
        }
        else
        {
            // Sitting replaces the four legs with two folded feet near the lower edge of the body.
            p.FlatOval(c + V(-st.BodyW * 0.5f, st.BodyH * 0.85f), 7, 3.5f, st.Leg.Shade(-0.08f), Ow);
            p.FlatOval(c + V(st.BodyW * 0.45f, st.BodyH * 0.85f), 7, 3.5f, st.Leg.Shade(-0.08f), Ow);
        }

        // Last, so that the head covers the end of the neck and overlaps the body.
        Head(p, head, q, look, st);
    }

    /// <summary>
    /// The leg hangs straight down from its top. The caller passes the ground height with the lift
    /// already taken off, so the foot leaves the ground in a hop.
    /// </summary>
    private static void Leg(IPainter p, Vector2 top, float groundY, QuadStyle st, bool near)
    {
        var col = near ? st.Leg : st.Leg.Shade(-0.15f);
        // The hoof starts 2 above this point and is 5 high, so with the 3 taken off here it ends
        // exactly at groundY.
        var foot = V(top.X, groundY - 3);
        p.CapsuleOutlined(top, foot, 3.6f, col, Ow);
        // The outline is a larger ink shape beneath: the hoof drawn next is 0.8 narrower on each
        // side and 0.6 shorter at top and bottom.
        p.RoundedRect(new PixelRect(foot.X - 4.2f, foot.Y - 2, 8.4f, 5), 2, InkOf(st.Hoof));
        p.RoundedRect(new PixelRect(foot.X - 3.4f, foot.Y - 1.4f, 6.8f, 3.8f), 1.6f, st.Hoof);
    }

    private static void Head(IPainter p, Vector2 h, Pose q, QuadLook look, QuadStyle st)
    {
        // Most positions below are fractions of this radius, so the features keep their places on
        // heads of different sizes.
        float r = st.HeadR;
        // Ears behind the head.
        float earWag = q.Ear * 10;
        // Ears and horns come before the face, which hides their roots. The wag only turns the
        // ears; the pig's ear and the goat's horn keep still.
        switch (look)
        {
            case QuadLook.Pig:
                p.Tri(h + V(-6, -r * 0.6f), h + V(-1, -r * 1.45f), h + V(3, -r * 0.7f), st.Ear, Ow);
                break;
            case QuadLook.Horse:
            case QuadLook.Llama:
                p.OvalRot(h + V(-3, -r * 1.05f), 2.6f, 6.5f, -10 + earWag, st.Ear, Ow);
                p.OvalRot(h + V(2, -r * 1.1f), 2.6f, 6.5f, 10 + earWag, st.Ear.Shade(-0.08f), Ow);
                break;
            case QuadLook.Goat:
                p.CapsuleOutlined(h + V(-2, -r * 0.8f), h + V(-8, -r * 1.7f), 2.2f, Color.Hex("#B89A72"), Ow);
                p.OvalRot(h + V(-9, -r * 0.3f), 7, 3, 20 + earWag, st.Ear, Ow);
                break;
            // Cow and sheep; the sheep's ear takes the colour of its dark face.
            default:
                p.OvalRot(h + V(-r * 0.85f, -r * 0.35f), 7, 3.4f, 25 + earWag, look == QuadLook.Sheep ? st.Snout : st.Ear, Ow);
                break;
        }

        if (look == QuadLook.Cow)
        {
            p.CapsuleOutlined(h + V(-3, -r * 0.75f), h + V(-6, -r * 1.35f), 2, Palette.Cream, 1.4f);
            p.CapsuleOutlined(h + V(3, -r * 0.8f), h + V(5, -r * 1.4f), 2, Palette.Cream, 1.4f);
        }

        // Long faces get a tilted oval instead of a disc, and a muzzle further out: 0.95 of the
        // radius against 0.7.
        bool longFace = look is QuadLook.Horse or QuadLook.Llama or QuadLook.Goat;
        // A sheep's body colour is its white wool, so its bare face uses the snout colour.
        var headCol = look == QuadLook.Sheep ? st.Snout : st.Body;
        if (longFace) p.OvalRot(h + V(2, 0), r * 1.05f, r * 0.8f, 20, headCol, Ow);
        else p.Disc(h, r, headCol, Ow, shine: false);
        // The tuft of wool lies over the top of the face, so it has to follow it.
        if (look == QuadLook.Sheep)
        {
            p.Blob(Palette.White, Ow * 0.8f, [new Vector3(h.X - 4, h.Y - r * 0.8f, 4.5f), new Vector3(h.X + 2, h.Y - r * 0.95f, 4.5f), new Vector3(h.X + 7, h.Y - r * 0.7f, 3.5f)], shade: false);
        }

        if (look == QuadLook.Cow) p.EllipseRot(h + V(-2, -r * 0.35f), 5, 4, 10, Palette.Ink.Shade(0.15f));

        // Muzzle.
        var muzzle = h + V(r * (longFace ? 0.95f : 0.7f), r * 0.3f);
        switch (look)
        {
            case QuadLook.Pig:
                p.FlatOval(muzzle + V(1, -1), 4.5f, 5.5f, st.Snout, Ow);
                p.Ellipse(muzzle + V(0, -2.5f), 0.9f, 1.4f, Palette.Ink.Shade(0.2f));
                p.Ellipse(muzzle + V(2.4f, -0.5f), 0.9f, 1.4f, Palette.Ink.Shade(0.2f));
                break;
            // The whole face already has the snout colour, so no separate muzzle is drawn.
            case QuadLook.Sheep:
                break;
            default:
                p.FlatOval(muzzle, r * 0.55f, r * 0.45f, st.Snout, Ow * 0.8f);
                p.Circle(muzzle + V(r * 0.2f, -r * 0.1f), 1.2f, Palette.Ink.Shade(0.2f));
                break;
        }

        // The fixed 0.6 keeps small heads from getting tiny eyes: radius 10 gives 2.6 and radius
        // 12 gives 3.
        p.Eye(h + V(r * 0.15f, -r * 0.25f), r * 0.2f + 0.6f, q.Blink);
        p.Blush(h + V(r * 0.05f, r * 0.35f), r * 0.22f);
        if (look == QuadLook.Goat)
        {
            p.Tri(h + V(r * 0.5f, r * 0.55f), h + V(r * 0.9f, r * 0.6f), h + V(r * 0.6f, r * 1.2f), Palette.White, 1.2f);
        }

        // Eat frame 0 has the head low but does not chew yet, so the grass shows on frames 1 and
        // 3.
        if (q.Chew > 0 && q.HeadDown > 0.5f)
        {
            p.CapsuleOutlined(muzzle + V(1, 3), muzzle + V(6, 6), 1.2f, Palette.Grass, 0.8f);
        }
    }

    // ---- rabbit and bee ---------------------------------------------------------------------------

    private static void Rabbit(IPainter p, Vector2 b, Pose q)
    {
        var fur = Color.Hex("#E8D9CC");
        p.GroundShadow(b, 20, 5);
        // The rabbit hops highest for the same pose value: 8, against 6 for birds and 5 for the
        // four-legged animals.
        float lift = q.Hop * 8 + q.Bob;
        var c = b + V(-3, -15 - lift);
        p.Disc(c + V(-15, 2), 5, Palette.White, Ow, shine: false);
        p.Blob(fur, Ow, [new Vector3(c.X - 6, c.Y, 14), new Vector3(c.X + 6, c.Y + 2, 11)]);
        p.FlatOval(c + V(-10, 11), 8, 4, fur.Shade(-0.08f), Ow);
        p.FlatOval(c + V(9, 12), 4, 3, fur.Shade(-0.05f), Ow);
        // Eating moves the head 4 forward and 12 down, from (12, -10) to (16, 2) off the body
        // centre. The ears, eye, nose and whiskers are placed from the head and follow it.
        var head = c + V(12 + q.HeadDown * 4, -10 + q.HeadDown * 12 - q.HeadLift * 3);
        // Ears, twitching.
        float tw = q.Ear * 12;
        // Only this ear twitches, from -15 to -27. Its pink inside must use the same centre and
        // angle to stay within it.
        p.OvalRot(head + V(-5, -14), 3.8f, 11, -15 - tw, fur, Ow);
        p.EllipseRot(head + V(-5, -14), 1.8f, 8, -15 - tw, Palette.Pink);
        p.OvalRot(head + V(1, -15), 3.8f, 11, 8, fur.Shade(-0.05f), Ow);
        p.EllipseRot(head + V(1, -15), 1.8f, 8, 8, Palette.Pink);
        p.Disc(head, 9.5f, fur, Ow, shine: false);
        p.Eye(head + V(3, -2), 2.2f, q.Blink);
        p.Blush(head + V(2, 4), 2.6f);
        p.FlatOval(head + V(8.5f, 1.5f), 2, 1.6f, Palette.Pink, 1);
        p.Line(head + V(7, 4), head + V(13, 3), 0.8f, Palette.Ink.WithAlpha(0.6f));
        p.Line(head + V(7, 5), head + V(13, 6.5f), 0.8f, Palette.Ink.WithAlpha(0.6f));
        if (q.Chew > 0 && q.HeadDown > 0.5f) p.CapsuleOutlined(head + V(8, 6), head + V(14, 10), 1.2f, Palette.Orange, 0.8f);
    }

    private static void Bee(IPainter p, Vector2 b, Pose q)
    {
        // Bees hover: idle bobs, random clips loop around, eating dips to a flower, sitting lands.
        float hover = q.Sit ? 0 : 12 + q.Bob * 3 + q.Hop * 4 - q.HeadDown * 6;
        // The shadow narrows with height, from 12 when landed to 9.6 at a hover of 12.
        p.GroundShadow(b, 12 - hover * 0.2f, 3, 0.18f);
        var c = b + V(-2, -14 - hover);
        // The flower stands on the ground point, not on the bee, so the bee comes down to it. It
        // is drawn first and lies behind the bee.
        if (q.HeadDown > 0 || q.Sit) p.Flower(b + V(8, -4), 6, Palette.Pink, Palette.Gold, 1.2f);
        // Wings beat every frame.
        float beat = (q.Bob + q.Tail + q.Wing + q.Chew) % 2 >= 1 ? 1 : 0;
        var wing = Color.Hex("#DDF4FF").WithAlpha(0.92f);
        // A beat of 1 moves the centre down by 3 and shortens the wing by 3. Before the tilt, the
        // lower edge stays 1 above the body centre while the tip drops by 6.
        p.OvalRot(c + V(-3, -10 + beat * 3), 6, 9 - beat * 3, -25, wing, 1.4f);
        p.OvalRot(c + V(4, -10 + beat * 3), 5, 8 - beat * 3, 20, wing, 1.4f);
        p.Oval(c, 13, 9.5f, Palette.Gold, Ow);
        var stripe = Palette.Ink.Shade(0.1f);
        // The clip shape is the body's own ellipse. The bars are 20 high and the body 19 at its
        // tallest, so unclipped they would stick out.
        var clip = new ClipPainter(p, ClipPainter.EllipsePoints(c, 13, 9.5f));
        clip.Rect(new PixelRect(c.X - 6, c.Y - 10, 4, 20), stripe);
        clip.Rect(new PixelRect(c.X + 1, c.Y - 10, 4, 20), stripe);
        p.Tri(c + V(-12, -2), c + V(-18, 1), c + V(-12, 3), Palette.Ink, 0.8f);
        var head = c + V(12, -2);
        p.Disc(head, 6.5f, Palette.Gold.Shade(0.1f), Ow, shine: false);
        p.CapsuleOutlined(head + V(1, -6), head + V(3, -11), 0.8f, Palette.Ink, 0.6f);
        p.Circle(head + V(3, -11), 1.6f, Palette.Ink);
        p.Eye(head + V(2, -1), 1.8f, q.Blink);
        p.Blush(head + V(2, 3), 1.8f);
    }
}
