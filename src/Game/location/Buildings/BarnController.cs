using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>The barn's facade for the location, the managers and the tutorial; its part of the location's blob.</summary>
public class BarnController : Component, IInitializable
{
    public const string BarnEntityKey = "barnEntity";

    private BarnEntity? _barnEntity;

    public BarnEntity BarnEntity
    {
        get => _barnEntity ??= GameObject.GetComponent<BarnEntity>() ?? throw new InvalidOperationException("The barn controller has no barn");
        set => _barnEntity = value;
    }

    /// <summary>Raised after each load a barn worker puts into the barn.</summary>
    public readonly ChangeEvent OnBarnGoldLoaded = new();

    public double AvailableGoldAmount => BarnEntity.IncomeAmount;

    public int ReadyWorkersCount { get; set; }

    public IPromise Initialize()
    {
        ReadyWorkersCount = 0;
        return BarnEntity.Initialize();
    }

    public void LoadGoldToBarn(double value)
    {
        BarnEntity.LoadGoldToBarn(value);
        OnBarnGoldLoaded.Invoke();
    }

    public double StartUnloadGoldFromBarn(double amount) => BarnEntity.StartUnload(amount);

    public double UnloadGoldFromBarn(double amount) => BarnEntity.EndUnloadGoldFromBarn(amount);

    public void SetPriceBonus(float value) => SetBonus(m => m.price = value);

    public void SetSpeedBonus(float value) => SetBonus(m => m.speed = value);

    public void SetTimeBonus(float value) => SetBonus(m => m.time = value);

    public void SetCapacityBonus(float value) => SetBonus(m => m.capacity = value);

    public void ResetAllBonuses() => SetBonus(m => m.price = m.speed = m.time = m.capacity = 1f);

    private void SetBonus(Action<Game.Models.SkillMultipliers> set)
    {
        set(BarnEntity.Model.skillMultipliers);
        BarnEntity.ApplyModelChange(null);
    }

    public void PrestigeUpgrade(double prestigeMultiplier) => BarnEntity.PrestigeUpgrade(prestigeMultiplier);

    public void WorkerManagerChange(bool haveManager) => BarnEntity.ChangeManagerState(haveManager);

    public double GetTotalIdle() => BarnEntity.TotalIncome;

    public void FarmCountUpdated() => BarnEntity.FarmCountUpdated();

    public void SetStarVisible(bool state) => BarnEntity.SetStarVisible(state);

    public void HideHelperArrow() => BarnEntity.ShowHelperArrow(false);

    public void SimulateLoadWithLevel(int level) => BarnEntity.SimulateLoadWithLevel(level);

    public JObject DataForSave() => new() { [BarnEntityKey] = BarnEntity.DataForSave() };

    /// <summary>Reads the barn's part of the blob; a part without the barn's object is a first visit of the barn.</summary>
    public void LoadFromSave(JToken? value)
    {
        if (value is not JObject obj || obj[BarnEntityKey] is not JObject entity)
        {
            Log.Warning($"{nameof(BarnController)}: the saved data has no \"{BarnEntityKey}\"; the barn starts as on a first visit");
            return;
        }

        BarnEntity.LoadFromSave(entity).Done();
    }
}
