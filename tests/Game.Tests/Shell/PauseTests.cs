/*
 * Exercises leaving the application and coming back: during loading, with the clock set back, on a
 * first start, without a stored pause time and in the middle of a location switch. The tests drive
 * a GameFixture by frames, pause and resume it through Background or SetPaused, and judge the
 * result by log lines, the saved JSON and the live controllers. The fixture owns the clock, so the
 * time away can be set exactly.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Shell;

public class PauseTests
{
    private static readonly TimeSpan Away = TimeSpan.FromMinutes(10);

    [Fact]
    public void APauseAndReturnDuringLoadingOnlyLogAndTheReturnIsReplayedAtTheEndOfStartUp()
    {
        // The first run supplies a save with a stored pause time. The second fixture takes over
        // its Prefs and Clock, so it loads that save with time running on from there.
        var first = GameFixture.Started();
        first.Background(TimeSpan.FromMinutes(1));
        var pausedAt = first.Data.PlayerModel.LastApplicationPauseOn!.Value;
        first.Dispose();
        string saved = first.SavedGame!;

        using var game = new GameFixture(first.Prefs, first.Clock);
        game.Start();
        // Two frames must leave start-up unfinished, otherwise the pause would be handled
        // normally; the IsInitialized check below confirms it.
        game.Step(2);
        game.Background(Away);

        Assert.Contains("ApplicationController not initialized! Pause ON", game.Logs.Messages(LogLevel.Info));
        Assert.Contains("ApplicationController not initialized! Pause OFF", game.Logs.Messages(LogLevel.Info));
        Assert.Equal(saved, game.SavedGame);
        Assert.False(game.IsInitialized);

        game.RunUntilInitialized();

        // The pause during loading was not stored, so the time is measured from the first run's
        // pause: 1 minute plus 10 minutes away, at least 660 s, plus any time the clock gained
        // while loading.
        double expected = (game.Clock.UtcNow - pausedAt).TotalSeconds;
        var settlement = Assert.Single(game.Logs.Messages(LogLevel.Info), m => m.StartsWith("WelocmeBack after pause: ", StringComparison.Ordinal));
        // Cuts the number out between the prefix and the trailing "sec", so "WelocmeBack after
        // pause: 660sec" yields 660.
        double seconds = double.Parse(settlement["WelocmeBack after pause: ".Length..^"sec".Length], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, seconds, 3);
        Assert.Equal(saved, game.SavedGame);
    }

    [Fact]
    public void AClockSetBackPaysNothingAndSaysSo()
    {
        using var game = GameFixture.Started();
        game.Engine.SetPaused(true);
        // Three hours back is 3 × 3600 = 10800 s, the figure the warning must carry, while the
        // settled time is held at 0 instead of going negative.
        game.Clock.Advance(TimeSpan.FromHours(-3));
        game.Engine.SetPaused(false);

        Assert.Contains(game.Logs.Messages(LogLevel.Warning), m => m.StartsWith("The clock is 10800 s behind the last pause", StringComparison.Ordinal));
        Assert.Contains("WelocmeBack after pause: 0sec", game.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void OnAFirstStartAReturnDuringLoadingSettlesNothing()
    {
        using var game = new GameFixture();
        game.Start();
        game.Step(2);
        // No earlier run has stored a pause time, so the return has nothing to be measured from,
        // and no save may be written either.
        game.Background(Away);

        game.RunUntilInitialized();

        Assert.True(game.App.IsFirstStart);
        Assert.DoesNotContain(game.Logs.Messages(), m => m.StartsWith("WelocmeBack", StringComparison.Ordinal));
        Assert.Null(game.SavedGame);
    }

    [Fact]
    public void AReturnWithoutAStoredPauseTimeSettlesNothingButResumesTheLocation()
    {
        using var game = GameFixture.Started();
        var location = FarmLocationController.Instance;
        location.DataForSave();
        // Scheduled by hand so that the count of 0 at the end proves the return cleared it.
        LocalNotificationsManager.ScheduleNotification(game.Clock.Now, LocalNotificationsId.IdleEnd);
        Assert.Null(game.Data.PlayerModel.LastApplicationPauseOn);

        // Called directly with no pause before it, which is how the stored pause time can still be
        // null here.
        game.App.OnPauseOff();

        Assert.Contains("Return without a stored pause time: nothing to settle", game.Logs.Messages(LogLevel.Info));
        Assert.DoesNotContain(game.Logs.Messages(), m => m.StartsWith("WelocmeBack", StringComparison.Ordinal));
        Assert.True(location.LocationModel.activeLocation);
        Assert.True(IdleCashController.Instance.NeedIdleUpdate);
        Assert.Equal(0, LocalNotificationsManager.NumberNotif);
    }

    [Fact]
    public void AReturnMeasuresTheTimeAwayFromThePauseAndResumesTheLocation()
    {
        using var game = GameFixture.Started();

        game.Background(TimeSpan.FromHours(3));

        // Three hours away is 10800 s, but the offline cap without the long-idle purchase is two
        // hours, hence 7200.
        Assert.Contains("WelocmeBack after pause: 7200sec", game.Logs.Messages(LogLevel.Info));
        Assert.True(FarmLocationController.Instance.LocationModel.activeLocation);
        Assert.True(IdleCashController.Instance.NeedIdleUpdate);
        Assert.Equal(0, LocalNotificationsManager.NumberNotif);
    }

    /// <summary>Frames into a switch from location 1 to location 2 at which the application goes to the background.</summary>
    public static TheoryData<int> SwitchFrames => [0, 1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(SwitchFrames))]
    public void APauseDuringALocationSwitchStoresNoBlobUnderTheWrongIdAndTheReturnIsReplayedAfterIt(int frames)
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        data.PlayerModel.MaxActivatedLocationId = 2;
        int changedTo = 0;
        game.App.OnLocationChanged += id => changedTo = id;

        MapController.Instance.OnChangeLocationPress(2, true);
        // The deep copy freezes location 1's stored data right after the press, so a later change
        // to the live token cannot hide a difference from the save.
        var storedAtStart = data.GetLocationData(1).DeepClone();
        game.Step(frames);
        // Read from the game rather than derived from the frame number, because the stricter
        // checks below hold only while the switch is under way.
        bool switching = game.App.IsLocationSwitchInProgress;
        game.Background(Away);

        var saved = JObject.Parse(game.SavedGame!);
        Assert.True(JToken.DeepEquals(storedAtStart, saved["LocationsData"]!["1"]));
        if (switching)
        {
            // Midway through the switch the save must still point at location 1 and hold no entry
            // for location 2, so that a relaunch from it is consistent.
            Assert.Null(saved["LocationsData"]!["2"]);
            Assert.Equal(1, (int)saved["PlayerModel"]!["LastLocationIndex"]!);
        }

        game.RunFor(1);

        Assert.Equal(2, data.PlayerModel.LastLocationIndex);
        Assert.Equal(2, changedTo);
        Assert.False(game.App.IsLocationSwitchInProgress);
        Assert.Equal(["Start", "UI", "Farm_2"], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(2, FarmLocationController.Instance.Settings.id);
        Assert.True(FarmLocationController.Instance.LocationModel.activeLocation);
        // A singleton created on demand lands in the persistent scene with this name ending.
        // Finding one here would mean that something asked for a location object while no farm
        // scene could supply it.
        Assert.DoesNotContain(game.Engine.Scenes.PersistentScene.RootObjects, o => o.Name.EndsWith("(Singleton)", StringComparison.Ordinal) && o.Name.Contains("FarmLocation", StringComparison.Ordinal));
        Assert.Empty(game.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void APauseAfterASwitchStoresTheNewLocation()
    {
        using var game = GameFixture.Started();
        game.Data.PlayerModel.MaxActivatedLocationId = 2;
        MapController.Instance.OnChangeLocationPress(2, true);
        game.RunFor(1);

        game.Background(Away);

        var saved = JObject.Parse(game.SavedGame!);
        Assert.Equal(2, (int)saved["PlayerModel"]!["LastLocationIndex"]!);
        Assert.NotNull(saved["LocationsData"]!["1"]);
        Assert.NotNull(saved["LocationsData"]!["2"]);
    }
}
