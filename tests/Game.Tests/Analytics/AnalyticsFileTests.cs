/*
 * Plays one scripted session with the file sink in place and compares the written lines with the
 * expected order of service, kind and name. The sink is set before the game starts, so the
 * start-up records reach the file too. The test then opens a window, passes a tutorial step,
 * watches a video, changes gold and spends three minutes in the background. The file is read only
 * after host, sink and game have been shut down.
 */
using Game.Core;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Farmline.Game.Tests.Analytics;

/// <summary>Ten minutes of play with the records going to the JSON-lines file, as on the desktop.</summary>
public sealed class AnalyticsFileTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The Guid gives the test a folder of its own, so the file found there holds this run's
    /// records alone.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "farmline-analytics-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Ten_minutes_of_play_write_the_events_in_order_to_the_file()
    {
        var game = new GameFixture();
        var sink = new JsonLinesAnalyticsSink(_folder);
        game.Engine.MakeCurrent();
        AnalyticsServices.Sink.Set(sink);
        game.Start();
        game.RunUntilInitialized();

        game.RunFor(60);
        ManagerCollectionUIController.Instance.Show(true, true, true).Done();
        game.Data.PassedTutorialInfo.PassStep(306);
        game.RunFor(60);
        var ads = AdsController.Instance;
        ads.SetPlaceId("CentralBtnBoost");
        ads.ShowRewardedVideo().Done();
        // A missing overlay counts as completed, so the wait ends at once and does not run to its
        // limit of 20.
        game.Host.RunUntil(() => ((LocalRewardedVideoService)ads.Service).Overlay?.IsCompleted ?? true, 20);
        ((LocalRewardedVideoService)ads.Service).Overlay?.CloseButton.Press();
        // Play time is now at least 60 + 60 + 400 = 520 seconds, past the 480 of the long-play
        // milestone, so the gold change below sends lp8min.
        game.RunFor(400);
        game.Data.AddGoldMoney(10, false);
        game.Background(TimeSpan.FromMinutes(3));
        game.RunFor(60);
        // Closing the host ends the last session, so it comes before the sink is disposed and that
        // record can still be written.
        game.Host.Close();
        sink.Dispose();
        game.Dispose();

        var lines = File.ReadAllLines(Assert.Single(Directory.GetFiles(_folder, "analytics-*.jsonl")));
        foreach (var line in lines) output.WriteLine(line);
        // Times and parameters are left out of the comparison, as the times differ from run to
        // run.
        var names = lines.Select(JObject.Parse).Select(j => $"{j["service"]} {j["kind"]} {j["name"]}").ToArray();
        Assert.Equal(
        [
            "social init sdk", "social activate app", "user session start",
            "user event Windows", "events event Windows",
            "user event Tutorial", "events event Tutorial", "attribution event tb0306",
            "user event RewardedAds", "events event RewardedAds",
            "attribution event vid001", "social event RewardedAds", "user property TotalRewardsAds",
            "user event RewardedAds", "events event RewardedAds", "user property RewardedAds_FirstDay",
            "attribution event lp8min",
            "user session end", "user session start", "user session end",
        ], names);
        Assert.All(lines, l => Assert.StartsWith("{\"time\":\"", l, StringComparison.Ordinal));
    }
}
