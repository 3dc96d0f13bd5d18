using Game.Core;

namespace Game.Models;

/// <summary>
/// Gold worth some seconds of the offline income of all locations, boosters included, so a reward keeps
/// its weight however far the player has come.
/// </summary>
public class SoftCurrency : ItemModelWithIcon
{
    /// <summary>The income per second assumed while no location earns offline income yet.</summary>
    public const float MinimumIdleAmount = 0.34f;

    /// <summary>Seconds of income the item is worth.</summary>
    public int IdleDuration;

    // Above 0: the amount fixed for a purchase in progress; anything else means none.
    private double _cachedReward = -1.0;

    /// <summary>The gold <see cref="Collect"/> pays: the cached amount while one is fixed, else the amount now.</summary>
    public double GetSoftAmount()
    {
        if (_cachedReward > 0) return _cachedReward;
        double idle = DataStorage.Instance.allLocationsIdleCash;
        // Written so that an income that is not a number falls back to the minimum.
        double perSecond = idle > MinimumIdleAmount ? idle : MinimumIdleAmount;
        return perSecond * IdleDuration * BoosterController.Instance.BoosterValue;
    }

    /// <summary>Fixes the amount, so the amount shown while a purchase runs is the amount paid.</summary>
    public void CacheSoftAmount() => _cachedReward = GetSoftAmount();

    public void ResetCache() => _cachedReward = -1.0;

    public override void Collect()
    {
        // The booster value is already part of the amount.
        DataStorage.Instance.AddGoldMoney(GetSoftAmount(), false);
        base.Collect();
    }
}
