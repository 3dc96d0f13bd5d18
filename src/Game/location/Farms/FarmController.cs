using System.Collections;
using System.Globalization;
using System.Numerics;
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
using Game.Models;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>
/// The location's row of farms: two columns that alternate left and right and go down the location two
/// farms a row. It offers the next farm on the empty plot of its column for gold or hard currency, builds
/// a bought farm behind a 3.5 s cloud of dust, saves the row keyed by farm number and loads it back, and
/// rebuilds it at fixed levels when the saved list does not match the location's farm count.
/// </summary>
public class FarmController : Component, IInitializable, IFarmRowProgress
{
    /// <summary>The row height unit of the layout.</summary>
    public const float CellSizeY = 1.66f;

    /// <summary>Vertical distance from one row of farms to the next.</summary>
    public const float FarmYOffset = -7 * CellSizeY;

    /// <summary>Horizontal distance of a farm's centre from the road.</summary>
    public const float ColumnX = 8f;

    /// <summary>The camera height that shows the first row.</summary>
    public const float FirstFarmYPosition = -3.0f;

    /// <summary>Seconds a bought farm takes to build.</summary>
    public const float BuildVfxDuration = 3.5f;

    /// <summary>Levels a damaged row is rebuilt at: the last farm, the first three, the others.</summary>
    public const int RebuildLastLevel = 10, RebuildFirstLevel = 50, RebuildOtherLevel = 25;

    public const string CorruptedRowMessage = "FarmController: 'Farm entity tokens' data is corrupted. LocationLevel != entities.Count.";

    /// <summary>The farms in row order; farm k (from 1) is entry k - 1.</summary>
    public readonly List<FarmEntity> FarmEntities = [];

    /// <summary>Raised with the number of farms when a bought farm is complete.</summary>
    public readonly IntEvent OnNewFarmCreated = new();

    /// <summary>Raised half a second after any farm's manager slot changed its manager.</summary>
    public readonly ChangeEvent OnManagerStateChanged = new();

    public EmptyFarmEntity? _leftEmptyFarmEntity;
    public EmptyFarmEntity? _rightEmptyFarmEntity;
    public ParticleSystem? _buildVfx_L;
    public ParticleSystem? _buildVfx_R;
    public Transform? _farmContainer;

    private bool isLeftFarm = true;
    private int _farmIndexOffset;
    private Vector3 _farmPosition;
    private double _farmGoldPrice;
    private int _farmHardPrice;
    private bool _hideManagerOnFarmInit;
    private bool _subscribed;
    private FarmEntity? _building;
    private List<IPromise> _loaders = [];

    /// <summary>The last load rebuilt the row; the location clears it before loading and reads it after.</summary>
    public bool DataIsCorrupted;

    /// <summary>Raised after any farm's cycle has added gold to its crate.</summary>
    public event Action? AnyFarmGoldChanged;

    /// <summary>Raised with the plot's position each time the next plot is offered.</summary>
    public event Action<Vector2>? EmptyPlotShown;

    /// <summary>The position of the plot on offer; none while no plot is offered.</summary>
    public Vector2? ShownEmptyPlot { get; private set; }

    public double BuildFarmSoftPrice => _farmGoldPrice;

    public int BuildFarmHardPrice => _farmHardPrice;

    /// <summary>The next farm stands in the left column.</summary>
    public bool IsLeftFarm => isLeftFarm;

    /// <summary>The row (from 0) of the next farm.</summary>
    public int FarmIndexOffset => _farmIndexOffset;

    public Vector3 NextFarmPosition => _farmPosition;

    /// <summary>A bought farm is being built (its plot is closed until it is done).</summary>
    public bool IsBuilding => _building is not null;

    public bool HideManagerOnFarmInit => _hideManagerOnFarmInit;

    public bool HaveFarms => FarmEntities.Count > 0;

    IReadOnlyList<FarmProgress> IFarmRowProgress.Farms => FarmEntities.Select(f => new FarmProgress(f.Index, f.Model.level)).ToList();

