/*
 * Computes the sizes and positions of interface elements arranged in rows, columns and grids. A
 * group first gathers its own totals for an axis in CalculateInput, then places its children in
 * SetLayout, which relies on those totals and on the group's final size. Width has to be finished
 * before height, because a flexible grid counts its rows from the final width. Axis 0 is
 * horizontal and axis 1 vertical throughout. LayoutElement and ContentSizeFitter only hold
 * requests; property setters and enable or disable calls report to LayoutRebuilder.
 */
using System.Numerics;
using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

/// <summary>Padding inside a layout group, in its units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Sizes an element asks of the layout group above it. A negative value means "not set": the element's
/// own graphic (text, sprite) or its current size decides.
/// </summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    /// <summary>
    /// Minus one marks each size as not requested, which leaves 0 usable as a real request.
    /// </summary>
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _flexibleWidth = -1;
    private float _flexibleHeight = -1;

    /// <summary>
    /// Enabling matters to the layout because LayoutChildren honours IgnoreLayout only while this
    /// component is enabled.
    /// </summary>
    protected internal override void OnEnable() => LayoutRebuilder.MarkChanged(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkChanged(this);

    /// <summary>Left out of the parent group's layout: it keeps its own place.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => LayoutRebuilder.Set(ref _ignoreLayout, value, this);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => LayoutRebuilder.Set(ref _minWidth, value, this);
    }
    public float MinHeight
    {
        get => _minHeight;
        set => LayoutRebuilder.Set(ref _minHeight, value, this);
    }
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => LayoutRebuilder.Set(ref _preferredWidth, value, this);
    }
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => LayoutRebuilder.Set(ref _preferredHeight, value, this);
    }

    /// <summary>Share of the space left over that this element takes, relative to its siblings.</summary>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => LayoutRebuilder.Set(ref _flexibleWidth, value, this);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => LayoutRebuilder.Set(ref _flexibleHeight, value, this);
    }
}

