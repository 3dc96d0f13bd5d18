/*
 * Checks the LayoutNode builder, which wraps a RectTransform and declares anchors, sizes and
 * layout groups through chained calls and nested callbacks. The tests collect the rectangles they
 * need inside those callbacks, then rebuild the layout where groups are involved and compare
 * screen rectangles with hand-computed ones. Several cases run at portrait and landscape sizes, so
 * a result that held for only one shape of screen would fail.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

public class LayoutNodeTests
{
    /// <summary>
    /// Left, right, top, bottom. The four values differ, so mixing up two sides changes the
    /// expected numbers.
    /// </summary>
    private static readonly Padding Margin = new(10, 20, 30, 40);

    // Screen rectangles are y up: a top margin moves the element down from the parent's top edge.
    public static TheoryData<AnchorPreset, int, int, float, float, float, float> Presets => new()
    {
        // preset, parent width, parent height, expected x min, y min, x max, y max (element 100 x 50)
        { AnchorPreset.TopLeft, 540, 960, 10, 880, 110, 930 },
        { AnchorPreset.TopRight, 1600, 900, 1480, 820, 1580, 870 },
        { AnchorPreset.Center, 540, 960, 215, 460, 315, 510 },
        { AnchorPreset.BottomCenter, 400, 1000, 145, 40, 245, 90 },
        { AnchorPreset.MiddleRight, 1600, 900, 1480, 430, 1580, 480 },
        { AnchorPreset.StretchTop, 1600, 900, 10, 820, 1580, 870 },
        { AnchorPreset.StretchBottom, 400, 1000, 10, 40, 380, 90 },
        { AnchorPreset.StretchLeft, 540, 960, 10, 40, 110, 930 },
        { AnchorPreset.StretchAll, 400, 1000, 10, 40, 380, 970 },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void PresetsHangTheElementInsideTheMarginsAtEverySize(AnchorPreset preset, int w, int h, float x0, float y0, float x1, float y1)
    {
        var kit = new UiTestKit(w, h);
        var box = UiFactory.Rect(kit.Root, "box").Anchor(preset, new Vector2(100, 50), Margin);

        // No rebuild or step is needed before this read: anchors alone place the box, without a
        // layout group.
        var r = box.ScreenRect;
        Assert.Equal((x0, y0, x1, y1), (r.XMin, r.YMin, r.XMax, r.YMax));
    }

    /// <summary>A popup declared with the builder: a centred panel as tall as its rows, with a two-button row.</summary>
    private static (RectTransform Panel, RectTransform[] Rows, RectTransform[] Buttons) Popup(RectTransform root)
    {
        var rows = new List<RectTransform>();
        var buttons = new List<RectTransform>();
        // Filled in by the callback below, as are the two lists, so they hold their elements only
        // once the builder chain has run.
        RectTransform panel = null!;
        LayoutNode.Of(root).Child("Panel", p =>
        {
            panel = p.Rect;
            p.Anchor(AnchorPreset.Center).Width(360).FitHeight().Column(12, Padding.All(20));
            p.Add(r => UiFactory.Label(r, "A title"), n => rows.Add(n.Height(40).Rect));
            for (int i = 0; i < 3; i++) p.Child("Row " + i, n => rows.Add(n.Height(30).Rect));
            p.Child("Buttons", row =>
            {
                rows.Add(row.Height(60).Row(16).Rect);
                row.Add(r => UiFactory.Button(r, "Yes"), b => buttons.Add(b.Size(100, 60).Rect));
                row.Add(r => UiFactory.Button(r, "No"), b => buttons.Add(b.Size(100, 60).Rect));
            });
            // The ribbon is left out of the column, so it adds nothing to the panel's height and
            // is not in the row list. It is still a graphic inside the panel and is covered by the
            // bounds check.
            p.Add(r => UiFactory.Image(r, "Ribbon", Color.White), n => n.IgnoreLayout().Anchor(AnchorPreset.StretchTop, new Vector2(0, 10)));
        });
        LayoutRebuilder.ForceRebuild(root);
        return (panel, rows.ToArray(), buttons.ToArray());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(400, 1000)]
    public void ABuiltPopupStacksItsRowsInOrderAndKeepsThemInside(int w, int h)
    {
        var kit = new UiTestKit(w, h);
        var (panel, rows, buttons) = Popup(kit.Root);

        var p = panel.ScreenRect;
        // 20 + 40 + 12 + 3 × (30 + 12) + 60 + 20
        Assert.Equal((360f, 278f), (p.Width, p.Height));
        Assert.Equal(new Vector2(w / 2f, h / 2f), p.Center);

        // Walks down the column: each row must begin 12 below the one before, starting 20 under
        // the panel's top. With the panel's bottom at 0, the title spans 218 to 258 and the next
        // row's top is at 206.
        float top = p.YMax - 20;
        foreach (var row in rows)
        {
            var r = row.ScreenRect;
            Assert.Equal(top, r.YMax, 3);
            Assert.Equal((p.XMin + 20, p.XMax - 20), (r.XMin, r.XMax));
            top = r.YMin - 12;
        }

        var yes = buttons[0].ScreenRect;
        var no = buttons[1].ScreenRect;
        Assert.Equal(16, no.XMin - yes.XMax, 3);
        // The two buttons and their gap take 216 of the 320 inside the padding, and the pair must
        // be centred as a whole.
        Assert.Equal(p.Center.X, (yes.XMin + no.XMax) / 2, 3);

        // Covers graphics at any depth, button labels and the ribbon included. Touching the
        // panel's edge is allowed.
        foreach (var g in panel.GameObject.GetComponentsInChildren<Graphic>())
        {
            var r = g.GameObject.RectTransform!.ScreenRect;
            Assert.True(r.XMin >= p.XMin && r.XMax <= p.XMax && r.YMin >= p.YMin && r.YMax <= p.YMax, $"{g.Name} {r} leaves the panel {p}");
        }
    }

    [Fact]
    public void AGridOfSevenColumnsFillsRowsLeftToRight()
    {
        var kit = new UiTestKit();
        var cells = new List<RectTransform>();
        LayoutNode.Of(kit.Root).Child("Month", m =>
        {
            // The width is exactly seven cells and six gaps, 304. The height starts at 0 and comes
            // from FitHeight.
            m.Anchor(AnchorPreset.TopLeft, new Vector2(7 * 40 + 6 * 4, 0)).FitHeight().Grid(new Vector2(40, 40), 7, new Vector2(4, 4));
            for (int i = 0; i < 30; i++) m.Child("Day", d => cells.Add(d.Rect));
        });
        LayoutRebuilder.ForceRebuild(kit.Root);

        var first = cells[0].ScreenRect;
        Assert.Equal((44f, 0f), (cells[1].ScreenRect.XMin - first.XMin, cells[1].ScreenRect.YMin - first.YMin));
        // Index 7 opens the second row: same x as the first cell and 40 + 4 lower, negative
        // because y is up.
        Assert.Equal((0f, -44f), (cells[7].ScreenRect.XMin - first.XMin, cells[7].ScreenRect.YMin - first.YMin));
        // Thirty cells make four full rows and a fifth of two, so the height is five cells and
        // four gaps, 216.
        Assert.Equal(5 * 40 + 4 * 4, cells[0].ParentRect!.Size.Y);
    }

    [Theory]
    [InlineData(1000, 300)]
    [InlineData(600, 180)]
    [InlineData(100, 100)]
    public void ButtonsOfARowTooNarrowShrinkTowardsTheirMinimum(float rowWidth, float expected)
    {
        var kit = new UiTestKit(1200, 400);
        var buttons = new List<RectTransform>();
        LayoutNode.Of(kit.Root).Child("Row", row =>
        {
            // 3 × 300 preferred + 2 × 30 spacing; a minimum of 100 each.
            row.Anchor(AnchorPreset.TopLeft, new Vector2(rowWidth, 100)).Row(30);
            for (int i = 0; i < 3; i++) row.Child("Button", b => buttons.Add(b.Size(300, 100).MinSize(width: 100).Rect));
        });
        LayoutRebuilder.ForceRebuild(kit.Root);

        Assert.All(buttons, b => Assert.Equal(expected, b.Size.X, 2));
        Assert.Equal(30, buttons[1].ScreenRect.XMin - buttons[0].ScreenRect.XMax, 2);
    }

    [Fact]
    public void AGroupOfAnotherKindOnTheSameElementIsRefused()
    {
        var kit = new UiTestKit();
        var node = LayoutNode.Of(UiFactory.Rect(kit.Root)).Column();
        // Column has already put a vertical group on the element, so asking for a row must throw
        // and not add a second group that would place the same children.
        Assert.Throws<InvalidOperationException>(() => node.Row());
    }
}
