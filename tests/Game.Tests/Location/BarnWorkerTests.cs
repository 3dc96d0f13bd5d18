/*
 * Follows barn workers from the start queue along the row of farms and back to the barn, and
 * checks that no gold is lost or made on the way. The helpers build farms and fill their crates,
 * then a test releases workers and steps the game until they can be tapped again. A worker
 * reserves its load at a farm before taking it, which is why the reservation count is checked next
 * to the gold. Amounts are read from the farms after filling, as a crate may hold more than was
 * asked for.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Game.Location.Controllers;

namespace Farmline.Game.Tests.Location;

/// <summary>Barn workers: the start queue, the stops along the row, the reservations at a farm and the unload at the barn.</summary>
public class BarnWorkerTests
{
    /// <summary>
    /// Turns seconds into whole frames, rounded up. Rounding to microseconds and taking off 1e-9
    /// keep an exact multiple from gaining a frame through floating-point error: with a 0.02 s
    /// step, 1.3 s is 65 frames and not 66.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(Math.Round(seconds * 1e6) / (HeadlessHost.DefaultStep * 1e6) - 1e-9);

    private static FarmController Row(GameFixture game) => game.Location().FarmController;

    private static List<FarmEntity> BuildFarms(GameFixture game, int count)
    {
        for (int i = 0; i < count; i++) Assert.NotNull(Row(game).BuildNextFarm());
        game.Step();
        return Row(game).FarmEntities;
    }

    /// <summary>Runs the farm's farmer until its crate holds at least <paramref name="gold"/>.</summary>
    private static void FillFarm(GameFixture game, FarmEntity farm, double gold)
    {
        farm.ChangeManagerState(true);
        Assert.True(game.Host.RunUntil(() => farm.IncomeAmount >= gold, 300), "the farm never filled");
        // With the manager off the farmer still finishes the round it is on. Waiting for that
        // keeps the crate's amount fixed, so a test can compare against it.
        farm.ChangeManagerState(false);
        game.Host.RunUntil(() => !farm._farmWorker!.isWorking, 30);
    }

    [Fact]
    public void The_path_keeps_the_lengths_the_barns_cycle_time_counts_on()
    {
        var points = BarnEntity.PathPoints(30);
        // Two points for each farm and two more, 62 for 30 farms. Farm k is served at point 2k +
        // 1: the first at 3, the thirtieth at 61.
        Assert.Equal(2 * 30 + 2, points.Count);
        float Length(int to)
        {
            float sum = 0;
            for (int i = 1; i <= to; i++) sum += Vector3.Distance(points[i - 1], points[i]);
            return sum;
        }

        // Legs within a row are shorter than legs across rows; they average out to the cycle time's figure.
        Assert.InRange(Length(3), BarnEntity.LengthToFirstFarm * 0.99f, BarnEntity.LengthToFirstFarm * 1.01f);
        // The thirtieth farm lies one first stretch and 29 farm-to-farm stretches from the barn.
        // The loop below allows each farm 3 units, because the legs are uneven.
        float whole = BarnEntity.LengthToFirstFarm + 29 * BarnEntity.LengthFarmToFarm;
        Assert.InRange(Length(61), whole * 0.98f, whole * 1.02f);
        for (int k = 1; k <= 30; k++)
        {
            float expected = BarnEntity.LengthToFirstFarm + (k - 1) * BarnEntity.LengthFarmToFarm;
            Assert.InRange(Length(2 * k + 1), expected - 3f, expected + 3f);
            Assert.Equal(k - 1, MovableBarnWorker.GetFarmIndex(2 * k + 1));
        }

        // Points before the first farm and the even points between farms aren't stops, and they
        // give -1.
        Assert.All(new[] { 0, 1, 2, 4, 6, 60 }, p => Assert.Equal(-1, MovableBarnWorker.GetFarmIndex(p)));
    }

    [Fact]
    public void With_no_farm_a_released_worker_turns_back_at_the_first_stop_and_waits_again_empty()
    {
        using var game = GameFixture.Started();
        var barn = game.Barn();
        var worker = barn.Workers.Single();
        worker.OnPointerDown(null!);
        // The tap only puts the worker in the queue; it sets off when the game is stepped.
        Assert.Equal(1, game.Location().BarnController.ReadyWorkersCount);
        game.Host.RunUntil(() => worker.isInteractable, 30);

        Assert.True(worker.isInteractable);
        Assert.Equal(0, worker.GoldAmount);
        Assert.Equal(0, barn.IncomeAmount);
        Assert.Equal(BarnEntity.DoorPoint, worker.Transform.Position);
        // The turn-back mark must be cleared on return, or the next trip would start as one
        // already heading home.
        Assert.False(worker.isPathEnd);
    }

    [Fact]
    public void Three_workers_queued_together_leave_one_point_three_seconds_apart()
    {
        using var game = GameFixture.Started();
        var barn = game.Barn();
        barn.AddNewWorker();
        barn.AddNewWorker();
        var left = new Dictionary<MovableBarnWorker, int>();
        int start = Time.FrameCount;
        barn.DoBuildingAction();
        Assert.Equal(3, game.Location().BarnController.ReadyWorkersCount);
        // The last worker is due after about 2 × 1.3 = 2.6 s, so 3 s is enough. A worker that
        // never left has no entry, and the lookup below throws.
        for (int f = 0; f < Frames(3) && left.Count < 3; f++)
        {
            game.Step();
            foreach (var w in barn.Workers)
            {
                if (!left.ContainsKey(w) && w.Transform.Position != BarnEntity.DoorPoint) left[w] = Time.FrameCount - start;
            }
        }

        // The first leaves at the next fixed step; the others follow 1.3 s apart, to the fixed step.
        var frames = barn.Workers.Select(w => left[w]).ToList();
        // The order of the worker list is also the order of leaving, so the differences below
        // would turn negative if the queue were served otherwise.
        Assert.InRange(frames[0], 1, 2);
        Assert.InRange(frames[1] - frames[0], Frames(1.3), Frames(1.3) + 1);
        Assert.InRange(frames[2] - frames[1], Frames(1.3), Frames(1.3) + 1);
    }

    [Fact]
    public void Two_workers_at_one_farm_holding_less_than_a_load_the_first_takes_it_all_and_the_second_nothing()
    {
        using var game = GameFixture.Started();
        var farm = BuildFarms(game, 1)[0];
        FillFarm(game, farm, 2);
        double stored = farm.IncomeAmount;
        var barn = game.Barn();
        barn.AddNewWorker();
        // A slow load keeps the first worker's reservation open while the second arrives.
        game.Location().BarnController.SetTimeBonus(10f);
        var first = barn.Workers[0];
        var second = barn.Workers[1];
        var carried = new Dictionary<MovableBarnWorker, double>();
        barn.DoBuildingAction();
        Assert.True(game.Host.RunUntil(() =>
        {
            // Keeps the highest load seen, because a worker's gold is back at 0 once it has
            // unloaded.
            foreach (var w in barn.Workers) carried[w] = Math.Max(carried.GetValueOrDefault(w), w.GoldAmount);
            return second.isInteractable && first.isInteractable;
        }, 120));

        // The case only makes sense if one worker can carry the whole crate; otherwise the second
        // would rightly take the rest.
        Assert.True(stored < first.Capacity);
        Assert.Equal(stored, carried[first]);
        Assert.Equal(0, carried[second]);
        Assert.Equal(stored, barn.IncomeAmount);
        Assert.Equal(0, farm.IncomeAmount);
        // Both visits must have closed their reservations, including the one that took nothing.
        Assert.Equal(0, farm.UnloadOperationCount);
    }

    [Fact]
    public void One_trip_loads_at_each_farm_the_bar_growing_with_the_load_and_turns_home_at_the_last_built_farm()
    {
        using var game = GameFixture.Started();
        var farms = BuildFarms(game, 2);
        FillFarm(game, farms[0], 2);
        FillFarm(game, farms[1], 2);
        double first = farms[0].IncomeAmount, second = farms[1].IncomeAmount;
        var barn = game.Barn();
        var worker = barn.Workers[0];
        double capacity = worker.Capacity;
        Assert.True(first + second < capacity);
        var barsAfterLoads = new List<float>();
        var labels = new List<string>();
        bool wasLoading = false;
        worker.OnPointerDown(null!);
        Assert.True(game.Host.RunUntil(() =>
        {
            // Loading that was on in the last frame and is off now marks a finished load. This
            // branch catches the first farm, where the worker still has further to go.
            if (wasLoading && !worker.IsLoading && worker.GoldAmount > 0 && !worker.isPathEnd)
            {
                barsAfterLoads.Add(worker.BarWidth);
                labels.Add(worker.Label!.ShownGold);
            }

            // At the last built farm the worker has already turned when its load ends. The count
            // of 1 limits this to the second load, so the end of the unload at the barn isn't
            // recorded as a third.
            if (wasLoading && !worker.IsLoading && worker.isPathEnd && barsAfterLoads.Count == 1)
            {
                barsAfterLoads.Add(worker.BarWidth);
                labels.Add(worker.Label!.ShownGold);
            }

            wasLoading = worker.IsLoading;
            return worker.isInteractable;
        }, 60));

        // The bar is 155 wide at full capacity, so a load of half the capacity would show 77.5.
        // Each load is added to what the worker already carries.
        Assert.Equal([(float)(155 * first / capacity), (float)(155 * (first + second) / capacity)], barsAfterLoads);
        Assert.Equal([new global::Game.UI.ScientificNotation(first).ToString(), new global::Game.UI.ScientificNotation(first + second).ToString()], labels);
        Assert.Equal(first + second, barn.IncomeAmount);
        Assert.Equal(0, worker.BarWidth);
    }

    [Fact]
    public void A_worker_over_its_capacity_after_a_skill_ends_turns_back_as_full_taking_nothing_and_reserving_nothing()
    {
        using var game = GameFixture.Started();
        var farms = BuildFarms(game, 2);
        // At least 12 gold, more than a normal load but within the doubled one, so the worker is
        // over its capacity once the bonus ends. The check after the bonus confirms it.
        FillFarm(game, farms[0], 12);
        FillFarm(game, farms[1], 2);
        var barnController = game.Location().BarnController;
        var barn = game.Barn();
        var worker = barn.Workers[0];
        barnController.SetCapacityBonus(2f);
        double atFirst = farms[0].IncomeAmount;
        double atSecond = farms[1].IncomeAmount;
        worker.OnPointerDown(null!);
        // The skill ends once the first load is in.
        Assert.True(game.Host.RunUntil(() => worker.GoldAmount > 0 && !worker.IsLoading, 60));
        barnController.SetCapacityBonus(1f);
        Assert.True(worker.GoldAmount > worker.Capacity);

        int unloadStart = -1;
        Assert.True(game.Host.RunUntil(() =>
        {
            // Checked in each frame, since a reservation opened and closed again on the way would
            // leave no trace at the end.
            Assert.Equal(0, farms[1].UnloadOperationCount);
            // The same loading flag serves for unloading, so the position at the door tells the
            // two apart. Only the first such frame is kept.
            if (unloadStart < 0 && worker.IsLoading && worker.Transform.Position == BarnEntity.DoorPoint) unloadStart = Time.FrameCount;
            return worker.isInteractable;
        }, 60));

        // The worker delivers all it took under the bonus; the excess isn't cut down to the normal
        // capacity.
        Assert.Equal(atFirst, barn.IncomeAmount);
        Assert.Equal(atSecond, farms[1].IncomeAmount);
        Assert.Equal(0, farms[0].IncomeAmount);
        // An over-full unload lasts the whole loading time.
        Assert.Equal(Frames(barn.Model.workerModel.loadTime), Time.FrameCount - unloadStart);
    }

    [Fact]
    public void Under_managers_every_coin_the_farms_make_is_in_a_farm_on_a_worker_or_in_the_barn_while_skills_come_and_go()
    {
        using var game = GameFixture.Started();
        var farms = BuildFarms(game, 3);
        var barnController = game.Location().BarnController;
        var barn = game.Barn();
        game.SetGold(1e9);
        LocationDevTools.UpgradeBuilding(barn, 30);
        Assert.True(barn.Workers.Count >= 2);
        foreach (var farm in farms) farm.ChangeManagerState(true);
        barn.ChangeManagerState(true);
        // The fixed seed gives the same run of capacity changes each time, so a failure at a given
        // frame can be repeated.
        var random = new Random(7);
        float[] capacities = [0.5f, 1f, 2f, 3f];
        double barnAtStart = barn.IncomeAmount;

        for (int frame = 0; frame < Frames(240); frame++)
        {
            // With a 0.02 s step this is every 3 s, which lets a change fall while workers are
            // walking, loading or unloading.
            if (frame % 150 == 0) barnController.SetCapacityBonus(capacities[random.Next(capacities.Length)]);
            game.Step();
            double produced = farms.Sum(f => f.ProducedGold);
            // Gold is in exactly one of three places, with the barn's starting amount taken off.
            // Counting a load both in the crate and on the worker, or in neither, breaks the sum
            // in that very frame. The tolerance covers rounding in the many additions.
            double held = farms.Sum(f => f.IncomeAmount) + barn.Workers.Sum(w => w.GoldAmount) + barn.IncomeAmount - barnAtStart;
            Assert.True(Math.Abs(produced - held) < 1e-6, $"frame {frame}: produced {produced}, held {held}");
            Assert.All(farms, f => Assert.True(f.IncomeAmount >= 0));
        }

        Assert.True(barn.IncomeAmount - barnAtStart > 0);
        // A worker holds at most one reservation at a farm, so a count above the number of
        // workers, or below zero, means reservations aren't closed properly.
        Assert.All(farms, f => Assert.InRange(f.UnloadOperationCount, 0, barn.Workers.Count));
    }
}
