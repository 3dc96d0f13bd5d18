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
/// its width before its height is asked. Runs before every canvas draws; call <see cref="ForceRebuild"/>
/// to read positions at once after changing a list.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuild(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        RebuildUnder(root);
    }

    internal static void RebuildUnder(RectTransform root)
    {
        if (!HasLayout(root)) return;
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateInput(root, axis);
            SetLayout(root, axis);
        }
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

    private static void CalculateInput(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveSelf) return;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) CalculateInput(child, axis);
        }

        if (rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.CalculateInput(axis);
    }

    private static void SetLayout(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveSelf) return;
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
            if (rt.GetChild(i) is RectTransform child) SetLayout(child, axis);
        }
    }
}
