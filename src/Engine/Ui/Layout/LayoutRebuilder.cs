using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>What layout groups read of an element: its minimum, preferred and flexible sizes.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        return Group(rt) is { } g ? g.MinSize(axis) : 0;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float min = GetMinSize(rt, axis);
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v >= 0) return Math.Max(min, v);
        if (Group(rt) is { } g) return Math.Max(min, g.PreferredSize(axis));
        float best = 0;
        foreach (var c in rt.GameObject.Components)
        {
            if (c is not Graphic { Enabled: true } graphic || !graphic.IsAlive) continue;
            var size = axis == 0 ? graphic.GetPreferredSize() : graphic.GetPreferredSize(rt.Size.X);
            best = Math.Max(best, axis == 0 ? size.X : size.Y);
        }

        return Math.Max(min, best);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le is null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        if (v >= 0) return v;
        return Group(rt) is { } g ? g.FlexibleSize(axis) : 0;
    }

    /// <summary>The size an element keeps when its group does not control it: the fitted size, else its current one.</summary>
    public static float GetOwnSize(RectTransform rt, int axis)
    {
        if (rt.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            var fit = fitter.Fit(axis);
            if (fit == FitMode.MinSize) return GetMinSize(rt, axis);
            if (fit == FitMode.PreferredSize) return GetPreferredSize(rt, axis);
        }

        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    private static LayoutElement? Element(RectTransform rt) =>
        rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true } le ? le : null;

    private static LayoutGroup? Group(RectTransform rt) =>
        rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g ? g : null;
}

/// <summary>
/// Computes layout groups and size fitters: widths first (children before parents for the sizes they
/// need, then parents before children for the sizes they get), then heights, so wrapped text knows
/// its width before its height is asked. Runs before every canvas draws and before the pointer is
/// tested against it; call <see cref="ForceRebuild"/> to read positions at once after changing a list.
/// </summary>
/// <remarks>
/// The pass before a draw computes only what changed. A change to anything a layout reads (a size,
/// anchors, a text, a sprite, a layout setting, a child shown, hidden, added, removed or reordered)
/// marks the top of the layout it belongs to, and the path from there to the canvas; the pass follows
/// the marks and computes each marked layout whole, as a full pass would. Its own moves mark again, so
/// the pass after a change checks once more that nothing moves, as a full pass every frame would.
/// A subtree nobody sees is not computed while hidden: an inactive object, or one whose canvas group
/// is fully transparent and lets taps through (a closed window), unless a group above places it. Its
/// marks wait until it shows, and it is computed before it is drawn or hit.
/// </remarks>
public static class LayoutRebuilder
{
    /// <summary>What the layout passes of one engine did, for benchmarks.</summary>
    public sealed class Stats
    {
        private static readonly object Key = new();

        public static Stats Of(GameEngine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            return engine.GetLocal(Key, static () => new Stats());
        }

        /// <summary>Whether the passes before draws and pointer tests are timed (off: they cost nothing extra).</summary>
        public bool Timing { get; set; }

        /// <summary>Time spent in the timed passes.</summary>
        public TimeSpan Elapsed => TimeSpan.FromSeconds(_ticks / (double)System.Diagnostics.Stopwatch.Frequency);

        /// <summary>Elements computed (each counted once per computation, whatever the axes).</summary>
        public long ElementsComputed { get; internal set; }

        private long _ticks;

        internal void AddTime(long ticks) => _ticks += ticks;

        public void Reset()
        {
            _ticks = 0;
            ElementsComputed = 0;
        }
    }

