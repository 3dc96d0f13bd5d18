using System.Globalization;
using Farmline.Engine.Diagnostics;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models.Managers;

namespace Game.Location.Managers;

/// <summary>
/// The manager slot of a building with walking workers (the barn, the station): its assigned manager
/// automates the workers, and a running skill sets the building's multiplier of its type.
/// </summary>
public abstract class WorkerBuildingManagerController : ManagerCollectionController
{
    /// <summary>The localization term of the manager window's title.</summary>
    protected abstract string TitleTermKey { get; }

    /// <summary>The building the slot works on; none before the location has made it.</summary>
    protected abstract IManagedBuilding? Building { get; }

    public override void Init()
    {
        base.Init();
        TitleName = TitleTermKey;
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    public override void SetActiveManager(ManagerEntity? managerEntity)
    {
        base.SetActiveManager(managerEntity);
        // The building hears of it after the slot's own event.
        Building?.WorkerManagerChange(HaveManager);
    }

    public override void OpenManagerWindow() => RequestManagerWindow();

    public override void RunBonusPress()
    {
        base.RunBonusPress();
        if (RunningSkill() is not { } skill || Building is not { } building) return;
        switch (skill.Type)
        {
            case ManagerType.Price: building.SetPriceBonus(skill.Value); break;
            case ManagerType.Speed: building.SetSpeedBonus(skill.Value); break;
            case ManagerType.Time: building.SetTimeBonus(skill.Value); break;
            case ManagerType.Capacity: building.SetCapacityBonus(skill.Value); break;
        }
    }

    public override void OnManagerCooldownStart()
    {
        base.OnManagerCooldownStart();
        Building?.ResetAllBonuses();
    }

    public override void HardStopBonus()
    {
        base.HardStopBonus();
        Building?.ResetAllBonuses();
    }

    /// <summary>The tutorial reveals or hides the empty slot.</summary>
    public void SetManagerSlotVisibility(bool showManagerSlots)
    {
        if (showManagerSlots) ShowEmptyManagerModel();
        else HideEmptyManagerModel();
    }
}

/// <summary>The barn's manager slot: its managers automate the barn workers and set the barn's skill multipliers.</summary>
public class BarnManagerController : WorkerBuildingManagerController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_BarnManager";

    public BarnController? barnController;

    protected override string TitleTermKey => TitleTerm;

    protected override IReadOnlyList<ManagerGradesPreset> DefaultPresets() => GameContent.Current.Managers.barn;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.BarnManagerNPrice(managerNumber);

    protected override IManagedBuilding? Building => barnController ?? (FarmLocationController.TryGetInstance(out var l) ? l.BarnControllerOrNull : null);
}

/// <summary>The station's manager slot, the barn's twin for the station and its porters.</summary>
public class StationManagerController : WorkerBuildingManagerController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_StationManager";

    public StationController? stationController;

    protected override string TitleTermKey => TitleTerm;

    protected override IReadOnlyList<ManagerGradesPreset> DefaultPresets() => GameContent.Current.Managers.station;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.StationManagerNPrice(managerNumber);

    protected override IManagedBuilding? Building => stationController ?? (FarmLocationController.TryGetInstance(out var l) ? l.StationControllerOrNull : null);
}

