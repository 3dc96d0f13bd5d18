/*
 * Checks text in two stages: RichText.Parse turns markup into styled pieces and sprite references,
 * and a label lays those out in CurrentLayout and records them as draw commands when the host
 * steps. The parsing tests need no engine; the others build a UiTestKit, place a label of known
 * size, and read either the layout or the engine's DrawList. TextSprites.Default is shared static
 * state that a new engine empties, so a test makes its kit first and fills the table afterwards.
 * Expected widths come from the headless measurer, which makes each glyph 0.55 of the font size
 * wide.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>
/// SpriteRegistry and TextSprites.Default are reached through static members, and xUnit runs
/// classes of one collection one after another, so another class in it cannot change the tables in
/// the middle of a test here.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class TextTests
{
    /// <summary>
    /// The rows fix what the parser fills in: a missing index is 0, a missing asset or name is
    /// null. Double quotes, single quotes and no quotes give the same name, the tag is matched
    /// whatever its case, and an attribute such as tint does not spoil the reference.
    /// </summary>
    public static TheoryData<string, string?, int, string?> SpriteTags => new()
    {
        // markup, asset, index, name
        { "<sprite=0>", null, 0, null },
        { "<sprite=3>", null, 3, null },
        { "<sprite index=1>", null, 1, null },
        { "<sprite name=\"Soft\">", null, 0, "Soft" },
        { "<sprite name=Hard>", null, 0, "Hard" },
        { "<sprite=\"Icons\" index=2>", "Icons", 2, null },
        { "<SPRITE name='Soft' tint=1>", null, 0, "Soft" },
    };

    [Theory]
    [MemberData(nameof(SpriteTags))]
    public void InlineSpriteTagsParseToReferences(string markup, string? asset, int index, string? name)
    {
        // The letters around the tag put the sprite at pieces[1] and show that parsing resumes as
        // text right after it.
        var pieces = RichText.Parse("a" + markup + "b");
        Assert.Equal([TextPieceKind.Text, TextPieceKind.Sprite, TextPieceKind.Text], pieces.Select(p => p.Kind));
        Assert.Equal(new SpriteRef(asset, index, name), pieces[1].Sprite);
    }

    [Theory]
    [InlineData("<sprite>")]
    [InlineData("<sprite index=x>")]
    [InlineData("<sprite name=\"\">")]
    [InlineData("<unknown>")]
    [InlineData("<size=big>")]
    [InlineData("<color=#12>")]
    [InlineData("a < b > c")]
    public void MalformedOrUnknownTagsStayAsText(string markup)
    {
        var pieces = RichText.Parse(markup);
        Assert.All(pieces, p => Assert.Equal(TextPieceKind.Text, p.Kind));
        // Joining the pieces leaves the parser free to split the text where it likes, as long as
        // no character is lost: "a < b > c" must come back whole.
        Assert.Equal(markup, string.Concat(pieces.Select(p => p.Text)));
    }

    [Fact]
    public void SizeColourAndBoldSpansNestAndClose()
    {
        // With a base size of 30, 200% resolves to 60 while the absolute size 20 stays 20. The red
        // span sits inside the size span, so "r" carries both; "b" comes after both closing tags
        // and must have no colour left.
        var pieces = RichText.Parse("x<size=200%>∞<color=#FF0000>r</color></size><b>b</b><size=20>s</size>");
        Assert.Equal(["x", "∞", "r", "b", "s"], pieces.Select(p => p.Text.ToString()));
        Assert.Equal(30f, pieces[0].Style.ResolveSize(30));
        Assert.Equal(60f, pieces[1].Style.ResolveSize(30));
        Assert.Equal(Color.Red, pieces[2].Style.Color);
        Assert.Equal(60f, pieces[2].Style.ResolveSize(30));
        Assert.Null(pieces[3].Style.Color);
        Assert.True(pieces[3].Style.Bold);
        Assert.Equal(20f, pieces[4].Style.ResolveSize(30));
        Assert.Equal("x∞rbs", RichText.StripTags("x<size=200%>∞<color=#FF0000>r</color></size><b>b</b><size=20>s</size>"));
    }

    [Fact]
    public void IconsResolveThroughTheEnginesTableAndDrawInline()
    {
        var kit = new UiTestKit();
        // A 64 by 32 sprite is twice as wide as it is tall, which is where the factor 2 in the
        // width check below comes from.
        SpriteRegistry.Register(new SpriteDef("test/coin", 64, 32, _ => { }));
        // Add returns the table, so entries can be chained, and their order gives the index:
        // <sprite=0> finds "Soft", the first one. Filling the table before the kit exists would
        // lose both entries.
        TextSprites.Default.Add("Soft", "test/coin").Add("Hard", "test/gem");
        var t = UiFactory.Label(kit.Root, "<sprite=0> 5 and <sprite name=\"Hard\">", 20, Color.White, TextAnchor.UpperLeft);
        t.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(500, 100));
        kit.Host.Step();
        var sprites = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Sprite).ToList();
        Assert.Equal(["test/coin", "test/gem"], sprites.Select(s => s.Sprite));
        // Icons are as tall as the line and keep their proportions.
        Assert.Equal(20 * TextLayout.IconHeight * 2, sprites[0].Rect.W, 3);
        var text = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text.ToString()).ToList();
        // Only one command has to hold the 5, so the check does not depend on how the text between
        // the icons is cut into runs.
        Assert.Contains(text, s => s.Contains('5'));

        // A new engine starts with an empty table.
        var fresh = new UiTestKit();
        Assert.False(TextSprites.Default.Entries.Any());
        _ = fresh;
    }

    [Fact]
    public void WrapsAtTheWidthAndAlignsLines()
    {
        var kit = new UiTestKit();
        // The headless measurer gives every glyph 0.55 of the size: 10 units at size 20 are ~0.9 glyphs.
        var t = UiFactory.Label(kit.Root, "aaaa bbbb cccc", 20, Color.White, TextAnchor.UpperRight);
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 200));
        // At size 20 a glyph is 11 units wide. "aaaa bbbb" is 9 glyphs, 99 units, and just fits in
        // 100; with " cccc" it would be 14 glyphs, 154 units, so the last word moves to a second
        // line.
        var layout = t.CurrentLayout();
        Assert.Equal(2, layout.LineCount);
        // Trim keeps the test indifferent to whether the space at the break stays in a run.
        Assert.Equal(["aaaa bbbb", "cccc"], layout.Runs.Select(r => r.Text.ToString().Trim()));
        // Right-aligned: both lines end at the right edge.
        foreach (var r in layout.Runs) Assert.Equal(100, r.Position.X + r.Size.X, 2);

        // Changing Wrap must make the next CurrentLayout lay the text out again, without a frame
        // in between. The whole line is then 154 units, wider than the box.
        t.Wrap = false;
        Assert.Equal(1, t.CurrentLayout().LineCount);
        Assert.True(t.PreferredWidth > 100);
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFits()
    {
        var kit = new UiTestKit();
        var t = UiFactory.Label(kit.Root, "a fairly long label", 40, Color.White);
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 60));
        t.Wrap = false;
        t.AutoSize = true;
        t.MinSize = 8;
        t.MaxSize = 40;
        // The label has 19 glyphs, 418 units at size 40, so it has to shrink to about size 19 to
        // fit in 200. The 0.01 in the checks below leaves room for float rounding.
        var layout = t.CurrentLayout();
        Assert.True(layout.FontSize < 40);
        Assert.True(layout.Width <= 200.01f && layout.Height <= 60.01f, $"{layout.Width} × {layout.Height} at {layout.FontSize}");
        t.Value = "ok";
        // "ok" is only 44 units wide at size 40, so the size has to go back up to MaxSize; a
        // search that started from the last shrunken size would fail here.
        Assert.Equal(40, t.RenderedFontSize);
    }

    [Fact]
    public void VisibleCharacterLimitRevealsTextWithoutMovingIt()
    {
        var kit = new UiTestKit();
        TextSprites.Default.Add("Soft", "test/none");
        var t = UiFactory.Label(kit.Root, "ab<sprite=0>cd", 20, Color.White, TextAnchor.MiddleCenter);
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 40));
        // An icon counts as one character: a, b, the sprite, c and d make 5. A limit of 4
        // therefore shows "ab", the icon and "c".
        Assert.Equal(5, t.CharacterCount);
        t.MaxVisibleCharacters = 4;
        kit.Host.Step();
        var cmds = kit.Host.Engine.DrawList.Commands;
        Assert.Equal(["ab", "c"], cmds.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text.ToString()));
        // The layout still holds the whole run "cd" although only "c" is drawn, and both must
        // start at the same x. If the limit cut the text before layout, the centred line would be
        // one glyph shorter and shift by half a glyph, 5.5 units.
        var full = t.CurrentLayout().Runs.First(r => r.Text.Span.SequenceEqual("cd")).Position.X;
        var shownAt = cmds.First(c => c.Text.Span.SequenceEqual("c")).P0.X;
        Assert.Equal(full, shownAt, 2);
    }

    [Fact]
    public void CyrillicAndSymbolsPassThroughUntouched()
    {
        var kit = new UiTestKit();
        var t = UiFactory.Label(kit.Root, "Привет, фермер! ×2 ∞", 20, Color.White);
        t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000, 40));
        kit.Host.Step();
        // The commands are joined in drawing order, so the text may be drawn in several runs but
        // may not lose, replace or reorder a character.
        var drawn = string.Concat(kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
        Assert.Equal("Привет, фермер! ×2 ∞", drawn);
    }

    /// <summary>
    /// A label keeps its parsed text and layouts and refills them when the text changes: one whose text shrinks
    /// and grows again (a count, a wrapped sentence, markup that comes and goes) lays out as a new label would.
    /// </summary>
    [Theory]
    [InlineData(false, "1 234 567 gold", "12", "<b>9</b> / 500 and a tail long enough to wrap twice in the box", "", "1 234 567 gold")]
    [InlineData(true, "a fairly long label that will not fit", "ok", "<size=150%>big</size> and small", "a fairly long label that will not fit")]
    public void ALabelWhoseTextShrinksAndGrowsLaysOutAsANewOne(bool autoSize, params string[] texts)
    {
        var kit = new UiTestKit();
        // Both labels come from this one function, so they differ only in their history: one has
        // held the earlier texts, the other just the current one.
        Text Make(string value)
        {
            var t = UiFactory.Label(kit.Root, value, 24, Color.White, TextAnchor.MiddleCenter);
            t.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(160, 90));
            t.Wrap = true;
            t.AutoSize = autoSize;
            t.MinSize = 8;
            t.MaxSize = 30;
            return t;
        }

        var reused = Make("");
        foreach (var value in texts)
        {
            reused.Value = value;
            // The frame runs before the fresh label exists, so the reused one has been drawn with
            // this text and keeps whatever that left in its buffers for the next, shorter or
            // longer one.
            kit.Host.Step();
            var fresh = Make(value);
            var (a, b) = (reused.CurrentLayout(), fresh.CurrentLayout());
            Assert.Equal((b.LineCount, b.CharacterCount, b.FontSize, b.Width, b.Height), (a.LineCount, a.CharacterCount, a.FontSize, a.Width, a.Height));
            Assert.Equal(b.Runs, a.Runs);
            Assert.Equal(fresh.PreferredHeight, reused.PreferredHeight);
            // Removing the comparison label each round keeps such labels from piling up on the
            // canvas in later frames.
            GameObject.Destroy(fresh.GameObject);
        }
    }
}