    /// <summary>At least one farm has a manager.</summary>
    public bool OneOrMoreManagers => FarmEntities.Any(f => f.HasManager);

    public EmptyFarmEntity? NextPlot => isLeftFarm ? _leftEmptyFarmEntity : _rightEmptyFarmEntity;

    private ParticleSystem? NextVfx => isLeftFarm ? _buildVfx_L : _buildVfx_R;

    private static FarmLocationController? Location => FarmLocationController.TryGetInstance(out var l) ? l : null;

    /// <summary>The farm with number <paramref name="index"/>, if it is built.</summary>
    public FarmEntity? Farm(int index) => FarmEntities.FirstOrDefault(f => f.Index == index);

    /// <summary>Where farm <paramref name="farmNumber"/> (from 1) stands: odd numbers left, even right, two a row.</summary>
    public static Vector2 FarmPosition(int farmNumber)
    {
        int row = (farmNumber - 1) / 2;
        float x = farmNumber % 2 == 1 ? -ColumnX : ColumnX;
        return new Vector2(x, FarmYOffset * row);
    }

    // ----- start-up -----

    public IPromise Initialize()
    {
        FarmEntities.Clear();
        _farmIndexOffset = 0;
        _farmPosition = Vector3.Zero;
        _building = null;
        ShownEmptyPlot = null;
        AnalyticsManager.FarmRow.Set(this);

        var plots = new List<IPromise>();
        foreach (var plot in new[] { _leftEmptyFarmEntity, _rightEmptyFarmEntity })
        {
            if (plot is null) continue;
            plot.Row = this;
            plots.Add(plot.Initialize());
        }

        var done = new Promise();
        Promise.All(plots).Done(() =>
        {
            ShowNextEmpty();
            done.Resolve();
        }, ex =>
        {
            Log.Exception(ex ?? new InvalidOperationException("The farm row's plots failed to initialise"));
            done.Resolve();
        });

        if (!_subscribed)
        {
            _subscribed = true;
            DataStorage.Instance.OnSoftValueChange.AddListener(CheckHelperArrowState, this);
            HelperController.EnableChanged += CheckHelperArrowState;
        }

        Tween.DelayedCall(1f, CheckHelperArrowState, true).SetOwner(this);
        return done;
    }

