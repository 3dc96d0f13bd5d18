/*
 * Draws small outlined people with their hats and loads straight onto a painter, keeping nothing
 * between calls. Person turns walk phase, bob and lean into hip, chest and head points measured up
 * from the feet, then hands them to Side or FrontBack. Those two paint from the farthest part to
 * the nearest, calling Legs, a head method and the load drawing in between, so the order of calls
 * decides what covers what. Y grows downwards, so a negative Y offset goes up. Sack and Bucket
 * take no figure data and also work by themselves.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>Which way a figure faces on screen: towards the viewer (down), away (up) or to the right.</summary>
public enum Facing
{
    Down,
    Up,
    Right,
}

/// <summary>What a walking figure carries.</summary>
internal enum Carry
{
    None,
    Bucket,
    Sack,
    SackEmpty,
}

/// <summary>
/// HatOn picks the shape from this value and paints nothing for None, which leaves the hair bare.
/// </summary>
internal enum Hat
{
    None,
    Straw,
    Cap,
}

/// <summary>
/// HatColor has no effect when Hat is None. Strap has two uses: with Overalls it colours the
/// shoulder straps, without them it colours the belt across the hips.
/// </summary>
internal sealed record Outfit(Color Skin, Color Hair, Color Shirt, Color Pants, Color Shoes, Hat Hat, Color HatColor, bool Overalls, Color Strap);

/// <summary>
/// The small people of the farm (farmer, porters) in one chunky style: a big round head, short body,
/// stubby limbs. Walks are four frames; the figure's feet stand on the given point.
/// </summary>
internal static class Figures
{
    /// <summary>
    /// Outline width for the large parts; hands, shoes, ears and other small parts use a fraction
    /// of it so the line does not swamp them.
    /// </summary>
    private const float Ow = 1.8f;

    public static readonly Outfit Farmer = new(Palette.SkinLight, Color.Hex("#8A4E26"), Color.Hex("#E5483E"), Palette.Denim, Color.Hex("#6E3A1A"), Hat.Straw, Palette.Straw, true, Palette.Denim);

    /// <summary>
    /// Overalls is false here, so the last colour ends up as the belt.
    /// </summary>
    public static readonly Outfit Porter = new(Palette.SkinMid, Color.Hex("#3A2A22"), Color.Hex("#F2B33D"), Color.Hex("#6B5B95"), Color.Hex("#4A3728"), Hat.Cap, Color.Hex("#3BA4F2"), false, Color.Hex("#8A4E26"));

    /// <summary>
    /// Draws a person. <paramref name="walk"/> is the walk phase 0..1 or negative when standing;
    /// <paramref name="lean"/> bends the upper body forward (0..1); <paramref name="armUp"/> raises the near arm (0..1).
    /// </summary>
    public static void Person(IPainter p, Vector2 feet, Outfit o, Facing facing, float walk, float bob, Carry carry,
        float lean = 0, float armUp = 0, bool blink = false)
    {
        // Any negative phase means standing: swing and lift are then both 0, and only bob still
        // moves the body.
        bool walking = walk >= 0;
        float t = walking ? walk * MathF.Tau : 0;
        float swing = walking ? MathF.Sin(t) : 0;
        // The body is highest when the legs pass each other and lowest at full stride. At phase 0
        // swing is 0 and lift 1.8; at 0.25 swing is 1 and lift 0.
        float lift = walking ? MathF.Abs(MathF.Cos(t)) * 1.8f : 0;
        float up = bob + lift;
        p.GroundShadow(feet + V(0, -1), 14, 4);
        // The hip takes 0.3 of the rise and the chest adds 0.5 more, so the upper body moves more
        // than the legs stretch. With up at 1.8 the hip rises 0.54 and the chest 1.44.
        var hip = feet + V(0, -20 - up * 0.3f);
        // Lean adds up along the chain: at lean 1 the chest sits 10 to the right and 5 lower, and
        // the head 16 to the right and 9 lower than when upright.
        var chest = hip + V(lean * 10, -15 - up * 0.5f + lean * 5);
        var head = chest + V(lean * 6, -15 + lean * 4);

        switch (facing)
        {
            // Down and Up share one method because they differ in little more than face, straps
            // and the place of the sack.
            case Facing.Right:
                Side(p, feet, o, hip, chest, head, swing, walking, carry, lean, armUp, blink);
                break;
            default:
                FrontBack(p, feet, o, hip, chest, head, swing, walking, carry, facing == Facing.Up, armUp, blink);
                break;
        }
    }

    /// <summary>
    /// Paints the profile in depth order: far arm, far leg, sack, torso, near leg, head, near arm,
    /// bucket. Moving a call changes which part hides another.
    /// </summary>
    private static void Side(IPainter p, Vector2 feet, Outfit o, Vector2 hip, Vector2 chest, Vector2 head, float swing, bool walking,
        Carry carry, float lean, float armUp, bool blink)
    {
        var farShoulder = chest + V(-2, -3);
        // The far hand takes the opposite sign of swing to the near hand, so the arms move against
        // each other.
        var farHand = farShoulder + V(-swing * 7, 12);
        var nearShoulder = chest + V(1, -3);
        // Any armUp above 0 replaces the swing entirely. At armUp 1 the hand is 10 in front of the
        // shoulder and 12 above it; at rest it hangs 12 below.
        var nearHand = nearShoulder + (armUp > 0 ? V(8 + armUp * 2, 4 - armUp * 16) : V(swing * 7 + lean * 6, 12 - lean * 2));

        // Shirt, skin, trousers and shoes on the far side are darkened so the two sides stay
        // distinct where they overlap.
        p.CapsuleOutlined(farShoulder, farHand, 3.2f, o.Shirt.Shade(-0.2f), Ow);
        p.FlatDisc(farHand, 3, o.Skin.Shade(-0.1f), Ow * 0.7f);
        Legs(p, feet, hip, o, swing, walking, side: true, far: true);
        if (carry == Carry.Sack) Sack(p, chest + V(-10, -2), 12, 1f);
        if (carry == Carry.SackEmpty) p.CapsuleOutlined(chest + V(-8, -8), chest + V(-6, 6), 3.5f, Color.Hex("#D8A86A"), Ow);

        // Torso.
        Span<Vector2> torso = [hip + V(-8, 2), chest + V(-8, -5), chest + V(8, -5), hip + V(8, 2)];
        p.Poly(torso, o.Shirt, Ow);
        // The bib runs from the hip to 55% of the way to the chest. Its points are interpolated,
        // so it follows the torso when the figure leans or bobs.
        if (o.Overalls)
        {
            p.Polygon([hip + V(-7.5f, 2), Vector2.Lerp(hip, chest, 0.55f) + V(-7, 0), Vector2.Lerp(hip, chest, 0.55f) + V(7.5f, 0), hip + V(7.5f, 2)], o.Pants);
            p.Line(Vector2.Lerp(hip, chest, 0.55f) + V(2, 0), chest + V(3, -5), 2.4f, o.Strap);
            p.Circle(Vector2.Lerp(hip, chest, 0.55f) + V(3, 1), 1.3f, Palette.Gold);
        }
        else
        {
            p.Rect(new PixelRect(hip.X - 7.5f, hip.Y - 2, 15, 3), o.Strap);
        }

        // The negated swing puts the near foot opposite the far foot, and also opposite the near
        // hand, as in a natural stride.
        Legs(p, feet, hip, o, -swing, walking, side: true, far: false);
        HeadSide(p, head, o, blink);
        p.CapsuleOutlined(nearShoulder, nearHand, 3.2f, o.Shirt, Ow);
        p.FlatDisc(nearHand, 3, o.Skin, Ow * 0.7f);
        // Hung from the hand rather than the body, so the bucket follows the arm's swing; it is
        // painted last to lie over the hand.
        if (carry == Carry.Bucket) Bucket(p, nearHand + V(2, 6), 0, false);
    }

    /// <summary>
    /// Paints both the view from the front and the view from behind. Lean is not a parameter,
    /// because it is already contained in the chest and head points.
    /// </summary>
    private static void FrontBack(IPainter p, Vector2 feet, Outfit o, Vector2 hip, Vector2 chest, Vector2 head, float swing, bool walking,
        Carry carry, bool back, float armUp, bool blink)
    {
        // Facing the viewer, the sack hangs behind the shoulder, so it has to be painted before
        // the body. Seen from behind it is nearest, and is painted after the head instead.
        if (carry == Carry.Sack && !back) Sack(p, chest + V(12, -16), 12, 1f);
        Legs(p, feet, hip, o, swing, walking, side: false, far: false);
        Span<Vector2> torso = [hip + V(-10, 2), chest + V(-10, -5), chest + V(10, -5), hip + V(10, 2)];
        p.Poly(torso, o.Shirt, Ow);
        if (o.Overalls)
        {
            var bib = Vector2.Lerp(hip, chest, 0.6f);
            p.Polygon([hip + V(-9.5f, 2), bib + V(-7, 0), bib + V(7, 0), hip + V(9.5f, 2)], o.Pants);
            if (!back)
            {
                p.Line(bib + V(-6, 0), chest + V(-6, -5), 2.4f, o.Strap);
                p.Line(bib + V(6, 0), chest + V(6, -5), 2.4f, o.Strap);
                p.Circle(bib + V(-5.5f, 1), 1.3f, Palette.Gold);
                p.Circle(bib + V(5.5f, 1), 1.3f, Palette.Gold);
            }
            else
            {
                // From behind the straps cross: the one starting at -6 ends at +5 and the other
                // mirrors it. From the front they run straight up.
                p.Line(bib + V(-6, 0), chest + V(5, -5), 2.4f, o.Strap);
                p.Line(bib + V(6, 0), chest + V(-5, -5), 2.4f, o.Strap);
            }
        }
        else
        {
            p.Rect(new PixelRect(hip.X - 9.5f, hip.Y - 2, 19, 3), o.Strap);
            if (!back) p.Polygon([chest + V(-3, -5), chest + V(3, -5), chest + V(0, 0)], Palette.White);
        }

        var ls = chest + V(-10, -3);
        var rs = chest + V(10, -3);
        // Seen head-on, swing shows as height rather than sideways reach. At swing 1 the left hand
        // hangs 14 below the shoulder and the right one 10, while Legs raises the left foot.
        var lh = ls + V(-3, 12 + swing * 2);
        var rh = armUp > 0 ? rs + V(6, -6 - armUp * 10) : rs + V(3, 12 - swing * 2);
        p.CapsuleOutlined(ls, lh, 3.2f, o.Shirt.Shade(-0.06f), Ow);
        p.CapsuleOutlined(rs, rh, 3.2f, o.Shirt.Shade(-0.06f), Ow);
        p.FlatDisc(lh, 3, o.Skin, Ow * 0.7f);
        p.FlatDisc(rh, 3, o.Skin, Ow * 0.7f);
        HeadFront(p, head, o, back, blink);
        if (carry == Carry.Sack && back) Sack(p, chest + V(0, -4), 14, 1f);
        if (carry == Carry.SackEmpty) p.CapsuleOutlined(chest + V(-9, -6), chest + V(9, 4), 3.2f, Color.Hex("#D8A86A"), Ow);
        if (carry == Carry.Bucket) Bucket(p, rh + V(1, 6), 0, false);
    }

    /// <summary>
    /// In profile this paints a single leg, so Side calls it twice with the torso in between;
    /// otherwise it paints both legs at once and ignores far.
    /// </summary>
    private static void Legs(IPainter p, Vector2 feet, Vector2 hip, Outfit o, float swing, bool walking, bool side, bool far)
    {
        if (side)
        {
            var col = far ? o.Pants.Shade(-0.2f) : o.Pants;
            var foot = feet + V(swing * 7, walking && swing * (far ? -1 : 1) > 0.3f ? -2 : 0);
            p.CapsuleOutlined(hip + V(0, 0), foot + V(0, -3), 3.6f, col, Ow);
            Shoe(p, foot, o.Shoes.Shade(far ? -0.2f : 0), true);
            return;
        }

        // A foot rises 3 only once swing passes 0.2 either way, so both stay on the ground when
        // standing or in mid-step. Swing 1 lifts the left foot, swing -1 the right.
        float l = walking && swing > 0.2f ? -3 : 0, r = walking && swing < -0.2f ? -3 : 0;
        p.CapsuleOutlined(hip + V(-5, 0), feet + V(-5, -3 + l), 3.6f, o.Pants, Ow);
        p.CapsuleOutlined(hip + V(5, 0), feet + V(5, -3 + r), 3.6f, o.Pants, Ow);
        Shoe(p, feet + V(-5, l), o.Shoes, false);
        Shoe(p, feet + V(5, r), o.Shoes, false);
    }

    /// <summary>
    /// The point f is the middle of the sole: the box ends exactly at f.Y. In profile it reaches 4
    /// back and 5 forward, which gives the shoe a toe to the right.
    /// </summary>
    private static void Shoe(IPainter p, Vector2 f, Color col, bool side)
    {
        if (side) p.FlatBox(new PixelRect(f.X - 4, f.Y - 4.5f, 9, 4.5f), 2.2f, col, Ow * 0.8f);
        else p.FlatBox(new PixelRect(f.X - 3.5f, f.Y - 4.5f, 7, 4.5f), 2.2f, col, Ow * 0.8f);
    }

    private static void HeadSide(IPainter p, Vector2 h, Outfit o, bool blink)
    {
        p.Disc(h, 11, o.Skin, Ow, shine: false);
        p.FlatDisc(h + V(10, 1.5f), 2.6f, o.Skin.Shade(-0.05f), Ow * 0.6f);
        // An inner radius of 0 makes the ring a filled sector. It is slightly larger than the
        // head, so hair covers the outline, and it stops at 330 degrees to leave the forehead
        // free.
        p.Ring(h, 0, 11.2f, 170, 330, o.Hair);
        p.FlatDisc(h + V(-4, 1), 3, o.Skin.Shade(-0.05f), Ow * 0.6f);
        p.Eye(h + V(5, -1), 1.8f, blink);
        p.Blush(h + V(4, 4.5f), 2.4f);
        p.Ring(h + V(5.5f, 4), 2.2f, 3, 30, 140, Palette.Ink);
        HatOn(p, h, o, Facing.Right);
    }

    private static void HeadFront(IPainter p, Vector2 h, Outfit o, bool back, bool blink)
    {
        p.Disc(h, 11.5f, o.Skin, Ow, shine: false);
        if (back)
        {
            p.Ring(h, 0, 11.6f, 180, 360, o.Hair);
            // Brings the hair down to 10 below the centre of a head of radius 11.5, so just a rim
            // of skin shows at the neck.
            p.Ellipse(h + V(0, 2), 11.4f, 8, o.Hair);
        }
        else
        {
            p.Ring(h, 0, 11.6f, 195, 345, o.Hair);
            p.Eye(h + V(-4, 0), 1.8f, blink);
            p.Eye(h + V(4, 0), 1.8f, blink);
            p.Blush(h + V(-6.5f, 4), 2.3f);
            p.Blush(h + V(6.5f, 4), 2.3f);
            p.Smile(h + V(0, 3), 3, 1.1f);
        }

        HatOn(p, h, o, back ? Facing.Up : Facing.Down);
    }

    /// <summary>
    /// Must run after the face and hair, since the hat covers the top of both.
    /// </summary>
    private static void HatOn(IPainter p, Vector2 h, Outfit o, Facing f)
    {
        switch (o.Hat)
        {
            case Hat.Straw:
                p.FlatOval(h + V(f == Facing.Right ? 1 : 0, -6), 16, 4, o.HatColor.Shade(-0.05f), Ow);
                // The outline is a larger half disc in ink beneath the coloured one: 11.3 under
                // 9.5 leaves a rim as wide as Ow.
                p.Ring(h + V(0, -6), 0, 9.5f + Ow, 180, 360, InkOf(o.HatColor));
                p.Ring(h + V(0, -6), 0, 9.5f, 180, 360, o.HatColor);
                p.Rect(new PixelRect(h.X - 9.5f, h.Y - 8.5f, 19, 2.5f), Palette.Roof);
                break;
            case Hat.Cap:
                p.Ring(h + V(0, -4), 0, 11 + Ow, 180, 360, InkOf(o.HatColor));
                p.Ring(h + V(0, -4), 0, 11, 180, 360, o.HatColor);
                // The peak sticks out sideways in profile and sits over the brow from the front.
                // Facing up it is left out, because the head would hide it.
                if (f == Facing.Right) p.FlatOval(h + V(10, -4.5f), 7, 2.4f, o.HatColor.Shade(-0.15f), Ow * 0.8f);
                else if (f == Facing.Down) p.FlatOval(h + V(0, -3.5f), 9, 2.6f, o.HatColor.Shade(-0.15f), Ow * 0.8f);
                p.Circle(h + V(-3, -11), 2, Color.White.WithAlpha(0.4f));
                break;
        }
    }

    /// <summary>A gold sack; <paramref name="fill"/> 1 is full and round.</summary>
    public static void Sack(IPainter p, Vector2 c, float r, float fill)
    {
        var cloth = Color.Hex("#D8A86A");
        // Only the lower lobe depends on fill: with r 12 its radius is 12 at fill 1 and 8.4 at
        // fill 0. The neck lobe and the tie keep their size.
        p.Blob(cloth, Ow, [new Vector3(c.X, c.Y + r * 0.2f, r * (0.7f + 0.3f * fill)), new Vector3(c.X, c.Y - r * 0.75f, r * 0.42f)]);
        p.Rect(new PixelRect(c.X - r * 0.35f, c.Y - r * 0.6f, r * 0.7f, r * 0.2f), Palette.WoodDark);
        p.Circle(c + V(0, r * 0.25f), r * 0.34f, Palette.Gold);
        p.Star(c + V(0, r * 0.25f), r * 0.22f, r * 0.1f, 5, Palette.GoldDeep);
    }

    /// <summary>A metal bucket; <paramref name="tilt"/> in degrees pours it, <paramref name="full"/> shows grain.</summary>
    public static void Bucket(IPainter p, Vector2 top, float tilt, bool full)
    {
        var metal = Color.Hex("#A9B8CC");
        float a = tilt * MathF.PI / 180f;
        // Turns a point given relative to the rim's centre, then moves it to top. With Y downwards
        // a positive tilt is clockwise: at 90 degrees the right rim point (6, 0) becomes (0, 6),
        // so the bucket tips to the right.
        Vector2 R(float x, float y) => top + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
        // The handle's ring takes angles, not corner points, so the tilt is added to them
        // directly.
        p.Ring(R(0, 0), 5, 6.4f, 180 + tilt, 360 + tilt, Palette.Ink);
        Span<Vector2> body = [R(-6, 0), R(6, 0), R(4.5f, 10), R(-4.5f, 10)];
        p.Poly(body, metal, Ow * 0.8f);
        p.Polygon([R(-5, 1), R(-2.5f, 1), R(-2, 9), R(-3.8f, 9)], Color.White.WithAlpha(0.45f));
        p.FlatOval(R(0, 0), 6, 1.8f, full ? Palette.Straw : metal.Shade(-0.3f), Ow * 0.6f);
    }
}
