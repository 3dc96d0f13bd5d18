using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>Prestige contracts: which are available, what they cost, and signing them.</summary>
public class PrestigeController : Singleton<PrestigeController>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();

    /// <summary>
    /// The cheapest next prestige step over every location the player has; the largest single-precision
    /// float when no location has a next step.
    /// </summary>
    public double GetCheapestPrestigePrice()
    {
        double cheapest = float.MaxValue;
        var prestige = ContentOrNull()?.Prestige;
        if (prestige is null) return cheapest;
        foreach (var (id, model) in DataStorage.Instance.LocationsModels)
        {
            if (!prestige.data.TryGetValue(id, out var steps) || model.prestigeIndex < 0 || steps.Count < model.prestigeIndex + 2) continue;
            cheapest = Math.Min(cheapest, steps[model.prestigeIndex + 1].upgradePrice);
        }

        return cheapest;
    }

    private static GameContent? ContentOrNull()
    {
        try
        {
            return GameContent.Current;
        }
        catch (ContentException ex)
        {
            Farmline.Engine.Diagnostics.Log.Error(ex.Message);
            return null;
        }
    }
}
