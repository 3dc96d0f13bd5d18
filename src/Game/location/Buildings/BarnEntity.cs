using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Characters;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>
/// The barn: its store of gold that barn workers bring from the farms and station workers take away, its
/// level and workers, and its cycle time, which grows with the farm row.
/// </summary>
public class BarnEntity : WorkerBuilding<MovableBarnWorker>
{
    public const string WorkerAddValueKey = "barnWorkerAddValue";

    /// <summary>Path length from the barn door to the first farm's stop.</summary>
    public const float LengthToFirstFarm = 15.39f;

    /// <summary>Average path length from one farm's stop to the next.</summary>
    public const float LengthFarmToFarm = 13.05f;

    /// <summary>The barn's door on the road, where workers start and unload.</summary>
    public static readonly Vector3 DoorPoint = new(2.0f, 9.22f, 0);

    /// <summary>Horizontal distance of a farm's stop from the road.</summary>
    public const float StopX = 5.23f;

    /// <summary>How far below its row's line a farm's stop lies.</summary>
    public const float StopDrop = 2.5f;

    private int _unloadOperationCount;

    /// <summary>The barn workers' path; made from the row's layout when the scene gives none.</summary>
    public WayPointCollection? _workerPath;

    /// <summary>The interface rectangle the workers' labels go under; none in a build without a heads-up layer.</summary>
    public RectTransform? _uiParentContainer;

    public BarnController? Controller { get; set; }

    public override int MaxLevel => Settings.maxBarnLevel;

    public override int WorkerObjectCount => _workers.Count;

    /// <summary>
    /// The workers' path: the door, two passing points down to the row, then each farm's stop with a
    /// passing point between two stops, ending at the stop of the last farm a row can hold. The lengths
    /// agree with the cycle time: 15.39 to the first stop, 13.05 on average from stop to stop.
    /// </summary>
    public static List<Vector3> PathPoints(int maxFarmCount)
    {
        var points = new List<Vector3> { DoorPoint, new(0, 4, 0), new(0, 0, 0) };
        for (int k = 1; k <= maxFarmCount; k++)
        {
            var at = FarmController.FarmPosition(k);
            var stop = new Vector3(MathF.Sign(at.X) * StopX, at.Y - StopDrop, 0);
            if (k > 1) points.Add((points[^1] + stop) / 2);
            points.Add(stop);
        }

        return points;
    }

    /// <summary>Station-worker unloadings in progress.</summary>
    public int UnloadOperationCount => _unloadOperationCount;

    protected override string ArrivalIndexKey => WorkerAddValueKey;

    protected override void InternalInitialize()
    {
        var s = Settings;
        _unloadOperationCount = 0;
        ResetState(NewModel(1, s.donkeyStartNumbers, new WorkerModel(s.donkey1UploadTime, s.donkey1Speed, s.donkey1LoadCapacity)), s.barn1Price);
        // One worker object whatever the start number says; a load tops the list up to the saved count.
        if (_workers.Count == 0) AddNewWorker();
        if (_workers.Count > 0) _workers[0].Show();
    }

    /// <summary>A new worker waits at the door; under a manager it queues at once.</summary>
    public override void AddNewWorker()
    {
        var s = Settings;
        if (_workerPath is null)
        {
            _workerPath = GameObject.AddComponent<WayPointCollection>();
            _workerPath.points = PathPoints(s.maxFarmCount);
        }

        var worker = MovableBarnWorker.Build(Transform.Parent, _workers.Count + 1);
        worker.path = _workerPath;
        worker.Barn = Controller;
        AddWorker(worker, s.donkey1Speed, s.donkeySpeedLevelAdd, _uiParentContainer);
    }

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
