using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Controllers;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Managers;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>
/// The root of the loaded farm location: initialises its buildings and manager collections in a fixed
/// order, builds and reads the location's data blob, applies the prestige multiplier to every building
/// and computes the location's offline income per second.
/// </summary>
public class FarmLocationController : Singleton<FarmLocationController>, IInitializable, ISceneBound, ILocationSettingsSource
{
    /// <summary>Offline income is half of what the slowest link of the chain moves.</summary>
    public const double IdleIncomeFactor = 2.0;

    /// <summary>Barn and station level per farm when a damaged farm list is rebuilt.</summary>
    public const int simulatedBarnStationLevelMultiplier = 15;

    /// <summary>The blob's members, in the order they are written.</summary>
    public static readonly IReadOnlyList<string> BlobKeys =
        ["LocationName", "BarnController", "StationController", "BarnManager", "StationManager", "FarmManagerStorage", "FarmController"];

    private FarmLocationSettings? _settings;
    private HardSettings? _hardSettings;
    private LocationModel? _locationModel;
    private bool _followsLanguage;
    private FarmController? _farmController;
    private BarnController? _barnController;
    private StationController? _stationController;

    public StationManagerController? StationManagerController;
    public BarnManagerController? BarnManagerController;
    public FarmManagerStorage? FarmManagerStorage;
    public ForestController? ForestController;

    /// <summary>Raised by every recomputation with the offline income of all locations times the booster value.</summary>
    public DoubleEvent OnIdleCashChange { get; private set; } = new();

    /// <summary>The location's balance record; its id is the location id.</summary>
    public FarmLocationSettings Settings
    {
        get => _settings ?? throw new InvalidOperationException($"{nameof(FarmLocationController)} in '{GameObject.Scene.Name}' has no location settings");
        set => _settings = value;
    }

    public HardSettings HardSettings
    {
        get => _hardSettings ?? throw new InvalidOperationException($"{nameof(FarmLocationController)} in '{GameObject.Scene.Name}' has no hard-currency settings");
        set => _hardSettings = value;
    }

    public bool HasSettings => _settings is not null;

    public FarmController FarmController
    {
        get => _farmController ?? throw Missing(nameof(FarmController));
        set => _farmController = value;
    }

    public bool HasFarmController => _farmController is not null;

    public BarnController BarnController
    {
        get => _barnController ?? throw Missing(nameof(BarnController));
        set => _barnController = value;
    }

    public StationController StationController
    {
        get => _stationController ?? throw Missing(nameof(StationController));
        set => _stationController = value;
    }

    /// <summary>The barn, or none while the scene is still being filled (workers ask before they act).</summary>
    public BarnController? BarnControllerOrNull => _barnController;

    public StationController? StationControllerOrNull => _stationController;

    /// <summary>The location's record, the same object the game state keeps; none before set-up.</summary>
    public LocationModel LocationModel => _locationModel ?? throw new InvalidOperationException("The location has not been initialised");

    /// <summary>Farms built.</summary>
    public int LocationLevel
    {
        get => _locationModel?.locationLevel ?? 0;
        set => LocationModel.locationLevel = value;
    }

    public int PrestigeIndex
    {
        get => LocationModel.prestigeIndex;
        set => LocationModel.prestigeIndex = value;
    }

    /// <summary>The income multiplier of the location's prestige step; 1 (logged) when the content has no such step.</summary>
    public double PrestigeMultiplier
    {
        get
        {
            int id = Settings.id;
            int index = _locationModel?.prestigeIndex ?? 0;
            if (PrestigeController.Instance.PrestigeModel.data.TryGetValue(id, out var steps) && index >= 0 && index < steps.Count)
                return steps[index].incomeMultiplier;
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The prestige content has no step {index} for location {id}; the multiplier is 1"));
            return 1.0;
        }
    }

    /// <summary>The whole initialisation has ended; from then on a pause stores the blob.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Barn and station are initialised, so the offline income can be computed.</summary>
    public bool IsBuildingsReady { get; private set; }

