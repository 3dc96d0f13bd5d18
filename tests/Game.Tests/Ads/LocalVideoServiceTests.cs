/*
 * Runs the whole game with its desktop video service and checks loading, payment, early closing,
 * failure and the developer switches. Apart from the start-up test, each one begins with Ready,
 * which starts a game and waits out the load time until a video is available.
 * AdsDevTools.WatchTestVideo then starts a video, simulated time plays it, and the overlay's close
 * button ends it. The service is reached through the shared AdsController, so a game has to be
 * started before Service is read.
 */
using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;

namespace Farmline.Game.Tests.Ads;

/// <summary>The desktop's own video service in the running game, driven through the developer panel.</summary>
public class LocalVideoServiceTests
{
    /// <summary>
    /// Looked up on each read and not stored, so it follows whichever controller is current. The
    /// cast throws if that controller runs on another kind of service.
    /// </summary>
    private static LocalRewardedVideoService Service => (LocalRewardedVideoService)AdsController.Instance.Service;

    [Fact]
    public void AVideoIsReadyAMomentAfterStartUp()
    {
        using var game = new GameFixture();
        game.Start();
        game.Step();
        Assert.False(AdsController.Instance.HasRewardedVideo);

        // The extra tenth of a second carries the clock past the load time, so the check does not
        // sit on the boundary.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        Assert.True(AdsController.Instance.HasRewardedVideo);
        Assert.Equal("ready", Service.Status);
    }

    [Fact]
    public void AWatchedTestVideoMutesTheGameAndPaysItsRewardOnce()
    {
        using var game = Ready();
        double gold = game.Data.SoftMoney;

        AdsDevTools.WatchTestVideo();
        var overlay = Assert.IsType<RewardedVideoOverlay>(Service.Overlay);
        Assert.True(AudioListener.Pause);
        Assert.False(AdsController.Instance.HasRewardedVideo);

        game.RunFor(overlay.Duration + 0.1);
        Assert.True(overlay.IsCompleted);
        // Watching to the end pays nothing yet: the gold changes only after the close button is
        // pressed.
        Assert.Equal(gold, game.Data.SoftMoney);

        overlay.CloseButton.Press();
        game.RunFor(1);

        Assert.Equal(gold + AdsDevTools.TestRewardGold, game.Data.SoftMoney);
        Assert.Equal(1, AdsDevTools.TestRewardsPaid);
        Assert.Equal(1, game.Logs.Count("Mute sound"));
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Null(Service.Overlay);

        // The next video loads again.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        Assert.True(AdsController.Instance.HasRewardedVideo);
    }

    [Fact]
    public void TheRewardMayArriveAfterTheClose()
    {
        using var game = Ready();
        // With this switch the reward follows the close, so payment depends on the controller
        // waiting for it before giving up on the video.
        Service.RewardAfterClose = true;
        double gold = game.Data.SoftMoney;

        AdsDevTools.WatchTestVideo();
        game.RunFor(Service.VideoSeconds + 0.1);
        Service.Overlay!.CloseButton.Press();
        game.RunFor(1);

        Assert.Equal(gold + AdsDevTools.TestRewardGold, game.Data.SoftMoney);
    }

    /// <summary>
    /// False presses the close button by hand; true leaves it to the service to end the video
    /// early.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoClosedBeforeItsEndPaysNothing(bool bySwitch)
    {
        using var game = Ready();
        double gold = game.Data.SoftMoney;
        if (bySwitch) Service.CloseNextEarly = true;

        AdsDevTools.WatchTestVideo();
        // A quarter of the length leaves the video unfinished when the button is pressed. The full
        // length run after that leaves time for the close and for the rejection that follows it.
        game.RunFor(Service.VideoSeconds / 4);
        if (!bySwitch) Service.Overlay!.CloseButton.Press();
        game.RunFor(Service.VideoSeconds);

        Assert.Null(Service.Overlay);
        Assert.Equal(gold, game.Data.SoftMoney);
        Assert.True(game.Logs.Contains("Test video: no reward (" + AdsController.ClosedWithoutRewardMessage + ")"));
        Assert.False(AudioListener.Pause);
        // The switch covers one video and turns itself off once used.
        Assert.False(Service.CloseNextEarly);
    }

    [Fact]
    public void AFailedTestVideoIsLoggedAndTheNextOneWorks()
    {
        using var game = Ready();
        Service.FailNextShow = true;

        // The failure is reported during the call itself, so the checks below follow without
        // running any time.
        AdsDevTools.WatchTestVideo();

        Assert.True(game.Logs.Contains("Error show ads: The test video failed to play (code 520)", LogLevel.Error));
        Assert.Null(Service.Overlay);
        Assert.False(Service.FailNextShow);
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        Assert.True(AdsController.Instance.HasRewardedVideo);
    }

    [Fact]
    public void TheNotReadySwitchHoldsEveryVideoBack()
    {
        using var game = Ready();
        var raised = new List<bool>();
        AdsController.Instance.RewardedVideoStateChanged += raised.Add;

        Service.ForceNotReady = true;
        AdsDevTools.WatchTestVideo();
        Assert.Null(Service.Overlay);
        Service.ForceNotReady = false;

        // Just the first and last entries are checked, false for the switch going on and true for
        // it going off, so repeated notices in between are allowed.
        Assert.False(raised[0]);
        Assert.True(raised[^1]);
        Assert.True(game.Logs.Contains("Test video: no video is ready"));
    }

    [Fact]
    public void TheDeveloperPanelsVideoButtonWaitsBehindASpinnerUntilAVideoIsReady()
    {
        using var game = Ready();
        Service.ForceNotReady = true;
        DevPanel.Open();
        game.Step(2);
        // Picks the button by part of its name, since a scene can hold other ads buttons; Single
        // fails on no match as well as on several.
        var button = Assert.Single(SceneManager.FindObjectsOfType<AdsButtonController>(), b => b.Name.Contains("watch test video", StringComparison.Ordinal));
        Assert.False(button.Button!.Interactable);
        Assert.NotNull(button.Throbber);

        Service.ForceNotReady = false;
        // One step is enough for the button to notice the video and drop its spinner, without
        // reopening the panel.
        game.Step();
        Assert.True(button.Button.Interactable);
        Assert.Null(button.Throbber);

        button.Button.Press();
        Assert.NotNull(Service.Overlay);
        DevPanel.Close();
    }

    /// <summary>
    /// Checks that a video is available before handing over the game, so a loading problem shows
    /// here and not as a puzzling failure later. The caller owns the returned game and disposes it.
    /// </summary>
    private static GameFixture Ready()
    {
        var game = GameFixture.Started();
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        Assert.True(AdsController.Instance.HasRewardedVideo);
        return game;
    }
}
