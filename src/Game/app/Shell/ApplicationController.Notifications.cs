using Farmline.Engine.Core;
using Game.Controllers;
using Game.Models;

namespace Game.Core;

/// <summary>The local notifications scheduled when the game goes to the background.</summary>
public partial class ApplicationController
{
    /// <summary>Local time of day of the 7-day reward notifications.</summary>
    public static readonly TimeSpan DailyReward7Time = new(21, 0, 0);

    /// <summary>Local time of day of the 30-day reward notifications.</summary>
    public static readonly TimeSpan DailyReward30Time = new(18, 30, 0);

    /// <summary>
    /// Schedules every kind of notification that brings the player back, after the saved game is written;
    /// their ids rise in this order.
    /// </summary>
    public void ScheduleLocalNotifications()
    {
        SchedulePrestigeNotification();
        ScheduleForestNotification();
        ScheduleMapNotification();
        ScheduleIdleEndTimeNotification();
        ScheduleVidoeBoosterNotification();
        Schedule7DayNotification();
        Schedule30DayNotification();
    }

    /// <summary>Cancels every scheduled notification.</summary>
    public void CancelNotifications() => LocalNotificationsManager.CancelAllNotifications();

    private static void SchedulePrestigeNotification()
    {
        var data = DataStorage.Instance;
        if (!data.HasIdleIncome()) return;
        double price = PrestigeController.Instance.GetCheapestPrestigePrice();
        LocalNotificationsManager.ScheduleNotification(data.WhenIsEnoughSoft(price), LocalNotificationsId.PrestigeReady);
    }

    private static void ScheduleForestNotification()
    {
        var data = DataStorage.Instance;
        if (!data.HasForestRemoving()) return;
        LocalNotificationsManager.ScheduleNotification(data.GetNearestForestRemove(), LocalNotificationsId.ForestRemoved);
    }

    private static void ScheduleMapNotification()
    {
        var data = DataStorage.Instance;
        var map = MapController.Instance;
        if (map.IsMaxLocationIndex() || !data.HasIdleIncome()) return;
        LocalNotificationsManager.ScheduleNotification(data.WhenIsEnoughSoft(map.GetNextLocationPrice()), LocalNotificationsId.NextLocationReady);
    }

    private static void ScheduleIdleEndTimeNotification() =>
        LocalNotificationsManager.ScheduleNotification(
            GameEngine.Current.Clock.Now.AddHours(DataStorage.Instance.GetMaxIdleHours()), LocalNotificationsId.IdleEnd);

    private static void ScheduleVidoeBoosterNotification()
    {
        if (BoosterController.Instance.videoAdBooster is not { isActive: true } video) return;
        double seconds = double.IsFinite(video.timer) ? Math.Clamp(video.timer, 0, BoosterController.MaxVideoAdTime) : 0;
        LocalNotificationsManager.ScheduleNotification(GameEngine.Current.Clock.Now.AddSeconds(seconds), LocalNotificationsId.VideoBoosterEnd);
    }

    private static void Schedule7DayNotification()
    {
        var record = DataStorage.Instance.CollectedDailyRewards7;
        int days = Math.Max(0, 7 - record.CollectedDates.Count);
        ScheduleDaily(record, days, DailyReward7Time, LocalNotificationsId.DailyReward7);
    }

    private static void Schedule30DayNotification() =>
        ScheduleDaily(DataStorage.Instance.CollectedDailyRewards30, 30, DailyReward30Time, LocalNotificationsId.DailyReward30);

    /// <summary>
    /// The reward collected today (in local time) is not announced again today. The collection time is stored
    /// in UTC, so it is turned into local time and compared by calendar date, year included: comparing the
    /// day of the year alone would skip today for a reward collected on the same date a year before.
    /// </summary>
    private static void ScheduleDaily(CollectedDailyRewards record, int days, TimeSpan timeOfDay, LocalNotificationsId id)
    {
        var now = GameEngine.Current.Clock.Now;
        DateTime? last = record.GetLast() is { } entry ? LocalNotificationsManager.ToLocal(entry.Date) : null;
        foreach (var time in LocalNotificationsManager.DailyRewardTimes(now, last, days, timeOfDay))
            LocalNotificationsManager.ScheduleNotification(time, id);
    }
}
