/*
 * Puts a barn or station into a chosen saved state, selects an upgrade step and checks what the
 * purchase changes: level, hard currency, bonus indices, gold and notices. Prepare writes the
 * state by editing the building's own save data and loading it back, and Select maps a Choice to
 * the matching button handler. A selection must come before OnUpgrade, because it builds the
 * preview and price that the purchase uses. The other tests cover green arrows, workers gained by
 * upgrades and the hint arrow.
 */
using Game.Core;
using Game.Location.Controllers;
using Game.Models;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

/// <summary>The upgrade choices, the purchase and its refusals, on the loaded barn and station.</summary>
public class UpgradeMechanicsTests
{
    /// <summary>
    /// Prepare sets this as the limit of both buildings, and it equals the level of the last bonus,
    /// so reaching the maximum also pays that bonus.
    /// </summary>
    private const int MaxLevel = 50;

    /// <summary>Bonuses at 10 (5 hard), 25 (10) and 50 (20).</summary>
    private static LevelBonusList Bonuses() => new()
    {
        bonusAtLevels =
        [
            new LevelBonusItem { level = 10, hardAmount = 5, incomeMult = 2 },
            new LevelBonusItem { level = 25, hardAmount = 10, incomeMult = 3 },
            new LevelBonusItem { level = 50, hardAmount = 20, incomeMult = 4 },
        ],
    };

    public enum Choice { X1, X10, X50, Max, Next }

