using Farmline.Engine.Json;
using Game.Core;

namespace Game.Models;

/// <summary>One timed or permanent booster; its kind is looked up by <see cref="paramId"/>.</summary>
public class BoosterEntity
{
    /// <summary>The booster's kind; none when the booster list has no entry with <see cref="paramId"/>.</summary>
    [NotSaved] public BoosterParams? boosterParams;

    public bool isActive;

    /// <summary>Seconds left.</summary>
    public double timer;

    public int paramId;

    /// <summary>A new running booster of a kind. Throws "Booster with id '{0}' not found" for an unknown id.</summary>
    public BoosterEntity(int parameterId)
    {
        paramId = parameterId;
        boosterParams = BoosterController.Instance.FindBoosterParams(parameterId);
        isActive = true;
        timer = boosterParams.time;
    }

    [LoadingConstructor]
    public BoosterEntity(int paramId, bool isActive, double timer)
    {
        this.paramId = paramId;
        this.isActive = isActive;
        this.timer = timer;
        boosterParams = Lookup(paramId);
    }

    public BoosterEntity(BoosterEntity other)
    {
        ArgumentNullException.ThrowIfNull(other);
        paramId = other.paramId;
        isActive = other.isActive;
        timer = other.timer;
        boosterParams = Lookup(paramId);
    }

    /// <summary>Runs the booster down; a permanent kind (time below 0) never expires.</summary>
    public void UpdateBooster(double deltaTime)
    {
        // A booster of an unknown kind cannot run; the booster controller drops such entries when loading.
        if (boosterParams is null || boosterParams.time < 0) return;
        timer -= deltaTime;
        if (timer <= 0)
        {
            timer = 0;
            isActive = false;
        }
    }

    private static BoosterParams? Lookup(int id) => BoosterController.Instance.TryFindBoosterParams(id, out var p) ? p : null;
}