    public IPromise Initialize()
    {
        if (_settings is null)
            return Promise.Rejected(new InvalidOperationException($"The location scene '{GameObject.Scene.Name}' has no location settings"));
        if (_farmController is null || _barnController is null || _stationController is null)
            return Promise.Rejected(new InvalidOperationException($"The location scene '{GameObject.Scene.Name}' lacks its farm row, barn or station"));

        IsInitialized = false;
        IsBuildingsReady = false;
        var done = new Promise();
        if (!_followsLanguage)
        {
            // The offline-income figure is shown as text; a new language redraws it.
            Farmline.Engine.Localization.Localization.LanguageChanged += OnLanguageChanged;
            _followsLanguage = true;
        }

        OnIdleCashChange ??= new DoubleEvent();
        _locationModel = DataStorage.Instance.GetOrCreateLocationModel(_settings.id);
        TopPanelUIController.Instance.Init();
        FormulaHandlerV1.Instance.Init(Settings, HardSettings);

        Promise.Sequence(
                () => Windows.FarmMenuUIController.Find()?.Initialize() ?? Promise.Resolved(),
                () => Windows.BarnMenuUIController.Find()?.Initialize() ?? Promise.Resolved(),
                () => Windows.StationMenuUIController.Find()?.Initialize() ?? Promise.Resolved(),
                () => FarmController.Initialize(),
                () => BarnController.Initialize(),
                () => StationController.Initialize(),
                () =>
                {
                    IsBuildingsReady = true;
                    return OnBuildingInitialized();
                })
            .Done(() =>
            {
                InitEnd();
                done.Resolve();
            }, ex =>
            {
                // The blob is left as it was: a location that did not finish never stores over it.
                if (ex is not null) Log.Exception(ex);
                done.Reject(ex ?? new InvalidOperationException($"Location {Settings.id} failed to initialise"));
            });
        return done;
    }

    private IPromise OnBuildingInitialized()
    {
        TutorialUIController.Instance.Init();
        StationManagerController?.Init();
        BarnManagerController?.Init();
        FarmManagerStorage?.Init();
        if (ForestController is { } forest)
        {
            forest.Init();
            forest.OnForestRemove.AddListener(ShowNextFarmOnForestRemove, this);
        }

        BoosterController.Instance.OnBoosterValueChange.AddListener(OnBoosterValueChange, this);

        var data = DataStorage.Instance;
        int id = Settings.id;
        if (data.HaveDataForLocation(id))
        {
            if (data.GetLocationData(id) is JObject blob) return LoadFromSave(blob);
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Location {id}: the saved data is not an object; the location starts as on a first visit"));
        }

        FirstVisit();
        return Promise.Resolved();
    }

    /// <summary>No blob (or a cleared one): the fresh buildings are stored at once, and the first plot is offered.</summary>
    private void FirstVisit()
    {
        DataStorage.Instance.SetLocationData(Settings.id, DataForSave());
        FarmController.ShowNextEmpty();
    }

