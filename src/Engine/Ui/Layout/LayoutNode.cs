using System.Numerics;
using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

/// <summary>
/// A fluent handle on an interface element, so a window is declared as a tree: where it hangs in its
/// parent (an anchor preset), what it asks of the group above it (sizes, flexible shares) and how it
/// lays out its own children (a column, a row or a grid). No call takes a position: the anchors and
/// the groups place everything, so the same tree fits a portrait, a wide and a very tall window.
/// </summary>
/// <example>
/// <code>
/// LayoutNode.Of(root)
///     .Add(p => MakePanel(p), panel => panel
///         .Anchor(AnchorPreset.Center).Width(900).FitHeight()
///         .Column(spacing: 20, padding: Padding.All(40))
///         .Add(p => UiFactory.Label(p, "Hello"), row => row.Height(80))
///         .Child("Buttons", row => row.Height(120).Row(spacing: 30)
///             .Add(p => UiFactory.Button(p, "Yes"), b => b.Size(300, 120))
///             .Add(p => UiFactory.Button(p, "No"), b => b.Size(300, 120))));
/// </code>
/// </example>
public sealed class LayoutNode
{
    private LayoutNode(RectTransform rect) => Rect = rect;

    public RectTransform Rect { get; }

    public GameObject GameObject => Rect.GameObject;

    public static LayoutNode Of(RectTransform rect) => new(rect ?? throw new ArgumentNullException(nameof(rect)));

    public static LayoutNode Of(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return new(element.GameObject.RectTransform ?? throw new ArgumentException($"'{element.Name}' is not an interface element", nameof(element)));
    }

    // ---- where the element hangs ----

    /// <summary>Hangs the element on an anchor preset of its parent; see <see cref="AnchorPresets.Anchor"/>.</summary>
    public LayoutNode Anchor(AnchorPreset preset, Vector2 size = default, Padding margin = default)
    {
        var keep = size == default ? Rect.SizeDelta : size;
        Rect.Anchor(preset, keep, margin);
        return this;
    }

    /// <summary>Covers the parent, inset by <paramref name="margin"/>.</summary>
    public LayoutNode Fill(Padding margin = default) => Anchor(AnchorPreset.StretchAll, default, margin);

    // ---- what it asks of the group above ----

    /// <summary>The preferred size the group above gives it (and its own size where no group controls it).</summary>
    public LayoutNode Size(float width, float height) => Width(width).Height(height);

    public LayoutNode Size(Vector2 size) => Size(size.X, size.Y);

    public LayoutNode Width(float width)
    {
        Element.PreferredWidth = width;
        // A stretched element's width comes from its anchors; only a point-anchored one takes it as its own.
        if (Rect.AnchorMin.X == Rect.AnchorMax.X) Rect.SizeDelta = Rect.SizeDelta with { X = width };
        return this;
    }

    public LayoutNode Height(float height)
    {
        Element.PreferredHeight = height;
        if (Rect.AnchorMin.Y == Rect.AnchorMax.Y) Rect.SizeDelta = Rect.SizeDelta with { Y = height };
        return this;
    }

    /// <summary>The least the group above may give it, whatever the space.</summary>
    public LayoutNode MinSize(float width = -1, float height = -1)
    {
        if (width >= 0) Element.MinWidth = width;
        if (height >= 0) Element.MinHeight = height;
        return this;
    }

    /// <summary>Its share of the space left over, relative to its siblings (0: none).</summary>
    public LayoutNode Flexible(float width = -1, float height = -1)
    {
        if (width >= 0) Element.FlexibleWidth = width;
        if (height >= 0) Element.FlexibleHeight = height;
        return this;
    }

    /// <summary>Left out of the group above: it keeps its anchors (a decoration over an edge, a close button on a corner).</summary>
    public LayoutNode IgnoreLayout()
    {
        Element.IgnoreLayout = true;
        return this;
    }

    // ---- how it lays out its children ----

    /// <summary>
    /// Lines the children up from top to bottom. The group sets their heights from what they ask; with
    /// <paramref name="stretchWidth"/> every child takes the full inner width, else its preferred one.
    /// </summary>
    public LayoutNode Column(float spacing = 0, Padding padding = default, TextAnchor align = TextAnchor.UpperCenter, bool stretchWidth = true)
    {
        var g = Group<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = stretchWidth;
        g.ChildForceExpandHeight = false;
        return this;
    }