    protected override void OnDestroy()
    {
        if (DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(CheckHelperArrowState);
        HelperController.EnableChanged -= CheckHelperArrowState;
        if (ReferenceEquals(AnalyticsManager.FarmRow.Value, this)) AnalyticsManager.FarmRow.Set(null);
    }

    // ----- layout and the plot on offer -----

    /// <summary>The next farm's column, row and position, from the farms in the row.</summary>
    public void UpdatePosition()
    {
        int n = FarmEntities.Count;
        isLeftFarm = n % 2 == 0;
        _farmIndexOffset = n / 2;
        _farmPosition = new Vector3(FarmPosition(n + 1), 0);
    }

    /// <summary>Offers the plot of the next farm with its gold and hard-currency prices; none once the row is full.</summary>
    public void ShowNextEmpty()
    {
        var location = Location;
        if (location is null || !location.HasSettings) return;
        if (FarmEntities.Count >= location.Settings.maxFarmCount)
        {
            HidePlots();
            return;
        }

        UpdatePosition();
        var formulas = FormulaHandlerV1.Instance;
        _farmGoldPrice = formulas.GetNewFarmPrice(FarmEntities.Count + 1);
        _farmHardPrice = formulas.GetNewFarmHardPrice(_farmGoldPrice, DataStorage.Instance.allLocationsIdleCash);
        (isLeftFarm ? _rightEmptyFarmEntity : _leftEmptyFarmEntity)?.Hide();
        NextPlot?.Show(_farmPosition, _farmGoldPrice, _farmHardPrice);
        var at = new Vector2(_farmPosition.X, _farmPosition.Y);
        ShownEmptyPlot = at;
        EmptyPlotShown?.Invoke(at);
        CheckHelperArrowState();
    }

    private void HidePlots()
    {
        _leftEmptyFarmEntity?.Hide();
        _rightEmptyFarmEntity?.Hide();
        ShownEmptyPlot = null;
    }

    // ----- buying -----

    public bool HaveEnoughGoldCheck(double goldPrice) => DataStorage.Instance.SoftMoney >= goldPrice;

    public bool HaveEnoughHardCheck(int hardPrice) => DataStorage.Instance.HardMoney >= hardPrice;

    /// <summary>The plot's gold button. A purchase while a farm is built, or on a full row, is ignored.</summary>
    public void OnSoftBuyPress(double goldPrice)
    {
        if (!CanBuy()) return;
        if (!HaveEnoughGoldCheck(goldPrice))
        {
            Notices.ShowText(NoticeId.NoMoney);
            return;
        }

        DataStorage.Instance.AddGoldMoney(-goldPrice, false);
        AddFarm().Done(NewFarmCreated, ex => Log.Exception(ex ?? new InvalidOperationException("The bought farm was not built")));
    }

    /// <summary>The plot's hard-currency button.</summary>
    public void OnHardBuyPress(int hardPrice)
    {
        if (!CanBuy()) return;
        if (!HaveEnoughHardCheck(hardPrice))
        {
            Notices.ShowText(NoticeId.NoMoney);
            return;
        }

        new HardCurrencyPrice(hardPrice).Spend()
            .Then(AddFarm)
            .Done(NewFarmCreated, ex =>
            {
                if (ex is not null) Log.Exception(ex);
            });
    }

    private bool CanBuy()
    {
        if (_building is not null) return false;
        var location = Location;
        return location is { IsBuildingsReady: true } && FarmEntities.Count < location.Settings.maxFarmCount;
    }

    /// <summary>Builds the bought farm on the plot on offer: dust, the farm growing in, 3.5 s, then the farm shown.</summary>
    public IPromise AddFarm()
    {
        var promise = new Promise();
        StartCoroutine(AddFarmRoutine(promise));
        return promise;
    }

    private IEnumerator AddFarmRoutine(Promise promise)
    {
        var location = Location!;
        UpdatePosition();
        var plot = NextPlot;
        var vfx = NextVfx;
        var farm = MakeFarm(location);
        _building = farm;
        farm.HoldUntilBuilt();
        farm.Initialize().Done(location.OnNewFarmCreateStart, ex => Log.Exception(ex ?? new InvalidOperationException("The bought farm failed to start")));
        FarmSlots.Attach(farm, location, loaded: false);

        if (vfx is not null)
        {
            vfx.Transform.Position = _farmPosition + new Vector3(0, -FarmTemplate.PenDrop + 2f, 0);
            vfx.GameObject.SetActive(true);
            vfx.Play(true);
        }

        plot?.HideUI();
        plot?.ShowArrow(false);
        ShownEmptyPlot = null;
        if (AudioController.HasInstance()) AudioController.Instance.PlayOneShot(SoundsEnum.FarmBuild);
        farm.ShowFarmAnimShow(BuildVfxDuration);
        yield return new WaitForSeconds(BuildVfxDuration);

        vfx?.StopEmitting(true);
        plot?.Hide();
        farm.ShowFarm();
        _building = null;
        promise.Resolve();
    }

    /// <summary>The steps after a purchase: the location's (barn, rate-us, next plot or forest), the row's event, the hint arrow.</summary>
    public void NewFarmCreated()
    {
        Location?.OnNewFarmCreated();
        OnNewFarmCreated.Invoke(FarmEntities.Count);
        CheckHelperArrowState();
    }

    /// <summary>
    /// Builds the next farm at once, as a purchase does once it is paid, without the build's wait (the
    /// developer panel and tools). None when the row is full or there is no location.
    /// </summary>
    public FarmEntity? BuildNextFarm(bool popIn = false)
    {
        var location = Location;
        if (location is not { IsBuildingsReady: true } || _building is not null) return null;
        if (FarmEntities.Count >= location.Settings.maxFarmCount)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{nameof(FarmController)}: the row is full ({location.Settings.maxFarmCount} farms)"));
            return null;
        }

        UpdatePosition();
        var plot = NextPlot;
        var farm = MakeFarm(location);
        farm.Initialize();
        FarmSlots.Attach(farm, location, loaded: false);
        location.OnNewFarmCreateStart();
        plot?.Hide();
        ShownEmptyPlot = null;
        if (popIn) farm.ShowFarmAnimShow(BuildVfxDuration);
        farm.ShowFarm();
        NewFarmCreated();
        return farm;
    }

