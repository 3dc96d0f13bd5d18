using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Farmline.Engine.Tweens;
using Game.Infrastructure;
using Game.Location.Managers;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

// Minimal version to be completed with the row's purchases: the row's layout, the empty plot on offer, the
// farms built from the saved objects, and the saved objects of farms not built here, kept as they were read.

/// <summary>The location's row of farms, two columns that alternate left and right going down.</summary>
public class FarmController : Component, IInitializable
{
    /// <summary>The row height unit of the layout.</summary>
    public const float CellSizeY = 1.66f;

    /// <summary>Vertical distance from one row of farms to the next.</summary>
    public const float FarmYOffset = -7 * CellSizeY;

    /// <summary>Horizontal distance of a farm's centre from the road.</summary>
    public const float ColumnX = 8f;

    public const float FirstFarmYPosition = -3.0f;

    private JObject _savedFarms = [];

    /// <summary>The last load found a farm list that did not match the location's farm count.</summary>
    public bool DataIsCorrupted;

    /// <summary>The farms in row order.</summary>
    public readonly List<BaseBuilding> FarmEntities = [];

    /// <summary>The plot on offer: the next farm's position; none until it is shown.</summary>
    public Vector2? ShownEmptyPlot { get; private set; }

    /// <summary>Raised with the plot's position each time the next plot is offered.</summary>
    public event Action<Vector2>? EmptyPlotShown;

    public bool HaveFarms => FarmEntities.Count > 0;

    /// <summary>At least one farm has a manager.</summary>
    public bool OneOrMoreManagers => FarmEntities.Any(f => f is FarmEntity { HasManager: true });

    /// <summary>Raised half a second after any farm's manager changed; every farm slot re-checks its hint arrow.</summary>
    public readonly ChangeEvent OnManagerStateChanged = new();

    private bool _hideManagerOnFarmInit;

    /// <summary>The tutorial keeps the farms' empty manager slots hidden, for farms made from now on too.</summary>
    public bool HideManagerOnFarmInit => _hideManagerOnFarmInit;

    /// <summary>Raised after any farm's cycle has added gold to its crate.</summary>
    public event Action? AnyFarmGoldChanged;

    public void InvokeFarmGoldChanged() => AnyFarmGoldChanged?.Invoke();

    /// <summary>The farm with number <paramref name="index"/>, if it is built.</summary>
    public FarmEntity? Farm(int index) => FarmEntities.OfType<FarmEntity>().FirstOrDefault(f => f.Index == index);

    /// <summary>Where farm <paramref name="farmNumber"/> (from 1) stands: odd numbers left, even right, two a row.</summary>
    public static Vector2 FarmPosition(int farmNumber)
    {
        int row = (farmNumber - 1) / 2;
        float x = farmNumber % 2 == 1 ? -ColumnX : ColumnX;
        return new Vector2(x, FarmYOffset * row);
    }

    public IPromise Initialize()
    {
        FarmEntities.Clear();
        _savedFarms = [];
        ShownEmptyPlot = null;
        return Promise.Resolved();
    }

    /// <summary>Offers the plot of the next farm.</summary>
    public void ShowNextEmpty()
    {
        int next = (FarmLocationController.TryGetInstance(out var location) ? location.LocationLevel : 0) + 1;
        var position = FarmPosition(next);
        ShownEmptyPlot = position;
        EmptyPlotShown?.Invoke(position);
    }

    /// <summary>The row's object: every farm's object under its number.</summary>
    public JObject DataForSave()
    {
        var row = (JObject)_savedFarms.DeepClone();
        foreach (var farm in FarmEntities)
            row[farm.Index.ToString(CultureInfo.InvariantCulture)] = farm.DataForSave();
        return row;
    }

    /// <summary>
    /// Builds the next farm of the row, as a purchase does once it is paid: made, initialised, counted in
    /// the location's level and shown. None when the row is full or there is no location.
    /// </summary>
    public FarmEntity? BuildNextFarm(bool popIn = false)
    {
        if (!FarmLocationController.TryGetInstance(out var location) || !location.IsBuildingsReady) return null;
        if (location.LocationLevel >= location.Settings.maxFarmCount)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{nameof(FarmController)}: the row is full ({location.Settings.maxFarmCount} farms)"));
            return null;
        }

        int number = location.LocationLevel + 1;
        var farm = MakeFarm(number, location, loaded: false);
        ShownEmptyPlot = null;
        location.OnNewFarmCreateStart();
        if (popIn) farm.ShowFarmAnimShow(NewFarmShowTime);
        farm.ShowFarm();
        location.OnNewFarmCreated();
        return farm;
    }

    /// <summary>Seconds a bought farm takes to pop up.</summary>
    public const float NewFarmShowTime = 3.5f;

    private FarmEntity MakeFarm(int place, FarmLocationController location, bool loaded)
    {
        var farm = FarmTemplate.Build(Transform, place, location.Settings.id);
        farm.RowPlace = place;
        farm.LevelBonusList = location.Settings.levelBonusList;
        farm.Initialize();
        FarmSlots.Attach(farm, location, loaded);
        farm.OnCycleGold += _ => InvokeFarmGoldChanged();
        FarmEntities.Add(farm);
        return farm;
    }

    // ----- managers -----

    /// <summary>The tutorial shows or hides every built farm's empty manager slot, and those of farms made later.</summary>
    public void SetManagerSlotVisibility(bool showManagerSlots)
    {
        _hideManagerOnFarmInit = !showManagerSlots;
        foreach (var slot in FarmLocationController.TryGetInstance(out var location) ? FarmSlots.All(location) : [])
        {
            if (showManagerSlots) slot.ShowEmptyManagerModel();
            else slot.HideEmptyManagerModel();
        }
    }

    /// <summary>Gives a loaded manager back to farm number <paramref name="buildingIndex"/> (from 1); false when that farm is not built.</summary>
    public bool SetFarmManager(ManagerEntity managerEntity, int buildingIndex)
    {
        if (!FarmLocationController.TryGetInstance(out var location) || FarmSlots.SlotOf(location, buildingIndex) is not { } slot) return false;
        slot.LoadActiveManager(managerEntity);
        return true;
    }

    /// <summary>Raises the manager change half a second later, whatever the time scale; it dies with the row.</summary>
    public void InvokeManagerStateChanged() => Tween.DelayedCall(0.5f, OnManagerStateChanged.Invoke, true).SetOwner(this);

    /// <summary>Reads the row's object; a missing one is a row never built (logged), not a load that never ends.</summary>
    public IPromise LoadFromSave(JToken? value)
    {
        if (value is not JObject farms)
        {
            Log.Warning($"{nameof(FarmController)}: the saved data has no farm row; the row starts as on a first visit");
            _savedFarms = [];
            return Promise.Resolved();
        }

        _savedFarms = [];
        if (!FarmLocationController.TryGetInstance(out var location))
        {
            _savedFarms = (JObject)farms.DeepClone();
            return Promise.Resolved();
        }

        // The farms stand in the order of their numbers; each takes its place in the row.
        var ordered = farms.Properties()
            .Select(p => (Key: int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue, p.Value))
            .OrderBy(e => e.Key)
            .ToList();
        int place = 0;
        foreach (var (_, saved) in ordered)
        {
            place++;
            var farm = MakeFarm(place, location, loaded: true);
            farm.LoadFromSave(saved);
            farm.ShowFarm();
        }

        if (place != location.LocationLevel)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{nameof(FarmController)}: {place} saved farms for a location of {location.LocationLevel}"));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{nameof(FarmController)}: {place} saved farms loaded"));
        return Promise.Resolved();
    }
}