/// <summary>Places the active children of its object. Computed by <see cref="LayoutRebuilder"/>: before every draw, or at once on request.</summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    protected internal override void OnEnable() => LayoutRebuilder.MarkChanged(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkChanged(this);

    /// <summary>
    /// Totals from the last CalculateInput, indexed by axis and padding included. SetLayout reads
    /// them back, so they must have been computed for the same children and settings.
    /// </summary>
    private readonly float[] _min = new float[2];
    private readonly float[] _preferred = new float[2];
    private readonly float[] _flexible = new float[2];

    public Padding Padding
    {
        get => _padding;
        set => LayoutRebuilder.Set(ref _padding, value, this);
    }
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => LayoutRebuilder.Set(ref _childAlignment, value, this);
    }

    /// <summary>
    /// The object must carry a RectTransform; with a plain transform this yields null and the
    /// layout methods fail on first use.
    /// </summary>
    public RectTransform RectTransform => GameObject.RectTransform!;

    internal float MinSize(int axis) => _min[axis];
    internal float PreferredSize(int axis) => _preferred[axis];
    internal float FlexibleSize(int axis) => _flexible[axis];

    /// <summary>
    /// Reused to avoid allocating on each pass. LayoutChildren returns this very list, so a result
    /// is valid only until the next call on the same group.
    /// </summary>
    private readonly List<RectTransform> _children = [];
    private (float Min, float Preferred, float Flexible)[] _sizes = [];

    /// <summary>The children this group places: one list per group, refilled by each call (layout passes do not nest on a group).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _children;
        list.Clear();
        var rt = RectTransform;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            // Tests the child's own active flag, not the whole hierarchy's, so a group under an
            // inactive parent still counts its children.
            if (rt.GetChild(i) is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            // A disabled LayoutElement cannot take its child out of the layout, even with
            // IgnoreLayout set.
            if (c.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(c);
        }

        return list;
    }

    /// <summary>A scratch array of at least <paramref name="count"/> child sizes, kept between passes.</summary>
    protected (float Min, float Preferred, float Flexible)[] Sizes(int count)
    {
        // At least doubles when it grows: an array of 4 asked for 5 becomes 8. Old entries are not
        // copied and those past the count may be stale, so callers fill the array first and loop
        // by child count.
        if (_sizes.Length < count) _sizes = new (float, float, float)[Math.Max(count, _sizes.Length * 2)];
        return _sizes;
    }

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        // Keeps preferred from falling below min: min 120 with preferred 100 stores 120. The
        // shrink step in SetLayout depends on this order.
        _preferred[axis] = Math.Max(min, preferred);
        _flexible[axis] = flexible;
    }

    /// <summary>Works out the group's own min, preferred and flexible size along an axis (children are already done).</summary>
    internal abstract void CalculateInput(int axis);

    /// <summary>Places and sizes the children along an axis (the group's own size is final).</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>Puts a child at a distance from the group's left (axis 0) or top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var position = child.AnchoredPosition;
        var delta = child.SizeDelta;
        if (axis == 0)
        {
            anchorMin.X = 0;
            anchorMax.X = 0;
            if (size is { } s) delta.X = s;
            // The anchored position refers to the pivot, not the edge: distance 10, width 100 and
            // pivot 0.5 give 60.
            position.X = pos + delta.X * child.Pivot.X;
        }
        else
        {
            anchorMin.Y = 1;
            anchorMax.Y = 1;
            if (size is { } s) delta.Y = s;
            // Y points up while the distance runs down from the top, hence the signs: distance 10,
            // height 40 and pivot 0.5 give -30.
            position.Y = -pos - delta.Y * (1 - child.Pivot.Y);
        }

        child.Set(anchorMin, anchorMax, child.Pivot, position, delta);
    }

    /// <summary>
    /// Fraction of the spare room placed before the content, so 0.5 centres it. Vertically it is
    /// measured from the top, matching the distances SetChildAlongAxis takes.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    public float Spacing
    {
        get => _spacing;
        set => LayoutRebuilder.Set(ref _spacing, value, this);
    }

    /// <summary>Sets the children's widths (from their preferred and flexible sizes); off, they keep theirs.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => LayoutRebuilder.Set(ref _childControlWidth, value, this);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => LayoutRebuilder.Set(ref _childControlHeight, value, this);
    }

    /// <summary>Hands out space left over to the children even without flexible sizes.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => LayoutRebuilder.Set(ref _childForceExpandWidth, value, this);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => LayoutRebuilder.Set(ref _childForceExpandHeight, value, this);
    }

    /// <summary>
    /// The one thing a subclass decides: true makes axis 1 the stacking axis, false axis 0. The
    /// other axis is handled child by child.
    /// </summary>
    protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// A child whose size is not controlled reports its own size as both min and preferred, so it
    /// can never shrink, and its flexible request is not read. For a controlled child, forced
    /// expansion raises the flexible share to at least 1; a request of 3 stays 3.
    /// </summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        if (!Controls(axis))
        {
            float s = LayoutUtility.GetOwnSize(child, axis);
            return (s, s, Expands(axis) ? 1 : 0);
        }

        float flex = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis)) flex = Math.Max(flex, 1);
        return (LayoutUtility.GetMinSize(child, axis), LayoutUtility.GetPreferredSize(child, axis), flex);
    }

    /// <summary>
    /// Adds the children up along the stacking axis and takes the largest across it. Children
    /// preferring 50 and 70, with spacing 10 and padding of 5 on each side, give 140 along and 80
    /// across.
    /// </summary>
    internal override void CalculateInput(int axis)
    {
        var children = LayoutChildren();
        bool along = axis == (IsVertical ? 1 : 0);
        float pad = PaddingOn(axis);
        float min = 0, preferred = 0, flexible = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var (cMin, cPref, cFlex) = ChildSizes(children[i], axis);
            if (along)
            {
                float gap = i > 0 ? Spacing : 0;
                min += cMin + gap;
                preferred += cPref + gap;
                flexible += cFlex;
            }
            else
            {
                min = Math.Max(min, cMin);
                preferred = Math.Max(preferred, cPref);
                flexible = Math.Max(flexible, cFlex);
            }
        }

        SetTotals(axis, min + pad, preferred + pad, flexible);
    }

    /// <summary>
    /// Across the stacking axis each child is sized and aligned by itself. Along it, the children
    /// share the surplus or the shortage, measured against the totals CalculateInput stored for
    /// this axis.
    /// </summary>
    internal override void SetLayout(int axis)
    {
        var children = LayoutChildren();
        var size = RectTransform.Size;
        float total = axis == 0 ? size.X : size.Y;
        float start = axis == 0 ? Padding.Left : Padding.Top;
        float available = total - PaddingOn(axis);
        bool along = axis == (IsVertical ? 1 : 0);
        float align = AlignmentOnAxis(axis);
        bool controls = Controls(axis);

        if (!along)
        {
            foreach (var child in children)
            {
                var (cMin, cPref, cFlex) = ChildSizes(child, axis);
                // A flexible child fills the room, others stop at their preferred size, and none
                // goes below its min. With min 40 and preferred 120, room of 200 gives 200 or 120,
                // and room of 30 gives 40. The inner Math.Max calls keep the upper bound from
                // dropping below the lower, which would make Math.Clamp throw.
                float s = controls ? Math.Clamp(available, cMin, cFlex > 0 ? Math.Max(cMin, available) : Math.Max(cMin, cPref)) : cPref;
                // The spare room turns negative when the child is larger than the group; centred,
                // it then overhangs both sides equally.
                SetChildAlongAxis(child, axis, start + (available - s) * align, controls ? s : null);
            }

            return;
        }

        // Padding comes off again because the stored total includes it, but the spacing stays in,
        // so the surplus is what remains after the gaps.
        float preferredTotal = PreferredSize(axis) - PaddingOn(axis);
        float surplus = available - preferredTotal;
        float flexTotal = 0;
        var sizes = Sizes(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSizes(children[i], axis);
            flexTotal += sizes[i].Flexible;
        }

        // Short of room, controlled children shrink from their preferred towards their minimum sizes,
        // all in the same proportion, so a row of buttons still fits a narrow window.
        float shrink = 1;
        if (surplus < 0 && controls)
        {
            float minTotal = MinSize(axis) - PaddingOn(axis);
            // Preferred 300, min 100 and room for 200 give 0.5, so a child with min 40 and
            // preferred 120 gets 80. Spacing is in both totals and does not shrink. Below the min
            // total the factor stops at 0 and the children run past the end. Equal totals would
            // divide by zero, hence the test.
            shrink = preferredTotal > minTotal ? Math.Clamp((available - minTotal) / (preferredTotal - minTotal), 0, 1) : 1;
        }

        float pos = start;
        // Alignment moves the whole line only when no child takes the surplus; otherwise the
        // surplus is handed out below.
        if (surplus > 0 && flexTotal <= 0) pos += surplus * align;
        for (int i = 0; i < children.Count; i++)
        {
            var (cMin, cPref, cFlex) = sizes[i];
            // Split by flexible share: a surplus of 90 between shares 1 and 2 gives 30 and 60.
            float extra = surplus > 0 && flexTotal > 0 ? surplus * cFlex / flexTotal : 0;
            float s = cMin + (cPref - cMin) * shrink + (controls ? extra : 0);
            // A controlled child grows by its extra. An uncontrolled one keeps its size and gets a
            // wider slot instead, in which the alignment places it.
            float advance = controls ? s : s + extra;
            float offset = controls ? 0 : extra * align;
            SetChildAlongAxis(children[i], axis, pos + offset, controls ? s : null);
            pos += advance + Spacing;
        }
    }
}

