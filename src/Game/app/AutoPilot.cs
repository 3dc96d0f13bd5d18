using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;
using Game.Location.Characters;
using Game.Location.Controllers;
using Game.UI.Controllers;

namespace Game.Core;

/// <summary>
/// A scripted player for the headless harness that plays as a greedy person would: it accepts the
/// terms, buys the next farm as soon as it is affordable, taps every worker that waits for a tap, and
/// spends what is left on one level of the slowest link of the chain (farms, barn or station), the
/// cheapest building of that link first. It saves for the next farm while that costs less than a
/// minute of the chain's income. It acts a few times a second of game time, like a quick thumb.
/// </summary>
public class AutoPilot : Component
{
    /// <summary>Seconds of game time between two looks at the screen.</summary>
    public const float ThinkInterval = 0.25f;

    /// <summary>The next farm is saved for while it costs less than this many seconds of income.</summary>
    public const double SaveHorizon = 60;

    private float _sinceLastLook;

    /// <summary>Farms bought, levels bought and taps made so far.</summary>
    public int FarmsBought { get; private set; }

    public int LevelsBought { get; private set; }

    public int Taps { get; private set; }

    /// <summary>Starts a scripted player that lives across scene loads.</summary>
    public static AutoPilot Attach(GameEngine engine)
    {
        engine.MakeCurrent();
        var go = new GameObject(nameof(AutoPilot));
        GameObject.DontDestroyOnLoad(go);
        Log.Info("Autopilot on");
        return go.AddComponent<AutoPilot>();
    }

    protected override void Update()
    {
        _sinceLastLook += Time.DeltaTime;
        if (_sinceLastLook < ThinkInterval) return;
        _sinceLastLook = 0;
        Think();
    }

    /// <summary>One look at the screen and the moves it calls for.</summary>
    public void Think()
    {
        if (!ApplicationShell.TryGet(out var app) || !app.IsInitialized) return;
        if (PrivacyPolicePopUp.Instance is { IsNeedAcceptPrivacy: true } terms)
        {
            terms.AcceptTerms();
            return;
        }

        if (!FarmLocationController.TryGetInstance(out var location) || !location.IsInitialized || !location.IsBuildingsReady) return;
        var data = DataStorage.Instance;

        TapIdleWorkers(location);
        if (TryBuyNextFarm(location, data)) return;
        if (SavingForNextFarm(location, data)) return;
        TryUpgradeBottleneck(location, data);
    }

    private void TapIdleWorkers(FarmLocationController location)
    {
        foreach (var farm in location.FarmController.FarmEntities.OfType<FarmEntity>())
        {
            if (farm.HasManager || farm.UnderConstruction || farm._farmWorker is not { isWorking: false }) continue;
            farm.DoBuildingAction();
            Taps++;
        }

        foreach (var worker in SceneManager.FindObjectsOfType<MovableWorker>())
        {
            if (!worker.isInteractable || worker.haveManager) continue;
            worker.StartWork();
            Taps++;
        }
    }

    private static bool RowFull(FarmLocationController location) => location.LocationLevel >= location.Settings.maxFarmCount;

    /// <summary>Presses the gold button of the plot on offer when the gold is there, as a player would.</summary>
    private bool TryBuyNextFarm(FarmLocationController location, DataStorage data)
    {
        var row = location.FarmController;
        if (RowFull(location) || row.IsBuilding || row.NextPlot is not { GroundShown: true } plot) return false;
        if (plot.GoldPrice > data.SoftMoney) return false;
        int before = location.LocationLevel;
        double price = plot.GoldPrice;
        plot.OnGoldBuyPress();
        if (!row.IsBuilding && location.LocationLevel == before) return false;
        FarmsBought++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autopilot: farm {before + 1} bought for {price:0.##} at {Time.GameTime:0.0} s"));
        return true;
    }

    private static bool SavingForNextFarm(FarmLocationController location, DataStorage data)
    {
        var row = location.FarmController;
        if (RowFull(location) || row.IsBuilding || row.NextPlot is not { GroundShown: true } plot) return false;
        double income = ChainIncome(location);
        return income > 0 && plot.GoldPrice <= SaveHorizon * income;
    }

    /// <summary>What the chain delivers per second: its slowest link.</summary>
    public static double ChainIncome(FarmLocationController location) =>
        Math.Min(FarmsIncome(location), Math.Min(location.BarnController.GetTotalIdle(), location.StationController.GetTotalIdle()));

    private static double FarmsIncome(FarmLocationController location) => location.FarmController.FarmEntities.Sum(f => f.TotalIncome);

    private void TryUpgradeBottleneck(FarmLocationController location, DataStorage data)
    {
        var farms = location.FarmController.FarmEntities;
        var barn = location.BarnController.BarnEntity;
        var station = location.StationController.StationEntity;
        double farmRate = farms.Count > 0 ? FarmsIncome(location) : double.MaxValue;
        var links = new List<(double Rate, IEnumerable<BaseBuilding> Buildings)>
        {
            (farmRate, farms),
            (barn.TotalIncome, [barn]),
            (station.TotalIncome, [station]),
        };

        foreach (var (_, buildings) in links.OrderBy(l => l.Rate))
        {
            var cheapest = buildings.Where(b => b.Model.level < b.MaxLevel)
                .Select(b => (Building: b, Price: OneLevelPrice(b)))
                .OrderBy(c => c.Price)
                .FirstOrDefault();
            if (cheapest.Building is null) continue;
            // The slowest link waits for its level rather than the gold going elsewhere.
            if (cheapest.Price > data.SoftMoney) return;
            int before = cheapest.Building.Model.level;
            cheapest.Building.SelectLevels(1);
            cheapest.Building.OnUpgrade();
            if (cheapest.Building.Model.level > before) LevelsBought++;
            return;
        }
    }

    private static double OneLevelPrice(BaseBuilding building)
    {
        building.SelectLevels(1);
        return building.GetUpgradePrice();
    }
}

/// <summary>The location's figures in the harness's summary: farms built, gold the trains brought, barn and station levels.</summary>
public static class LocationSummary
{
    public static void Add(IDictionary<string, object?> d)
    {
        d["goldEarned"] = Math.Round(StationEntity.GoldEarned, 3);
        if (!FarmLocationController.TryGetInstance(out var location) || !location.IsBuildingsReady) return;
        d["farms"] = location.LocationLevel;
        d["barnLevel"] = location.BarnController.BarnEntity.Model.level;
        d["stationLevel"] = location.StationController.StationEntity.Model.level;
        d["farmLevels"] = location.FarmController.FarmEntities.Select(f => f.Model.level).ToArray();
    }
}
