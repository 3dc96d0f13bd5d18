using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Farmline.Engine.Tweens;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Models;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>
/// What a farm, the barn and the station share: the saved state, the preview of an upgrade, the choice
/// of how many levels to buy, the purchase with its refusals, the hard-currency level bonuses, the green
/// arrows and the hint arrow. Each kind supplies its formulas through the abstract members.
/// </summary>
public abstract class BaseBuilding : Component, IInitializable
{
    public const string BuildingModelKey = "buildingModel";
    public const string IncomeValueKey = "incomeValue";
    public const string CurrBonusIndexKey = "currBonusIndex";

    private BuildingsModel _currentBuildingsModel = NewModel(1, 0, new WorkerModel(0, 0, 0));
    private BuildingsModel? _modifiedBuildingsModel;
    private LevelBonusList _levelBonusList = new();
    private FarmLocationSettings? _settings;
    private double _incomeAmount;
    private double _upgradePrice = -1.0;
    private int _upgradeLevelsCount;

    /// <summary>The price of the building's first level-up; the base of every level price.</summary>
    protected double _firstLevelUpPrice;

    /// <summary>The index of the last arrival-list entry already applied; -1 before any.</summary>
    protected int _workersAddValue = -1;

    /// <summary>The index of the first level bonus not yet paid.</summary>
    protected int _currBonusIndex;

    public bool IsInitialized { get; private set; }

    public BuildingsModel Model => _currentBuildingsModel;

    /// <summary>The preview of the selected upgrade; none before the first preview.</summary>
    public BuildingsModel? ModifiedModel => _modifiedBuildingsModel;

    public LevelBonusList LevelBonusList
    {
        get => _levelBonusList;
        set => _levelBonusList = value ?? new LevelBonusList();
    }

    /// <summary>A farm's number in the row, from 1; 0 for the barn and the station.</summary>
    public virtual int Index => 0;

    /// <summary>The gold stored in the building.</summary>
    public double IncomeAmount
    {
        get => _incomeAmount;
        protected set => _incomeAmount = value;
    }

    /// <summary>The price of the selected levels before the price skill; -1 until one has been computed.</summary>
    public double UpgradePrice => _upgradePrice;

    public int UpgradeLevelsCount => _upgradeLevelsCount;

    public int CurrBonusIndex => _currBonusIndex;

    public int ArrivalIndex => _workersAddValue;

    public double FirstLevelUpPrice => _firstLevelUpPrice;

    /// <summary>Gold per second with the prestige multiplier.</summary>
    public double TotalIncome => Model.totalIncome * Model.prestigeMultiplier;

    /// <summary>Green arrows shown over the building: 0 to 3, by how many levels the gold buys.</summary>
    public int GreenArrows { get; private set; }

    /// <summary>The building's hint arrow is shown.</summary>
    public bool HelperArrowShown { get; private set; }

    /// <summary>The upgrade button (the star) is offered; the tutorial hides it at times.</summary>
    public bool StarVisible { get; private set; } = true;

    /// <summary>Raised after every preview, so an open upgrade window can redraw.</summary>
    public readonly ChangeEvent OnPreviewChanged = new();

    /// <summary>Raised after the model is re-applied (an upgrade, a skill, a prestige step), so an open window follows.</summary>
    public readonly ChangeEvent OnModelApplied = new();

    /// <summary>Raised with the new level after every paid upgrade.</summary>
    public readonly IntEvent OnLevelUp = new();

    protected FarmLocationSettings Settings => _settings ?? throw new InvalidOperationException($"{GetType().Name} is used before its initialisation");

    /// <summary>The location that holds the building; none in tools that build one alone.</summary>
    protected static FarmLocationController? Location =>
        FarmLocationController.TryGetInstance(out var location) ? location : null;

    // ----- what each kind supplies -----

    public abstract int MaxLevel { get; }

    /// <summary>The key of the arrival index in the saved object.</summary>
    protected abstract string ArrivalIndexKey { get; }

    /// <summary>Workers or animals that arrive on the way to <paramref name="targetLevel"/>.</summary>
    protected abstract int ArrivalScan(int targetLevel, int arrivalIndex);

