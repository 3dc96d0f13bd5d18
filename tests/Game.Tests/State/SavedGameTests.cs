/*
 * Follows a saved game through a restart: what is kept, reset, clamped or refused when its text, a
 * record or a single member is bad. Most tests take a finished run from SavedRun, edit its JSON
 * document and pass the text to RestartWith, which ends the old game and loads the text in a new
 * one on the same store and clock. They then compare the loaded state and the exact log lines. The
 * last tests cover writes that are refused or fail, and a full write and load round trip.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Game.Core;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

public class SavedGameTests
{
    /// <summary>A store holding the saved game of a run that earned some gold and went to the background once.</summary>
    private static (GameFixture Game, JObject Document) SavedRun()
    {
        // Not disposed here: the game passes to the caller, and RestartWith disposes it in most
        // tests. With 20 gold at the start, the saved total is 120.
        var game = GameFixture.Started();
        game.Data.AddGoldMoney(100, false);
        game.Background(TimeSpan.FromMinutes(1));
        return (game, JObject.Parse(game.SavedGame!));
    }

    /// <summary>
    /// The old game is consumed and the caller owns the returned one.
    /// </summary>
    private static GameFixture RestartWith(GameFixture game, string savedText)
    {
        // Disposed before the text is planted, so nothing the old run does while ending can
        // overwrite it.
        game.Dispose();
        game.Prefs.SetString(DataStorage.DataKey, savedText);
        var next = new GameFixture(game.Prefs, game.Clock);
        next.Start();
        // Loading is part of start-up, so the new game runs until it is initialized before anyone
        // inspects it.
        next.RunUntilInitialized();
        return next;
    }

    /// <summary>
    /// One text is not JSON at all; the other parses but its root is an array, where an object is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableSaveIsLoggedThenReplacedByAFreshPlayerAndKeptAside(string text)
    {
        var (game, _) = SavedRun();

        using var next = RestartWith(game, text);

        var errors = next.Logs.Messages(LogLevel.Error).ToList();
        // FindIndex gives -1 when nothing matches. That is why the first assertion asks for at
        // least 0; the second then also fails if the invalid-save line is missing.
        int exception = errors.FindIndex(m => m.Contains("Exception", StringComparison.Ordinal));
        int invalid = errors.IndexOf("DataStorage get file but it is invalid!");
        Assert.True(exception >= 0, "the exception is logged");
        Assert.True(invalid > exception, "the invalid-save line follows the exception");
        Assert.True(next.App.IsFirstStart);
        // Back to the starting 20, not the 120 of the earlier run.
        Assert.Equal(20.0, next.Data.SoftMoney);
        Assert.False(next.Prefs.HasKey(DataStorage.InvalidDataKey));
        // The damaged text is handed to the store's set-aside copies unchanged, and does not stay
        // under a key of the live preferences.
        Assert.Equal([(DataStorage.DataKey, text)], next.Prefs.KeptAside);
    }

    [Fact]
    public void AnEmptySavedTextStartsAFreshPlayerWithoutAnExceptionLine()
    {
        var (game, _) = SavedRun();

        using var next = RestartWith(game, "");

        // An empty string still counts as saved data, because the key exists; it only fails to be
        // valid.
        Assert.True(next.Data.HaveSavedData);
        Assert.False(next.Data.IsValidSavedData);
        // Apart from localization messages the list must match exactly, so an additional exception
        // line would fail the test.
        Assert.Equal(["The saved game is empty", "DataStorage get file but it is invalid!"], next.Logs.Messages(LogLevel.Error).Where(m => !m.StartsWith("Localization", StringComparison.Ordinal)));
        Assert.False(next.Prefs.HasKey(DataStorage.InvalidDataKey));
        // Empty text leaves nothing worth keeping aside.
        Assert.Empty(next.Prefs.KeptAside);
    }

    /// <summary>A damaged record, whether the player's gold survives it, and the line that names the record (none when the damage is no damage).</summary>
    public static TheoryData<string, double, string?> RecordDamage => new()
    {
        { "PlayerModel:null", 20.0, "PlayerModel" },
        { "PlayerModel:5", 20.0, "PlayerModel" },
        { "PlayerModel:{\"GoldAmount\":\"lots\"}", 20.0, "PlayerModel" },
        { "Settings:null", 120.0, "Settings" },
        { "Settings:{\"_musicVolume\":\"loud\"}", 120.0, "Settings" },
        { "LocationsModels:[]", 120.0, "LocationsModels" },
        { "LocationsData:[]", 120.0, "LocationsData" },
        { "BoosterController:\"x\"", 120.0, "BoosterController" },
        { "BoosterController:{}", 120.0, "BoosterController" },
        { "RollHistoryContainer:missing", 120.0, "RollHistoryContainer" },
        { "DailyRewards7:missing", 120.0, "DailyRewards7" },
        { "DailyRewards7:[1]", 120.0, "DailyRewards7" },
        { "DailyRewards30:\"x\"", 120.0, "DailyRewards30" },
        { "GameEventStorage:{\"Events\":7}", 120.0, "GameEventStorage" },
        { "PassedTutorialInfo:true", 120.0, "PassedTutorialInfo" },
        { "FinishedQuestsInfo:null", 120.0, null },
        { "FinishedQuestsInfo:missing", 120.0, null },
        { "FinishedQuestsInfo:7", 120.0, "FinishedQuestsInfo" },
    };

    /// <summary>
    /// Each damage reads as a record name, a colon and the JSON to put there; the word missing
    /// removes the record instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordDamage))]
    public void ADamagedRecordIsLoggedAndResetAloneWhileTheRestOfTheSaveIsKept(string damage, double gold, string? record)
    {
        var (game, document) = SavedRun();
        // The step is a witness from outside the damaged record. It is added after SavedRun saved,
        // so the game has to save again and the document is parsed afresh.
        game.Data.PassedTutorialInfo.PassedSteps.Add(3);
        game.Background(TimeSpan.FromMinutes(1));
        document = JObject.Parse(game.SavedGame!);
        // The limit of two parts keeps colons inside the JSON, as in
        // PlayerModel:{"GoldAmount":"lots"}.
        string[] parts = damage.Split(':', 2);
        if (parts[1] == "missing") document.Remove(parts[0]);
        else document[parts[0]] = JToken.Parse(parts[1]);

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(next.Data.IsValidSavedData);
        // Even a reset player record does not make this a first start, because the save as a whole
        // is valid.
        Assert.False(next.App.IsFirstStart);
        Assert.Equal(gold, next.Data.SoftMoney);
        Assert.True(next.Data.HasSettingsModel);
        // The step is lost only when its own record is the damaged one; in all other rows it must
        // come through.
        Assert.Equal(record == "PassedTutorialInfo" ? [] : [3], next.Data.PassedTutorialInfo.PassedSteps);
        Assert.Empty(next.Data.FinishedQuestsInfo.FinishedQuests);
        var resets = next.Logs.Messages(LogLevel.Error).Where(m => m.StartsWith("The saved record", StringComparison.Ordinal)).ToList();
        // A null or missing FinishedQuestsInfo is an accepted form of empty, so those rows expect
        // no reset line. The others must name the record and say the rest is kept.
        if (record is null) Assert.Empty(resets);
        else Assert.Contains(resets, m => m.StartsWith($"The saved record \"{record}\" does not read", StringComparison.Ordinal) && m.EndsWith("it is reset to its default and the rest of the saved game is kept", StringComparison.Ordinal));
        // Setting aside is for a save that is unreadable as a whole, not for one bad record.
        Assert.Empty(next.Prefs.KeptAside);

        // What this run writes reads back whole.
        next.Background(TimeSpan.FromMinutes(1));
        // A third run on the text written after the reset: no reset line may appear again and the
        // gold must stay the same.
        using var third = RestartWith(next, next.SavedGame!);
        Assert.DoesNotContain(third.Logs.Messages(LogLevel.Error), m => m.StartsWith("The saved record", StringComparison.Ordinal));
        Assert.Equal(gold, third.Data.SoftMoney);
    }

    [Fact]
    public void AnUnreadablePlayerRecordIsTakenFromTheNewestBackupThatReads()
    {
        var (game, document) = SavedRun();
        // Cloned while the document is still sound, so the later edits to each copy stay apart.
        var older = (JObject)document.DeepClone();
        older["PlayerModel"]!["GoldAmount"] = 75.0;
        var broken = (JObject)document.DeepClone();
        broken["PlayerModel"] = JToken.Parse("\"junk\"");
        // The list runs from newest to oldest. The broken copy added first is backup 1 in the log,
        // and the one with 75 gold is backup 2.
        game.Prefs.Backups.Add(new Dictionary<string, object> { [DataStorage.DataKey] = broken.ToString(Newtonsoft.Json.Formatting.None) });
        game.Prefs.Backups.Add(new Dictionary<string, object> { [DataStorage.DataKey] = older.ToString(Newtonsoft.Json.Formatting.None) });
        document["PlayerModel"] = JToken.Parse("[]");

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(next.Data.IsValidSavedData);
        // 75 can only come from the second backup; the main save held 120 before its player record
        // was spoiled, and a fresh player has 20.
        Assert.Equal(75.0, next.Data.SoftMoney);
        Assert.True(next.Logs.ContainsPrefix("The player record in backup 1 does not read either", LogLevel.Error));
        Assert.True(next.Logs.Contains("The player record was taken from backup 2", LogLevel.Error));
    }

    [Fact]
    public void AMissingMemberOfARecordIsNamedAndTakesItsDefault()
    {
        var (game, document) = SavedRun();
        ((JObject)document["PlayerModel"]!).Remove("HardAmount");
        ((JObject)document["Settings"]!).Remove("_musicVolume");

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(next.Data.IsValidSavedData);
        Assert.Equal(120.0, next.Data.SoftMoney);
        Assert.Equal(0, next.Data.HardMoney);
        Assert.True(next.Logs.Contains("The saved record \"PlayerModel\" has no member \"HardAmount\"; its default is used", LogLevel.Warning));
        Assert.True(next.Logs.Contains("The saved record \"Settings\" has no member \"_musicVolume\"; its default is used", LogLevel.Warning));
        // Exactly two such warnings, so members that are present are not reported as missing.
        Assert.Equal(2, next.Logs.Messages(LogLevel.Warning).Count(m => m.Contains("has no member", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMissingMemberOfABuildingInALocationBlobIsNamed()
    {
        var (game, document) = SavedRun();
        // The double dot searches at any depth, so the test does not depend on where buildings sit
        // inside a location blob. First throws if the saved run holds none.
        var model = (JObject)document.SelectTokens("$.LocationsData..buildingModel").First();
        model.Remove("workerCount");

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(next.Data.IsValidSavedData);
        // Only the end of the message is compared, since what comes before the colon depends on
        // which building was found.
        Assert.Contains(next.Logs.Messages(LogLevel.Warning), m => m.EndsWith(": the saved \"buildingModel\" has no member \"workerCount\"; its default is used", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveThatFailsToParseLeavesEveryHistoryAndTheBoostersFresh()
    {
        var (game, document) = SavedRun();
        // The histories and the booster hold readable entries, so anything found after loading
        // would show that part of a rejected save had leaked through.
        document["GameEventStorage"] = JObject.FromObject(new { Events = new[] { new { EventType = (int)GameEventType.TutorialFinished, Date = "2026-01-01T00:00:00Z" } } });
        document["PassedTutorialInfo"] = JObject.Parse("{\"PassedSteps\":[1,2,3]}");
        document["BoosterController"]!["AdditionBoosters"] = JArray.Parse("[{\"isActive\":true,\"timer\":500,\"paramId\":20}]");
        string text = document.ToString(Newtonsoft.Json.Formatting.None);

        // Dropping the last three characters leaves the closing braces incomplete. The parser gets
        // through nearly all the text before it fails, yet none of the records may be used.
        using var next = RestartWith(game, text[..^3]);

        var data = next.Data;
        Assert.False(data.IsValidSavedData);
        Assert.False(data.GameEventStorage.HasEvent(GameEventType.TutorialFinished));
        Assert.Empty(data.PassedTutorialInfo.PassedSteps);
        Assert.Empty(BoosterController.Instance.additionBoosters);
        // Without an active booster the value is the neutral 1.
        Assert.Equal(1, BoosterController.Instance.BoosterValue);
    }

    /// <summary>
    /// Ids are held between 1 and 10, and the last location may not exceed the highest activated
    /// one. With 5 and 3 saved, last becomes 3; with 2 and 11, only the maximum drops, to 10.
    /// </summary>
    public static TheoryData<JToken?, JToken?, int, int> LocationIds => new()
    {
        // last, max saved (null = member missing) → last, max loaded
        { 0, 1, 1, 1 },
        { 11, 10, 10, 10 },
        { null, null, 1, 1 },
        { 5, 3, 3, 3 },
        { 2, 11, 2, 10 },
        { 4, 6, 4, 6 },
    };

    [Theory]
    [MemberData(nameof(LocationIds))]
    public void LocationIdsOutOfRangeAreClampedWithAnErrorLine(JToken? last, JToken? max, int expectedLast, int expectedMax)
    {
        var (game, document) = SavedRun();
        var player = (JObject)document["PlayerModel"]!;
        Set(player, "LastLocationIndex", last);
        Set(player, "MaxActivatedLocationId", max);

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));

        Assert.True(next.Data.IsValidSavedData);
        Assert.Equal(expectedLast, next.Data.PlayerModel.LastLocationIndex);
        Assert.Equal(expectedMax, next.Data.PlayerModel.MaxActivatedLocationId);
        // The scene that loads has to follow the corrected id, not the saved one.
        Assert.Contains($"Farm_{expectedLast}", next.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.DoesNotContain(next.Logs.Messages(), m => m.Contains("Farm_0", StringComparison.Ordinal));
        // A missing member casts to a null int, which differs from 1 and so counts as corrected.
        // The row with 4 and 6 changes nothing and must log no range error.
        bool corrected = (int?)last != expectedLast || (int?)max != expectedMax;
        Assert.Equal(corrected, next.Logs.Messages(LogLevel.Error).Any(m => m.Contains("is out of range", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A C# null stands for a missing member and removes it, which differs from storing a JSON
    /// null.
    /// </summary>
    private static void Set(JObject obj, string name, JToken? value)
    {
        if (value is null) obj.Remove(name);
        else obj[name] = value;
    }

    [Fact]
    public void UnknownBoosterIdsInASaveAreDroppedWithAnErrorLine()
    {
        var (game, document) = SavedRun();
        var boosters = document["BoosterController"]!;
        // Each list pairs an unknown id with a known one, to show that only the unknown entry is
        // dropped.
        boosters["AdditionBoosters"] = JArray.Parse("[{\"isActive\":true,\"timer\":100,\"paramId\":999},{\"isActive\":true,\"timer\":5000,\"paramId\":20}]");
        boosters["BoosterInventory"] = JArray.Parse("[{\"paramId\":998,\"count\":2},{\"paramId\":10,\"count\":1}]");

        using var next = RestartWith(game, document.ToString(Newtonsoft.Json.Formatting.None));
        // Lets the boosters run for a second, so an unknown entry left behind would have a chance
        // to cause the exceptions ruled out below.
        next.RunFor(1);

        var controller = BoosterController.Instance;
        Assert.True(next.Data.IsValidSavedData);
        Assert.Equal([20], controller.additionBoosters.Select(b => b.paramId));
        Assert.Equal([10], controller.boosterInventory.Select(b => b.paramId));
        // The surviving booster 20 still has its effect: the value is 3 instead of the neutral 1.
        Assert.Equal(3, controller.BoosterValue);
        Assert.Contains(next.Logs.Messages(LogLevel.Error), m => m.StartsWith("Booster with id '999' not found", StringComparison.Ordinal));
        Assert.Contains(next.Logs.Messages(LogLevel.Error), m => m.StartsWith("Booster with id '998' not found", StringComparison.Ordinal));
        Assert.Empty(next.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void WritingWithoutAPlayerRecordIsRefusedAndKeepsThePreviousSave()
    {
        using var game = new GameFixture();
        game.Prefs.SetString(DataStorage.DataKey, "previous");
        // Started but not run until initialized, so there is no player record yet and writing
        // would replace the earlier save with an incomplete one.
        game.Start();

        game.Data.WriteSaveData();

        Assert.Equal("previous", game.SavedGame);
        Assert.Contains(game.Logs.Messages(LogLevel.Error), m => m.StartsWith("WriteSaveData refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteThatFailsKeepsThePreviousSave()
    {
        var (game, _) = SavedRun();
        // Unlike the discard in the line above, this underscore is a real variable, so the game is
        // disposed when the test ends.
        using var _ = game;
        string before = game.SavedGame!;
        var data = game.Data;
        // Changes the state, so a write that did go through would differ from the text held in
        // before.
        data.AddGoldMoney(1, false);
        // Swaps in a history that throws when it is serialized, which makes WriteSaveData fail
        // partway.
        data.GameEventStorage = new UnwritableEvents();

        data.WriteSaveData();

        Assert.Equal(before, game.SavedGame);
        Assert.Contains("WriteSaveData failed; the previous saved game is kept", game.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Naming the interface again here makes calls through it land on these methods, whatever the
    /// base class does.
    /// </summary>
    private sealed class UnwritableEvents : GameEventStorage, ISerializationCallbacks
    {
        /// <summary>
        /// WriteSaveData must catch this itself and log it; the test calls it without expecting an
        /// exception.
        /// </summary>
        void ISerializationCallbacks.OnBeforeSerialize() => throw new IOException("disk full");

        void ISerializationCallbacks.OnAfterDeserialize() { }
    }

    [Fact]
    public void WriteThenLoadGivesBackTheRecordsBlobsAndHistories()
    {
        var game = GameFixture.Started();
        var data = game.Data;
        data.AddHardMoney(7);
        data.GameEventStorage.AddEvent(GameEventType.Idle24H, true);
        data.PassedTutorialInfo.PassStep(101);
        data.FinishedQuestsInfo.FinishQuest(3);
        data.CollectedDailyRewards7.Collect(0);
        data.RollHistoryContainer.HistoryStorage["CrowTypeRoll"] = [1, 0, 2];
        data.SettingsModel.MusicVolume = 0.3f;
        // The returned record is the live one, so the changes below reach the save without being
        // stored back.
        var third = data.GetOrCreateLocationModel(3);
        third.idleCash = 2.5;
        third.idleCashUnlocked = true;
        third.forestModel.uiState = ForestModel.ForestUIState.ShowProgressPanel;
        // A location's blob is free-form JSON, and its LocationName is used below to recognise it
        // after loading.
        data.SetLocationData(3, JObject.Parse("{\"LocationName\":\"Three\",\"FarmController\":{\"1\":{\"index\":1}}}"));
        game.Background(TimeSpan.FromMinutes(1));
        // Held for the final comparison, because the store will later contain what the second run
        // writes.
        string written = game.SavedGame!;

        using var next = game.Restart(close: false);

        var loaded = next.Data;
        Assert.Equal(7, loaded.HardMoney);
        Assert.True(loaded.GameEventStorage.HasEvent(GameEventType.Idle24H));
        Assert.Equal([101], loaded.PassedTutorialInfo.PassedSteps);
        Assert.Equal([3], loaded.FinishedQuestsInfo.FinishedQuests);
        Assert.Equal(0, loaded.CollectedDailyRewards7.GetLast()!.RewardIndex);
        Assert.Equal([1, 0, 2], loaded.RollHistoryContainer.HistoryStorage["CrowTypeRoll"]);
        Assert.Equal(0.3f, loaded.SettingsModel.MusicVolume);
        Assert.Equal(0.3f, AudioController.Instance.VolumeMusic);
        // The total over all locations comes to 2.5, which is what location 3 was given with its
        // idle cash unlocked.
        Assert.Equal(2.5, loaded.allLocationsIdleCash);
        Assert.True(loaded.HasForestRemoving());
        Assert.Equal("Three", (string?)loaded.GetLocationData(3)["LocationName"]);
        // What the second run writes reads back the same.
        loaded.WriteSaveData();
        // Compared as text, so a change in the order of members would count as a difference as
        // well.
        Assert.Equal(Strip(written), Strip(next.SavedGame!));
    }

    /// <summary>The document without the members that the restart itself moves on (times of the new visit, offline top-up).</summary>
    private static string Strip(string text)
    {
        var document = JObject.Parse(text);
        document["PlayerModel"]!["LastApplicationPauseOn"] = null;
        foreach (var (_, location) in (JObject)document["LocationsModels"]!)
        {
            // Set to null and not removed, so the members keep their place in both texts.
            location!["lastEnterTime"] = null;
            location["lastExitTime"] = null;
            location["localBoosterKoef"] = null;
            location["softFromIdleCash"] = null;
        }

        // Both documents go through the same serializer, which leaves only real differences in
        // content or order.
        return JsonRecords.Serialize(document);
    }
}
