/*
 * Loads locations from saves that are sparse, damaged or sound, and checks what survives. A part
 * that is missing or unreadable starts as on a first visit and leaves a warning in the log, while
 * the other parts keep their saved values. The tests change the stored JSON or a building's own
 * data, then load it through a start, a restart, a location switch or LoadFromSave. Going to the
 * background writes the live location over the stored one, so an edit has to come after the last
 * such write.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

/// <summary>Location data from older or damaged saves.</summary>
public class LocationSaveTests
{
    /// <summary>
    /// The save files are read from beside the test assembly, so they have to be copied to the
    /// output folder.
    /// </summary>
    private static string SavePath(string name) => Path.Combine(AppContext.BaseDirectory, "Location", "Saves", name);

    [Fact]
    public void ASaveWhoseLocationHoldsOnlyItsNameLoadsAsAFirstVisit()
    {
        var prefs = new Farmline.Engine.Storage.MemoryPreferenceStore();
        prefs.SetString(DataStorage.DataKey, File.ReadAllText(SavePath("name-only-location.json")));
        var clock = new Farmline.Engine.Core.FakeClock(new DateTime(2026, 12, 26, 19, 0, 0, DateTimeKind.Utc));

        // The save and the clock are in place before the start, which reads them.
        using var game = GameFixture.Started(prefs, clock);

        Assert.False(game.App.IsFirstStart);
        Assert.Equal(1, game.Barn().Model.level);
        Assert.Equal(1, game.Station().Model.level);
        // The gold is kept outside the location's data, so it keeps its saved value while the
        // buildings start at level 1.
        Assert.Equal(1234.5, game.Data.SoftMoney);
        // One warning is expected for each key except the first, the name, which the save does
        // hold.
        var warnings = game.Logs.Messages(LogLevel.Warning);
        foreach (string key in FarmLocationController.BlobKeys.Skip(1))
            Assert.Contains(warnings, m => m.Contains($"no \"{key}\"", StringComparison.Ordinal));

        game.Background(TimeSpan.FromSeconds(5));
        // Going to the background stores the location again, now with the full set of keys in
        // their order.
        Assert.Equal(FarmLocationController.BlobKeys, game.StoredBlob(1).Properties().Select(p => p.Name));
    }

    [Fact]
    public void SavingAgainWritesTheSameTextAndLeavesTheStoredLocationAsItWas()
    {
        using var game = GameFixture.Started();
        game.SetGold(1e9);
        LocationDevTools.UpgradeBuilding(game.Barn(), 3);
        game.App.SaveWhilePlaying();
        var stored = game.Data.GetLocationData(1);
        string storedText = stored.ToString();
        string first = game.SavedGame!;

        game.Data.WriteSaveData();
        game.Data.WriteSaveData();

        Assert.Equal(first, game.SavedGame);
        Assert.Same(stored, game.Data.GetLocationData(1));
        // A JSON token that belongs to a document has a parent. None here means that writing the
        // save did not attach the stored location itself to the document it wrote.
        Assert.Null(stored.Parent);
        Assert.Equal(storedText, stored.ToString());
        // Three upgrades on top of level 1 give level 4.
        Assert.Equal(4, JObject.Parse(first)["LocationsData"]!["1"]!["BarnController"]!["barnEntity"]!["buildingModel"]!["level"]!.Value<int>());
    }

    public static TheoryData<string> BlobKeysButTheName => [.. FarmLocationController.BlobKeys.Skip(1)];

    [Theory]
    [MemberData(nameof(BlobKeysButTheName))]
    public void ABlobMissingAMemberStartsThatPartAfreshAndTheRestAsSaved(string missing)
    {
        // Not declared with using, because the variable is assigned again by the restart; the
        // discard below disposes of the second game.
        var game = GameFixture.Started();
        game.SetGold(1e9);
        LocationDevTools.UpgradeBuilding(game.Barn(), 10);
        LocationDevTools.UpgradeBuilding(game.Station(), 4);
        // Puts the upgraded buildings into the stored blob, from which one member is then removed.
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        blob.Remove(missing);
        game.Data.SetLocationData(1, blob);
        game.Data.WriteSaveData();

        // Relaunched without going to the background again, which would store the live location over the edit.
        game = game.Restart(close: false);
        using var _ = game;

        Assert.True(game.IsInitialized);
        // Ten upgrades on level 1 give 11, and four give 5; only the building whose member was
        // removed falls back to 1.
        Assert.Equal(missing == "BarnController" ? 1 : 11, game.Barn().Model.level);
        Assert.Equal(missing == "StationController" ? 1 : 5, game.Station().Model.level);
        Assert.Contains(game.Logs.Messages(LogLevel.Warning), m => m.Contains($"no \"{missing}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ABlobThatIsNotAnObjectIsAFirstVisit()
    {
        // A saved game with such a blob is refused as a whole when it is read; inside a run it can still be met.
        using var game = GameFixture.Started();
        game.Data.SetLocationData(2, new JValue("damaged"));

        game.SwitchTo(2);

        // StoredBlob casts to an object, so this also shows that the switch replaced the damaged
        // value with a complete location.
        Assert.Equal(FarmLocationController.BlobKeys, game.StoredBlob(2).Properties().Select(p => p.Name));
        Assert.Contains(game.Logs.Messages(LogLevel.Warning), m => m.Contains("not an object", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadedBuildingPricesItsNextLevelFromItsLoadedLevel(bool station)
    {
        var game = GameFixture.Started();
        game.SetGold(1e9);
        BaseBuilding building = station ? game.Station() : game.Barn();
        // 29 upgrades on level 1 give the level 30 used in the price formulas below.
        LocationDevTools.UpgradeBuilding(building, 29);

        game = game.Restart();
        using var _ = game;
        building = station ? game.Station() : game.Barn();
        Assert.Equal(30, building.Model.level);
        var formulas = FormulaHandlerV1.Instance;
        double oneLevel = station
            ? formulas.GetNLevelUpPriceStation(building.FirstLevelUpPrice, 30, 1)
            : formulas.GetNLevelUpPriceBarn(building.FirstLevelUpPrice, 30, 1);
        // Compared exactly: a price still worked out from level 1, before the saved level was set,
        // would differ.
        Assert.Equal(oneLevel, building.UpgradePrice);
    }

    [Fact]
    public void UnreadableBuildingObjectsAreFirstVisitsOfTheBuilding()
    {
        using var game = GameFixture.Started();
        var barn = game.Barn();
        var saved = barn.DataForSave();
        // Level 0 lies below the first level, 1, so this model is refused; the rest of the
        // building's data stays as saved.
        saved["buildingModel"] = new JObject { ["level"] = 0, ["workerCount"] = 1 };
        barn.LoadFromSave(saved).Done();

        Assert.Equal(1, barn.Model.level);
        Assert.Contains(game.Logs.Messages(LogLevel.Warning), m => m.Contains("first visit", StringComparison.Ordinal));
    }
}
