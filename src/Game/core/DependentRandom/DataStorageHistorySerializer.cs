using Orvel.DependentRandom.Infrastructure;
using Orvel.DependentRandom.Models;

namespace Game.Core;

/// <summary>
/// The roll history is the game state's own container, the object the saved game writes, so every
/// draw changes the saved history directly and there is nothing to hand back.
/// </summary>
public sealed class DataStorageHistorySerializer : IRollHistorySerializer
{
    public RollHistoryContainer Deserialize() => DataStorage.Instance.RollHistoryContainer;

    public void Serialize(RollHistoryContainer container) { }
}
