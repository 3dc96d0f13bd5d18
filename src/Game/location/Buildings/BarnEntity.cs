using Game.Core;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>
/// The barn: its store of gold that barn workers bring from the farms and station workers take away, its
/// level and workers, and its cycle time, which grows with the farm row.
/// </summary>
public class BarnEntity : BaseBuilding
{
    public const string WorkerAddValueKey = "barnWorkerAddValue";

    /// <summary>Path length from the barn door to the first farm's stop.</summary>
    public const float LengthToFirstFarm = 15.39f;

    /// <summary>Average path length from one farm's stop to the next.</summary>
    public const float LengthFarmToFarm = 13.05f;

    private int _workerObjects;
    private int _unloadOperationCount;

    public override int MaxLevel => Settings.maxBarnLevel;

    public override int WorkerObjectCount => _workerObjects;

    /// <summary>Station-worker unloadings in progress.</summary>
    public int UnloadOperationCount => _unloadOperationCount;

    protected override string ArrivalIndexKey => WorkerAddValueKey;

    protected override void InternalInitialize()
    {
        var s = Settings;
        _unloadOperationCount = 0;
        ResetState(NewModel(1, s.donkeyStartNumbers, new WorkerModel(s.donkey1UploadTime, s.donkey1Speed, s.donkey1LoadCapacity)), s.barn1Price);
        // One worker object whatever the start number says; a load tops the list up to the saved count.
        if (_workerObjects == 0) AddNewWorker();
    }

    /// <summary>Walking workers come with the production cycle; until then a worker is a count.</summary>
    public override void AddNewWorker() => _workerObjects++;

    public override void ChangeManagerState(bool isOn) => Location?.OnIdleChange();

    public override void DoBuildingAction() { }

    /// <summary>There and back along the row to the last built farm, plus one loading each way.</summary>
    public override float GetWorkCycleTime()
    {
        var m = Model;
        int n = Location?.LocationLevel ?? 0;
        float length = n - 1 < 0 ? LengthToFirstFarm : LengthToFirstFarm + (n - 1) * LengthFarmToFarm;
        return 2 * (m.workerModel.loadTime * m.skillMultipliers.time + length / (m.workerModel.workerSpeed * m.skillMultipliers.speed));
    }

    public override void FarmCountUpdated() => base.FarmCountUpdated();

    public void LoadGoldToBarn(double value) => IncomeAmount += value;

    /// <summary>A station worker's reservation: what it may take, holding back one capacity per unloading in progress.</summary>
    public double StartUnload(double amount)
    {
        double available = IncomeAmount - _unloadOperationCount * amount;
        if (available <= 0) return 0;
        _unloadOperationCount++;
        return available;
    }

    /// <summary>
    /// Ends a reservation and takes the gold. A capacity that shrank between two reservations can let
    /// the later one promise more than is left; it gets what there is, so the store never goes negative.
    /// </summary>
    public double EndUnloadGoldFromBarn(double amount)
    {
        amount = Math.Max(0, Math.Min(amount, IncomeAmount));
        IncomeAmount -= amount;
        if (_unloadOperationCount > 0) _unloadOperationCount--;
        return amount;
    }

    protected override void OnLoaded() => _unloadOperationCount = 0;

    protected override int ArrivalScan(int targetLevel, int arrivalIndex) => FormulaHandlerV1.Instance.AddBarnWorker(targetLevel, arrivalIndex);

    protected override double LoadCapacityAt(int level) => FormulaHandlerV1.Instance.BarnWorkerLoadCapacityByLevelUp(level);

    protected override float SpeedGain(int levels) => Settings.donkey1Speed * Settings.donkeySpeedLevelAdd * levels;

    protected override double PriceOfLevels(int fromLevel, int levels) => FormulaHandlerV1.Instance.GetNLevelUpPriceBarn(_firstLevelUpPrice, fromLevel, levels);

    protected override int AffordableCount(double gold) =>
        FormulaHandlerV1.Instance.CalculateBarnLevelAmountForUpgrade(_firstLevelUpPrice, Model.level, gold, Model.skillMultipliers.price);
}
