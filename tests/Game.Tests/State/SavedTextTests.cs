using Farmline.Engine.Core;
using Farmline.Engine.Json;
using Farmline.Engine.Storage;
using Game.Core;
using Game.Location.Controllers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

/// <summary>
/// The saved game is written record by record straight to its text. That text must be exactly the one the
/// document gives when it is first assembled as a tree of nodes (every record, the boosters' object, the
/// played location's blob as the location builds it), for the kept saves of earlier builds and for the
/// busiest location.
/// </summary>
public sealed class SavedTextTests : IDisposable
{
    private static readonly string SavesFolder = Path.Combine(AppContext.BaseDirectory, "Saves");
    private static readonly DateTime Later = new(2027, 1, 2, 9, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "farmline-saved-text-" + Guid.NewGuid().ToString("N"));

    public SavedTextTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Files() => RealSavesTests.Files();

    [Theory]
    [MemberData(nameof(Files))]
    public void A_save_after_loading_a_kept_save_writes_the_text_of_the_document_as_nodes(string file)
    {
        string prefsPath = Path.Combine(_dir, "prefs.json");
        File.Copy(Path.Combine(SavesFolder, file), prefsPath);
        using var game = GameFixture.Started(new FilePreferenceStore(prefsPath), new FakeClock(Later), GameFixture.ShippedContentDirectory);
        game.RunFor(5);

        AssertSavedTextIsTheTreeText(game);
    }

    [Fact]
    public void A_save_of_the_full_location_writes_the_text_of_the_document_as_nodes()
    {
        using var game = new GameFixture(contentDirectory: GameFixture.ShippedContentDirectory);
        game.Start();
        game.RunUntilInitialized();
        Assert.True(game.Host.RunUntil(() => FullLocation.IsReady, 60));
        FullLocation.Fill();
        game.RunFor(20);

        string text = AssertSavedTextIsTheTreeText(game);
        Assert.True(text.Length > 10_000, $"{text.Length} characters");

        // The played location's blob, kept as text, reads back as the location's own nodes.
        int id = game.Data.PlayerModel.LastLocationIndex;
        game.App.SaveWhilePlaying();
        var blob = game.Data.GetLocationData(id);
        Assert.Equal(JsonRecords.Serialize(FarmLocationController.Instance.DataForSave()), JsonRecords.Serialize(blob));
    }

    /// <summary>Saves while playing, then assembles the same document as nodes within the same frame (same stamps).</summary>
    private static string AssertSavedTextIsTheTreeText(GameFixture game)
    {
        game.App.SaveWhilePlaying();
        string streamed = game.Prefs.GetString(DataStorage.DataKey);

        var data = game.Data;
        var location = FarmLocationController.Instance;
        data.SetLocationData(location.Settings.id, location.DataForSave());
        var locations = new JObject();
        foreach (var (id, model) in data.LocationsModels.OrderBy(p => p.Key)) locations[Id(id)] = JsonRecords.ToObject(model);
        var blobs = new JObject();
        for (int id = 1; id <= GameInfo.LocationCount; id++)
        {
            if (data.HaveDataForLocation(id)) blobs[Id(id)] = data.GetLocationData(id).DeepClone();
        }

        var document = new JObject
        {
            [DataStorage.PlayerModelKey] = JsonRecords.ToObject(data.PlayerModel),
            [DataStorage.BoosterControllerKey] = BoosterController.Instance.DataForSave(),
            [DataStorage.LocationsModelsKey] = locations,
            [DataStorage.LocationsDataKey] = blobs,
            [DataStorage.SettingsDataKey] = JsonRecords.ToObject(data.SettingsModel),
            [DataStorage.DailyRewards7DataKey] = JsonRecords.ToObject(data.CollectedDailyRewards7),
            [DataStorage.DailyRewards30DataKey] = JsonRecords.ToObject(data.CollectedDailyRewards30),
            [DataStorage.GameEventStorageDataKey] = JsonRecords.ToObject(data.GameEventStorage),
            [DataStorage.RollHistoryContainerKey] = JsonRecords.ToObject(data.RollHistoryContainer),
            [DataStorage.PassedTutorialInfoKey] = JsonRecords.ToObject(data.PassedTutorialInfo),
            [DataStorage.FinishedQuestsInfoKey] = JsonRecords.ToObject(data.FinishedQuestsInfo),
        };
        Assert.Equal(JsonRecords.Serialize(document), streamed);
        return streamed;
    }

    private static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
