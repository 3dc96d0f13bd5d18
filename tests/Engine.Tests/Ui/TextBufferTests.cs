using System.Numerics;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>Labels given characters instead of strings: the same picture, and a drawing already recorded keeps its text.</summary>
[Collection(SpriteRegistryCollection.Name)]
public class TextBufferTests
{
    private static Text Label(UiTestKit kit, bool autoSize = false)
    {
        var t = UiFactory.Label(kit.Root, "", 24, Color.White, TextAnchor.MiddleCenter);
        t.RectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(160, 90));
        t.Wrap = true;
        t.AutoSize = autoSize;
        t.MinSize = 8;
        t.MaxSize = 30;
        t.GameObject.AddComponent<Outline>();
        return t;
    }

    /// <summary>What a frame's text and icons look like, with the characters copied out.</summary>
    private static List<(DrawKind, Vector2, float, Color, string, string?, PixelRect)> Drawn(UiTestKit kit) =>
        [.. kit.Host.Engine.DrawList.Commands.Where(c => c.Kind is DrawKind.Text or DrawKind.Sprite)
            .Select(c => (c.Kind, c.P0, c.A, c.Color, c.Text.ToString(), c.Sprite, c.Rect))];

    private static List<(Vector2, Vector2, string, float, Color?, bool, string?, int, int)> Runs(Text t) =>
        [.. t.CurrentLayout().Runs.Select(r => (r.Position, r.Size, r.Text.ToString(), r.FontSize, r.Color, r.Bold, r.Sprite, r.CharStart, r.CharCount))];

    [Theory]
    [InlineData(false, "1.50K")]
    [InlineData(false, "a line long enough to wrap twice in the box\nand a second")]
    [InlineData(true, "<b>9</b> / 500 <sprite=0> gold\r\nand <size=150%>big</size> <i>i</i>tal\tic")]
    [InlineData(true, "a < b and <color=#FF0000>red</color>")]
    public void CharactersLayOutAndDrawAsTheSameString(bool autoSize, string text)
    {
        var kit = new UiTestKit();
        TextSprites.Default.Add("Soft", "test/coin");
        var t = Label(kit, autoSize);
        t.Value = text;
        kit.Host.Step();
        var (runs, drawn, size) = (Runs(t), Drawn(kit), t.PreferredWidth);

        t.Value = "something else";
        kit.Host.Step();
        // Characters in a longer buffer, as a caller formatting into its own room passes them.
        var room = (text + "~~~~").ToCharArray();
        t.SetText(room.AsSpan(0, text.Length));
        kit.Host.Step();

        Assert.Equal(runs, Runs(t));
        Assert.Equal(drawn, Drawn(kit));
        Assert.Equal(size, t.PreferredWidth);
        Assert.Equal(text, t.Value);
    }

    [Fact]
    public void ReadingTheTextMakesOneStringUntilItChanges()
    {
        var kit = new UiTestKit();
        var t = Label(kit);
        t.SetText("123".AsSpan());
        var read = t.Value;
        Assert.Equal("123", read);
        Assert.Same(read, t.Value);
        t.SetText("124".AsSpan());
        Assert.Equal("124", t.Value);
        // A string equal to the characters is taken as the text's string.
        t.SetText("7".AsSpan());
        var seven = new string('7', 1);
        t.Value = seven;
        Assert.Same(seven, t.Value);
    }

    /// <summary>
    /// The drawing recorded last may still be replayed, or kept to compare the next one against: the label's
    /// changes, however many before it draws again, leave the characters that drawing shows alone.
    /// </summary>
    [Fact]
    public void ChangesLeaveTheCharactersOfTheLastDrawingAlone()
    {
        var kit = new UiTestKit();
        var t = Label(kit);
        t.RichText = false;
        t.Wrap = false;
        DrawCommand Shown()
        {
            kit.Host.Step();
            return kit.Host.Engine.DrawList.Commands.Last(c => c.Kind == DrawKind.Text);
        }

        t.SetText("111".AsSpan());
        var first = Shown();
        t.SetText("222".AsSpan());
        t.SetText("333".AsSpan());
        Assert.Equal("111", first.Text.ToString());
        var second = Shown();
        Assert.Equal("333", second.Text.ToString());

        // Away and back within one frame: the kept drawing of "333" and this frame's are the same characters again,
        // so the next change goes elsewhere and both still read "333".
        t.SetText("444".AsSpan());
        t.SetText("333".AsSpan());
        var third = Shown();
        t.SetText("555".AsSpan());
        t.SetText("5555".AsSpan());
        Assert.Equal("333", second.Text.ToString());
        Assert.Equal("333", third.Text.ToString());

        // A string in between, then characters again.
        var fourth = Shown();
        t.Value = "string";
        t.SetText("66".AsSpan());
        Assert.Equal("5555", fourth.Text.ToString());
        var fifth = Shown();
        Assert.Equal("66", fifth.Text.ToString());
        t.SetText("a longer text than the buffers had room for".AsSpan());
        Assert.Equal("66", fifth.Text.ToString());
        Assert.Equal("a longer text than the buffers had room for", Shown().Text.ToString());
    }
}