    protected abstract double LoadCapacityAt(int level);

    protected abstract float SpeedGain(int levels);

    protected abstract double PriceOfLevels(int fromLevel, int levels);

    protected abstract int AffordableCount(double gold);

    /// <summary>Seconds of one work cycle, from the current model.</summary>
    public abstract float GetWorkCycleTime();

    /// <summary>The kind's fresh level-1 state, including its overlay and first worker.</summary>
    protected abstract void InternalInitialize();

    public abstract void AddNewWorker();

    public abstract void ChangeManagerState(bool isOn);

    /// <summary>The overlay's action button: the building's workers start.</summary>
    public abstract void DoBuildingAction();

    // ----- initialisation -----

    public IPromise Initialize()
    {
        IsInitialized = false;
        _settings = Location?.Settings ?? FormulaHandlerV1.Instance.Settings;
        _incomeAmount = 0;
        _upgradePrice = -1.0;
        InternalInitialize();

        var data = DataStorage.Instance;
        data.OnSoftValueChange.AddListener(OnGoldAmountChange, this);
        OnGoldAmountChange(data.SoftMoney);
        if (Location is { } location)
            location.OnIdleCashChange.AddListener(_ => Tween.DelayedCall(0.1f, SingleHelperArrowCheck, true), this);
        HelperController.EnableChanged += SingleHelperArrowCheck;
        PrestigeUpgrade(Location?.PrestigeMultiplier ?? 1.0);
        IsInitialized = true;
        return Promise.Resolved();
    }

    protected override void OnDestroy() => HelperController.EnableChanged -= SingleHelperArrowCheck;

    /// <summary>A fresh model of a building at a level, without bonuses or skills.</summary>
    protected static BuildingsModel NewModel(int level, int workerCount, WorkerModel worker) =>
        new(level, workerCount, 0, 0, worker, SkillMultipliers.None());

    /// <summary>Replaces the state with a fresh one (initialisation and rebuilds).</summary>
    protected void ResetState(BuildingsModel model, double firstLevelUpPrice)
    {
        _currentBuildingsModel = model;
        _modifiedBuildingsModel = null;
        _firstLevelUpPrice = firstLevelUpPrice;
        _workersAddValue = -1;
        _currBonusIndex = 0;
        model.totalIncome = model.workerModel.loadCapacity * model.workerCount / GetWorkCycleTime();
        _upgradePrice = PriceOfLevels(model.level, 1);
    }

    // ----- model changes -----

