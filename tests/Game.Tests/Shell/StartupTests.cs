/*
 * Follows the saved game through the life of the application: a first start with default values, a
 * pause, a relaunch and a close. Pausing and closing write the save, and Restart starts a next
 * game that reads it back. A new player owns 20 gold, so the expected totals are 20 plus whatever
 * the test adds.
 */
using Farmline.Engine.Diagnostics;
using Game.Controllers.Tutorial;
using Game.Core;
using Newtonsoft.Json.Linq;
using L = Farmline.Engine.Localization.Localization;

namespace Farmline.Game.Tests.Shell;

public class StartupTests
{
    /// <summary>
    /// The save's top-level properties are compared with this list as a sequence, so adding,
    /// dropping or moving one fails the test.
    /// </summary>
    private static readonly string[] DocumentKeys =
    [
        "PlayerModel", "BoosterController", "LocationsModels", "LocationsData", "Settings", "DailyRewards7",
        "DailyRewards30", "GameEventStorage", "RollHistoryContainer", "PassedTutorialInfo", "FinishedQuestsInfo",
    ];

    [Fact]
    public void ANewPlayerStartsInTheFirstLocationWithTheStartingGoldAndDefaultSettings()
    {
        using var game = GameFixture.Started();

        Assert.Equal(["Start", "UI", "Farm_1"], game.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(game.App.IsFirstStart);
        var data = game.Data;
        Assert.Equal(20.0, data.SoftMoney);
        Assert.Equal(0, data.HardMoney);
        Assert.Equal(1, data.PlayerModel.LastLocationIndex);
        Assert.Equal(1, data.PlayerModel.MaxActivatedLocationId);
        Assert.Null(data.PlayerModel.LastApplicationPauseOn);
        Assert.Equal(game.Clock.UtcNow.Date, data.PlayerModel.FirstApplicationStart!.Value.Date);
        var settings = data.SettingsModel;
        Assert.True(settings.IsHelperOn);
        // The setting must also have reached the static switch, not just the settings model.
        Assert.True(HelperController.Enabled);
        Assert.Equal(L.DeviceLanguage, settings.Language);
        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal(0.5f, settings.SfxVolume);
        // Starting up alone writes nothing; a save first appears on a pause or close.
        Assert.Null(game.SavedGame);
        Assert.DoesNotContain(game.Logs.Messages(), m => m.StartsWith("WelocmeBack", StringComparison.Ordinal));
    }

    [Fact]
    public void GoingToTheBackgroundWritesOneSavedGameWithTheElevenMembersInOrder()
    {
        using var game = GameFixture.Started();
        game.Data.AddGoldMoney(100, false);

        game.Background(TimeSpan.FromMinutes(1));

        var lines = game.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("Saved Data: ", StringComparison.Ordinal)).ToList();
        // Background covers both the pause and the return, so a single line proves that the return
        // does not save a second time.
        var line = Assert.Single(lines);
        string text = line["Saved Data: ".Length..];
        Assert.Equal(game.SavedGame, text);
        Assert.DoesNotContain('\n', text);
        var document = JObject.Parse(text);
        Assert.Equal(DocumentKeys, document.Properties().Select(p => p.Name));
        Assert.Equal(120.0, (double)document["PlayerModel"]!["GoldAmount"]!);
        Assert.NotNull(document["LocationsData"]!["1"]);
    }

    [Fact]
    public void ARelaunchOverTheSameStoreKeepsTheGold()
    {
        var game = GameFixture.Started();
        game.Data.AddGoldMoney(100, false);
        game.Background(TimeSpan.FromMinutes(1));

        using var next = game.Restart();

        Assert.False(next.App.IsFirstStart);
        Assert.Equal(120.0, next.Data.SoftMoney);
        Assert.True(next.Data.IsValidSavedData);
    }

    [Fact]
    public void ClosingTheGameSavesIt()
    {
        var game = GameFixture.Started();
        game.Data.AddGoldMoney(5, false);

        // The game is not sent to the background here, so the 25 gold (20 + 5) can only come from
        // the save made on closing.
        using var next = game.Restart(close: true);

        Assert.Equal(25.0, next.Data.SoftMoney);
    }
}