    /// <summary>
    /// GoldInPrices is a multiple of the previewed price, so 1 is exactly enough and 0.5 is too
    /// little. PreviewBonus is 0 when the step reaches no bonus and -1 when none is left to earn. A
    /// null Notice means the purchase must succeed.
    /// </summary>
    public sealed record Case(
        string Name, bool Station, int Level, int NextBonus, int CurrBonus, Choice Choice, double GoldInPrices,
        int PreviewLevel, int PreviewBonus, int LevelAfter, int HardPaid, int CurrBonusAfter, int NextBonusAfter, NoticeId? Notice)
    {
        /// <summary>
        /// Gives each case its readable name in the test results instead of the record's full list
        /// of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Ten levels from 47 are cut to three, ending at 50 and paying 20. Fifty levels from 8 are cut
    /// to 42 and pass 10, 25 and 50, paying 5 + 10 + 20 = 35 and leaving both indices at 3, one
    /// past the last bonus.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("x10 from 47 stops at the maximum", false, 47, 2, 2, Choice.X10, 1, 50, 20, 50, 20, 3, 3, null),
        new("x1 at the maximum is refused", false, 50, 3, 3, Choice.X1, 1, 50, -1, 50, 0, 3, 3, NoticeId.MaxLevel),
        new("max with no gold previews one level and is refused", true, 5, 0, 0, Choice.Max, 0.5, 6, 0, 5, 0, 0, 0, NoticeId.NoMoney),
        new("gold equal to the price buys and leaves nothing", false, 5, 0, 0, Choice.X1, 1, 6, 0, 6, 0, 0, 0, null),
        new("x10 from 8 to 18 pays the first bonus", true, 8, 0, 0, Choice.X10, 1, 18, 5, 18, 5, 1, 1, null),
        new("x50 from 8 pays every bonus on the way", false, 0 + 8, 0, 0, Choice.X50, 1, 50, 35, 50, 35, 3, 3, null),
        new("x1 from 8 to 9 pays nothing", false, 8, 0, 0, Choice.X1, 1, 9, 0, 9, 0, 0, 0, null),
        new("next from 8 goes to the first bonus", true, 8, 0, 0, Choice.Next, 1, 10, 5, 10, 5, 1, 1, null),
        new("next from 30 with two bonuses paid goes to 50", false, 30, 2, 2, Choice.Next, 1, 50, 20, 50, 20, 3, 3, null),
        new("with every bonus paid nothing more is paid", true, 40, 3, 3, Choice.X1, 1, 41, -1, 41, 0, 3, 3, null),
        new("next with every bonus paid selects up to the maximum", false, 40, 3, 3, Choice.Next, 1, 50, -1, 50, 0, 3, 3, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void UpgradeEdgeCases(Case c)
    {
        using var game = Toasts.StartedAndSettled();
        var building = Prepare(game, c.Station, c.Level, c.NextBonus, c.CurrBonus);
        int hardBefore = game.Data.HardMoney;

        // Gold as a share of the previewed price (re-previewed once the gold is set, as the window does).
        game.SetGold(0);
        // The first selection only serves to read the price. It is made with no gold because Max
        // depends on the gold held, and without any it previews a single level.
        Select(building, c.Choice);
        double price = building.GetUpgradePrice();
        game.SetGold(c.GoldInPrices * price);
        Select(building, c.Choice);

        Assert.Equal(c.PreviewLevel, building.ModifiedModel!.level);
        Assert.Equal(c.PreviewBonus, building.ModifiedModel.lastBonusHard);
        // Taken just before the purchase, so the comparisons below see only what OnUpgrade spends.
        double goldBefore = game.Data.SoftMoney;
        building.OnUpgrade();

        Assert.Equal(c.LevelAfter, building.Model.level);
        Assert.Equal(c.HardPaid, game.Data.HardMoney - hardBefore);
        Assert.Equal(c.CurrBonusAfter, building.CurrBonusIndex);
        Assert.Equal(c.NextBonusAfter, building.Model.nextBonusIndex);
        if (c.Notice is { } notice)
        {
            // A refusal shows exactly one notice and takes no gold, not even part of the price.
            Assert.Equal([LocationHelpers.NoticeText(notice)], Toasts.ShownTexts());
            Assert.Equal(goldBefore, game.Data.SoftMoney);
        }
        else
        {
            Assert.Empty(Toasts.ShownTexts());
            Assert.Equal(goldBefore - price, game.Data.SoftMoney, 6);
        }
    }

    [Fact]
    public void BuyingToThirtyFromEightPaysTwoBonusesAndNextThenSelectsTwenty()
    {
        using var game = GameFixture.Started();
        var barn = Prepare(game, false, 8, 0, 0);
        game.SetGold(1e30);
        int hard = game.Data.HardMoney;
        // 8 + 22 = 30 passes the bonuses at 10 and 25, which pay 5 + 10 = 15. Index 2 then points
        // at the bonus at 50, so the next step is 50 - 30 = 20 levels.
        barn.SelectLevels(22);
        barn.OnUpgrade();

        Assert.Equal(30, barn.Model.level);
        Assert.Equal(15, game.Data.HardMoney - hard);
        Assert.Equal(2, barn.CurrBonusIndex);
        Assert.Equal(2, barn.Model.nextBonusIndex);
        barn.OnNext(true);
        Assert.Equal(20, barn.UpgradeLevelsCount);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: one arrow from 1 affordable level, two from 10
    /// and three from 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(49, 2)]
    [InlineData(50, 3)]
    public void GreenArrowsByAffordableLevels(int affordable, int arrows) => Assert.Equal(arrows, BaseBuilding.ArrowsFor(affordable));

    [Fact]
    public void AtTheMaximumLevelNoArrowsShowWhateverTheGold()
    {
        using var game = GameFixture.Started();
        var station = Prepare(game, true, MaxLevel, 3, 3);
        // The gold would pay for any step, so the zero arrows come from the level limit and not
        // from the price.
        game.SetGold(1e300);
        Assert.Equal(0, station.GreenArrows);
    }

    [Fact]
    public void AnUpgradeThatReachesAnArrivalLevelAddsItsWorkers()
    {
        using var game = GameFixture.Started();
        var barn = Prepare(game, false, 8, 0, 0);
        game.SetGold(1e30);
        // 8 + 20 = 28, so a single purchase crosses two arrival levels and must add a worker for
        // each.
        barn.SelectLevels(20);
        barn.OnUpgrade();

        // Arrivals at 10 and 25 of the test content: level 28 passed both.
        Assert.Equal(3, barn.Model.workerCount);
        // Two arrivals passed leave this index at 1, whereas two bonuses paid leave the bonus
        // indices at 2. The two kinds of index count differently.
        Assert.Equal(1, barn.ArrivalIndex);
        // The model's count alone isn't enough: the worker objects in the scene must have been
        // created too.
        Assert.Equal(3, barn.WorkerObjectCount);
    }

    [Fact]
    public void TheHintArrowNeedsOfflineIncomeOfHalfTheBuildingsIncome()
    {
        using var game = GameFixture.Started();
        var location = game.Location();
        var barn = game.Barn();
        game.SetGold(1e9);
        barn.OnX1(true);
        double income = barn.TotalIncome;

        location.LocationModel.idleCashUnlocked = true;
        // Exactly half the income already shows the arrow, so the limit is inclusive. The second
        // value, 49 % of the income, must hide it again.
        location.LocationModel.idleCash = income / 2;
        barn.SingleHelperArrowCheck();
        Assert.True(barn.HelperArrowShown);

        location.LocationModel.idleCash = income / 2 * 0.98;
        barn.SingleHelperArrowCheck();
        Assert.False(barn.HelperArrowShown);
    }

    /// <summary>Loads the building at a state, as a saved game would bring it, with the bonus list and maximum of the cases.</summary>
    internal static BaseBuilding Prepare(GameFixture game, bool station, int level, int nextBonus, int currBonus)
    {
        var location = game.Location();
        location.Settings.maxBarnLevel = MaxLevel;
        location.Settings.maxStationLevel = MaxLevel;
        BaseBuilding building = station ? game.Station() : game.Barn();
        // The limits and the bonus list are in place before the state is loaded, so the load
        // already works with the values of the cases.
        building.LevelBonusList = Bonuses();
        // Starting from the building's own save data keeps the rest of the state valid; only the
        // level and the two bonus indices are replaced.
        var saved = building.DataForSave();
        var model = (JObject)saved[BaseBuilding.BuildingModelKey]!;
        model["level"] = level;
        model["nextBonusIndex"] = nextBonus;
        saved[BaseBuilding.CurrBonusIndexKey] = currBonus;
        building.LoadFromSave(saved).Done();
        return building;
    }

    private static void Select(BaseBuilding b, Choice choice)
    {
        // There is no default branch: a new Choice without a case here would select nothing and
        // leave the previous preview in force.
        switch (choice)
        {
            case Choice.X1: b.OnX1(true); break;
            case Choice.X10: b.OnX10(true); break;
            case Choice.X50: b.OnX50(true); break;
            case Choice.Max: b.OnMax(true); break;
            case Choice.Next: b.OnNext(true); break;
        }
    }
}
