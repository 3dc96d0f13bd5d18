/*
 * Runs the manager slots of the barn, the station and the farms inside a whole game started by
 * GameFixture. The barn and station slots each keep their own managers, while the farm slots share
 * one pool, FarmManagerStorage, in which a manager's BuildingIndex tells which farm it serves. A
 * typical test hires through a slot, assigns with SetActiveManager, presses the skill with
 * RunBonusPress and lets frames pass with RunFor or Step. Hiring and assigning are separate steps,
 * so a hired manager stays free until it is assigned. Tests about saving restart the game, after
 * which slots and managers must be fetched again, and those about damaged data edit the stored
 * blob first through RelaunchWithBlob.
 */
using Farmline.Engine.Diagnostics;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models.Managers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Managers;

/// <summary>The barn, station and farm manager slots and the farm pool on the real location, headless.</summary>
public class ManagerSlotTests
{
    /// <summary>
    /// Expected prices come from the game's own formulas, where the argument is the number of the
    /// hire, starting at 1. The tests thus check which hire is priced, not the amounts.
    /// </summary>
    private static FormulaHandlerV1 Formulas => FormulaHandlerV1.Instance;

    private static BarnManagerController BarnSlot(GameFixture game) => game.Location().BarnManagerController!;

    private static StationManagerController StationSlot(GameFixture game) => game.Location().StationManagerController!;

    private static FarmManagerStorage Pool(GameFixture game) => game.Location().FarmManagerStorage!;

    /// <summary>
    /// Farms are numbered from 1. A missing slot throws with the farm's number, which reads better
    /// in a failed test than a null reference later on.
    /// </summary>
    private static FarmManagerController FarmSlot(GameFixture game, int number) =>
        FarmSlots.SlotOf(game.Location(), number) ?? throw new Xunit.Sdk.XunitException($"farm {number} has no slot");

    private static void BuildFarms(GameFixture game, int count)
    {
        // Each build is asserted, so a refused farm fails here and not in a later lookup. One
        // frame then runs before a test reads the new slots.
        for (int i = 0; i < count; i++) Assert.NotNull(game.Location().FarmController.BuildNextFarm());
        game.Step();
    }

    /// <summary>Stores the edited blob and relaunches without storing the live location over it.</summary>
    private static GameFixture RelaunchWithBlob(GameFixture game, Action<JObject> edit)
    {
        // Going to the background writes the live location to the save, so the blob read next
        // holds what the test has just done.
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        edit(blob);
        game.Data.SetLocationData(1, blob);
        game.Data.WriteSaveData();
        // Closing normally would store the live location again and wipe out the edit, hence the
        // restart without a close.
        return game.Restart(close: false);
    }

    [Fact]
    public void The_barn_prices_its_hires_by_their_number_and_keeps_count_and_price_through_a_save_and_load()
    {
        var game = GameFixture.Started();
        var barn = BarnSlot(game);
        // With no hires yet the price is that of hire 1; after one hire it must be that of hire 2.
        Assert.Equal(Formulas.BarnManagerNPrice(1), barn.NewManagerPrice);
        Assert.Equal(0, barn.ManagerCount);
        Assert.Equal(BarnManagerController.TitleTerm, barn.TitleName);

        var hired = barn.HireNewManager();
        Assert.NotNull(hired);
        Assert.Equal(1, barn.ManagerCount);
        Assert.Equal(Formulas.BarnManagerNPrice(2), barn.NewManagerPrice);
        Assert.True(Formulas.BarnManagerNPrice(2) > Formulas.BarnManagerNPrice(1));
        Assert.Single(barn.ManagerLists[(int)hired!.managerPreset!.ManagerType]);
        // A hire alone does not fill the slot; that takes SetActiveManager.
        Assert.False(barn.HaveManager);

        game = game.Restart();
        // A using variable cannot be reassigned, so the fixture is first replaced by its restarted
        // successor and only then tied to the end of the test.
        using var _ = game;
        barn = BarnSlot(game);
        Assert.Equal(1, barn.ManagerCount);
        Assert.Equal(Formulas.BarnManagerNPrice(2), barn.NewManagerPrice);
        // The reloaded manager is a different object, so it is recognised by its name.
        Assert.Equal(hired.ManagerName, barn.AllManagers.Single().ManagerName);
    }

