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

// Minimal version to be completed with the managers: the slot, the hire count and price, and the saved
// lists. Saved managers are kept exactly as they were read, so nothing is lost before they can be used.

/// <summary>The managers of one building (or the location's farm-manager pool): four lists by type and the assigned one.</summary>
public abstract class ManagerCollectionController : Component
{
    /// <summary>The saved lists, in <see cref="ManagerType"/> order.</summary>
    public static readonly IReadOnlyList<string> ListKeys = ["PriceManagers", "SpeedManagers", "TimeManagers", "CapacityManagers"];

    private readonly JArray[] _saved = [[], [], [], []];

    /// <summary>The manager assigned to the building's slot; none when the slot is empty.</summary>
    public ManagerEntity? ActiveManagerEntity;

    /// <summary>Raised at the end of every change of the assigned manager, after the offline income was recomputed.</summary>
    public readonly ChangeEvent OnManagerStateChanged = new();

    public readonly ManagerEntityEvent OnHireNewManager = new();

    public bool HaveManager => ActiveManagerEntity is not null;

    public virtual double NewManagerPrice { get; protected set; }

    /// <summary>Managers hired into the collection.</summary>
    public virtual int ManagerCount { get; protected set; }

    /// <summary>The saved managers of one type, as read.</summary>
    public IReadOnlyList<JToken> SavedManagers(ManagerType type) => [.. _saved[(int)type]];

    /// <summary>The gold price of hiring manager number <paramref name="managerNumber"/>.</summary>
    protected abstract double HirePrice(int managerNumber);

    /// <summary>The collection's set-up: no assigned manager, nobody hired, empty lists.</summary>
    public virtual void Init()
    {
        ActiveManagerEntity = null;
        ManagerCount = 0;
        foreach (var list in _saved) list.Clear();
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    public void SetActiveManager(ManagerEntity? manager)
    {
        ActiveManagerEntity = manager;
        if (FarmLocationController.TryGetInstance(out var location) && location.IsBuildingsReady) location.OnIdleChange();
        OnManagerStateChanged.Invoke();
    }

    /// <summary>After a return from the background the skill timers are rebuilt from the clock; no timers yet.</summary>
    public void OnPauseOff() { }

    /// <summary>Books one hire while a damaged farm row is rebuilt.</summary>
    public void SimulateHireAndActivate()
    {
        ManagerCount++;
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    public JObject DataForSave()
    {
        var obj = new JObject();
        for (int i = 0; i < ListKeys.Count; i++) obj[ListKeys[i]] = new JArray(_saved[i].Select(t => t.DeepClone()));
        return obj;
    }

    /// <summary>Reads the four lists; a missing collection or list is an empty one (logged).</summary>
    public void LoadFromSave(JToken? value)
    {
        foreach (var list in _saved) list.Clear();
        if (value is not JObject obj)
        {
            Log.Warning($"{GetType().Name}: the saved data has no manager lists; the collection starts empty");
        }
        else
        {
            for (int i = 0; i < ListKeys.Count; i++)
            {
                if (obj[ListKeys[i]] is JArray array)
                {
                    foreach (var item in array) _saved[i].Add(item.DeepClone());
                }
                else
                {
                    Log.Warning($"{GetType().Name}: the saved \"{ListKeys[i]}\" is missing; the list starts empty");
                }
            }
        }

        ManagerCount = _saved.Sum(l => l.Count);
        NewManagerPrice = HirePrice(ManagerCount + 1);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}: {ManagerCount} saved managers kept"));
    }
}

/// <summary>The barn's managers.</summary>
public class BarnManagerController : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_BarnManager";

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.BarnManagerNPrice(managerNumber);
}

/// <summary>The station's managers.</summary>
public class StationManagerController : ManagerCollectionController
{
    public const string TitleTerm = "Window/ManagerPanel/Title_StationManager";

    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.StationManagerNPrice(managerNumber);
}

/// <summary>The location's pool of farm managers; each farm's slot takes one from it.</summary>
public class FarmManagerStorage : ManagerCollectionController
{
    protected override double HirePrice(int managerNumber) => FormulaHandlerV1.Instance.FarmManagerNPrice(managerNumber);

    /// <summary>Fewer hired farm managers are assigned than are hired.</summary>
    public bool HaveFreeManagers() => false;
}
