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

// Minimal version to be completed: scheduling only logs; the texts and the platform service come later.

/// <summary>The local notifications that bring the player back.</summary>
public static class LocalNotificationsManager
{
    private static readonly EngineLocal<State> Local = new(() => new State());

    /// <summary>Id of the last scheduled notification; 0 after cancelling all.</summary>
    public static int NumberNotif => Local.Value.NumberNotif;

    public static bool IsInitialized => Local.Value.Initialized;

    public static void Initialize() => Local.Value.Initialized = true;

    public static void ScheduleNotification(DateTime time, LocalNotificationsId id)
    {
        var state = Local.Value;
        if (!state.Initialized) return;
        state.NumberNotif++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ScheduleNotification : {time:yyyy-MM-dd HH:mm:ss} '{id}'"));
    }

    public static void CancelAllNotifications() => Local.Value.NumberNotif = 0;

    private sealed class State
    {
        public bool Initialized;
        public int NumberNotif;
    }
}
