using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Models;

namespace Game.Core;

// Minimal version to be completed with the offline income: logs the time away and integrates the boosters; pays nothing.

public partial class DataStorage
{
    /// <summary>
    /// Settles the current location's offline gold after time away and returns the steps (welcome-back
    /// window and the like) for the caller to run as one sequence.
    /// </summary>
    public List<Func<IPromise>> AddGoldMoneyAfterPause(TimeSpan timeSpanForUpdateBoosters, TimeSpan timeSpanForShow, TimeSpan unclampedTimeSpan)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"WelocmeBack after pause: {timeSpanForUpdateBoosters.TotalSeconds}sec"));
        if (timeSpanForUpdateBoosters.TotalSeconds < 0.01) return [];
        BoosterController.Instance.UpdateTimeAfterPause(timeSpanForUpdateBoosters.TotalSeconds);
        return [];
    }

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
