/*
 * Plays the clearing of the forests that stand in the way of the farm row, on a headless game, and
 * checks the forest record, the panel, the money and the camera edge. A test takes its game from
 * Ready, as a rule builds five farms to bring up the offer, and then acts as the player through
 * Tap and WatchVideo. The clearing goes from ShowRemovePanel through ShowProgressPanel to
 * ShowUnlockPanel, and the last tap takes it to Hide. Controllers and panels are reached through
 * static instances, so the engine of the game under test has to be current before they are read.
 */
using System.Numerics;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Models;
using Game.UI.Controllers;
using Clearing = Game.Models.ForestModel.ForestUIState;

namespace Farmline.Game.Tests.Location;

public class ForestTests
{
    /// <summary>A new game with the terms accepted.</summary>
    private static GameFixture Ready(GameFixture? game = null)
    {
        // A game passed in is kept, so a restarted game goes through the same steps as a new one.
        game ??= GameFixture.Started();
        game.Engine.MakeCurrent();
        // Asked first, so that the helper also works on a game whose terms are already accepted.
        if (PrivacyPolicePopUp.Instance.IsNeedAcceptPrivacy) PrivacyPolicePopUp.Instance.AcceptTerms();
        game.RunFor(1);
        return game;
    }

    /// <summary>Builds five farms through the farm row; the location then offers the forest.</summary>
    private static void BuildFiveFarms(GameFixture game, int forestIndex = 0, double gold = 0)
    {
        game.Engine.MakeCurrent();
        var location = FarmLocationController.Instance;
        // Set before the farms are built, so that the offer they bring up is for this forest:
        // index 3 gives a clearing of 7200 s, index 1 one of 600 s.
        location.LocationModel.forestModel.forestIndex = forestIndex;
        if (gold > 0) game.Data.AddGoldMoney(gold, false);
        // A null means that no farm was built; it fails here rather than later, as a forest offer
        // that never came.
        for (int i = 0; i < 5; i++) Assert.NotNull(location.FarmController.BuildNextFarm());

        game.Step();
    }