    /// <summary>Loads the buildings and the manager collections; a member missing from the blob is a first visit of that part (logged).</summary>
    public IPromise LoadFromSave(JToken blob)
    {
        var obj = blob as JObject ?? [];
        _ = obj.Value<string>(BlobKeys[0]);
        foreach (string key in BlobKeys.Skip(1))
        {
            if (obj[key] is not JObject)
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Location {Settings.id}: the saved data has no \"{key}\"; that part starts as on a first visit"));
        }

        BarnController.LoadFromSave(obj["BarnController"]);
        StationController.LoadFromSave(obj["StationController"]);
        ForestController?.LoadFromSave();
        FarmController.DataIsCorrupted = false;
        return LoadFarmRow(obj["FarmController"]).Then(() =>
        {
            if (ForestDue()) ForestController?.ShowLoadedForestUI();
            else if (ForestNeverOffered()) ForestController?.ShowForestUI();
            else FarmController.ShowNextEmpty();

            if (FarmController.DataIsCorrupted)
            {
                int level = LocationLevel * simulatedBarnStationLevelMultiplier;
                BarnController.SimulateLoadWithLevel(level);
                BarnManagerController?.SimulateHireAndActivate();
                StationController.SimulateLoadWithLevel(level);
                StationManagerController?.SimulateHireAndActivate();
            }
            else
            {
                BarnManagerController?.LoadFromSave(obj["BarnManager"]);
                StationManagerController?.LoadFromSave(obj["StationManager"]);
                FarmManagerStorage?.LoadFromSave(obj["FarmManagerStorage"]);
            }

            OnIdleChange();
        });
    }

    /// <summary>
    /// Loads the farm row; a row that cannot be read at all is logged and rebuilt from the farm count
    /// the same way as a damaged one, so the location still opens instead of waiting under the loading screen.
    /// </summary>
    private IPromise LoadFarmRow(JToken? value)
    {
        // No row saved and no farm built (a location only ever named in the save): an empty row, nothing lost.
        if (value is null or JValue { Type: JTokenType.Null } && LocationLevel == 0) value = new JObject();
        var loaded = new Promise();
        FarmController.LoadFromSave(value).Done(loaded.Resolve, ex =>
        {
            Log.Exception(ex ?? new InvalidOperationException($"Location {Settings.id}: the farm row failed to load"));
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Location {Settings.id}: the farm row is rebuilt from the farm count {LocationLevel}"));
            FarmController.RebuildRow(LocationLevel);
            loaded.Resolve();
        });
        return loaded;
    }

    /// <summary>The forest after the last farm is waiting to be cleared.</summary>
    private bool ForestDue() =>
        LocationLevel > 0 && LocationLevel % 5 == 0 && LocationModel.forestModel.uiState != ForestModel.ForestUIState.Hide;

    /// <summary>
    /// A fifth farm was bought but the game closed during its build, before the forest after it was
    /// offered: its state still says hidden and no forest has been cleared for it. Offering the next plot
    /// then would skip that forest for good.
    /// </summary>
    private bool ForestNeverOffered() =>
        LocationLevel > 0 && LocationLevel % 5 == 0 && LocationModel.forestModel.uiState == ForestModel.ForestUIState.Hide
        && LocationModel.forestModel.forestIndex < LocationLevel / 5;

    /// <summary>The location's data blob; also stamps the exit time, marks the location inactive and stops the background accrual.</summary>
    public JObject DataForSave()
    {
        IdleCashController.Instance.NeedIdleUpdate = false;
        var blob = new JObject
        {
            [BlobKeys[0]] = Settings.farmName,
            [BlobKeys[1]] = BarnController.DataForSave(),
            [BlobKeys[2]] = StationController.DataForSave(),
            [BlobKeys[3]] = ManagersForSave(BarnManagerController),
            [BlobKeys[4]] = ManagersForSave(StationManagerController),
            [BlobKeys[5]] = ManagersForSave(FarmManagerStorage),
            [BlobKeys[6]] = FarmController.DataForSave(),
        };
        var record = LocationModel;
        record.lastExitTime = GameEngine.Current.Clock.UtcNow;
        record.activeLocation = false;
        DataStorage.Instance.UpdateLocationModel(Settings.id, record);
        return blob;
    }

    /// <summary>
    /// Writes the location's blob as <see cref="DataForSave"/> makes it, straight to the saved text, with the
    /// same stamps: the save of a full location makes no tree of nodes first.
    /// </summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        IdleCashController.Instance.NeedIdleUpdate = false;
        writer.WriteStartObject();
        writer.WritePropertyName(BlobKeys[0]);
        writer.WriteValue(Settings.farmName);
        writer.WritePropertyName(BlobKeys[1]);
        BarnController.WriteForSave(writer);
        writer.WritePropertyName(BlobKeys[2]);
        StationController.WriteForSave(writer);
        writer.WritePropertyName(BlobKeys[3]);
        ManagerCollectionController.WriteForSave(writer, BarnManagerController);
        writer.WritePropertyName(BlobKeys[4]);
        ManagerCollectionController.WriteForSave(writer, StationManagerController);
        writer.WritePropertyName(BlobKeys[5]);
        ManagerCollectionController.WriteForSave(writer, FarmManagerStorage);
        writer.WritePropertyName(BlobKeys[6]);
        FarmController.WriteForSave(writer);
        writer.WriteEndObject();
        var record = LocationModel;
        record.lastExitTime = GameEngine.Current.Clock.UtcNow;
        record.activeLocation = false;
        DataStorage.Instance.UpdateLocationModel(Settings.id, record);
    }

    private static JObject ManagersForSave(ManagerCollectionController? collection) =>
        collection?.DataForSave() ?? new JObject(ManagerCollectionController.ListKeys.Select(k => new JProperty(k, new JArray())));

    /// <summary>Before leaving for another location: stores this one's blob unless it is reloaded without saving.</summary>
    public void OnLocationChange(int locationIndex, bool saveLocationData)
    {
        if (!IsInitialized)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Location {Settings.id} left before it finished initialising; its saved data is kept"));
            return;
        }

        if (locationIndex != Settings.id || saveLocationData)
            DataStorage.Instance.SetLocationData(Settings.id, DataForSave());
    }

    /// <summary>The application has returned: the location is played again.</summary>
    public void OnPauseOff()
    {
        StationManagerController?.OnPauseOff();
        BarnManagerController?.OnPauseOff();
        FarmManagerStorage?.OnPauseOff();
        if (ForestDue()) ForestController?.ShowLoadedForestUI();
        LocationModel.activeLocation = true;
        IdleCashController.Instance.NeedIdleUpdate = true;
    }

    /// <summary>
    /// After a save taken while playing: the location goes on as it was. Only what storing the blob switched
    /// off comes back; the timers and panels that a real return rebuilds from the clock are left running.
    /// </summary>
    public void ContinueAfterSave()
    {
        LocationModel.activeLocation = true;
        IdleCashController.Instance.NeedIdleUpdate = true;
    }

    // ----- offline income -----

    /// <summary>
    /// Gold per second the location earns while the player is elsewhere: half of the smallest of what the
    /// barn, the station and the manned farms move; 0 unless barn, station and at least one farm are manned.
    /// The farms are summed in row order, and the sum stops as soon as it reaches the barn's or the station's figure.
    /// </summary>
    public static double OfflineIncomePerSecond(bool barnManned, bool stationManned, double barn, double station, IEnumerable<(bool Manned, double Income)> farmsInRowOrder)
    {
        if (!barnManned || !stationManned) return 0;
        double sum = 0;
        bool anyManned = false;
        foreach (var (manned, income) in farmsInRowOrder)
        {
            if (!manned) continue;
            anyManned = true;
            sum += income;
            if (sum >= barn || sum >= station) break;
        }

        if (!anyManned) return 0;
        return Math.Min(sum, Math.Min(barn, station)) / IdleIncomeFactor;
    }

    /// <summary>Computes and stores the offline income per second, and shows or hides the top bar's field.</summary>
    public double CalculateIdleCash()
    {
        double cash = 0;
        if (IsBuildingsReady && BarnManagerController?.HaveManager == true && StationManagerController?.HaveManager == true && FarmController.OneOrMoreManagers)
        {
            var farms = FarmController.FarmEntities.Select(f => (Manned: f is FarmEntity { HasManager: true }, Income: f.TotalIncome));
            cash = OfflineIncomePerSecond(true, true, BarnController.GetTotalIdle(), StationController.GetTotalIdle(), farms);
        }

        var record = LocationModel;
        if (record.idleCash != cash)
        {
            record.idleCash = cash;
            DataStorage.Instance.UpdateLocationModel(Settings.id, record);
        }

        var top = TopPanelUIController.Instance;
        if (cash > 0)
        {
            top.SetIdleCashText(cash * BoosterController.Instance.BoosterValue);
            ShowIdleCashPanel();
            record.idleCashUnlocked = true;
        }
        else
        {
            HideIdleCashPanel();
            if (IsBuildingsReady)
            {
                BarnController.HideHelperArrow();
                StationController.StationEntity.ShowHelperArrow(false);
            }

            record.idleCashUnlocked = false;
        }

        return cash;
    }

    /// <summary>Recomputes the offline income and announces the total of all locations.</summary>
    public void OnIdleChange()
    {
        if (_locationModel is null) return;
        CalculateIdleCash();
        var data = DataStorage.Instance;
        data.UpdateLocationModel(Settings.id, LocationModel);
        OnIdleCashChange.Invoke(data.allLocationsIdleCash * BoosterController.Instance.BoosterValue);
    }

    public void UnlockIdleCash() => CalculateIdleCash();

    public void ShowIdleCashPanel() => TopPanelUIController.Instance.ShowIdleCashField();

    public void HideIdleCashPanel() => TopPanelUIController.Instance.HideIdleCashField();

    private void OnBoosterValueChange(int value) => OnIdleChange();

    // ----- prestige -----

    public void UpgradePrestige(bool needSetPrestige)
    {
        PrestigeIndex++;
        if (needSetPrestige) SetPrestige();
    }

    /// <summary>Applies the prestige multiplier to every building.</summary>
    public void SetPrestige()
    {
        TopPanelUIController.Instance.SetPrestigeLabel(PrestigeIndex);
        double m = PrestigeMultiplier;
        foreach (var farm in FarmController.FarmEntities) farm.PrestigeUpgrade(m);
        BarnController.PrestigeUpgrade(m);
        StationController.StationEntity.PrestigeUpgrade(m);
        OnIdleChange();
        EventPanelManager.Instance.CheckAvailableEvents();
    }

    // ----- the farm row -----

    public void OnNewFarmCreateStart() => LocationLevel++;

    public void OnNewFarmCreated()
    {
        OnLevelUpdate();
        CheckRateUs();
        if (LocationLevel % 5 == 0)
        {
            ShowForestUI();
            return;
        }

        FarmController.ShowNextEmpty();
        OnIdleChange();
    }

    public void OnLevelUpdate() => BarnController.FarmCountUpdated();

    /// <summary>In the second location the 4th and the 11th farm ask for a rating; a refusal is ignored.</summary>
    public void CheckRateUs()
    {
        if (Settings.id == 2 && (LocationLevel == 4 || LocationLevel == 11))
            RateUsController.Instance.Show(true, false, true).Catch(_ => { }).Done();
    }

    public void ShowForestUI() => ForestController?.ShowForestUI();

    public void ShowNextFarmOnForestRemove() => FarmController.ShowNextEmpty();

    // ----- end of the initialisation -----

    private void InitEnd()
    {
        if (ApplicationShell.TryGet(out var app) && app.UpgradePrestigeOnLoad)
        {
            app.UpgradePrestigeOnLoad = false;
            UpgradePrestige(false);
        }

        SetPrestige();
        var record = LocationModel;
        record.lastEnterTime = GameEngine.Current.Clock.UtcNow;
        record.activeLocation = true;
        DataStorage.Instance.UpdateLocationModel(Settings.id, record);
        IdleCashController.Instance.NeedIdleUpdate = true;
        if (DataStorage.Instance.GameEventStorage.HasEvent(GameEventType.TutorialFinished)) CalculateIdleCash();
        IsInitialized = true;
    }

    private void OnLanguageChanged()
    {
        if (IsBuildingsReady) CalculateIdleCash();
    }

    protected override void OnDestroy()
    {
        if (_followsLanguage) Farmline.Engine.Localization.Localization.LanguageChanged -= OnLanguageChanged;
        _followsLanguage = false;
    }

    private InvalidOperationException Missing(string what) =>
        new($"The location scene '{GameObject.Scene.Name}' has no {what}");
}
