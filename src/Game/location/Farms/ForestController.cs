using Farmline.Engine.Core;
using Farmline.Engine.Events;

namespace Game.Location.Controllers;

// Minimal version to be completed with the forest obstacles: the calls the location makes.

/// <summary>The forests that close the farm row after every fifth farm; their state lives in the location record.</summary>
public class ForestController : Component
{
    public readonly ChangeEvent OnForestRemove = new();

    public bool ForestPanelShown { get; private set; }

    public void Init() => ForestPanelShown = false;

    /// <summary>The forest reads its state from the location record.</summary>
    public void LoadFromSave() { }

    public void ShowForestUI() => ForestPanelShown = true;

    public void ShowLoadedForestUI() => ForestPanelShown = true;
}
