using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>The kinds of local notification.</summary>
public enum LocalNotificationsId
{
    DailyReward30 = 1,
    DailyReward7 = 2,
    ForestRemoved = 3,
    PrestigeReady = 4,
    NextLocationReady = 5,
    IdleEnd = 6,
    VideoBoosterEnd = 7,
}

/// <summary>
/// The local notifications that bring the player back: scheduled when the game goes to the background,
/// all cancelled when it returns. Ids are the game's own, counted from 1 within one stay in the background.
/// </summary>
public static class LocalNotificationsManager
{
    private static readonly EngineLocal<State> Local = new(() => new State());

    /// <summary>Id of the last scheduled notification; 0 after cancelling all.</summary>
    public static int NumberNotif => Local.Value.NumberNotif;

    public static bool IsInitialized => Local.Value.Service.IsInitialized;

    /// <summary>The platform service of the current engine.</summary>
    public static LocalNotificationService Service => Local.Value.Service;

    /// <summary>Which kind each scheduled id belongs to, so one kind can be cancelled on its own.</summary>
    public static IReadOnlyDictionary<int, LocalNotificationsId> ScheduledKinds => Local.Value.Kinds;

    public static void Initialize() => Local.Value.Service.Initialize();

    public static void ScheduleNotification(DateTime time, LocalNotificationsId id)
    {
        var state = Local.Value;
        if (!state.Service.IsInitialized) return;
        state.NumberNotif++;
        var texts = LocalNotificationsLocalizationModel.Current;
        string text = texts.GetLocalizedNotification(id);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ScheduleNotification : {time:yyyy-MM-dd HH:mm:ss} '{text}'"));
        state.Kinds[state.NumberNotif] = id;
        state.Service.Schedule(new ScheduledNotification(state.NumberNotif, time, texts.GetLocalizedTitle(), text));
    }

    /// <summary>
    /// Cancels the scheduled notifications of one kind, so a forest whose clearing ended while the game was in
    /// the background does not announce it again later.
    /// </summary>
    public static void CancelNotifications(LocalNotificationsId id)
    {
        var state = Local.Value;
        foreach (var (number, kind) in state.Kinds.ToArray())
        {
            if (kind != id) continue;
            state.Kinds.Remove(number);
            if (state.Service.Cancel(number))
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"CancelNotifications : {number} ({id})"));
        }
    }

    public static void CancelAllNotifications()
    {
        var state = Local.Value;
        int pending = state.Service.Pending.Count;
        state.NumberNotif = 0;
        state.Kinds.Clear();
        if (!state.Service.IsInitialized) return;
        state.Service.CancelAll();
        if (pending > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"CancelAllNotifications : {pending} cancelled"));
    }

    /// <summary>A UTC time in the clock's local time.</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        var clock = GameEngine.Current.Clock;
        return DateTime.SpecifyKind(DateTime.SpecifyKind(utc, DateTimeKind.Utc) + (clock.Now - clock.UtcNow), DateTimeKind.Local);
    }

    /// <summary>
    /// The local times of the daily-reward notifications: at <paramref name="timeOfDay"/> on each of
    /// <paramref name="days"/> days from today, or from tomorrow when the last reward was collected today
    /// (local calendar date, year included); times already past are left out.
    /// </summary>
    public static IReadOnlyList<DateTime> DailyRewardTimes(DateTime localNow, DateTime? lastCollectedLocal, int days, TimeSpan timeOfDay)
    {
        int skip = lastCollectedLocal is { } last && last.Date == localNow.Date ? 1 : 0;
        var times = new List<DateTime>();
        for (int i = 0; i < days; i++)
        {
            var t = DateTime.SpecifyKind(localNow.Date.AddDays(i + skip) + timeOfDay, localNow.Kind);
            if (t < localNow) continue;
            times.Add(t);
        }

        return times;
    }

    private sealed class State
    {
        public readonly LocalNotificationService Service = new();
        public readonly Dictionary<int, LocalNotificationsId> Kinds = [];
        public int NumberNotif;
    }
}
