using System.Collections;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Characters;
using Game.Models;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// A barn worker: leaves the barn through its start queue, stops at every built farm along the row,
/// reserves and loads up to its free capacity over a time proportional to its share, turns back when
/// full or at the last built farm, and unloads into the barn at home.
/// </summary>
public class MovableBarnWorker : MovableWorker, IBuildingWorker
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.

    /// <summary>The path point of the first farm's stop; stop k (from 0) is point 3 + 2k.</summary>
    public const int firsFarmPointIndex = 3;

    public static readonly int IsEmpty = Farmline.Engine.World.Animator.StringToHash("IsEmpty");

    private double _goldAmount;
    private BuildingsModel _buildingsModel = new(1, 1, 0, 0, new WorkerModel(0, 0, 0), SkillMultipliers.None());
    private float _donkeySpeedLevelAdd;
    private BarnWorkerUIController? _uiController;
    private ValueTween<float>? _barTween;
    private float _barWidth;
    private bool _subscribed;

    /// <summary>Keeps the label over the worker; none in a build without a heads-up layer.</summary>
    public WorldRectTransformAlign? _rectTransformAlign;

    /// <summary>The barn the worker unloads into and queues at.</summary>
    public BarnController? Barn { get; set; }

    public override float StartMoveDelay => 1.3f;

    public double GoldAmount => _goldAmount;

    public BarnWorkerUIController? Label => _uiController;

    /// <summary>The loading bar's width, 0 (empty) to 155 (full).</summary>
    public float BarWidth => _barWidth;

    /// <summary>A load or an unload is in progress.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Gold one trip can carry: load capacity × capacity skill × prestige multiplier, read now.</summary>
    public double Capacity
    {
        get
        {
            var m = _buildingsModel;
            return m.workerModel.loadCapacity * (double)m.skillMultipliers.capacity * m.prestigeMultiplier;
        }
    }

    private float LoadTime => _buildingsModel.workerModel.loadTime * _buildingsModel.skillMultipliers.time;

    private static FarmLocationController? Location => FarmLocationController.TryGetInstance(out var l) ? l : null;

    public void Init(BuildingsModel buildingsModel, float baseSpeed, float donkeySpeedLevelAdd, RectTransform? uiParentContainer)
    {
        _donkeySpeedLevelAdd = donkeySpeedLevelAdd;
        _buildingsModel = buildingsModel;
        _speed = baseSpeed;
        _goldAmount = 0;
        if (_rectTransformAlign is not null && _uiController is null)
        {
            _rectTransformAlign.parentContainer ??= uiParentContainer;
            _rectTransformAlign.Init();
            _uiController = _rectTransformAlign.uiObjectInScene?.GetComponent<BarnWorkerUIController>();
        }

        _uiController?.Init();
        _uiController?.Hide();
        base.Init();

        if (!_subscribed)
        {
            _subscribed = true;
            HelperController.EnableChanged += TryToShowArrow;
            DataStorage.Instance.OnSoftValueChange.AddListener(TryToShowArrow, this);
            if (Location is { } location)
            {
                if (location.HasFarmController) location.FarmController.AnyFarmGoldChanged += OnAnyFarmGold;
                location.BarnManagerController?.OnManagerStateChanged.AddListener(TryToShowArrow, this);
            }
        }

        Tween.DelayedCall(1f, TryToShowArrow, true).SetOwner(this);
    }

    private void OnAnyFarmGold()
    {
        if (IsAlive) TryToShowArrow();
    }

    protected override void OnDestroy()
    {
        HelperController.EnableChanged -= TryToShowArrow;
        if (DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(TryToShowArrow);
        if (Location is { HasFarmController: true } location) location.FarmController.AnyFarmGoldChanged -= OnAnyFarmGold;
    }

    /// <summary>Takes the barn's model (or re-reads the one held): the walking pace grows with the barn's level and the speed skill.</summary>
    public void ApplyModelChange(BuildingsModel? model)
    {
        if (model is not null) _buildingsModel = model;
        var m = _buildingsModel;
        float s = (_donkeySpeedLevelAdd * (m.level - 1) + 1) * m.skillMultipliers.speed;
        if (s != SpeedScale && s > 0 && float.IsFinite(s)) ChangeSpeedScale(s);
    }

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

    public override void TryMoveWorker() => (Barn ?? Location?.BarnController)?.AddToDelayedMove(this);

    /// <summary>Asks for a tap while some farm has gold, no barn manager is hired, and a manager is not yet the better answer.</summary>
    public override bool CanShowArrow()
    {
        var location = Location;
        if (location is null || !location.HasFarmController) return false;
        if (!location.FarmController.FarmEntities.Any(f => f.IncomeAmount > 0)) return false;
        if (!base.CanShowArrow()) return false;
        var managers = location.BarnManagerController;
        if (managers is not null && managers.ManagerCount > 0) return false;
        var data = DataStorage.Instance;
        bool managerAffordable = managers is not null && managers.NewManagerPrice <= data.SoftMoney;
        return !(managerAffordable && data.GameEventStorage.HasEvent(GameEventType.TutorialFinished));
    }

    /// <summary>Stop k of the row sits on point 3 + 2k; every other point is a passing point.</summary>
    public static int GetFarmIndex(int pointIndex)
    {
        if (pointIndex < firsFarmPointIndex) return -1;
        int offset = pointIndex - firsFarmPointIndex;
        return offset % 2 != 0 ? -1 : offset / 2;
    }

    public override void PointChange(int value)
    {
        if (isPathEnd)
        {
            ChangeStateMoveBackward(value);
            return;
        }

        int k = GetFarmIndex(value);
        if (k < 0)
        {
            ChangeStateMoveForward(value);
            return;
        }

        pathTween?.Pause();
        if (CurrentState?.StateDirection == StateDirection.MoveLeft && StateFor(StateDirection.IdleLeft) is { } left) ChangeState(left);
        else if (CurrentState?.StateDirection == StateDirection.MoveDown && StateFor(StateDirection.IdleDown) is { } down) ChangeState(down);
        RunCoroutine(LoadGoldAction(k));
    }

    public override void PathComplete()
    {
        if (isPathEnd) GoBackward();
        else RunCoroutine(UnloadGoldAction());
    }

    public void OnFarm(int farmIndex) => RunCoroutine(LoadGoldAction(farmIndex));

    public void OnBarn() => RunCoroutine(UnloadGoldAction());

    // A porter stops at farms and unloads every few seconds: each runs on kept routines of its steps, not a
    // new iterator each time; two stops take turns when one begins before the last has ended.
    private FarmStop? _stop;
    private FarmStop? _otherStop;
    private RoutineTurns? _unload;

    /// <summary>One stop at a farm: its routine and what it holds over the wait.</summary>
    private sealed class FarmStop
    {
        public readonly StepRoutine Routine;
        public int Index;
        public FarmLocationController? Location;
        public FarmEntity? Farm;
        public double Taken;
        public bool Full;

        public FarmStop(MovableBarnWorker worker) => Routine = new StepRoutine(() => worker.StartLoad(this), () => worker.EndLoad(this));
    }

    /// <summary>The stop at farm place <paramref name="farmIndex"/>: reserve, load over the share's time, then walk on or turn back.</summary>
    public IEnumerator LoadGoldAction(int farmIndex)
    {
        // A stop still under way (one begun before the last ended) keeps what it holds: the next gets its own.
        if (_stop is null || _stop.Routine.IsUnderWay)
        {
            var idle = _otherStop is { Routine.IsUnderWay: false } other ? other : new FarmStop(this);
            _otherStop = _stop;
            _stop = idle;
        }

        _stop.Index = farmIndex;
        return _stop.Routine.Again();
    }

    private float StartLoad(FarmStop stop)
    {
        int farmIndex = stop.Index;
        var location = Location;
        var row = location is { HasFarmController: true } ? location.FarmController : null;
        // No farm at this place (none built yet, or one whose build has only begun): home again.
        if (location is null || row is null || !row.HaveFarms || farmIndex >= row.FarmEntities.Count)
        {
            OnComplete();
            return StepRoutine.End;
        }

        double capacity = Capacity;
        var farm = row.FarmEntities[farmIndex];
        double free = capacity - _goldAmount;
        // A worker that carries its capacity or more (a capacity skill ended on the way) is full: it takes
        // nothing more and reserves nothing, rather than pushing gold back into the farm.
        bool full = free <= 0 || !(capacity > 0);
        if (!full)
        {
            double available = farm.StartUnload(capacity);
            if (available > 0)
            {
                IsLoading = true;
                _uiController?.Show();
                _uiController?.ShowProgressBar();
                double taken;
                float width;
                if (available <= free)
                {
                    taken = available;
                    width = WorkerLabelController.FullBarWidth * (float)((taken + _goldAmount) / capacity);
                }
                else
                {
                    taken = free;
                    width = WorkerLabelController.FullBarWidth;
                    full = true;
                }

                float duration = LoadTime * (float)(taken / capacity);
                TweenBar(width, duration);
                stop.Location = location;
                stop.Farm = farm;
                stop.Taken = taken;
                stop.Full = full;
                return duration;
            }
        }

        LeaveFarm(location, farm, full);
        return StepRoutine.End;
    }

    private float EndLoad(FarmStop stop)
    {
        var location = stop.Location!;
        var farm = stop.Farm!;
        stop.Location = null;
        stop.Farm = null;
        _goldAmount += farm.UnloadGoldFromFarm(stop.Taken);
        _uiController?.SetGoldText(_goldAmount, true);
        SetEmpty(false);
        _uiController?.HideProgressBar();
        ShowCargo();
        IsLoading = false;
        LeaveFarm(location, farm, stop.Full);
        return StepRoutine.End;
    }

    private void LeaveFarm(FarmLocationController location, FarmEntity farm, bool full)
    {
        // The row's last stop is the path's end: the path itself has already turned the worker back.
        if (farm.Index == location.Settings.maxFarmCount) return;
        if (farm.Index == location.LocationLevel || full)
        {
            OnComplete();
            return;
        }

        pathTween?.Play();
        ChangeStateMoveForward(lastIndex);
    }

    /// <summary>Home again: the load goes into the barn over its share of the loading time.</summary>
    public IEnumerator UnloadGoldAction() => (_unload ??= new RoutineTurns(StartUnload, EndUnload)).Again();

    private float StartUnload()
    {
        if (!(_goldAmount > 0))
        {
            AfterUnload();
            return StepRoutine.End;
        }

        IsLoading = true;
        _uiController?.ShowProgressBar();
        double capacity = Capacity;
        float share = capacity > 0 && _goldAmount <= capacity ? (float)(_goldAmount / capacity) : 1f;
        float duration = LoadTime * share;
        TweenBar(0, duration);
        return duration;
    }

    private float EndUnload()
    {
        (Barn ?? Location?.BarnController)?.LoadGoldToBarn(_goldAmount);
        _goldAmount = 0;
        _uiController?.SetGoldText(0, false);
        SetEmpty(true);
        HideCargo();
        IsLoading = false;
        AfterUnload();
        return StepRoutine.End;
    }

    private void AfterUnload()
    {
        _uiController?.HideProgressBar();
        _uiController?.Hide();
        WaitOrGoAgain();
    }

    private void SetEmpty(bool empty)
    {
        if (Animator is { } animator && animator.HasParameter("IsEmpty")) animator.SetBool(IsEmpty, empty);
    }

    private void TweenBar(float to, float duration)
    {
        _barTween?.Kill();
        float from = _barWidth;
        // Every load and unload moves the bar: the one tween is played again.
        if (_barTween is { } kept) kept.Replay(from, to, Math.Max(duration, 0.0001f));
        else _barTween = Tween.Float(from, to, Math.Max(duration, 0.0001f), SetBar).SetEase(Ease.Linear).SetOwner(this);
    }

    private void SetBar(float width)
    {
        _barWidth = width;
        _uiController?.SetProgressWidth(width);
    }

    /// <summary>The donkey cart with its label, not yet initialised; the barn sets its path and calls <see cref="Init"/>.</summary>
    public static MovableBarnWorker Build(Transform? parent, int number)
    {
        var worker = CharacterRigs.BuildWorker<MovableBarnWorker>($"Barn Worker {number}", SpriteNames.Donkey, parent, 2.6f, new Vector2(2.4f, 2.4f));
        var anchor = new GameObject("Label Anchor", worker.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        if (HudView.Find() is { } hud)
        {
            var align = worker.GameObject.AddComponent<WorldRectTransformAlign>();
            align.uiObject = LabelTemplate();
            align.uiWorldTarget = anchor.Transform;
            align.parentContainer = hud.WorldAnchors;
            worker._rectTransformAlign = align;
        }

        return worker;
    }

    /// <summary>The label over a barn worker: the gold it carries over its loading bar.</summary>
    public static Farmline.Engine.Core.Prefab LabelTemplate() =>
        WorkerLabelController.Template<BarnWorkerUIController>("Barn Worker Label", (ui, gold) => ui.goldValue = gold);
}
