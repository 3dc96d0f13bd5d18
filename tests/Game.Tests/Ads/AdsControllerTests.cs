/*
 * Drives an AdsController over a scripted video service, so each test decides which notices arrive
 * and in what order. A test builds an AdsTestGame, calls Show to set a place and start a video,
 * raises notices by hand, and then reads how the promise settled and which successes, failures and
 * closes were recorded. Host.RunFor advances the engine's time, which lets the grace period after
 * a close be checked on both sides. The log and AudioListener are static, so a test disposes its
 * game at the end to unhook the log sink.
 */
using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;
using Game.Core;

namespace Farmline.Game.Tests.Ads;

public class AdsControllerTests
{
    /// <summary>
    /// Both orders are run because reward and close are separate notices: the first leaves the
    /// promise pending and the second settles it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoPaysOnceWhenBothItsRewardAndItsCloseArrived(bool rewardFirst)
    {
        using var game = new AdsTestGame();
        var video = game.Show("Crow");
        game.Service.Open();
        if (rewardFirst) game.Service.Reward();
        else game.Service.Close();
        Assert.True(video.IsPending);

        if (rewardFirst) game.Service.Close();
        else game.Service.Reward();
        // Lets anything still scheduled by the close run, so the counts below also rule out a
        // second payment.
        game.Host.RunFor(1);

        Assert.Equal(1, video.Resolved);
        Assert.Empty(video.Rejections);
        Assert.Equal(["Crow"], game.Successes);
        Assert.Equal("", game.Ads.PlaceId);

        // Both marks were cleared: a single notice of the next video completes nothing.
        var next = game.Show("Forest");
        game.Service.Reward();
        Assert.True(next.IsPending);
    }

    [Fact]
    public void AVideoClosedWithoutRewardRejectsAfterTheGracePeriod()
    {
        using var game = new AdsTestGame();
        var video = game.Show("ShopSoft");
        game.Service.Open();
        game.Service.Close();

        // Half the period must leave the promise pending. The full period added afterwards brings
        // the wait to 1.5 times the grace, which is past the limit whatever its length.
        game.Host.RunFor(AdsController.CloseWithoutRewardGrace / 2);
        Assert.True(video.IsPending);
        game.Host.RunFor(AdsController.CloseWithoutRewardGrace);

        Assert.Equal([AdsController.ClosedWithoutRewardMessage], video.Rejections);
        Assert.Equal(0, video.Resolved);
        Assert.Empty(game.Successes);
        Assert.Equal("", game.Ads.PlaceId);
        Assert.False(game.Ads.IsShowing);

        // Nothing of the unpaid video is left: the next one needs both of its own notices.
        var next = game.Show("ShopHard");
        game.Service.Reward();
        Assert.True(next.IsPending);
        game.Service.Close();
        Assert.Equal(1, next.Resolved);
        Assert.Equal(["ShopHard"], game.Successes);
    }

    [Fact]
    public void ALateRewardInsideTheGracePeriodStillPays()
    {
        using var game = new AdsTestGame();
        var video = game.Show("ReturnBoost");
        // No opening is raised here: the close alone starts the wait, and a reward halfway through
        // it still settles the promise as paid.
        game.Service.Close();
        game.Host.RunFor(AdsController.CloseWithoutRewardGrace / 2);
        game.Service.Reward();
        // Time runs on after the payment so that a rejection left over from the close would show
        // up in Rejections.
        game.Host.RunFor(2);

        Assert.Equal(1, video.Resolved);
        Assert.Empty(video.Rejections);
        Assert.Equal(["ReturnBoost"], game.Successes);
    }

    [Fact]
    public void ASecondShowRejectsTheEarlierVideoAndFollowsTheNewOne()
    {
        using var game = new AdsTestGame();
        var first = game.Show("Prestige");
        // Leaves the first video half finished, with its close received and its promise pending,
        // so the second show has an old mark to discard.
        game.Service.Close();
        var second = game.Show("Crow");

        Assert.Equal([AdsController.SupersededMessage], first.Rejections);
        // The first video's close mark did not carry over to the second.
        game.Service.Reward();
        Assert.True(second.IsPending);
        game.Service.Close();
        game.Host.RunFor(1);

        Assert.Equal(1, second.Resolved);
        Assert.Equal(0, first.Resolved);
        Assert.Equal(["Crow"], game.Successes);
        // Superseding rejects the first promise but does not hold back the second request: the
        // service is asked both times.
        Assert.Equal(2, game.Service.Shows);
    }

