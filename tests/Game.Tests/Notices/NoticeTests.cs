/*
 * Drives a started game through its toasts and checks what the pooled views show and when. Text
 * notices take a view from NoticeViews at once, while collected rewards pass through a queue that
 * releases them to ItemViews one spacing apart. Tests that collect rewards start with
 * Toasts.StartedAndSettled, since a reward collected within the first spacing would wait and shift
 * the expected counts. Time moves only through game.RunFor and game.Step, so the toasts can be
 * checked at chosen moments of their rise.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Diagnostics;
using Game.Core;
using Game.Models;
using Game.UI;

namespace Farmline.Game.Tests.Notices;

public class NoticeTests
{
    /// <summary>
    /// Seconds that RunUntil adds for each game.Step(). It has to match the time a step really
    /// advances, or the measured spacings come out wrong.
    /// </summary>
    private const double Step = 0.02;

    [Fact]
    public void ATextToastRisesFadesAndIsGoneAtTheEndOfItsRise()
    {
        // The checks fall at 0, 0.5, 1.0, 1.25 and 1.55 s after the toast starts. The view climbs
        // from y 576 to 816, is opaque at 0.5 s, half faded at 1.0 s and ends its rise between the
        // last two moments.
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        var view = notices.NoticeViews[0];

        notices.ShowNotice(NoticeId.NoMoney);

        Assert.Equal("Not enough money!", view.Text);
        Assert.Equal(SpriteNames.Coin, view.Icon);
        Assert.Equal(new Vector2(270, 576), Flat(view.Transform.Position));
        game.RunFor(0.5);
        Assert.Equal(1f, view.CanvasGroup.Alpha, 3);
        game.RunFor(0.5);
        Assert.InRange(view.CanvasGroup.Alpha, 0.05f, 0.95f);
        Assert.InRange(Flat(view.Transform.Position).Y, 577f, 815f);
        game.RunFor(0.25);
        Assert.Equal(0f, view.CanvasGroup.Alpha, 3);
        // Alpha is already 0 here while the rise still runs, so invisibility does not mean that a
        // toast is over. IsRunning looks at the tween on the transform instead.
        Assert.True(Toasts.IsRunning(view));
        game.RunFor(0.3);
        Assert.False(Toasts.IsRunning(view));
        Assert.False(view.IsShown);
        Assert.Equal(new Vector2(270, 816), Flat(view.Transform.Position));
    }

    public static TheoryData<NoticeId, string> Texts => new()
    {
        { NoticeId.NoMoney, "Not enough money!" },
        { NoticeId.ComingSoon, "Coming soon!" },
        { NoticeId.NoVideoAvailable, "No video available right now" },
        { NoticeId.MaxLevel, "Maximum level reached!" },
        { NoticeId.YouGet, "You get:" },
        { NoticeId.NoEvent, "No events right now" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryNoticeHasItsText(NoticeId id, string text)
    {
        using var game = GameFixture.Started();

        Assert.Equal(text, Toasts.Controller.GetLocalizationByNoticeId(id));
    }

    [Fact]
    public void TheTextsFollowTheLanguage()
    {
        using var game = GameFixture.Started();
        // The language changes after start-up and no new Setup follows, so the lookup has to use
        // the language current at the time of the call.
        Farmline.Engine.Localization.Localization.CurrentLanguage = "Russian";

        Assert.Equal("Недостаточно денег!", Toasts.Controller.GetLocalizationByNoticeId(NoticeId.NoMoney));
    }

    [Fact]
    public void ANoticeWithoutATextShowsNothing()
    {
        using var game = GameFixture.Started();
        var notices = Toasts.Controller;
        // Two ways to have no text: MaxLevel has a term that no translation answers, and NoMoney
        // has no term at all. The same views are handed back, so only the terms differ from the
        // started game.
        notices.Setup([new TermByNoticeId(NoticeId.MaxLevel, "No/Such/Term")], notices.NoticeViews.ToArray(), notices.ItemViews.ToArray());

        notices.ShowNotice(NoticeId.MaxLevel);
        notices.ShowNotice(NoticeId.NoMoney);

        Assert.Equal("", notices.GetLocalizationByNoticeId(NoticeId.NoMoney));
        Assert.Empty(Toasts.ShownTexts());
    }

    [Fact]
    public void RewardToastsOfAPackFollowOneAnotherAtTheSpacingInThePacksOrder()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        var pack = new PackModel
        {
            Reward = [new SoftCurrency { Icon = SpriteNames.Coin, IdleDuration = 600 }, new HardCurrency { Icon = SpriteNames.Gem, Amount = 10 }, new BoosterModel { Id = 11 }],
        };

        // The first reward shows during this call because the spacing since start-up has passed.
        // The other two stay queued, which is the 2 checked below.
        pack.Collect();

        var views = notices.ItemViews;
        Assert.Equal("204", views[0].CurrencyText);
        Assert.Equal(SpriteNames.Coin, views[0].IconSprite);
        Assert.Equal(2, notices.QueuedRewardCount);
        double second = RunUntil(game, () => notices.QueuedRewardCount == 1);
        // The queue is seen only after whole steps, so the release may be noticed up to two steps
        // (0.04 s) late, but not early.
        Assert.InRange(second, NoticeController.NoticeDelay, NoticeController.NoticeDelay + 2 * Step);
        Assert.Equal("10", views[1].CurrencyText);
        Assert.Equal(SpriteNames.Gem, views[1].IconSprite);
        double third = RunUntil(game, () => notices.QueuedRewardCount == 0);
        Assert.InRange(third, NoticeController.NoticeDelay, NoticeController.NoticeDelay + 2 * Step);
        // A booster fills the time and multiplier texts and leaves the currency text unset. The
        // view is fresh, so null shows that nothing wrote there.
        Assert.Null(views[2].CurrencyText);
        Assert.Equal("1h", views[2].BoosterTimeText);
        Assert.Equal("x2", views[2].MultText);
        // The first toast is still rising when the third starts, two spacings later, so rewards
        // overlap on screen and each needs its own view.
        Assert.Equal(3, Toasts.RunningRewards().Count);
    }

    [Theory]
    [InlineData(1, "∞")]
    [InlineData(10, "30m")]
    [InlineData(20, "30m")]
    public void ABoosterToastShowsItsDurationAndMultiplier(int id, string time)
    {
        using var game = Toasts.StartedAndSettled();
        // The multiplier is read from the booster's settings, so a change of balance there does
        // not break the test. The durations are fixed in the test data and would.
        var expectedMult = "x" + BoosterController.Instance.FindBoosterParams(id).value;

        new BoosterModel { Id = id }.Collect();

        var view = Toasts.Controller.ItemViews[0];
        Assert.Equal(time, view.BoosterTimeText);
        Assert.Equal(expectedMult, view.MultText);
        Assert.Null(view.CurrencyText);
    }

    [Fact]
    public void AToastOfAnotherKindKeepsThePreviousContentsOfItsView()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        // With a single view in the pool, both rewards have to use it. The anchor writes no
        // currency text, so the 7 of the gem toast stays on the view.
        notices.Setup(NoticeLayer.DefaultTerms(), notices.NoticeViews.ToArray(), [notices.ItemViews[0]]);

        new HardCurrency { Icon = SpriteNames.Gem, Amount = 7 }.Collect();
        game.RunFor(0.6);
        new AnchorModel().Collect();

        Assert.Equal("7", notices.ItemViews[0].CurrencyText);
        Assert.True(Toasts.IsRunning(notices.ItemViews[0]));
    }

    [Fact]
    public void ARefusalShowsAtOnceOverTheQueuedRewardsAndKeepsTheirSpacing()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        new HardCurrency { Amount = 1 }.Collect();
        new HardCurrency { Amount = 2 }.Collect();
        // The first reward showed at once and the second still waits, part of the way through its
        // spacing.
        game.RunFor(0.3);

        notices.ShowNotice(NoticeId.NoMoney);

        Assert.Equal(["Not enough money!"], Toasts.ShownTexts());
        var text = notices.NoticeViews[0].Transform;
        // The last sibling is drawn over the others, so the refusal covers reward toasts that are
        // already on screen.
        Assert.Equal(text.Parent!.ChildCount - 1, text.GetSiblingIndex());
        Assert.Equal(1, notices.QueuedRewardCount);
        double next = RunUntil(game, () => notices.QueuedRewardCount == 0);
        // The spacing counts from the first reward, so the 0.3 s before the refusal is added back.
        // If the refusal restarted the wait, the sum would be about 0.3 s too long.
        Assert.InRange(0.3 + next, NoticeController.NoticeDelay, NoticeController.NoticeDelay + 2 * Step);
    }

    [Fact]
    public void AThirdToastOnAPoolOfTwoTakesOverTheFirstViewAndDropsItsEnd()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        var first = notices.NoticeViews[0];
        var second = notices.NoticeViews[1];
        // The pool shrinks to two views, so the third notice finds both busy and has to take the
        // one that started first.
        notices.Setup(NoticeLayer.DefaultTerms(), [first, second], notices.ItemViews.ToArray());

        notices.ShowNotice(NoticeId.NoMoney);
        game.RunFor(0.2);
        notices.ShowNotice(NoticeId.MaxLevel);
        game.RunFor(0.2);
        notices.ShowNotice(NoticeId.ComingSoon);

        Assert.Equal("Coming soon!", first.Text);
        Assert.Equal(new Vector2(270, 576), Flat(first.Transform.Position));
        // Past the end of the first toast's rise: its hiding never comes.
        game.RunFor(1.35);
        // Now 1.75 s have passed since the first notice, 1.55 s since the second and 1.35 s since
        // the third. A toast ends before 1.55 s, so only the third, on the first view, still runs.
        // Had the first notice's end survived the takeover, it would have stopped this view by
        // now.
        Assert.True(Toasts.IsRunning(first));
        Assert.False(Toasts.IsRunning(second));
        game.RunFor(0.2);
        Assert.False(Toasts.IsRunning(first));
    }

    [Fact]
    public void ABoosterWithoutSettingsLosesOnlyItsToast()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        int hard = game.Data.HardMoney;

        new PackModel { Reward = [new BoosterModel { Id = 999 }, new HardCurrency { Amount = 10 }] }.Collect();

        Assert.Equal(hard + 10, game.Data.HardMoney);
        // The failed booster still uses up its turn: nothing shows yet, and the gems behind it
        // wait for the next spacing although they are already credited.
        Assert.Empty(Toasts.RunningRewards());
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("Booster with id '999' not found", StringComparison.Ordinal));
        RunUntil(game, () => notices.QueuedRewardCount == 0);
        Assert.Equal("10", Assert.Single(Toasts.RunningRewards()).CurrencyText);
    }

    [Fact]
    public void ASoftCurrencyToastShowsTheAmountFixedForThePurchase()
    {
        using var game = Toasts.StartedAndSettled();
        game.Data.allLocationsIdleCash = 10;
        var item = new SoftCurrency { IdleDuration = 100 };
        // Fixes the amount at 10 × 100 = 1000, shown as 1K. Without the cached value the toast
        // would follow the later income: 1000 × 100 = 100 000.
        item.CacheSoftAmount();
        game.Data.allLocationsIdleCash = 1000;

        item.Collect();

        Assert.Equal("1K", Toasts.Controller.ItemViews[0].CurrencyText);
    }

    [Fact]
    public void ToastsKeepToTheMiddleOfAResizedWindow()
    {
        using var game = GameFixture.Started();

        game.Engine.Screen.SetSize(1000, 800);

        // x is half the width, and 480 and 680 are 60 and 85 per cent of the height of 800. The
        // same shares of a 540 × 960 window give the 270, 576 and 816 used in the tests above.
        Assert.Equal(new Vector2(500, 480), Round(Toasts.Controller.StartPosition));
        Assert.Equal(new Vector2(500, 680), Round(Toasts.Controller.EndPosition));
    }

    [Fact]
    public void TheDeveloperPanelBuysForOneHundredGoldOnlyWithOneHundredGold()
    {
        using var game = Toasts.StartedAndSettled();

        Assert.True(Farmline.Engine.Ui.DevPanel.Press(ItemDevTools.Section, "set gold to 99"));
        Assert.True(Farmline.Engine.Ui.DevPanel.Press(ItemDevTools.Section, "buy for 100 gold"));
        // A refused purchase leaves the gold untouched. Together with the second half this pins
        // the limit: 99 is too little, exactly 100 is enough and leaves 0.
        Assert.Equal(99, game.Data.SoftMoney);
        Assert.Equal(["Not enough money!"], Toasts.ShownTexts());

        Farmline.Engine.Ui.DevPanel.Press(ItemDevTools.Section, "set gold to 100");
        Farmline.Engine.Ui.DevPanel.Press(ItemDevTools.Section, "buy for 100 gold");
        Assert.Equal(0, game.Data.SoftMoney);
    }

    [Fact]
    public void TheDeveloperPanelsTestPackShowsThreeRewardsAndFillsTheInventory()
    {
        using var game = Toasts.StartedAndSettled();
        var notices = Toasts.Controller;
        // Fails here if no booster is available for the test pack, before anything is collected.
        int booster = ItemDevTools.TestBoosterId()!.Value;

        Farmline.Engine.Ui.DevPanel.Press(ItemDevTools.Section, "collect test pack");
        RunUntil(game, () => notices.QueuedRewardCount == 0);

        var shown = Toasts.RunningRewards();
        Assert.Equal(3, shown.Count);
        Assert.Equal([SpriteNames.Coin, SpriteNames.Gem], shown.Take(2).Select(v => v.IconSprite));
        Assert.Equal("10", shown[1].CurrencyText);
        Assert.NotNull(shown[2].BoosterTimeText);
        // Single also fails when the inventory holds no entry or two entries for this booster, so
        // the count of 1 stands for one entry filled once.
        Assert.Equal(1, BoosterController.Instance.boosterInventory.Single(b => b.paramId == booster).count);
    }

    /// <summary>
    /// Steps the game until the condition holds and returns the seconds this took. The condition is
    /// tested before the first step, so one that already holds gives 0. Passing maxSeconds throws,
    /// which turns a toast that never comes into a failed test instead of an endless loop.
    /// </summary>
    private static double RunUntil(GameFixture game, Func<bool> done, double maxSeconds = 5)
    {
        double elapsed = 0;
        while (!done())
        {
            if (elapsed > maxSeconds) throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s");
            game.Step();
            elapsed += Step;
        }

        return elapsed;
    }

    /// <summary>
    /// Drops Z and rounds to two decimals, so exact comparison does not trip over float error from
    /// the tween or the layout.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Round(new Vector2(v.X, v.Y));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
