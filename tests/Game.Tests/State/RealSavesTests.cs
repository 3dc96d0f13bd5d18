/*
 * Starts the game from a copy of a kept preference file, checks its state, then saves, closes and
 * starts again from what was written. Files turns the folder's content into test cases, so a new
 * file is covered without a code change, and Expected adds exact figures for the files it names. A
 * temporary directory and a fixed clock keep the runs independent of each other and of the real
 * date.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;

namespace Farmline.Game.Tests.State;

/// <summary>
/// Preference files written by earlier builds of the game, kept in Saves/ beside the tests. Every one of
/// them, and every file added there later, must start the game into a sound state, and the save this
/// build then writes must read back.
/// </summary>
public sealed class RealSavesTests : IDisposable
{
    /// <summary>
    /// Resolved beside the test binaries, so a save has to be copied to the build output to be
    /// found.
    /// </summary>
    private static readonly string SavesFolder = Path.Combine(AppContext.BaseDirectory, "Saves");

    /// <summary>After the saves were written, so the time away is positive.</summary>
    private static readonly DateTime Later = new(2027, 1, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the unique name gives each case its own
    /// directory and prefs.json can be a fixed name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "farmline-saves-" + Guid.NewGuid().ToString("N"));

    public RealSavesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Directory listings have no guaranteed order; sorting keeps the cases stable.
        foreach (var file in Directory.GetFiles(SavesFolder).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>What each kept save must come back as: gold, hard currency, a readable save.</summary>
    private static readonly Dictionary<string, (double Gold, int Hard, bool Readable)> Expected = new()
    {
        ["new-player.json"] = (20, 0, true),
        ["headless-ten-minutes.json"] = (20, 0, true),
        ["played-with-boosters-and-notices.json"] = (12365.5, 42, true),
        ["damaged-save-cut-short.json"] = (20, 0, false),
        ["damaged-save-kept-aside.json"] = (20, 0, false),
        ["damaged-preferences-file-cut-short.json"] = (20, 0, false),
    };

    [Fact]
    public void TheFolderHoldsTheSavesOfANewPlayerOfPlayWithBoostersAndOfDamage()
    {
        var present = Directory.GetFiles(SavesFolder).Select(f => Path.GetFileName(f)).ToHashSet(StringComparer.Ordinal);
        Assert.Subset(Expected.Keys.ToHashSet(StringComparer.Ordinal), present);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AKeptSaveStartsTheGameInASoundStateAndWhatThisBuildWritesReadsBack(string file)
    {
        string prefsPath = Path.Combine(_dir, "prefs.json");
        // The game writes to its preference file, so it is given a copy and the kept save stays as
        // it was.
        File.Copy(Path.Combine(SavesFolder, file), prefsPath);
        var clock = new FakeClock(Later);

        double gold;
        using (var game = GameFixture.Started(new FilePreferenceStore(prefsPath), clock, GameFixture.ShippedContentDirectory))
        {
            AssertSound(game);
            gold = game.Data.SoftMoney;
            // A file without an entry still goes through the general checks and the relaunch; only
            // the exact figures are skipped. The damaged files listed must come back like a new
            // player, with 20 gold and marked unreadable.
            if (Expected.TryGetValue(file, out var expected))
            {
                Assert.Equal(expected.Gold, gold);
                Assert.Equal(expected.Hard, game.Data.HardMoney);
                Assert.Equal(expected.Readable, game.Data.IsValidSavedData);
            }

            // A damaged save offers no stored exit or location data to read, so these log lines
            // are expected only from readable ones.
            if (game.Data.IsValidSavedData)
            {
                // Days after the save: the whole offline cap is counted from the stored exit.
                Assert.True(game.Logs.Contains("Location 1: the saved data has no \"FarmController\"; that part starts as on a first visit", LogLevel.Warning));
                Assert.True(game.Logs.Contains("WelocmeBack after pause: 7200sec", LogLevel.Info));
                // Every member these saves lack is one the format has always allowed to be absent.
                Assert.DoesNotContain(game.Logs.Messages(LogLevel.Warning), m => m.Contains("has no member", StringComparison.Ordinal));
                Assert.DoesNotContain(game.Logs.Messages(LogLevel.Error), m => m.StartsWith("The saved record", StringComparison.Ordinal));
            }

            // Pausing and then closing makes this build write its own save into the file that the
            // second run opens.
            game.Background(TimeSpan.FromMinutes(1));
            game.Host.Close();
        }

        // The same clock moves on, so the pause just stored lies in the second run's past.
        clock.Advance(TimeSpan.FromMinutes(5));
        using var again = GameFixture.Started(new FilePreferenceStore(prefsPath), clock, GameFixture.ShippedContentDirectory);
        AssertSound(again);
        // Holds for damaged files too, because the first run has replaced their content with a
        // save of its own.
        Assert.True(again.Data.IsValidSavedData);
        Assert.False(again.App.IsFirstStart);
        // The gold was read before the pause, so this also requires that neither the pause nor the
        // time between the runs changed the balance.
        Assert.Equal(gold, again.Data.SoftMoney);
        Assert.Equal(SaveFormat.Current, again.Prefs.GetInt(SaveFormat.VersionKey));
    }

    [Fact]
    public void ThePlayedSaveKeepsItsBoostersHistoriesAndLocation()
    {
        string prefsPath = Path.Combine(_dir, "prefs.json");
        File.Copy(Path.Combine(SavesFolder, "played-with-boosters-and-notices.json"), prefsPath);

        using var game = GameFixture.Started(new FilePreferenceStore(prefsPath), new FakeClock(Later), GameFixture.ShippedContentDirectory);

        var boosters = BoosterController.Instance;
        Assert.True(boosters.HasInfiniteHardBooster);
        // The pair is kind 30 with a count of 2.
        Assert.Equal([(30, 2)], boosters.boosterInventory.Select(b => (b.paramId, b.count)));
        Assert.Equal([1, 2], game.Data.PassedTutorialInfo.PassedSteps.Order());
        Assert.Equal([3], game.Data.FinishedQuestsInfo.FinishedQuests);
        Assert.Single(game.Data.CollectedDailyRewards7.CollectedDates);
        Assert.Equal(1, game.Data.PlayerModel.LastLocationIndex);
    }

    /// <summary>
    /// The rules that hold for any save, whether it was readable or not; they are checked after the
    /// first start and again after the relaunch.
    /// </summary>
    private static void AssertSound(GameFixture game)
    {
        Assert.True(game.IsInitialized);
        var data = game.Data;
        Assert.True(data.HasPlayerModel && data.HasSettingsModel);
        // IsFinite is needed beside the comparison because positive infinity would pass the test
        // for not being negative.
        Assert.True(double.IsFinite(data.SoftMoney) && data.SoftMoney >= 0);
        Assert.True(data.HardMoney >= 0);
        // The stored location index must match a farm scene that is really loaded, not just be a
        // plausible number.
        Assert.Contains(GameInfo.LocationSceneName(data.PlayerModel.LastLocationIndex), game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        // The joined messages become the failure text, so a broken save shows which exceptions it
        // caused.
        Assert.True(game.Logs.Messages(LogLevel.Exception).Count() == 0, string.Join("\n", game.Logs.Messages(LogLevel.Exception)));
    }
}
