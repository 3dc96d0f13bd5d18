using Farmline.Engine.Core;

namespace Game.Core;

/// <summary>
/// The one-line state summary the headless harness prints.
/// </summary>
public static class GameSummary
{
    public static IDictionary<string, object?> Collect(GameEngine engine)
    {
        var d = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["scenes"] = engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray(),
            ["frames"] = engine.Time.FrameCount,
            ["gameSeconds"] = Math.Round(TimeState.ToSeconds(engine.Time.GameTicks), 3),
        };
        return d;
    }
}
