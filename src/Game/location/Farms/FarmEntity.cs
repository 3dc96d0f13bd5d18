using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Farmline.Engine.World;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Managers;
using Game.Location.Overlays;
using Game.Models;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>
/// A farm of the row: its farmer feeds the animals, the farm's work timer runs while they eat, and
/// each cycle's gold goes into the farm's crate, where barn workers reserve and take it.
/// </summary>
public class FarmEntity : BaseBuilding
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.

    public const string IndexKey = "index";
    public const string AnimalsAddValueKey = "animalsAddValue";

    /// <summary>The location whose third farm shows the due daily rewards after its first upgrade.</summary>
    public const int DailyBonusLocationId = 1;

    public const int DailyBonusFarmIndex = 3;

    public const string DailyBonusTrace = "Farm upgraded: the due daily rewards follow once the windows are closed";

    /// <summary>The animal template (a scene object with a <see cref="FarmAnimal"/>).</summary>
    public Prefab? _chickenTemplate;

    public FarmWorker? _farmWorker;
    public ParticleSystem? _cargoIncomeVfx;

    /// <summary>The crate's empty and loaded pictures.</summary>
    public SpriteFrame _emptyBox = new("farm/crate", 0);

    public SpriteFrame _cargoBox = new("farm/crate", 1);
    public SpriteRenderer? _box;
    public GameObject? _feedContainer;
    public Transform? _animalContainer;
    public AnimalPoint[] _animalPoints = [];
    public SpriteRenderer? _tilemapRenderer;
    public GameObject? _content;
    public FarmUIController? _overlay;

    /// <summary>The world-anchored overlay placer; none in a headless build without a heads-up layer.</summary>
    public WorldRectTransformAlign? _rectTransformAlign;

    private readonly List<FarmAnimal> _animals = [];
    private double _firstLevelFarmerIncome = -1.0;
    private int _unloadOperationCount;
    private int _index;
    private bool _subscribed;
    private ManagerCollectionController? _farmManagerController;

    /// <summary>Raised with true when a manager is assigned to the farm, with false when it is removed.</summary>
    public event Action<bool>? HasManagerChanged;

    /// <summary>Raised with the new level after each paid upgrade.</summary>
    public readonly IntEvent OnFarmUpdate = new();

    /// <summary>Raised at the end of every work cycle.</summary>
    public event Action? OnWorkEnd;

    /// <summary>Raised with the gold of each finished cycle (the farm row passes it on to the barn workers' checks).</summary>
    public event Action<double>? OnCycleGold;

    public override int Index => _index;

    /// <summary>The farm's place in the row, from 1, given by the row before loading; 0 when unknown.</summary>
    public int RowPlace { get; set; }

    public bool HasManager => _farmWorker?.haveManager ?? false;

    public IReadOnlyList<FarmAnimal> Animals => _animals;

    public int UnloadOperationCount => _unloadOperationCount;

    public double FirstLevelFarmerIncome => _firstLevelFarmerIncome;

    public FarmUIController? Overlay => _overlay;

    private bool _underConstruction;

    /// <summary>A bought farm still growing in behind the dust: its overlay, farmer and manager slot are not shown yet.</summary>
    public bool UnderConstruction => _underConstruction;

    /// <summary>All the gold the farm's cycles have produced since it was made (loaded gold not included).</summary>
    public double ProducedGold { get; private set; }

    /// <summary>The crate shows its loaded picture.</summary>
    public bool CrateLoaded => _box is not null && _box.Frame == _cargoBox.Frame && _box.Sprite == _cargoBox.Sprite;

    public ManagerCollectionController? FarmManagerController
    {
        get => _farmManagerController;
        set
        {
            _farmManagerController = value;
            value?.OnHireNewManager.AddListener(_ => TryToShowWorkerArrow(), this);
            // A slot attached to a farm still being built waits for the farm.
            if (_underConstruction) value?.SetPresence(false);
        }
    }

    public override int MaxLevel => Settings.maxFarmLevel;

    public override int WorkerObjectCount => _animals.Count;

    protected override string ArrivalIndexKey => AnimalsAddValueKey;

    private static float Speed(BuildingsModel m) => m.skillMultipliers.speed;

    // ----- start-up -----

    protected override void InternalInitialize()
    {
        var s = Settings;
        _unloadOperationCount = 0;
        ShowCrate(false);
        _index = (Location?.LocationLevel ?? 0) + 1;
        var formulas = FormulaHandlerV1.Instance;
        _firstLevelFarmerIncome = formulas.FirstLevelFarmIncome(_index);
        ResetState(FreshModel(), formulas.FirstFarmLevelUpPrice(_index));

        if (_rectTransformAlign is not null && _overlay is null)
        {
            _rectTransformAlign.Init();
            _overlay = _rectTransformAlign.uiObjectInScene?.GetComponent<FarmUIController>();
        }

        if (_overlay is not null)
        {
            if (_overlay.Building is null)
            {
                _overlay.Initialize().Done();
                var host = GameObject.AddComponent<BuildingOverlayHost>();
                host.Building = this;
                host.Kind = OverlayKind.Farm;
                host.FollowsGold = false;
                host.Adopt(_overlay);
            }

            if (_underConstruction) _overlay.Hide(true).Done();
            else _overlay.Show(this, true, false, false).Done();
            _overlay.SetFarmIndexText(_index);
        }

        _content?.SetActive(true);
        if (_farmWorker is { } farmer)
        {
            farmer.Init();
            farmer.SetParams(Model.workerModel.workerSpeed * Speed(Model), Speed(Model));
        }

        if (!_subscribed && _farmWorker is { } worker)
        {
            worker.OnWorkFeed += DoWork;
            OnWorkEnd += worker.OnFarmWorkEnd;
        }

        if (_animals.Count == 0)
        {
            for (int i = 0; i < s.startingAnimalNumber; i++) AddNewWorker();
        }

        _content?.SetActive(false);

        if (_subscribed) return;
        _subscribed = true;
        if (_farmWorker is { } w) w.OnFeedingEnd += TryToShowWorkerArrow;
        DataStorage.Instance.OnSoftValueChange.AddListener(TryToShowWorkerArrow, this);
        HelperController.EnableChanged += TryToShowWorkerArrow;
        Tween.DelayedCall(1f, TryToShowWorkerArrow, true).SetOwner(this);
    }

    private BuildingsModel FreshModel()
    {
        var s = Settings;
        return NewModel(1, s.startingAnimalNumber, new WorkerModel(s.animal1EatingTime, s.feeding1Time, _firstLevelFarmerIncome));
    }

    protected override void OnDestroy()
    {
        if (DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(TryToShowWorkerArrow);
        HelperController.EnableChanged -= TryToShowWorkerArrow;
        base.OnDestroy();
    }

    // ----- the work cycle -----

    /// <summary>The overlay's action button: the farmer starts.</summary>
    public override void DoBuildingAction() => _farmWorker?.StartWork();

    /// <summary>The farmer has poured the feed: the work timer starts.</summary>
    public void DoWork() => RunCoroutine((_workTimer ??= new RoutineTurns(StartWorkTimer, EndWorkTimer)).Again());

    // The work timer runs every cycle: kept routines of its two halves, not a new iterator each time.
    private RoutineTurns? _workTimer;

    private float StartWorkTimer()
    {
        var m = Model;
        float seconds = m.workerModel.loadTime * m.skillMultipliers.time;
        _feedContainer?.SetActive(true);
        foreach (var animal in _animals) animal.PlayEat();
        _cargoIncomeVfx?.Play();
        _overlay?.SetProgress(0, true, 0);
        _overlay?.SetProgress(FarmUIController.FullBarWidth, false, seconds);
        return seconds;
    }

    private float EndWorkTimer()
    {
        _overlay?.HideProgress();
        var m = Model;
        double gold = m.workerModel.loadCapacity * m.skillMultipliers.capacity * m.workerCount * m.prestigeMultiplier;
        if (!double.IsFinite(gold) || gold < 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Farm {_index}: a cycle's gold of {gold} is not a valid amount; nothing is added"));
            gold = 0;
        }

        IncomeAmount += gold;
        ProducedGold += gold;
        _overlay?.SetGoldText(IncomeAmount, true);
        _cargoIncomeVfx?.Stop();
        ShowCrate(true);
        _feedContainer?.SetActive(false);
        foreach (var animal in _animals) animal.StopEat();
        OnWorkEnd?.Invoke();
        OnCycleGold?.Invoke(gold);
        return StepRoutine.End;
    }

    /// <summary>Seconds of the model's cycle: the eating time and both walks with the scoop (the pour is not counted).</summary>
    public override float GetWorkCycleTime()
    {
        var m = Model;
        return m.workerModel.loadTime * m.skillMultipliers.time + (2 * m.workerModel.workerSpeed + FarmWorker.GrainScoopingAnimTime) * m.skillMultipliers.speed;
    }

    // ----- reservations for barn workers -----

    /// <summary>
    /// A barn worker of capacity <paramref name="amount"/> asks what it may take. Each load in progress
    /// holds back one full capacity of the store; when something is left it is reserved and offered.
    /// </summary>
    public double StartUnload(double amount)
    {
        double available = IncomeAmount - _unloadOperationCount * amount;
        if (available > 0)
        {
            _unloadOperationCount++;
            return available;
        }

        return 0;
    }

    /// <summary>
    /// A barn worker's load ends: it takes what it asks for, but never more than the store holds (a
    /// capacity skill that ended mid-load can make reservations overlap), and gets what was really taken.
    /// </summary>
    public double UnloadGoldFromFarm(double amount)
    {
        double taken = double.IsFinite(amount) ? Math.Clamp(amount, 0, Math.Max(0, IncomeAmount)) : 0;
        IncomeAmount -= taken;
        if (IncomeAmount < 0) IncomeAmount = 0;
        _overlay?.SetGoldText(IncomeAmount, false);
        if (_unloadOperationCount > 0) _unloadOperationCount--;
        if (IncomeAmount == 0) ShowCrate(false);
        return taken;
    }

    private void ShowCrate(bool loaded)
    {
        if (_box is null) return;
        var frame = loaded ? _cargoBox : _emptyBox;
        _box.Sprite = frame.Sprite;
        _box.Frame = frame.Frame;
    }

    // ----- skills and managers -----

    public void SetPriceBonus(float value) => SetBonus(m => m.price = value);

    public void SetSpeedBonus(float value) => SetBonus(m => m.speed = value);

    public void SetTimeBonus(float value) => SetBonus(m => m.time = value);

    public void SetCapacityBonus(float value) => SetBonus(m => m.capacity = value);

    public void ResetAllBonuses() => SetBonus(m =>
    {
        m.price = 1;
        m.speed = 1;
        m.time = 1;
        m.capacity = 1;
    });

    private void SetBonus(Action<SkillMultipliers> set)
    {
        set(Model.skillMultipliers);
        ApplyModelChange(null);
    }

    public override void ChangeManagerState(bool isOn)
    {
        _farmWorker?.ChangeManagerState(isOn);
        Location?.OnIdleChange();
        HasManagerChanged?.Invoke(isOn);
    }

    /// <summary>Re-applies the current model: the farmer's walk and pace follow the speed skill, the income is recomputed.</summary>
    public override void ApplyModelChange(BuildingsModel? model)
    {
        if (!IsInitialized) return;
        var m = Model;
        _farmWorker?.SetParams(m.workerModel.workerSpeed * Speed(m), Speed(m));
        base.ApplyModelChange(null);
    }

    // ----- animals -----

    /// <summary>Adds one animal on the next free place; a template without a free place is logged.</summary>
    public override void AddNewWorker()
    {
        int k = _animals.Count;
        if (k >= _animalPoints.Length || _chickenTemplate is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Farm {_index}: no free animal place for animal {k + 1} ({_animalPoints.Length} places)"));
            return;
        }

        var place = _animalPoints[k];
        var go = _chickenTemplate.Instantiate(_animalContainer ?? Transform);
        go.Transform.Position = place.point.Position;
        var animal = go.GetComponent<FarmAnimal>() ?? go.AddComponent<FarmAnimal>();
        animal.Init(place.flipX, place.isSeating, place.sortingOrder, place.canEat);
        _animals.Add(animal);
    }

    public void AddNewAnimal(int count)
    {
        for (int i = 0; i < count; i++) AddNewWorker();
    }

    // ----- upgrades -----

    public override void OnUpgrade()
    {
        int before = Model.level;
        base.OnUpgrade();
        if (Model.level == before) return;
        OnFarmUpdate.Invoke(Model.level);
        _overlay?.SetLevelText(Model.level);
        CheckManualDailyBonus();
    }

    /// <summary>The first upgrade of the first location's third farm shows the due daily rewards once every window is closed.</summary>
    public void CheckManualDailyBonus()
    {
        if (Settings.id != DailyBonusLocationId || _index != DailyBonusFarmIndex || Model.level <= 1) return;
        if (!ApplicationShell.TryGet(out var shell)) return;
        Log.Info(DailyBonusTrace);
        var steps = new List<Func<IPromise>> { UIController.WaitCloseAllWindows };
        Promise.Sequence(steps.Concat(shell.CheckDailyBonus()).ToList()).Done(() => { }, ex => Log.Exception(ex ?? new InvalidOperationException("The daily rewards after an upgrade failed")));
    }

    protected override int ArrivalScan(int targetLevel, int arrivalIndex) => FormulaHandlerV1.Instance.AddFarmAnimal(targetLevel, arrivalIndex);

    protected override double LoadCapacityAt(int level) => FormulaHandlerV1.Instance.GetFarmerIncome(_firstLevelFarmerIncome, _index, level);

    protected override float SpeedGain(int levels) => 0f;

    protected override double PriceOfLevels(int fromLevel, int levels) => FormulaHandlerV1.Instance.GetNLevelUpPriceFarm(_firstLevelUpPrice, fromLevel, levels);

    protected override int AffordableCount(double gold) =>
        FormulaHandlerV1.Instance.CalculateFarmLevelAmountForUpgrade(_firstLevelUpPrice, Model.level, gold, Model.skillMultipliers.price);

    // ----- the hint arrow over the farmer -----

    public void TryToShowWorkerArrow(double _) => TryToShowWorkerArrow();

    public void TryToShowWorkerArrow(bool _) => TryToShowWorkerArrow();

    public void TryToShowWorkerArrow()
    {
        if (!IsAlive || _farmWorker is not { } farmer) return;
        var slot = _farmManagerController;
        bool canHire = slot is not null && slot.NewManagerPrice <= DataStorage.Instance.SoftMoney
            && DataStorage.Instance.GameEventStorage.HasEvent(GameEventType.TutorialFinished);
        bool freeManager = slot is not null && Location?.FarmManagerStorage is { } pool && pool.HaveFreeManagers();
        if (farmer.haveManager || !HelperController.Enabled || farmer.isWorking || canHire || freeManager) farmer.HideArrow();
        else farmer.ShowArrow(null);
    }

    /// <summary>The tutorial's arrow over the farmer, whatever the hint rules say; the promise resolves when it is hidden.</summary>
    public void ShowWorkerArrow(Promise promise) => _farmWorker?.ShowArrow(promise);

    // ----- showing -----

    /// <summary>
    /// Keeps the overlay, the farmer and the manager slot (its figure, hint arrow and badge) hidden until
    /// <see cref="ShowFarm"/>: while the farm grows in behind the dust there is nothing to tap, hire or collect yet.
    /// </summary>
    public void HoldUntilBuilt()
    {
        _underConstruction = true;
        _overlay?.Hide(true).Done();
        _farmWorker?.GameObject.SetActive(false);
        _farmManagerController?.SetPresence(false);
    }

    public void ShowFarmAnimShow(float duration)
    {
        if (_content is null) return;
        _content.SetActive(true);
        _content.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        _content.Transform.TweenScale(1f, 0.15f * duration).SetEase(Ease.OutBack).SetDelay(0.85f * duration).SetOwner(this);
    }

    public void ShowFarm()
    {
        bool built = _underConstruction;
        _underConstruction = false;
        if (built) _overlay?.Show(this, true, false, false).Done();
        _content?.SetActive(true);
        if (built)
        {
            _farmManagerController?.SetPresence(true);
            if (_farmWorker is { } farmer)
            {
                farmer.GameObject.SetActive(true);
                // A manager put on the farm during the build starts the farmer now.
                farmer.ChangeManagerState(farmer.haveManager);
            }
        }

        _farmManagerController?.EnableOpenWndButton();
        EnableTilemapRenderer();
        _overlay?.SetLevelText(Model.level);
        _overlay?.SetGoldText(IncomeAmount, false);
    }

    public void EnableTilemapRenderer()
    {
        if (_tilemapRenderer is not null) _tilemapRenderer.Enabled = true;
    }

    // ----- saving and loading -----

    /// <summary>
    /// Reads the farm's saved object. One without a model keeps the fresh level-1 state, but takes the
    /// number of its place in the row, so no two farms of a row share a number.
    /// </summary>
    public override IPromise LoadFromSave(JToken? value)
    {
        if (value is not JObject obj || obj[BuildingModelKey] is not JObject)
        {
            Log.Exception(new NullReferenceException("No farm data"));
            if (RowPlace > 0 && RowPlace != _index)
            {
                Refresh(RowPlace);
                ApplyModelChange(null);
            }

            return Promise.Resolved();
        }

        if (obj[IndexKey] is { Type: JTokenType.Integer } indexToken && indexToken.Value<int>() >= 1) TakeIndex(indexToken.Value<int>());
        else if (RowPlace > 0) TakeIndex(RowPlace);

        int levelBefore = Model.level;
        var result = base.LoadFromSave(obj);
        _overlay?.SetLevelText(Model.level);
        _overlay?.SetGoldText(IncomeAmount, false);
        _overlay?.SetFarmIndexText(_index);
        _content?.SetActive(true);
        if (Model.level != levelBefore || IncomeAmount > 0) Location?.OnIdleChange();
        return result;
    }

    protected override void OnLoaded() => _unloadOperationCount = 0;

    private void TakeIndex(int index)
    {
        _index = index;
        var formulas = FormulaHandlerV1.Instance;
        _firstLevelUpPrice = formulas.FirstFarmLevelUpPrice(index);
        _firstLevelFarmerIncome = formulas.FirstLevelFarmIncome(index);
        _overlay?.SetFarmIndexText(index);
    }

    /// <summary>A fresh level-1 state for farm number <paramref name="index"/>; the prestige multiplier in force stays.</summary>
    private void Refresh(int index)
    {
        double prestige = Model.prestigeMultiplier;
        TakeIndex(index);
        var fresh = FreshModel();
        fresh.prestigeMultiplier = prestige;
        ResetState(fresh, _firstLevelUpPrice);
    }

    /// <summary>Rebuilds the farm at a number and level without charging anything (a damaged saved row).</summary>
    public IPromise SimulateLoad(int index, int level)
    {
        Refresh(index);
        _content?.SetActive(true);

        SelectLevels(Math.Max(0, level - 1));
        var preview = ModifiedModel!;
        Model.level = preview.level;
        _overlay?.SetLevelText(Model.level);
        // The animals the preview brings join the start-up's, as a paid upgrade adds them.
        ApplyPreview(preview);
        Model.lastBonusHard = HardFromBonusForRebuild(preview.level);
        ApplyModelChange(null);
        OnGoldAmountChange(DataStorage.Instance.SoftMoney);
        Location?.OnIdleChange();
        return Promise.Resolved();
    }

    private int HardFromBonusForRebuild(int level)
    {
        int hard = HardFromBonus(level);
        if (hard > 0) Model.nextBonusIndex = _currBonusIndex;
        return hard;
    }
}
