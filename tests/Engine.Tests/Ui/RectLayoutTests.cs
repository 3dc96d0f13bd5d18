/*
 * Pins down how anchors, pivot, offsets and canvas scale turn into rectangles, using expected
 * numbers worked out by hand. Canvas and screen rectangles have y growing upwards from the bottom
 * left, while recorded draw commands are measured from the top left. The first two tests build a
 * canvas on a host directly; the rest use UiTestKit, whose root starts at 540 × 960 with one unit
 * per pixel.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

public class RectLayoutTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// Against the 1080 × 1920 reference, a 1080 × 1080 window has a width ratio of 1 and a height
    /// ratio of 0.5625. Match 0 takes the first, 1 the second, and 0.5 their geometric mean,
    /// √0.5625 = 0.75, where a linear blend would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void ScalerBlendsWidthAndHeightOnALogScale(int w, int h, float match, float expected)
    {
        var host = new HeadlessHost(width: w, height: h);
        var canvas = UiFactory.Canvas("c", matchWidthOrHeight: match);
        Near(expected, canvas.ScaleFactor);
        var size = canvas.RectTransform!.Size;
        Near(w / expected, size.X);
        Near(h / expected, size.Y);
        _ = host;
    }

    /// <summary>
    /// Where the anchors coincide on an axis, sizeDelta is the size itself: the first row's x is
    /// 1080 - 10 - 100 = 970. Where they are apart, it is added to the distance between them: the
    /// fourth row's width is 1080 - 40 = 1040, and the pivot of 0.5 leaves 20 on either side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle in canvas units (1080 × 1920)
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new Rect(970, 1850, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(200, 100), new Rect(540, 960, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 0), new(200, 100), new Rect(450, 910, 200, 100) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(-40, 120), new Rect(20, 30, 1040, 120) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new Rect(50, 100, 980, 1720) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizePlaceTheRectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("c", matchWidthOrHeight: 0);
        var rt = UiFactory.Rect(canvas.Transform).Set(aMin, aMax, pivot, pos, size);
        Near(expected, rt.CanvasRect);
        // The window is half the reference size: screen points are half the canvas units.
        Near(new Rect(expected.X / 2, expected.Y / 2, expected.Width / 2, expected.Height / 2), rt.ScreenRect);
        _ = host;
    }

    [Fact]
    public void StretchedChildrenFollowTheWindowAndNestedRectanglesCompose()
    {
        var kit = new UiTestKit();
        var panel = UiFactory.Rect(kit.Root, "panel").Stretch(10, 20, 30, 40);
        var badge = UiFactory.Rect(panel, "badge").Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(50, 20));
        // Stretch takes left, top, right and bottom insets: width 540 - 10 - 30 = 500, height 960
        // - 20 - 40 = 900, with y at the bottom inset. The badge hangs from the panel's top right
        // corner at (510, 940), so its left edge is 510 - 5 - 50 = 455.
        Near(new Rect(10, 40, 500, 900), panel.ScreenRect);
        Near(new Rect(455, 915, 50, 20), badge.ScreenRect);

        kit.Host.Engine.Screen.SetSize(600, 1000);
        kit.Host.Step();
        Near(new Rect(10, 40, 560, 940), panel.ScreenRect);
        Near(new Rect(515, 955, 50, 20), badge.ScreenRect);
    }

    [Fact]
    public void AWorldPositionWrittenDirectlyBecomesTheAnchoredPosition()
    {
        var kit = new UiTestKit();
        var holder = UiFactory.Rect(kit.Root, "holder").Stretch(100, 0, 0, 0);
        var label = UiFactory.Rect(holder, "label").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        label.Position = new Vector3(300, 200, 0);
        // The holder spans x 100 to 540, so the label's anchor sits at (320, 480), and the
        // anchored position is the written position less that.
        Assert.Equal(new Vector2(300 - 320, 200 - 480), label.AnchoredPosition);
        Near(new Rect(280, 180, 40, 40), label.ScreenRect);

        // A later change of the parent keeps the offset from the anchors, as a layout should.
        holder.Stretch(0, 0, 0, 0);
        // The anchor moves to x 270, so the label's centre goes to 270 - 20 = 250 and its left
        // edge to 230.
        Near(new Rect(230, 180, 40, 40), label.ScreenRect);
    }

    [Fact]
    public void OffsetsAndSizeAlongOneAxisKeepTheOtherEdges()
    {
        var kit = new UiTestKit();
        var rt = UiFactory.Rect(kit.Root).Stretch();
        rt.OffsetMin = new Vector2(20, 30);
        rt.OffsetMax = new Vector2(-40, -50);
        Near(new Rect(20, 30, 480, 880), rt.ScreenRect);
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 600);
        Assert.Equal(600, rt.Size.X, 3);
    }

    [Fact]
    public void CornersAndScreenPointsRoundTripThroughScale()
    {
        var kit = new UiTestKit();
        var rt = UiFactory.Rect(kit.Root).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        rt.LocalScale = new Vector3(2, 2, 1);
        var c = rt.GetWorldCorners();
        // Corners run from bottom left to top left to top right. The scale of 2 turns 100 × 50
        // into 200 × 100, growing from the pivot at (100, 100).
        Assert.Equal(new Vector2(100, 100), c[0]);
        Assert.Equal(new Vector2(100, 200), c[1]);
        Assert.Equal(new Vector2(300, 200), c[2]);
        Assert.True(rt.ContainsScreenPoint(new Vector2(299, 101)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(301, 150)));
        Assert.Equal(new Vector2(50, 25), rt.ScreenPointToLocalPoint(new Vector2(200, 150)));
    }

    [Fact]
    public void TheRendererGetsTopLeftPixelRectangles()
    {
        var kit = new UiTestKit();
        var img = UiFactory.Image(kit.Root, "top", Color.Red);
        img.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -20), new Vector2(100, 50));
        kit.Host.Step();
        var rect = Assert.Single(kit.Host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Rect).Rect;
        // The image's top edge is 20 below the top of the window, so y is 20 here, though measured
        // from the bottom that edge is at 940.
        Assert.Equal(new PixelRect(10, 20, 100, 50), rect);
    }

    [Fact]
    public void TemplatesInstantiateUnderAParentAndMoveToTheTopOfTheDrawOrder()
    {
        var kit = new UiTestKit();
        var template = new Prefab("tile", parent =>
        {
            var img = UiFactory.Image(parent!, "tile", Color.Green);
            img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            return img.GameObject;
        });
        var first = GameObject.Instantiate(template, kit.Root);
        var second = GameObject.Instantiate(template, kit.Root);
        first.GetComponent<Image>()!.Color = Color.Red;
        Assert.Same(kit.Root, first.Transform.Parent);
        // Siblings are drawn in order, so moving the red first tile to the end must record green
        // and then red.
        first.Transform.SetAsLastSibling();
        kit.Host.Step();
        var colours = kit.Host.Engine.DrawList.Commands.Where(c => c.Kind == DrawKind.Rect).Select(c => c.Color).ToList();
        Assert.Equal([Color.Green, Color.Red], colours);
        _ = second;
    }
}
