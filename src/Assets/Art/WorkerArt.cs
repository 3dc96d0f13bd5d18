/*
 * Paints the animated sprites for two kinds of worker. Build walks through loaded and empty, and
 * through eight states for each, and hands ArtKit.Def a callback that gets the painter and a frame
 * number. The callback leads to PorterState or Donkey, which turn the frame into a walk phase and
 * a bob and then pick a view by direction. Left is the right-hand view drawn through a mirroring
 * painter, so the side art exists once. Each view paints back to front, so moving a statement
 * changes what hides what.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The barn workers (a donkey pulling a cart) and the station workers (porters with sacks), each in
/// the eight character states, loaded and empty. Walking states have four frames, idle states two.
/// </summary>
internal static class WorkerArt
{
    /// <summary>
    /// Outline width for the donkey, cart and wheels; finer details use a fraction of it or a value
    /// of their own.
    /// </summary>
    private const float Ow = 2f;
    public const int DonkeyW = 140, DonkeyH = 104;
    public const int PorterW = 60, PorterH = 84;

    public static IEnumerable<SpriteDef> Build()
    {
        foreach (var loaded in new[] { true, false })
        {
            for (int state = 0; state < 8; state++)
            {
                // A state number holds two things: the remainder by 4 is the direction, and 4 or
                // more means moving. State 6, for example, is moving with 6 % 4 = 2, so "up".
                int st = state;
                // The callbacks capture only ld, dir and moving, which are declared inside the
                // loop body, so each sprite keeps its own values. Capturing the for variable state
                // instead would let callbacks share one variable that goes on changing.
                bool ld = loaded;
                bool moving = st >= 4;
                // The frame count has to agree with the f / 4f used for the walk phase below, or
                // the walk would no longer close its cycle. Idle frames are held longer, 0.5
                // against 0.12.
                int frames = moving ? 4 : 2;
                float ft = moving ? 0.12f : 0.5f;
                var dir = (st % 4) switch { 0 => "left", 1 => "right", 2 => "up", _ => "down" };
                yield return ArtKit.Def("workers", SpriteNames.Worker(SpriteNames.Donkey, st, ld), DonkeyW, DonkeyH,
                    (p, f) => Donkey(p, dir, moving, ld, f), frames, ArtKit.Feet, ft);
                yield return ArtKit.Def("workers", SpriteNames.Worker(SpriteNames.Porter, st, ld), PorterW, PorterH,
                    (p, f) => PorterState(p, dir, moving, ld, f), frames, ArtKit.Feet, ft);
            }
        }

        yield return ArtKit.Def("workers", "worker/cart_shadow", 120, 28, (p, _) => p.GroundShadow(V(60, 14), 58, 12, 0.35f));
    }

    // ---- porter ------------------------------------------------------------------------------------

    private static void PorterState(IPainter p, string dir, bool moving, bool loaded, int f)
    {
        // The phase is 0, 0.25, 0.5 or 0.75 while walking. Idle passes -1, which lies outside that
        // range, and uses the small bob of 0 or 0.8 instead.
        float walk = moving ? f / 4f : -1;
        float bob = moving ? 0 : f * 0.8f;
        // The feet stand at (30, 81), centred and 3 pixels above the bottom edge. As the point is
        // centred, mirroring for the left view keeps it in place.
        var feet = V(PorterW / 2f, PorterH - 3);
        var carry = loaded ? Carry.Sack : Carry.SackEmpty;
        switch (dir)
        {
            case "right":
                Figures.Person(p, feet, Figures.Porter, Facing.Right, walk, bob, carry, lean: loaded ? 0.25f : 0);
                break;
            case "left":
                // Draws the right-facing figure through a painter mirrored across the sprite's
                // width. The width given must be that of this sprite, or the figure would land off
                // centre.
                Figures.Person(new TransformPainter(p, Vector2.Zero, 1, true, PorterW), feet, Figures.Porter, Facing.Right, walk, bob, carry, lean: loaded ? 0.25f : 0);
                break;
            case "up":
                Figures.Person(p, feet, Figures.Porter, Facing.Up, walk, bob, carry);
                break;
            default:
                // The porter blinks only in this view, on the second idle frame.
                Figures.Person(p, feet, Figures.Porter, Facing.Down, walk, bob, carry, blink: !moving && f == 1);
                break;
        }
    }

    // ---- donkey and cart ------------------------------------------------------------------------------

    private static readonly Color Fur = Color.Hex("#9C98A8");
    private static readonly Color FurLight = Color.Hex("#E8E4EE");
    private static readonly Color Mane = Color.Hex("#4A4458");
    private static readonly Color CartWood = Palette.WoodLight;

    private static void Donkey(IPainter p, string dir, bool moving, bool loaded, int f)
    {
        float phase = moving ? f / 4f : 0;
        // While walking, the body rises twice per cycle: frames 0 to 3 give 0, 2, 0, 2 pixels. The
        // absolute value makes both half steps lift. Idle alternates between 0 and 0.8.
        float bob = moving ? MathF.Abs(MathF.Sin(phase * MathF.Tau)) * 2 : f * 0.8f;
        switch (dir)
        {
            case "right":
                DonkeySide(p, phase, moving, bob, loaded, f);
                break;
            case "left":
                DonkeySide(new TransformPainter(p, Vector2.Zero, 1, true, DonkeyW), phase, moving, bob, loaded, f);
                break;
            case "up":
                DonkeyBack(p, phase, moving, bob, loaded);
                break;
            default:
                DonkeyFront(p, phase, moving, bob, loaded, !moving && f == 1);
                break;
        }
    }

    /// <summary>A cart wheel with spokes turned by <paramref name="turn"/> (0..1 of a spoke step).</summary>
    public static void Wheel(IPainter p, Vector2 c, float r, float turn, Color wood)
    {
        p.Circle(c, r + Ow, InkOf(wood));
        p.Circle(c, r, wood.Shade(-0.2f));
        p.Circle(c, r * 0.78f, wood.Shade(0.15f));
        // Four lines through the hub make eight spokes 45 degrees apart, so a turn of 1 gives the
        // same picture as 0. Callers pass 0, 0.5, 1 and 1.5 over the four walking frames, and the
        // wheel loops without a jump.
        for (int i = 0; i < 4; i++)
        {
            float a = (turn * 45 + i * 45) * MathF.PI / 180;
            var d = V(MathF.Cos(a), MathF.Sin(a)) * r * 0.78f;
            p.Line(c - d, c + d, r * 0.16f, wood.Shade(-0.25f));
        }

        p.FlatDisc(c, r * 0.22f, Palette.Metal, Ow * 0.6f);
    }

    /// <summary>
    /// Two sacks and a coin around c, with the sideways offsets scaled to the cart's width w. The
    /// views from the side and back draw it before the cart box, which then hides the lower part.
    /// </summary>
    private static void Load(IPainter p, Vector2 c, float w)
    {
        Figures.Sack(p, c + V(-w * 0.28f, -4), 10, 1);
        Figures.Sack(p, c + V(w * 0.25f, -3), 9, 1);
        IconArt.Coin(p, c + V(0, -10), 7, 1.4f);
    }

    private static void DonkeySide(IPainter p, float phase, bool moving, float bob, bool loaded, int f)
    {
        // The ground line is at y = 95; the shadow, wheels and hooves are all placed from it.
        var ground = DonkeyH - 9f;
        p.GroundShadow(V(70, ground), 62, 7);
        float t = phase * MathF.Tau;
        float swing = moving ? MathF.Sin(t) : 0;

        // Cart on the left: box, load, wheel.
        var cart = new PixelRect(10, 43, 48, 26);
        // The shaft is drawn before both cart and donkey so that they cover its ends. Its front
        // end follows half the donkey's bob, while the end at the cart stays still.
        p.CapsuleOutlined(V(52, 61), V(86, 55 - bob * 0.5f), 2.2f, Palette.WoodDark, Ow);
        if (loaded) Load(p, V(cart.X + cart.W / 2, cart.Y + 2), cart.W);
        p.Box(cart, 4, CartWood, Ow, gloss: false);
        p.Rect(new PixelRect(cart.X + 3, cart.Y + 9, cart.W - 6, 2.5f), CartWood.Shade(-0.25f));
        p.Rect(new PixelRect(cart.X + 3, cart.Y + 17, cart.W - 6, 2.5f), CartWood.Shade(-0.25f));
        // The wheel's centre is one radius above the ground line, so its rim touches the ground; a
        // new radius has to go into both places.
        Wheel(p, V(34, ground - 14), 14, moving ? f / 4f * 2 : 0, Palette.Wood);

        // Donkey: far legs, body, near legs, head.
        var body = V(96, ground - 36 - bob);
        // The far legs are drawn before the body, in a darker fur. Each pair holds a leg's x
        // offset and its swing, and the far rear leg shares its swing with the near front one, so
        // the legs move in diagonal pairs. Feet shift by up to 6 pixels and keep their height
        // while the body bobs.
        foreach (var (x, s) in new[] { (-14f, swing), (16f, -swing) })
            p.CapsuleOutlined(body + V(x + 3, 8), V(body.X + x + 3 + s * 6, ground - 4), 3.4f, Fur.Shade(-0.2f), Ow);
        p.CapsuleOutlined(V(body.X - 18, body.Y - 4), V(body.X - 26, body.Y + 10 + swing * 2), 1.6f, Fur, 1.4f);
        p.FlatOval(V(body.X - 26, body.Y + 12 + swing * 2), 3, 4.5f, Mane, 1.2f);
        p.Oval(body, 24, 13, Fur, Ow);
        p.Ellipse(body + V(0, 7), 16, 5, FurLight.WithAlpha(0.7f));
        // Harness.
        p.Line(body + V(-6, -12), body + V(-6, 12), 3, Palette.Ruby.Shade(-0.1f));
        // Near legs come after the body and harness, with swings opposite to the far ones, and
        // only they get hooves.
        foreach (var (x, s) in new[] { (-16f, -swing), (14f, swing) })
        {
            p.CapsuleOutlined(body + V(x, 8), V(body.X + x + s * 6, ground - 4), 3.4f, Fur, Ow);
            p.FlatBox(new PixelRect(body.X + x + s * 6 - 4, ground - 6, 8, 4), 1.5f, Mane, 1.2f);
        }

        var head = body + V(26, -14 + (moving ? MathF.Sin(t * 2) : 0));
        p.CapsuleOutlined(body + V(16, -4), head + V(-4, 4), 7, Fur, Ow);
        p.Blob(Mane, Ow * 0.8f, [new Vector3(body.X + 14, body.Y - 10, 4), new Vector3(body.X + 19, body.Y - 15, 4), new Vector3(head.X - 6, head.Y - 6, 4)], shade: false);
        p.OvalRot(head + V(-5, -13), 3.5f, 10, -20, Fur, Ow);
        p.EllipseRot(head + V(-5, -13), 1.6f, 7, -20, Color.Hex("#F2B8C8"));
        p.OvalRot(head + V(0, -14), 3.5f, 10, 5, Fur.Shade(-0.06f), Ow);
        // The skull goes over the mane and the bases of both ears; the muzzle, nostril and eye
        // then go on top of it.
        p.OvalRot(head + V(2, 0), 11, 8.5f, 25, Fur, Ow);
        p.FlatOval(head + V(9, 4), 6, 5, FurLight, Ow * 0.8f);
        p.Circle(head + V(12, 3), 1.1f, Palette.Ink);
        p.Eye(head + V(1, -3), 2, false);
        p.Blush(head + V(2, 3), 2.4f);
    }

    private static void DonkeyFront(IPainter p, float phase, bool moving, float bob, bool loaded, bool blink)
    {
        float cx = DonkeyW / 2f, ground = DonkeyH - 9f;
        float t = phase * MathF.Tau;
        p.GroundShadow(V(cx, ground), 34, 7);
        // The cart behind the donkey shows above its back.
        var cart = new PixelRect(cx - 28, 21, 56, 22);
        p.Box(cart, 4, CartWood, Ow, gloss: false);
        p.Rect(new PixelRect(cart.X + 3, cart.Y + 9, cart.W - 6, 2.5f), CartWood.Shade(-0.25f));
        if (loaded) Load(p, V(cx, cart.Y + 4), cart.W);
        Wheel(p, V(cx - 32, 45), 9, moving ? phase * 2 : 0, Palette.Wood);
        Wheel(p, V(cx + 32, 45), 9, moving ? phase * 2 : 0, Palette.Wood);

        var body = V(cx, ground - 30 - bob);
        // Seen from the front a step is a lift, not a swing: the left leg rises 4 pixels in frame
        // 1 and the right one in frame 3. The 0.2 threshold keeps both down in frames 0 and 2,
        // where the sine is zero apart from rounding.
        float l = moving && MathF.Sin(t) > 0.2f ? -4 : 0, r = moving && MathF.Sin(t) < -0.2f ? -4 : 0;
        foreach (var (x, lift) in new[] { (-9f, l), (9f, r) })
        {
            p.CapsuleOutlined(body + V(x, 6), V(cx + x, ground - 5 + lift), 4, Fur, Ow);
            p.FlatBox(new PixelRect(cx + x - 4.5f, ground - 7 + lift, 9, 5), 1.5f, Mane, 1.2f);
        }

        p.Oval(body, 17, 15, Fur, Ow);
        p.Line(body + V(-15, -6), body + V(15, -6), 3, Palette.Ruby.Shade(-0.1f));
        var head = body + V(0, -18 + (moving ? MathF.Sin(t * 2) : 0));
        p.OvalRot(head + V(-10, -14), 3.8f, 11, -25, Fur, Ow);
        p.OvalRot(head + V(10, -14), 3.8f, 11, 25, Fur, Ow);
        p.EllipseRot(head + V(-10, -14), 1.8f, 8, -25, Color.Hex("#F2B8C8"));
        p.EllipseRot(head + V(10, -14), 1.8f, 8, 25, Color.Hex("#F2B8C8"));
        p.Oval(head, 12, 13, Fur, Ow);
        p.Blob(Mane, 0, [new Vector3(head.X - 3, head.Y - 12, 4), new Vector3(head.X + 3, head.Y - 13, 4)], shade: false);
        p.FlatOval(head + V(0, 8), 9, 6.5f, FurLight, Ow * 0.8f);
        p.Circle(head + V(-3, 8), 1.2f, Palette.Ink);
        p.Circle(head + V(3, 8), 1.2f, Palette.Ink);
        p.Eye(head + V(-5, -2), 2.1f, blink);
        p.Eye(head + V(5, -2), 2.1f, blink);
        p.Blush(head + V(-8, 3), 2.2f);
        p.Blush(head + V(8, 3), 2.2f);
    }

    private static void DonkeyBack(IPainter p, float phase, bool moving, float bob, bool loaded)
    {
        float cx = DonkeyW / 2f, ground = DonkeyH - 9f;
        float t = phase * MathF.Tau;
        p.GroundShadow(V(cx, ground), 40, 7);
        // The donkey walks ahead (further up the screen); its back, ears and tail show.
        var body = V(cx, 40 - bob);
        float l = moving && MathF.Sin(t) > 0.2f ? -3 : 0, r = moving && MathF.Sin(t) < -0.2f ? -3 : 0;
        foreach (var (x, lift) in new[] { (-8f, l), (8f, r) })
            p.CapsuleOutlined(body + V(x, 6), V(cx + x, 60 + lift), 3.6f, Fur.Shade(-0.1f), Ow);
        var head = body + V(0, -13);
        p.OvalRot(head + V(-8, -10), 3.6f, 10, -20, Fur, Ow);
        p.OvalRot(head + V(8, -10), 3.6f, 10, 20, Fur, Ow);
        p.Oval(head, 10, 10, Fur.Shade(-0.05f), Ow);
        p.Blob(Mane, 0, [new Vector3(head.X, head.Y - 2, 4), new Vector3(head.X, head.Y + 6, 4)], shade: false);
        // Painted after the head, so the back covers the neck as it would when seen from behind.
        p.Oval(body, 16, 14, Fur, Ow);
        // The tail sways 3 pixels to either side with the walk and hangs straight when idle,
        // because the phase is then 0.
        p.CapsuleOutlined(body + V(0, 10), body + V(MathF.Sin(t) * 3, 22), 1.6f, Fur, 1.4f);
        p.FlatOval(body + V(MathF.Sin(t) * 3, 24), 3, 4.5f, Mane, 1.2f);

        // The cart follows, nearer to the viewer.
        p.CapsuleOutlined(V(cx - 12, 60), V(cx - 10, 44), 2, Palette.WoodDark, Ow);
        p.CapsuleOutlined(V(cx + 12, 60), V(cx + 10, 44), 2, Palette.WoodDark, Ow);
        Wheel(p, V(cx - 36, ground - 14), 12, moving ? phase * 2 : 0, Palette.Wood);
        Wheel(p, V(cx + 36, ground - 14), 12, moving ? phase * 2 : 0, Palette.Wood);
        if (loaded) Load(p, V(cx, 62), 56);
        // Goes over the shafts, wheels and load, which it partly covers as the part nearest to the
        // viewer.
        var cart = new PixelRect(cx - 30, 60, 60, 26);
        p.Box(cart, 4, CartWood, Ow, gloss: false);
        p.Rect(new PixelRect(cart.X + 3, cart.Y + 10, cart.W - 6, 2.5f), CartWood.Shade(-0.25f));
        p.Rect(new PixelRect(cart.X + 3, cart.Y + 19, cart.W - 6, 2.5f), CartWood.Shade(-0.25f));
        p.FlatDisc(V(cart.X + 8, cart.Y + 6), 2.4f, Palette.Ruby, 1);
        p.FlatDisc(V(cart.Right - 8, cart.Y + 6), 2.4f, Palette.Ruby, 1);
    }
}
