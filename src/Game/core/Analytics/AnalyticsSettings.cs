using System.Text.RegularExpressions;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;

namespace Game.Core;

/// <summary>
/// The attribution tokens, read from <see cref="FileName"/> in the content folder: six lower-case letters or
/// digits each. A missing file keeps the built-in tokens; a malformed token is logged and replaced by its default.
/// </summary>
public sealed partial class AnalyticsSettings
{
    public const string FileName = "analytics.json";

    private static readonly EngineLocal<Slot> CurrentSlot = new(() => new Slot());

    /// <summary>Sent when the tutorial's base part is over (step 306).</summary>
    [ContentOptional] public string tutorialBaseToken = "tb0306";

    /// <summary>Sent when the tutorial reaches the world map (step 600).</summary>
    [ContentOptional] public string tutorialMapToken = "tm0600";

    /// <summary>Sent once per installation after 8 minutes of play.</summary>
    [ContentOptional] public string longPlayToken = "lp8min";

    /// <summary>Sent once, at the second watched video of the first run.</summary>
    [ContentOptional] public string manyVideosToken = "mv2vid";

    /// <summary>Sent for every watched video.</summary>
    [ContentOptional] public string videoToken = "vid001";

    public static AnalyticsSettings Current
    {
        get
        {
            var slot = CurrentSlot.Value;
            return slot.Settings ??= Load(GameContent.DefaultDirectory(GameEngine.Current));
        }
    }

    public static void SetCurrent(AnalyticsSettings settings) => CurrentSlot.Value.Settings = settings;

    public static bool IsValidToken(string? token) => token is not null && TokenPattern().IsMatch(token);

    public static AnalyticsSettings Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return new AnalyticsSettings();
        AnalyticsSettings settings;
        try
        {
            settings = ContentJson.ReadFile<AnalyticsSettings>(path, FileName);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message + "; the built-in attribution tokens are used");
            return new AnalyticsSettings();
        }

        var defaults = new AnalyticsSettings();
        settings.tutorialBaseToken = Checked(settings.tutorialBaseToken, defaults.tutorialBaseToken, nameof(tutorialBaseToken));
        settings.tutorialMapToken = Checked(settings.tutorialMapToken, defaults.tutorialMapToken, nameof(tutorialMapToken));
        settings.longPlayToken = Checked(settings.longPlayToken, defaults.longPlayToken, nameof(longPlayToken));
        settings.manyVideosToken = Checked(settings.manyVideosToken, defaults.manyVideosToken, nameof(manyVideosToken));
        settings.videoToken = Checked(settings.videoToken, defaults.videoToken, nameof(videoToken));
        return settings;
    }

    private static string Checked(string token, string fallback, string field)
    {
        if (IsValidToken(token)) return token;
        Log.Error($"Broken content: {FileName} at '{field}': '{token}' is not six lower-case letters or digits; '{fallback}' is used");
        return fallback;
    }

    [GeneratedRegex("^[0-9a-z]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    private sealed class Slot
    {
        public AnalyticsSettings? Settings;
    }
}
