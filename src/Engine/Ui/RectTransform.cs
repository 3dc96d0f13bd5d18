using System.Numerics;
using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The transform of an interface element: anchors and pivot relative to the parent's rectangle.
/// Screen points are pixels with the origin at the bottom-left and y up.
/// </summary>
/// <remarks>
/// The anchored position is the truth; the transform's local position is derived from it and the
/// parent's rectangle, and rewritten whenever either changes, so world-space queries (and tweens of the
/// plain transform) keep working. A local or world position written directly is picked up the next time
/// the anchored position is read or laid out. Under a screen canvas world space is screen points.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // What we last wrote into LocalPosition and the anchor reference it was based on; a different
    // LocalPosition means someone moved the transform directly.
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;

    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            AdoptDirectMove();
            _anchorMin = value;
            Apply(cascade: true);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            AdoptDirectMove();
            _anchorMax = value;
            Apply(cascade: true);
        }
    }

    /// <summary>The point (0..1 of the rectangle) that the anchored position places and scaling turns about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            AdoptDirectMove();
            _pivot = value;
            Apply(cascade: true);
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptDirectMove();
            return _anchoredPosition;
        }
        set
        {
            AdoptDirectMove();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            Apply(cascade: false);
        }
    }

    /// <summary>The size beyond the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            AdoptDirectMove();
            _sizeDelta = value;
            Apply(cascade: true);
        }
    }

    /// <summary>Raised after this rectangle's size or placement inside its parent changed.</summary>
    public event Action<RectTransform>? RectChanged;

    /// <summary>The parent as an interface rectangle; null at a root or under a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in its own local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AdoptDirectMove();
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply(cascade: true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AdoptDirectMove();
            _anchoredPosition += offset * _pivot;
            Apply(cascade: true);
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (one layout pass instead of five).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AdoptDirectMove();
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta) return this;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Apply(cascade: true);
        return this;
    }

    /// <summary>
    /// Anchors and pivot at one point of the parent (for instance (0.5, 1) for the top centre) with a fixed size.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent, inset by the given margins (in the parent's units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AdoptDirectMove();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (top + bottom) * _pivot.Y);
        Apply(cascade: true);
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>Corners in world space (screen points under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// Leaves the element and everything under it out of the drawing while set: for elements their owner knows
    /// to be well off the screen (an overlay over a far part of the scene), so their subtree is not walked every
    /// frame. Layout and pointer input are not affected.
    /// </summary>
    public bool SkipsDrawing { get; set; }

    /// <summary>
    /// The rectangle in screen points (the bounds of the world corners; a screen canvas's world space is the screen).
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The rectangle in the units of the root canvas (the canvas scaler's reference units).</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var root = Root;
            for (int i = 0; i < 4; i++) c[i] = root.InverseTransformPoint(c[i]);
            return Bounds(c);
        }
    }

    /// <summary>A screen point in this rectangle's local units (relative to the pivot).</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screenPoint) => InverseTransformPoint(screenPoint);

    /// <summary>A local point (relative to the pivot) in screen points.</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 localPoint) => TransformPoint(localPoint);

    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenPointToLocalPoint(screenPoint));

    /// <summary>The root canvas this element is drawn by, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }

            return found;
        }
    }

    /// <summary>Re-derives the local position from the current parent rectangle (after outside changes).</summary>
    public void ForceUpdateRect()
    {
        AdoptDirectMove();
        Apply(cascade: true);
    }

    protected override void OnParentChanged()
    {
        // A move that kept the world position wrote LocalPosition against the new parent already.
        var lp = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (lp != _writtenLocal) _anchoredPosition = lp - AnchorReference();
        Apply(cascade: true);
        MarkLayoutReachable();
        if (RaycastTargets != 0) ParentRect?.AddRaycastTargets(RaycastTargets);
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = Math.Min(x0, c[i].X);
            x1 = Math.Max(x1, c[i].X);
            y0 = Math.Min(y0, c[i].Y);
            y1 = Math.Max(y1, c[i].Y);
        }

        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Where the pivot sits with an anchored position of zero, in the parent's local units.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    private void AdoptDirectMove()
    {
        var lp = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (lp == _writtenLocal) return;
        _anchoredPosition = lp - _writtenReference;
        _writtenLocal = lp;
    }

    private void Apply(bool cascade) => Apply(cascade, cascade ? LayoutMark.Content : LayoutMark.Placement);

    private void Apply(bool cascade, LayoutMark mark)
    {
        var reference = AnchorReference();
        var p = reference + _anchoredPosition;
        _writtenReference = reference;
        _writtenLocal = p;
        SetLocalPositionQuietly(new Vector3(p, LocalPosition.Z));
        MarkLayout(mark);
        if (cascade)
        {
            for (int i = 0; i < ChildCount; i++)
            {
                if (GetChild(i) is RectTransform child) child.ParentChanged();
            }
        }

        RectChanged?.Invoke(this);
    }

    private void ParentChanged()
    {
        AdoptDirectMove();
        // Only a stretched element changes size with its parent; a pinned one just follows it, and the
        // parent's own group (if it has one) was marked by the parent's change.
        bool stretched = _anchorMin.X != _anchorMax.X || _anchorMin.Y != _anchorMax.Y;
        Apply(cascade: true, stretched ? LayoutMark.Content : LayoutMark.None);
    }

    // ---- what the layout pass must look at again ----

    private enum LayoutMark
    {
        None,

        /// <summary>Moved, shown, hidden or reordered: only a group above that places it cares.</summary>
        Placement,

        /// <summary>Its size or something it is measured by changed (text, sprite, layout settings).</summary>
        Content,
    }

    /// <summary>Set on the top of a layout that must be computed again (the element, or the highest group above it that places it).</summary>
    internal bool LayoutRebuildPending { get; set; }

    /// <summary>Set when something at or below this element waits for the layout pass; the pass follows these down.</summary>
    internal bool LayoutPathPending { get; set; }

    /// <summary>At a canvas root: the engine-wide layout change its last pass took in (see <see cref="UiLayoutState"/>).</summary>
    internal int LayoutEpochSeen { get; set; } = -1;

    /// <summary>Something this element is measured by changed: its size, its text or sprite, or a layout setting on it.</summary>
    internal void MarkLayoutContentChanged() => MarkLayout(LayoutMark.Content);

    /// <summary>It moved, appeared, disappeared or changed place among its siblings.</summary>
    internal void MarkLayoutPlacementChanged() => MarkLayout(LayoutMark.Placement);

    /// <summary>
    /// It was shown again (activated, its canvas group no longer hiding it) or moved under another parent:
    /// whatever it kept waiting while the pass could not reach it must be reached now.
    /// </summary>
    internal void MarkLayoutReachable()
    {
        if (LayoutRebuildPending || LayoutPathPending) MarkLayoutPath();
    }

    private void MarkLayout(LayoutMark mark)
    {
        if (mark == LayoutMark.None) return;
        // The layout to compute again is the one this element belongs to: up through every parent whose
        // group places its children, since a child's size feeds its group's size, and so on up.
        var root = this;
        bool needed = mark == LayoutMark.Content && LayoutRebuilder.ControlsLayout(this);
        while (root.ParentRect is { } parent && LayoutRebuilder.HasGroup(parent))
        {
            root = parent;
            needed = true;
        }

        if (!needed) return;
        root.LayoutRebuildPending = true;
        root.MarkLayoutPath();
    }

    private void MarkLayoutPath()
    {
        LayoutPathPending = true;
        for (var p = ParentRect; p is not null && !p.LayoutPathPending; p = p.ParentRect) p.LayoutPathPending = true;
    }

    private protected override void OnLocalPositionWritten() => MarkLayout(LayoutMark.Placement);

    internal override void OnActiveSelfChanged()
    {
        MarkLayout(LayoutMark.Placement);
        if (GameObject.ActiveSelf) MarkLayoutReachable();
    }

    private protected override void OnLeavingParent()
    {
        if (RaycastTargets != 0) ParentRect?.AddRaycastTargets(-RaycastTargets);
        MarkLayout(LayoutMark.Placement);
    }

    /// <summary>
    /// Graphics the pointer can hit in this element and the elements below it, through interface parents only
    /// (enabled, in an active hierarchy, marked as targets): pointer tests leave out a subtree with none.
    /// </summary>
    internal int RaycastTargets { get; private set; }

    internal void AddRaycastTargets(int delta)
    {
        for (var r = this; r is not null; r = r.ParentRect) r.RaycastTargets += delta;
    }

    private protected override void OnSiblingOrderChanged() => MarkLayout(LayoutMark.Placement);
}
