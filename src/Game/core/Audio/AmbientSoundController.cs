using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;

namespace Game.Core;

/// <summary>Starts a location's ambience when its scene loads and stops it when the scene unloads.</summary>
public static class AmbientSoundController
{
    /// <summary>Follows the current engine's scene notifications; calling it again does not subscribe twice.</summary>
    public static void Initialize()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    public static void SetNewScene(string name)
    {
        Log.Info("Load scene: " + name);
        if (!TryGetLocationSound(name, out var sound)) return;
        var audio = AudioController.Instance;
        audio.PlayLoop(sound);
        audio.PlayLoop(SoundsEnum.GeneralAmbient);
    }

    public static void SetUnloadScene(string name)
    {
        Log.Info("Unload scene: " + name);
        if (!TryGetLocationSound(name, out var sound)) return;
        var audio = AudioController.Instance;
        audio.StopLoop(sound);
        audio.StopLoop(SoundsEnum.GeneralAmbient);
    }

    private static void OnSceneLoaded(Scene scene) => SetNewScene(scene.Name);

    private static void OnSceneUnloaded(Scene scene) => SetUnloadScene(scene.Name);

    /// <summary>A location scene ("Farm_3") names its own ambience.</summary>
    private static bool TryGetLocationSound(string name, out SoundsEnum sound)
    {
        sound = default;
        if (!name.Contains("Farm", StringComparison.Ordinal)) return false;
        if (Enum.TryParse(name, ignoreCase: false, out sound) && Enum.IsDefined(sound) && sound.ToString() == name) return true;
        Log.Error($"Scene '{name}' has no ambience of its own");
        return false;
    }
}
