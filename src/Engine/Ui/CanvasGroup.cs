using Farmline.Engine.Core;

namespace Farmline.Engine.Ui;

/// <summary>
/// Opacity and pointer switches for a subtree of the interface. Alpha multiplies through nested groups;
/// a group that does not block raycasts lets the pointer through to whatever lies behind its elements;
/// a group that is not interactable keeps blocking but its buttons, toggles and sliders do not react.
/// Alpha does not affect hit testing: a fully transparent element that blocks still catches the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>At or below this alpha nothing under the group is drawn.</summary>
    internal const float HiddenAlpha = 0.001f;

    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            bool wasHidden = _alpha <= HiddenAlpha;
            _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (wasHidden != _alpha <= HiddenAlpha) VisibilityChanged();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            VisibilityChanged();
        }
    }

    /// <summary>When set, groups above this one are not consulted (alpha and both switches start afresh).</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            if (value && GameObject is { } go) UiLayoutState.Of(go.Engine).NoteGroupIgnoringParents();
        }
    }

    protected internal override void OnEnable() => VisibilityChanged();

    protected internal override void OnDisable() => VisibilityChanged();

    protected internal override void OnDestroy() => VisibilityChanged();

    // A window that was left out of layout while hidden is laid out before it is drawn or hit again.
    private void VisibilityChanged() => GameObject?.RectTransform?.MarkLayoutReachable();

    /// <summary>The combined state of every group from <paramref name="t"/> up to the root.</summary>
    public static GroupState Resolve(Transform t)
    {
        var state = GroupState.Open;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            foreach (var c in p.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || !g.IsAlive) continue;
                state = new GroupState(state.Alpha * g._alpha, state.Interactable && g.Interactable, state.BlocksRaycasts && g.BlocksRaycasts);
                if (g.IgnoreParentGroups) return state;
            }
        }

        return state;
    }
}

/// <summary>The effect of the canvas groups over one element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);
}
