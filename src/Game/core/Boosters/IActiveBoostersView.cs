using Game.Infrastructure;

namespace Game.Core;

/// <summary>A view of the active boosters that wants a refresh when the booster value changes.</summary>
public interface IActiveBoostersView
{
    /// <summary>Refreshes the strip of active boosters; nothing when no such view is loaded.</summary>
    void UpdateActiveVisibility();

    /// <summary>The view the boosters window provides at start-up.</summary>
    public static readonly Provided<IActiveBoostersView> Current = new();
}
