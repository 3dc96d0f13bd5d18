using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models.Managers;
using Newtonsoft.Json.Linq;

namespace Game.Location.Managers;

// Minimal version to be completed with the building slots: the four lists, hiring, assigning, the skill
// press and the ticks the manager window needs; badges, figures and the helper arrow come with the slots.

/// <summary>The managers of one building (or the location's farm-manager pool): four lists by type and the assigned one.</summary>
public abstract class ManagerCollectionController : Component
{
    /// <summary>The saved lists, in <see cref="ManagerType"/> order.</summary>
    public static readonly IReadOnlyList<string> ListKeys = ["PriceManagers", "SpeedManagers", "TimeManagers", "CapacityManagers"];

    private readonly List<ManagerEntity>[] _lists = [[], [], [], []];

    /// <summary>The manager assigned to the building's slot; none when the slot is empty.</summary>
    public ManagerEntity? ActiveManagerEntity;

    /// <summary>Raised at the end of every change of the assigned manager, after the offline income was recomputed.</summary>
    public readonly ChangeEvent OnManagerStateChanged = new();

    public readonly ManagerEntityEvent OnHireNewManager = new();

    public bool HaveManager => ActiveManagerEntity is not null;

    public virtual double NewManagerPrice { get; protected set; }

    /// <summary>Managers hired into the collection.</summary>
    public virtual int ManagerCount { get; protected set; }

    /// <summary>The translation term of the manager window's title for this collection.</summary>
    public virtual string TitleName => "";

    /// <summary>The collection's four type presets, in <see cref="ManagerType"/> order, each in grade order.</summary>
    public abstract IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets { get; }

    public virtual List<ManagerEntity> PriceManagers => _lists[(int)ManagerType.Price];
    public virtual List<ManagerEntity> SpeedManagers => _lists[(int)ManagerType.Speed];
    public virtual List<ManagerEntity> TimeManagers => _lists[(int)ManagerType.Time];
    public virtual List<ManagerEntity> CapacityManagers => _lists[(int)ManagerType.Capacity];

    /// <summary>The four lists in <see cref="ManagerType"/> order.</summary>
    public IReadOnlyList<List<ManagerEntity>> ManagerLists => [PriceManagers, SpeedManagers, TimeManagers, CapacityManagers];

    /// <summary>The gold price of hiring manager number <paramref name="managerNumber"/>.</summary>
    protected abstract double HirePrice(int managerNumber);

    /// <summary>The collection's set-up: no assigned manager, nobody hired, empty lists.</summary>
    public virtual void Init()
    {
        ActiveManagerEntity = null;
        ManagerCount = 0;
        foreach (var list in _lists) list.Clear();
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    /// <summary>
    /// Hires one manager: the type, then the grade, by the weighted dependent rolls; the manager joins the
    /// list of its type and the next hire costs more. The gold was taken by the caller.
    /// </summary>
    public virtual ManagerEntity? HireNewManager()
    {
        var presets = ManagerGradesPresets;
        var rarity = DataStorage.Instance.ManagerRarityModel;
        var random = DependentRandomHelper.Instance;
        var types = rarity.ManagerTypes.Where(t => t is not null).ToArray();
        var grades = rarity.ManagerGrades.Where(g => g is not null).ToArray();
        if (types.Length == 0 || grades.Length == 0)
        {
            Log.Error($"{GetType().Name}: the content has no manager types or grades to hire from");
            return null;
        }

        // Fresh arrays each time: a roll writes its adjusted chances into the one it is given.
        int t = Math.Clamp(random.Roll(DependentRandomHelper.HireNewManagerTypeRoll, types.Select(x => x.Weight).ToArray()), 0, types.Length - 1);
        int g = Math.Clamp(random.Roll(DependentRandomHelper.HireNewManagerGradeRoll, grades.Select(x => x.Weight).ToArray()), 0, grades.Length - 1);
        var type = types[t].ManagerType;
        var grade = grades[g].ManagerGrade;
        if ((int)type >= presets.Count || presets[(int)type]?.managerPresets is not { } byGrade || (int)grade >= byGrade.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: no preset for a {1} {2} manager", GetType().Name, grade, type));
            return null;
        }

        var manager = new ManagerEntity((int)type, byGrade[(int)grade], presets[(int)type], presets);
        ManagerLists[(int)type].Add(manager);
        ManagerCount++;
        NewManagerPrice = HirePrice(ManagerCount + 1);
        OnHireNewManager.Invoke(manager);
        return manager;
    }

    /// <summary>
    /// Puts <paramref name="manager"/> on the building's slot (none empties it). A running skill of the
    /// manager leaving the slot ends with a full cooldown. The caller marks the managers assigned.
    /// </summary>
    public virtual void SetActiveManager(ManagerEntity? manager)
    {
        if (ReferenceEquals(ActiveManagerEntity, manager)) return;
        if (ActiveManagerEntity is { } old)
        {
            if (old.State == ManagerState.SkillActive) HardStopBonus();
            old.BuildingIndex = -1;
        }

        ActiveManagerEntity = manager;
        if (FarmLocationController.TryGetInstance(out var location) && location.IsBuildingsReady) location.OnIdleChange();
        OnManagerStateChanged.Invoke();
    }

    /// <summary>Starts the assigned manager's skill when it is ready; otherwise nothing.</summary>
    public virtual void RunBonusPress()
    {
        if (ActiveManagerEntity is not { State: ManagerState.Normal } m || m.managerPreset is null) return;
        m.InitActivation(GameEngine.Current.Clock.UtcNow);
    }

    /// <summary>Cuts the assigned manager's running skill short; its cooldown begins now.</summary>
    public virtual void HardStopBonus() => ActiveManagerEntity?.HardStop();

    /// <summary>Every manager's skill timer, assigned or not, in list order.</summary>
    public virtual void UpdateManagerTimers(float dt)
    {
        foreach (var list in ManagerLists)
        {
            // By index over the count at the start: a listener may add a manager during the tick.
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var m = list[i];
                if (m.managerPreset is null) continue;
                if (m.State == ManagerState.SkillActive) m.ProcessActive(dt);
                else if (m.State == ManagerState.SkillCooldown) m.ProcessCooldown(dt);
            }
        }
    }

