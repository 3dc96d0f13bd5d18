using System.Text.RegularExpressions;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Newtonsoft.Json;

namespace Game.Core;

/// <summary>
/// The rewarded-video settings, read from <see cref="FileName"/> in the content folder: the service's app
/// key, and how the local video service behaves (how long a video runs and how long the next takes to load).
/// </summary>
public sealed partial class AdsSettings
{
    public const string FileName = "ads.json";

    private static readonly EngineLocal<Slot> CurrentSlot = new(() => new Slot());

    /// <summary>Eight lower-case hexadecimal digits.</summary>
    [JsonProperty] public string appKey { get; set; } = "";

    [JsonProperty, ContentOptional] public float videoSeconds { get; set; } = 5f;

    [JsonProperty, ContentOptional] public float loadSeconds { get; set; } = 1.5f;

    public bool HasValidAppKey => IsValidAppKey(appKey);

    /// <summary>Whether <paramref name="key"/> has the form of an app key: eight lower-case hexadecimal digits.</summary>
    public static bool IsValidAppKey(string? key) => key is not null && AppKeyPattern().IsMatch(key);

    /// <summary>The settings of the current engine's content folder, read on first use.</summary>
    public static AdsSettings Current
    {
        get
        {
            var slot = CurrentSlot.Value;
            return slot.Settings ??= Load(GameContent.DefaultDirectory(GameEngine.Current));
        }
    }

    /// <summary>Replaces the current engine's settings (tests, tools).</summary>
    public static void SetCurrent(AdsSettings settings) => CurrentSlot.Value.Settings = settings;

    /// <summary>Reads the file in <paramref name="directory"/>; a missing or broken file is logged and gives settings without a key.</summary>
    public static AdsSettings Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        AdsSettings settings;
        try
        {
            settings = File.Exists(path)
                ? ContentJson.ReadFile<AdsSettings>(path, FileName)
                : throw new ContentException(FileName, "", "the file does not exist");
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message + "; rewarded videos are off");
            return new AdsSettings();
        }

        if (!settings.HasValidAppKey)
            Log.Error($"Broken content: {FileName} at 'appKey': '{settings.appKey}' is not 8 lower-case hexadecimal digits; rewarded videos are off");
        if (!float.IsFinite(settings.videoSeconds) || settings.videoSeconds <= 0)
        {
            Log.Error($"Broken content: {FileName} at 'videoSeconds': {settings.videoSeconds} is not a positive number; 5 is used");
            settings.videoSeconds = 5f;
        }

        if (!float.IsFinite(settings.loadSeconds) || settings.loadSeconds < 0)
        {
            Log.Error($"Broken content: {FileName} at 'loadSeconds': {settings.loadSeconds} is not a number of seconds; 1.5 is used");
            settings.loadSeconds = 1.5f;
        }

        return settings;
    }

    [GeneratedRegex("^[0-9a-f]{8}$", RegexOptions.CultureInvariant)]
    private static partial Regex AppKeyPattern();

    private sealed class Slot
    {
        public AdsSettings? Settings;
    }
}
