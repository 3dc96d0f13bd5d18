/*
 * Guards the version number kept beside the saved game and the chain of steps that upgrades older
 * formats. The first tests run a whole game through GameFixture and look at what it leaves in the
 * preference store, including a version that is too new or unreadable. The later ones call
 * SaveFormat.Upgrade directly on an empty document with steps that record their own order, and the
 * last checks the real chain for gaps.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

public class SaveFormatTests
{
    /// <summary>
    /// The top-level properties of a saved game in the order they are written; adding, renaming or
    /// moving a record must be matched here.
    /// </summary>
    private static readonly string[] Records =
    [
        "PlayerModel", "BoosterController", "LocationsModels", "LocationsData", "Settings", "DailyRewards7",
        "DailyRewards30", "GameEventStorage", "RollHistoryContainer", "PassedTutorialInfo", "FinishedQuestsInfo",
    ];

    [Fact]
    public void TheVersionIsStoredBesideTheSavedGameAndTheDocumentKeepsItsElevenRecordsInOrder()
    {
        using var game = GameFixture.Started();
        // Going to the background makes the game save.
        game.Background(TimeSpan.FromMinutes(1));

        // The fallback of -1 keeps a missing key from passing as a version.
        Assert.Equal(SaveFormat.Current, game.Prefs.GetInt(SaveFormat.VersionKey, -1));
        Assert.Equal(Records, JObject.Parse(game.SavedGame!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void ASaveFromANewerBuildIsLeftUntouchedAndThisRunWritesNothing()
    {
        const string newer = "{\"PlayerModel\":{\"GoldAmount\":999999},\"SomethingNew\":[1,2,3]}";
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(DataStorage.DataKey, newer);
        prefs.SetInt(SaveFormat.VersionKey, SaveFormat.Current + 1);

        using var game = GameFixture.Started(prefs);
        // A gold change, a trip to the background and a close each give the game a chance to save,
        // and none may touch the newer text.
        game.Data.AddGoldMoney(50, false);
        game.Background(TimeSpan.FromMinutes(1));
        game.Host.Close();

        Assert.True(game.Data.SavedGameIsFromNewerVersion);
        Assert.True(game.App.IsFirstStart);
        Assert.Equal(newer, game.SavedGame);
        Assert.Equal(SaveFormat.Current + 1, prefs.GetInt(SaveFormat.VersionKey));
        // A newer save is not a damaged one, so it must not be moved aside as invalid.
        Assert.False(prefs.HasKey(DataStorage.InvalidDataKey));
        Assert.True(game.Logs.ContainsPrefix($"The saved game has format {SaveFormat.Current + 1}, newer than", LogLevel.Error));
        Assert.True(game.Logs.ContainsPrefix("WriteSaveData refused: the stored saved game has the newer format", LogLevel.Warning));
    }

    [Theory]
    [InlineData("\"two\"", "The saved game's format version \"two\" is not a version; it is read as format 1")]
    [InlineData("0", "The saved game's format version 0 is not a version; it is read as format 1")]
    [InlineData("-4", "The saved game's format version -4 is not a version; it is read as format 1")]
    public void AStoredVersionThatIsNotAVersionIsLoggedAndTheSaveIsReadAsTheFirstFormat(string stored, string error)
    {
        using var first = GameFixture.Started();
        first.Data.AddGoldMoney(100, false);
        first.Background(TimeSpan.FromMinutes(1));
        // The first run ends before its store is altered. The using declaration disposes it again
        // at the end, so Dispose has to bear a second call.
        first.Dispose();
        var token = JToken.Parse(stored);
        // The stored type matters: "two" goes in as a string, 0 and -4 as integers.
        if (token.Type == JTokenType.String) first.Prefs.SetString(SaveFormat.VersionKey, token.Value<string>()!);
        else first.Prefs.SetInt(SaveFormat.VersionKey, token.Value<int>());

        using var next = GameFixture.Started(first.Prefs, first.Clock);

        Assert.True(next.Data.IsValidSavedData);
        // 20 starting gold plus the 100 added; reading as format 1 loses nothing.
        Assert.Equal(120.0, next.Data.SoftMoney);
        Assert.True(next.Logs.Contains(error, LogLevel.Error));
    }

    /// <summary>
    /// Each step builds on the one before: the second copies what the first wrote and the third
    /// removes it. The list notes which steps ran and in what order.
    /// </summary>
    private static List<SaveFormat.Step> RecordingSteps(List<int> ran) =>
    [
        new(1, "first change", d => { ran.Add(1); d["One"] = true; }),
        new(2, "second change", d => { ran.Add(2); d["Two"] = d["One"]; }),
        new(3, "third change", d => { ran.Add(3); d.Remove("One"); }),
    ];

    /// <summary>
    /// A step numbered n lifts the document from format n to n + 1. From 2 to 4 that means steps 2
    /// and 3; from 4 nothing is left to run.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(4, new int[0])]
    public void TheStepsRunInOrderFromTheStoredVersionUpToTheCurrentOne(int from, int[] expected)
    {
        var ran = new List<int>();
        var document = new JObject();

        SaveFormat.Upgrade(document, from, 4, RecordingSteps(ran));

        Assert.Equal(expected, ran);
    }

    [Fact]
    public void AGapInTheChainIsAnErrorNotASilentSkip()
    {
        var ran = new List<int>();
        var steps = RecordingSteps(ran).Where(s => s.From != 2).ToList();

        var ex = Assert.Throws<InvalidOperationException>(() => SaveFormat.Upgrade(new JObject(), 1, 4, steps));

        Assert.Equal("No upgrade step from saved game format 2", ex.Message);
        // Step 1 ran before the gap was met, so a failed upgrade can leave the document partly
        // changed.
        Assert.Equal([1], ran);
    }

    [Fact]
    public void ThisBuildsChainCoversEveryOlderFormatOnce()
    {
        // Range takes a start and a count, giving First up to Current - 1. The comparison rejects
        // a missing, repeated or misplaced step.
        Assert.Equal(Enumerable.Range(SaveFormat.First, SaveFormat.Current - SaveFormat.First), SaveFormat.Steps.Select(s => s.From));
    }
}
