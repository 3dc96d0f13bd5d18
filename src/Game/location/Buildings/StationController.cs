using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>The station's facade for the location, the train, the managers and the tutorial; its part of the location's blob.</summary>
public class StationController : Component, IInitializable
{
    public const string StationEntityKey = "stationEntity";

    private StationEntity? _stationEntity;

    public StationEntity StationEntity
    {
        get => _stationEntity ??= GameObject.GetComponent<StationEntity>() ?? throw new InvalidOperationException("The station controller has no station");
        set => _stationEntity = value;
    }

    public double AvailableGoldAmount => StationEntity.IncomeAmount;

    public int ReadyWorkersCount { get; set; }

    public IPromise Initialize()
    {
        ReadyWorkersCount = 0;
        return StationEntity.Initialize();
    }

    public void LoadGoldToStation(double value) => StationEntity.LoadGoldToStation(value);

    public void UnloadGoldFromStation() => StationEntity.UnloadGold();

    public double GetTotalIdle() => StationEntity.TotalIncome;

    public void SetPriceBonus(float value) => SetBonus(m => m.price = value);

    public void SetSpeedBonus(float value) => SetBonus(m => m.speed = value);

    public void SetTimeBonus(float value) => SetBonus(m => m.time = value);

    public void SetCapacityBonus(float value) => SetBonus(m => m.capacity = value);

    public void ResetAllBonuses() => SetBonus(m => m.price = m.speed = m.time = m.capacity = 1f);

    private void SetBonus(Action<Game.Models.SkillMultipliers> set)
    {
        set(StationEntity.Model.skillMultipliers);
        StationEntity.ApplyModelChange(null);
    }

    public void PrestigeUpgrade(double prestigeMultiplier) => StationEntity.PrestigeUpgrade(prestigeMultiplier);

    public void WorkerManagerChange(bool haveManager) => StationEntity.ChangeManagerState(haveManager);

    public void SetStarVisible(bool state) => StationEntity.SetStarVisible(state);

    public void HideHelperArrow() => StationEntity.ShowHelperArrow(false);

    public void SimulateLoadWithLevel(int level) => StationEntity.SimulateLoadWithLevel(level);

    public JObject DataForSave() => new() { [StationEntityKey] = StationEntity.DataForSave() };

    /// <summary>Reads the station's part of the blob; a part without the station's object is a first visit of the station.</summary>
    public void LoadFromSave(JToken? value)
    {
        if (value is not JObject obj || obj[StationEntityKey] is not JObject entity)
        {
            Log.Warning($"{nameof(StationController)}: the saved data has no \"{StationEntityKey}\"; the station starts as on a first visit");
            return;
        }

        StationEntity.LoadFromSave(entity).Done();
    }
}