/// <summary>Lines its children up from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>
/// The corner that takes the first child; filling proceeds away from it.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    /// <summary>Rows are filled first.</summary>
    Horizontal,

    /// <summary>Columns are filled first.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in a grid of equal cells, sized to <see cref="CellSize"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _count = 2;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => LayoutRebuilder.Set(ref _cellSize, value, this);
    }
    public Vector2 Spacing
    {
        get => _spacing;
        set => LayoutRebuilder.Set(ref _spacing, value, this);
    }
    public GridCorner StartCorner
    {
        get => _startCorner;
        set => LayoutRebuilder.Set(ref _startCorner, value, this);
    }
    public GridAxis StartAxis
    {
        get => _startAxis;
        set => LayoutRebuilder.Set(ref _startAxis, value, this);
    }
    public GridConstraint Constraint
    {
        get => _constraint;
        set => LayoutRebuilder.Set(ref _constraint, value, this);
    }

    /// <summary>
    /// Columns or rows, depending on Constraint, and not read when that is Flexible. Held at 1 or
    /// more because the cell counts are divided by it.
    /// </summary>
    public int ConstraintCount
    {
        get => _count;
        set => LayoutRebuilder.Set(ref _count, Math.Max(1, value), this);
    }

    /// <summary>
    /// The width needs only the number of children. The height of a flexible grid reads the
    /// rectangle's current width, so axis 0 must be laid out before axis 1 is calculated.
    /// </summary>
    internal override void CalculateInput(int axis)
    {
        int n = LayoutChildren().Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minCols = prefCols = _count;
                    break;
                case GridConstraint.FixedRowCount:
                    // Rounds up to whole columns; the small subtraction keeps an exact quotient
                    // from being pushed up by rounding. With 3 rows, 7 children need 3 columns and
                    // 6 need 2.
                    minCols = prefCols = (int)Math.Ceiling(n / (double)_count - 0.001);
                    break;
                default:
                    minCols = 1;
                    // Prefers a roughly square grid, 4 columns for 10 children, but can narrow to
                    // one. With no children this is 0, and SetTotals raises the preferred width to
                    // the one-column min.
                    prefCols = (int)Math.Ceiling(Math.Sqrt(n));
                    break;
            }

            SetTotals(0, Padding.Horizontal + Span(minCols, CellSize.X, Spacing.X), Padding.Horizontal + Span(prefCols, CellSize.X, Spacing.X), 0);
            return;
        }

        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)Math.Ceiling(n / (double)_count - 0.001);
                break;
            case GridConstraint.FixedRowCount:
                // Reserves the full number of rows even when there are too few children to fill
                // them.
                rows = _count;
                break;
            default:
                int cols = ColumnsThatFit(RectTransform.Size.X);
                rows = (int)Math.Ceiling(n / (double)cols - 0.001);
                break;
        }

        float h = Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
        // Min equals preferred, so a grid never offers to give up height.
        SetTotals(1, h, h, 0);
    }

    /// <summary>
    /// Spacing lies only between cells: 3 cells of 100 with spacing 10 span 320. The zero case
    /// avoids counting a negative gap.
    /// </summary>
    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    /// <summary>
    /// Adding one spacing to the room lets every cell count as cell plus spacing: 320 wide without
    /// padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 absorbs float error at an
    /// exact fit. The result is at least 1, so a narrow grid overflows and later divisions have a
    /// nonzero divisor.
    /// </summary>
    private int ColumnsThatFit(float width) =>
        Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));

    private int RowsThatFit(float height) =>
        Math.Max(1, (int)Math.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));

    internal override void SetLayout(int axis)
    {
        // Both axes are placed in the vertical pass, once the width is final.
        if (axis == 0) return;
        var children = LayoutChildren();
        int n = children.Count;
        // Needed before the clamps below, since Math.Clamp throws when its upper bound n is less
        // than 1.
        if (n == 0) return;
        var size = RectTransform.Size;
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = _count;
                cellsY = (int)Math.Ceiling(n / (double)cellsX - 0.001);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = _count;
                cellsX = (int)Math.Ceiling(n / (double)cellsY - 0.001);
                break;
            default:
                cellsX = ColumnsThatFit(size.X);
                cellsY = RowsThatFit(size.Y);
                break;
        }

        // perMain is how many children fill one row or column before wrapping; actualX and actualY
        // are the cells really occupied, which alignment and mirroring use. Four children in 3
        // fixed rows, filled by rows, get 2 columns and occupy only 2 rows.
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(n / (double)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(n / (double)perMain));
        }

        // A flexible grid may need more lines than fit, and the clamp above would hide them. Ten
        // children in 3 columns take 4 rows even if only 2 fit, so the block is measured as 4 and
        // mirrored row indices stay at 0 or above.
        if (Constraint == GridConstraint.Flexible && StartAxis == GridAxis.Horizontal) actualY = (int)Math.Ceiling(n / (double)perMain);
        if (Constraint == GridConstraint.Flexible && StartAxis == GridAxis.Vertical) actualX = (int)Math.Ceiling(n / (double)perMain);

        var required = new Vector2(Span(actualX, CellSize.X, Spacing.X), Span(actualY, CellSize.Y, Spacing.Y));
        // Aligns the occupied block as a whole inside the padding. A block larger than the room
        // gives a negative share, so unless the alignment factor is 0 it starts before the padding
        // edge.
        float startX = Padding.Left + (size.X - Padding.Horizontal - required.X) * ChildAlignment.Horizontal();
        float startY = Padding.Top + (size.Y - Padding.Vertical - required.Y) * ChildAlignment.FromTop();
        int cornerX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight ? 1 : 0;
        int cornerY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight ? 1 : 0;

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                // With 3 per line, child 5 lands at column 2, row 1; filled by columns it lands at
                // column 1, row 2.
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }

            // Mirrors within the occupied cells, so an incomplete last line stays on the starting
            // side: the seventh child in 3 columns from UpperRight sits in the rightmost column.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            // Passing the cell size overrides the child's own size; a grid reads no sizes from a
            // LayoutElement, only IgnoreLayout.
            SetChildAlongAxis(children[i], 0, startX + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its layout group or text needs (a list that grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// Without an initializer this takes the enum's zero value, Unconstrained, so that member has
    /// to stay first in FitMode. By default only the height is fitted.
    /// </summary>
    private FitMode _horizontalFit;
    private FitMode _verticalFit = FitMode.PreferredSize;

    protected internal override void OnEnable() => LayoutRebuilder.MarkChanged(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkChanged(this);

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => LayoutRebuilder.Set(ref _horizontalFit, value, this);
    }
    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => LayoutRebuilder.Set(ref _verticalFit, value, this);
    }

    /// <summary>
    /// Reports the mode for an axis; the component itself never writes to the rectangle.
    /// </summary>
    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}
