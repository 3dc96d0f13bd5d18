using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up, the prestige content and the cheapest next contract.

/// <summary>Prestige contracts: which are available, what they cost, and signing them.</summary>
public class PrestigeController : Singleton<PrestigeController>, IInitializable
{
    private PrestigeModel? _prestigeModel;

    /// <summary>The prestige content: per location, the steps with their income multiplier and price.</summary>
    public PrestigeModel PrestigeModel
    {
        get => _prestigeModel ??= GameContent.TryCurrent()?.Prestige ?? new PrestigeModel();
        set => _prestigeModel = value;
    }

    public IPromise Initialize() => Promise.Resolved();

    /// <summary>The gold price of the cheapest next prestige step over every location record; float.MaxValue when none is left.</summary>
    public double GetCheapestPrestigePrice()
    {
        double cheapest = float.MaxValue;
        foreach (var (id, record) in DataStorage.Instance.LocationsModels)
        {
            int p = record.prestigeIndex;
            if (!PrestigeModel.data.TryGetValue(id, out var steps) || p < 0 || steps.Count < p + 2) continue;
            cheapest = Math.Min(cheapest, steps[p + 1].upgradePrice);
        }

        return cheapest;
    }
}
