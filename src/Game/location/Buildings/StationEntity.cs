using Game.Core;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>
/// The station: its store of gold that station workers bring from the barn and the train turns into the
/// player's gold, its level and workers, and its cycle time over the fixed way to the barn.
/// </summary>
public class StationEntity : BaseBuilding
{
    public const string WorkerAddValueKey = "stationWorkerAddValue";

    /// <summary>Path length from the station to the barn.</summary>
    public const float LengthStationToBarn = 14.92f;

    private int _workerObjects;
    private bool _followsBoosters;

    public override int MaxLevel => Settings.maxStationLevel;

    public override int WorkerObjectCount => _workerObjects;

    /// <summary>The booster value shown on the station; below 2 the booster page is hidden.</summary>
    public int BoosterUiValue { get; private set; }

    protected override string ArrivalIndexKey => WorkerAddValueKey;

    protected override void InternalInitialize()
    {
        var s = Settings;
        ResetState(NewModel(1, s.workerStartNumbers, new WorkerModel(s.worker1UoloadTime, s.worker1Speed, s.worker1LoadCapacity)), s.station1Price);
        if (_workerObjects == 0) AddNewWorker();
        var boosters = BoosterController.Instance;
        SetBoosterUI(boosters.BoosterValue);
        if (_followsBoosters) return;
        boosters.OnBoosterValueChange.AddListener(SetBoosterUI, this);
        _followsBoosters = true;
    }

    public void SetBoosterUI(int value) => BoosterUiValue = value < 2 ? 0 : value;

    public override void AddNewWorker() => _workerObjects++;

    public override void ChangeManagerState(bool isOn) => Location?.OnIdleChange();

    public override void DoBuildingAction() { }

    public override float GetWorkCycleTime()
    {
        var m = Model;
        return (LengthStationToBarn / (m.workerModel.workerSpeed * m.skillMultipliers.speed) + m.workerModel.loadTime * m.skillMultipliers.time) * 2;
    }

    public void LoadGoldToStation(double value) => IncomeAmount += value;

    /// <summary>The train's unloading: the whole store goes to the player, multiplied by the booster value.</summary>
    public void UnloadGold()
    {
        if (IncomeAmount > 0) DataStorage.Instance.AddGoldMoney(IncomeAmount, true);
        IncomeAmount = 0;
    }

    protected override void OnLoaded() => SetBoosterUI(BoosterController.Instance.BoosterValue);

    protected override int ArrivalScan(int targetLevel, int arrivalIndex) => FormulaHandlerV1.Instance.AddStationWorker(targetLevel, arrivalIndex);

    protected override double LoadCapacityAt(int level) => FormulaHandlerV1.Instance.StationWorkerLoadCapacityByLevelUp(level);

    protected override float SpeedGain(int levels) => Settings.worker1Speed * Settings.workerSpeedLevelAdd * levels;

    protected override double PriceOfLevels(int fromLevel, int levels) => FormulaHandlerV1.Instance.GetNLevelUpPriceStation(_firstLevelUpPrice, fromLevel, levels);

    protected override int AffordableCount(double gold) =>
        FormulaHandlerV1.Instance.CalculateStationLevelAmountForUpgrade(_firstLevelUpPrice, Model.level, gold, Model.skillMultipliers.price);
}
