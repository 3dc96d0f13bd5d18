using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.UI.Controllers;

namespace Game.Core;

// Minimal version to be completed with the world map: set-up, closing, unlocking and the switch between locations.

/// <summary>The world map: the locations as a progression and the switch from one to another.</summary>
public class MapController : Singleton<MapController>
{
    public bool IsMapShown { get; private set; }

    /// <summary>Sets up the map's windows without opening the map.</summary>
    public void Init() => IsMapShown = false;

    public void CloseMap() => IsMapShown = false;

    /// <summary>All ten locations are unlocked.</summary>
    /// <summary>
    /// Switches to location <paramref name="index"/>: stores the current location's blob (unless it is
    /// reloaded without saving), unloads its scene, loads the other one under the loading screen and
    /// lets the shell end the switch.
    /// </summary>
    public void OnChangeLocationPress(int index, bool saveLocationData)
    {
        var data = DataStorage.Instance;
        var app = ApplicationShell.Get();
        if (index < 1 || index > data.PlayerModel.MaxActivatedLocationId)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Location {index} is not unlocked; the switch is refused"));
            return;
        }

        if (app.IsLocationSwitchInProgress)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"A location change is already under way; the switch to {index} is refused"));
            return;
        }

        CloseMap();
        app.OnLocationChangeStart();
        if (FarmLocationController.TryGetInstance(out var current)) current.OnLocationChange(index, saveLocationData);

        var loader = LoaderUIController.Instance;
        loader.Show(true, false, true);
        string oldScene = GameInfo.LocationSceneName(data.PlayerModel.LastLocationIndex);
        string newScene = GameInfo.LocationSceneName(index);

        Unload(oldScene)
            .Then(() => AsyncSceneController.Instance.LoadScene(newScene, LoadSceneMode.Additive).Progress(loader.SetProgress))
            .Then(() =>
            {
                SceneManager.SetActiveScene(SceneManager.LoadedScenes[^1]);
                return Promise.Sequence(
                    () => FarmLocationController.Instance.Initialize(),
                    () => AdjustmentCameraScroll.Instance.Initialize());
            })
            .Done(app.OnLocationInitEndFromMap, ex =>
            {
                if (ex is not null) Log.Exception(ex);
                app.OnLocationChangeFailed();
            });
    }

    /// <summary>All ten locations are unlocked.</summary>
    public bool IsMaxLocationIndex() => DataStorage.Instance.PlayerModel.MaxActivatedLocationId >= GameInfo.LocationCount;

    /// <summary>The gold price of the next location; callers ask <see cref="IsMaxLocationIndex"/> first.</summary>
    public double GetNextLocationPrice()
    {
        var prices = GameContent.TryCurrent()?.Map.locationPrice ?? [];
        int next = DataStorage.Instance.PlayerModel.MaxActivatedLocationId;
        if (next < 0 || next >= prices.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The map content has no price for location {next + 1}"));
            return double.MaxValue;
        }

        return prices[next];
    }

    /// <summary>Pays the next location's price and records it as the highest unlocked one; refused without the gold.</summary>
    public bool UnlockLocation(int id)
    {
        var data = DataStorage.Instance;
        double price = GetNextLocationPrice();
        if (price > data.SoftMoney)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Location {id} not unlocked: it costs {price}"));
            return false;
        }

        data.AddGoldMoney(-price, false);
        RecordUnlocked(id);
        return true;
    }

    /// <summary>Records locations up to <paramref name="id"/> as unlocked, each with its record.</summary>
    internal static void RecordUnlocked(int id)
    {
        var data = DataStorage.Instance;
        var player = data.PlayerModel;
        if (id > player.MaxActivatedLocationId) player.MaxActivatedLocationId = id;
        for (int i = 1; i <= player.MaxActivatedLocationId; i++) data.UpdateLocationModel(i, data.GetOrCreateLocationModel(i));
    }

    private static IPromise Unload(string sceneName)
    {
        if (SceneManager.GetSceneByName(sceneName) is null) return Promise.Resolved();
        var promise = new Promise();
        var op = SceneManager.UnloadSceneAsync(sceneName);
        if (op.IsDone) promise.Resolve();
        else op.Completed += _ => promise.Resolve();
        return promise;
    }

}
