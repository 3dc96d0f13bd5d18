/*
 * Draws the train's sprites from shapes and lists them as sprite definitions for the "train"
 * group. Build pairs each name and size with a drawing callback, which receives a painter and a
 * frame number and works out the pose from that number alone, so no state passes between frames.
 * Engine and Wagon both call Wheel, which also supplies the standalone wheel sprites. Later shapes
 * cover earlier ones, so the order of the drawing calls is part of the picture.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// The train, seen from the side heading right: the engine and wagons with their wheels turning over
/// four frames, the wheels also on their own (eight frames), smoke puffs and the rails.
/// </summary>
internal static class TrainArt
{
    /// <summary>
    /// Outline width, which adds to a shape's radius: a wheel of radius 22 covers 24.4.
    /// </summary>
    private const float Ow = 2.4f;
    public const int EngineW = 232, EngineH = 136;
    public const int WagonW = 184, WagonH = 112;

    private static readonly Color Body = Color.Hex("#2FA66A");
    private static readonly Color Trim = Palette.Gold;
    private static readonly Color Iron = Color.Hex("#3B3F5C");
    private static readonly Color WheelRed = Color.Hex("#E5483E");

    /// <summary>
    /// Runs lazily: each definition is created as the caller enumerates. Engine and both wagons
    /// share four frames and a 0.08 frame time, so their wheels step together.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        yield return ArtKit.Def("train", SpriteNames.TrainEngine, EngineW, EngineH, (p, f) => Engine(p, f), 4, ArtKit.Feet, 0.08f);
        yield return ArtKit.Def("train", SpriteNames.TrainWagon, WagonW, WagonH, (p, f) => Wagon(p, f, false), 4, ArtKit.Feet, 0.08f);
        // Same size and pivot as the empty wagon, so one can replace the other without shifting.
        yield return ArtKit.Def("train", "train/wagon_loaded", WagonW, WagonH, (p, f) => Wagon(p, f, true), 4, ArtKit.Feet, 0.08f);
        // Radius 20 plus the outline reaches 22.4 of the 24 available. Frames run from 0 to 7/8 of
        // a turn; an eighth would repeat frame 0.
        yield return ArtKit.Def("train", SpriteNames.TrainWheel, 48, 48, (p, f) => Wheel(p, V(24, 24), 20, f / 8f), 8, frameTime: 0.05f);
        yield return ArtKit.Def("train", "train/wheel_small", 32, 32, (p, f) => Wheel(p, V(16, 16), 13, f / 8f), 8, frameTime: 0.05f);
        yield return ArtKit.Def("train", "train/smoke", 72, 72, (p, f) => Smoke(p, f), 3, frameTime: 0.15f);
        yield return ArtKit.Def("train", "train/rails", 128, 32, (p, _) => Rails(p), pivot: ArtKit.Feet);
    }

    /// <summary>A train wheel with spokes and a crank pin; <paramref name="turn"/> 0..1 is one full turn.</summary>
    public static void Wheel(IPainter p, Vector2 c, float r, float turn)
    {
        // Discs go from largest to smallest, each leaving a rim of the one before: 22.4, 20, 16.4
        // and 12.8 for radius 20.
        p.Circle(c, r + Ow, Palette.Ink);
        p.Circle(c, r, Iron);
        p.Circle(c, r * 0.82f, WheelRed);
        p.Circle(c, r * 0.64f, WheelRed.Shade(-0.15f));
        for (int i = 0; i < 8; i++)
        {
            // Degrees to radians: a quarter turn puts spoke 1 at 90 + 45 = 135 degrees. Spokes 45
            // degrees apart look the same after each eighth of a turn, so the crank pin is what
            // shows the wheel moving.
            float a = (turn * 360 + i * 45) * MathF.PI / 180;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * r * 0.2f, c + d * r * 0.8f, r * 0.1f, WheelRed.Shade(0.25f));
        }

        // The hub, at 0.24 r, hides the inner spoke ends, which start at 0.2 r.
        p.FlatDisc(c, r * 0.24f, Trim, Ow * 0.5f);
        float ca = turn * MathF.Tau;
        p.FlatDisc(c + V(MathF.Cos(ca), MathF.Sin(ca)) * r * 0.5f, r * 0.12f, Palette.Metal, Ow * 0.4f);
        // Ignores turn, so the shine stays put while the wheel rotates.
        p.Ring(c, r * 0.86f, r * 0.95f, 200, 300, Color.White.WithAlpha(0.3f));
    }

    private static void Engine(IPainter p, int f)
    {
        float turn = f / 4f;
        // The line the wheels stand on, y = 128; each wheel centre is raised above it by its own
        // radius.
        float ground = EngineH - 8;
        p.GroundShadow(V(EngineW / 2f, ground), 110, 7);

        // Chassis.
        p.Box(new PixelRect(10, ground - 44, 200, 14), 4, Iron, Ow, gloss: false);
        // Cab at the back.
        var cab = new PixelRect(14, 22, 72, 70);
        p.Box(cab, 6, Body, Ow, gloss: false);
        p.Box(new PixelRect(6, 10, 88, 16), 6, Palette.Roof, Ow);
        p.FlatBox(new PixelRect(28, 34, 40, 28), 6, Color.Hex("#BFE8FF"), 2);
        p.Polygon([V(32, 58), V(44, 38), V(50, 38), V(38, 58)], Color.White.WithAlpha(0.5f));
        p.Rect(new PixelRect(cab.X, cab.Bottom - 16, cab.W, 5), Trim);
        // Boiler.
        var boiler = new PixelRect(80, 44, 124, 48);
        p.Box(boiler, 24, Body, Ow, bottomShade: 0.2f);
        foreach (var x in new[] { 110f, 150f, 186f }) p.Rect(new PixelRect(x, boiler.Y + 2, 5, boiler.H - 4), Trim);
        p.FlatDisc(V(204, 66), 14, Iron.Shade(0.2f), Ow);
        p.FlatDisc(V(206, 66), 8, Trim, 1.4f);
        // Dome, chimney, lamp.
        p.Ring(V(130, 45), 0, 13 + Ow, 180, 360, Palette.Ink);
        // Half discs over the boiler's top edge; the wider Ink one beneath leaves the outline.
        p.Ring(V(130, 45), 0, 13, 180, 360, Trim);
        p.Poly([V(164, 44), V(168, 14), V(192, 14), V(196, 44)], Iron, Ow);
        p.Box(new PixelRect(160, 6, 40, 12), 4, Iron.Shade(0.15f), Ow, gloss: false);
        p.FlatDisc(V(214, 44), 7, Palette.Gold.Shade(0.4f), Ow);
        p.Circle(V(214, 44), 3.5f, Color.White);
        // Cowcatcher.
        p.Poly([V(204, ground - 44), V(226, ground - 44), V(230, ground - 10), V(204, ground - 10)], Palette.Roof, Ow);
        for (int i = 0; i < 3; i++) p.Line(V(208 + i * 7, ground - 40), V(212 + i * 7, ground - 12), 2, Palette.Roof.Shade(-0.3f));
        // Smoke puff drifts back as the frames run.
        float puff = f * 6;
        // From frame 0 to 3 the larger puff moves from x 172 to 154 and grows from 6 to 8.4.
        p.Blob(Color.White.WithAlpha(0.95f), 1.6f, [new Vector3(172 - puff, 10 - f * 0.5f, 6 + f * 0.8f), new Vector3(162 - puff, 9, 4.5f + f * 0.5f)], shade: false);

        // Wheels and the rod joining them.
        var w1 = V(52, ground - 22);
        var w2 = V(114, ground - 22);
        var w3 = V(176, ground - 14);
        Wheel(p, w1, 22, turn);
        Wheel(p, w2, 22, turn);
        // A smaller wheel turns faster over the same ground: 22 / 14 is about 1.57, and 1.5 is
        // used.
        Wheel(p, w3, 14, turn * 1.5f);
        float a = turn * MathF.Tau;
        // 11 is half the wheel radius of 22, matching the crank pin in Wheel; change them together
        // or the rod leaves its pins.
        var pin = V(MathF.Cos(a), MathF.Sin(a)) * 11;
        p.CapsuleOutlined(w1 + pin, w2 + pin, 2.8f, Palette.Metal, 1.6f);
        // The far end is fixed, so this rod swings as the pin circles.
        p.CapsuleOutlined(w2 + pin, V(158, ground - 30), 2.4f, Palette.Metal, 1.6f);
    }

    private static void Wagon(IPainter p, int f, bool loaded)
    {
        float turn = f / 4f;
        float ground = WagonH - 7;
        p.GroundShadow(V(WagonW / 2f, ground), 84, 6);
        p.Box(new PixelRect(8, ground - 40, 168, 12), 4, Iron, Ow, gloss: false);
        p.CapsuleOutlined(V(6, ground - 34), V(12, ground - 34), 3, Iron, 1.6f);
        p.CapsuleOutlined(V(172, ground - 34), V(178, ground - 34), 3, Iron, 1.6f);
        if (loaded)
        {
            // Drawn before the box so that its front, from y 32 down, covers the lower part of the
            // load. Odd sacks sit 4 higher.
            for (int i = 0; i < 5; i++) Figures.Sack(p, V(34 + i * 29, 34 - (i % 2) * 4), 12, 1);
            IconArt.Coin(p, V(62, 22), 9, 1.6f);
            IconArt.Coin(p, V(120, 20), 9, 1.6f);
        }

        var box = new PixelRect(14, 32, 156, 44);
        p.Box(box, 6, Color.Hex("#E5A23D"), Ow, gloss: false);
        // Five seams 26 apart divide the 156-wide box into six boards.
        for (int i = 1; i < 6; i++) p.Rect(new PixelRect(box.X + i * 26, box.Y + 4, 3, box.H - 8), Color.Hex("#E5A23D").Shade(-0.2f));
        p.Rect(new PixelRect(box.X, box.Y, box.W, 6), Trim.Shade(0.1f));
        p.Rect(new PixelRect(box.X, box.Bottom - 8, box.W, 4), Color.Hex("#E5A23D").Shade(-0.3f));
        Wheel(p, V(48, ground - 16), 16, turn * 1.4f);
        Wheel(p, V(136, ground - 16), 16, turn * 1.4f);
    }

    private static void Smoke(IPainter p, int f)
    {
        // Radius grows 12, 18, 24 while opacity falls 0.95, 0.7, 0.45, so the puff spreads and
        // thins.
        float r = 12 + f * 6;
        var col = Color.White.WithAlpha(0.95f - f * 0.25f);
        p.Blob(col, 1.8f, [new Vector3(36 - r * 0.4f, 40, r * 0.7f), new Vector3(36 + r * 0.4f, 38, r * 0.75f), new Vector3(36, 34 - r * 0.3f, r * 0.8f)], shade: false);
        p.Circle(V(32 - r * 0.2f, 32 - r * 0.3f), r * 0.3f, Color.White.WithAlpha(0.6f));
    }

    private static void Rails(IPainter p)
    {
        // Four sleepers at a pitch of 32 fill the 128 width exactly, and the 6 left at each end
        // join into the usual gap of 12, so copies tile seamlessly.
        for (int i = 0; i < 4; i++) p.FlatBox(new PixelRect(6 + i * 32, 12, 20, 18), 3, Palette.WoodDark, 1.4f);
        p.Rect(new PixelRect(0, 9, 128, 6), Palette.Ink.Shade(0.15f));
        p.Rect(new PixelRect(0, 9, 128, 2.5f), Palette.Metal.Shade(0.3f));
        p.Rect(new PixelRect(0, 22, 128, 5), Palette.Ink.Shade(0.2f));
        p.Rect(new PixelRect(0, 22, 128, 2), Palette.Metal.Shade(0.2f));
    }
}
