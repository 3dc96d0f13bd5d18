using Farmline.Engine.Core;
using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The rewards claimed from one daily calendar, in claim order.</summary>
public class CollectedDailyRewards : ISerializationCallbacks
{
    public List<CollectedRewardInfo> CollectedDates = [];

    /// <summary>The latest claim, or none.</summary>
    public CollectedRewardInfo? GetLast() => CollectedDates.Count == 0 ? null : CollectedDates[^1];

    /// <summary>Records a claim of the zero-based day index, dated now.</summary>
    public void Collect(int index) => CollectedDates.Add(new CollectedRewardInfo(index, GameEngine.Current.Clock.UtcNow));

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        CollectedDates ??= [];
        CollectedDates.RemoveAll(c => c is null);
    }

    public class CollectedRewardInfo
    {
        /// <summary>Zero-based day of the claimed reward.</summary>
        public int RewardIndex;

        /// <summary>UTC time of the claim.</summary>
        public DateTime Date;

        public CollectedRewardInfo() { }

        public CollectedRewardInfo(int rewardIndex, DateTime date)
        {
            RewardIndex = rewardIndex;
            Date = date;
        }
    }
}
