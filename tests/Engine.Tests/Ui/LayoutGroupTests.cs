/*
 * Checks the vertical, horizontal and grid layout groups and the content size fitter against
 * positions worked out by hand. Most tests build a parent of fixed size, add children, call
 * LayoutRebuilder.ForceRebuild and compare sizes and offsets; the last lets an ordinary frame do
 * the layout. Offsets are measured from the parent's top left corner with y down, through TopLeft,
 * so they read in the order in which the groups fill.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

public class LayoutGroupTests
{
    private static RectTransform Child(RectTransform parent, float w, float h, string name = "c")
    {
        // The size given here is what a group uses when it does not control its children; a
        // controlling group or a grid overwrites it.
        var rt = UiFactory.Rect(parent, name);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    private static (float X, float Y) TopLeft(RectTransform child, RectTransform parent)
    {
        var r = child.ScreenRect;
        var p = parent.ScreenRect;
        // Screen rectangles are y up, so the vertical offset is the distance between the two top
        // edges: a parent top of 500 and a child top of 495 give 5.
        return (r.X - p.X, p.YMax - r.YMax);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopWithPaddingAndSpacing()
    {
        var kit = new UiTestKit();
        var list = UiFactory.Rect(kit.Root, "list").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 500));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, so the inner width is 300 - 10 - 20 and the first
        // child starts 5 down.
        group.Padding = new Padding(10, 20, 5, 0);
        group.Spacing = 8;
        group.ChildAlignment = TextAnchor.UpperCenter;
        var a = Child(list, 100, 40);
        var b = Child(list, 200, 60);
        // The inactive child and the one marked IgnoreLayout sit between b and c but must take
        // neither height nor spacing.
        var hidden = Child(list, 50, 50);
        hidden.GameObject.SetActive(false);
        var ignored = Child(list, 50, 50);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var c = Child(list, 100, 30);

        LayoutRebuilder.ForceRebuild(list);
        // Inner width 270: children keep their widths and centre in it.
        Assert.Equal((10 + 85f, 5f), TopLeft(a, list));
        Assert.Equal((10 + 35f, 53f), TopLeft(b, list));
        // Tops add up as 5, then 5 + 40 + 8 = 53, then 53 + 60 + 8 = 121. A skipped child that
        // still counted would push c further down.
        Assert.Equal((10 + 85f, 121f), TopLeft(c, list));
    }

    [Fact]
    public void ControlledChildrenTakeTheWidthAndShareLeftoverHeightByFlexibleWeight()
    {
        var kit = new UiTestKit();
        var list = UiFactory.Rect(kit.Root, "list").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 400));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = true;
        var a = Child(list, 10, 10);
        UiFactory.SetLayoutSize(a.GameObject, preferredHeight: 100).FlexibleHeight = 1;
        var b = Child(list, 10, 10);
        UiFactory.SetLayoutSize(b.GameObject, preferredHeight: 100).FlexibleHeight = 3;

        LayoutRebuilder.ForceRebuild(list);
        // The preferred heights take 200 of 400. The other 200 is split 1 to 3, so a gets 100 + 50
        // and b gets 100 + 150. The width of 10 that each child began with gives way to the full
        // 300.
        Assert.Equal(new Vector2(300, 150), a.Size);
        Assert.Equal(new Vector2(300, 250), b.Size);
        Assert.Equal((0f, 150f), TopLeft(b, list));
    }

    [Fact]
    public void HorizontalGroupRunsLeftToRightAndAlignsVertically()
    {
        var kit = new UiTestKit();
        var row = UiFactory.Rect(kit.Root, "row").Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.LowerRight;
        var a = Child(row, 100, 40);
        var b = Child(row, 50, 100);

        LayoutRebuilder.ForceRebuild(row);
        // 160 units of content, pushed to the right edge; a sits on the bottom.
        Assert.Equal((340f, 60f), TopLeft(a, row));
        Assert.Equal((450f, 0f), TopLeft(b, row));
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 0, 0, 150, 0)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 0, 0, 0, 90)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 150, 0, 0, 0)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 90, 150, 90)]
    public void GridFillsCellsFromItsStartCorner(GridCorner corner, GridAxis axis, float x0, float y0, float x1, float y1)
    {
        var kit = new UiTestKit();
        var grid = UiFactory.Rect(kit.Root, "grid").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(140, 80);
        g.Spacing = new Vector2(10, 10);
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        // The 1 by 1 size makes it plain that the cell size comes from the grid.
        var cells = Enumerable.Range(0, 4).Select(i => Child(grid, 1, 1, "cell" + i)).ToList();

        LayoutRebuilder.ForceRebuild(grid);
        Assert.Equal(new Vector2(140, 80), cells[0].Size);
        Assert.Equal((x0, y0), TopLeft(cells[0], grid));
        Assert.Equal((x1, y1), TopLeft(cells[1], grid));
    }

    [Fact]
    public void FlexibleGridFitsColumnsToItsWidthAndAFitterGrowsWithIt()
    {
        var kit = new UiTestKit();
        // The width is fixed at 340 and the height starts at zero for the fitter to set. Three
        // columns need exactly 3 × 100 + 2 × 20 = 340, so this also checks that an exact fit is
        // not rounded down to two.
        var grid = UiFactory.Rect(kit.Root, "grid").Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(340, 0));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(20, 10);
        g.Padding = new Padding(0, 0, 0, 20);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Child(grid, 1, 1, "cell" + i)).ToList();

        LayoutRebuilder.ForceRebuild(grid);
        // Three columns fit in 340; seven cells make three rows.
        Assert.Equal(3 * 50 + 2 * 10 + 20, grid.Size.Y, 3);
        // Index 5 is column 2 of row 1: 2 × (100 + 20) across and 1 × (50 + 10) down.
        Assert.Equal((240f, 60f), TopLeft(cells[5], grid));
    }

    [Fact]
    public void AListSizedByItsRowsAndTextIsLaidOutBeforeDrawing()
    {
        var kit = new UiTestKit();
        var scroll = UiFactory.ScrollView(kit.Root, out var content);
        scroll.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        for (int i = 0; i < 5; i++)
        {
            var row = UiFactory.Image(content, "row" + i);
            UiFactory.SetLayoutSize(row, preferredHeight: 100);
        }

        var label = UiFactory.Label(content, "two words", 20);
        label.GameObject.AddComponent<ContentSizeFitter>();
        // No rebuild is forced here: the step itself has to lay out the rows and the text before
        // it draws.
        kit.Host.Step();
        // Padding 8 all round, spacing 14, five rows and a one-line label.
        float labelHeight = 20 * TextLayout.LineHeight;
        Assert.Equal(8 + 5 * 100 + 5 * 14 + labelHeight + 8, content.Size.Y, 2);
        Assert.Equal(400 - 16, content.GetChild(0).GameObject.RectTransform!.Size.X, 2);
        // The fitter takes the label's height from its text, so the content's height rests on a
        // child that must be measured first.
        Assert.Equal(labelHeight, label.RectTransform.Size.Y, 2);
    }
}
