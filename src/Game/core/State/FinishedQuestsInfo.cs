using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The ids of the quests the player finished.</summary>
public class FinishedQuestsInfo : ISerializationCallbacks
{
    public HashSet<int> FinishedQuests = [];

    public event Action<int>? OnQuestFinished;

    /// <summary>Records a quest; the event is raised only the first time.</summary>
    public void FinishQuest(int id)
    {
        if (FinishedQuests.Add(id)) OnQuestFinished?.Invoke(id);
    }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize() => FinishedQuests ??= [];
}
