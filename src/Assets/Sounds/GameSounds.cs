using Farmline.Engine.Audio;

namespace Farmline.Assets.Sounds;

/// <summary>
/// The game's sound set: effects, animal calls, the music theme and the ambience loops. Each clip is
/// deferred: it knows its length from the start and is synthesized on first need (by the audio
/// system's worker, once a sound device can play it), then kept. Clips never change once made, so
/// every engine of a run shares them.
/// </summary>
public static partial class GameSounds
{
    public const string Click = "click";
    public const string ClickConfirm = "click_confirm";
    public const string ClickCancel = "click_cancel";
    public const string Coin = "coin";
    public const string CashRegister = "cash_register";
    public const string LevelUp = "level_up";
    public const string Build = "build";
    public const string TrainHorn = "train_horn";
    public const string TrainChug = "train_chug";
    public const string CrowCaw = "crow_caw";
    public const string RewardFanfare = "reward_fanfare";
    public const string ErrorBuzz = "error_buzz";
    public const string MainMusic = "music_main";
    public const string GeneralAmbience = "ambience_general";

    /// <summary>Number of locations with an ambience of their own.</summary>
    public const int LocationCount = 10;

    /// <summary>Animals with a call of their own.</summary>
    public static readonly IReadOnlyList<string> AnimalKinds =
        ["chicken", "cow", "pig", "sheep", "goat", "duck", "rabbit", "horse", "llama", "bee"];

    /// <summary>
    /// Samples kept of each animal call: the calls are cut after their last sound, so their length is
    /// only known by making them. It is written down here so that a run without sound never has to.
    /// </summary>
    private static readonly Dictionary<string, int> AnimalCallSamples = new(StringComparer.Ordinal)
    {
        ["chicken"] = 18686,
        ["cow"] = 32162,
        ["pig"] = 10751,
        ["sheep"] = 21208,
        ["goat"] = 17385,
        ["duck"] = 10302,
        ["rabbit"] = 9386,
        ["horse"] = 28987,
        ["llama"] = 20225,
        ["bee"] = 21302,
    };


    /// <summary>The clip name of an animal's call ("animal_cow").</summary>
    public static string AnimalCall(string kind) => "animal_" + kind;

    /// <summary>The clip name of a location's ambience loop (1 to <see cref="LocationCount"/>).</summary>
    public static string LocationAmbience(int location) =>
        "ambience_" + Math.Clamp(location, 1, LocationCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyCollection<string> Names => Set.Recipes.Keys;

    public static bool Contains(string name) => Set.Recipes.ContainsKey(name);

    /// <summary>A clip by name; its samples are made on first need, not here.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    public static bool TryGet(string name, out AudioClip clip) => Set.Clips.TryGetValue(name, out clip!);

    /// <summary>Makes every clip now on the calling thread (tools, benchmarks).</summary>
    public static IReadOnlyList<AudioClip> BuildAll()
    {
        var all = Set.Recipes.Keys.Select(Get).ToArray();
        foreach (var clip in all) clip.EnsureReady();
        return all;
    }

    /// <summary>Builds a clip afresh without keeping it, to measure or inspect a recipe.</summary>
    public static AudioClip BuildUncached(string name) =>
        Set.Recipes.TryGetValue(name, out var recipe) ? recipe.Make() : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    private static Dictionary<string, (int Samples, bool Loop, Func<AudioClip> Make)> BuildRecipes()
    {
        var r = new Dictionary<string, (int, bool, Func<AudioClip>)>(StringComparer.Ordinal)
        {
            [Click] = (Samples(0.07), false, MakeClick),
            [ClickConfirm] = (Samples(0.14), false, MakeClickConfirm),
            [ClickCancel] = (Samples(0.13), false, MakeClickCancel),
            [Coin] = (Samples(0.55), false, MakeCoin),
            [CashRegister] = (Samples(1.15), false, MakeCashRegister),
            [LevelUp] = (Samples(1.15), false, MakeLevelUp),
            [Build] = (Samples(1.3), false, MakeBuild),
            [TrainHorn] = (Samples(1.95), false, MakeTrainHorn),
            [TrainChug] = (Samples(1.9), false, MakeTrainChug),
            [CrowCaw] = (Samples(0.72), false, MakeCrowCaw),
            [RewardFanfare] = (Samples(1.8), false, MakeRewardFanfare),
            [ErrorBuzz] = (Samples(0.36), false, MakeErrorBuzz),
            [MainMusic] = (Samples(MusicSeconds), true, MakeMusic),
            [GeneralAmbience] = (Samples(AmbienceSeconds), true, () => MakeAmbience(0)),
        };
        foreach (var kind in AnimalKinds) r[AnimalCall(kind)] = (AnimalCallSamples[kind], false, () => MakeAnimal(kind));
        for (int i = 1; i <= LocationCount; i++)
        {
            int location = i;
            r[LocationAmbience(i)] = (Samples(AmbienceSeconds), true, () => MakeAmbience(location));
        }

        return r;
    }

    private static int Samples(double seconds) => SampleBuffer.SamplesIn(seconds, Synth.SampleRate);

    /// <summary>The recipes and their clips, set up on first use (after every part's tables are).</summary>
    private static class Set
    {
        public static readonly Dictionary<string, (int Samples, bool Loop, Func<AudioClip> Make)> Recipes = BuildRecipes();

        public static readonly Dictionary<string, AudioClip> Clips = Recipes.ToDictionary(
            kv => kv.Key, kv => AudioClip.Deferred(kv.Key, kv.Value.Samples, Synth.SampleRate, kv.Value.Loop, kv.Value.Make), StringComparer.Ordinal);
    }

    /// <summary>Levels a one-shot, softens its edges and names it.</summary>
    private static AudioClip Finish(SampleBuffer b, string name, float peak = 0.8f)
    {
        b.Normalize(peak);
        if (!b.Loop) b.FadeEdges();
        return b.ToClip(name);
    }
}
