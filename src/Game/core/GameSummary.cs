using Farmline.Engine.Core;

namespace Game.Core;

/// <summary>
/// The one-line state summary the headless harness prints.
/// </summary>
public static class GameSummary
{
    public static IDictionary<string, object?> Collect(GameEngine engine)
    {
        engine.MakeCurrent();
        var d = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["scenes"] = engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray(),
            ["frames"] = engine.Time.FrameCount,
            ["gameSeconds"] = Math.Round(TimeState.ToSeconds(engine.Time.GameTicks), 3),
        };

        if (ApplicationShell.TryGet(out var app))
        {
            d["firstStart"] = app.IsFirstStart;
            d["initialized"] = app.IsInitialized;
        }

        if (DataStorage.TryGetInstance(out var data) && data.HasPlayerModel)
        {
            var player = data.PlayerModel;
            d["gold"] = player.GoldAmount;
            d["hard"] = player.HardAmount;
            d["lastLocation"] = player.LastLocationIndex;
            d["maxLocation"] = player.MaxActivatedLocationId;
        }

        return d;
    }
}