    /// <summary>Lines the children up from left to right; with <paramref name="stretchHeight"/> they take the full inner height.</summary>
    public LayoutNode Row(float spacing = 0, Padding padding = default, TextAnchor align = TextAnchor.MiddleCenter, bool stretchHeight = false)
    {
        var g = Group<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = stretchHeight;
        return this;
    }

    /// <summary>Places the children in equal cells, <paramref name="columns"/> to a row (a calendar, an inventory).</summary>
    public LayoutNode Grid(Vector2 cell, int columns, Vector2 spacing = default, Padding padding = default, TextAnchor align = TextAnchor.UpperCenter)
    {
        var g = Group<GridLayoutGroup>();
        g.CellSize = cell;
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = align;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        return this;
    }

    /// <summary>Its height follows what its children or text need (a popup that grows with its body).</summary>
    public LayoutNode FitHeight() => Fit(vertical: FitMode.PreferredSize);

    public LayoutNode FitWidth() => Fit(horizontal: FitMode.PreferredSize);

    public LayoutNode FitContent() => Fit(FitMode.PreferredSize, FitMode.PreferredSize);

    // ---- children ----

    /// <summary>An empty child element, built by <paramref name="build"/>.</summary>
    public LayoutNode Child(string name, Action<LayoutNode>? build = null)
    {
        var rt = UiFactory.Rect(Rect, name);
        build?.Invoke(new LayoutNode(rt));
        return this;
    }

    /// <summary>A child made by <paramref name="make"/> (an image, a label, a button, another builder's widget), then shaped by <paramref name="build"/>.</summary>
    public LayoutNode Add<T>(Func<RectTransform, T> make, Action<LayoutNode>? build = null) where T : Component => Add(make, out T _, build);

    /// <summary>As <see cref="Add{T}(Func{RectTransform, T}, Action{LayoutNode}?)"/>, handing the made element back.</summary>
    public LayoutNode Add<T>(Func<RectTransform, T> make, out T made, Action<LayoutNode>? build = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(make);
        made = make(Rect);
        var node = Of(made);
        if (!ReferenceEquals(node.Rect.Parent, Rect)) node.Rect.SetParent(Rect);
        build?.Invoke(node);
        return this;
    }

    /// <summary>A child element made by <paramref name="make"/> as a bare rectangle.</summary>
    public LayoutNode Add(Func<RectTransform, RectTransform> make, Action<LayoutNode>? build = null)
    {
        ArgumentNullException.ThrowIfNull(make);
        var rt = make(Rect);
        if (!ReferenceEquals(rt.Parent, Rect)) rt.SetParent(Rect);
        build?.Invoke(new LayoutNode(rt));
        return this;
    }

    /// <summary>A child made elsewhere and moved here.</summary>
    public LayoutNode Adopt(Component element, Action<LayoutNode>? build = null) => Add(_ => element, build);

    /// <summary>Fixed empty room between two siblings of a column or a row.</summary>
    public LayoutNode Space(float size) => Child("Space", n => n.Size(size, size).Flexible(0, 0));

    /// <summary>Room that takes the space left over, pushing the siblings after it to the far end.</summary>
    public LayoutNode Spring(float share = 1) => Child("Spring", n => n.Size(0, 0).Flexible(share, share));

    /// <summary>Runs <paramref name="build"/> on this node (for conditional parts of a chain).</summary>
    public LayoutNode With(Action<LayoutNode> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        build(this);
        return this;
    }

    private LayoutElement Element => GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();

    private T Group<T>() where T : LayoutGroup, new()
    {
        var existing = GameObject.GetComponent<LayoutGroup>();
        if (existing is T same) return same;
        if (existing is not null) throw new InvalidOperationException($"'{GameObject.Name}' already lays out its children as a {existing.GetType().Name}");
        return GameObject.AddComponent<T>();
    }

    private LayoutNode Fit(FitMode? horizontal = null, FitMode? vertical = null)
    {
        var fitter = GameObject.GetComponent<ContentSizeFitter>();
        if (fitter is null)
        {
            fitter = GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.Unconstrained;
            fitter.VerticalFit = FitMode.Unconstrained;
        }

        if (horizontal is { } h) fitter.HorizontalFit = h;
        if (vertical is { } v) fitter.VerticalFit = v;
        return this;
    }
}
