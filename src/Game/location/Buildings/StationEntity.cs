using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Events;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Characters;
using Game.Models;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// The station: its store of gold that station workers bring from the barn and the train turns into the
/// player's gold, its level and workers, and its cycle time over the fixed way to the barn.
/// </summary>
public class StationEntity : WorkerBuilding<MovableStationWorker>
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.

    public const string WorkerAddValueKey = "stationWorkerAddValue";

    /// <summary>Path length from the station to the barn.</summary>
    public const float LengthStationToBarn = 14.92f;

    private int _workerObjects;
    private bool _followsBoosters;
    private float _unloadProgress;
    private ValueTween<float>? _unloadTween;

    /// <summary>The porters' path: point 0 at the station's door, the last point at the barn.</summary>
    public WayPointCollection? workerPath;

    /// <summary>Builds one porter under the given parent; the scene supplies the art.</summary>
    public Func<Transform?, MovableStationWorker>? workerTemplate;

    /// <summary>Where the porters' objects live.</summary>
    public Transform? workersParent;

    public override int MaxLevel => Settings.maxStationLevel;

    public override int WorkerObjectCount => _workerObjects;

    /// <summary>The booster value shown on the station's booster page; 0 while the page is hidden (a value below 2).</summary>
    public int BoosterUiValue { get; private set; }

    /// <summary>The booster page is shown.</summary>
    public bool BoosterPageShown => BoosterUiValue >= 2;

    /// <summary>The booster page's text: "x2", "x3" ...; empty while hidden.</summary>
    public string BoosterPageText => BoosterPageShown ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"x{BoosterUiValue}") : "";

    /// <summary>Raised with the new value whenever the booster page changes.</summary>
    public readonly IntEvent OnBoosterUiChanged = new();

    /// <summary>The unloading bar under the train: shown while the train unloads, 0 to <see cref="WorkerLabelController.FullBarWidth"/>.</summary>
    public bool UnloadBarShown { get; private set; }

    public float UnloadProgress => _unloadProgress;

    /// <summary>Raised after each credit of the station's store to the player, with the gold credited (booster included).</summary>
    public readonly DoubleEvent OnGoldCredited = new();

    /// <summary>Raised after each porter's delivery with the new store, so the overlay can shake its number.</summary>
    public readonly DoubleEvent OnStoreChanged = new();

    private static readonly EngineLocal<Ledger> Earned = new(() => new Ledger());

    /// <summary>All gold the trains of this run have credited to the player, boosters included.</summary>
    public static double GoldEarned => Earned.HasValue ? Earned.Value.Gold : 0;

    /// <summary>Unloadings of the store under way (one per train stop).</summary>
    public bool IsUnloading { get; private set; }

    protected override string ArrivalIndexKey => WorkerAddValueKey;

    protected override void InternalInitialize()
    {
        var s = Settings;
        ResetState(NewModel(1, s.workerStartNumbers, new WorkerModel(s.worker1UoloadTime, s.worker1Speed, s.worker1LoadCapacity)), s.station1Price);
        // One porter whatever the start number says; a load tops the list up to the saved count.
        if (_workerObjects == 0) AddNewWorker();
        var boosters = BoosterController.Instance;
        SetBoosterUI(boosters.BoosterValue);
        if (_followsBoosters) return;
        boosters.OnBoosterValueChange.AddListener(SetBoosterUI, this);
        _followsBoosters = true;
    }

    public void SetBoosterUI(int value)
    {
        int shown = value < 2 ? 0 : value;
        if (shown == BoosterUiValue) return;
        BoosterUiValue = shown;
        OnBoosterUiChanged.Invoke(shown);
    }

    /// <summary>A new porter waits at the station; under a manager it follows worker 0 straight into the queue.</summary>
    public override void AddNewWorker()
    {
        _workerObjects++;
        if (workerPath is null || workerPath.points.Count < 2) return;
        var s = Settings;
        var worker = workerTemplate?.Invoke(workersParent) ?? new GameObject("Station Worker", workersParent).AddComponent<MovableStationWorker>();
        worker.path = workerPath;
        AddWorker(worker, s.worker1Speed, s.workerSpeedLevelAdd, null);
    }

    /// <summary>Points the hint arrow at porter 0; the promise resolves when the player's tap hides it.</summary>
    public override void TutorialStart(Farmline.Engine.Promises.Promise promise)
    {
        Location?.CalculateIdleCash();
        base.TutorialStart(promise);
    }

    public override float GetWorkCycleTime()
    {
        var m = Model;
        return (LengthStationToBarn / (m.workerModel.workerSpeed * m.skillMultipliers.speed) + m.workerModel.loadTime * m.skillMultipliers.time) * 2;
    }

    public void LoadGoldToStation(double value)
    {
        IncomeAmount += value;
        OnStoreChanged.Invoke(IncomeAmount);
    }

    /// <summary>The train stops: the store is credited when the train's standing time is over.</summary>
    public void UnloadGoldFromStation() => RunCoroutine(UnloadGold());

    /// <summary>
    /// The train's unloading: the bar fills over the train's standing time, then the whole store (gold the
    /// porters brought meanwhile included) goes to the player times the booster value. The top bar's
    /// burst is held back while the train is off screen or a window covers it, and always switched on again.
    /// </summary>
    public IEnumerator UnloadGold() => (_unload ??= new RoutineTurns(StartUnload, EndUnload)).Again();

    // Every train arrival unloads: kept routines of its two halves, not a new iterator each time.
    private RoutineTurns? _unload;

    private float StartUnload()
    {
        float duration = Settings.trainLoadTime;
        IsUnloading = true;
        _unloadProgress = 0;
        UnloadBarShown = true;
        // Every stop fills the bar from empty: the one tween is played again (a stop that comes while the
        // bar still fills starts it over, as a fresh tween would).
        if (_unloadTween is { } kept) kept.Replay(0f, WorkerLabelController.FullBarWidth, duration);
        else _unloadTween = Tween.To(ReadUnloadProgress, WriteUnloadProgress, WorkerLabelController.FullBarWidth, duration).SetEase(Ease.Linear).SetOwner(this);
        return duration;
    }

    private float ReadUnloadProgress() => _unloadProgress;

    private void WriteUnloadProgress(float value) => _unloadProgress = value;

    private float EndUnload()
    {
        UnloadBarShown = false;
        IsUnloading = false;
        double store = IncomeAmount;
        if (store > 0)
        {
            bool hideBurst = !TrainController.ShowsTrain || UIController.HasActiveWindow();
            var data = DataStorage.Instance;
            double before = data.SoftMoney;
            try
            {
                if (hideBurst) SoftCurrencyShowController.SetAvailableShow(false);
                data.AddGoldMoney(store, true);
            }
            finally
            {
                // On again whatever a listener of the gold change did, or the counter would stay dark for good.
                SoftCurrencyShowController.SetAvailableShow(true);
            }

            IncomeAmount = 0;
            OnStoreChanged.Invoke(0);
            double credited = data.SoftMoney - before;
            Earned.Value.Gold += credited;
            OnGoldCredited.Invoke(credited);
        }
        else
        {
            IncomeAmount = 0;
        }

        return StepRoutine.End;
    }

    protected override void OnLoaded() => SetBoosterUI(BoosterController.Instance.BoosterValue);

    protected override int ArrivalScan(int targetLevel, int arrivalIndex) => FormulaHandlerV1.Instance.AddStationWorker(targetLevel, arrivalIndex);

    protected override double LoadCapacityAt(int level) => FormulaHandlerV1.Instance.StationWorkerLoadCapacityByLevelUp(level);

    protected override float SpeedGain(int levels) => Settings.worker1Speed * Settings.workerSpeedLevelAdd * levels;

    protected override double PriceOfLevels(int fromLevel, int levels) => FormulaHandlerV1.Instance.GetNLevelUpPriceStation(_firstLevelUpPrice, fromLevel, levels);

    protected override int AffordableCount(double gold) =>
        FormulaHandlerV1.Instance.CalculateStationLevelAmountForUpgrade(_firstLevelUpPrice, Model.level, gold, Model.skillMultipliers.price);

    private sealed class Ledger
    {
        public double Gold;
    }
}