    [Fact]
    public void AFailedShowLogsRejectsAndClosesWithThePlaceReported()
    {
        using var game = new AdsTestGame();
        var video = game.Show("ManagerGrade");
        game.Service.Fail("no fill");

        // The text joins a fixed prefix, the description given to Fail and the code 7 that the
        // scripted service puts in its errors.
        string expected = "Error show ads: no fill (code 7)";
        Assert.Equal([expected], video.Rejections);
        Assert.True(game.Logs.Contains(expected, LogLevel.Error));
        Assert.Equal(["ManagerGrade"], game.Failures);
        // A failed show raises OnAdsClosed as well, although the service sent no close notice.
        Assert.Equal(1, game.Closes);
        Assert.Equal("", game.Ads.PlaceId);
        Assert.False(game.Ads.IsShowing);
    }

    [Fact]
    public void WithoutAReadyVideoTheServiceIsNotAsked()
    {
        using var game = new AdsTestGame(ready: false);
        var video = game.Show("Forest");

        // The controller rejects by itself when the service answers that nothing is ready, so the
        // show count stays at zero.
        Assert.Equal([AdsController.NotLoadedMessage], video.Rejections);
        Assert.Equal(0, game.Service.Shows);
    }

    [Fact]
    public void ReadinessIsRaisedOnAChangedAnswerAndOnEveryServiceNotice()
    {
        using var game = new AdsTestGame(ready: false);
        var raised = new List<bool>();
        game.Ads.RewardedVideoStateChanged += raised.Add;

        // This first read answers false and raises nothing. The read after Ready turns true raises
        // once, the repeated read adds nothing, and the two Available notices raise once each
        // although the value stays the same: 1 + 2 = 3 entries.
        _ = game.Ads.HasRewardedVideo;
        game.Service.Ready = true;
        _ = game.Ads.HasRewardedVideo;
        _ = game.Ads.HasRewardedVideo;
        game.Service.Available(true);
        game.Service.Available(true);

        Assert.Equal([true, true, true], raised);
    }

    [Fact]
    public void TheServiceStartsWithTheAppKeyOfTheSettingsForRewardedVideosOnly()
    {
        using var game = new AdsTestGame();
        Assert.Equal(AdsSettings.Current.appKey, game.Service.AppKey);
        Assert.Matches("^[0-9a-f]{8}$", game.Service.AppKey);
        Assert.Equal([AdUnit.RewardedVideo], game.Service.Units);
        // The test game does not assign Instance itself; creating and initialising the controller
        // is what makes it the shared one.
        Assert.Same(game.Ads, AdsController.Instance);
    }

    [Fact]
    public void TheGameIsSilencedFromTheOpeningToTheClose()
    {
        using var game = new AdsTestGame();
        // Start-up initialises the shared instance again; that must not mute twice.
        game.Ads.Initialize().Done();
        game.Show("CentralBtnBoost");
        game.Service.Open();

        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(AudioListener.Pause);
        Assert.Equal(1, game.Logs.Count("Mute sound"));

        game.Service.Reward();
        game.Service.Close();

        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1, game.Logs.Count("UnMute sound"));
    }

    [Fact]
    public void LoadingASceneRestoresTheSound()
    {
        using var game = new AdsTestGame();
        game.Show("Crow");
        game.Service.Open();
        game.Host.Engine.Scenes.Register("Empty", _ => { });
        // The video is still open and no close was sent, so the scene load has to bring volume and
        // pause back. An additive load is enough for that.
        game.Host.Engine.Scenes.LoadImmediate("Empty", Farmline.Engine.Scenes.LoadSceneMode.Additive);

        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
    }
}
