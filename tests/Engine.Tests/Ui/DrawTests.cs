/*
 * Checks what the UI sends to the renderer. Each test builds widgets through UiTestKit or
 * UiFactory, steps the host once so that layout and drawing run, and then reads the engine's
 * DrawList by command kind, order, rectangle and colour. Boxes are placed with y up from the
 * bottom of the 960 high screen, while draw commands use y down from the top, so the expected
 * rectangles are flipped.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. One test here registers a
/// sprite in the shared registry, which would disturb tests that count layout work.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class DrawTests
{
    [Fact]
    public void GroupsMultiplyAlphaAndHideTheirSubtreeAtZero()
    {
        var kit = new UiTestKit();
        var outer = kit.Box("outer", 0, 0, 100, 100);
        outer.Color = Color.White.WithAlpha(0.5f);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = kit.Box("inner", 0, 0, 10, 10, outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        kit.Host.Step();
        var rects = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        // The outer box is its own 0.5 times its group's 0.5. The inner box is opaque white times
        // both groups, 1 × 0.5 × 0.5, so both give 0.25. The outer box's own colour does not carry
        // down, or the inner one would be 0.125.
        Assert.Equal([0.25f, 0.25f], rects.Select(r => r.Color.A));

        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        kit.Host.Step();
        Assert.DoesNotContain(kit.Host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Rect);
    }

    [Fact]
    public void CanvasesDrawInSortOrderAboveTheWorld()
    {
        var kit = new UiTestKit();
        kit.Box("low", 0, 0, 10, 10).Color = Color.Red;
        // The canvas with order 10 is made before the one with order 5, so the expected result can
        // only come from sorting, not from the order of creation.
        var high = UiFactory.Canvas("high", sortOrder: 10);
        UiFactory.Image(high.Transform, "hi", Color.Blue);
        var mid = UiFactory.Canvas("mid", sortOrder: 5);
        UiFactory.Image(mid.Transform, "mid", Color.Green);
        kit.Host.Engine.AddRenderPass(0, l => l.Rect(new PixelRect(0, 0, 1, 1), Color.Black));
        kit.Host.Step();
        var colours = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Rect).Select(c => c.Color).ToList();
        Assert.Equal([Color.Black, Color.Red, Color.Green, Color.Blue], colours);
    }

    [Fact]
    public void AScrollViewClipsToItsViewportAndSkipsRowsOutsideIt()
    {
        var kit = new UiTestKit();
        var scroll = UiFactory.ScrollView(kit.Root, out var content, spacing: 0, padding: new Padding(0, 0, 0, 0));
        // The bottom edge at 560 plus a height of 400 reaches the top of the 960 high screen,
        // which gives the clip rectangle (0, 0, 300, 400) in draw coordinates.
        scroll.RectTransform.Place(Vector2.Zero, new Vector2(0, 560), new Vector2(300, 400));
        for (int i = 0; i < 30; i++) UiFactory.SetLayoutSize(UiFactory.Image(content, "row" + i, Color.White), preferredHeight: 100);
        kit.Host.Step();
        var cmds = kit.Host.Engine.DrawList.Commands;
        int push = cmds.ToList().FindIndex(c => c.Kind == DrawKind.PushClip);
        int pop = cmds.ToList().FindIndex(c => c.Kind == DrawKind.PopClip);
        Assert.Equal(new PixelRect(0, 0, 300, 400), cmds[push].Rect);
        var rows = cmds.Skip(push).Take(pop - push).Count(c => c.Kind == DrawKind.Rect);
        // Rows are 100 high with no spacing or padding, so four fill the 400 high viewport. The
        // fifth only touches its lower edge and must not be drawn, nor the 25 after it.
        Assert.Equal(4, rows);
    }

    [Fact]
    public void ImagesDrawSpritesSlicesFillsAndShapes()
    {
        var kit = new UiTestKit();
        SpriteRegistry.Register(new SpriteDef("test/bar", 40, 20, _ => { }) { Border = SliceBorder.All(6) });
        var sliced = kit.Box("sliced", 0, 0, 100, 50);
        sliced.Sprite = "test/bar";
        sliced.Type = ImageType.Sliced;
        var filled = kit.Box("filled", 0, 100, 100, 50);
        filled.Sprite = "test/bar";
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.25f;
        // With origin 1 the fill grows from the right: a quarter of 100 leaves x 75 to 100, and
        // the source is cut to match, from 0.75 with a width of 0.25, so the sprite is cropped and
        // not squeezed.
        filled.FillOrigin = 1;
        var shape = kit.Box("shape", 0, 200, 100, 50);
        shape.CornerRadius = 12;
        var missing = kit.Box("missing", 0, 300, 100, 50);
        missing.Sprite = "test/not-there";
        var tall = kit.Box("gradient", 0, 400, 100, 50);
        var g = tall.GameObject.AddComponent<Gradient>();
        g.Top = Color.Red;
        g.Bottom = Color.Blue;
        kit.Host.Step();

        var cmds = kit.Host.Engine.DrawList.Commands;
        // A box at y 0 with height 50 has its top at 960 - 50 = 910 in draw coordinates; the
        // filled one at y 100 comes to 810.
        Assert.Equal(new PixelRect(0, 910, 100, 50), Assert.Single(cmds, c => c.Kind == DrawKind.NineSlice).Rect);
        var fill = Assert.Single(cmds, c => c.Kind == DrawKind.Sprite);
        Assert.Equal(new PixelRect(75, 810, 25, 50), fill.Rect);
        Assert.Equal(new PixelRect(0.75f, 0, 0.25f, 1), fill.Source);
        var rounded = cmds.Where(c => c.Kind == DrawKind.RoundedRect).ToList();
        // An unknown sprite name draws a rounded rectangle with a radius of its own instead of
        // failing. The order is that of creation: the shape, then the missing sprite.
        Assert.Equal([12f, Image.MissingSpriteRadius], rounded.Select(r => r.A));
        var gradient = Assert.Single(cmds, c => c.Kind == DrawKind.GradientV);
        Assert.Equal((Color.Red, Color.Blue), (gradient.Color, gradient.Color2));
    }

    [Fact]
    public void ShadowsDrawBeforeTheirGraphicAndDisabledWidgetsTurnGrey()
    {
        var kit = new UiTestKit();
        var button = UiFactory.Button(kit.Root, "Go", color: new Color(0.2f, 0.8f, 0.2f));
        button.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        button.Interactable = false;
        kit.Host.Step();
        var rounded = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.RoundedRect).ToList();
        // Draw coordinates grow downwards, so the larger Y is the lower one. The edge comes first
        // in the list and the body is painted over it.
        Assert.True(rounded[0].Rect.Y > rounded[1].Rect.Y, "the raised edge sits below the body");
        var body = rounded[1].Color;
        // The button's green has 0.6 between red and green, so a gap under 0.2 shows that the
        // disabled state has taken the colour out.
        Assert.True(Math.Abs(body.R - body.G) < 0.2f, $"disabled body is grey, got {body}");
    }
}
