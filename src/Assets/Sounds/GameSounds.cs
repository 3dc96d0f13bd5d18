using System.Collections.Concurrent;
using Farmline.Engine.Audio;

namespace Farmline.Assets.Sounds;

/// <summary>
/// The game's sound set, synthesized on first use and kept: effects, animal calls, the music theme
/// and the ambience loops. Clips never change once built, so every engine of a run shares them.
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

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Built = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = BuildRecipes();

    /// <summary>The clip name of an animal's call ("animal_cow").</summary>
    public static string AnimalCall(string kind) => "animal_" + kind;

    /// <summary>The clip name of a location's ambience loop (1 to <see cref="LocationCount"/>).</summary>
    public static string LocationAmbience(int location) =>
        "ambience_" + Math.Clamp(location, 1, LocationCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>A clip by name, built on first request.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (!Recipes.TryGetValue(name, out var recipe))
        {
            clip = null!;
            return false;
        }

        clip = Built.GetOrAdd(name, _ => new Lazy<AudioClip>(recipe)).Value;
        return true;
    }

    /// <summary>Builds every clip now (start-up warm-up, benchmarks).</summary>
    public static IReadOnlyList<AudioClip> BuildAll() => Recipes.Keys.Select(Get).ToArray();

    /// <summary>Builds a clip afresh without keeping it, to measure or inspect a recipe.</summary>
    public static AudioClip BuildUncached(string name) =>
        Recipes.TryGetValue(name, out var recipe) ? recipe() : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    private static Dictionary<string, Func<AudioClip>> BuildRecipes()
    {
        var r = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
        {
            [Click] = MakeClick,
            [ClickConfirm] = MakeClickConfirm,
            [ClickCancel] = MakeClickCancel,
            [Coin] = MakeCoin,
            [CashRegister] = MakeCashRegister,
            [LevelUp] = MakeLevelUp,
            [Build] = MakeBuild,
            [TrainHorn] = MakeTrainHorn,
            [TrainChug] = MakeTrainChug,
            [CrowCaw] = MakeCrowCaw,
            [RewardFanfare] = MakeRewardFanfare,
            [ErrorBuzz] = MakeErrorBuzz,
            [MainMusic] = MakeMusic,
            [GeneralAmbience] = () => MakeAmbience(0),
        };
        foreach (var kind in AnimalKinds) r[AnimalCall(kind)] = () => MakeAnimal(kind);
        for (int i = 1; i <= LocationCount; i++)
        {
            int location = i;
            r[LocationAmbience(i)] = () => MakeAmbience(location);
        }

        return r;
    }

    /// <summary>Levels a one-shot, softens its edges and names it.</summary>
    private static AudioClip Finish(SampleBuffer b, string name, float peak = 0.8f)
    {
        b.Normalize(peak);
        if (!b.Loop) b.FadeEdges();
        return b.ToClip(name);
    }
}
