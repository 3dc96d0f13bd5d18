/*
 * Checks the arithmetic behind the sprite atlas, the nine-slice layout and the font's glyph list
 * by calling those helpers directly and comparing numbers, with no window opened. The packing,
 * slicing and source-rectangle tests feed in fixed sizes whose results can be worked out by hand.
 * The plan test runs over the real art definitions, so ArtKit.RegisterAll has to come before the
 * definitions are read. The tests share no state of their own.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Tests.Rendering;

public class AtlasLayoutTests
{
    [Fact]
    public void PackedSlotsStayOnTheirPagesAndNeverOverlap()
    {
        // The fixed seed repeats the same 400 sizes each run; the upper bound is exclusive, so
        // sides run from 4 to 299.
        var rng = new Random(4);
        var sizes = Enumerable.Range(0, 400).Select(_ => (rng.Next(4, 300), rng.Next(4, 300))).ToList();
        // Wider than a page, so it can only fit if the packer shrinks it. The range checks below
        // still apply to it, but its size is not compared, as 5000 exceeds 1024 - 2 * 3 = 1018.
        sizes.Add((5000, 40));
        const int page = 1024, pad = 3;
        var (slots, heights) = AtlasPacker.Pack(sizes, page, pad);

        Assert.Equal(sizes.Count, slots.Length);
        Assert.True(heights.Count > 1);
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            Assert.InRange(s.X, pad, page - pad - s.W);
            Assert.InRange(s.Y, pad, page - pad - s.H);
            Assert.True(s.Y + s.H + pad <= heights[s.Page]);
            if (sizes[i].Item1 <= page - 2 * pad) Assert.Equal(sizes[i], (s.W, s.H));
        }

        // Padded boxes on the same page are disjoint.
        foreach (var group in slots.GroupBy(s => s.Page))
        {
            var list = group.ToList();
            for (int a = 0; a < list.Count; a++)
            {
                for (int b = a + 1; b < list.Count; b++)
                {
                    var p = list[a];
                    var q = list[b];
                    // Both boxes carry their own padding, so neighbours stand at least 6 pixels
                    // apart: a box at X 3 with width 10 ends at 16 padded, and the next may start
                    // at 19.
                    bool apart = p.X + p.W + pad <= q.X - pad || q.X + q.W + pad <= p.X - pad || p.Y + p.H + pad <= q.Y - pad || q.Y + q.H + pad <= p.Y - pad;
                    Assert.True(apart, $"{p} overlaps {q}");
                }
            }
        }
    }

    [Theory]
    [InlineData(300, 120, 1f)]
    [InlineData(40, 30, 1f)]
    [InlineData(200, 90, 0.5f)]
    public void NineSlicePartsTileTheDestination(float w, float h, float borderScale)
    {
        var dest = new PixelRect(10, 20, w, h);
        var parts = NineSliceLayout.Compute(dest, 96, 96, SliceBorder.All(30), borderScale);
        Assert.Equal(9, parts.Count);
        Assert.Equal(w * h, parts.Sum(p => p.Dest.W * p.Dest.H), 2);
        // Part rectangles are fractions of the sprite, so the nine together must add up to 1
        // whatever the destination size.
        Assert.Equal(1, parts.Sum(p => p.Part.W * p.Part.H), 4);
        Assert.All(parts, p => Assert.True(p.Dest.X >= dest.X - 1e-3 && p.Dest.Right <= dest.Right + 1e-3));

        // Corners keep their size until the destination is too small for them.
        Assert.Equal(MathF.Min(30 * borderScale, w / 2), parts[0].Dest.W, 3);
        // Parts run row by row, so 0 is the top left corner and 8 the bottom right. For the 40 by
        // 30 case the 30 pixel border is cut to 20 wide and 15 high.
        Assert.Equal(MathF.Min(30 * borderScale, h / 2), parts[8].Dest.H, 3);
    }

    [Fact]
    public void BordersThatMeetStillStretchAMiddle()
    {
        // A bar whose end caps take its whole height: a taller bar must not leave a gap.
        var parts = NineSliceLayout.Compute(new PixelRect(0, 0, 200, 60), 120, 28, SliceBorder.All(14), 1);
        // The two 14 pixel borders use up the sprite's 28 pixel height, while the bar has 60 - 28
        // = 32 pixels left to fill. The centre therefore needs some source height of its own.
        var middle = parts[4];
        Assert.True(middle.Dest.H > 0);
        Assert.True(middle.Part.H > 0);
        Assert.Equal(60, parts.Where((_, i) => i % 3 == 0).Sum(p => p.Dest.H), 3);
    }

    [Fact]
    public void NoBorderStretchesTheWholeSprite()
    {
        var parts = NineSliceLayout.Compute(new PixelRect(0, 0, 50, 50), 20, 20, default, 1);
        Assert.Equal((new PixelRect(0, 0, 50, 50), new PixelRect(0, 0, 1, 1)), parts.Single());
    }

    [Fact]
    public void TheGlyphListHoldsTheGameAlphabetsAndTheCallersCharacters()
    {
        // The input mixes two letters, a control character, half of a surrogate pair and a
        // currency sign; only the printable ones may come through.
        var cps = GameFont.BuildCodepoints("ğ中\u0007\ud83d€");
        Assert.Equal(cps.Order(), cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (var ch in "Az09 é ÿ Ё я ∞ × • ↑ ↓ → ← ★ ✓ …ğ中€") Assert.Contains((int)ch, cps);
        Assert.DoesNotContain(7, cps);
        Assert.DoesNotContain(0xD83D, cps);
        Assert.DoesNotContain('\n', cps);
    }

    [Fact]
    public void TheFontSearchNeverOffersTheSameFileTwiceOrABitmapFont()
    {
        var paths = GameFont.CandidatePaths("/nowhere/custom.pcf").ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.All(paths, p => Assert.True(p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)));
        // The test creates no such file, so a requested path with a usable extension is offered
        // first without having to exist.
        Assert.Equal("/fonts/mine.ttf", GameFont.CandidatePaths("/fonts/mine.ttf").First());
    }

    [Fact]
    public void ThePlanGivesEveryFrameASlotHoldingAllItDraws()
    {
        ArtKit.RegisterAll();
        var defs = ArtKit.Definitions;
        using var plan = SpriteAtlas.Plan(defs, SpriteRegistry.Version);
        Assert.Equal(defs.Sum(d => d.Frames), plan.FrameCount);

        var bounds = new BoundsPainter();
        var byName = defs.ToDictionary(d => d.Name);
        foreach (var item in plan.Items)
        {
            var t = item.Trim;
            Assert.True(t.X >= 0 && t.Y >= 0 && t.Right <= item.Def.Width + 1e-3 && t.Bottom <= item.Def.Height + 1e-3, $"{item.Def.Name}: {t}");
            // One painter measures all the frames, so without the reset its bounds would still
            // include the frames before.
            bounds.Reset();
            item.Def.Draw(bounds, item.Frame);
            var b = bounds.Bounds.Intersect(new PixelRect(0, 0, item.Def.Width, item.Def.Height));
            // A frame that draws nothing inside its box has no bounds to compare.
            if (b.W <= 0 || b.H <= 0) continue;
            Assert.True(t.X <= b.X && t.Y <= b.Y && t.Right >= b.Right - 1e-3 && t.Bottom >= b.Bottom - 1e-3, $"{item.Def.Name}#{item.Frame}: trim {t} cuts {b}");
            Assert.Equal((int)MathF.Round(t.W * item.Scale), item.W);
        }
    }

    [Fact]
    public void SourceRectanglesFollowTheTrimAndTheFlips()
    {
        var def = new SpriteDef("test/one", 100, 50, _ => { });
        var region = new AtlasRegion(default, new Raylib_cs.Rectangle(200, 300, 120, 60), 2, def, new PixelRect(10, 5, 60, 30));
        // The request is in sprite units, the result in atlas pixels: X is 200 + (20 - 10) * 2 =
        // 220, Y is 300 + (10 - 5) * 2 = 310, and the size doubles to 60 by 40.
        var src = SpriteAtlas.SourceRect(region, new PixelRect(20, 10, 30, 20), false, false);
        Assert.Equal((220f, 310f, 60f, 40f), (src.X, src.Y, src.Width, src.Height));
        var flipped = SpriteAtlas.SourceRect(region, new PixelRect(20, 10, 30, 20), true, true);
        // A flip negates the size and leaves the corner alone; raylib draws a negative source size
        // mirrored.
        Assert.Equal((220f, 310f, -60f, -40f), (flipped.X, flipped.Y, flipped.Width, flipped.Height));
    }
}
