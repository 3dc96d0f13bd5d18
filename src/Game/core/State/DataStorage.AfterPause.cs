using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;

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
}
