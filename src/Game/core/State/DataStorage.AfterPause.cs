using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Models;

namespace Game.Core;

public partial class DataStorage
{
    /// <summary>Seconds of time away from which the gold is offered in the welcome-back window instead of paid silently.</summary>
    public const float PauseWelcomeBackThreshold = 60.0f;

    /// <summary>
    /// Settles the loaded location's offline gold after time away: the boosters and every location's
    /// offline income run over <paramref name="timeSpanForUpdateBoosters"/>, then the loaded location's gold is
    /// paid silently for a short absence or offered in the welcome-back window, whose steps are returned
    /// for the caller to run as one sequence (empty when nothing waits for the player).
    /// </summary>
    /// <param name="timeSpanForUpdateBoosters">The time over which the boosters and the accrual are integrated.</param>
    /// <param name="timeSpanForShow">The time away shown for the loaded location (capped).</param>
    /// <param name="unclampedTimeSpan">The real time away, uncapped.</param>
    public List<Func<IPromise>> AddGoldMoneyAfterPause(TimeSpan timeSpanForUpdateBoosters, TimeSpan timeSpanForShow, TimeSpan unclampedTimeSpan)
    {
        Log.Info(Invariant($"WelocmeBack after pause: {timeSpanForUpdateBoosters.TotalSeconds}sec"));
        if (!(timeSpanForUpdateBoosters.TotalSeconds >= 0.01)) return [];
        // A span measured against a clock that went back is no time at all, never a debt.
        if (timeSpanForShow < TimeSpan.Zero) timeSpanForShow = TimeSpan.Zero;
        if (unclampedTimeSpan < TimeSpan.Zero) unclampedTimeSpan = TimeSpan.Zero;

        BoosterController.Instance.UpdateTimeAfterPause(timeSpanForUpdateBoosters.TotalSeconds);

        var idle = IdleCashController.Instance;
        if (!TryGetLoadedLocationId(out int id) || !LocationsModels.TryGetValue(id, out var rec))
        {
            Log.Error("Offline income: no location is loaded; its gold waits for the next return");
            return [];
        }

        if (ITutorialState.Current.Value is { IsActive: true })
        {
            idle.ClearIdleData(id);
            return [];
        }

        var window = IWelcomeBackWindowSource.Current.Value?.Find();
        bool showImmediately = window is { IsOpen: true };
        IdleAmountAndTime? merged = null;
        if (showImmediately)
        {
            if (window!.IdleAmountAndTime is { } open && open.LocationId == id) merged = open;
            // Another location's offer is paid once before this one is shown.
            else window.OnClosePress();
        }

        Log.Info(Invariant($"Time away {timeSpanForUpdateBoosters.TotalSeconds} s, location {id}, idleCash {rec.idleCash}, softFromIdleCash {rec.softFromIdleCash}"));
        var steps = new List<Func<IPromise>>();

        // The open window keeps its offer until the new one is ready, so an early return never takes it away unpaid.
        if (!IdleCashController.HasIncome(rec))
        {
            Log.Info("IdleCash is ZERO. Clear data!");
            idle.ClearIdleData(id);
            return steps;
        }

        double accrued = IdleCashController.Sound(rec.softFromIdleCash);
        if (accrued <= 0)
        {
            Log.Info("SoftAmount is ZERO. Clear data!");
            idle.ClearIdleData(id);
            return steps;
        }

        IdleAmountAndTime payload;
        if (merged is not null)
        {
            // Hidden at once: its hide lets the sequence that showed it go on before this one is built.
            window!.HideImmediately();
            payload = merged;
            // The record's gold already contains what the window offered.
            payload.IdleAmount = accrued;
            payload.IdleTimeSpan = SafeAdd(payload.IdleTimeSpan, timeSpanForShow);
            payload.UnclampedIdleTimeSpan = SafeAdd(payload.UnclampedIdleTimeSpan, unclampedTimeSpan);
        }
        else
        {
            payload = new IdleAmountAndTime(id, accrued, timeSpanForShow, unclampedTimeSpan);
        }

        Log.Info(Invariant($"idleAmountAndTime.IdleTimeSpan.TotalSeconds: {payload.IdleTimeSpan.TotalSeconds}"));

        if (payload.IdleTimeSpan.TotalSeconds >= PauseWelcomeBackThreshold && window is not null)
        {
            var hidden = new Promise();
            window.SetPromiseOnHide(hidden);
            bool immediately = showImmediately;
            steps.Add(() => window.Show(payload, true, immediately, true));
            steps.Add(() => hidden);
            return steps;
        }

        if (payload.IdleTimeSpan.TotalSeconds >= PauseWelcomeBackThreshold)
            Log.Error("Offline income: no welcome-back window to offer the gold in; it is paid at once");

        if (payload.IdleAmount > 0)
        {
            Log.Info("Threshold is FALSE. Add soft silently!");
            var gate = ISoftCurrencyShowGate.Current.Value;
            gate?.SetAvailableShow(false);
            AddGoldMoney(payload.IdleAmount, false);
            idle.ClearIdleData(payload.LocationId);
            gate?.SetAvailableShow(true);
        }

        return steps;
    }

    /// <summary>The id of the location scene now loaded, when there is one with its settings.</summary>
    private static bool TryGetLoadedLocationId(out int id)
    {
        id = 0;
        var source = SceneManager.FindFirstObjectOfType<ILocationSettingsSource>();
        if (source is null) return false;
        try
        {
            id = source.Settings.id;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Two absences added up; a sum past what a time span holds stays at the largest span.</summary>
    private static TimeSpan SafeAdd(TimeSpan a, TimeSpan b) =>
        a.Ticks > TimeSpan.MaxValue.Ticks - b.Ticks ? TimeSpan.MaxValue : a + b;
    /// <summary>
    /// Moves the stamps of the pause just taken back by <paramref name="away"/>, so the return settles that
    /// much time away while the clock stays true: the pause time, each location's exit and each forest
    /// clearing's start. Nothing written afterwards carries a stamp later than the clock.
    /// </summary>
    public void BackdateLastPause(TimeSpan away)
    {
        if (away <= TimeSpan.Zero || !HasPlayerModel) return;
        var player = PlayerModel;
        if (player.LastApplicationPauseOn is { } pause) player.LastApplicationPauseOn = Earlier(pause, away);
        foreach (var model in LocationsModels.Values)
        {
            if (model.lastExitTime != LocationModel.NeverExited) model.lastExitTime = Earlier(model.lastExitTime, away);
            if (model.forestModel is { } forest) forest.startTime = Earlier(forest.startTime, away);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"The last pause is dated {away.TotalMinutes:0.#} min earlier"));
    }

    private static DateTime Earlier(DateTime stamp, TimeSpan by) =>
        stamp - DateTime.MinValue > by ? stamp - by : DateTime.SpecifyKind(DateTime.MinValue, stamp.Kind);
}