    /// <summary>A farm made from its column's template at the next position and appended to the row; not yet started.</summary>
    private FarmEntity MakeFarm(FarmLocationController location)
    {
        int place = FarmEntities.Count + 1;
        var farm = FarmTemplate.Build(_farmContainer ?? Transform, place, location.Settings.id);
        farm.RowPlace = place;
        farm.LevelBonusList = location.Settings.levelBonusList;
        farm.OnCycleGold += _ => InvokeFarmGoldChanged();
        farm.HasManagerChanged += _ => InvokeManagerStateChanged();
        FarmEntities.Add(farm);
        return farm;
    }

    // ----- hint arrow -----

    public bool CanShowArrow() => HelperController.Enabled;

    public void CheckHelperArrowState(double _) => CheckHelperArrowState();

    public void CheckHelperArrowState(bool _) => CheckHelperArrowState();

    /// <summary>The offered plot's arrow shows while its gold price is affordable and hints are on.</summary>
    public void CheckHelperArrowState()
    {
        if (!IsAlive || !DataStorage.TryGetInstance(out var data)) return;
        bool on = _farmGoldPrice <= data.SoftMoney && CanShowArrow() && _building is null;
        NextPlot?.ShowArrow(on && ShownEmptyPlot is not null);
    }

    // ----- saving and loading -----

    /// <summary>The row's object: every farm's object under its number, in row order.</summary>
    public JObject DataForSave()
    {
        var row = new JObject();
        foreach (var farm in FarmEntities)
            row[farm.Index.ToString(CultureInfo.InvariantCulture)] = farm.DataForSave();
        return row;
    }

