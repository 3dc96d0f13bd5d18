using Orvel.DependentRandom.Models;

namespace Orvel.DependentRandom.Infrastructure;

/// <summary>Where the roll history comes from and goes back to.</summary>
public interface IRollHistorySerializer
{
    void Serialize(RollHistoryContainer container);

    RollHistoryContainer Deserialize();
}
