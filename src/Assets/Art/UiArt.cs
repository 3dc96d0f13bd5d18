/*
 * Defines the interface skin as sprites that are painted in code. Build pairs each sprite's name
 * and pixel size with a drawing callback and, for stretchable pieces, a slice border; Ui turns
 * that into a SpriteDef. The drawing methods share nothing but the constant Ow. Each lays its
 * shapes back to front, usually outline, darker rim, face, then a translucent highlight, so the
 * order of statements decides what stays visible. Their coordinates are fixed pixels with y
 * growing downward, so a size in Build, its border and its drawing have to be changed together.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;
using static Farmline.Assets.Art.Paint;

namespace Farmline.Assets.Art;

/// <summary>
/// Interface skin. Stretchable pieces are nine-slices: their features sit in the border bands and
/// their middle rows and columns are plain, so they stretch without smearing.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Outline thickness in pixels. An outline is the same shape grown with Inset(-Ow) and with Ow
    /// added to its corner radius, which keeps the line equally thick round the corners. Bodies
    /// that start at Ow + 1 = 3.4 leave 1 pixel clear outside the outline.
    /// </summary>
    private const float Ow = 2.4f;

    /// <summary>
    /// Adapts a one-argument drawing method to the two-argument callback that ArtKit.Def takes,
    /// dropping the second argument because these sprites don't vary with it. Leaving out the
    /// border passes the default SliceBorder, as the fixed-size pieces do (toggles, knob, badge,
    /// rays, logo).
    /// </summary>
    private static SpriteDef Ui(string name, int w, int h, Action<IPainter> draw, SliceBorder border = default) =>
        ArtKit.Def("ui", name, w, h, (p, _) => draw(p), border: border);

    /// <summary>
    /// Being an iterator, this does no work until it is enumerated, and enumerating it again
    /// creates the definitions again.
    /// </summary>
    public static IEnumerable<SpriteDef> Build()
    {
        // The 30 pixel border has to contain Card's rounded corners, which end 3.4 + 22 = 25.4
        // pixels in. A larger radius in Card needs a larger border here and on the dark panel.
        yield return Ui(SpriteNames.PanelLight, 96, 96, p => Card(p, 96, 96, Palette.PanelLight, Color.Hex("#E9D3AE")), SliceBorder.All(30));
        yield return Ui(SpriteNames.PanelDark, 96, 96, p => Card(p, 96, 96, Palette.PanelDark, Palette.PanelDark.Shade(-0.25f)), SliceBorder.All(30));
        yield return Ui("ui/panel_inset", 64, 64, Inset, SliceBorder.All(20));
        // The top band is the deepest because it holds the header strip and the inner panel's
        // upper corners, which end at 40 + 20 = 60, inside the 72.
        yield return Ui(SpriteNames.WindowFrame, 192, 192, WindowFrame, new SliceBorder(64, 72, 64, 64));
        // Slices across the width only: the folded tails reach 40 pixels in from each end and stay
        // inside the 72 pixel bands, leaving 96 plain columns of band to stretch.
        yield return Ui(SpriteNames.Ribbon, 240, 64, Ribbon, new SliceBorder(72, 0, 72, 0));

        foreach (var (name, col) in new[]
                 {
                     (SpriteNames.ButtonGreen, Palette.ButtonGreen), (SpriteNames.ButtonBlue, Palette.ButtonBlue),
                     (SpriteNames.ButtonOrange, Palette.ButtonOrange), (SpriteNames.ButtonGrey, Palette.ButtonGrey),
                 })
        {
            var c = col;
            // The bottom band is deeper than the top one so that it holds the lip as well as the
            // lower corners. 22 + 30 leaves 8 of the 60 rows to stretch. The pressed twin uses the
            // same border, so swapping the two keeps the layout.
            yield return Ui(name, 120, 60, p => Button(p, c, false), new SliceBorder(26, 22, 26, 30));
            yield return Ui(name + "_pressed", 120, 60, p => Button(p, c, true), new SliceBorder(26, 22, 26, 30));
            // Derives the round button's name from the wide one, so "ui/button_x" gives
            // "ui/button_round_x". This depends on the constants containing "ui/button_"; a name
            // without it would come back unchanged and clash with the wide button.
            yield return Ui(name.Replace("ui/button_", "ui/button_round_", StringComparison.Ordinal), 64, 64, p => RoundButton(p, c));
        }

        // Borders of 14 use up all 28 rows, so only the width has a middle to stretch: 120 - 28 =
        // 92 columns. The fills use the same size and border so that they line up with this back.
        yield return Ui(SpriteNames.ProgressBack, 120, 28, ProgressBack, SliceBorder.All(14));
        yield return Ui(SpriteNames.ProgressFill, 120, 28, p => ProgressFill(p, Palette.ButtonGreen), SliceBorder.All(14));
        yield return Ui("ui/progress_fill_gold", 120, 28, p => ProgressFill(p, Palette.Gold), SliceBorder.All(14));
        yield return Ui("ui/progress_fill_blue", 120, 28, p => ProgressFill(p, Palette.ButtonBlue), SliceBorder.All(14));
        yield return Ui(SpriteNames.Badge, 36, 36, BadgeDot);
        yield return Ui(SpriteNames.ToggleOn, 80, 44, p => Toggle(p, true));
        yield return Ui(SpriteNames.ToggleOff, 80, 44, p => Toggle(p, false));
        yield return Ui(SpriteNames.SliderTrack, 160, 22, p => Track(p, Color.Hex("#5B4370").WithAlpha(0.9f)), SliceBorder.All(11));
        yield return Ui("ui/slider_fill", 160, 22, p => Track(p, Palette.ButtonBlue), SliceBorder.All(11));
        yield return Ui(SpriteNames.SliderKnob, 40, 40, Knob);
        yield return Ui(SpriteNames.Toast, 200, 60, Toast, SliceBorder.All(30));
        yield return Ui(SpriteNames.TabOn, 120, 56, p => Tab(p, true), new SliceBorder(24, 24, 24, 10));
        yield return Ui(SpriteNames.TabOff, 120, 56, p => Tab(p, false), new SliceBorder(24, 24, 24, 10));
        yield return Ui("ui/counter", 160, 44, Counter, new SliceBorder(22, 20, 22, 20));
        // Every column of the two bars is identical, so any width works; the side bands of 8 hold
        // no feature. The unequal top and bottom bands keep the edge lines at their own thickness
        // while the gradient between them stretches.
        yield return Ui("ui/top_bar", 96, 72, TopBar, new SliceBorder(8, 20, 8, 28));
        yield return Ui("ui/bottom_bar", 96, 80, BottomBar, new SliceBorder(8, 28, 8, 20));
        yield return Ui("ui/speech_bubble", 160, 112, Speech, new SliceBorder(44, 36, 44, 52));
        yield return Ui("ui/overlay_plate", 96, 40, OverlayPlate, SliceBorder.All(18));
        yield return Ui("ui/divider", 96, 10, Divider, new SliceBorder(12, 0, 12, 0));
        yield return Ui("ui/card_slot", 96, 96, CardSlot, SliceBorder.All(26));
        yield return Ui("ui/shine_rays", 160, 160, Rays);
        yield return Ui(SpriteNames.Logo, 420, 300, Logo);
    }

    /// <summary>
    /// Draws a raised card. With w = h = 96 the body is 89.2 by 87.2 pixels, and the face is 6
    /// pixels shorter than the rim beneath it, so the rim shows as a thick lower edge.
    /// </summary>
    private static void Card(IPainter p, float w, float h, Color fill, Color rim)
    {
        var r = new PixelRect(Ow + 1, Ow + 1, w - 2 * Ow - 2, h - 2 * Ow - 4);
        p.RoundedRect(r.Inset(-Ow), 22 + Ow, InkOf(rim));
        p.RoundedRect(r, 22, rim);
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H - 6), 22, fill);
        // Radius 18 is the card's 22 less the 4 pixel inset, which keeps this light line parallel
        // to the edge at the corners.
        p.RoundedRectOutline(r.Inset(4), 18, 2, Color.White.WithAlpha(0.35f));
    }

    /// <summary>
    /// Looks sunken rather than raised: the translucent shape starts 3 pixels above the cream one
    /// and both end at y = 62, so the shadow shows along the top edge only.
    /// </summary>
    private static void Inset(IPainter p)
    {
        var r = new PixelRect(2, 2, 60, 60);
        p.RoundedRect(r, 16, Palette.Ink.WithAlpha(0.16f));
        p.RoundedRect(new PixelRect(2, 5, 60, 57), 16, Color.Hex("#F3E3C3"));
    }

    private static void WindowFrame(IPainter p)
    {
        var wood = Color.Hex("#7B5BD6");
        // The body is 185.2 by 183.2 pixels and ends at y = 186.6. The lighter wood drawn next
        // stops 7 pixels higher, leaving a darker lower edge.
        var outer = new PixelRect(Ow + 1, Ow + 1, 192 - 2 * Ow - 2, 192 - 2 * Ow - 4);
        p.RoundedRect(outer.Inset(-Ow), 34 + Ow, InkOf(wood));
        p.RoundedRect(outer, 34, wood.Shade(-0.2f));
        p.RoundedRect(new PixelRect(outer.X, outer.Y, outer.W, outer.H - 7), 34, wood);
        p.RoundedRect(new PixelRect(outer.X + 6, outer.Y + 4, outer.W - 12, 20), 14, Color.White.WithAlpha(0.22f));
        // The content area runs from x 16 to 176 and y 40 to 170. The 40 rows above it form the
        // title strip, and the rows below leave room for the lower rivets at y = 174.
        var inner = new PixelRect(16, 40, 192 - 32, 192 - 40 - 22);
        p.RoundedRect(inner.Inset(-2), 22, InkOf(wood).WithAlpha(0.6f));
        p.RoundedRect(inner, 20, Palette.PanelLight.Shade(-0.06f));
        // Starts 5 pixels lower than the darker shape under it, which leaves a thin shadow below
        // the title strip.
        p.RoundedRect(new PixelRect(inner.X, inner.Y + 5, inner.W, inner.H - 5), 20, Palette.PanelLight);
        // Corner rivets.
        foreach (var c in new[] { V(14, 14), V(178, 14), V(14, 174), V(178, 174) })
        {
            p.FlatDisc(c, 4, Palette.Gold, 1.4f);
            p.Circle(c + V(-1, -1), 1.3f, Color.White.WithAlpha(0.8f));
        }
    }

    private static void Ribbon(IPainter p)
    {
        var red = Color.Hex("#F04E5E");
        var dark = red.Shade(-0.3f);
        // Tails folded behind the band.
        p.Poly([V(4, 22), V(40, 22), V(40, 58), V(4, 58), V(16, 40)], dark, Ow);
        p.Poly([V(200, 22), V(236, 22), V(224, 40), V(236, 58), V(200, 58)], dark, Ow);
        p.Polygon([V(4, 22), V(40, 22), V(40, 58), V(4, 58), V(16, 40)], dark);
        // These small triangles are the shaded undersides of the folds. They start at y = 50,
        // where the band ends, so the band drawn last doesn't hide them.
        p.Polygon([V(28, 50), V(40, 58), V(40, 50)], dark.Shade(-0.35f));
        p.Polygon([V(200, 50), V(212, 50), V(200, 58)], dark.Shade(-0.35f));
        // Drawn last to cover the inner ends of both tails: the band spans x 24 to 216, while the
        // tails reach in to 40 and 200.
        p.Box(new PixelRect(24, 6, 192, 44), 8, red, Ow, bottomShade: 0.18f);
    }

    /// <summary>
    /// Draws both states from one shape. Released, the body is 52.2 high with a lip of 7; pressed,
    /// it is 48.2 with a lip of 3. The coloured face is 45.2 high either way and the body ends at y
    /// = 56.6, so pressing only moves the face down 4 pixels onto its lip.
    /// </summary>
    private static void Button(IPainter p, Color col, bool pressed)
    {
        float lip = pressed ? 3 : 7;
        float top = pressed ? 6 : 2;
        var r = new PixelRect(Ow + 1, top + Ow, 120 - 2 * Ow - 2, 60 - top - 2 * Ow - 1);
        p.RoundedRect(r.Inset(-Ow), 18 + Ow, InkOf(col));
        p.RoundedRect(r, 18, col.Shade(-0.3f));
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H - lip), 18, col);
        p.RoundedRect(new PixelRect(r.X + 7, r.Y + 4, r.W - 14, 10), 6, Color.White.WithAlpha(0.38f));
        p.Circle(V(r.X + 11, r.Y + 10), 2.5f, Color.White.WithAlpha(0.7f));
    }

    /// <summary>
    /// Gets its lip from two equal discs: the face sits 3.5 pixels above the darker one, which
    /// shows as a crescent below. The outline ends at 34 + 29.4 = 63.4, just inside the 64 pixel
    /// sprite.
    /// </summary>
    private static void RoundButton(IPainter p, Color col)
    {
        p.Circle(V(32, 34), 27 + Ow, InkOf(col));
        p.Circle(V(32, 34), 27, col.Shade(-0.3f));
        p.Circle(V(32, 30.5f), 27, col);
        p.Ellipse(V(32, 16), 17, 8, Color.White.WithAlpha(0.32f));
        p.Circle(V(17, 22), 2.5f, Color.White.WithAlpha(0.7f));
    }

    private static void ProgressBack(IPainter p)
    {
        var r = new PixelRect(Ow, Ow, 120 - 2 * Ow, 28 - 2 * Ow);
        p.RoundedRect(r.Inset(-Ow), 14, Palette.Ink);
        p.RoundedRect(r, 12, Color.Hex("#4A3357"));
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, 6), 3, Palette.Ink.WithAlpha(0.4f));
    }

    /// <summary>
    /// Fills the same rectangle that ProgressBack uses inside its outline, and draws no outline of
    /// its own, so laid over the back at equal size it leaves the dark edge showing.
    /// </summary>
    private static void ProgressFill(IPainter p, Color col)
    {
        var r = new PixelRect(Ow, Ow, 120 - 2 * Ow, 28 - 2 * Ow);
        p.RoundedRect(r, 12, col.Shade(-0.22f));
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H - 5), 12, col);
        p.RoundedRect(new PixelRect(r.X + 6, r.Y + 3, r.W - 12, 6), 3, Color.White.WithAlpha(0.45f));
    }

    private static void BadgeDot(IPainter p)
    {
        p.Circle(V(18, 18), 16.5f, Palette.Ink);
        p.Circle(V(18, 18), 15, Palette.White);
        p.Circle(V(18, 18), 12.5f, Palette.Ruby.Shade(-0.15f));
        // Slightly smaller than the darker disc and shifted up and left, so the darker red remains
        // as shading at the lower right.
        p.Circle(V(17.5f, 17), 11.5f, Palette.Ruby);
        p.Ellipse(V(15, 11.5f), 6, 3, Color.White.WithAlpha(0.45f));
    }

    private static void Toggle(IPainter p, bool on)
    {
        var col = on ? Palette.ButtonGreen : Palette.ButtonGrey;
        var r = new PixelRect(Ow + 1, 6, 80 - 2 * Ow - 2, 32);
        p.RoundedRect(r.Inset(-Ow), 16 + Ow, InkOf(col));
        p.RoundedRect(r, 16, col.Shade(-0.2f));
        p.RoundedRect(new PixelRect(r.X, r.Y + 3, r.W, r.H - 3), 16, col);
        // The two knob positions mirror each other about the sprite's centre at x = 40. With its
        // outline the knob spans about 3.6 to 40.4 when off and 39.6 to 76.4 when on, so it stays
        // within the 80 pixels.
        float x = on ? 58 : 22;
        p.Circle(V(x, 24), 16 + Ow, InkOf(Palette.White));
        p.Circle(V(x, 24), 16, Color.Hex("#E8E2EE"));
        p.Circle(V(x, 22.5f), 14.5f, Palette.White);
        p.Shine(V(x - 6, 16), 3.5f);
    }

    private static void Track(IPainter p, Color col)
    {
        var r = new PixelRect(Ow, Ow, 160 - 2 * Ow, 22 - 2 * Ow);
        p.RoundedRect(r.Inset(-Ow), 11, InkOf(col));
        p.RoundedRect(r, 9, col);
        p.RoundedRect(new PixelRect(r.X + 5, r.Y + 2, r.W - 10, 4), 2, Color.White.WithAlpha(0.3f));
    }

    private static void Knob(IPainter p)
    {
        p.Circle(V(20, 21), 17 + Ow, Palette.Ink);
        p.Circle(V(20, 21), 17, Palette.Gold.Shade(-0.25f));
        p.Circle(V(20, 19.5f), 15.5f, Palette.Gold);
        p.Circle(V(20, 19.5f), 7, Palette.GoldDeep.Shade(0.1f));
        p.Shine(V(13, 12), 3.5f);
    }

    private static void Toast(IPainter p)
    {
        var r = new PixelRect(2, 2, 196, 56);
        p.RoundedRect(r, 28, Palette.Ink.WithAlpha(0.82f));
        p.RoundedRectOutline(r.Inset(2.5f), 25.5f, 2, Color.White.WithAlpha(0.25f));
    }

    /// <summary>
    /// The body runs down to the sprite's bottom edge at 56 with no outline there, so the tab can
    /// join a panel. The unselected tab starts 7 pixels lower, at 11.4 instead of 4.4, and so looks
    /// shorter.
    /// </summary>
    private static void Tab(IPainter p, bool on)
    {
        // Rounded on top, square where it meets the panel below.
        var col = on ? Palette.PanelLight : Color.Hex("#C9A4E8");
        // For the selected tab the ink comes from the same colour that Build gives the light panel
        // as its rim, so the outlines of tab and panel match.
        var ink = InkOf(on ? Color.Hex("#E9D3AE") : col);
        float top = on ? 2 + Ow : 9 + Ow;
        var r = new PixelRect(Ow + 1, top, 120 - 2 * Ow - 2, 56 - top);
        // The shape is built twice, in ink and then in colour: a rounded rectangle over the top 60
        // percent and a square one from below the corners to the bottom. The two parts must
        // overlap, or a gap would show across the tab.
        p.RoundedRect(new PixelRect(r.X - Ow, r.Y - Ow, r.W + 2 * Ow, r.H * 0.6f), 18 + Ow, ink);
        p.Rect(new PixelRect(r.X - Ow, r.Y + 18, r.W + 2 * Ow, r.H - 18), ink);
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H * 0.6f), 18, col);
        p.Rect(new PixelRect(r.X, r.Y + 16, r.W, r.H - 16), col);
        p.RoundedRect(new PixelRect(r.X + 7, r.Y + 4, r.W - 14, 9), 5, Color.White.WithAlpha(on ? 0.6f : 0.3f));
    }

    /// <summary>
    /// Radius 18 is half the 36 pixel height, which makes the ends half circles; the outline grows
    /// both by 1.5.
    /// </summary>
    private static void Counter(IPainter p)
    {
        var r = new PixelRect(2, 4, 156, 36);
        p.RoundedRect(r.Inset(-1.5f), 19.5f, Palette.Ink.WithAlpha(0.9f));
        p.RoundedRect(r, 18, Color.Hex("#3B2A4F").WithAlpha(0.85f));
        p.RoundedRect(new PixelRect(r.X + 10, r.Y + 3, r.W - 20, 7), 4, Color.White.WithAlpha(0.14f));
    }

    private static void TopBar(IPainter p)
    {
        p.GradientV(new PixelRect(0, 0, 96, 66), Color.Hex("#6C4FC9"), Color.Hex("#5A3EB0"));
        // The lower edge is stacked downward: a dark band to 66, an ink line to 69 and a soft
        // shadow to 72, the full height. All of it lies in the bottom slice band, which starts at
        // 72 - 28 = 44.
        p.Rect(new PixelRect(0, 60, 96, 6), Color.Hex("#45308A"));
        p.Rect(new PixelRect(0, 66, 96, 3), Palette.Ink);
        p.Rect(new PixelRect(0, 69, 96, 3), Palette.Ink.WithAlpha(0.25f));
        p.Rect(new PixelRect(0, 4, 96, 3), Color.White.WithAlpha(0.18f));
    }

    /// <summary>
    /// The top bar's edge turned upside down: the shadow comes first at y = 8, then the ink line,
    /// then the gradient down to 80. The 8 rows above the shadow stay empty.
    /// </summary>
    private static void BottomBar(IPainter p)
    {
        p.Rect(new PixelRect(0, 8, 96, 3), Palette.Ink.WithAlpha(0.25f));
        p.Rect(new PixelRect(0, 11, 96, 3), Palette.Ink);
        p.GradientV(new PixelRect(0, 14, 96, 66), Color.Hex("#6C4FC9"), Color.Hex("#4E36A0"));
        p.Rect(new PixelRect(0, 17, 96, 3), Color.White.WithAlpha(0.2f));
    }

    private static void Speech(IPainter p)
    {
        var body = new PixelRect(Ow + 1, Ow + 1, 160 - 2 * Ow - 2, 112 - 28);
        // Tail first with its outline, then the body, then the tail's inside again over the body's edge.
        Span<Vector2> tail = [V(30, body.Bottom - 6), V(60, body.Bottom - 6), V(20, 106)];
        p.Poly(tail, Palette.White, Ow);
        p.RoundedRect(body.Inset(-Ow), 26 + Ow, InkOf(Palette.White));
        p.RoundedRect(body, 26, Palette.White);
        // A little smaller than the outlined tail (33 to 56 across against 30 to 60, tip at 103
        // against 106). It erases the body's outline where the tail joins but leaves the tail's
        // own outline standing.
        p.Polygon([V(33, body.Bottom - 8), V(56, body.Bottom - 8), V(22.5f, 103)], Palette.White);
        p.RoundedRect(new PixelRect(body.X + 12, body.Y + 6, body.W - 24, 8), 4, Color.Hex("#EEF6FF"));
    }

    private static void OverlayPlate(IPainter p)
    {
        var r = new PixelRect(1.5f, 1.5f, 93, 37);
        p.RoundedRect(r, 18, Palette.Ink.WithAlpha(0.72f));
        p.RoundedRect(new PixelRect(r.X + 8, r.Y + 3, r.W - 16, 6), 3, Color.White.WithAlpha(0.14f));
    }

    private static void Divider(IPainter p)
    {
        p.RoundedRect(new PixelRect(4, 2, 88, 6), 3, Color.Hex("#E2C999"));
        // Covers the upper half of the bar with a darker tone, so the line looks like a groove.
        p.RoundedRect(new PixelRect(4, 2, 88, 3), 1.5f, Color.Hex("#CDAE78"));
    }

    private static void CardSlot(IPainter p)
    {
        var r = new PixelRect(Ow + 1, Ow + 1, 96 - 2 * Ow - 2, 96 - 2 * Ow - 4);
        p.RoundedRect(r.Inset(-Ow), 20 + Ow, InkOf(Color.Hex("#9ED1FF")));
        p.RoundedRect(r, 20, Color.Hex("#7FB6F0"));
        p.RoundedRect(new PixelRect(r.X, r.Y, r.W, r.H - 5), 20, Color.Hex("#BFE3FF"));
        p.RoundedRect(new PixelRect(r.X + 8, r.Y + 5, r.W - 16, 12), 6, Color.White.WithAlpha(0.4f));
    }

    private static void Rays(IPainter p)
    {
        var c = V(80, 80);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each 14 degrees wide, leave gaps of 16. The discs
            // drawn afterwards cover the rays' inner ends.
            float a = i * 30f;
            p.Ring(c, 10, 78, a - 7, a + 7, Palette.Gold.Shade(0.4f).WithAlpha(0.55f));
        }

        p.Circle(c, 40, Palette.Gold.Shade(0.6f).WithAlpha(0.35f));
        p.Circle(c, 24, Color.White.WithAlpha(0.4f));
    }

    /// <summary>The title art: a sunrise behind a red barn on a green hill, the name on a ribbon of letters.</summary>
    private static void Logo(IPainter p)
    {
        var sun = V(210, 128);
        for (int i = 0; i < 16; i++)
        {
            // Steps 12 degrees from 180 to 360, which with y pointing down is the upper half
            // circle from left to right. The rays start at radius 72, clear of the sun's outline
            // at 68.4.
            float a = 180 + i * 12f;
            p.Ring(sun, 72, 122, a - 3.5f, a + 3.5f, Palette.Gold.Shade(0.35f).WithAlpha(0.85f));
        }

        p.Circle(sun, 66 + Ow, InkOf(Palette.Orange));
        p.Circle(sun, 66, Palette.Orange);
        p.Circle(sun + V(-4, -6), 58, Palette.Gold);
        p.Shine(sun + V(-30, -32), 10, 0.6f);

        // The hill the barn stands on.
        p.Ellipse(V(210, 226), 184 + Ow, 52 + Ow, InkOf(Palette.Grass));
        p.Ellipse(V(210, 226), 184, 52, Palette.GrassDeep);
        p.Ellipse(V(206, 222), 178, 46, Palette.Grass);
        p.Ellipse(V(150, 192), 56, 9, Color.White.WithAlpha(0.25f));
        BuildingArt.Barn(new TransformPainter(p, V(148, 76), 0.52f), 0);

        // Title: bouncing letters in gold with a thick warm outline and a drop shadow.
        const string title = "Farmline";
        const float size = 64;
        var m = MeasureText(title, size);
        // Centres the title on x = 210, the middle of the 420 pixel sprite. The loop then advances
        // by each letter's own measured width, so the centring depends on those widths adding up
        // to the width of the whole word.
        float cursor = 210 - m.X / 2;
        // Vertical offset per letter, negative being higher. There is one entry for each of the
        // eight letters; the modulo in the loop would repeat the pattern for a longer title.
        float[] bob = [0, -4, -6, -4, 0, 3, 4, 2];
        for (int i = 0; i < title.Length; i++)
        {
            var s = title[i].ToString();
            var lm = MeasureText(s, size);
            var centre = V(cursor + lm.X / 2, 234 + bob[i % bob.Length]);
            // The shadow is the same letter 4 pixels lower with a thicker outline. It has to come
            // before the coloured letter, which would otherwise be covered.
            p.OutlinedText(s, centre + V(0, 4), size, Palette.Ink, Palette.Ink, 6);
            p.OutlinedText(s, centre, size, i % 2 == 0 ? Palette.Gold.Shade(0.2f) : Color.Hex("#FFE07A"), Color.Hex("#B8431F"), 4);
            cursor += lm.X;
        }

        Wheat(p, V(44, 290), -16);
        Wheat(p, V(376, 290), 16);
    }

    /// <summary>
    /// Draws an ear of wheat growing from its foot at b, with lean in degrees from upright. A lean
    /// of -16 gives an angle of -106, so the tip lands about 19 pixels left of the foot and 67
    /// above it.
    /// </summary>
    private static void Wheat(IPainter p, Vector2 b, float lean)
    {
        float a = (-90 + lean) * MathF.PI / 180;
        var d = V(MathF.Cos(a), MathF.Sin(a));
        var tip = b + d * 70;
        p.Line(b, tip, 3.4f, Palette.Ink);
        p.Line(b, tip, 1.8f, Palette.Straw.Shade(-0.2f));
        for (int i = 0; i < 5; i++)
        {
            // Grain pairs sit 30, 39, 48, 57 and 66 pixels up the 70 pixel stalk, turned 35
            // degrees to either side. The closing leaf also starts at 66 and points straight along
            // the stalk.
            var at = b + d * (30 + i * 9);
            float ang = -90 + lean;
            p.Leaf(at, 14, 7, ang - 35, Palette.Straw, 1.4f);
            p.Leaf(at, 14, 7, ang + 35, Palette.Straw, 1.4f);
        }

        p.Leaf(tip - d * 4, 14, 7, -90 + lean, Palette.Straw, 1.4f);
    }
}
