/*
 * Checks what the reward items pay out when collected: gold, hard currency, boosters, recorded
 * events, anchors, and the packs and prestige rewards that hold other items. Each payout test
 * starts a game, notes the balance, calls Collect and compares the balance or inventory with that
 * note, so starting balances don't matter. Toasts are counted as running plus queued, because a
 * toast that can't show yet waits in the queue. The started game must exist before an item is
 * collected, since items reach it without being handed it.
 */
using Farmline.Assets.Art;
using Game.Core;
using Game.Models;

namespace Farmline.Game.Tests.Items;

public class ItemTests
{
    // 0.34 is kept in single precision, then widened.
    private const double MinimumPerSecond = (double)SoftCurrency.MinimumIdleAmount;

    /// <summary>
    /// The minimum is applied to the income per second, before the booster and the seconds. An
    /// income of 0.2 is raised to about 0.34, so 60 s pay about 20.4 and not 12, and the booster
    /// doubles that to about 40.8. NaN also falls back to the minimum. Zero seconds pay 0 even at
    /// an income of 7, so the total itself has no minimum.
    /// </summary>
    public static TheoryData<double, bool, int, double> SoftAmountRows => new()
    {
        // offline income per second of all locations, permanent booster (×2), seconds → gold paid
        { 0, false, 60, 60 * MinimumPerSecond },
        { 0.2, false, 60, 60 * MinimumPerSecond },
        { 0, true, 60, 60 * MinimumPerSecond * 2 },
        { 5, false, 600, 3000 },
        { 5, true, 600, 6000 },
        { double.NaN, false, 10, 10 * MinimumPerSecond },
        { 7, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SoftAmountRows))]
    public void SoftCurrencyPaysItsSecondsOfOfflineIncomeWithTheBoosters(double idle, bool permanent, int seconds, double expected)
    {
        using var game = GameFixture.Started();
        // The booster first: a change of the booster value makes the loaded location recompute the total.
        if (permanent) BoosterController.Instance.AddInfiniteHardBooster();
        game.Data.allLocationsIdleCash = idle;
        double before = game.Data.SoftMoney;
        var item = new SoftCurrency { Icon = SpriteNames.Coin, IdleDuration = seconds };

        // Exact equality holds only if the item multiplies in double precision as the rows do; a
        // decimal 0.34 would already differ in the eighth decimal place.
        Assert.Equal(expected, item.GetSoftAmount());
        item.Collect();

        Assert.Equal(before + expected, game.Data.SoftMoney);
    }

    [Fact]
    public void SixtySecondsWithoutOfflineIncomeAreTwentyPointFourGold()
    {
        using var game = GameFixture.Started();
        double before = game.Data.SoftMoney;

        new SoftCurrency { IdleDuration = 60 }.Collect();

        // 0.34 in single precision is about 0.3400000036, and 60 times that gives the digits here.
        // The difference of two balances can lose its last bits, hence the 12 decimal places.
        Assert.Equal(20.400000214576721, game.Data.SoftMoney - before, 12);
    }

    [Fact]
    public void ACachedAmountIsWhatIsPaidUntilTheCacheIsReset()
    {
        using var game = GameFixture.Started();
        game.Data.allLocationsIdleCash = 2;
        var item = new SoftCurrency { IdleDuration = 100 };
        // Freezes 2 × 100 = 200. The income raised on the next line would give 10 × 100 = 1000 if
        // the amount were still worked out live.
        item.CacheSoftAmount();
        game.Data.allLocationsIdleCash = 10;

        Assert.Equal(200, item.GetSoftAmount());
        double before = game.Data.SoftMoney;
        item.Collect();
        Assert.Equal(before + 200, game.Data.SoftMoney);
        // Collecting pays the cached amount but doesn't clear it; only the reset below brings back
        // the live figure.
        Assert.Equal(200, item.GetSoftAmount());

        item.ResetCache();
        Assert.Equal(1000, item.GetSoftAmount());
    }

    [Fact]
    public void ACachedAmountOfZeroCountsAsNoCache()
    {
        using var game = GameFixture.Started();
        game.Data.allLocationsIdleCash = 3;
        var item = new SoftCurrency { IdleDuration = 0 };
        // Stores 3 × 0 = 0, which can't be told apart from an empty cache, so the later read works
        // out 3 × 10 = 30.
        item.CacheSoftAmount();

        item.IdleDuration = 10;

        Assert.Equal(30, item.GetSoftAmount());
    }

    [Fact]
    public void HardCurrencyAndBoostersAreGranted()
    {
        using var game = GameFixture.Started();
        var boosters = BoosterController.Instance;
        int hard = game.Data.HardMoney;

        new HardCurrency { Amount = 15 }.Collect();
        new BoosterModel { Id = 11, Amount = 2 }.Collect();
        // With no Amount set, one booster is granted: 2 + 1 = 3. Single also requires both grants
        // to land in one inventory entry for the id.
        new BoosterModel { Id = 11 }.Collect();

        Assert.Equal(hard + 15, game.Data.HardMoney);
        Assert.Equal(3, boosters.boosterInventory.Single(b => b.paramId == 11).count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void EventOnBuyRecordsItsFactDatedNowWithoutAToast(bool replace, int expected)
    {
        using var game = GameFixture.Started();
        var events = game.Data.GameEventStorage;
        // Two earlier facts tell the modes apart: replacing leaves 1 entry, adding gives 2 + 1 =
        // 3. The clock then moves an hour so that the new entry's date can't match the old ones.
        events.AddEvent(GameEventType.StarterPackPurchased, false);
        events.AddEvent(GameEventType.StarterPackPurchased, false);
        game.Clock.Advance(TimeSpan.FromHours(1));

        new EventOnBuy { EventType = GameEventType.StarterPackPurchased, Replace = replace }.Collect();

        var recorded = events.GetEvents(GameEventType.StarterPackPurchased).ToList();
        Assert.Equal(expected, recorded.Count);
        Assert.Equal(game.Clock.UtcNow, recorded[^1].Date);
        Assert.Equal(0, Toasts.Controller.QueuedRewardCount);
        Assert.Empty(Toasts.RunningRewards());
    }

    [Fact]
    public void CollectingAPackGrantsEveryPartInOrderNestedPacksIncluded()
    {
        using var game = GameFixture.Started();
        double gold = game.Data.SoftMoney;
        int hard = game.Data.HardMoney;
        var inner = new PackModel { Reward = [new HardCurrency { Amount = 4 }, new BoosterModel { Id = 10 }] };
        var pack = new PackModel
        {
            Reward = [new SoftCurrency { IdleDuration = 600 }, inner, new EventOnBuy { EventType = GameEventType.Idle24H }, new HardCurrency { Amount = 6 }],
        };

        pack.Collect();

        // The new game has no offline income, so the 600 s are paid at the minimum, about 204
        // gold.
        Assert.Equal(gold + 600 * MinimumPerSecond, game.Data.SoftMoney);
        // 4 from the nested pack and 6 from the outer one.
        Assert.Equal(hard + 10, game.Data.HardMoney);
        Assert.Equal(1, BoosterController.Instance.boosterInventory.Single(b => b.paramId == 10).count);
        Assert.True(game.Data.GameEventStorage.HasEvent(GameEventType.Idle24H));
        // One toast per granted good (gold, 4, booster, 6); neither pack nor the event shows one.
        Assert.Equal(4, Toasts.RunningRewards().Count + Toasts.Controller.QueuedRewardCount);
    }

    [Fact]
    public void AnEmptyPackGrantsAndShowsNothing()
    {
        using var game = GameFixture.Started();
        double gold = game.Data.SoftMoney;

        new PackModel().Collect();
        // A null entry in the list is skipped and doesn't throw.
        new PackModel { Reward = [null!] }.Collect();
        new PrestigeRewardModel().Collect();

        Assert.Equal(gold, game.Data.SoftMoney);
        Assert.Empty(Toasts.RunningRewards());
        Assert.Equal(0, Toasts.Controller.QueuedRewardCount);
    }

    [Fact]
    public void APrestigeRewardGrantsItsItemsInOrder()
    {
        // Starts with the toasts settled, so the first reward takes view 0 at once and the second
        // has to queue. That is what makes the order visible: "2" is shown while 3 waits.
        using var game = Toasts.StartedAndSettled();
        int hard = game.Data.HardMoney;

        new PrestigeRewardModel { Reward = [new HardCurrency { Amount = 2 }, new HardCurrency { Amount = 3 }] }.Collect();

        Assert.Equal(hard + 5, game.Data.HardMoney);
        Assert.Equal("2", Toasts.Controller.ItemViews[0].CurrencyText);
        Assert.Equal(1, Toasts.Controller.QueuedRewardCount);
    }

    [Fact]
    public void AnAnchorGrantsNothingButItsToast()
    {
        using var game = Toasts.StartedAndSettled();
        double gold = game.Data.SoftMoney;

        new AnchorModel { TitleTerm = "Window/Shop/Boosters" }.Collect();

        Assert.Equal(gold, game.Data.SoftMoney);
        Assert.Single(Toasts.RunningRewards());
    }

    [Fact]
    public void ANewShopEntryIsFreeVerticalAndAlwaysVisible()
    {
        // No game is started here, so these defaults must not depend on a running one.
        var entry = new ShopItemModel();

        Assert.Null(entry.Price);
        Assert.Equal(ShopLayoutType.Vertical, entry.ViewSettings.Layout);
        Assert.True(entry.ViewSettings.IsVisible());
        Assert.Null(entry.ItemViewData.ItemModel);
        Assert.Empty(new ShopModel().itemsModel);
    }
}
