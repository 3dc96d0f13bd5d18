/*
 * Checks which local notifications the game schedules when it goes to the background, at what
 * local times, and when they are shown. Pausing the engine fills the pending list of
 * LocalNotificationsManager.Service and resuming empties it, while background ticks show entries
 * that have come due. A fake clock with a fixed offset from UTC sets the time, because the daily
 * rewards depend on the local date and hour. The last class checks the texts of the shipped
 * content instead.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Game.Core;
using Game.Models;
using Loc = Farmline.Engine.Localization.Localization;

namespace Farmline.Game.Tests.Notifications;

public class LocalNotificationTests
{
    // 17:00 UTC is 20:00 local: before the 7-day time (21:00), after the 30-day time (18:30).
    private static readonly DateTime StartUtc = new(2026, 3, 10, 17, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The expected wall-clock hours and dates below are worked out for this offset, so changing it
    /// moves them across 18:30, 21:00 or midnight.
    /// </summary>
    private static readonly TimeSpan LocalOffset = TimeSpan.FromHours(3);

    private static GameFixture Game() => GameFixture.Started(clock: new FakeClock(StartUtc, LocalOffset));

    /// <summary>
    /// Copies the pending list into value tuples, so a snapshot taken before a cancellation can be
    /// compared with one taken after. The kind is not on the notification itself and comes from
    /// ScheduledKinds by id.
    /// </summary>
    private static (int Id, LocalNotificationsId Kind, DateTime Time, string Text)[] Pending() =>
        LocalNotificationsManager.Service.Pending
            .Select(n => (n.Id, LocalNotificationsManager.ScheduledKinds[n.Id], n.Time, n.Text))
            .ToArray();

    /// <summary>Gives location 1 an offline income per second, as managers would.</summary>
    private static void EarnOffline(GameFixture game, double perSecond)
    {
        var model = game.Data.LocationsModels[1];
        model.idleCashUnlocked = true;
        model.idleCash = perSecond;
        // Called for its effect, the result is dropped: the total income has to take in the value
        // just written, because the waiting times are computed from it.
        game.Data.GetAllIdleCashSumm();
    }

    [Fact]
    public void Going_to_the_background_schedules_every_kind_in_order_with_its_local_time_and_returning_cancels_them()
    {
        using var game = Game();
        EarnOffline(game, 100);
        // A clearing of 600 s that began 100 s ago leaves 500 s. Its start is given in UTC, while
        // the expected notification times are local.
        game.Data.LocationsModels[1].forestModel =
            new ForestModel(1, ForestModel.ForestUIState.ShowProgressPanel, 0, 0, 600f, game.Clock.UtcNow.AddSeconds(-100), 0);
        var now = game.Clock.Now;

        game.Engine.SetPaused(true);

        var pending = Pending();
        // Ids run from 1 without gaps in the order of scheduling, which is by kind and not by
        // time: the prestige at 10 000 s comes before the next location at 10 s.
        Assert.Equal(Enumerable.Range(1, pending.Length), pending.Select(p => p.Id));
        Assert.Equal(
            new (LocalNotificationsId, DateTime)[]
            {
                // The cheapest next prestige of location 1 costs 1e6: 10 000 s of 100 gold a second.
                (LocalNotificationsId.PrestigeReady, now.AddSeconds(10_000)),
                (LocalNotificationsId.ForestRemoved, now.AddSeconds(500)),
                // Location 2 costs 1000.
                (LocalNotificationsId.NextLocationReady, now.AddSeconds(10)),
                (LocalNotificationsId.IdleEnd, now.AddHours(2)),
            },
            pending.Take(4).Select(p => (p.Kind, p.Time)));
        var today = now.Date;
        // It is 20:00 locally, so today's 21:00 still lies ahead and the seven days start with
        // today.
        Assert.Equal(Enumerable.Range(0, 7).Select(d => today.AddDays(d).AddHours(21)),
            pending.Where(p => p.Kind == LocalNotificationsId.DailyReward7).Select(p => p.Time));
        // Today's 18:30 has passed; the loop still ends after 30 days.
        Assert.Equal(Enumerable.Range(1, 29).Select(d => today.AddDays(d).Add(new TimeSpan(18, 30, 0))),
            pending.Where(p => p.Kind == LocalNotificationsId.DailyReward30).Select(p => p.Time));
        Assert.Equal(4 + 7 + 29, pending.Length);
        Assert.Contains($"ScheduleNotification : {now.AddHours(2):yyyy-MM-dd HH:mm:ss} '{Loc.Translate("Notification/IdleEnd")}'", game.Logs.Messages(LogLevel.Info));

        game.Engine.SetPaused(false);

        Assert.Empty(LocalNotificationsManager.Service.Pending);
        // The counter has to go back to 0 along with the list, or the ids after the next pause
        // would go on from 41 instead of 1.
        Assert.Equal(0, LocalNotificationsManager.NumberNotif);
        Assert.Contains("CancelAllNotifications : 40 cancelled", game.Logs.Messages(LogLevel.Info));

        game.Engine.SetPaused(true);
        Assert.Equal(1, Pending()[0].Id);
    }

    [Fact]
    public void Without_offline_income_only_the_offline_end_and_the_daily_rewards_are_scheduled_and_a_running_video_booster_adds_its_end()
    {
        // With no income, no waiting time for a prestige or a location can be worked out, and no
        // forest is being cleared, so those three kinds are missing.
        using var game = Game();
        BoosterController.Instance.AddVideoBooster();
        var now = game.Clock.Now;

        game.Engine.SetPaused(true);

        // Distinct keeps the first of each kind in place, so the comparison checks the order of
        // kinds as well as their presence.
        var kinds = Pending().Select(p => p.Kind).Distinct().ToArray();
        Assert.Equal([LocalNotificationsId.IdleEnd, LocalNotificationsId.VideoBoosterEnd, LocalNotificationsId.DailyReward7, LocalNotificationsId.DailyReward30], kinds);
        // 14 400 s is four hours, counted from the moment the booster was added, as the clock does
        // not move before the pause.
        Assert.Equal(now.AddSeconds(14_400), Pending().Single(p => p.Kind == LocalNotificationsId.VideoBoosterEnd).Time);
    }

    [Fact]
    public void A_forest_clearing_that_ends_in_the_background_cancels_only_its_own_notification()
    {
        using var game = Game();
        game.Data.LocationsModels[1].forestModel =
            new ForestModel(1, ForestModel.ForestUIState.ShowProgressPanel, 0, 0, 60f, game.Clock.UtcNow, 0);
        game.Engine.SetPaused(true);
        var before = Pending();
        // The id is read before the cancellation, since the entry is gone afterwards. The
        // remaining entries must keep their ids and times and not be renumbered.
        int forestId = before.Single(p => p.Kind == LocalNotificationsId.ForestRemoved).Id;

        LocalNotificationsManager.CancelNotifications(LocalNotificationsId.ForestRemoved);

        Assert.Equal(before.Where(p => p.Id != forestId), Pending());
        Assert.Contains($"CancelNotifications : {forestId} (ForestRemoved)", game.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_notification_whose_time_comes_while_minimised_is_shown_once_through_the_desktop_service_and_logged()
    {
        using var game = Game();
        var shown = new List<(string Title, string Text)>();
        // Replaces the desktop presenter before the time away, so the notifications land in the
        // list.
        LocalNotificationService.Presenter.Set(new RecordingPresenter(shown));
        var idleEnd = game.Clock.Now.AddHours(2);

        // Minimised for 2.5 hours, the host ticking the background work every minute: today's 7-day reward
        // at 21:00, then the end of the offline income at 22:00; the rest lie days ahead.
        game.Host.Background(TimeSpan.FromHours(2.5), TimeSpan.FromMinutes(1));

        var text = Loc.Translate("Notification/IdleEnd");
        string title = Loc.Translate("Notification/Title");
        Assert.Equal([(title, Loc.Translate("Notification/DailyReward7")), (title, text)], shown);
        // The end of the offline income has id 1 because it was scheduled first, yet it is shown
        // second, since showing goes by due time. Single also covers the ticks between 22:00 and
        // 22:30, none of which may show it again.
        Assert.Single(game.Logs.Messages(LogLevel.Info), m => m == $"Local notification shown : 1 {idleEnd:yyyy-MM-dd HH:mm:ss} '{title}' '{text}'");
    }

    [Fact]
    public void The_developer_panels_time_away_shows_the_notifications_that_came_due_and_its_test_event_reaches_the_records()
    {
        using var game = Game();
        // Three hours from 20:00 reach 23:00: past the 7-day reward at 21:00 and the offline end
        // at 22:00, but short of the 30-day reward, which is next due at 18:30 tomorrow.
        ShellDevTools.Background(TimeSpan.FromHours(3));
        Assert.DoesNotContain(game.Logs.Messages(LogLevel.Info), m => m.Contains("'Farmline' '" + Loc.Translate("Notification/DailyReward30"), StringComparison.Ordinal));
        Assert.Single(game.Logs.Messages(LogLevel.Info), m => m.StartsWith("Local notification shown : 1 ", StringComparison.Ordinal) && m.EndsWith(Loc.Translate("Notification/IdleEnd") + "'", StringComparison.Ordinal));

        Assert.True(Farmline.Engine.Ui.DevPanel.Press(AnalyticsDevTools.Section, "send test event"));
        Assert.Equal("Windows", AnalyticsServices.Memory.Records[^1].Name);
    }

    [Fact]
    public void Nothing_is_shown_while_the_game_is_played()
    {
        using var game = Game();
        var shown = new List<(string Title, string Text)>();
        LocalNotificationService.Presenter.Set(new RecordingPresenter(shown));
        // Already a second overdue, so only the fact that the game is not paused can hold it back.
        LocalNotificationsManager.ScheduleNotification(game.Clock.Now.AddSeconds(-1), LocalNotificationsId.IdleEnd);

        game.RunFor(1);
        // Ticks the background work by hand, so the empty list does not merely come from the tick
        // never running.
        game.Engine.TickBackground();

        Assert.Empty(shown);
    }

    [Fact]
    public void The_texts_follow_the_language_and_a_kind_without_a_term_gets_an_empty_text()
    {
        using var game = Game();
        Loc.CurrentLanguage = "Russian";
        // The replaced model has a term for the offline end only. The daily reward is still
        // scheduled, with an empty text, and does not throw or drop out.
        LocalNotificationsLocalizationModel.SetCurrent(new LocalNotificationsLocalizationModel("Notification/Title",
            new LocalNotificationTerm { LocalNotificationsId = LocalNotificationsId.IdleEnd, Term = "Notification/IdleEnd" }));

        LocalNotificationsManager.ScheduleNotification(game.Clock.Now, LocalNotificationsId.IdleEnd);
        LocalNotificationsManager.ScheduleNotification(game.Clock.Now, LocalNotificationsId.DailyReward7);

        var pending = LocalNotificationsManager.Service.Pending;
        Assert.StartsWith("Пока вас не было", pending[0].Text, StringComparison.Ordinal);
        Assert.Equal("", pending[1].Text);
    }

    [Fact]
    public void Before_start_up_ends_nothing_is_scheduled()
    {
        // Start alone does not finish the start-up, unlike GameFixture.Started in the other tests.
        // The request is dropped and not kept for later, and the counter does not move.
        using var game = new GameFixture(clock: new FakeClock(StartUtc, LocalOffset));
        game.Start();

        LocalNotificationsManager.ScheduleNotification(game.Clock.Now, LocalNotificationsId.IdleEnd);

        Assert.Empty(LocalNotificationsManager.Service.Pending);
        Assert.Equal(0, LocalNotificationsManager.NumberNotif);
    }

    /// <summary>
    /// A collection today shifts the start: 3 collected leaves 4, on days 1 to 4. A time already
    /// passed only loses its day: at 22:00 with 7 left, day 0 falls out and days 1 to 6 remain,
    /// without a day 7 to make up for it.
    /// </summary>
    [Theory]
    // Collected, 7-day count, local now → days from today of the 21:00 notifications.
    [InlineData("2026-03-10 09:00", 3, "2026-03-10 20:00", new[] { 1, 2, 3, 4 })]
    [InlineData(null, 0, "2026-03-10 22:00", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("2026-03-10 09:00", 7, "2026-03-10 20:00", new int[0])]
    // Same day of the year, a year before: today is not skipped.
    [InlineData("2025-03-10 09:00", 2, "2026-03-10 20:00", new[] { 0, 1, 2, 3, 4 })]
    // Collected yesterday, late: not today.
    [InlineData("2026-03-09 23:50", 1, "2026-03-10 20:00", new[] { 0, 1, 2, 3, 4, 5 })]
    public void Seven_day_notifications_start_tomorrow_only_after_a_collection_on_todays_local_date(string? collectedLocal, int collected, string nowLocal, int[] days)
    {
        var now = DateTime.Parse(nowLocal, System.Globalization.CultureInfo.InvariantCulture);
        DateTime? last = collectedLocal is null ? null : DateTime.Parse(collectedLocal, System.Globalization.CultureInfo.InvariantCulture);

        // Takes the number of rewards still to collect, not the number collected, so a full week
        // gives 0 and an empty list.
        var times = LocalNotificationsManager.DailyRewardTimes(now, last, 7 - collected, new TimeSpan(21, 0, 0));

        Assert.Equal(days.Select(d => now.Date.AddDays(d).AddHours(21)), times);
    }

    [Fact]
    public void A_reward_collected_this_local_morning_is_not_announced_today_though_its_utc_date_is_yesterday()
    {
        // Local time is UTC+3: collected at 23:30 UTC on the 9th, 02:30 on the 10th locally.
        var clock = new FakeClock(new DateTime(2026, 3, 9, 23, 30, 0, DateTimeKind.Utc), LocalOffset);
        using var game = GameFixture.Started(clock: clock);
        game.Data.CollectedDailyRewards7.Collect(0);
        // 15:00 UTC is 18:00 local on the 10th, before the 21:00 notification. Today can therefore
        // be missing only because of the collection, not because its hour has passed.
        game.Clock.Set(new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Utc));

        game.Engine.SetPaused(true);

        var sevenDay = Pending().Where(p => p.Kind == LocalNotificationsId.DailyReward7).Select(p => p.Time).ToArray();
        // One of seven is collected, so six remain, on the 11th to the 16th. Comparing UTC dates
        // would put the collection on the 9th and wrongly include the 10th.
        Assert.Equal(Enumerable.Range(1, 6).Select(d => new DateTime(2026, 3, 10).AddDays(d).AddHours(21)), sevenDay);
    }

    /// <summary>
    /// Writes into the list handed in by the test, so the test's own variable shows each call in
    /// order.
    /// </summary>
    private sealed class RecordingPresenter(List<(string Title, string Text)> shown) : INotificationPresenter
    {
        public void Show(string title, string text) => shown.Add((title, text));
    }
}

/// <summary>
/// Reads the shipped content directory, so a kind added to the enum without its texts fails here.
/// </summary>
public class ShippedNotificationTextTests
{
    [Fact]
    public void Every_kind_has_a_title_and_a_text_in_english_and_russian()
    {
        var host = new Farmline.Engine.Hosting.HeadlessHost(contentDirectory: GameFixture.ShippedContentDirectory);
        // Has to come before Current is read, so that the texts belong to this host's engine.
        host.Engine.MakeCurrent();
        var model = LocalNotificationsLocalizationModel.Current;

        // Sorting gives the order of the enum, so equality means exactly one term for each kind: a
        // missing or a doubled one fails.
        Assert.Equal(Enum.GetValues<LocalNotificationsId>(), model.Terms.Select(t => t.LocalNotificationsId).Order());
        foreach (var language in new[] { "English", "Russian" })
        {
            Loc.CurrentLanguage = language;
            // An empty string is what a lookup without a text returns, so it marks a gap in the
            // language being checked.
            Assert.NotEqual("", model.GetLocalizedTitle());
            Assert.All(Enum.GetValues<LocalNotificationsId>(), id => Assert.NotEqual("", model.GetLocalizedNotification(id)));
        }
    }
}
