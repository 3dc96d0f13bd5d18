using Farmline.Engine.Core;
using Game.Core;
using Game.Infrastructure;
using Game.Models;

namespace Game.Controllers;

// Minimal version to be completed: the two "due" checks; claiming and the reward content come later.

/// <summary>The 7-day and 30-day daily rewards, derived from the claim records and the clock.</summary>
public class DailyRewardController : Singleton<DailyRewardController>
{
    /// <summary>Days in the 7-day calendar.</summary>
    public const int Days7 = 7;

    /// <summary>A 7-day reward is due: not all seven claimed, and none claimed today (UTC day of the year).</summary>
    public bool Has7DayReward()
    {
        var record = DataStorage.Instance.CollectedDailyRewards7;
        return record.CollectedDates.Count < Days7 && !IsCollectedToday(record.GetLast());
    }

    /// <summary>No 30-day reward claimed today.</summary>
    public bool Has30DayReward() => !IsCollectedToday(DataStorage.Instance.CollectedDailyRewards30.GetLast());

    public static bool IsCollectedToday(CollectedDailyRewards.CollectedRewardInfo? last) =>
        last is not null && last.Date.DayOfYear == GameEngine.Current.Clock.UtcNow.DayOfYear;
}