    [Fact]
    public void An_assigned_barn_and_station_manager_comes_back_on_its_slot_with_its_skill_rebuilt_from_the_clock()
    {
        var game = GameFixture.Started();
        var station = StationSlot(game);
        var m = station.HireNewManager()!;
        m.IsActive = true;
        station.SetActiveManager(m);
        Assert.True(station.Badge!.IsIconShown);
        station.RunBonusPress();
        Assert.Equal(ManagerState.SkillActive, m.State);
        var type = m.managerPreset!.ManagerType;
        var multipliers = game.Station().Model.skillMultipliers;
        // The type of a hire is not fixed by the test, so the multiplier to check is picked from
        // the type that came up.
        float applied = type switch
        {
            ManagerType.Price => multipliers.price,
            ManagerType.Speed => multipliers.speed,
            ManagerType.Time => multipliers.time,
            _ => multipliers.capacity,
        };
        Assert.Equal(m.managerPreset.skillValue, applied);
        Assert.True(station.Badge.IsTimerShown);
        // Taken before the two seconds run, to set the upper bound for the reloaded skill: at most
        // this value less 2 s. A skill that restarted or stood still would exceed it.
        float left = m.ActiveTime;

        game.RunFor(2);
        game = game.Restart();
        using var _ = game;
        station = StationSlot(game);
        var back = station.ActiveManagerEntity;
        Assert.NotNull(back);
        Assert.Equal(m.ManagerName, back!.ManagerName);
        Assert.Equal(ManagerState.SkillActive, back.State);
        Assert.InRange(back.ActiveTime, 0.1f, left - 2);
        Assert.True(station.Badge!.IsTimerShown);
        Assert.True(station.ShownFigure is not null);
        Assert.False(station.IsEmptyModelShown);
    }

    [Fact]
    public void A_return_from_the_background_rebuilds_the_skill_from_the_clock_and_a_skill_that_ended_away_resets_the_multipliers()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var m = barn.HireNewManager()!;
        barn.SetActiveManager(m);
        barn.RunBonusPress();
        float skill = m.managerPreset!.skillTime;

        // A third of the skill passes while away, so two thirds must remain. The range allows up
        // to a second less for frames that run around the pause, but almost nothing more.
        game.Background(TimeSpan.FromSeconds(skill / 3));
        Assert.Equal(ManagerState.SkillActive, m.State);
        Assert.InRange(m.ActiveTime, skill * 2 / 3 - 1, skill * 2 / 3 + 0.01f);

