/*
 * Covers operations around normal play: measuring offline time, offering the daily reward windows,
 * loading scenes and stopping start-up when a step fails. The tests run on a GameFixture, and
 * several follow promises across frames: the reward sequence moves on when a window is hidden, and
 * scene loads settle as frames pass. Log lines serve as the record of what ran and in which order.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Core;
using Game.Models;
using Game.Views;

namespace Farmline.Game.Tests.Shell;

public class ShellOperationTests
{
    /// <summary>
    /// The cap is 120 minutes, or 480 after the long-idle purchase: 180 minutes away counts as 120,
    /// and 600 as 480. With the cap off, 180 stays 180. A negative value puts the last pause after
    /// the clock and must give 0 with or without the cap.
    /// </summary>
    public static TheoryData<double, bool, bool, double> IdleSpans => new()
    {
        // minutes away, long-idle purchase, capped → minutes
        { 90, false, true, 90 },
        { 180, false, true, 120 },
        { 180, false, false, 180 },
        { 180, true, true, 180 },
        { 600, true, true, 480 },
        { -5, false, true, 0 },
        { -5, false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(IdleSpans))]
    public void GetIdleTimeSpan(double minutesAway, bool longIdle, bool withLimit, double expectedMinutes)
    {
        using var game = GameFixture.Started();
        if (longIdle) game.Data.GameEventStorage.AddEvent(GameEventType.Idle24H, true);
        var last = game.Clock.UtcNow - TimeSpan.FromMinutes(minutesAway);

        var span = game.App.GetIdleTimeSpan(last, withLimit);

        Assert.Equal(TimeSpan.FromMinutes(expectedMinutes), span);
    }

    [Fact]
    public void DailyRewardsWaitForTheEndOfTheTutorial()
    {
        using var game = GameFixture.Started();

        // A new game has no TutorialFinished event, so no reward steps are returned; the next test
        // adds that event and gets both.
        Assert.Empty(game.App.CheckDailyBonus());
    }

    [Fact]
    public void BothDailyRewardWindowsShowOneAfterTheOther()
    {
        using var game = GameFixture.Started();
        game.Data.GameEventStorage.AddEvent(GameEventType.TutorialFinished, true);
        game.Logs.Clear();

        // Building the steps already logs both "Add" lines, but no window opens until
        // Promise.Sequence runs them.
        var steps = game.App.CheckDailyBonus();
        Assert.Equal(["Add7day", "Add30day"], game.Logs.Messages());
        var run = Promise.Sequence(steps);
        game.RunFor(0.5);

        Assert.True(DailyRewardView7.Instance.IsShown);
        Assert.False(DailyRewardView30.Instance.IsShown);
        Assert.Equal(["Add7day", "Add30day", "Resolve first"], game.Logs.Messages());

        // Hiding the first window settles its step within the call: "Resolve second" is logged
        // before another frame runs, though the second window is checked only after more frames.
        DailyRewardView7.Instance.Hide();
        Assert.Equal(["Add7day", "Add30day", "Resolve first", "Resolve second"], game.Logs.Messages());
        game.RunFor(0.5);
        Assert.True(DailyRewardView30.Instance.IsShown);
        Assert.True(run.IsPending);

        DailyRewardView30.Instance.Hide();
        Assert.True(run.IsResolved);
    }

    [Fact]
    public void ADailyRewardClaimedTodayIsNotOfferedAgain()
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        data.GameEventStorage.AddEvent(GameEventType.TutorialFinished, true);
        data.CollectedDailyRewards7.Collect(0);
        data.CollectedDailyRewards30.Collect(0);

        Assert.Empty(game.App.CheckDailyBonus());
    }

    [Fact]
    public void SceneLoadsResolveInRequestOrderInSeparateFrames()
    {
        using var game = GameFixture.Started();
        var loader = AsyncSceneController.Instance;
        int firstFrame = -1, secondFrame = -1;
        var progress = new List<float>();

        loader.LoadScene("Farm_2", LoadSceneMode.Additive).Progress(progress.Add).Then(() => firstFrame = game.Engine.Time.FrameCount);
        // Requested in the same frame as the first load, yet it must resolve in a later one. The
        // start value of −1 makes a callback that did not run fail the checks.
        loader.LoadScene("Farm_3", LoadSceneMode.Additive).Then(() => secondFrame = game.Engine.Time.FrameCount);
        game.RunFor(1);

        Assert.True(firstFrame > 0);
        Assert.True(secondFrame > firstFrame);
        Assert.NotEmpty(progress);
        // Comparing with a sorted copy proves that progress does not go backwards; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
    }

    [Fact]
    public void ALoadOfAnUnknownSceneRejectsInsteadOfWaitingForever()
    {
        using var game = GameFixture.Started();

        var load = AsyncSceneController.Instance.LoadScene("Farm_0", LoadSceneMode.Additive);
        game.Step(2);

        Assert.True(load.IsRejected);
    }

    [Fact]
    public void ARejectedStartUpStepIsLoggedAndStartUpStopsThere()
    {
        using var game = new GameFixture();
        game.Start();
        // Removed after Start but before any frame is run, so the step that needs the booster
        // settings rejects and the UI scene is not reached.
        BoosterController.Instance.boosterParamsList = null;

        game.RunFor(2);

        Assert.False(game.IsInitialized);
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("no booster settings", StringComparison.Ordinal));
        Assert.DoesNotContain("UI", game.Engine.Scenes.LoadedScenes.Select(s => s.Name));

        // A half-started game must only log the pause; writing a save here would store incomplete
        // state.
        game.Background(TimeSpan.FromMinutes(5));
        Assert.Contains("ApplicationController not initialized! Pause ON", game.Logs.Messages());
        Assert.Null(game.SavedGame);
    }
}