    /// <summary>The row's object as <see cref="DataForSave"/> makes it, straight to the saved text.</summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var farm in FarmEntities)
        {
            writer.WritePropertyName(farm.Index.ToString(CultureInfo.InvariantCulture));
            farm.WriteForSave(writer);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Loads the row. A saved list whose size is not the location's farm count is logged, reported and
    /// rebuilt at fixed levels; a missing value is refused with a rejected promise, which the location
    /// answers with the same rebuild.
    /// </summary>
    public IPromise LoadFromSave(JToken? value)
    {
        if (value is null || value.Type is JTokenType.Null or JTokenType.Undefined)
            return Promise.Rejected(new NullReferenceException($"{nameof(FarmController)}: asked to load an empty saved farm row"));

        var location = Location;
        if (location is null) return Promise.Rejected(new InvalidOperationException($"{nameof(FarmController)}: no location to load the row into"));
        int level = location.LocationLevel;
        _loaders = [];
        if (value is JObject farms && farms.Count == level)
        {
            var ordered = farms.Properties()
                .Select(p => (Key: int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0, p.Value))
                .OrderBy(e => e.Key)
                .ToList();
            foreach (var (_, saved) in ordered) _loaders.Add(LoadFarm(saved));
        }
        else
        {
            ReportCorruptedRow(location);
            RebuildRow(level);
        }

        var done = new Promise();
        Promise.All(_loaders).Done(done.Resolve, ex =>
        {
            // A farm that failed to load is logged; the row goes on with the others rather than never finishing.
            Log.Exception(ex ?? new InvalidOperationException("A farm of the row failed to load"));
            done.Resolve();
        });
        return done;
    }

    private static void ReportCorruptedRow(FarmLocationController location)
    {
        int id = location.Settings.id;
        var blob = DataStorage.Instance.GetLocationData(id);
        string details = string.Create(CultureInfo.InvariantCulture,
            $"LocationId: {id}\nJson LocationData:\n{blob?.ToString(Newtonsoft.Json.Formatting.None) ?? "null"}");
        Log.Exception(new NullReferenceException(CorruptedRowMessage + "\n" + details));
        AnalyticsManager.Instance.Services.ErrorReport(CorruptedRowMessage, details);
    }

    /// <summary>Rebuilds <paramref name="level"/> farms: the last at level 10, the first three at 50, the others at 25.</summary>
    public void RebuildRow(int level)
    {
        // With no farm built there is nothing to rebuild, and the barn and the station keep what they saved.
        DataIsCorrupted = level > 0;
        _loaders ??= [];
        for (int i = 1; i <= level; i++) _loaders.Add(SimulateLoadFarm(i, RebuildLevel(i, level)));
    }

    public static int RebuildLevel(int farmNumber, int farmCount) =>
        farmNumber == farmCount ? RebuildLastLevel : farmNumber <= 3 ? RebuildFirstLevel : RebuildOtherLevel;

    /// <summary>Loads one farm of the row from its saved object.</summary>
    public IPromise LoadFarm(JToken value)
    {
        var location = Location!;
        UpdatePosition();
        HidePlots();
        var farm = MakeFarm(location);
        return farm.Initialize().Then(() => farm.LoadFromSave(value)).Then(() =>
        {
            FarmSlots.Attach(farm, location, loaded: true);
            FinishLoadedFarm(farm);
        });
    }

    /// <summary>Rebuilds farm <paramref name="index"/> at <paramref name="level"/> without charging anything, with a manager of its own.</summary>
    public IPromise SimulateLoadFarm(int index, int level)
    {
        var location = Location!;
        UpdatePosition();
        HidePlots();
        var farm = MakeFarm(location);
        return farm.Initialize().Then(() => farm.SimulateLoad(index, level)).Then(() =>
        {
            FarmSlots.Attach(farm, location, loaded: true)?.SimulateHireAndActivate();
            FinishLoadedFarm(farm);
        });
    }

    private static void FinishLoadedFarm(FarmEntity farm) => farm.ShowFarm();

    // ----- managers and the tutorial -----

    /// <summary>The tutorial shows or hides the farms' empty manager-slot figures, for the farms made from now on too.</summary>
    public void SetManagerSlotVisibility(bool showManagerSlots)
    {
        _hideManagerOnFarmInit = !showManagerSlots;
        if (Location is not { } location) return;
        foreach (var slot in FarmSlots.All(location))
        {
            if (showManagerSlots) slot.ShowEmptyManagerModel();
            else slot.HideEmptyManagerModel();
        }
    }

    /// <summary>Gives a loaded manager back to farm number <paramref name="buildingIndex"/>; false when that farm is not built.</summary>
    public bool SetFarmManager(ManagerEntity managerEntity, int buildingIndex)
    {
        if (Location is not { } location || FarmSlots.SlotOf(location, buildingIndex) is not { } slot) return false;
        slot.LoadActiveManager(managerEntity);
        return true;
    }

    public void InvokeFarmGoldChanged() => AnyFarmGoldChanged?.Invoke();

    /// <summary>Raises the manager change half a second later, whatever the time scale.</summary>
    public void InvokeManagerStateChanged() => Tween.DelayedCall(0.5f, OnManagerStateChanged.Invoke, true).SetOwner(this);

    public void SetStarVisible(bool state)
    {
        foreach (var farm in FarmEntities) farm.SetStarVisible(state);
    }

    // ----- what the camera and the tutorial ask -----

    public float GetFirstFarmPosition() => FirstFarmYPosition;

    /// <summary>The camera height of the last farm's row.</summary>
    public float GetLastFarmPosition() =>
        FarmEntities.Count == 0 ? FirstFarmYPosition : FarmPosition(FarmEntities.Count).Y + FirstFarmYPosition;

    public Farmline.Engine.Ui.Button? GetFirstSoftBuyButton() => HaveFarms ? null : _leftEmptyFarmEntity?.GetSoftBuyButton();

    public void ShowFirstWorkerArrow(Promise promise)
    {
        if (HaveFarms) FarmEntities[0].ShowWorkerArrow(promise);
    }
}
