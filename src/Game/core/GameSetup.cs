using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;

namespace Game.Core;

/// <summary>
/// Wires the game into an engine: registers every scene builder and loads the start scene.
/// Both hosts (window and headless) and the tests start the game through here.
/// </summary>
public static class GameSetup
{
    public static void RegisterScenes(GameEngine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(GameInfo.StartSceneName, BuildStartScene);
        scenes.Register(GameInfo.UiSceneName, _ => { });
        for (int id = 1; id <= GameInfo.LocationCount; id++) scenes.Register(GameInfo.LocationSceneName(id), _ => { });
    }

    /// <summary>Registers the scenes and builds the start scene, which then loads the rest.</summary>
    public static void Start(GameEngine engine)
    {
        engine.MakeCurrent();
        RegisterScenes(engine);
        engine.Scenes.LoadImmediate(GameInfo.StartSceneName);
        Log.Info("Game started");
    }

    private static void BuildStartScene(Scene scene)
    {
        var go = new GameObject("Start");
        go.AddComponent<StartSceneLoader>();
    }
}

/// <summary>Loads the interface and the first location additively.</summary>
public sealed class StartSceneLoader : Component
{
    protected override void Start()
    {
        SceneManager.LoadSceneAsync(GameInfo.UiSceneName);
        SceneManager.LoadSceneAsync(GameInfo.LocationSceneName(1));
    }
}
