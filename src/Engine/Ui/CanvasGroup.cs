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
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one are not consulted (alpha and both switches start afresh).</summary>
    public bool IgnoreParentGroups { get; set; }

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
