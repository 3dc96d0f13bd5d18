using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Wires the game into an engine: registers every scene builder and loads the start scene, whose
/// application controller then starts the game. Both hosts and the tests start the game through here.
/// </summary>
public static class GameSetup
{
    public static void RegisterScenes(GameEngine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(GameInfo.StartSceneName, StartScene.Build);
        scenes.Register(GameInfo.UiSceneName, UiScene.Build);
        for (int id = 1; id <= GameInfo.LocationCount; id++)
        {
            int locationId = id;
            scenes.Register(GameInfo.LocationSceneName(id), scene => LocationScene.Build(scene, locationId));
        }
    }

    /// <summary>Registers the scenes and builds the start scene.</summary>
    public static void Start(GameEngine engine)
    {
        engine.MakeCurrent();
        LayerWiring.Wire();
        // Sprite sizes and pivots are needed for layout even when nothing is drawn.
        Farmline.Assets.Art.ArtKit.RegisterAll();
        RegisterScenes(engine);
        engine.Scenes.LoadImmediate(GameInfo.StartSceneName);
        Log.Info("Game started");
    }

    /// <summary>The game's content, or null with the problem logged when it cannot be read.</summary>
    internal static GameContent? TryContent() => GameContent.TryCurrent();
}
