/*
 * Lays out the registered sprites as labelled cards and draws them into a draw list, either as
 * pages or as rows of animation frames. Layout assigns headings and cells to pages with their
 * final positions, and SheetHeight, PageCount and Draw each run it afresh. Page numbers therefore
 * only agree when the same width and height are passed to PageCount and Draw. DrawAnimationStrip
 * does not use Layout; it divides the height among the sprites named in StripSprites. Both share
 * the background, the card colours and Fit.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Assets.Art;

/// <summary>
/// A sheet of every registered sprite with its name, grouped by category, for the developer gallery
/// and screenshots; and a strip of animation frames for checking motion.
/// </summary>
public static class Gallery
{
    public const float Margin = 24;
    public const float CellW = 136, CellH = 156;
    public const float HeadingH = 44;
    /// <summary>
    /// Height reserved for the picture within a card; the two lines of the name start right below
    /// it.
    /// </summary>
    private const float BoxH = 112;

    private static readonly Color Back1 = Color.Hex("#E9F7EF");
    private static readonly Color Back2 = Color.Hex("#DDEBFA");
    private static readonly Color CardCol = Color.Hex("#FFFFFF").WithAlpha(0.78f);
    private static readonly Color Text = Color.Hex("#3A2435");
    private static readonly Color TextSoft = Color.Hex("#7A6A80");

    /// <summary>
    /// Y is the top edge on the page. SheetHeight relies on it to find the lowest item without
    /// caring which kind it is.
    /// </summary>
    private abstract record Item(float Y);

    private sealed record Heading(string Category, int Count, float Y) : Item(Y);

    private sealed record Cell(SpriteDef Def, float X, float Y) : Item(Y);

    /// <summary>The height a single page needs to show every sprite at this width.</summary>
    public static int SheetHeight(int width)
    {
        // The huge height keeps everything on one page, and index 0 is valid because Layout
        // returns at least one page even without sprites.
        var items = Layout(width, int.MaxValue / 4)[0];
        float bottom = items.Count == 0 ? 0 : items.Max(i => i.Y + (i is Heading ? HeadingH : CellH));
        return (int)MathF.Ceiling(bottom + Margin);
    }

    /// <summary>Pages needed to show every sprite at this size.</summary>
    public static int PageCount(int width, int height) => Layout(width, height).Count;

    /// <summary>
    /// Draws one page of the sheet. <paramref name="time"/> (seconds) plays animations; 0 shows first frames.
    /// Pages past the last show the last one.
    /// </summary>
    public static void Draw(DrawList list, int width, int height, int page, double time = 0)
    {
        var pages = Layout(width, height);
        // A negative page becomes the first one. The upper bound cannot fall below 0, since there
        // is at least one page.
        page = Math.Clamp(page, 0, pages.Count - 1);
        Background(list, width, height);
        string title = string.Create(CultureInfo.InvariantCulture,
            $"Farmline sprites: {SpriteRegistry.All.Count} · page {page + 1} of {pages.Count}");
        list.Text(title, new Vector2(Margin, 12), 22, Text);
        foreach (var item in pages[page])
        {
            switch (item)
            {
                case Heading h:
                    DrawHeading(list, h, width);
                    break;
                case Cell c:
                    DrawCell(list, c, time);
                    break;
            }
        }
    }

    private static List<List<Item>> Layout(int width, int height)
    {
        var defs = SpriteRegistry.All;
        // Maps each category to its place in ArtKit's list. The names there must be unique, as
        // ToDictionary throws on a repeated key.
        var order = ArtKit.Categories.Select((c, i) => (c, i)).ToDictionary(t => t.c, t => t.i);
        // Categories not in that list get the rank order.Count, so they follow the known ones,
        // sorted by name. Within a group, sprites keep their registry order.
        var groups = defs
            .GroupBy(d => d.Category)
            .OrderBy(g => order.GetValueOrDefault(g.Key, order.Count))
            .ThenBy(g => g.Key, StringComparer.Ordinal);
        // Whole cards that fit between the margins: a width of 600 gives (600 - 48) / 136, so 4. A
        // narrower sheet still gets one column, which also keeps the row loop advancing.
        int cols = Math.Max(1, (int)((width - 2 * Margin) / CellW));
        // However small the height, a page has room for a heading and one row, so a row moved to a
        // new page fits there.
        float top = 48, bottom = Math.Max(top + HeadingH + CellH, height - Margin);
        var pages = new List<List<Item>> { new() };
        float y = top;
        foreach (var g in groups)
        {
            var items = g.ToList();
            // A heading moves on together with its first row, so it is never left alone at the
            // bottom. The count check avoids leaving an empty page behind.
            if (y + HeadingH + CellH > bottom && pages[^1].Count > 0)
            {
                pages.Add([]);
                y = top;
            }

            pages[^1].Add(new Heading(g.Key, items.Count, y));
            y += HeadingH;
            for (int i = 0; i < items.Count; i += cols)
            {
                // A group that runs over the page continues under a repeated heading, which still
                // shows the count of the whole group.
                if (y + CellH > bottom)
                {
                    pages.Add([new Heading(g.Key, items.Count, top)]);
                    y = top + HeadingH;
                }

                for (int c = 0; c < cols && i + c < items.Count; c++)
                    pages[^1].Add(new Cell(items[i + c], Margin + c * CellW, y));
                y += CellH;
            }

            y += 8;
        }

        return pages;
    }

    private static void Background(DrawList list, int width, int height)
    {
        list.GradientV(new PixelRect(0, 0, width, height), Back1, Back2);
        for (float y = 60; y < height; y += 48)
        {
            // Alternate rows of dots start 24 farther right, half the spacing: y 60 gives row 1
            // and starts at 24, y 108 gives row 2 and starts at 0.
            for (float x = ((int)(y / 48) % 2) * 24; x < width; x += 48)
                list.Circle(new Vector2(x, y), 2.2f, Color.White.WithAlpha(0.6f));
        }
    }

    private static void DrawHeading(DrawList list, Heading h, int width)
    {
        var r = new PixelRect(Margin - 6, h.Y + 6, width - 2 * Margin + 12, HeadingH - 12);
        list.RoundedRect(r, 14, Color.Hex("#6C4FC9"));
        list.RoundedRect(new PixelRect(r.X + 8, r.Y + 3, r.W - 16, 6), 3, Color.White.WithAlpha(0.2f));
        list.Text(string.Create(CultureInfo.InvariantCulture, $"{h.Category}  ({h.Count})"), new Vector2(r.X + 14, r.Y + 7), 18, Color.White);
    }

    private static void DrawCell(DrawList list, Cell c, double time)
    {
        var card = new PixelRect(c.X + 4, c.Y + 4, CellW - 8, CellH - 8);
        list.RoundedRect(card, 12, CardCol);
        var box = new PixelRect(card.X + 6, card.Y + 6, card.W - 12, BoxH - 8);
        var def = c.Def;
        // Divides the time by the frame length and wraps around: 0.5 s at 0.08 s per frame is step
        // 6, so frame 2 of 4. The lower limit of 0.01 prevents a division by zero.
        int frame = time <= 0 || def.Frames <= 1 ? 0 : (int)(time / Math.Max(0.01, def.FrameTime)) % def.Frames;
        if (!def.Border.IsEmpty)
        {
            // Nine-slices show stretched to the card's width at their own height.
            float k = MathF.Min(1, MathF.Min(box.H / def.Height, box.W / def.Width));
            float h = def.Height * k;
            list.NineSlice(def.Name, new PixelRect(box.X, box.Y + (box.H - h) / 2, box.W, h), Color.White, k);
        }
        else
        {
            list.Sprite(def.Name, Fit(box, def.Width, def.Height), Color.White, frame);
        }

        string name = def.Name;
        // Splits at the last slash, so "fx/smoke" is shown as "fx/" above "smoke". A name without
        // a slash, or with its only slash in front, stays whole on the second line.
        int cut = name.LastIndexOf('/');
        string line1 = cut > 0 ? name[..cut] + "/" : "";
        string line2 = cut > 0 ? name[(cut + 1)..] : name;
        float ty = card.Y + BoxH;
        list.Text(line1, new Vector2(card.X + 6, ty), 11, TextSoft);
        list.Text(line2, new Vector2(card.X + 6, ty + 13), 12, Text);
        if (def.Frames > 1)
        {
            var tag = new PixelRect(card.Right - 34, card.Y + 4, 30, 16);
            list.RoundedRect(tag, 8, Color.Hex("#FF9F1C"));
            list.Text(string.Create(CultureInfo.InvariantCulture, $"×{def.Frames}"), new Vector2(tag.X + 5, tag.Y + 1), 12, Color.White);
        }
    }

    /// <summary>
    /// Keeps the proportions, centres the result and enlarges at most twice. A 32 by 32 sprite in a
    /// 116 by 104 box would fit at 3.25 but is drawn at 64 by 64. Width and height must not be 0.
    /// </summary>
    private static PixelRect Fit(PixelRect box, float w, float h)
    {
        float k = MathF.Min(box.W / w, box.H / h);
        k = MathF.Min(k, 2f);
        float dw = w * k, dh = h * k;
        return new PixelRect(box.X + (box.W - dw) / 2, box.Y + (box.H - dh) / 2, dw, dh);
    }

    /// <summary>The sprites shown in the animation strip, one row each.</summary>
    public static readonly IReadOnlyList<string> StripSprites =
    [
        SpriteNames.Worker(SpriteNames.Donkey, 5, true),
        SpriteNames.Worker(SpriteNames.Porter, 7, true),
        SpriteNames.Worker(SpriteNames.Porter, 5, false),
        SpriteNames.FarmerPose("walk_right"),
        SpriteNames.FarmerPose("pour"),
        SpriteNames.TrainWheel,
        SpriteNames.Animal("chicken", "eat"),
        SpriteNames.GuidePose("hi"),
        SpriteNames.Crow,
    ];

    /// <summary>Every frame of a walking worker, a feeding farmer, the train's wheel and a few others, side by side.</summary>
    public static void DrawAnimationStrip(DrawList list, int width, int height)
    {
        Background(list, width, height);
        list.Text("Animation frames", new Vector2(Margin, 12), 22, Text);
        // Names the registry does not know are dropped, so a missing sprite costs its row and not
        // the whole strip.
        var rows = StripSprites.Select(SpriteRegistry.Get).Where(d => d is not null).Select(d => d!).ToList();
        if (rows.Count == 0) return;
        // Rows share the height left under the title but stay at least 60 high, so on a low sheet
        // the last ones run past the bottom edge.
        float rowH = MathF.Max(60, (height - 56 - Margin) / rows.Count);
        float y = 50;
        foreach (var def in rows)
        {
            var card = new PixelRect(Margin - 6, y, width - 2 * Margin + 12, rowH - 8);
            list.RoundedRect(card, 14, CardCol);
            list.Text(def.Name, new Vector2(card.X + 12, card.Y + 6), 13, Text);
            // A frame gets an equal share of the card's width, limited by the row height. Wide
            // sprites may use more in proportion: one twice as wide as high gets up to twice that
            // height. Tall ones count as square.
            float cell = MathF.Min((card.W - 24) / Math.Max(1, def.Frames), (rowH - 34) * MathF.Max(1, def.Width / (float)def.Height));
            for (int f = 0; f < def.Frames; f++)
            {
                var box = new PixelRect(card.X + 12 + f * cell, card.Y + 24, cell - 6, rowH - 38);
                list.RoundedRect(box, 8, Color.Hex("#F4EEE2"));
                list.Sprite(def.Name, Fit(box.Inset(3), def.Width, def.Height), Color.White, f);
                list.Text(f.ToString(CultureInfo.InvariantCulture), new Vector2(box.X + 4, box.Y + 2), 11, TextSoft);
            }

            y += rowH;
        }
    }
}
