using System.Globalization;
using Farmline.Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Game.Core;

/// <summary>
/// The version of the saved game's layout and the steps that bring an older saved game up to it.
/// The version is kept in the preference store under its own key beside "GameData", so the document's
/// own members stay exactly the game's records. A store without the key holds the first layout.
/// </summary>
public static class SaveFormat
{
    public const string VersionKey = "GameDataVersion";

    /// <summary>The layout this build writes.</summary>
    public const int Current = 1;

    /// <summary>The layout of a saved game stored without a version.</summary>
    public const int First = 1;

    /// <summary>
    /// One step per layout change, in order: the step with <see cref="Step.From"/> n turns a document of
    /// layout n into one of layout n + 1. A later layout appends its step here and raises <see cref="Current"/>.
    /// </summary>
    public static IReadOnlyList<Step> Steps { get; } = [];

    /// <summary>A change of layout, applied in place to the parsed document.</summary>
    public sealed record Step(int From, string What, Action<JObject> Apply);

    /// <summary>What the stored version says about the stored saved game.</summary>
    public enum Verdict
    {
        /// <summary>Written by this layout.</summary>
        Current,

        /// <summary>Older: the steps bring it up to date.</summary>
        Older,

        /// <summary>Written by a newer build: this build cannot read it and must not overwrite it.</summary>
        Newer,
    }

    /// <summary>The stored version: absent means the first layout; a value that is not a version is logged and read as the first.</summary>
    public static int StoredVersion(Farmline.Engine.Storage.IPreferenceStore prefs)
    {
        if (!prefs.HasKey(VersionKey)) return First;
        const int missing = int.MinValue;
        int version = prefs.GetInt(VersionKey, missing);
        if (version == missing || version < First)
        {
            string shown = version == missing ? "\"" + prefs.GetString(VersionKey) + "\"" : version.ToString(CultureInfo.InvariantCulture);
            Log.Error($"The saved game's format version {shown} is not a version; it is read as format {First}");
            return First;
        }

        return version;
    }

    public static Verdict Judge(int version) =>
        version > Current ? Verdict.Newer : version < Current ? Verdict.Older : Verdict.Current;

    /// <summary>
    /// Runs the steps from <paramref name="version"/> up to <see cref="Current"/> on the document, logging each.
    /// A step that throws leaves the document partly changed; the caller then treats the save as unreadable.
    /// </summary>
    public static void Upgrade(JObject document, int version) => Upgrade(document, version, Current, Steps);

    /// <summary>Runs <paramref name="steps"/> from <paramref name="version"/> up to <paramref name="target"/>; see <see cref="Upgrade(JObject, int)"/>.</summary>
    public static void Upgrade(JObject document, int version, int target, IReadOnlyList<Step> steps)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(steps);
        if (version > target) throw new ArgumentOutOfRangeException(nameof(version), version, "A newer saved game cannot be brought down to this build's format");
        for (int v = Math.Max(version, First); v < target; v++)
        {
            var step = FindStep(steps, v);
            step.Apply(document);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Saved game upgraded from format {v} to {v + 1}: {step.What}"));
        }
    }

    private static Step FindStep(IReadOnlyList<Step> steps, int from)
    {
        foreach (var step in steps)
        {
            if (step.From == from) return step;
        }

        throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"No upgrade step from saved game format {from}"));
    }
}
