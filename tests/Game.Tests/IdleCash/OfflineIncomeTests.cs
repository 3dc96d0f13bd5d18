/*
 * Plays through going away and coming back, from the pause to the gold being paid. A helper gives
 * location 1 a known income, Background moves the fake clock, and the return then pays a short
 * absence silently or offers a longer one in the welcome back window. Offered gold reaches the
 * balance only when the player closes the window or watches the doubling video, so many tests
 * compare the balance before and after that step. Time beyond two hours earns nothing. Other tests
 * cover merged returns, damaged records, the tutorial and locations not being played.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Models;
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.IdleCash;

/// <summary>The whole game on the fake clock: a location earning offline, the player going away and coming back.</summary>
public class OfflineIncomeTests
{
    /// <summary>
    /// Two gold a second makes the expected amounts easy to follow: 30 s is 60, two minutes 240 and
    /// the two-hour cap 14400.
    /// </summary>
    private const double PerSecond = 2;

    private static GameFixture EarningGame(double perSecond = PerSecond)
    {
        var game = GameFixture.Started();
        game.Data.LocationsModels[1].idleCash = perSecond;
        // Start-up lines are dropped, so log assertions see just what the test itself causes.
        game.Logs.Clear();
        return game;
    }

    private static void SwitchTo(GameFixture game, int id)
    {
        game.Engine.MakeCurrent();
        MapController.Instance.OnChangeLocationPress(id, true);
        // Leaves time for the location to load; the assertion below stops the test if the change
        // did not happen.
        game.RunFor(2);
        Assert.Equal(id, game.Data.PlayerModel.LastLocationIndex);
    }

    /// <summary>Presses the doubling button once a video is ready and watches the video to its end.</summary>
    private static void WatchDoublingVideo(GameFixture game, WelcomeBackUIController window)
    {
        // The video must have loaded before the button is pressed, and must have run its full
        // length before its close button is. The extra 0.1 s steps past each limit.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        window.OnX2GetPress();
        var service = (LocalRewardedVideoService)AdsController.Instance.Service;
        game.RunFor(AdsSettings.Current.videoSeconds + 0.1);
        service.Overlay!.CloseButton.Press();
        game.RunFor(1);
    }

    private static WelcomeBackUIController Window(GameFixture game)
    {
        // Done before the lookup, as the fixture does for its own, so the window belongs to this
        // game.
        game.Engine.MakeCurrent();
        return WelcomeBackUIController.Instance;
    }

    [Fact]
    public void ThirtySecondsAwayPaysSilentlyAndShowsNoWindow()
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;

        game.Background(TimeSpan.FromSeconds(30));
        game.RunFor(1);

        Assert.Contains("Threshold is FALSE. Add soft silently!", game.Logs.Messages(LogLevel.Info));
        // 30 s × 2 = 60, credited without any action by the player.
        Assert.Equal(gold + 60, game.Data.SoftMoney, 6);
        Assert.Equal(0, game.Data.LocationsModels[1].softFromIdleCash);
        Assert.False(Window(game).IsOpen);
    }

    [Theory]
    [InlineData(false, 240)]
    [InlineData(true, 480)]
    public void TwoMinutesAwayOfferTheGoldInTheWindowUntilThePlayerTakesIt(bool video, double paid)
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;

        game.Background(TimeSpan.FromMinutes(2));
        game.RunFor(1);

        var window = Window(game);
        Assert.True(window.IsShown);
        Assert.Equal("240", window.AmountText);
        Assert.Contains("2m 0s", window.MessageText, StringComparison.Ordinal);
        Assert.False(window.IsMoreThanLimit());
        // While the window is open the gold is only offered; the balance has not moved.
        Assert.Equal(gold, game.Data.SoftMoney);

        if (video)
        {
            WatchDoublingVideo(game, window);
        }
        else
        {
            window.OnClosePress();
            game.RunFor(1);
        }

        Assert.Equal(gold + paid, game.Data.SoftMoney, 6);
        Assert.False(window.IsOpen);
        Assert.Equal(0, game.Data.LocationsModels[1].softFromIdleCash);
    }

    [Fact]
    public void AVideoThatEndsAfterTheWindowWasClosedPaysNothingMore()
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;
        game.Background(TimeSpan.FromMinutes(2));
        var window = Window(game);
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);

        window.OnX2GetPress();
        // Closing while the video plays pays the plain 240 and settles the offer, so the reward
        // that arrives later must add nothing.
        window.OnClosePress();
        var service = (LocalRewardedVideoService)AdsController.Instance.Service;
        game.RunFor(AdsSettings.Current.videoSeconds + 0.1);
        service.Overlay!.CloseButton.Press();
        game.RunFor(1);

        Assert.Equal(gold + 240, game.Data.SoftMoney, 6);
        Assert.Contains("Welcome back: the offer was already paid; the video pays nothing more", game.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void TheBackKeyLeavesTheOfferOpenUntilThePlayerTakesIt()
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;
        // The terms window would be the one the back key meets first.
        PrivacyPolicePopUp.Instance.AcceptTerms();
        game.Background(TimeSpan.FromMinutes(2));
        game.RunFor(1);
        // Makes sure the key press below reaches this window and not another one on top.
        Assert.Same(Window(game), UIController.ActiveWindows[^1]);

        game.Engine.Input.Press(Key.Escape);
        game.Step();
        game.Engine.Input.Release(Key.Escape);
        game.RunFor(1);

        var window = Window(game);
        Assert.True(window.IsOpen);
        Assert.Equal(gold, game.Data.SoftMoney);
        window.OnClosePress();
        // The second press must not pay again: the total stays at 240, not 480.
        window.OnClosePress();
        Assert.Equal(gold + 240, game.Data.SoftMoney, 6);
    }

    [Fact]
    public void BeyondTheCapTheWindowShowsTheCapAndSaysTheLimitWasReached()
    {
        using var game = EarningGame();

        game.Background(TimeSpan.FromHours(5));
        game.RunFor(1);

        var window = Window(game);
        var payload = window.IdleAmountAndTime!;
        // The payload keeps both times: the capped one sets the amount, the real one is there for
        // the message.
        Assert.Equal(TimeSpan.FromHours(2), payload.IdleTimeSpan);
        Assert.Equal(TimeSpan.FromHours(5), payload.UnclampedIdleTimeSpan);
        // 2 × 7200 = 14400, where five uncapped hours would be 36000.
        Assert.Equal(PerSecond * 7200, payload.IdleAmount, 6);
        Assert.True(window.IsMoreThanLimit());
        Assert.Contains("5h 0m", window.MessageText, StringComparison.Ordinal);
        Assert.Contains("2h 0m", window.MessageText, StringComparison.Ordinal);
    }

    /// <summary>
    /// With 0 frames the second return comes before the first window has had a frame; with 60 it
    /// comes a second or so later. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void TwoReturnsWhileTheWindowIsOpenMergeIntoOneWindow(int framesBetween)
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;

        game.Background(TimeSpan.FromMinutes(2));
        game.Step(framesBetween);
        game.Background(TimeSpan.FromMinutes(3));
        game.RunFor(1);

        var window = Window(game);
        var payload = window.IdleAmountAndTime!;
        Assert.True(window.IsShown);
        // Two and three minutes add up to 300 s, so 600 gold, in a single payload.
        Assert.Equal(PerSecond * 300, payload.IdleAmount, 6);
        Assert.Equal(TimeSpan.FromMinutes(5), payload.IdleTimeSpan);
        Assert.Equal(TimeSpan.FromMinutes(5), payload.UnclampedIdleTimeSpan);
        // Each return asks for the window, so the log has two lines although one window is shown.
        Assert.Equal(2, game.Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("Show WelcomeBack", StringComparison.Ordinal)));

        window.OnClosePress();
        game.RunFor(1);
        Assert.Equal(gold + 600, game.Data.SoftMoney, 6);
        Assert.Equal(0, game.Data.LocationsModels[1].softFromIdleCash);
    }

    [Fact]
    public void AnOpenOfferOfAnotherLocationIsPaidOnceBeforeTheNewOneShows()
    {
        using var game = EarningGame();
        double gold = game.Data.SoftMoney;
        var other = game.Data.GetOrCreateLocationModel(2);
        other.softFromIdleCash = 50;
        var window = Window(game);
        // Opens an offer for location 2 by hand while location 1 is being played, so the next
        // return finds a foreign offer in the window.
        window.Show(new IdleAmountAndTime(2, 50, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5)), true, true, true).Done();

        game.Background(TimeSpan.FromMinutes(2));
        game.RunFor(1);

        // Only the old 50 is paid; the 240 just earned by location 1 is still on offer.
        Assert.Equal(gold + 50, game.Data.SoftMoney, 6);
        Assert.Equal(0, other.softFromIdleCash);
        Assert.Equal(1, window.IdleAmountAndTime!.LocationId);
        Assert.True(window.IsShown);
    }

    [Fact]
    public void OtherLocationsAccrueWhileThePlayerIsElsewhereAndPayOnEntering()
    {
        // Location 1 earns nothing, so any change in gold would have to come from location 2.
        using var game = EarningGame(0);
        var data = game.Data;
        // Set before the first switch, since location 2 has not been reached in a new game.
        data.PlayerModel.MaxActivatedLocationId = 2;
        SwitchTo(game, 2);
        var second = data.LocationsModels[2];
        // Set after entering, because loading a location recomputes its income and would overwrite
        // the figure.
        second.idleCash = 5;
        SwitchTo(game, 1);
        double gold = data.SoftMoney;
        // Gold already gathered during the switch back is subtracted, leaving exactly the 120 s
        // measured below.
        double before = second.softFromIdleCash;

        game.RunFor(120);
        // Fixed steps of 0.02 s weighted in single precision: within a few hundredths of 5 × 120.
        Assert.Equal(600, second.softFromIdleCash - before, 1);
        Assert.Equal(0, data.LocationsModels[1].softFromIdleCash);

        // Entering settles with the location's own figure, recomputed from its buildings as it loads: an
        // unmanned location earns nothing offline, so what it was credited with is dropped, not paid.
        game.Logs.Clear();
        SwitchTo(game, 2);
        Assert.Contains(game.Logs.Messages(), l => l.Contains("IdleCash is ZERO. Clear data!"));
        Assert.Equal(0, second.softFromIdleCash);
        Assert.Equal(gold, data.SoftMoney, 6);
        Assert.False(Window(game).IsShown);
    }

    /// <summary>
    /// Each name must match a case label in the switch below, which is what brings the fault about.
    /// </summary>
    public static TheoryData<string> Faults => ["clock set back", "pause stamp in the future", "ten years away", "broken record"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryReturnSettlesToASoundAmount(string fault)
    {
        using var game = EarningGame();
        var data = game.Data;
        var record = data.LocationsModels[1];
        double gold = data.SoftMoney;

        switch (fault)
        {
            case "clock set back":
                game.Engine.SetPaused(true);
                // Moves the clock back between pause and resume, so the return appears to come
                // three hours before the departure.
                game.Clock.Advance(TimeSpan.FromHours(-3));
                game.Engine.SetPaused(false);
                break;
            case "pause stamp in the future":
                game.Engine.SetPaused(true);
                // Written after the pause and before the resume, so the return works with this
                // stamp.
                data.PlayerModel.LastApplicationPauseOn = game.Clock.UtcNow.AddDays(30);
                game.Engine.SetPaused(false);
                break;
            case "ten years away":
                game.Background(TimeSpan.FromDays(3653));
                break;
            case "broken record":
                // NaN and negative infinity must be replaced, not added to, or they would spread
                // into the balance.
                record.softFromIdleCash = double.NaN;
                record.localBoosterKoef = double.NegativeInfinity;
                game.Background(TimeSpan.FromSeconds(30));
                break;
        }

        game.RunFor(1);
        var window = Window(game);
        // Some of these cases settle without a window; where one opens, closing it takes the gold
        // so that it counts below.
        if (window.IsOpen) window.OnClosePress();
        game.RunFor(1);

        double earned = data.SoftMoney - gold;
        Assert.True(double.IsFinite(earned) && earned >= 0, $"gold changed by {earned}");
        // The ceiling is the two-hour cap of 14400, with a little room for rounding.
        Assert.True(earned <= PerSecond * 7200 + 1e-6, $"gold changed by {earned}, more than the cap");
        Assert.True(double.IsFinite(record.softFromIdleCash) && record.softFromIdleCash >= 0);
        Assert.True(double.IsFinite(record.localBoosterKoef) && record.localBoosterKoef >= 0);
        Assert.Empty(game.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void ALocationWithoutIncomeDiscardsWhatItStillHolds()
    {
        using var game = EarningGame(0);
        double gold = game.Data.SoftMoney;
        game.Data.LocationsModels[1].softFromIdleCash = 500;

        // The return settles inside this call, so the checks need no further frames.
        game.Background(TimeSpan.FromMinutes(10));

        Assert.Contains("IdleCash is ZERO. Clear data!", game.Logs.Messages(LogLevel.Info));
        Assert.Equal(0, game.Data.LocationsModels[1].softFromIdleCash);
        Assert.Equal(gold, game.Data.SoftMoney);
    }

    [Fact]
    public void WhileTheTutorialRunsTheLocationsGoldIsDiscardedAndTheOthersKeepTheirs()
    {
        using var game = EarningGame();
        var other = game.Data.GetOrCreateLocationModel(2);
        other.idleCash = 1;
        // Provided after start-up and before the pause, so the return finds a tutorial running.
        ITutorialState.Current.Provide(new RunningTutorial());
        double gold = game.Data.SoftMoney;

        game.Background(TimeSpan.FromMinutes(10));

        Assert.Equal(gold, game.Data.SoftMoney);
        Assert.Equal(0, game.Data.LocationsModels[1].softFromIdleCash);
        // Location 2 earns 1 × 600 s and keeps it on its record, while the 1200 of location 1 is
        // dropped.
        Assert.Equal(600, other.softFromIdleCash, 6);
        Assert.False(Window(game).IsOpen);
    }

    [Fact]
    public void TheDeveloperPanelGivesTheLocationAnIncomeThatABackgroundPays()
    {
        using var game = GameFixture.Started();
        double gold = game.Data.SoftMoney;

        Assert.True(DevPanel.Press(IdleCashDevTools.Section, "earn offline income N/s here"));
        Assert.True(DevPanel.Press(ShellDevTools.Section, "background N minutes"));
        game.RunFor(1);

        var window = Window(game);
        // The buttons' preset values give 5 a second for ten minutes, so 5 × 600 = 3000.
        Assert.Equal(5 * 600, window.IdleAmountAndTime!.IdleAmount, 6);
        window.OnClosePress();
        Assert.Equal(gold + 3000, game.Data.SoftMoney, 6);
    }

    /// <summary>
    /// Stands in for a tutorial that never ends; being active is enough to change how a return is
    /// settled.
    /// </summary>
    private sealed class RunningTutorial : ITutorialState
    {
        public bool IsActive => true;
    }
}