    /// <summary>Taps a button where it is on the screen, through the event system.</summary>
    private static void Tap(GameFixture game, Button? button)
    {
        Assert.NotNull(button);
        game.Engine.MakeCurrent();
        // The interface is laid out as it is drawn: the tap lands where the player sees the button.
        game.Host.RenderFrames = true;
        // One drawn frame lays out the interface; the corners read below depend on it.
        game.Step();
        Assert.True(button.IsInteractable(), $"{button.GameObject.Name} cannot be pressed");
        Span<Vector2> corners = stackalloc Vector2[4];
        button.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 40) and
        // (300, 100) give (200, 70).
        var centre = (corners[0] + corners[2]) / 2;
        // The first hit has to be the button itself. If another element covers it, the test fails
        // here instead of pressing something the player could not reach.
        Assert.Equal(button.GameObject, EventSystem.Current.RaycastAll(centre).Select(h => h.GameObject).FirstOrDefault());
        EventSystem.Current.SimulateClick(centre);
        game.Step(3);
        // Drawing is needed only for the tap; the long runs between taps go on without it.
        game.Host.RenderFrames = false;
    }

    /// <summary>Watches the stand-in video to its end and closes it, as a player does.</summary>
    private static void WatchVideo(GameFixture game)
    {
        game.Engine.MakeCurrent();
        // The exact type is required because the overlay and its close button are reached through
        // this service.
        var service = Assert.IsType<LocalRewardedVideoService>(AdsController.Instance.Service);
        // The overlay may not exist yet, and a null then counts as not completed. On a timeout the
        // message carries the service status, the clearing state and the last 15 log messages.
        Assert.True(game.Host.RunUntil(() => service.Overlay?.IsCompleted == true, 30), $"the video did not play to its end: {service.Status}, {Record.uiState}\n{string.Join("\n", game.Logs.Messages().TakeLast(15))}");
        service.Overlay!.CloseButton.Press();
        game.Step();
    }

    /// <summary>
    /// Looked up at each use, so after a restart it gives the record of the current game and not
    /// that of the closed one.
    /// </summary>
    private static ForestModel Record => ForestController.Instance.ForestModel!;

    private static ForestUIController Panel => ForestUIController.Instance;

    [Fact]
    public void AfterTheFifthFarmTheForestIsPaidClearedAndRemovedAndTheRowAndTheCameraGoOn()
    {
        using var game = Ready();
        BuildFiveFarms(game, gold: 1000);
        Assert.Equal(Clearing.ShowRemovePanel, Record.uiState);
        Assert.Equal(500, Record.price);
        Assert.True(Panel.lockPanel!.ActiveSelf);

        Tap(game, Panel.runRemoveButton);
        Assert.Equal(Clearing.ShowProgressPanel, Record.uiState);
        // The 1000 added less the price of 500 leaves 500; the other 20 is gold the balance held
        // besides.
        Assert.Equal(520, game.Data.SoftMoney);
        Assert.Equal(5, Record.hardPrice);
        // The tap runs a few steps after the click, so the clock has already moved slightly past
        // the recorded start.
        Assert.Equal(game.Clock.UtcNow, Record.startTime, TimeSpan.FromSeconds(0.1));

        // The countdown runs on the fixed step and ends with a second or less left.
        game.RunFor(57.5);
        // This check and the next put the first clearing at about a minute: after 57.5 s more than
        // a second is left, after 59 s and the steps of the tap no more than one.
        Assert.Equal(Clearing.ShowProgressPanel, Record.uiState);
        game.RunFor(1.5);
        Assert.Equal(Clearing.ShowUnlockPanel, Record.uiState);
        Assert.True(Panel.removePanel!.ActiveSelf);

        var forest = ForestController.Instance;
        Tap(game, Panel.unlockButton);
        Assert.Equal(Clearing.Hide, Record.uiState);
        Assert.Equal(1, Record.forestIndex);
        Assert.False(forest.forestTransforms[0].GameObject.ActiveSelf);
        Assert.Equal(FarmController.FarmPosition(6), FarmLocationController.Instance.FarmController.ShownEmptyPlot);
        // The forest at index 1 is now the next to stand in the way, and the camera may go down to
        // 15 units below it.
        Assert.Equal(forest.forestTransforms[1].Position.Y - 15, AdjustmentCameraScroll.Instance.LowerEdgeY!.Value, 3);
        Assert.True(forest.IsAnyForestRemoved());
    }

    [Fact]
    public void TheDeveloperPanelBuildsFarmsOnlyUpToTheForestStillStandingAndSaysWhy()
    {
        using var game = Ready();
        var location = FarmLocationController.Instance;
        var row = location.FarmController;
        void Press(int times)
        {
            // The press returns true even when the build is refused, so a refusal shows only in
            // the farm count and the log.
            for (int i = 0; i < times; i++) Assert.True(DevPanel.Press(LocationDevTools.Section, "build next farm"));
            game.Step();
        }

        // Five of the seven presses build a farm; the other two are refused and give the two log
        // lines counted below.
        Press(7);
        Assert.Equal(5, row.FarmEntities.Count);
        Assert.Equal(Clearing.ShowRemovePanel, Record.uiState);
        Assert.Null(row.ShownEmptyPlot);
        Assert.Equal("farm 6 waits for forest 1 to be cleared", LocationDevTools.NextFarmBlock(location));
        Assert.Equal(2, game.Logs.Count("Developer panel: no farm built: farm 6 waits for forest 1 to be cleared"));

        // Once the forest is cleared the row goes on, up to the next forest.
        Record.uiState = Clearing.ShowUnlockPanel;
        // With the state set straight to the final one, the forest goes without payment or
        // countdown.
        ForestController.Instance.RemoveForest();
        Assert.Null(LocationDevTools.NextFarmBlock(location));
        // Five presses take the row from 5 farms to 10, and the sixth meets the second forest.
        Press(6);
        Assert.Equal(10, row.FarmEntities.Count);
        Assert.Equal("farm 11 waits for forest 2 to be cleared", LocationDevTools.NextFarmBlock(location));
    }

    /// <summary>
    /// A quarter of 7200 s is 1800 s, the same as half an hour, which leaves 5400 s. Half an hour
    /// is more than the whole 600 s, so that clearing ends at once.
    /// </summary>
    [Theory]
    [InlineData(3, 7200f, 5400f, Clearing.ShowProgressPanel)]
    [InlineData(1, 600f, 0f, Clearing.ShowUnlockPanel)]
    public void AVideoTakesHalfAnHourOrAQuarterOfALongClearing(int forestIndex, float duration, float leftAfterVideo, Clearing after)
    {
        using var game = Ready();
        BuildFiveFarms(game, forestIndex, gold: 1e9);
        Assert.Equal(duration, Record.time);
        Tap(game, Panel.runRemoveButton);
        double before = game.Host.Elapsed;
        Tap(game, Panel.videoButton);
        WatchVideo(game);
        double spent = game.Host.Elapsed - before;

        Assert.Equal(after, Record.uiState);
        if (after == Clearing.ShowProgressPanel)
        {
            Assert.Equal(1, Record.videoClicks);
            // The countdown goes on while the video plays, so the time spent is taken off as well.
            // Comparing whole seconds absorbs the few steps run before the measurement began.
            Assert.Equal(leftAfterVideo - spent, Panel.Counter, 0);
        }
        else
        {
            Assert.Equal(0, Record.videoClicks);
        }
    }

    [Fact]
    public void TheHardPriceFallsWithTheTimeLeftAndFinishesTheClearingAtOnce()
    {
        using var game = Ready();
        BuildFiveFarms(game, 2, gold: 1e7);
        Tap(game, Panel.runRemoveButton);
        // 2 gems a minute of what is left: just under 3600 seconds a few steps in.
        Assert.Equal(119, Record.hardPrice);
        Assert.True(Panel.unlockPriceAlert!.GameObject.ActiveSelf, "no gems: the price shows as not affordable");
        game.RunFor(600);
        // After 600 s just under 3000 s are left: slightly less than 2 × 50 gems, rounded down to
        // 99.
        Assert.Equal(99, Record.hardPrice);

        game.Data.AddHardMoney(150);
        game.Step();
        Assert.True(Panel.unlockPrice!.GameObject.ActiveSelf);
        var started = Record.startTime;
        // The price drops by one gem every 30 s, so the step that the tap runs before its click
        // does not change it.
        int price = Record.hardPrice;
        Tap(game, Panel.buyProgressButton);
        Assert.Equal(Clearing.ShowUnlockPanel, Record.uiState);
        Assert.Equal(150 - price, game.Data.HardMoney);
        // Buying the rest ends the clearing without moving its recorded start.
        Assert.Equal(started, Record.startTime);
    }

    [Fact]
    public void QuittingMidClearingAndComingBackAfterTheTimeOffersTheFinalTapWithinOneStep()
    {
        var first = Ready();
        BuildFiveFarms(first, gold: 1000);
        Tap(first, Panel.runRemoveButton);
        first.RunFor(10);
        first.Host.Close();
        first.Dispose();
        // The clock moves only after the first run is closed, so the ten minutes pass with no game
        // running.
        first.Clock.Advance(TimeSpan.FromMinutes(10));

        using var game = first.Restart(close: false);
        game.Engine.MakeCurrent();
        game.Step();
        Assert.Equal(Clearing.ShowUnlockPanel, Record.uiState);
        // Time alone does not remove the forest: the index moves on only with the final tap.
        Assert.Equal(0, Record.forestIndex);
    }

    [Fact]
    public void AClockSetBackCountsNoElapsedTime()
    {
        using var game = Ready();
        BuildFiveFarms(game, 2, gold: 1e7);
        Tap(game, Panel.runRemoveButton);
        game.RunFor(100);

        // Back from the background with the clock an hour before the start: the clearing has all its time left.
        game.Host.Background(TimeSpan.FromHours(-1));
        game.Step();
        Assert.Equal(Clearing.ShowProgressPanel, Record.uiState);
        // The clock now stands about 3500 s before the recorded start. Negative elapsed time would
        // leave some 7100 s; counted as zero it leaves the full 3600 s, and so the full price of 2
        // × 60 gems.
        Assert.Equal(3600f, Panel.Counter, 0);
        Assert.Equal(120, Record.hardPrice);
    }

    [Fact]
    public void AVideoThatEndsAfterTheClearingShortensNothingLater()
    {
        using var game = Ready();
        BuildFiveFarms(game, gold: 1000);
        Tap(game, Panel.runRemoveButton);
        // About 5 s are left when the video is asked for, so the clearing can run out while it
        // plays.
        game.RunFor(55);
        Tap(game, Panel.videoButton);
        WatchVideo(game);
        Assert.Equal(Clearing.ShowUnlockPanel, Record.uiState);
        // A click left in the count would be carried into the next forest's clearing.
        Assert.Equal(0, Record.videoClicks);
    }

    [Fact]
    public void TheHintArrowShowsOnlyOverAnAffordableOfferWithHintsOn()
    {
        using var game = Ready();
        BuildFiveFarms(game);
        Assert.False(Panel.IsArrowShown, "gold below the price");
        game.Data.AddGoldMoney(1000, false);
        // No step lies in between: the arrow has to follow the added gold at once.
        Assert.True(Panel.IsArrowShown);
        Tap(game, Panel.runRemoveButton);
        Assert.False(Panel.IsArrowShown);
    }

    [Fact]
    public void ALoadedLocationHidesTheForestsAlreadyRemoved()
    {
        var first = Ready();
        first.Engine.MakeCurrent();
        // Written straight into the model; the restart below saves it and loads it again.
        FarmLocationController.Instance.LocationModel.forestModel.forestIndex = 2;
        using var game = Ready(first.Restart());
        var forests = ForestController.Instance.forestTransforms;
        Assert.Equal([false, false], forests.Take(2).Select(f => f.GameObject.ActiveSelf));
        Assert.All(forests.Skip(2), f => Assert.True(f.GameObject.ActiveSelf));
        // Index 2 is the first forest still standing, so the camera edge is taken from it.
        Assert.Equal(forests[2].Position.Y - 15, AdjustmentCameraScroll.Instance.LowerEdgeY!.Value, 3);
    }
}
