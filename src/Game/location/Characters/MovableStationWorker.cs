using Farmline.Engine.Core;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models;
using Game.UI;

namespace Game.Location.Characters;

/// <summary>
/// A porter of the station: walks to the barn, reserves and loads what the barn can spare up to its
/// capacity, walks back and unloads into the station's store. Under a manager it queues again after
/// every unload; without one it waits at the station for a tap.
/// </summary>
public class MovableStationWorker : MovableWorker, IBuildingWorker
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.

    private double _goldAmount;
    private BuildingsModel? _buildingsModel;
    private float _workerSpeedLevelAdd;
    private StationWorkerUIController? _uiController;

    /// <summary>Keeps the porter's label over it; none leaves the porter without a label (tools, tests).</summary>
    public WorldRectTransformAlign? _rectTransformAlign;
    private float _barWidth;
    private ValueTween<float>? _barTween;

    /// <summary>The gold the worker carries now.</summary>
    public double GoldAmount => _goldAmount;

    /// <summary>The loading bar's width, 0 (empty) to <see cref="WorkerLabelController.FullBarWidth"/>.</summary>
    public float BarWidth => _barWidth;

    /// <summary>The loading bar is shown (loading at the barn or unloading at the station).</summary>
    public bool BarShown { get; private set; }

    /// <summary>Raised with the amount each time the worker puts gold into the station.</summary>
    public event Action<double>? Delivered;

    /// <summary>Porters leave the station a little further apart than other walkers.</summary>
    public override float StartMoveDelay => 1.6f;

    /// <summary>What the worker may carry now: capacity times the capacity skill and the prestige multiplier.</summary>
    public double Capacity
    {
        get
        {
            var m = _buildingsModel;
            return m is null ? 0 : m.workerModel.loadCapacity * m.skillMultipliers.capacity * m.prestigeMultiplier;
        }
    }

    private static StationController? Station =>
        FarmLocationController.TryGetInstance(out var l) ? l.StationControllerOrNull : null;

    private static BarnController? Barn =>
        FarmLocationController.TryGetInstance(out var l) ? l.BarnControllerOrNull : null;

    /// <summary>The porter's label: the gold it carries over its loading bar.</summary>
    public StationWorkerUIController? Label => _uiController;

    public void Init(BuildingsModel buildingsModel, float baseSpeed, float workerSpeedLevelAdd, RectTransform? uiParentContainer)
    {
        _goldAmount = 0;
        _buildingsModel = buildingsModel;
        _workerSpeedLevelAdd = workerSpeedLevelAdd;
        _speed = baseSpeed;
        if (_rectTransformAlign is not null && _uiController is null)
        {
            _rectTransformAlign.parentContainer ??= uiParentContainer;
            _rectTransformAlign.Init();
            _uiController = _rectTransformAlign.uiObjectInScene?.GetComponent<StationWorkerUIController>();
        }

        _uiController?.Init();
        _uiController?.Hide();
        Init();

        HelperController.EnableChanged += TryToShowArrow;
        Barn?.OnBarnGoldLoaded.AddListener(TryToShowArrow, this);
        DataStorage.Instance.OnSoftValueChange.AddListener(TryToShowArrow, this);
        if (FarmLocationController.TryGetInstance(out var location) && location.StationManagerController is { } managers)
            managers.OnManagerStateChanged.AddListener(TryToShowArrow, this);
        Tween.DelayedCall(1f, () => { if (IsAlive) TryToShowArrow(); }, true).SetOwner(this);
    }

    protected override void OnDestroy()
    {
        HelperController.EnableChanged -= TryToShowArrow;
        if (DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(TryToShowArrow);
        base.OnDestroy();
    }

    /// <summary>The speed scale follows the station's level and speed skill; the base speed stays the settings' one.</summary>
    public void ApplyModelChange(BuildingsModel? model)
    {
        if (model is not null) _buildingsModel = model;
        if (_buildingsModel is not { } m) return;
        float s = (_workerSpeedLevelAdd * (m.level - 1) + 1) * m.skillMultipliers.speed;
        if (s != SpeedScale) ChangeSpeedScale(s);
    }

    public override float GetManagerSpeedScale() => _buildingsModel?.skillMultipliers.speed ?? 1f;

    public override void Show()
    {
        base.Show();
        _uiController?.SetGoldText(0, false);
        SetBar(0);
    }

    public override void Hide()
    {
        base.Hide();
        _uiController?.Hide();
    }

    public override void TryMoveWorker() => Station?.AddToDelayedMove(this);

    public override void PathComplete()
    {
        if (isPathEnd) RunCoroutine(LoadGoldAction());
        else RunCoroutine(UnloadGoldAction());
    }

    /// <summary>The porter asks for a tap while the barn has gold and no station manager makes the taps unnecessary.</summary>
    public override bool CanShowArrow()
    {
        if (Barn is not { } barn || barn.AvailableGoldAmount <= 0) return false;
        if (!base.CanShowArrow()) return false;
        if (!FarmLocationController.TryGetInstance(out var location) || location.StationManagerController is not { } managers) return true;
        if (managers.ManagerCount > 0) return false;
        return !(managers.NewManagerPrice <= DataStorage.Instance.SoftMoney && DataStorage.Instance.GameEventStorage.HasEvent(GameEventType.TutorialFinished));
    }

    public void OnBarn() => RunCoroutine(LoadGoldAction());

    public void OnStation() => RunCoroutine(UnloadGoldAction());

    // A porter loads and unloads every few seconds: each runs on kept routines of its steps, not a new
    // iterator each time; two loads take turns when one begins before the last has ended.
    private BarnLoad? _load;
    private BarnLoad? _otherLoad;
    private RoutineTurns? _unload;

    /// <summary>One load at the barn: its routine and what it took, for the step after the wait.</summary>
    private sealed class BarnLoad
    {
        public readonly StepRoutine Routine;
        public BarnController? Barn;
        public double Taken;

        public BarnLoad(MovableStationWorker worker) => Routine = new StepRoutine(() => worker.StartLoad(this), () => worker.EndLoad(this));
    }

    private StepRoutine LoadGoldAction()
    {
        // A load still under way (one begun before the last ended) keeps what it holds: the next gets its own.
        if (_load is null || _load.Routine.IsUnderWay)
        {
            var idle = _otherLoad is { Routine.IsUnderWay: false } other ? other : new BarnLoad(this);
            _otherLoad = _load;
            _load = idle;
        }

        return _load.Routine.Again();
    }

    private StepRoutine UnloadGoldAction() => (_unload ??= new RoutineTurns(StartUnload, EndUnload)).Again();

    private float StartLoad(BarnLoad load)
    {
        double k = Capacity;
        var barn = Barn;
        double available = barn is not null && k > 0 ? barn.StartUnloadGoldFromBarn(k) : 0;
        if (!(available > 0))
        {
            GoBackward();
            return StepRoutine.End;
        }

        load.Taken = Math.Min(available, k);
        load.Barn = barn;
        var m = _buildingsModel!;
        float width = available <= k ? WorkerLabelController.FullBarWidth * (float)(available / k) : WorkerLabelController.FullBarWidth;
        float duration = m.workerModel.loadTime * m.skillMultipliers.time * (available <= k ? (float)(available / k) : 1f);
        _uiController?.Show();
        ShowBar(true);
        TweenBar(width, duration);
        return duration;
    }

    private float EndLoad(BarnLoad load)
    {
        var barn = load.Barn!;
        load.Barn = null;
        _goldAmount += barn.UnloadGoldFromBarn(load.Taken);
        _uiController?.SetGoldText(_goldAmount, true);
        ShowBar(false);
        ShowCargo();
        GoBackward();
        return StepRoutine.End;
    }

    private float StartUnload()
    {
        if (!(_goldAmount > 0))
        {
            AfterUnload();
            return StepRoutine.End;
        }

        var m = _buildingsModel!;
        double k = Capacity;
        float share = k > 0 && _goldAmount <= k ? (float)(_goldAmount / k) : 1f;
        float duration = m.workerModel.loadTime * m.skillMultipliers.time * share;
        ShowBar(true);
        TweenBar(0, duration);
        return duration;
    }

    private float EndUnload()
    {
        double delivered = _goldAmount;
        _goldAmount = 0;
        Station?.LoadGoldToStation(delivered);
        _uiController?.SetGoldText(0, false);
        HideCargo();
        Delivered?.Invoke(delivered);
        AfterUnload();
        return StepRoutine.End;
    }

    private void AfterUnload()
    {
        ShowBar(false);
        _uiController?.Hide();
        WaitOrGoAgain();
    }

    private void ShowBar(bool shown)
    {
        BarShown = shown;
        if (shown) _uiController?.ShowProgressBar();
        else _uiController?.HideProgressBar();
    }

    private void TweenBar(float to, float duration)
    {
        _barTween?.Kill();
        // Every load and unload moves the bar: the one tween is played again.
        if (_barTween is { } kept) kept.Replay(to, duration);
        else _barTween = Tween.To(() => _barWidth, SetBar, to, duration).SetEase(Ease.Linear).SetOwner(this);
    }

    private void SetBar(float width)
    {
        _barWidth = width;
        _uiController?.SetProgressWidth(width);
    }
}