        // Together with the first pause, four thirds of the skill have now passed, so it ended
        // while no frames ran. The multipliers must be reset all the same.
        game.Background(TimeSpan.FromSeconds(skill));
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        var model = game.Barn().Model.skillMultipliers;
        Assert.Equal([1f, 1f, 1f, 1f], new[] { model.price, model.speed, model.time, model.capacity });
        Assert.True(barn.Badge!.IsTimerShown);
    }

    [Fact]
    public void A_skill_press_sets_only_its_multiplier_and_the_cooldown_start_returns_all_four_to_one()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var m = barn.HireNewManager()!;
        m.IsActive = true;
        barn.SetActiveManager(m);
        barn.RunBonusPress();
        var model = game.Barn().Model.skillMultipliers;
        // The order has to match the numeric order of ManagerType, because the loop compares the
        // position with the type's number.
        float[] values = [model.price, model.speed, model.time, model.capacity];
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == (int)m.managerPreset!.ManagerType ? m.managerPreset.skillValue : 1f, values[i]);

        // One second more than the skill lasts takes the manager surely over the edge into its
        // cooldown.
        game.RunFor(m.managerPreset!.skillTime + 1);
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        model = game.Barn().Model.skillMultipliers;
        Assert.Equal([1f, 1f, 1f, 1f], new[] { model.price, model.speed, model.time, model.capacity });

        // A press during the cooldown neither restarts the skill nor writes a multiplier.
        barn.RunBonusPress();
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        Assert.Equal([1f, 1f, 1f, 1f], new[] { model.price, model.speed, model.time, model.capacity });
    }

    [Fact]
    public void Replacing_a_running_manager_cools_it_down_frees_it_and_raises_one_change_after_the_income()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var first = barn.HireNewManager()!;
        var second = barn.HireNewManager()!;
        barn.SetActiveManager(first);
        barn.RunBonusPress();
        int changes = 0;
        barn.OnManagerStateChanged.AddListener(() => changes++);

        barn.SetActiveManager(second);
        // Assigning the manager who already holds the slot must raise no event, which is why a
        // single change is expected after two calls.
        barn.SetActiveManager(second);

        Assert.Equal(1, changes);
        Assert.Equal(ManagerState.SkillCooldown, first.State);
        // Taking a manager off in the middle of its skill costs it the full cooldown, with nothing
        // credited for the unused active time.
        Assert.Equal(first.managerPreset!.skillCooldownTime, first.CooldownTime);
        Assert.Equal(-1, first.BuildingIndex);
        Assert.Same(second, barn.ActiveManagerEntity);
        // The freed manager's events no longer reach the slot's badge.
        barn.Badge!.ShowIcon();
        first.ProcessCooldown(first.CooldownTime + 1);
        Assert.True(barn.Badge.IsIconShown);
    }

    [Fact]
    public void Every_manager_ticks_even_unassigned_and_a_listener_that_hires_during_the_tick_breaks_nothing()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var m = barn.HireNewManager()!;
        barn.SetActiveManager(m);
        barn.RunBonusPress();
        // Assigning null empties the slot. The running skill is cut short, so the manager now
        // cools down without belonging to any slot.
        barn.SetActiveManager(null);
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        // The hire adds to the collection while it is being ticked. Looping over the live list
        // would throw here, since .NET lists refuse changes during enumeration.
        m.OnSkillCooldownEnd.AddListener(() => barn.HireNewManager());

        game.RunFor(m.CooldownTime + 1);

        Assert.Equal(ManagerState.Normal, m.State);
        Assert.Equal(2, barn.ManagerCount);
    }

    [Fact]
    public void A_farm_hire_at_farm_2_joins_the_pool_prices_every_farm_and_an_assignment_to_farm_3_survives_a_reload()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 3);
        var pool = Pool(game);
        var slot2 = FarmSlot(game, 2);
        var slot3 = FarmSlot(game, 3);
        Assert.Equal(Formulas.FarmManagerNPrice(1), slot3.NewManagerPrice);
        // Counted per slot, because the hire event belongs to the slot where the player hired,
        // even though the manager goes to the shared pool.
        int slot2Hires = 0, slot3Hires = 0;
        slot2.OnHireNewManager.AddListener(_ => slot2Hires++);
        slot3.OnHireNewManager.AddListener(_ => slot3Hires++);

        var m = slot2.HireNewManager()!;

        // One hire must show everywhere at once: pool and slots report one manager and the price
        // of hire 2. The label in each row becomes the message of a failed check.
        var table = new (string Where, int Count, double Price)[]
        {
            ("pool", pool.ManagerCount, pool.NewManagerPrice),
            ("farm 1", FarmSlot(game, 1).ManagerCount, FarmSlot(game, 1).NewManagerPrice),
            ("farm 2", slot2.ManagerCount, slot2.NewManagerPrice),
            ("farm 3", slot3.ManagerCount, slot3.NewManagerPrice),
        };
        foreach (var row in table)
        {
            Assert.True(row.Count == 1, row.Where);
            Assert.True(row.Price == Formulas.FarmManagerNPrice(2), row.Where);
        }

        Assert.Equal((1, 0), (slot2Hires, slot3Hires));
        Assert.Contains(m, pool.AllManagers);
        Assert.False(slot2.HaveManager);
        // The pool counts as having a free manager from the hire until the assignment below, after
        // which the same call must say false.
        Assert.True(pool.HaveFreeManagers());

        m.IsActive = true;
        slot3.SetActiveManager(m);
        Assert.Equal(3, m.BuildingIndex);
        Assert.True(game.Location().FarmController.Farm(3)!.HasManager);
        Assert.False(pool.HaveFreeManagers());
        slot3.RunBonusPress();
        // The pool saves its managers in one list per type, so the row is found through the key
        // for this manager's type. The farm number in it is what brings the manager back to farm
        // 3.
        var saved = (JObject)game.Location().DataForSave()["FarmManagerStorage"]!;
        var row3 = (JObject)saved[ManagerCollectionController.ListKeys[(int)m.managerPreset!.ManagerType]]![0]!;
        Assert.Equal(3, row3["BuildingIndex"]!.Value<int>());
        Assert.True(row3["IsActive"]!.Value<bool>());

        game = game.Restart();
        using var _ = game;
        var back = FarmSlot(game, 3).ActiveManagerEntity;
        Assert.Equal(m.ManagerName, back?.ManagerName);
        Assert.Equal(ManagerState.SkillActive, back!.State);
        Assert.True(game.Location().FarmController.Farm(3)!.HasManager);
        // The hire was made at farm 2, but what counts after a reload is the assignment, so farm 2
        // stays empty.
        Assert.Null(FarmSlot(game, 2).ActiveManagerEntity);
        Assert.Equal(1, Pool(game).ManagerCount);
        Assert.Equal(Formulas.FarmManagerNPrice(2), FarmSlot(game, 1).NewManagerPrice);
    }

    [Fact]
    public void The_repair_of_a_location_of_level_4_mans_every_farm_the_barn_and_the_station()
    {
        using var game = GameFixture.Started();
        BuildFarms(game, 4);
        var location = game.Location();

        // What the load does with a damaged farm row: each rebuilt farm's slot, then the barn and the station.
        for (int n = 1; n <= 4; n++) location.FarmManagerStorage!.SimulateHireAndActivate();
        location.BarnManagerController!.SimulateHireAndActivate();
        location.StationManagerController!.SimulateHireAndActivate();

        Assert.Equal(4, Pool(game).ManagerCount);
        // Four hires have been made, so the next one is the fifth.
        Assert.Equal(Formulas.FarmManagerNPrice(5), Pool(game).NewManagerPrice);
        for (int n = 1; n <= 4; n++)
        {
            var m = FarmSlot(game, n).ActiveManagerEntity;
            Assert.True(m is { IsActive: true } && m.BuildingIndex == n, $"farm {n}");
            Assert.True(location.FarmController.Farm(n)!.HasManager, $"farm {n}");
        }

        // The barn's manager is assigned and yet keeps BuildingIndex -1, as that number is used
        // for farms. Do not read -1 as "free" outside the pool.
        Assert.True(BarnSlot(game).ActiveManagerEntity is { IsActive: true, BuildingIndex: -1 });
        Assert.True(StationSlot(game).ActiveManagerEntity is { IsActive: true });
        Assert.Equal((1, 1), (BarnSlot(game).ManagerCount, StationSlot(game).ManagerCount));
        Assert.False(Pool(game).HaveFreeManagers());
        // Offline income needs the barn, the station and a farm manned, so a value above zero
        // confirms that the whole chain was recognised.
        Assert.True(location.LocationModel.idleCash > 0);
    }

    [Fact]
    public void A_damaged_farm_row_at_level_4_comes_back_with_a_manager_on_every_farm_the_barn_and_the_station()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 4);
        // The saved level is what the number of farm rows is held against on load, so the test
        // first makes sure that it is 4.
        Assert.Equal(4, game.Location().LocationLevel);

        // A row of three saved farms for a location of four: the load rebuilds the row and mans it.
        game = RelaunchWithBlob(game, blob => ((JObject)blob["FarmController"]!).Properties().Last().Remove());
        using var _ = game;
        Assert.True(game.IsInitialized);
        var location = game.Location();
        Assert.Equal(4, location.FarmController.FarmEntities.Count);
        Assert.Equal(4, Pool(game).ManagerCount);
        // The rebuilt pool holds exactly four hires and not some left over from a first attempt,
        // so the next price is that of hire 5.
        Assert.Equal(Formulas.FarmManagerNPrice(5), Pool(game).NewManagerPrice);
        for (int n = 1; n <= 4; n++)
        {
            var m = FarmSlot(game, n).ActiveManagerEntity;
            Assert.True(m is { IsActive: true } && m.BuildingIndex == n, $"farm {n}");
            Assert.True(location.FarmController.Farm(n)!.HasManager, $"farm {n}");
        }

        Assert.True(BarnSlot(game).ActiveManagerEntity is { IsActive: true, BuildingIndex: -1 });
        Assert.True(StationSlot(game).ActiveManagerEntity is { IsActive: true });
        Assert.Equal((1, 1), (BarnSlot(game).ManagerCount, StationSlot(game).ManagerCount));
        Assert.Equal(60, location.BarnController.BarnEntity.Model.level);
        Assert.False(Pool(game).HaveFreeManagers());
        Assert.True(location.LocationModel.idleCash > 0);
    }

    [Fact]
    public void Under_real_managers_whose_skills_are_pressed_whenever_ready_the_chain_runs_on_its_own_and_conserves_its_gold()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var location = game.Location();
        game.SetGold(1e9);
        BuildFarms(game, 2);
        // Gold starts at zero, so that at the end the player's money can be compared directly with
        // the sum of the credits.
        game.SetGold(0);
        Assert.True(ManagerDevTools.HireAndAssignChain());
        FarmSlot(game, 2).SimulateHireAndActivate();
        var row = location.FarmController;
        var barn = location.BarnController;
        var station = location.StationController;
        // The four slots are of different types but share ManagerCollectionController, which is
        // enough to press their skills in one loop.
        ManagerCollectionController[] slots = [BarnSlot(game), StationSlot(game), FarmSlot(game, 1), FarmSlot(game, 2)];
        double credited = 0;
        // Gold leaves the chain when the station credits it, so it has to be summed here for the
        // balance below to close.
        station.StationEntity.OnGoldCredited.AddListener(v => credited += v);
        int presses = 0;

        for (int f = 0; f < 600 * 50; f++)
        {
            foreach (var slot in slots)
            {
                // Only a ready manager is pressed; one that is active or cooling down would ignore
                // the press and make the count wrong.
                if (slot.ActiveManagerEntity is { State: ManagerState.Normal })
                {
                    slot.RunBonusPress();
                    presses++;
                }
            }

            game.Step();
            // The sums go over every farm and worker, so the balance is taken on each tenth frame,
            // 3,000 times in 30,000 frames.
            if (f % 10 != 0) continue;
            double produced = row.FarmEntities.Sum(x => x.ProducedGold);
            // Gold produced must be found somewhere: waiting at the farms, carried by barn
            // workers, lying in the barn, carried by station workers, lying in the station, or
            // already credited. A new place that holds gold must be added to this sum.
            double inChain = row.FarmEntities.Sum(x => x.IncomeAmount)
                + barn.BarnEntity.Workers.Sum(w => w.GoldAmount) + barn.AvailableGoldAmount
                + station.StationEntity.Workers.Sum(w => w.GoldAmount) + station.AvailableGoldAmount + credited;
            // The tolerance grows with the amount, because rounding errors do: 2,000,000 produced
            // may differ by 2, while anything up to 1 may differ by 0.000001.
            Assert.True(Math.Abs(produced - inChain) < 1e-6 * Math.Max(1, produced), $"frame {f}: produced {produced}, in the chain {inChain}");
        }

        // The first frame alone gives four presses, one for each slot. Eight or more show that
        // skills became ready again and were reused.
        Assert.True(presses >= 8, $"{presses} presses");
        Assert.True(credited > 0);
        Assert.Equal(credited, game.Data.SoftMoney, 6);
    }

    [Fact]
    public void Two_saved_barn_managers_marked_assigned_leave_no_ghost()
    {
        var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var a = barn.HireNewManager()!;
        var b = barn.HireNewManager()!;
        a.IsActive = true;
        barn.SetActiveManager(a);
        // The flag is set without giving the manager the slot, which makes a save where two
        // managers claim to be assigned.
        b.IsActive = true;

        // The edit is empty because the damage was already done on the live managers; only the
        // store and reload are needed.
        game = RelaunchWithBlob(game, _ => { });
        using var _ = game;
        barn = BarnSlot(game);
        Assert.True(game.IsInitialized);
        Assert.Equal(2, barn.ManagerCount);
        var assigned = barn.AllManagers.Where(m => m.IsActive).ToList();
        Assert.Single(assigned);
        // Which of the two keeps the slot is left open. What matters is that the one still flagged
        // is the one the slot really holds.
        Assert.Same(barn.ActiveManagerEntity, assigned[0]);
        Assert.Contains(game.Logs.Messages(LogLevel.Warning), m => m.Contains("two saved managers", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_pool_managers_on_one_farm_leave_no_ghost_and_a_farm_number_outside_the_row_frees_its_manager()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 2);
        var slot1 = FarmSlot(game, 1);
        var a = slot1.HireNewManager()!;
        var b = slot1.HireNewManager()!;
        var c = slot1.HireNewManager()!;
        a.IsActive = true;
        slot1.SetActiveManager(a);
        // Damaged data: a second manager on farm 1 and one on farm 7 of a row of 2.
        b.IsActive = true;
        b.BuildingIndex = 1;
        c.IsActive = true;
        c.BuildingIndex = 7;

        game = RelaunchWithBlob(game, _ => { });
        using var _ = game;
        Assert.True(game.IsInitialized);
        var pool = Pool(game);
        Assert.Equal(3, pool.ManagerCount);
        // Of three flagged managers one may remain: the second on farm 1 loses its claim, and so
        // does the one on farm 7.
        Assert.Single(pool.AllManagers, m => m.IsActive);
        Assert.True(FarmSlot(game, 1).ActiveManagerEntity is { IsActive: true, BuildingIndex: 1 });
        var freed = pool.AllManagers.Single(m => m.ManagerName == c.ManagerName);
        // Both fields must be cleared. A manager that kept either of them would look taken and
        // could not be offered to another farm.
        Assert.Equal((false, -1), (freed.IsActive, freed.BuildingIndex));
        Assert.True(pool.HaveFreeManagers());
        Assert.Contains(game.Logs.Messages(LogLevel.Error), m => m.Contains("serves farm 7", StringComparison.Ordinal));
    }

    public static TheoryData<string> BadManagerBlobs => new()
    {
        "not an object",
        "lists that are not arrays",
        "a manager with a type outside the presets",
        "a manager with a grade outside the presets",
        "an entry that is not a manager",
    };

    [Theory]
    [MemberData(nameof(BadManagerBlobs))]
    public void A_bad_manager_blob_never_stops_the_location_and_only_the_bad_managers_are_left_out(string damage)
    {
        var game = GameFixture.Started();
        var barn = BarnSlot(game);
        var good = barn.HireNewManager()!;
        // The type of the hire varies, so the list that holds the good manager is looked up
        // instead of named.
        string goodKey = ManagerCollectionController.ListKeys[(int)good.managerPreset!.ManagerType];

        game = RelaunchWithBlob(game, blob =>
        {
            var managers = (JObject)blob["BarnManager"]!;
            // A copy of a valid entry with one wrong field, so that this field alone can be the
            // reason for refusing it. Cloning keeps the good entry untouched.
            var bad = (JObject)((JArray)managers[goodKey]!)[0]!.DeepClone();
            switch (damage)
            {
                case "not an object": blob["BarnManager"] = new JValue(5); break;
                case "lists that are not arrays":
                    // The list with the good manager is spared, which lets the test see that three
                    // unreadable lists do not take the fourth with them.
                    foreach (var key in ManagerCollectionController.ListKeys.Where(k => k != goodKey)) managers[key] = "x";
                    break;
                case "a manager with a type outside the presets":
                    bad["TypePresetsIndex"] = 9;
                    ((JArray)managers[goodKey]!).Add(bad);
                    break;
                case "a manager with a grade outside the presets":
                    bad["GradeIndex"] = -1;
                    ((JArray)managers[goodKey]!).Add(bad);
                    break;
                default: ((JArray)managers[goodKey]!).Add(new JArray(1, 2)); break;
            }
        });
        using var _ = game;

        Assert.True(game.IsInitialized);
        barn = BarnSlot(game);
        // If the whole object is unreadable there is nobody to restore and the price starts again
        // at hire 1. In the other cases the good manager stays, and refused entries do not push up
        // the price.
        int expected = damage == "not an object" ? 0 : 1;
        Assert.Equal(expected, barn.ManagerCount);
        Assert.Equal(Formulas.BarnManagerNPrice(expected + 1), barn.NewManagerPrice);
        // An error in the log is demanded just for a bad entry inside a readable list; for the two
        // other kinds of damage the test makes no claim.
        if (damage != "lists that are not arrays" && damage != "not an object")
            Assert.NotEmpty(game.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_speed_manager_saved_in_the_price_list_is_filed_as_speed_and_an_empty_collection_saves_four_empty_lists()
    {
        var game = GameFixture.Started();
        var barn = BarnSlot(game);
        Assert.All(ManagerCollectionController.ListKeys, k => Assert.Empty((JArray)barn.DataForSave()[k]!));
        var g = barn.ManagerGradesPresets[(int)ManagerType.Speed];
        // Built directly instead of hired, because a hire would not let the test choose the type.
        var speed = new ManagerEntity((int)ManagerType.Speed, g.managerPresets[0], g, barn.ManagerGradesPresets);

        // The list and the manager's own TypePresetsIndex now disagree. On load the index decides,
        // so the manager must turn up among the speed managers.
        game = RelaunchWithBlob(game, blob => ((JArray)blob["BarnManager"]!["PriceManagers"]!).Add(speed.DataForSave()));
        using var _ = game;
        barn = BarnSlot(game);
        Assert.Empty(barn.PriceManagers);
        Assert.Equal(speed.ManagerName, barn.SpeedManagers.Single().ManagerName);
    }

    [Fact]
    public void The_empty_slot_arrow_bobs_a_second_after_it_is_shown_once_a_hire_is_affordable_or_made()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        game.SetGold(0);
        // The wait is longer than the arrow's one second delay, so it is the missing gold and not
        // the delay that keeps the arrow away.
        game.RunFor(1.5);
        Assert.False(barn.IsArrowShown);

        game.SetGold(barn.NewManagerPrice);
        // No time passes between the change of gold and this check: the delay is already over, so
        // the arrow reacts to the gold at once.
        Assert.True(barn.IsArrowShown);
        Assert.True(barn.IsArrowBobbing);

        game.Engine.MakeCurrent();
        HelperController.Enabled = false;
        Assert.False(barn.IsArrowShown);
        // Switched on again because the last check of this test expects the arrow to show.
        HelperController.Enabled = true;

        var m = barn.HireNewManager()!;
        barn.SetActiveManager(m);
        Assert.False(barn.IsEmptyModelShown);
        // The tutorial revealing the slots again does not put the empty figure over the manager.
        barn.SetManagerSlotVisibility(true);
        Assert.False(barn.IsEmptyModelShown);
        barn.SetActiveManager(null);
        Assert.True(barn.IsEmptyModelShown);
        // Without gold no hire is affordable, so the arrow at the end can only be there for the
        // manager already hired and now free.
        game.SetGold(0);
        game.RunFor(1.5);
        Assert.True(barn.IsArrowShown);
    }

    [Fact]
    public void With_the_first_hire_affordable_at_start_the_arrow_shows_a_second_after_the_slot_is_set_up()
    {
        var game = GameFixture.Started();
        // The gold is set before the restart, so the slot finds the hire affordable from its first
        // moment and no later change of gold triggers the arrow.
        game.SetGold(1e9);
        game = game.Restart();
        using var _ = game;
        var barn = BarnSlot(game);
        game.RunFor(1.2);
        Assert.True(barn.IsArrowShown && barn.IsArrowBobbing);
        Assert.True(barn.IsEmptyModelShown);
    }

    [Fact]
    public void A_farm_slot_arrow_shows_while_a_pool_manager_is_free_and_every_farm_checks_again_half_a_second_after_an_assignment()
    {
        using var game = GameFixture.Started();
        BuildFarms(game, 2);
        var slot1 = FarmSlot(game, 1);
        var slot2 = FarmSlot(game, 2);
        var m = slot1.HireNewManager()!;
        // With no gold, the free manager in the pool is the sole reason left for farm 2 to show
        // its arrow.
        game.SetGold(0);
        Assert.True(slot2.IsArrowShown, "a free manager in the pool");

        m.IsActive = true;
        slot1.SetActiveManager(m);
        game.RunFor(0.4);
        // The assignment at farm 1 has already emptied the pool of free managers, but farm 2
        // checks again with a delay: still shown at 0.4 s, gone at 0.6 s.
        Assert.True(slot2.IsArrowShown, "not before half a second");
        game.RunFor(0.2);
        Assert.False(slot2.IsArrowShown);
        Assert.False(slot1.IsEmptyModelShown);
    }

    [Fact]
    public void The_badge_buttons_run_the_skill_and_ask_for_the_window_and_the_run_button_works_after_the_slot_is_hidden_and_shown()
    {
        using var game = GameFixture.Started();
        var station = StationSlot(game);
        var m = station.HireNewManager()!;
        station.SetActiveManager(m);
        var asked = new List<ManagerCollectionController>();
        station.OnOpenWindowRequested.AddListener(asked.Add);
        var window = new RecordingWindow();
        ManagerWindowLink.Window = window;

        // Hiding and showing the slot runs its disable and enable steps. The buttons must still be
        // wired afterwards, and a press must count once.
        station.GameObject.SetActive(false);
        station.GameObject.SetActive(true);
        station.Badge!.runSkillButton!.Press();
        station.Badge.OpenManagerWindowButton!.Press();

        Assert.Equal(ManagerState.SkillActive, m.State);
        // The request goes out in two ways, as the slot's event and as a call to the linked
        // window, and each must receive this slot exactly once.
        Assert.Equal([station], asked);
        Assert.Equal([station], window.Shown);
        // The link is static, so it is cleared to keep the recorder from receiving calls after
        // this test.
        ManagerWindowLink.Window = null;
    }

    [Fact]
    public void The_arrow_check_and_the_bob_die_with_the_slot()
    {
        using var game = GameFixture.Started();
        var barn = BarnSlot(game);
        game.SetGold(1e9);
        barn.ShowEmptyManagerModel();
        Assert.True(barn.IsArrowBobbing);
        // Errors are compared by count before and after, so messages logged earlier do not matter.
        int before = game.Logs.Messages(LogLevel.Error).Count();

        Farmline.Engine.Core.GameObject.Destroy(barn.GameObject);
        // Two seconds outlast the arrow's delay, and the change of gold after them would reach a
        // listener the slot had left behind. Either one touching the destroyed slot would show up
        // as an error.
        game.RunFor(2);
        game.SetGold(5);

        Assert.Equal(before, game.Logs.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void The_location_earns_offline_income_only_once_barn_station_and_a_farm_are_manned()
    {
        using var game = GameFixture.Started();
        BuildFarms(game, 1);
        var location = game.Location();
        var steps = new (string What, ManagerCollectionController Slot)[]
        {
            ("barn", BarnSlot(game)), ("station", StationSlot(game)), ("farm 1", FarmSlot(game, 1)),
        };
        foreach (var (what, slot) in steps)
        {
            // Checked before each step, so the income is proven to be zero with nobody, with the
            // barn alone, and with barn and station but no farm.
            Assert.True(location.LocationModel.idleCash == 0, $"before {what}");
            slot.SimulateHireAndActivate();
        }

        Assert.True(location.LocationModel.idleCash > 0);
        // Freeing the one manned farm must stop the income at once, without a frame in between.
        FarmSlot(game, 1).SetActiveManager(null);
        Assert.Equal(0, location.LocationModel.idleCash);
    }

    [Fact]
    public void The_developer_option_mans_barn_station_and_farm_1_and_the_farmer_works_on_its_own()
    {
        using var game = GameFixture.Started();
        // The option is found by its section and label, and the result says whether it ran, so
        // renaming the label breaks this line first.
        Assert.True(Farmline.Engine.Ui.DevPanel.Press(ManagerDevTools.Section, "man barn, station, farm 1"));
        Assert.True(BarnSlot(game).HaveManager && StationSlot(game).HaveManager && FarmSlot(game, 1).HaveManager);
        var farm = game.Location().FarmController.Farm(1)!;
        // Read after the manning, so the comparison shows gold the farmer makes without any tap
        // from the test.
        double produced = farm.ProducedGold;

        game.RunFor(30);

        Assert.True(farm.ProducedGold > produced);
    }

    [Fact]
    public void The_start_up_switch_mans_the_chain_once_the_location_is_in_play_and_the_train_brings_gold()
    {
        // Started() would hand over a game already in play. Here the switch has to be set between
        // the start and the end of initialisation.
        using var game = new GameFixture();
        game.Start();
        game.Engine.MakeCurrent();
        ManagerDevTools.ManWhenInPlay();
        game.RunUntilInitialized();
        // The manning waits until the location is in play, so a couple of frames are given to it
        // before the slots are checked.
        game.Step(2);
        Assert.True(BarnSlot(game).HaveManager && StationSlot(game).HaveManager && FarmSlot(game, 1).HaveManager);
        double gold = game.Data.SoftMoney;

        game.RunFor(300);

        Assert.True(game.Data.SoftMoney > gold, $"gold {game.Data.SoftMoney}");
        // One barn manager after 300 seconds shows that the switch acted once and did not hire
        // again on later frames.
        Assert.Equal(1, BarnSlot(game).ManagerCount);
    }

    /// <summary>
    /// Stands in for the manager window and notes which collections it was asked to show, in order,
    /// so a test can check the request without any interface.
    /// </summary>
    private sealed class RecordingWindow : IManagerCollectionWindow
    {
        public readonly List<ManagerCollectionController> Shown = [];

        public void ShowCollection(ManagerCollectionController collection) => Shown.Add(collection);
    }
}