    protected override void FixedUpdate() => UpdateManagerTimers(Time.FixedDeltaTime);

    /// <summary>After a return from the background every skill timer is rebuilt from its stamps.</summary>
    public void OnPauseOff()
    {
        foreach (var list in ManagerLists)
        {
            foreach (var m in list.ToArray()) ResetTimer(m);
        }
    }

    /// <summary>Books one hire while a damaged farm row is rebuilt.</summary>
    public void SimulateHireAndActivate()
    {
        ManagerCount++;
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    public JObject DataForSave()
    {
        var obj = new JObject();
        var lists = ManagerLists;
        for (int i = 0; i < ListKeys.Count; i++) obj[ListKeys[i]] = new JArray(lists[i].Select(m => m.DataForSave()));
        return obj;
    }

    /// <summary>
    /// Reads the four lists; a missing collection or list is an empty one, and a manager that cannot be
    /// read or has no preset is left out, each logged. The assigned manager goes back on the slot.
    /// </summary>
    public void LoadFromSave(JToken? value)
    {
        foreach (var list in _lists) list.Clear();
        ActiveManagerEntity = null;
        if (value is not JObject obj)
        {
            Log.Warning($"{GetType().Name}: the saved data has no manager lists; the collection starts empty");
        }
        else
        {
            var lists = ManagerLists;
            for (int i = 0; i < ListKeys.Count; i++)
            {
                if (obj[ListKeys[i]] is not JArray array)
                {
                    Log.Warning($"{GetType().Name}: the saved \"{ListKeys[i]}\" is missing; the list starts empty");
                    continue;
                }

                foreach (var item in array)
                {
                    if (item is not JObject saved)
                    {
                        Log.Error($"{GetType().Name}: an entry of \"{ListKeys[i]}\" is not a manager; it is left out");
                        continue;
                    }

                    var m = ManagerEntity.LoadFromSave(saved);
                    if (!m.SetPresets(ManagerGradesPresets)) continue;
                    lists[i].Add(m);
                }
            }
        }

        ManagerCount = _lists.Sum(l => l.Count);
        NewManagerPrice = HirePrice(ManagerCount + 1);
        foreach (var m in _lists.SelectMany(l => l).ToArray()) ResetTimer(m);
        HireOnLoadManagers();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}: {ManagerCount} saved managers read"));
    }

    /// <summary>Puts the saved assigned manager back on the slot; the farm pool leaves that to its farms.</summary>
    protected virtual void HireOnLoadManagers()
    {
        foreach (var m in _lists.SelectMany(l => l))
        {
            if (!m.IsActive) continue;
            // A second manager marked assigned (damaged data) would stay hidden for good: it goes back to the list.
            if (ActiveManagerEntity is not null) m.IsActive = false;
            else SetActiveManager(m);
        }
    }

    private static void ResetTimer(ManagerEntity m)
    {
        if (m.State == ManagerState.SkillActive) m.ResetActive();
        else if (m.State == ManagerState.SkillCooldown) m.ResetCooldown();
    }
}

/// <summary>The barn's managers.</summary>
public class BarnManagerController : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_BarnManager";

    public override string TitleName => TitleTerm;

    public override IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets => GameContent.Current.Managers.barn;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.BarnManagerNPrice(managerNumber);

    public override void SetActiveManager(ManagerEntity? manager)
    {
        bool changed = !ReferenceEquals(ActiveManagerEntity, manager);
        base.SetActiveManager(manager);
        // The building hears of it after the collection's own event.
        if (changed && FarmLocationController.TryGetInstance(out var location) && location.IsBuildingsReady)
            location.BarnController.WorkerManagerChange(HaveManager);
    }
}

/// <summary>The station's managers.</summary>
public class StationManagerController : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_StationManager";

    public override string TitleName => TitleTerm;

    public override IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets => GameContent.Current.Managers.station;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.StationManagerNPrice(managerNumber);

    public override void SetActiveManager(ManagerEntity? manager)
    {
        bool changed = !ReferenceEquals(ActiveManagerEntity, manager);
        base.SetActiveManager(manager);
        if (changed && FarmLocationController.TryGetInstance(out var location) && location.IsBuildingsReady)
            location.StationController.WorkerManagerChange(HaveManager);
    }
}

/// <summary>The location's pool of farm managers; each farm's slot takes one from it.</summary>
public class FarmManagerStorage : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_FarmManager";

    public override string TitleName => TitleTerm;

    public override IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets => GameContent.Current.Managers.farm;

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.FarmManagerNPrice(managerNumber);

    /// <summary>Fewer hired farm managers are assigned than are hired.</summary>
    public bool HaveFreeManagers() => ManagerLists.Any(l => l.Any(m => !m.IsActive));

    // Each farm's slot puts its own manager back; the pool has no slot of its own.
    protected override void HireOnLoadManagers() { }
}
