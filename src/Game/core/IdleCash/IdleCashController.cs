using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Models;

namespace Game.Core;

/// <summary>
/// Offline income: the locations the player is not in earn their income per second on every fixed step,
/// every location earns over the time the game was in the background, and the gold piles up in each
/// location's record until it is collected.
/// </summary>
public class IdleCashController : Singleton<IdleCashController>, IInitializable
{
    /// <summary>The per-step accrual runs; on while a location is loaded and not stored away.</summary>
    public bool NeedIdleUpdate { get; set; }

    public IPromise Initialize()
    {
        NeedIdleUpdate = false;
        return Promise.Resolved();
    }

    protected override void FixedUpdate()
    {
        if (NeedIdleUpdate) IdleAmountIncrement(Time.FixedDeltaTime);
    }

    /// <summary>One fixed step of accrual for every location that is not being played and has an income.</summary>
    public void IdleAmountIncrement(float time)
    {
        if (!NeedIdleUpdate || !DataStorage.TryGetInstance(out var data)) return;
        int booster = BoosterController.TryGetInstance(out var boosters) ? boosters.BoosterValue : 1;
        // The weight is single precision on purpose: it is what one step adds, and the sums stay double.
        float w = booster * time;
        if (!float.IsFinite(w) || w <= 0) return;

        foreach (var model in data.LocationsModels.Values)
        {
            if (model.activeLocation || !HasIncome(model)) continue;
            Accrue(model, w);
        }
    }

    /// <summary>After a pause every location, the one being played included, earns over the booster-weighted seconds away.</summary>
    public void UpdateLocalBoosterKoefsAfterPause(double timeBoosterKoeff)
    {
        if (!double.IsFinite(timeBoosterKoeff) || timeBoosterKoeff < 0)
        {
            Log.Error(Invariant($"Offline income: {timeBoosterKoeff} weighted seconds away is not a time; nothing accrues"));
            return;
        }

        foreach (var model in DataStorage.Instance.LocationsModels.Values) Accrue(model, timeBoosterKoeff);
    }

    /// <summary>Forgets what the location earned while away.</summary>
    public void ClearIdleData(int locationId)
    {
        if (!DataStorage.Instance.LocationsModels.TryGetValue(locationId, out var model)) return;
        model.localBoosterKoef = 0;
        model.softFromIdleCash = 0;
    }

    /// <summary>The gold the location earned while away; its record starts again from nothing.</summary>
    public double CollectIdleGold(int locationId)
    {
        if (!DataStorage.Instance.LocationsModels.TryGetValue(locationId, out var model)) return 0;
        double gold = Sound(model.softFromIdleCash);
        ClearIdleData(locationId);
        return gold;
    }

    /// <summary>The gold every location earned while away, collected at once.</summary>
    public double CollectAllIdleGold()
    {
        // Every record, whatever its id: the records need not be numbered without gaps.
        double sum = 0;
        foreach (int id in DataStorage.Instance.LocationsModels.Keys) sum += CollectIdleGold(id);
        return double.IsFinite(sum) ? sum : double.MaxValue;
    }

    /// <summary>Pays what the welcome-back window offered, times the multiplier (2 after a video).</summary>
    public void CollectIdleFromLocation(IdleAmountAndTime idleAmountAndTime, int amountMultiplier)
    {
        // The payload's amount is what was offered; the record's gold is cleared, not paid a second time.
        if (idleAmountAndTime.LocationId >= 0) CollectIdleGold(idleAmountAndTime.LocationId);
        ISoftCurrencyShowGate.Current.Value?.SetAvailableShow(true);
        double amount = idleAmountAndTime.IdleAmount * amountMultiplier;
        if (!double.IsFinite(amount) || amount <= 0)
        {
            if (amount != 0) Log.Error(Invariant($"Offline income: {amount} is not an amount of gold; nothing is paid"));
            return;
        }

        DataStorage.Instance.AddGoldMoney(amount, false);
    }

    /// <summary>A location that earns offline (a broken record earns nothing rather than a broken number).</summary>
    internal static bool HasIncome(LocationModel model) => double.IsFinite(model.idleCash) && model.idleCash > 0;

    /// <summary>An accrued amount that can be paid: a broken or negative one counts as nothing.</summary>
    internal static double Sound(double value) => double.IsFinite(value) && value > 0 ? value : 0;

    private static void Accrue(LocationModel model, double weightedSeconds)
    {
        double income = HasIncome(model) ? model.idleCash : 0;
        model.localBoosterKoef = Add(model, model.localBoosterKoef, weightedSeconds, nameof(LocationModel.localBoosterKoef));
        model.softFromIdleCash = Add(model, model.softFromIdleCash, income * weightedSeconds, nameof(LocationModel.softFromIdleCash));
    }

    /// <summary>
    /// A sum that stays a sound number: a broken stored value (a corrupt save) starts again from 0, and a
    /// sum past the largest double stops there instead of becoming infinite.
    /// </summary>
    private static double Add(LocationModel model, double stored, double delta, string field)
    {
        if (!double.IsFinite(stored) || stored < 0)
        {
            Log.Error(Invariant($"Offline income of location {model.locationIndex}: {field} was {stored}; it starts again from 0"));
            stored = 0;
        }

        if (!double.IsFinite(delta) || delta < 0) delta = delta > 0 ? double.MaxValue : 0;
        double sum = stored + delta;
        if (double.IsFinite(sum)) return sum;
        if (stored < double.MaxValue) Log.Error(Invariant($"Offline income of location {model.locationIndex}: {field} reached the largest amount"));
        return double.MaxValue;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
