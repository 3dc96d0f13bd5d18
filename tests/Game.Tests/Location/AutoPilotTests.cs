/*
 * Runs the started game with the scripted player attached to its engine, and separately checks the
 * figures collected for the summary. The first test gives no input of its own, so the bought farm
 * and the accepted terms come from the player's taps.
 */
using Game.Core;
using Game.Location.Controllers;

namespace Farmline.Game.Tests.Location;

/// <summary>The harness's scripted player on the real game, and the figures the summary reports.</summary>
public class AutoPilotTests
{
    [Fact]
    public void The_scripted_player_accepts_the_terms_buys_the_first_farm_and_keeps_its_workers_busy()
    {
        using var game = GameFixture.Started();
        var pilot = AutoPilot.Attach(game.Engine);
        game.RunFor(30);

        var location = game.Location();
        Assert.Equal(1, location.LocationLevel);
        Assert.Equal(1, pilot.FarmsBought);
        Assert.True(pilot.Taps > 0);
        Assert.False(global::Game.UI.Controllers.PrivacyPolicePopUp.Instance.IsNeedAcceptPrivacy);
        Assert.True(game.Data.SoftMoney >= 0);
    }

    [Fact]
    public void The_summary_reports_farms_gold_earned_and_the_levels_of_barn_and_station()
    {
        using var game = GameFixture.Started();
        game.SetGold(1e6);
        // Adds two levels to the station's first one, hence level 3 below, while the untouched
        // barn stays at 1.
        LocationDevTools.UpgradeBuilding(game.Station(), 2);
        game.Station().LoadGoldToStation(7);
        game.RunFor(12);

        var d = GameSummary.Collect(game.Engine);
        Assert.Equal(0, d["farms"]);
        Assert.Equal(1, d["barnLevel"]);
        Assert.Equal(3, d["stationLevel"]);
        // Only the 7 gold brought to the station counts as earned; the million set directly
        // doesn't.
        Assert.Equal(7.0, d["goldEarned"]);
    }
}
