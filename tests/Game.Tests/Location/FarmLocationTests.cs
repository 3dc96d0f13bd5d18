/*
 * Checks a whole farm location in a running game: the first save, a relaunch, switching between
 * locations, gold hints, offline income and prestige. The tests that need a game start their own
 * GameFixture, change it through developer tools or controllers, then read the models or the
 * stored JSON. After a relaunch or a switch they ask the fixture for the barn, station or location
 * again instead of keeping the earlier object. The offline income theories start no game and call
 * a static calculation directly.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

public class FarmLocationTests
{
    /// <summary>
    /// Comparing the names as sequences checks their order too, so adding, renaming or moving a
    /// saved member fails here even if loading would still work.
    /// </summary>
    [Fact]
    public void AFirstStartStoresTheFreshLocationWithEveryMemberInOrder()
    {
        using var game = GameFixture.Started();
        var blob = game.StoredBlob(1);

        Assert.Equal(FarmLocationController.BlobKeys, blob.Properties().Select(p => p.Name));
        Assert.Equal(["buildingModel", "incomeValue", "barnWorkerAddValue", "currBonusIndex"],
            ((JObject)blob["BarnController"]!["barnEntity"]!).Properties().Select(p => p.Name));
        Assert.Equal(["buildingModel", "incomeValue", "stationWorkerAddValue", "currBonusIndex"],
            ((JObject)blob["StationController"]!["stationEntity"]!).Properties().Select(p => p.Name));
        foreach (string key in new[] { "BarnManager", "StationManager", "FarmManagerStorage" })
            Assert.Equal(["PriceManagers", "SpeedManagers", "TimeManagers", "CapacityManagers"], ((JObject)blob[key]!).Properties().Select(p => p.Name));
        Assert.Empty((JObject)blob["FarmController"]!);

        var location = game.Location();
        // With no farm built, the plot on offer is in the left column (negative X) of the top row
        // (Y 0).
        Assert.Equal(new System.Numerics.Vector2(-FarmController.ColumnX, 0), location.FarmController.ShownEmptyPlot);
        Assert.True(location.LocationModel.activeLocation);
        Assert.Equal(1, game.Barn().Model.level);
        Assert.Equal(1, game.Station().Model.level);
    }

    /// <summary>
    /// The button adds ten levels to the starting level 1, which gives the 11 expected before and
    /// after the relaunch.
    /// </summary>
    [Fact]
    public void TheDeveloperPanelUpgradeOfTheBarnSurvivesARelaunchAndTheBlobRoundTrips()
    {
        var game = GameFixture.Started();
        game.SetGold(1e6);
        Assert.True(DevPanel.Press(LocationDevTools.Section, "upgrade barn xN"));
        Assert.Equal(11, game.Barn().Model.level);
        var written = game.Location().DataForSave();

        // Restart hands back the fixture to use from here on. A using variable cannot be
        // reassigned, so the disposal is declared only after the swap.
        game = game.Restart();
        using var _ = game;
        Assert.Equal(11, game.Barn().Model.level);
        var reloaded = game.Location().DataForSave();
        // DeepEquals ignores the order of an object's members, so the key order needs its own
        // check below.
        Assert.True(JToken.DeepEquals(written, reloaded), $"{written}\n---\n{reloaded}");
        Assert.Equal(FarmLocationController.BlobKeys, reloaded.Properties().Select(p => p.Name));
    }

    /// <summary>
    /// Each location gets a different building upgraded (barn to 11 in the first, station to 5 in
    /// the second), so state leaking either way would show as a wrong level.
    /// </summary>
    [Fact]
    public void SwitchingToAnotherLocationAndBackKeepsBothLocations()
    {
        using var game = GameFixture.Started();
        game.SetGold(1e6);
        LocationDevTools.UpgradeBuilding(game.Barn(), 10);

        game.SwitchTo(2);
        Assert.Equal(1, game.Barn().Model.level);
        game.SetGold(1e6);
        LocationDevTools.UpgradeBuilding(game.Station(), 4);
        Assert.Equal(5, game.Station().Model.level);

        game.SwitchTo(1);
        Assert.Equal(11, game.Barn().Model.level);
        Assert.Equal(1, game.Station().Model.level);

        game.SwitchTo(2);
        Assert.Equal(5, game.Station().Model.level);
        Assert.Equal(2, game.Data.PlayerModel.LastLocationIndex);
    }

    /// <summary>
    /// The count goes from 0 without gold to 1 at exactly the first level's price, and is 3 with a
    /// practically unlimited sum.
    /// </summary>
    [Fact]
    public void TheGreenArrowsFollowTheGold()
    {
        using var game = GameFixture.Started();
        var barn = game.Barn();
        game.SetGold(0);
        Assert.Equal(0, barn.GreenArrows);
        game.SetGold(barn.FirstLevelUpPrice);
        Assert.Equal(1, barn.GreenArrows);
        game.SetGold(1e30);
        Assert.Equal(3, barn.GreenArrows);
    }

    [Fact]
    public void WithoutManagersTheLocationEarnsNothingOfflineAndTheTopBarHidesTheField()
    {
        using var game = GameFixture.Started();
        var location = game.Location();
        // Inside this namespace a plain Game would bind to Farmline.Game, so the root namespace
        // has to be named with global::.
        var top = global::Game.Controllers.TopPanelUIController.Instance;

        Assert.Equal(0, location.CalculateIdleCash());
        Assert.False(location.LocationModel.idleCashUnlocked);
        Assert.False(top.IdleCashFieldShown);
        Assert.Equal(0f, global::Game.UI.HudView.Find()!.TopBar.IdleCashPanel.Alpha);
        Assert.False(game.Barn().HelperArrowShown);
        Assert.False(game.Station().HelperArrowShown);
    }

    public static TheoryData<double, double, (bool, double)[], double> OfflineIncomeRows => new()
    {
        // Stops after the second manned farm (6 + 5 >= 10): min(11, 10, 12) / 2.
        { 10, 12, [(true, 6), (true, 5), (true, 7)], 5 },
        // An unmanned farm in between adds nothing.
        { 10, 12, [(true, 6), (false, 100), (true, 5), (true, 7)], 5 },
        // The farms are the slowest link.
        { 10, 12, [(true, 3), (true, 4)], 3.5 },
        // No farm manned.
        { 10, 12, [(false, 6), (false, 5)], 0 },
        { 10, 12, [], 0 },
    };

    /// <summary>
    /// The result is half of the smallest of barn, station and the sum of the manned farms. In the
    /// third row the farms give 3 + 4 = 7, below 10 and 12, hence 3.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfflineIncomeRows))]
    public void OfflineIncomeIsHalfTheSlowestLink(double barn, double station, (bool, double)[] farms, double expected) =>
        Assert.Equal(expected, FarmLocationController.OfflineIncomePerSecond(true, true, barn, station, farms));

    /// <summary>
    /// Barn, station and farms would earn 5 here if both buildings were manned, so the zero comes
    /// from the missing manager alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AnUnmannedBarnOrStationMeansNoOfflineIncome(bool barnManned, bool stationManned) =>
        Assert.Equal(0, FarmLocationController.OfflineIncomePerSecond(barnManned, stationManned, 10, 12, [(true, 6), (true, 5)]));

    [Fact]
    public void ThePrestigeMultiplierReachesBarnAndStation()
    {
        var game = GameFixture.Started();
        var location = game.Location();
        // Entry 0 is the state before any prestige, so one upgrade leads to steps[1].
        var steps = global::Game.Controllers.PrestigeController.Instance.PrestigeModel.data[1];
        location.UpgradePrestige(true);

        Assert.Equal(steps[1].incomeMultiplier, game.Barn().Model.prestigeMultiplier);
        Assert.Equal(steps[1].incomeMultiplier, game.Station().Model.prestigeMultiplier);
        // The model's totalIncome leaves the multiplier out; the building's own TotalIncome
        // applies it once on top.
        Assert.Equal(game.Barn().Model.totalIncome * steps[1].incomeMultiplier, game.Barn().TotalIncome);

        game = game.Restart();
        using var _ = game;
        Assert.Equal(1, game.Location().PrestigeIndex);
        Assert.Equal(steps[1].incomeMultiplier, game.Station().Model.prestigeMultiplier);
    }
}
