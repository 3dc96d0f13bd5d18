using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The ids of the tutorial steps the player passed.</summary>
public class PassedTutorialInfo : ISerializationCallbacks
{
    public HashSet<int> PassedSteps = [];

    public event Action<int>? OnStepPassed;

    /// <summary>Records a step; the event is raised only the first time.</summary>
    public void PassStep(int id)
    {
        if (PassedSteps.Add(id)) OnStepPassed?.Invoke(id);
    }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize() => PassedSteps ??= [];
}