    /// <summary>Computes every layout under <paramref name="root"/> now, hidden parts included.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Compute(root, Hidden.Include);
    }

    /// <summary>The pass before a canvas draws or takes the pointer: only what changed, nothing hidden.</summary>
    internal static void Update(RectTransform root, bool everything)
    {
        if (everything)
        {
            // The old way, kept to compare against: the whole tree, hidden parts too, every time.
            if (HasLayout(root)) Compute(root, Hidden.Include);
            return;
        }

        if (UiLayoutState.Of(root.GameObject.Engine).TakeGlobalChange(root))
        {
            Compute(root, Hidden.SkipAndMark);
            return;
        }

        if (root.LayoutRebuildPending || root.LayoutPathPending) Visit(root);
    }

    /// <summary>Stores a setting that layouts read and marks the element's layout when it changed.</summary>
    internal static void Set<T>(ref T field, T value, Component owner)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged(owner);
    }

    /// <summary>Something on the element that its layout (or its group's) reads changed.</summary>
    internal static void MarkChanged(Component owner) => owner.GameObject?.RectTransform?.MarkLayoutContentChanged();

    /// <summary>Whether a group or a fitter on the element computes anything.</summary>
    internal static bool ControlsLayout(RectTransform rt)
    {
        foreach (var c in rt.GameObject.Components)
        {
            if (c is LayoutGroup { Enabled: true } or ContentSizeFitter { Enabled: true } && c.IsAlive) return true;
        }

        return false;
    }

    /// <summary>Whether the element places its children (an enabled layout group).</summary>
    internal static bool HasGroup(RectTransform rt) => rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true };

    /// <summary>
    /// Left out while it cannot be seen or hit: fully transparent and letting taps through, and not placed
    /// by a group above (whose sizes would need it).
    /// </summary>
    internal static bool IsHidden(RectTransform rt)
    {
        var go = rt.GameObject;
        float alpha = 1f;
        bool blocks = true, any = false;
        foreach (var c in go.Components)
        {
            if (c is not CanvasGroup { Enabled: true } g || !g.IsAlive) continue;
            any = true;
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
        }

        if (!any || alpha > CanvasGroup.HiddenAlpha || blocks) return false;
        if (UiLayoutState.Of(go.Engine).GroupsIgnoreParents) return false;
        return rt.ParentRect is not { } parent || !HasGroup(parent);
    }

    private static void Visit(RectTransform rt)
    {
        // A hidden part keeps its marks: they are followed when it shows.
        if (!rt.GameObject.ActiveSelf || IsHidden(rt)) return;
        if (rt.LayoutRebuildPending)
        {
            Compute(rt, Hidden.Skip);
            return;
        }

        rt.LayoutPathPending = false;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && (child.LayoutRebuildPending || child.LayoutPathPending)) Visit(child);
        }
    }

    private enum Hidden
    {
        /// <summary>Hidden parts are computed like the rest (inactive ones never are).</summary>
        Include,

        /// <summary>Hidden and inactive parts are left out and keep their marks.</summary>
        Skip,

        /// <summary>Left out and marked, so they are computed when they show (after a change every layout reads).</summary>
        SkipAndMark,
    }

    [ThreadStatic]
    private static int _computed;

    private static void Compute(RectTransform root, Hidden hidden)
    {
        int outer = _computed;
        _computed = 0;
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateInput(root, axis, hidden, root);
            SetLayout(root, axis, hidden, root);
        }

        Stats.Of(root.GameObject.Engine).ElementsComputed += _computed;
        _computed = outer;
    }

    /// <summary>Whether the pass leaves this element and everything under it alone.</summary>
    private static bool LeftOut(RectTransform rt, int axis, Hidden hidden, RectTransform root)
    {
        bool leftOut = !rt.GameObject.ActiveSelf || hidden != Hidden.Include && !ReferenceEquals(rt, root) && IsHidden(rt);
        if (leftOut && axis == 0 && hidden == Hidden.SkipAndMark)
        {
            rt.LayoutRebuildPending = true;
            rt.LayoutPathPending = true;
        }

        return leftOut;
    }

    private static bool HasLayout(RectTransform rt)
    {
        foreach (var c in rt.GameObject.Components)
        {
            if (c is LayoutGroup or ContentSizeFitter) return true;
        }

        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && HasLayout(child)) return true;
        }

        return false;
    }

    private static void CalculateInput(RectTransform rt, int axis, Hidden hidden, RectTransform root)
    {
        if (LeftOut(rt, axis, hidden, root)) return;
        if (axis == 0)
        {
            // Computed from here on: whatever marks appear after this point are new and wait for the next pass.
            rt.LayoutRebuildPending = false;
            rt.LayoutPathPending = false;
            _computed++;
        }

        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) CalculateInput(child, axis, hidden, root);
        }

        if (rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.CalculateInput(axis);
    }

    private static void SetLayout(RectTransform rt, int axis, Hidden hidden, RectTransform root)
    {
        if (!rt.GameObject.ActiveSelf || hidden != Hidden.Include && !ReferenceEquals(rt, root) && IsHidden(rt)) return;
        if (rt.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            var fit = fitter.Fit(axis);
            if (fit != FitMode.Unconstrained)
            {
                float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
                rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
            }
        }

        if (rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.SetLayout(axis);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) SetLayout(child, axis, hidden, root);
        }
    }
}

/// <summary>What the layout passes of one engine share: changes that no single element can be marked for.</summary>
internal sealed class UiLayoutState
{
    private static readonly object Key = new();

    private int _epoch;
    private int _spriteVersion = -1;
    private int _textSpriteVersion = -1;
    private object? _measurer;

    public static UiLayoutState Of(GameEngine engine) => engine.GetLocal(Key, static () => new UiLayoutState());

    /// <summary>Once any canvas group starts afresh from the groups above it, hidden parts are no longer left out (rare; kept simple).</summary>
    public bool GroupsIgnoreParents { get; private set; }

    public void NoteGroupIgnoringParents()
    {
        if (GroupsIgnoreParents) return;
        GroupsIgnoreParents = true;
        _epoch++;
    }

    /// <summary>
    /// True once for each canvas after something every layout may read changed: the sprites or inline icons
    /// measured, the text measurer, the rule for hidden parts. That canvas is then computed whole.
    /// </summary>
    public bool TakeGlobalChange(RectTransform canvasRoot)
    {
        var engine = canvasRoot.GameObject.Engine;
        int sprites = SpriteRegistry.Version, icons = TextSprites.Version;
        if (sprites != _spriteVersion || icons != _textSpriteVersion || !ReferenceEquals(engine.TextMeasurer, _measurer))
        {
            _spriteVersion = sprites;
            _textSpriteVersion = icons;
            _measurer = engine.TextMeasurer;
            _epoch++;
        }

        if (canvasRoot.LayoutEpochSeen == _epoch) return false;
        canvasRoot.LayoutEpochSeen = _epoch;
        return true;
    }
}
