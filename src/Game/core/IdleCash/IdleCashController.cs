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
