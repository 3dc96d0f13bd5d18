using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.UI.Controllers;

namespace Game.Core;

// Minimal version to be completed with the world map: set-up, closing and the switch between locations only.

/// <summary>The world map: the locations as a progression and the switch from one to another.</summary>
public class MapController : Singleton<MapController>
{
    public bool IsMapShown { get; private set; }

    /// <summary>Sets up the map's windows without opening the map.</summary>
    public void Init() => IsMapShown = false;

    public void CloseMap() => IsMapShown = false;

    /// <summary>All ten locations are unlocked.</summary>
    public bool IsMaxLocationIndex() => DataStorage.Instance.PlayerModel.MaxActivatedLocationId > 9;

    /// <summary>The gold price of the next location to unlock; ask <see cref="IsMaxLocationIndex"/> first.</summary>
    public double GetNextLocationPrice()
    {
        var prices = ContentOrNull()?.Map.locationPrice ?? [];
        int next = DataStorage.Instance.PlayerModel.MaxActivatedLocationId;
        if (next >= 0 && next < prices.Length) return prices[next];
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"NextLocationPrice: {next}"));
        return double.MaxValue;
    }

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

    private static IPromise Unload(string sceneName)
    {
        if (SceneManager.GetSceneByName(sceneName) is null) return Promise.Resolved();
        var promise = new Promise();
        var op = SceneManager.UnloadSceneAsync(sceneName);
        if (op.IsDone) promise.Resolve();
        else op.Completed += _ => promise.Resolve();
        return promise;
    }

    private static GameContent? ContentOrNull()
    {
        try
        {
            return GameContent.Current;
        }
        catch (ContentException ex)
        {
            Farmline.Engine.Diagnostics.Log.Error(ex.Message);
            return null;
        }
    }
}
