using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

// Minimal version to be completed with the offline income.

/// <summary>Accrues the offline gold of the locations not being played.</summary>
public class IdleCashController : Singleton<IdleCashController>, IInitializable
{
    /// <summary>The per-step accrual runs; on while a location is loaded and not stored away.</summary>
    public bool NeedIdleUpdate { get; set; }

    public IPromise Initialize()
    {
        NeedIdleUpdate = false;
        return Promise.Resolved();
    }

    /// <summary>Takes the unpaid offline gold of every location record (ids 1 up to their count), clearing it, and returns the sum.</summary>
    public double CollectAllIdleGold()
    {
        var models = DataStorage.Instance.LocationsModels;
        double sum = 0;
        for (int id = 1; id <= models.Count; id++)
        {
            if (!models.TryGetValue(id, out var model)) continue;
            sum += model.softFromIdleCash;
            model.softFromIdleCash = 0;
            model.localBoosterKoef = 0;
        }

        return sum;
    }

    /// <summary>Pays a welcome-back amount: clears the location's unpaid gold and adds the amount times the multiplier, without boosters.</summary>
    public void CollectIdleFromLocation(IdleAmountAndTime idleAmountAndTime, double amountMultiplier)
    {
        if (idleAmountAndTime.LocationId >= 0 && DataStorage.Instance.LocationsModels.TryGetValue(idleAmountAndTime.LocationId, out var model))
            model.softFromIdleCash = 0;
        Game.UI.SoftCurrencyShowController.SetAvailableShow(true);
        DataStorage.Instance.AddGoldMoney(idleAmountAndTime.IdleAmount * amountMultiplier, false);
    }

    /// <summary>After a pause every location, the one being played included, earns over the booster-weighted seconds away.</summary>
    public void UpdateLocalBoosterKoefsAfterPause(double timeBoosterKoeff)
    {
        foreach (var model in DataStorage.Instance.LocationsModels.Values)
        {
            model.localBoosterKoef += timeBoosterKoeff;
            model.softFromIdleCash += model.idleCash * timeBoosterKoeff;
        }
    }
}

/// <summary>What the welcome-back window shows and pays: a location's unpaid offline gold and the time away.</summary>
public sealed class IdleAmountAndTime
{
    public int LocationId;
    public double IdleAmount;

    /// <summary>Time away cut at the offline limit.</summary>
    public TimeSpan IdleTimeSpan;

    /// <summary>Time away, uncut.</summary>
    public TimeSpan UnclampedIdleTimeSpan;

    /// <summary>Only logged.</summary>
    public bool ForceShow;
}
