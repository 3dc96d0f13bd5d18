/*
 * Checks which records AnalyticsManager sends, to which service and in what order, by reading the
 * in-memory records of a running game. Many tests note how many records exist, perform an action
 * and compare only the lines added since, which keeps start-up records out of the way. Each record
 * becomes one text of service, kind, name and JSON parameters, so order and content are checked
 * together. Tests of first-run and once-only behaviour use Restart to carry the saved preferences
 * into a second run.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>The records of the run as "service kind name {params}", in order.</summary>
    private static List<string> Lines(GameFixture game)
    {
        // Makes this game's engine current before the static AnalyticsServices is read. ToList
        // then takes a snapshot, so records added later do not change a list already returned.
        game.Engine.MakeCurrent();
        return AnalyticsServices.Memory.Records.Select(Line).ToList();
    }

    /// <summary>
    /// Empty parameters are left out, which gives "user session end" without a trailing "{}".
    /// </summary>
    private static string Line(AnalyticsRecord r) =>
        r.Parameters.Count == 0 ? $"{r.ServiceName} {r.Kind} {r.Name}" : $"{r.ServiceName} {r.Kind} {r.Name} {JsonConvert.SerializeObject(r.Parameters)}";

    /// <summary>
    /// The from argument is a record count taken before an action: with 5 records at that point,
    /// Skip(5) leaves just those the action added.
    /// </summary>
    private static List<string> LinesAfter(GameFixture game, int from) => Lines(game).Skip(from).ToList();

    /// <summary>
    /// Taken from the manager, so the expected session lines stay right when the app version
    /// changes.
    /// </summary>
    private static readonly string Version = AnalyticsManager.AppVersion;

    [Fact]
    public void A_run_starts_the_social_service_and_a_session_and_background_return_and_close_end_and_start_sessions_in_order()
    {
        using var game = GameFixture.Started();

        // Going to the background ends the first session and returning starts the second, which
        // closing the host ends. The social start-up lines are not repeated.
        game.Background(TimeSpan.FromMinutes(5));
        game.Host.Close();

        Assert.Equal(
        [
            "social init sdk",
            "social activate app",
            $$"""user session start {"version":"{{Version}}"}""",
            "user session end",
            $$"""user session start {"version":"{{Version}}"}""",
            "user session end",
        ], Lines(game));
    }

    [Fact]
    public void The_first_run_writes_its_record_at_once_and_the_next_run_is_not_a_first_session()
    {
        var first = GameFixture.Started();
        var record = JObject.Parse(first.Prefs.GetString(AnalyticsManager.SaveKey));

        // Names and order are compared as saved. Renaming a field would keep values in earlier
        // saves from being matched when they are loaded.
        Assert.Equal(["_uniqueEventsSended", "_isFirstSession", "_countShowedAdsOverall", "_countShowedAdsBySession", "_currentSessionTime", "_firstPlayTimeSerialize"],
            record.Properties().Select(p => p.Name));
        Assert.True((bool)record["_isFirstSession"]!);
        var firstPlay = AnalyticsManager.Instance.FirstPlayTime;
        // The time is stamped while the game starts, a little before this check, so up to five
        // seconds are allowed for.
        Assert.InRange(firstPlay, first.Clock.UtcNow.AddSeconds(-5), first.Clock.UtcNow);
        // The ToBinary form holds the UTC kind along with the ticks, which is how the kind can
        // survive the restart checked below.
        Assert.Equal(firstPlay.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)record["_firstPlayTimeSerialize"]);

        // Three days separate the runs, so a first play time stamped afresh at the second start
        // could not pass for the saved one.
        first.Clock.Advance(TimeSpan.FromDays(3));
        using var second = first.Restart();

        Assert.False(AnalyticsManager.Instance.IsFirstSession);
        Assert.Equal(firstPlay, AnalyticsManager.Instance.FirstPlayTime);
        Assert.Equal(DateTimeKind.Utc, AnalyticsManager.Instance.FirstPlayTime.Kind);
        Assert.False((bool)JObject.Parse(second.Prefs.GetString(AnalyticsManager.SaveKey))["_isFirstSession"]!);
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_the_run_is_still_not_a_first_session()
    {
        var prefs = new MemoryPreferenceStore();
        // The JSON breaks off after one good field, so it cannot be parsed although the key
        // exists. That a record is present at all is enough to make this a later run.
        prefs.SetString(AnalyticsManager.SaveKey, "{\"_countShowedAdsOverall\": 4, broken");
        using var game = GameFixture.Started(prefs);

        Assert.Contains(game.Logs.Messages(LogLevel.Info), m => m.StartsWith("SaveLoadUtility: the record under \"Analytics\" can't be read", StringComparison.Ordinal));
        Assert.False(AnalyticsManager.Instance.IsFirstSession);
        Assert.Empty(game.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_watched_video_reports_start_and_success_with_the_place_and_counts_towards_the_milestones()
    {
        using var game = GameFixture.Started();
        int from = Lines(game).Count;

        WatchVideo(game, "Crow");

        // The user service gets the place as its key, while the events service gets only the
        // outcome with the number 1. The first two lines come from starting the video, the others
        // from its success.
        Assert.Equal(
        [
            """user event RewardedAds {"Crow":"Start"}""",
            """events event RewardedAds {"Start":1}""",
            "attribution event vid001",
            """social event RewardedAds {"content_id":"RewardedAds","description":"Successful showed rewarded ads","success":"1"}""",
            """user property TotalRewardsAds {"increment":1}""",
            """user event RewardedAds {"Crow":"Success"}""",
            """events event RewardedAds {"Show":1}""",
            """user property RewardedAds_FirstDay {"increment":1}""",
        ], LinesAfter(game, from));

        from = Lines(game).Count;
        WatchVideo(game, "ShopSoft");

        // The second video of the first run is a once-only milestone, sent before the video's own events.
        Assert.Equal(["attribution event mv2vid", "attribution event vid001"], LinesAfter(game, from).Where(l => l.StartsWith("attribution", StringComparison.Ordinal)));
        // Both videos are in the overall count, but only mv2vid is remembered as sent. The token
        // vid001 goes out for each video and is not stored.
        var record = JObject.Parse(game.Prefs.GetString(AnalyticsManager.SaveKey));
        Assert.Equal(2, (int)record["_countShowedAdsOverall"]!);
        Assert.Equal(["mv2vid"], record["_uniqueEventsSended"]!.Values<string>());
    }

    [Fact]
    public void Videos_after_the_first_day_are_not_counted_as_first_day_videos_and_the_second_run_sends_no_many_videos_milestone()
    {
        var first = GameFixture.Started();
        // A day and a half puts the videos outside the first day, and the restart ends the first
        // run, so two videos here must bring neither the first-day count nor mv2vid.
        first.Clock.Advance(TimeSpan.FromDays(1.5));
        using var game = first.Restart();
        int from = Lines(game).Count;

        WatchVideo(game, "Crow");
        WatchVideo(game, "Crow");

        var lines = LinesAfter(game, from);
        Assert.DoesNotContain(lines, l => l.Contains("RewardedAds_FirstDay", StringComparison.Ordinal));
        Assert.DoesNotContain("attribution event mv2vid", lines);
        Assert.Equal(2, lines.Count(l => l == "attribution event vid001"));
    }

    [Fact]
    public void A_video_that_fails_to_show_reports_an_error_at_its_place()
    {
        using var game = GameFixture.Started();
        int from = Lines(game).Count;

        // The manager is called directly and no video is played, so this covers the reports
        // themselves and not the path that leads to them.
        AnalyticsManager.Instance.EventAdsErrorShow("Forest");
        AnalyticsManager.Instance.EventAdsSkipShow("Forest");

        Assert.Equal(
        [
            """user event RewardedAds {"Forest":"Error"}""",
            """events event RewardedAds {"Error":1}""",
            """user event RewardedAds {"Forest":"Skip"}""",
            """events event RewardedAds {"Skip":1}""",
        ], LinesAfter(game, from));
    }

    /// <summary>
    /// A row holds the event name, the call that sends it and the expected JSON. The call is a
    /// delegate because the manager it acts on is available only once the test has started a game.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>, string> Events => new()
    {
        { "Windows", a => a.OpenWindow("Manager"), """{"Manager":"Open"}""" },
        { "Windows", a => a.OpenWindow("Shop", "Bottom"), """{"Shop":"Bottom"}""" },
        { "RateUs", a => a.EventRateUsOpen(), """{"Open":1}""" },
        { "RateUs", a => a.EventRateUsClose(), """{"Close":1}""" },
        { "RateUs", a => a.EventRateUsRate(4), """{"Rate":4}""" },
        { "DailyBonus", a => a.EventCollect7Day(3), """{"7DayCollected":3}""" },
        { "DailyBonus", a => a.EventCollect30Day(12), """{"30DayCollected":12}""" },
        { "Crow", a => a.EventCrowOut(), """{"Out":1}""" },
        { "Crow", a => a.EventCrowCatch(), """{"Catch":1}""" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_goes_to_both_analytics_services_with_the_same_parameters(string name, Action<AnalyticsManager> send, string parameters)
    {
        using var game = GameFixture.Started();
        int from = Lines(game).Count;

        send(AnalyticsManager.Instance);

        // One call must add exactly two records, the user service first and the events service
        // second.
        Assert.Equal([$"user event {name} {parameters}", $"events event {name} {parameters}"], LinesAfter(game, from));
    }

    /// <summary>
    /// Steps 306 and 600 have a milestone token. Step 5 has none, so its null token leaves two
    /// expected lines where the others have three.
    /// </summary>
    [Theory]
    [InlineData(306, "tb0306")]
    [InlineData(600, "tm0600")]
    [InlineData(5, null)]
    public void A_passed_tutorial_step_is_reported_once_with_its_milestone(int step, string? token)
    {
        using var game = GameFixture.Started();
        int from = Lines(game).Count;

        // The step is passed twice on purpose: for 306 the result must stay at three lines and one
        // log entry, not six and two.
        game.Data.PassedTutorialInfo.PassStep(step);
        game.Data.PassedTutorialInfo.PassStep(step);

        var expected = new List<string> { $$"""user event Tutorial {"Step":{{step}}}""", $$"""events event Tutorial {"Step":{{step}}}""" };
        if (token is not null) expected.Add($"attribution event {token}");
        Assert.Equal(expected, LinesAfter(game, from));
        Assert.Equal(1, game.Logs.Count($"EventStepTutorial {step}"));
    }

    [Fact]
    public void The_long_play_milestone_goes_out_at_the_first_gold_change_after_eight_minutes_once_per_installation()
    {
        var first = GameFixture.Started();
        // After 470 seconds the session must still be under the limit of 480; the 15 added later
        // bring it to at least 485. Gold then changes twice to show that the milestone goes out
        // once.
        first.RunFor(470);
        first.Data.AddGoldMoney(5, false);
        Assert.DoesNotContain("attribution event lp8min", Lines(first));

        first.RunFor(15);
        first.Data.AddGoldMoney(5, false);
        first.Data.AddGoldMoney(5, false);
        Assert.Single(Lines(first), l => l == "attribution event lp8min");
        Assert.True(AnalyticsManager.Instance.CurrentSessionTime >= 480);

        using var second = first.Restart();
        // Another 490 seconds would be long enough to earn the milestone again, so it has to be
        // remembered across the restart to stay unsent.
        second.RunFor(490);
        second.Data.AddGoldMoney(5, false);
        Assert.DoesNotContain("attribution event lp8min", Lines(second));
    }

    [Fact]
    public void Offline_income_changes_report_every_location_and_the_current_rows_most_upgraded_farm()
    {
        using var game = GameFixture.Started();
        game.Data.GetOrCreateLocationModel(2).prestigeIndex = 1;
        game.Data.LocationsModels[1].locationLevel = 4;
        // Farms 2 and 3 tie at 7 upgrades, so farm 3 is reported as the most upgraded. Farm 4 is
        // last in the row and supplies the 2 for CountUpgradesInLastFarm.
        AnalyticsManager.FarmRow.Set(new Row([new(1, 5), new(2, 7), new(3, 7), new(4, 2)]));
        int from = Lines(game).Count;

        // The 12 passed in shows up in none of the expected values, which come from the location
        // models and the farm row.
        AnalyticsManager.Instance.SetUserProgress(12);

        Assert.Equal(
        [
            """user property Loc1_CountFarms {"set":4}""",
            """user property Loc1_Prestige {"set":0}""",
            """user property Loc2_CountFarms {"set":0}""",
            """user property Loc2_Prestige {"set":1}""",
            // Two farms share the top level: the later one in the row counts.
            """user property Loc1_MaxUpgradedFarm {"set":3}""",
            """user property Loc1_MaxCountUpgrades {"set":7}""",
            """user property Loc1_CountUpgradesInLastFarm {"set":2}""",
        ], LinesAfter(game, from));
    }

    [Fact]
    public void A_row_without_farms_reports_no_user_property()
    {
        using var game = GameFixture.Started();
        AnalyticsManager.FarmRow.Set(new Row([]));
        int from = Lines(game).Count;

        // Raises the income event and does not call SetUserProgress. The empty result means that
        // even the per-location properties are held back while the row has no farms.
        game.Data.OnAllIdleIncomeChange.Invoke(3);

        Assert.Empty(LinesAfter(game, from));
    }

    /// <summary>
    /// Plays a video through to its paid end: wait until one is ready, set the place, show it, let
    /// it finish, close it and wait for the promise to settle. The waits are bounded and throw
    /// their own messages, so a stuck video fails at the step that hung. The place is set on each
    /// call because the controller clears it when a video ends.
    /// </summary>
    private static void WatchVideo(GameFixture game, string place)
    {
        var ads = AdsController.Instance;
        if (!game.Host.RunUntil(() => ads.HasRewardedVideo, 10)) throw new Xunit.Sdk.XunitException("No video became ready");
        ads.SetPlaceId(place);
        var promise = ads.ShowRewardedVideo();
        // Kept in a local because the service drops its Overlay once the video has closed.
        var overlay = ((LocalRewardedVideoService)ads.Service).Overlay!;
        if (!game.Host.RunUntil(() => overlay.IsCompleted, 20)) throw new Xunit.Sdk.XunitException("The video did not end");
        overlay.CloseButton.Press();
        if (!game.Host.RunUntil(() => !promise.IsPending, 5)) throw new Xunit.Sdk.XunitException("The video did not close");
    }

    /// <summary>
    /// A fixed farm row put in place of the game's own, so a test can choose the upgrade counts,
    /// including a row with no farms.
    /// </summary>
    private sealed class Row(FarmProgress[] farms) : IFarmRowProgress
    {
        public bool HaveFarms => farms.Length > 0;
        public IReadOnlyList<FarmProgress> Farms => farms;
    }
}