    /// <summary>Re-applies the model (the given one replaces the current one) and recomputes the income.</summary>
    public virtual void ApplyModelChange(BuildingsModel? model)
    {
        if (!IsInitialized) return;
        if (model is not null) _currentBuildingsModel = model;
        var m = _currentBuildingsModel;
        m.totalIncome = m.workerModel.loadCapacity * m.workerCount / GetWorkCycleTime();
        if (!IsFinite(m.totalIncome))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}: income {m.totalIncome} from a cycle of {GetWorkCycleTime()} s; counted as 0"));
            m.totalIncome = 0;
        }

        if (m.skillMultipliers.price != 1f) SetGreenArrows();
        Location?.OnIdleChange();
        OnModelApplied.Invoke();
    }

    /// <summary>The barn's cycle grows with the farm row; the others ignore it.</summary>
    public virtual void FarmCountUpdated()
    {
        var m = Model;
        m.totalIncome = m.workerModel.loadCapacity * m.workerCount / GetWorkCycleTime();
    }

    public void PrestigeUpgrade(double newPrestigeMultiplier)
    {
        Model.prestigeMultiplier = newPrestigeMultiplier;
        ApplyModelChange(null);
    }

    // ----- amount selection and preview -----

    public void OnX1(bool isOn) => Select(isOn, 1);

    public void OnX10(bool isOn) => Select(isOn, 10);

    public void OnX50(bool isOn) => Select(isOn, 50);

    /// <summary>As many levels as the gold buys, at least one (so the window can show what one costs).</summary>
    public void OnMax(bool isOn)
    {
        if (!isOn) return;
        int n = 0;
        if (Model.level < MaxLevel)
        {
            n = AffordableCount(DataStorage.Instance.SoftMoney);
            if (n <= 0) n = 1;
        }

        Select(true, n);
    }

    /// <summary>
    /// Up to the next level bonus above the current level. Once every bonus is paid (or the list has no
    /// entry above the level) it selects up to the maximum level instead of reading past the list.
    /// </summary>
    public void OnNext(bool isOn)
    {
        if (!isOn) return;
        int level = Model.level;
        int n = 0;
        if (level < MaxLevel)
        {
            var bonuses = LevelBonusList.bonusAtLevels;
            int target = MaxLevel;
            for (int i = Math.Max(0, Model.nextBonusIndex); i < bonuses.Count; i++)
            {
                if (bonuses[i].level > level)
                {
                    target = Math.Min(bonuses[i].level, MaxLevel);
                    break;
                }
            }

            n = target - level;
        }

        Select(true, n);
    }

    /// <summary>Selects any number of levels and previews them (tools; the window offers the five choices above).</summary>
    public void SelectLevels(int levels) => Select(true, levels);

    private void Select(bool isOn, int levels)
    {
        if (!isOn) return;
        _upgradeLevelsCount = levels;
        CalculateModelChanges();
    }

    /// <summary>Builds the preview: level, capacity and income after the upgrade; workers, load time and speed to add.</summary>
    public virtual void CalculateModelChanges()
    {
        var current = Model;
        int level = current.level;
        int n = Math.Max(0, _upgradeLevelsCount);
        if (level + n > MaxLevel) n = Math.Max(0, MaxLevel - level);
        _upgradeLevelsCount = n;
        int target = level + n;

        int added = ArrivalScan(target, _workersAddValue);
        double capacity = LoadCapacityAt(target);
        float speedDelta = SpeedGain(n);
        _upgradePrice = PriceOfLevels(level, n);

        var preview = new BuildingsModel(target, added, 0, 0, new WorkerModel(0, speedDelta, capacity), current.skillMultipliers)
        {
            totalIncome = capacity * (added + current.workerCount) / GetWorkCycleTime(),
            prestigeMultiplier = current.prestigeMultiplier,
        };
        preview.lastBonusHard = HardFromBonusOnLevelUp(target);
        _modifiedBuildingsModel = preview;
        OnPreviewChanged.Invoke();
    }

    // ----- level bonuses -----

    /// <summary>Hard currency that reaching <paramref name="targetLevel"/> would pay; -1 once every bonus is paid.</summary>
    public int HardFromBonusOnLevelUp(int targetLevel) => BonusUpTo(targetLevel, out _);

    /// <summary>The bonus payment of an upgrade to <paramref name="targetLevel"/>: as the preview, and the paid bonuses are booked.</summary>
    protected int HardFromBonus(int targetLevel)
    {
        int hard = BonusUpTo(targetLevel, out int last);
        if (last >= 0) _currBonusIndex = last + 1;
        return hard;
    }

    private int BonusUpTo(int targetLevel, out int lastIndex)
    {
        lastIndex = -1;
        var bonuses = LevelBonusList.bonusAtLevels;
        if (_currBonusIndex > bonuses.Count - 1) return -1;
        int k = Math.Max(0, Model.nextBonusIndex);
        // A next-bonus index past the list (a save from a longer list) counts as every bonus paid.
        if (k > bonuses.Count - 1) return -1;
        if (targetLevel < bonuses[k].level) return 0;

        int sum = 0;
        for (int j = k; j < bonuses.Count && bonuses[j].level <= targetLevel; j++)
        {
            sum += bonuses[j].hardAmount;
            lastIndex = j;
        }

        return sum;
    }

    // ----- the purchase -----

    /// <summary>The price of the selected levels with the price skill.</summary>
    public double GetUpgradePrice() => _upgradePrice * Model.skillMultipliers.price;

    /// <summary>Buys the previewed levels; refuses at the maximum level and without enough gold, with a notice.</summary>
    public virtual void OnUpgrade()
    {
        var current = Model;
        if (current.level >= MaxLevel)
        {
            NoticeController.ShowTextNotice(NoticeId.MaxLevel);
            return;
        }

        // The preview always belongs to the current level: recompute it for the chosen amount.
        if (_upgradeLevelsCount < 1) _upgradeLevelsCount = 1;
        CalculateModelChanges();
        var preview = _modifiedBuildingsModel!;
        var data = DataStorage.Instance;
        double price = GetUpgradePrice();
        if (!IsFinite(price) || price > data.SoftMoney)
        {
            NoticeController.ShowTextNotice(NoticeId.NoMoney);
            return;
        }

        ApplyPreview(preview);
        current.lastBonusHard = HardFromBonus(preview.level);
        if (current.lastBonusHard >= 1)
        {
            current.nextBonusIndex = _currBonusIndex;
            data.AddHardMoney(current.lastBonusHard);
        }

        data.AddGoldMoney(-price, false);
        ApplyModelChange(null);
        OnLevelUp.Invoke(current.level);
    }

    /// <summary>Moves the current model to the preview: level, new workers, speed and load time added, capacity and income taken.</summary>
    protected void ApplyPreview(BuildingsModel preview)
    {
        var current = Model;
        current.level = preview.level;
        int added = preview.workerCount;
        if (added >= 1)
        {
            _workersAddValue += added;
            for (int i = 0; i < added; i++) AddNewWorker();
        }

        current.workerCount += added;
        current.workerModel.workerSpeed += preview.workerModel.workerSpeed;
        current.workerModel.loadTime += preview.workerModel.loadTime;
        current.workerModel.loadCapacity = preview.workerModel.loadCapacity;
        current.totalIncome = preview.totalIncome;
    }

    /// <summary>Rebuilds the building at a level without charging anything (a damaged saved farm row).</summary>
    public void SimulateLoadWithLevel(int level)
    {
        InternalInitialize();
        _upgradeLevelsCount = level - 1;
        CalculateModelChanges();
        var preview = _modifiedBuildingsModel!;
        ApplyPreview(preview);
        Model.lastBonusHard = HardFromBonus(preview.level);
        if (Model.lastBonusHard > 0) Model.nextBonusIndex = _currBonusIndex;
        ApplyModelChange(Model);
        OnGoldAmountChange(DataStorage.Instance.SoftMoney);
    }

    // ----- gold changes, green arrows, hint arrow -----

    public virtual void OnGoldAmountChange(double value)
    {
        if (Model.level >= MaxLevel)
        {
            GreenArrows = 0;
            return;
        }

        SetGreenArrows();
        SingleHelperArrowCheck();
    }

    public void SetGreenArrows()
    {
        if (Model.level >= MaxLevel)
        {
            GreenArrows = 0;
            return;
        }

        GreenArrows = ArrowsFor(AffordableCount(DataStorage.Instance.SoftMoney));
    }

    /// <summary>3 arrows from 50 affordable levels, 2 from 10, 1 from 1, else none.</summary>
    public static int ArrowsFor(int affordable) => affordable >= 50 ? 3 : affordable >= 10 ? 2 : affordable >= 1 ? 1 : 0;

    public void ShowHelperArrow(bool isOn) => HelperArrowShown = isOn;

    public void SetStarVisible(bool state) => StarVisible = state;

    private void SingleHelperArrowCheck(bool _) => SingleHelperArrowCheck();

    /// <summary>The hint arrow asks for an upgrade only when it is affordable and the location earns offline enough for it to matter.</summary>
    public void SingleHelperArrowCheck()
    {
        if (!IsAlive) return;
        var location = Location;
        bool show = HelperController.Enabled
            && _upgradePrice > 0
            && DataStorage.Instance.SoftMoney >= GetUpgradePrice()
            && location is not null
            && location.LocationModel.idleCashUnlocked
            && location.LocationModel.idleCash >= TotalIncome / 2;
        ShowHelperArrow(show);
    }

    // ----- saving -----

    /// <summary>The building's object inside the location's blob.</summary>
    public virtual JObject DataForSave()
    {
        var obj = new JObject();
        if (Index > 0) obj["index"] = Index;
        obj[BuildingModelKey] = Farmline.Engine.Json.JsonRecords.ToToken(Model);
        obj[IncomeValueKey] = IncomeAmount;
        obj[ArrivalIndexKey] = _workersAddValue;
        obj[CurrBonusIndexKey] = _currBonusIndex;
        return obj;
    }

    /// <summary>Writes the building's object as <see cref="DataForSave"/> makes it, straight to the saved text.</summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        if (Index > 0)
        {
            writer.WritePropertyName("index");
            writer.WriteValue(Index);
        }

        writer.WritePropertyName(BuildingModelKey);
        Farmline.Engine.Json.JsonRecords.Write(writer, Model);
        writer.WritePropertyName(IncomeValueKey);
        writer.WriteValue(IncomeAmount);
        writer.WritePropertyName(ArrivalIndexKey);
        writer.WriteValue(_workersAddValue);
        writer.WritePropertyName(CurrBonusIndexKey);
        writer.WriteValue(_currBonusIndex);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the building's object. A value without a readable model is a first visit of the building
    /// (the fresh state stays; logged); other missing members take their fresh values. The cached price
    /// of the next level is recomputed for the loaded level.
    /// </summary>
    public virtual IPromise LoadFromSave(JToken? value)
    {
        string what = GetType().Name;
        if (value is not JObject obj || obj[BuildingModelKey] is not JObject modelToken)
        {
            Log.Warning($"{what}: the saved object has no \"{BuildingModelKey}\"; the building starts as on a first visit");
            return Promise.Resolved();
        }

        foreach (string member in Farmline.Engine.Json.JsonRecords.MissingMembers(modelToken, typeof(BuildingsModel)))
            Log.Warning($"{what}: the saved \"{BuildingModelKey}\" has no member \"{member}\"; its default is used");

        BuildingsModel model;
        try
        {
            model = Farmline.Engine.Json.JsonRecords.Deserialize<BuildingsModel>(modelToken);
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or Farmline.Engine.Json.JsonRecordException or FormatException or InvalidCastException)
        {
            Log.Warning($"{what}: the saved \"{BuildingModelKey}\" cannot be read ({ex.Message}); the building starts as on a first visit");
            return Promise.Resolved();
        }

        if (model.level < 1 || model.level > MaxLevel || model.workerCount < 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"{what}: the saved level {model.level} with {model.workerCount} workers is outside 1..{MaxLevel}; the building starts as on a first visit"));
            return Promise.Resolved();
        }

        _currentBuildingsModel = model;
        _modifiedBuildingsModel = null;
        _incomeAmount = ReadNumber(obj, IncomeValueKey, 0, what);
        _workersAddValue = (int)ReadNumber(obj, ArrivalIndexKey, -1, what);
        _currBonusIndex = (int)ReadNumber(obj, CurrBonusIndexKey, 0, what);
        // The cached price would otherwise stay the level-1 price set at start-up, and the hint arrow
        // and the first preview would compare the gold with it.
        _upgradePrice = PriceOfLevels(model.level, 1);
        OnLoaded();
        while (WorkerObjectCount < model.workerCount) AddNewWorker();
        ApplyModelChange(model);
        OnGoldAmountChange(DataStorage.Instance.SoftMoney);
        return Promise.Resolved();
    }

    /// <summary>The number of worker objects the building holds.</summary>
    public abstract int WorkerObjectCount { get; }

    /// <summary>After the saved state is read, before workers are topped up.</summary>
    protected virtual void OnLoaded() { }

    private static double ReadNumber(JObject obj, string key, double fallback, string what)
    {
        var token = obj[key];
        if (token is { Type: JTokenType.Integer or JTokenType.Float })
        {
            double v = token.Value<double>();
            if (IsFinite(v)) return v;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{what}: the saved \"{key}\" is missing or unreadable; {fallback} is used"));
        return fallback;
    }

    private static bool IsFinite(double v) => double.IsFinite(v);
}
