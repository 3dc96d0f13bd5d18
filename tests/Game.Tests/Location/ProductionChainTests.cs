/*
 * Follows gold from the farms through the barn and the station to the player's balance, stepping
 * the game frame by frame on a fake clock. One test taps each worker by hand and checks when gold
 * first shows at each stage, one lets managers run the chain and checks its rate, and one compares
 * at each frame the gold produced with the gold held or credited. Gold moves on only when a worker
 * is tapped or a manager is on, so the taps are timed to come after the stage before has filled.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Game.Location.Controllers;

namespace Farmline.Game.Tests.Location;

/// <summary>The first loop a player sees, end to end on the fake clock: farm, barn worker, porter, train, gold.</summary>
public class ProductionChainTests
{
    private const double Dt = HeadlessHost.DefaultStep;

    /// <summary>
    /// Turns a time into the nearest frame number, so two times can be compared by frame without
    /// tripping over rounding in the last digits.
    /// </summary>
    private static long Frame(double seconds) => (long)Math.Round(seconds / Dt);

    [Fact]
    public void A_new_player_buys_farm_1_taps_farmer_barn_worker_and_porter_and_the_gold_rises_by_the_farms_yield_on_the_computed_frame()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var location = game.Location();
        var train = TrainController.Instance!;
        // Times are counted from the train's start, so the length of the game's own start-up does
        // not enter into them.
        double t0 = train.StartedAt;
        double Now() => Time.GameTime - t0;

        // Farm 1 costs the whole starting gold.
        location.FarmController.NextPlot!.OnGoldBuyPress();
        Assert.Equal(0, game.Data.SoftMoney);
        // A value of -1 means not seen yet; the first frame with gold replaces it and later frames
        // leave it alone.
        double farmAt = -1, barnAt = -1, stationAt = -1, goldAt = -1;
        var arrivals = new List<(double At, bool Stops)>();
        train.Arrived += stops => arrivals.Add((Now(), stops));

        void RunTo(double t, Action? then = null)
        {
            // The small margin keeps the rounding error of the summed steps from adding one more
            // frame.
            while (Now() < t - 1e-9)
            {
                game.Step();
                var farm = location.FarmController.Farm(1);
                if (farmAt < 0 && farm is { IncomeAmount: > 0 }) farmAt = Now();
                if (barnAt < 0 && location.BarnController.AvailableGoldAmount > 0) barnAt = Now();
                if (stationAt < 0 && location.StationController.AvailableGoldAmount > 0) stationAt = Now();
                if (goldAt < 0 && game.Data.SoftMoney > 0) goldAt = Now();
            }

            then?.Invoke();
        }

        // Bought at 2.86 s, the farm is built 3.5 s later: its farmer is tapped just after that.
        RunTo(6.4, () => location.FarmController.Farm(1)!.DoBuildingAction());
        // The farm has its gold by 13.4 s at the latest and the barn by 24.8 s, so this tap and
        // the next, at 25.4 s, each find something to carry.
        RunTo(13.4, () => location.BarnController.BarnEntity.DoBuildingAction());
        RunTo(25.4, () => location.StationController.StationEntity.DoBuildingAction());
        RunTo(50);

        // One feeding and one work cycle: 2 animals × 1 gold.
        Assert.InRange(farmAt, 12.9, 13.4);
        Assert.InRange(barnAt, 24.2, 24.8);
        Assert.InRange(stationAt, 35.9, 36.5);
        // The train passed by empty at 8.1, 19.7 and 31.3 s; the next call after the porter's delivery is at
        // 42.9 s, and its standing time of 2 s ends at 44.9 s: that frame and no earlier one brings the gold.
        Assert.Equal([8.1, 19.7, 31.3, 42.9], arrivals.Take(4).Select(a => Math.Round(a.At, 6)));
        // The calls come 11.6 s apart: 8.1, 19.7, 31.3, 42.9. The station gets its gold at about
        // 36 s, after the third call, so only the fourth train stops.
        Assert.Equal([false, false, false, true], arrivals.Take(4).Select(a => a.Stops));
        Assert.Equal(Frame(44.9), Frame(goldAt));
        Assert.Equal(2, game.Data.SoftMoney, 9);
        Assert.Equal(2, StationEntity.GoldEarned, 9);
    }

    [Fact]
    public void With_stand_in_managers_on_all_three_buildings_the_chain_runs_on_its_own_at_the_farms_rate()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var location = game.Location();
        location.FarmController.NextPlot!.OnGoldBuyPress();
        // Building takes 3.5 s, so after 3.6 s the farm stands and can be given its manager.
        game.RunFor(3.6);
        location.FarmController.Farm(1)!.ChangeManagerState(true);
        location.BarnController.BarnEntity.ChangeManagerState(true);
        location.StationController.StationEntity.ChangeManagerState(true);
        // 600 s hold about 78 cycles of 7.7 s, or 156 gold at 2 a cycle; the gold still on its way
        // down the chain accounts for the lower bound.
        game.RunFor(600);

        // 2 gold per farm cycle of about 7.7 s, less the time the first gold takes down the chain.
        Assert.InRange(game.Data.SoftMoney, 140, 160);
    }

    [Fact]
    public void Gold_is_conserved_over_the_whole_chain_while_capacity_skills_come_and_go_on_every_building()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var location = game.Location();
        var row = location.FarmController;
        game.SetGold(1e9);
        for (int i = 0; i < 3; i++)
        {
            row.NextPlot!.OnGoldBuyPress();
            game.RunFor(3.6);
        }

        var barn = location.BarnController;
        var station = location.StationController;
        LocationDevTools.UpgradeBuilding(barn.BarnEntity, 24);
        LocationDevTools.UpgradeBuilding(station.StationEntity, 24);
        foreach (var farm in row.FarmEntities) LocationDevTools.UpgradeBuilding(farm, 30);
        // What the purchases left over is cleared, so that at the end the balance can be compared
        // directly with the credited gold.
        game.SetGold(0);
        foreach (var farm in row.FarmEntities) farm.ChangeManagerState(true);
        barn.BarnEntity.ChangeManagerState(true);
        station.StationEntity.ChangeManagerState(true);

        double producedBefore = row.FarmEntities.Sum(f => f.ProducedGold);
        // Gold already lying in the farms is part of the chain's sum from the first frame, so it
        // has to count on the produced side too.
        double storedBefore = row.FarmEntities.Sum(f => f.IncomeAmount);
        double credited = 0;
        station.StationEntity.OnGoldCredited.AddListener(v => credited += v);
        // The fixed seed gives the same sequence of bonuses on each run, so a failing frame can be
        // reached again.
        var random = new Random(17);
        float[] skills = [1f, 0.5f, 2f, 3f];
        for (int f = 0; f < (int)(300 / Dt); f++)
        {
            // Each building draws a new bonus every 97 frames, starting with frame 0. A drop from
            // 3 to 0.5 can come while workers are loaded, the moment when gold could get lost or
            // be counted twice.
            if (f % 97 == 0)
            {
                float pick() => skills[random.Next(skills.Length)];
                foreach (var farm in row.FarmEntities) farm.SetCapacityBonus(pick());
                barn.SetCapacityBonus(pick());
                station.SetCapacityBonus(pick());
            }

            game.Step();
            // Both sides count the same gold: what was made or lay in store on one, and on the
            // other what is in the farms, with the workers, in the barn and the station, or paid
            // out.
            double produced = row.FarmEntities.Sum(x => x.ProducedGold) - producedBefore + storedBefore;
            double inChain = row.FarmEntities.Sum(x => x.IncomeAmount)
                + barn.BarnEntity.Workers.Sum(w => w.GoldAmount) + barn.AvailableGoldAmount
                + station.StationEntity.Workers.Sum(w => w.GoldAmount) + station.AvailableGoldAmount + credited;
            // The allowed error grows with the amount, because rounding in the sums does: 1e-6 up
            // to 1 gold, and 1 at a million.
            Assert.True(Math.Abs(produced - inChain) < 1e-6 * Math.Max(1, produced), $"frame {f}: produced {produced}, in the chain {inChain}");
            Assert.True(barn.AvailableGoldAmount >= 0 && row.FarmEntities.All(x => x.IncomeAmount >= 0), $"frame {f}: a store went negative");
        }

        // Without this the balance would also hold in a chain where nothing moved, with zero on
        // both sides.
        Assert.True(credited > 0);
        Assert.Equal(credited, game.Data.SoftMoney, 6);
    }
}
