using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Game.Core;

namespace Game.Location.Controllers;

/// <summary>Developer-panel entries for the loaded location: switching locations and upgrading barn and station.</summary>
public static class LocationDevTools
{
    public const string Section = "Location";

    private static readonly EngineLocal<Settings> Local = new(() => new Settings());

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "barn", () => Read(l => Describe(l.BarnController.BarnEntity)));
        DevPanel.AddReadout(Section, "station", () => Read(l => Describe(l.StationController.StationEntity)));
        DevPanel.AddReadout(Section, "offline income", () => Read(l => l.LocationModel.idleCash.ToString("0.##", CultureInfo.InvariantCulture) + "/s"));
        DevPanel.AddStepper(Section, "N levels", () => Local.Value.Levels, v => Local.Value.Levels = Math.Clamp(v, 1, 50), 1, "0");
        DevPanel.AddButton(Section, "upgrade barn xN", () => Upgrade(l => l.BarnController.BarnEntity));
        DevPanel.AddButton(Section, "upgrade station xN", () => Upgrade(l => l.StationController.StationEntity));
        DevPanel.AddReadout(Section, "farm 1", () => Read(l => l.FarmController.Farm(1) is { } f ? DescribeFarm(f) : "not built"));
        DevPanel.AddReadout(Section, "next farm", () => Read(l => NextFarmBlock(l) ?? string.Create(CultureInfo.InvariantCulture, $"farm {l.FarmController.FarmEntities.Count + 1} can be built")));
        DevPanel.AddButton(Section, "build next farm", () => Use(l => BuildNextFarm(l)));
        DevPanel.AddButton(Section, "tap farmer of farm 1", () => Use(l => l.FarmController.Farm(1)?.DoBuildingAction()));
        DevPanel.AddButton(Section, "farm managers on/off", () => Use(ToggleFarmManagers));
        DevPanel.AddButton(Section, "upgrade farm 1 xN", () => Upgrade(l => l.FarmController.Farm(1) ?? (BaseBuilding)l.BarnController.BarnEntity));
        DevPanel.AddStepper(Section, "location", () => Local.Value.Location, v => Local.Value.Location = Math.Clamp(v, 1, 10), 1, "0");
        DevPanel.AddButton(Section, "go to location", () => SwitchTo((int)Local.Value.Location));
        ForestDevTools.Register();
    }

    /// <summary>Buys <paramref name="levels"/> levels of a building through its ordinary upgrade, refusals included.</summary>
    public static void UpgradeBuilding(BaseBuilding building, int levels)
    {
        building.SelectLevels(levels);
        building.OnUpgrade();
    }

    /// <summary>
    /// The panel's "build next farm": the next farm at once, free, but only where the player could buy it,
    /// so a forest still standing stops the row here as it stops the player. A refusal is logged with its reason.
    /// </summary>
    public static FarmEntity? BuildNextFarm(FarmLocationController location)
    {
        if (NextFarmBlock(location) is { } why)
        {
            Log.Warning("Developer panel: no farm built: " + why);
            return null;
        }

        return location.FarmController.BuildNextFarm();
    }

    /// <summary>Why the player could not have the next farm now; none when it can be built.</summary>
    public static string? NextFarmBlock(FarmLocationController location)
    {
        var row = location.FarmController;
        int built = row.FarmEntities.Count;
        int max = location.Settings.maxFarmCount;
        if (built >= max) return string.Create(CultureInfo.InvariantCulture, $"the row is full ({max} farms)");
        if (row.IsBuilding) return "a bought farm is still being built";
        // Every fifth farm closes the row until the forest after it is cleared.
        int cleared = location.LocationModel.forestModel.forestIndex;
        if (built > 0 && built % FarmsPerForest == 0 && cleared < built / FarmsPerForest)
            return string.Create(CultureInfo.InvariantCulture, $"farm {built + 1} waits for forest {built / FarmsPerForest} to be cleared");
        return null;
    }

    /// <summary>Farms the row opens before each forest.</summary>
    public const int FarmsPerForest = 5;

    /// <summary>
    /// Switches to a location through the world map's ordinary path. Locations not yet unlocked are
    /// recorded as unlocked first, free of charge: the panel is for trying the locations out.
    /// </summary>
    public static void SwitchTo(int id)
    {
        if (id < 1 || id > 10) return;
        var data = DataStorage.Instance;
        if (id > data.PlayerModel.MaxActivatedLocationId)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Developer panel: locations up to {id} unlocked"));
            MapController.RecordUnlocked(id);
        }

        MapController.Instance.OnChangeLocationPress(id, true);
    }

    private static void Upgrade(Func<FarmLocationController, BaseBuilding> pick)
    {
        if (FarmLocationController.TryGetInstance(out var location) && location.IsInitialized)
            UpgradeBuilding(pick(location), (int)Local.Value.Levels);
    }

    /// <summary>
    /// Stands in for hired farm managers: every farm gets (or loses) one, so its farmer loops on his own.
    /// On when any farm has none.
    /// </summary>
    public static void ToggleFarmManagers(FarmLocationController location)
    {
        var farms = location.FarmController.FarmEntities.OfType<FarmEntity>().ToList();
        bool on = farms.Any(f => !f.HasManager);
        foreach (var farm in farms) farm.ChangeManagerState(on);
        Log.Info($"Developer panel: farm managers {(on ? "on" : "off")}");
    }

    private static void Use(Action<FarmLocationController> act)
    {
        if (FarmLocationController.TryGetInstance(out var location) && location.IsInitialized) act(location);
    }

    private static string DescribeFarm(FarmEntity f) =>
        string.Create(CultureInfo.InvariantCulture, $"level {f.Model.level}, {f.Animals.Count} animals, gold {f.IncomeAmount:0.##}{(f.HasManager ? ", managed" : "")}");

    private static string Describe(BaseBuilding b) =>
        string.Create(CultureInfo.InvariantCulture, $"level {b.Model.level}, {b.GreenArrows} arrows, next {b.UpgradePrice:0.##}");

    private static string Read(Func<FarmLocationController, string> read) =>
        FarmLocationController.TryGetInstance(out var l) && l.IsInitialized ? read(l) : "-";

    private sealed class Settings
    {
        public float Levels = 10;
        public float Location = 2;
    }
}
