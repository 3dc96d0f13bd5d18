/*
 * Gathers engine, application and player values into one dictionary, then lets registered
 * contributors add theirs. Application and player keys are absent until those objects exist, so
 * readers must allow for missing entries. The contributor list is static and shared by all engines
 * in the process.
 */
using Farmline.Engine.Core;

namespace Game.Core;

/// <summary>
/// The one-line state summary the headless harness prints.
/// </summary>
public static class GameSummary
{
    private static readonly List<Action<IDictionary<string, object?>>> Contributors = [];

    /// <summary>Adds entries that the layers above the core know (the location's farms and buildings); once per process.</summary>
    public static void AddContributor(Action<IDictionary<string, object?>> contributor)
    {
        lock (Contributors)
        {
            // Delegates are equal when method and target match, so registering the same one twice
            // has no effect.
            if (!Contributors.Contains(contributor)) Contributors.Add(contributor);
        }
    }

    public static IDictionary<string, object?> Collect(GameEngine engine)
    {
        engine.MakeCurrent();
        // Ordinal sorting keeps the key order independent of insertion order and culture.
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

        Action<IDictionary<string, object?>>[] extra;
        // Contributors run on a copy outside the lock, so one that registers another does not
        // disturb this loop; the newcomer joins the next Collect.
        lock (Contributors) extra = [.. Contributors];
        foreach (var add in extra) add(d);
        return d;
    }
}