/// <summary>
/// One farm's manager slot. It owns only its assignment: the lists, the hire count and the price it shows
/// are the location pool's, so a manager hired at any farm can serve any farm.
/// </summary>
public class FarmManagerController : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_FarmManager";

    /// <summary>Seconds after an assignment change at any farm before every farm slot checks its arrow.</summary>
    public const float FarmArrowCheckDelay = 0.5f;

    public FarmManagerStorage? storage;
    public FarmEntity? farmEntity;

    private bool _listensToRow;

    private FarmManagerStorage Pool => storage ?? throw new InvalidOperationException("The farm manager slot has no pool");

    public override double NewManagerPrice
    {
        get => storage?.NewManagerPrice ?? 0;
        set
        {
            if (storage is not null) storage.NewManagerPrice = value;
        }
    }

    public override int ManagerCount
    {
        get => storage?.ManagerCount ?? 0;
        set
        {
            if (storage is not null) storage.ManagerCount = value;
        }
    }

    public override IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets
    {
        get => storage?.ManagerGradesPresets ?? [];
        set { }
    }

    public override List<ManagerEntity> PriceManagers => Pool.PriceManagers;
    public override List<ManagerEntity> SpeedManagers => Pool.SpeedManagers;
    public override List<ManagerEntity> TimeManagers => Pool.TimeManagers;
    public override List<ManagerEntity> CapacityManagers => Pool.CapacityManagers;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.FarmManagerNPrice(managerNumber);

    /// <summary>The slot's set-up when its farm is made or loaded; the pool's lists and count are left alone.</summary>
    public override void Init()
    {
        ActiveManagerEntity = null;
        SetUpBadge();
        _uiController?.HideIcon();
        _uiController?.HideTimer();
        TakeArrow();
        ShowEmptyManagerModel();
        // The farm enables the window button once it is shown.
        _uiController?.DisableOpenWndButton();
        TitleName = TitleTerm;
        NewManagerPrice = HirePrice(ManagerCount + 1);
        // Every farm slot re-checks its arrow a little after any farm's assignment changed, not on its own change.
        ListenForHints(listenToOwnChanges: false);
        if (!_listensToRow && FarmLocationController.TryGetInstance(out var location))
        {
            var row = location.FarmController;
            row.OnManagerStateChanged.AddListener(SingleHelperArrowCheck, this);
            OnManagerStateChanged.AddListener(row.InvokeManagerStateChanged, this);
            _listensToRow = true;
        }

        WireBadgeButtons();
        MarkInitialized();
    }

    /// <summary>A farm slot saves nothing of its own: its managers are the pool's.</summary>
    public override void LoadFromSave(Newtonsoft.Json.Linq.JToken? token) => Init();

    /// <summary>The pool ticks every farm manager.</summary>
    public override void UpdateManagerTimers(float deltaTime) { }

    public override void OnPauseOff() { }

    public override void OpenManagerWindow() => RequestManagerWindow();

    protected override void BookHire()
    {
        Pool.ManagerCount += 1;
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    public override ManagerEntity? HireNewManager()
    {
        var manager = base.HireNewManager();
        // The pool's own event too: the tutorial may wait on it before the farm it watches exists.
        if (manager is not null) storage?.OnHireNewManager.Invoke(manager);
        return manager;
    }

    public override void SetActiveManager(ManagerEntity? managerEntity)
    {
        base.SetActiveManager(managerEntity);
        farmEntity?.ChangeManagerState(HaveManager);
        if (ActiveManagerEntity is { } m && farmEntity is not null) m.BuildingIndex = farmEntity.Index;
    }

    /// <summary>The pool puts a loaded manager back on this farm; one it displaces is no longer marked assigned.</summary>
    public void LoadActiveManager(ManagerEntity managerEntity)
    {
        if (ActiveManagerEntity is { } displaced && !ReferenceEquals(displaced, managerEntity))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Two saved farm managers serve farm {farmEntity?.Index}; '{displaced.ManagerName}' goes back to the pool"));
            displaced.IsActive = false;
        }

        SetActiveManager(managerEntity);
    }

    public override void RunBonusPress()
    {
        base.RunBonusPress();
        if (RunningSkill() is not { } skill || farmEntity is not { } farm) return;
        switch (skill.Type)
        {
            case ManagerType.Price: farm.SetPriceBonus(skill.Value); break;
            case ManagerType.Speed: farm.SetSpeedBonus(skill.Value); break;
            case ManagerType.Time: farm.SetTimeBonus(skill.Value); break;
            case ManagerType.Capacity: farm.SetCapacityBonus(skill.Value); break;
        }
    }

    public override void OnManagerCooldownStart()
    {
        base.OnManagerCooldownStart();
        farmEntity?.ResetAllBonuses();
    }

    public override void HardStopBonus()
    {
        base.HardStopBonus();
        farmEntity?.ResetAllBonuses();
    }

    public override void SingleHelperArrowCheck()
    {
        if (!IsAlive || !DataStorage.TryGetInstance(out var data)) return;
        ShowHelperArrow(HelperController.Enabled && (NewManagerPrice <= data.SoftMoney || storage?.HaveFreeManagers() == true));
    }

}

/// <summary>
/// The location's pool of farm managers: it holds, counts, prices, ticks, saves and loads them, and on
/// load puts each assigned one back on its farm. It has no badge or figures of its own.
/// </summary>
public class FarmManagerStorage : ManagerCollectionController
{
    public const string TitleTerm = FarmManagerController.TitleTerm;

    protected override IReadOnlyList<ManagerGradesPreset> DefaultPresets() => GameContent.Current.Managers.farm;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.FarmManagerNPrice(managerNumber);

    /// <summary>Nobody hired or assigned; the price is set by the first farm slot (or a load or hire).</summary>
    public override void Init()
    {
        ActiveManagerEntity = null;
        ManagerCount = 0;
        foreach (var list in ManagerLists) list.Clear();
        TitleName = TitleTerm;
        MarkInitialized();
    }

    public override void ShowEmptyManagerModel() { }

    public override void HideEmptyManagerModel() { }

    public override void SingleHelperArrowCheck() { }

    /// <summary>Some hired farm manager is assigned to no farm.</summary>
    public bool HaveFreeManagers()
    {
        // Counted by hand: farms ask this whenever their worker stops.
        int active = 0;
        foreach (var m in PriceManagers) active += m.IsActive ? 1 : 0;
        foreach (var m in SpeedManagers) active += m.IsActive ? 1 : 0;
        foreach (var m in TimeManagers) active += m.IsActive ? 1 : 0;
        foreach (var m in CapacityManagers) active += m.IsActive ? 1 : 0;
        return active < ManagerCount;
    }

    /// <summary>A loaded farm manager marked assigned goes back on its farm; a farm number outside the row frees it.</summary>
    protected override void ReattachOnLoad(ManagerEntity managerEntity)
    {
        if (!FarmLocationController.TryGetInstance(out var location) || !location.FarmController.SetFarmManager(managerEntity, managerEntity.BuildingIndex))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"The saved farm manager '{managerEntity.ManagerName}' serves farm {managerEntity.BuildingIndex}, which is not built; the manager is free"));
            managerEntity.IsActive = false;
            managerEntity.BuildingIndex = -1;
        }
    }

    /// <summary>
    /// The pool has no slot of its own: a repair hire asked of it goes to the newest built farm without a
    /// manager (the farm the row has just rebuilt).
    /// </summary>
    public override void SimulateHireAndActivate()
    {
        var slot = FarmLocationController.TryGetInstance(out var location)
            ? FarmSlots.All(location).LastOrDefault(s => !s.HaveManager)
            : null;
        if (slot is null)
        {
            Log.Warning($"{nameof(FarmManagerStorage)}: a repair hire found no farm without a manager");
            return;
        }

        slot.SimulateHireAndActivate();
    }
}
