/*
 * Tests a single farm in a running game: the farmer's cycle of scoop, walk, pour and work timer,
 * then the store, managers, animals, saves, arrows and daily reward. Most tests get a game and a
 * built farm from GameWithFarm, set skills or a manager, run the clock and compare frames or gold.
 * Without skills a cycle pays 2 gold at frame 336 and the farmer is back at frame 386, numbers
 * many of the waits rely on. Barn workers are played by the tests through pairs of StartUnload and
 * UnloadGoldFromFarm.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Promises;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

/// <summary>A farm on the loaded location: the farmer's feeding walk, the work timer, the crate's reservations, managers, animals and saves.</summary>
public class FarmTests
{
    /// <summary>Frames a wait of <paramref name="seconds"/> takes: it ends on the first frame at or after it.</summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(Math.Round(seconds * 1e6) / (HeadlessHost.DefaultStep * 1e6) - 1e-9);

    /// <summary>
    /// Gives a game with one finished farm, one frame after it was built. The caller owns the game
    /// and has to dispose it, which the tests do with a using variable right after taking the pair
    /// apart.
    /// </summary>
    private static (GameFixture Game, FarmEntity Farm) GameWithFarm()
    {
        var game = GameFixture.Started();
        var farm = game.Location().FarmController.BuildNextFarm() ?? throw new Xunit.Sdk.XunitException("no farm was built");
        game.Step();
        return (game, farm);
    }

    /// <summary>Records the frame of every cycle's gold and of every return to the start place.</summary>
    private sealed class CycleLog
    {
        /// <summary>
        /// Gold is logged when the work timer ends; the farmer then still has to walk back before
        /// Idle gets its entry.
        /// </summary>
        public readonly List<int> Gold = [];
        public readonly List<int> Idle = [];

        /// <summary>
        /// Only events after this point are logged, so create it before the cycle starts.
        /// </summary>
        public CycleLog(FarmEntity farm)
        {
            farm.OnWorkEnd += () => Gold.Add(Time.FrameCount);
            farm._farmWorker!.OnFeedingEnd += () => Idle.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// Both values are factors on durations, so 0.5 means twice as fast. Speed acts on scoop, walk
    /// and pour, TimeSkill on the work timer alone.
    /// </summary>
    public sealed record Timing(string Name, float Speed, float TimeSkill)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Timing> Timings => new()
    {
        new("no skills", 1f, 1f),
        new("speed skill 0.5", 0.5f, 1f),
        new("time skill 0.5", 1f, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_tap_runs_scoop_walk_pour_and_the_work_timer_and_the_gold_lands_on_the_exact_frame(Timing timing)
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        farm.SetSpeedBonus(timing.Speed);
        farm.SetTimeBonus(timing.TimeSkill);
        var log = new CycleLog(farm);
        float s = timing.Speed;
        // Each phase is rounded up to whole frames on its own, because the next one starts on a
        // frame. Without skills that is 59 + 50 + 77 + 150 = 336. With speed 0.5 it is 30 + 25 +
        // 39 + 150 = 244, where rounding the sum once would give 243.
        int toGold = Frames(1.17 * s) + Frames(1.0 * s) + Frames(1.54 * s) + Frames(3.0 * timing.TimeSkill);
        int walkBack = Frames(1.0 * s);

        int tap = Time.FrameCount;
        farm._farmWorker!.OnPointerDown(null!);
        Assert.True(farm._farmWorker.isWorking);
        // The animation speeds up by 2 - s, so a factor of 0.5 plays it at 1.5.
        Assert.Equal(2 - s, farm._farmWorker.Animator!.Speed, 4);
        // The two extra seconds give an unwanted second cycle the chance to start and show up in
        // isWorking.
        game.RunFor((toGold + walkBack) * HeadlessHost.DefaultStep + 2);

        Assert.Equal([tap + toGold], log.Gold);
        Assert.Equal([tap + toGold + walkBack], log.Idle);
        Assert.Equal(2.0, farm.IncomeAmount);
        Assert.True(farm.CrateLoaded);
        Assert.False(farm._farmWorker.isWorking);
        Assert.Equal(farm._farmWorker.points[0].Position, farm._farmWorker.Transform.Position);
        // The shake is checked only when the farm has an overlay; without one the fallback equals
        // the expected value.
        Assert.Equal(1, farm.Overlay?.ShakeCount ?? 1);
    }

    [Fact]
    public void The_animals_eat_and_the_bar_fills_only_while_the_work_timer_runs()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        farm.DoBuildingAction();
        // Scoop, walk and pour take 3.71 s, so the extra tenth lands just after the work timer has
        // started, when the bar is still short.
        game.RunFor(1.17 + 1 + 1.54 + 0.1);
        Assert.True(farm._feedContainer!.ActiveSelf);
        Assert.All(farm.Animals.Where(a => a.CanEat), a => Assert.True(a.IsEating));
        if (farm.Overlay is { } overlay)
        {
            Assert.True(overlay.ProgressShown);
            Assert.InRange(overlay.ProgressWidth, 1f, 20f);
        }

        // Three more seconds go past the end of the timer, so feed, eating and bar must all be
        // gone again.
        game.RunFor(3);
        Assert.False(farm._feedContainer.ActiveSelf);
        Assert.All(farm.Animals, a => Assert.False(a.IsEating));
        Assert.False(farm.Overlay?.ProgressShown ?? false);
    }

    [Fact]
    public void A_tap_on_a_working_farmer_or_the_action_button_while_he_works_does_not_restart_the_cycle()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        var log = new CycleLog(farm);
        int tap = Time.FrameCount;
        farm.DoBuildingAction();
        game.RunFor(2);
        // Both ways of starting work are tried while he is busy. A restart here, at frame 100,
        // would move the gold to frame 436, still within the time the test runs.
        farm.DoBuildingAction();
        farm._farmWorker!.StartWork();
        game.RunFor(8);
        Assert.Equal([tap + 336], log.Gold);
    }

    /// <summary>
    /// AssignAt 0 means the manager comes at once to an idle farmer, and RemoveAt -1 means he is
    /// never taken away. Cycles is the number of payouts expected in the whole run.
    /// </summary>
    public sealed record ManagerCase(string Name, double AssignAt, double RemoveAt, int Cycles)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<ManagerCase> ManagerCases => new()
    {
        new("assigned to an idle farmer: he starts at once and loops", 0, -1, 3),
        new("assigned mid-cycle: the cycle ends and he starts again", 3, -1, 3),
        new("removed mid-cycle: the cycle ends and he stays idle", 0, 3, 1),
    };

    [Theory]
    [MemberData(nameof(ManagerCases))]
    public void A_manager_keeps_the_farmer_cycling_back_to_back(ManagerCase c)
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        var log = new CycleLog(farm);
        int start = Time.FrameCount;
        // With a later assignment a manual order has to start the first cycle; otherwise the
        // arriving manager starts it.
        if (c.AssignAt > 0) farm.DoBuildingAction();
        else farm.ChangeManagerState(true);
        if (c.AssignAt > 0)
        {
            game.RunFor(c.AssignAt);
            farm.ChangeManagerState(true);
        }

        if (c.RemoveAt > 0)
        {
            game.RunFor(c.RemoveAt);
            farm.ChangeManagerState(false);
        }

        // Brings each case to the same total of 3 * 7.72 + 0.5 = 23.66 s by taking off what has
        // already run, with -1 counted as 0. Three payouts fit, at frames 336, 722 and 1108, and
        // the fourth would come at 1494.
        game.RunFor(3 * 7.72 + 0.5 - Math.Max(0, c.AssignAt) - Math.Max(0, c.RemoveAt));
        // A cycle is 386 frames (7.72 s) and restarts on the frame the farmer is back.
        Assert.Equal(Enumerable.Range(0, c.Cycles).Select(k => start + 336 + 386 * k), log.Gold);
        Assert.Equal(2.0 * c.Cycles, farm.IncomeAmount);
        Assert.Equal(c.RemoveAt < 0, farm.HasManager);
    }

    [Fact]
    public void The_cycle_gold_counts_capacity_skill_animals_and_prestige_and_the_model_cycle_leaves_out_the_pour()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        // The model reckons with timer, both walks and scoop, 6.17 s in all, without the 1.54 s
        // pour. Its income rate is therefore a little above what the played cycle earns.
        Assert.Equal(3.0 + 2 * 1.0 + 1.17, farm.GetWorkCycleTime(), 4);
        Assert.Equal(2 / (3.0 + 2 + 1.17), farm.Model.totalIncome, 4);
        farm.SetCapacityBonus(2.5f);
        farm.PrestigeUpgrade(3);
        farm.DoBuildingAction();
        game.RunFor(7);
        // Base 1, capacity skill 2.5, two animals and prestige 3 multiply to 15.
        Assert.Equal(1 * 2.5 * 2 * 3, farm.IncomeAmount, 6);
        farm.ResetAllBonuses();
        Assert.Equal(1f, farm.Model.skillMultipliers.capacity);
    }

    /// <summary>Puts exactly <paramref name="gold"/> in the crate through one cycle with a capacity skill.</summary>
    private static void Produce(GameFixture game, FarmEntity farm, double gold)
    {
        // A plain cycle pays 2, so a capacity factor of gold / 2 gives the wanted sum: 100 needs
        // 50. This relies on an empty crate, an idle farmer, level 1 and no prestige.
        farm.SetCapacityBonus((float)(gold / 2));
        farm.DoBuildingAction();
        // Eight seconds cover a full cycle of 7.72 s, so the farmer is idle again for whatever the
        // test does next.
        game.RunFor(8);
        farm.ResetAllBonuses();
        Assert.Equal(gold, farm.IncomeAmount, 6);
    }

    /// <summary>
    /// An offer is the store less one capacity of the asking worker for each load in progress: 100,
    /// then 100 - 80 = 20, then 100 - 160, which is cut to 0. The worker offered nothing opens no
    /// load, so the count stays at 2.
    /// </summary>
    [Fact]
    public void Each_load_in_progress_holds_back_one_full_capacity_of_the_store()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        Produce(game, farm, 100);

        // Offers to three workers of capacity 80 while the earlier ones still load.
        Assert.Equal([100.0, 20.0, 0.0], new[] { farm.StartUnload(80), farm.StartUnload(80), farm.StartUnload(80) });
        Assert.Equal(2, farm.UnloadOperationCount);

        // Each take lowers the store and closes one load; the crate looks loaded until the last
        // gold is gone.
        Assert.Equal(80, farm.UnloadGoldFromFarm(80));
        Assert.True(farm.CrateLoaded);
        Assert.Equal(20, farm.UnloadGoldFromFarm(20));
        Assert.Equal(0, farm.IncomeAmount);
        Assert.False(farm.CrateLoaded);
        Assert.Equal(0, farm.UnloadOperationCount);
        Assert.Equal("0", farm.Overlay?.GoldShown ?? "0");
    }

    /// <summary>
    /// The second worker sees 250 - 100 = 150 and plans for 100, so 300 is promised from a store of
    /// 250.
    /// </summary>
    [Fact]
    public void A_capacity_that_shrinks_mid_load_never_drives_the_store_negative_and_each_taker_gets_what_was_taken()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        Produce(game, farm, 250);
        double first = Math.Min(farm.StartUnload(200), 200);
        // The barn's capacity skill ends: the next worker carries 100 and sees only one capacity held back.
        double second = Math.Min(farm.StartUnload(100), 100);
        Assert.Equal((200.0, 100.0), (first, second));

        // The takes run from left to right: the first gets its 200, the second only the 50 left.
        // Workers must therefore go by the returned amount, not by what they asked for.
        double delivered = farm.UnloadGoldFromFarm(first) + farm.UnloadGoldFromFarm(second);
        Assert.Equal(0, farm.IncomeAmount);
        Assert.Equal(250, delivered);
    }

    [Fact]
    public void Gold_on_the_farm_is_conserved_while_capacity_skills_change_at_random()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        // The fixed seed gives the same sequence of calls on each run, so a failure can be
        // repeated.
        var random = new Random(20261226);
        farm.ChangeManagerState(true);
        double delivered = 0;
        double minStore = double.MaxValue;
        // Barn-worker stand-ins: each reserves with its capacity of the moment, loads for a while, then takes.
        var loads = new List<(double Asked, int EndFrame)>();
        // 3000 frames are 60 s at 50 frames a second, long enough for seven payouts.
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            // The intervals 37 and 53 share no factor, so skill changes and new loads keep meeting
            // in different order. The upper limit of Next is exclusive, which makes the factor 1
            // to 5.
            if (frame % 37 == 0) farm.SetCapacityBonus(random.Next(1, 6));
            if (frame % 53 == 0 && loads.Count < 3)
            {
                double capacity = 4 * random.Next(1, 4);
                double offer = farm.StartUnload(capacity);
                // The amount is fixed when the load starts, whatever the capacities do later. An
                // offer of zero opened no load and must not be closed by an unload.
                if (offer > 0) loads.Add((Math.Min(offer, capacity), Time.FrameCount + random.Next(10, 120)));
            }

            // Goes backwards because RemoveAt moves the later entries down.
            for (int i = loads.Count - 1; i >= 0; i--)
            {
                if (loads[i].EndFrame > Time.FrameCount) continue;
                delivered += farm.UnloadGoldFromFarm(loads[i].Asked);
                loads.RemoveAt(i);
            }

            game.Step();
            minStore = Math.Min(minStore, farm.IncomeAmount);
            // Checked after every frame, so a loss or gain is caught where it happens and cannot
            // cancel out by the end.
            Assert.Equal(farm.ProducedGold, farm.IncomeAmount + delivered, 6);
        }

        Assert.True(minStore >= 0);
        Assert.True(delivered > 0);
        Assert.True(farm.ProducedGold > 20);
    }

    /// <summary>
    /// Starting from level 1 with two animals, the third comes at level 10 and the fourth at 25.
    /// The steps stop just before or just after an arrival to pin both levels.
    /// </summary>
    [Fact]
    public void More_animals_arrive_at_the_levels_of_the_arrival_list()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        game.SetGold(1e12);
        var counts = new List<(int Level, int Animals)>();
        foreach (int levels in new[] { 8, 1, 15, 1 })
        {
            LocationDevTools.UpgradeBuilding(farm, levels);
            counts.Add((farm.Model.level, farm.Animals.Count));
        }

        Assert.Equal([(9, 2), (10, 3), (25, 4), (26, 4)], counts);
        Assert.Equal(farm.Model.workerCount, farm.Animals.Count);
        Assert.Equal(1, farm.ArrivalIndex);
    }

    [Fact]
    public void A_farm_is_saved_and_loaded_with_its_level_store_and_animals()
    {
        var (game, farm) = GameWithFarm();
        game.SetGold(1e12);
        // Nine upgrades reach level 10, the first arrival, so the three animals after loading show
        // that the herd is restored along with the level.
        LocationDevTools.UpgradeBuilding(farm, 9);
        farm.DoBuildingAction();
        game.RunFor(8);
        double store = farm.IncomeAmount;
        game.Background(TimeSpan.FromSeconds(1));
        var saved = (JObject)game.StoredBlob(1)["FarmController"]!["1"]!;
        // The order of the saved members is part of the check, as well as their names.
        Assert.Equal(["index", "buildingModel", "incomeValue", "animalsAddValue", "currBonusIndex"], saved.Properties().Select(p => p.Name));

        game = game.Restart();
        using var _ = game;
        var loaded = game.Location().FarmController.Farm(1)!;
        Assert.Equal(10, loaded.Model.level);
        Assert.Equal(store, loaded.IncomeAmount);
        Assert.Equal(3, loaded.Animals.Count);
        Assert.Equal(0, loaded.UnloadOperationCount);
        Assert.Equal(1, game.Location().LocationLevel);
    }

    [Fact]
    public void A_farm_saved_without_data_takes_the_number_of_its_place_in_the_row()
    {
        var game = GameFixture.Started();
        var row = game.Location().FarmController;
        row.BuildNextFarm();
        row.BuildNextFarm();
        row.BuildNextFarm();
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        // The entry for farm 2 stays but holds nothing. Unlike a missing entry, this does not
        // rebuild the row: the farm falls back to level 1, takes its number from its place, and
        // the error is logged.
        blob["FarmController"]!["2"] = new JObject();
        game.Data.SetLocationData(1, blob);
        game.Data.WriteSaveData();

        game = game.Restart(close: false);
        using var _ = game;
        var farms = game.Location().FarmController.FarmEntities;
        Assert.Equal([1, 2, 3], farms.Select(f => f.Index));
        Assert.Equal(1, farms[1].Model.level);
        Assert.Contains(game.Logs.Messages(LogLevel.Exception), m => m.Contains("No farm data", StringComparison.Ordinal));
        // Saving again must write the number taken over from the place, or farm 2 would lose its
        // key in the stored row.
        game.Background(TimeSpan.FromSeconds(1));
        Assert.Equal(["1", "2", "3"], ((JObject)game.StoredBlob(1)["FarmController"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void A_rebuilt_farm_takes_its_number_and_level_with_the_animals_of_that_level_and_pays_nothing()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        int hard = game.Data.HardMoney;
        // Jumps to level 25 without single upgrades, so the animals due at 10 and 25 have to be
        // added to the first two, and the bonuses passed on the way must not pay out hard
        // currency.
        farm.SimulateLoad(3, 25);
        Assert.Equal(3, farm.Index);
        Assert.Equal(25, farm.Model.level);
        Assert.Equal(4, farm.Animals.Count);
        Assert.Equal(4, farm.Model.workerCount);
        Assert.Equal(hard, game.Data.HardMoney);
        Assert.Equal(2, farm.CurrBonusIndex);
    }

    /// <summary>
    /// Whoever waits on the promise would be stuck if a tap came before the arrow and nothing
    /// resolved it, so the tap has to resolve it at once.
    /// </summary>
    [Fact]
    public void A_tap_before_the_tutorial_arrow_over_the_farmer_appears_resolves_its_promise()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        global::Game.Controllers.Tutorial.HelperController.Enabled = false;
        game.RunFor(1.5);
        var promise = new Promise();
        farm.ShowWorkerArrow(promise);
        // The arrow comes up with a delay, and 0.2 s is still within it.
        game.RunFor(0.2);
        Assert.False(farm._farmWorker!.IsArrowShown);
        farm._farmWorker.OnPointerDown(null!);
        Assert.True(promise.IsResolved);
        // Gives the delayed arrow time to appear, to show that the tap cancelled it and did not
        // merely come first.
        game.RunFor(1);
        Assert.False(farm._farmWorker.IsArrowShown);
    }

    [Fact]
    public void A_tutorial_arrow_asked_for_while_the_hint_arrow_shows_resolves_when_a_tap_hides_it()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        game.RunFor(2);
        // Two idle seconds are enough for the hint arrow, so the tutorial request meets an arrow
        // that is already up. Its promise stays open until that arrow is hidden.
        Assert.True(farm._farmWorker!.IsArrowShown);
        var promise = new Promise();
        farm.ShowWorkerArrow(promise);
        Assert.True(promise.IsPending);
        farm._farmWorker.OnPointerDown(null!);
        Assert.True(promise.IsResolved);
    }

    [Fact]
    public void The_hint_arrow_shows_over_an_idle_farmer_and_hides_while_he_works_or_has_a_manager()
    {
        var (game, farm) = GameWithFarm();
        using var _ = game;
        game.RunFor(2);
        var farmer = farm._farmWorker!;
        Assert.True(farmer.IsArrowShown);
        farm.DoBuildingAction();
        Assert.False(farmer.IsArrowShown);
        // The cycle ends after 7.72 s, which leaves the arrow most of a second to return.
        game.RunFor(8.5);
        Assert.True(farmer.IsArrowShown);
        farm.ChangeManagerState(true);
        Assert.False(farmer.IsArrowShown);
    }

    /// <summary>
    /// The rows change one condition at a time: the third farm going up from level 1 is offered the
    /// rewards, the second farm is not, and neither is the third while it stays at level 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, false)]
    public void Upgrading_the_third_farm_of_the_first_location_from_level_1_offers_the_due_daily_rewards(int farmNumber, int levels, bool offered)
    {
        var game = GameFixture.Started();
        using var _ = game;
        var row = game.Location().FarmController;
        for (int i = 0; i < 3; i++) row.BuildNextFarm();
        // The finished tutorial is recorded in all rows, so they differ only in farm and level.
        game.Data.GameEventStorage.AddEvent(global::Game.Models.GameEventType.TutorialFinished, false);
        game.SetGold(1e9);
        // Without an upgrade nothing would trigger the check, so the last row calls it directly to
        // show that level 1 alone does not qualify.
        if (levels > 0) LocationDevTools.UpgradeBuilding(row.Farm(farmNumber)!, levels);
        else row.Farm(farmNumber)!.CheckManualDailyBonus();
        game.Step(5);
        // The offer is recognised by its trace in the log, not by a window on screen.
        Assert.Equal(offered, game.Logs.Messages().Contains(FarmEntity.DailyBonusTrace));
    }
}
