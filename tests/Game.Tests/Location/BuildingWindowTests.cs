/*
 * Checks the upgrade windows of the barn, the station and the farms, from pressing the star on an
 * overlay to buying levels. Started puts the barn and the station at a known level with a known
 * bonus list, and OpenBarnByStar opens the barn's window and waits for it. Choosing an amount
 * toggle changes the building's ModifiedModel, which is the preview; the building's Model changes
 * only when the upgrade button is pressed. Many checks follow a change of gold, toggle or language
 * without stepping the game, so they also require the window to react at once.
 */
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Overlays;
using Game.Location.Windows;
using Game.UI;

namespace Farmline.Game.Tests.Location;

/// <summary>The barn's and the station's upgrade windows on the loaded location, opened from their overlays.</summary>
public class BuildingWindowTests
{
    /// <summary>
    /// Rewards grow with the position in the list: levels 10, 20, 30 and 40 pay 5, 10, 15 and 20
    /// hard money with income multipliers 2, 3, 4 and 5. The expected +10 for reaching level 20
    /// comes from here.
    /// </summary>
    private static LevelBonusList Bonuses(params int[] levels) => new()
    {
        bonusAtLevels = [.. levels.Select((l, i) => new LevelBonusItem { level = l, hardAmount = 5 * (i + 1), incomeMult = 2 + i })],
    };

    /// <summary>A started game whose barn and station sit at a level between bonuses 10, 20, 30 and 40.</summary>
    private static GameFixture Started(int level = 15, int nextBonus = 1, int currBonus = 1)
    {
        // The bonus arguments are zero-based positions in the list set below, so 1 makes level 20
        // the next bonus, and 4 lies past the last entry and means that every bonus is collected.
        var game = Toasts.StartedAndSettled();
        foreach (bool station in new[] { false, true })
        {
            var b = UpgradeMechanicsTests.Prepare(game, station, level, nextBonus, currBonus);
            // The list is replaced after Prepare so that expected levels and rewards depend on
            // this test class and not on the game's content.
            b.LevelBonusList = Bonuses(10, 20, 30, 40);
        }

        game.RunFor(0.1);
        return game;
    }

    private static BuildingOverlayHost Host(BaseBuilding b) => b.GameObject.GetComponent<BuildingOverlayHost>()!;

    private static BarnMenuUIController OpenBarnByStar(GameFixture game)
    {
        var star = Host(game.Barn()).Overlay!.MenuStarButton()!;
        star.Press();
        game.RunFor(0.5);
        return BarnMenuUIController.Instance;
    }

    private static Toggle Toggle(BuildingMenuUIController w, UpgradeAmount a) => w.Parts!.Toggle(a);

    [Fact]
    public void TheAmountKeysThatAreWordsFollowTheLanguage()
    {
        using var game = Started();
        var window = OpenBarnByStar(game);
        // A local function reads the texts anew at each call, in the order of the enum's values,
        // so the second check sees what the open window shows after the language change.
        string[] Labels() => [.. Enum.GetValues<UpgradeAmount>().Select(a => Toggle(window, a).GameObject.GetComponentInChildren<Text>()!.Value)];

        Assert.Equal(["x1", "x10", "x50", "MAX", "NEXT"], Labels());
        Farmline.Engine.Localization.Localization.CurrentLanguage = "Russian";
        Assert.Equal(["x1", "x10", "x50", "МАКС", "СЛЕД."], Labels());
    }

    [Fact]
    public void TheBarnsStarOpensItsWindowWithTheBarnAndReportsTheOpening()
    {
        using var game = Started();
        var window = OpenBarnByStar(game);

        Assert.True(window.IsShown);
        Assert.Same(game.Barn(), window.Building);
        Assert.Contains(window, UIController.ActiveWindows);
        Assert.DoesNotContain(Host(game.Barn()).Overlay!, UIController.ActiveWindows);
        // Records without an Upgrade parameter become null instead of throwing, so other window
        // reports do not disturb the search.
        var opened = AnalyticsServices.Memory.Records.Where(r => r.Name == "Windows").Select(r => r.Parameters.TryGetValue("Upgrade", out var p) ? p : null);
        Assert.Contains("Barn", opened);
        Assert.Equal("Lvl 15", window.Parts!.Level.Value);
    }

    /// <summary>
    /// All rows start from level 15. Fifty levels would reach 65 but stop at the highest level, 50,
    /// and Next stops at the bonus level 20. Max is left out because its result depends on the gold
    /// and has a test of its own.
    /// </summary>
    public static TheoryData<UpgradeAmount, int> Amounts => new()
    {
        { UpgradeAmount.X1, 16 },
        { UpgradeAmount.X10, 25 },
        { UpgradeAmount.X50, 50 },
        { UpgradeAmount.Next, 20 },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void EachToggleChangesThePreviewAndTheLevelsBought(UpgradeAmount amount, int previewLevel)
    {
        using var game = Started();
        game.SetGold(1e12);
        var window = OpenBarnByStar(game);

        Toggle(window, amount).IsOn = true;

        Assert.Equal(previewLevel, game.Barn().ModifiedModel!.level);
        Assert.Equal($"+{previewLevel - 15} Lvl", window.Parts!.LevelsBought.Value);
        Assert.Equal(amount, window.LastPressedToggle);
    }

    [Fact]
    public void MaxFollowsTheGoldWhileTheWindowIsOpen()
    {
        using var game = Started();
        game.SetGold(0);
        var window = OpenBarnByStar(game);
        Toggle(window, UpgradeAmount.Max).IsOn = true;
        // With no gold at all Max still previews a single level, 15 to 16, so the window has a
        // price to show.
        Assert.Equal(16, game.Barn().ModifiedModel!.level);
        string priceForOne = window.Parts!.Price.Value;

        // The toggle is not touched again: the change of gold alone has to recompute the preview
        // and the price.
        game.Data.AddGoldMoney(1e9, false);

        Assert.True(game.Barn().ModifiedModel!.level > 16);
        Assert.NotEqual(priceForOne, window.Parts.Price.Value);
        Assert.False(window.PriceAlertShown);
    }

    [Fact]
    public void EachWindowRemembersItsOwnToggle()
    {
        using var game = Started();
        game.SetGold(1e12);
        var barnWindow = OpenBarnByStar(game);
        Toggle(barnWindow, UpgradeAmount.X10).IsOn = true;
        barnWindow.Close();
        game.RunFor(0.5);

        Host(game.Station()).Overlay!.MenuStarButton()!.Press();
        game.RunFor(0.5);
        var stationWindow = StationMenuUIController.Instance;
        // The barn's choice of x10 must not leak into the station's window, which still previews
        // one level, 15 to 16.
        Assert.Equal(UpgradeAmount.X1, stationWindow.LastPressedToggle);
        Assert.Equal(16, game.Station().ModifiedModel!.level);
        stationWindow.Close();
        game.RunFor(0.5);

        OpenBarnByStar(game);
        // Reopening applies the remembered x10 to the preview as well as to the toggle: 15 plus
        // 10.
        Assert.Equal(25, game.Barn().ModifiedModel!.level);
        Assert.True(Toggle(barnWindow, UpgradeAmount.X10).IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePriceTurnsToTheAlertWhenTheGoldDoesNotCoverIt(bool station)
    {
        using var game = Started();
        BaseBuilding b = station ? game.Station() : game.Barn();
        game.SetGold(0);
        Host(b).Overlay!.MenuStarButton()!.Press();
        game.RunFor(0.5);
        BuildingMenuUIController window = station ? StationMenuUIController.Instance : BarnMenuUIController.Instance;

        Assert.True(window.PriceAlertShown);
        // The normal and the alert price are two separate texts holding the same value, and which
        // one is enabled tells them apart.
        Assert.False(window.Parts!.Price.Enabled);
        Assert.Equal(window.Parts.Price.Value, window.Parts.PriceAlert.Value);

        // Gold exactly equal to the price counts as enough, so this is the edge at which the alert
        // must go away.
        game.SetGold(b.GetUpgradePrice());
        Assert.False(window.PriceAlertShown);
        Assert.True(window.Parts.Price.Enabled);
    }

    [Fact]
    public void TheBonusBarShowsTheWayToTheNextBonusCappedAtIt()
    {
        using var game = Started();
        game.SetGold(1e12);
        var window = OpenBarnByStar(game);
        // The full bar is 500 wide and spans levels 10 to 20. Level 15 is 5 of 10 levels, so the
        // front bar is 250; the previewed 16 is 6 of 10, so the back bar is 300.
        Assert.Equal(250f, window.FrontBarWidth, 3);
        Assert.Equal(300f, window.BackBarWidth, 3);

        Toggle(window, UpgradeAmount.X10).IsOn = true;

        Assert.Equal(250f, window.FrontBarWidth, 3);
        // The previewed 25 would be 15 of 10 levels, or 750, and is cut to the full width.
        Assert.Equal(500f, window.BackBarWidth, 3);
        // Ten levels reach 25: they collect the bonus at 20.
        Assert.Equal("+10", window.Parts!.BonusHard.Value);
        // The text is tied to the current level 15 and not to the previewed 25, for which the next
        // bonus would be at 30.
        Assert.Equal("Next bonus at Lvl 20", window.Parts.NextBonus.Value);
    }

    [Fact]
    public void BuyingFromTheWindowRaisesTheLevelAndPaysTheLevelBonus()
    {
        using var game = Started();
        game.SetGold(1e12);
        var window = OpenBarnByStar(game);
        Toggle(window, UpgradeAmount.Next).IsOn = true;
        int hardBefore = game.Data.HardMoney;

        window.Parts!.UpgradeButton.Press();

        Assert.Equal(20, game.Barn().Model.level);
        Assert.Equal(hardBefore + 10, game.Data.HardMoney);
        Assert.Equal("Lvl 20", window.Parts.Level.Value);
        // The remembered choice is applied again to the new level: up to the next bonus at 30.
        Assert.Equal(30, game.Barn().ModifiedModel!.level);
        // Level 20 is now the start of the span from 20 to 30, so none of the way is covered yet.
        Assert.Equal(0f, window.FrontBarWidth, 3);
    }

    /// <summary>
    /// The gold is given as a multiple of the upgrade price, so 0.5 means half of what is needed
    /// whatever the price is.
    /// </summary>
    [Theory]
    [InlineData(50, 0, NoticeId.MaxLevel)]
    [InlineData(15, 0.5, NoticeId.NoMoney)]
    public void RefusedPurchasesShowTheirNotice(int level, double goldInPrices, NoticeId notice)
    {
        // Level 50 lies past all four bonus levels, so both positions move to 4, matching the
        // prepared state to the level.
        using var game = Started(level, level >= 40 ? 4 : 1, level >= 40 ? 4 : 1);
        var window = OpenBarnByStar(game);
        game.SetGold(game.Barn().GetUpgradePrice() * goldInPrices);

        window.Parts!.UpgradeButton.Press();
        game.RunFor(0.3);

        Assert.Equal(level, game.Barn().Model.level);
        var shown = SceneManager.FindObjectsOfType<Farmline.Engine.Ui.Text>().Select(t => t.Value);
        Assert.Contains(LocationHelpers.NoticeText(notice), shown);
    }

    [Fact]
    public void WithEveryBonusCollectedThePriceIsTheOneThatWillBeCharged()
    {
        using var game = Started(level: 42, nextBonus: 4, currBonus: 4);
        game.SetGold(1e12);
        var window = OpenBarnByStar(game);

        string expected = new ScientificNotation(game.Barn().GetUpgradePrice()).ToString();
        Assert.NotEqual("0", window.Parts!.Price.Value);
        Assert.Equal(expected, window.Parts.Price.Value);
        Assert.Equal("", window.Parts.BonusHard.Value);
        Assert.False(window.Parts.NextBonus.Enabled);
        Assert.Equal(500f, window.FrontBarWidth, 3);

        // Both values are taken before the press, because the purchase changes the gold and the
        // price belongs to the level being left.
        double gold = game.Data.SoftMoney, price = game.Barn().GetUpgradePrice();
        window.Parts.UpgradeButton.Press();
        Assert.Equal(43, game.Barn().Model.level);
        // A price of zero would satisfy the subtraction below without anything being charged.
        Assert.True(price > 0, "the upgrade was offered for nothing");
        Assert.Equal(gold - price, game.Data.SoftMoney, 6);
    }

    [Fact]
    public void BonusLevelsThatDoNotAscendNeverDrawABrokenBar()
    {
        using var game = Started();
        // The bonus just passed and the next one both sit at level 10, so the span between them is
        // zero and a plain division by it would give an infinite width.
        game.Barn().LevelBonusList = Bonuses(10, 10, 30, 40, 50);
        var window = OpenBarnByStar(game);

        Assert.True(float.IsFinite(window.FrontBarWidth) && float.IsFinite(window.BackBarWidth));
        Assert.InRange(window.FrontBarWidth, 0, 500);
    }

    [Fact]
    public void AFarmsStarOpensTheFarmWindowAndTheChoiceCarriesOverToTheNextFarm()
    {
        using var game = Toasts.StartedAndSettled();
        var row = game.Location().FarmController;
        var first = row.BuildNextFarm()!;
        var second = row.BuildNextFarm()!;
        game.SetGold(1e12);
        game.RunFor(0.5);
        var overlay = (FarmUIController)first.Overlay!;
        Assert.True(overlay.IsShown);
        Assert.Equal("1", overlay.FarmIndexLabel!.Value);

        overlay.MenuStarButton()!.Press();
        game.RunFor(0.5);
        var window = FarmMenuUIController.Instance;
        Assert.Same(first, window.Building);
        Assert.Equal("Farm 1", window.Parts!.Title.Value);
        Assert.Contains("Farm", AnalyticsServices.Memory.Records.Where(r => r.Name == "Windows").Select(r => r.Parameters.TryGetValue("Upgrade", out var p) ? p : null));
        window.Parts.Toggle(UpgradeAmount.X10).IsOn = true;
        // The farm's level is not prepared by the test, so the expectation is relative to it.
        Assert.Equal(first.Model.level + 10, first.ModifiedModel!.level);
        window.Close();
        game.RunFor(0.5);

        second.Overlay!.MenuStarButton()!.Press();
        game.RunFor(0.5);
        // The same window object now serves the second farm, which is why the x10 choice carries
        // over here, while the barn and the station each keep their own.
        Assert.Same(second, window.Building);
        Assert.Equal("Farm 2", window.Parts.Title.Value);
        Assert.Equal(second.Model.level + 10, second.ModifiedModel!.level);
    }
}
