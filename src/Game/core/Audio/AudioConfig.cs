using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Game.Core;

/// <summary>
/// Which clip each sound plays, read from <see cref="FileName"/> in the content folder. A broken file or
/// entry is logged and left out: the game then runs without that sound rather than not at all.
/// </summary>
public class AudioConfig
{
    public const string FileName = "audio_config.json";

    private readonly Dictionary<SoundsEnum, SoundEntry> _sounds;

    public AudioConfig(IReadOnlyDictionary<SoundsEnum, SoundEntry> sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        _sounds = new Dictionary<SoundsEnum, SoundEntry>(sounds);
    }

    public static AudioConfig Empty => new(new Dictionary<SoundsEnum, SoundEntry>());

    public IReadOnlyDictionary<SoundsEnum, SoundEntry> Sounds => _sounds;

    /// <summary>The configuration of the current engine's content folder.</summary>
    public static AudioConfig LoadFromContent() => Load(GameContent.DefaultDirectory(GameEngine.Current));

    /// <summary>Reads the file in <paramref name="directory"/>; problems are logged and the rest is kept.</summary>
    public static AudioConfig Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            Log.Error($"Broken content: {FileName}: the file does not exist; the game plays no sounds");
            return Empty;
        }

        ConfigRecord record;
        try
        {
            record = ContentJson.ReadFile<ConfigRecord>(path, FileName);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message + "; the game plays no sounds");
            return Empty;
        }

        return FromRecord(record);
    }

    /// <summary>Reads configuration text (the same rules as the file).</summary>
    public static AudioConfig Parse(string json)
    {
        try
        {
            return FromRecord(ContentJson.Read<ConfigRecord>(json, FileName));
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message + "; the game plays no sounds");
            return Empty;
        }
    }

    private static AudioConfig FromRecord(ConfigRecord record)
    {
        var sounds = new Dictionary<SoundsEnum, SoundEntry>();
        foreach (var (key, entry) in record.Sounds)
        {
            // Numbers would parse as members too; only names are valid keys.
            if (!Enum.TryParse<SoundsEnum>(key, ignoreCase: false, out var id) || !Enum.IsDefined(id) || char.IsDigit(key[0]) || key[0] == '-')
            {
                Log.Error($"Broken content: {FileName} at '_sounds.{key}': there is no sound with this id; the entry is left out");
                continue;
            }

            if (entry is null || string.IsNullOrWhiteSpace(entry.AudioClip) || !GameSounds.Contains(entry.AudioClip))
            {
                Log.Error($"Broken content: {FileName} at '_sounds.{key}._audioClip': there is no sound clip named '{entry?.AudioClip}'; the entry is left out");
                continue;
            }

            sounds[id] = new SoundEntry(entry.AudioClip, entry.IsMusic);
        }

        return new AudioConfig(sounds);
    }

    private sealed class ConfigRecord
    {
        [JsonProperty("_sounds")] public Dictionary<string, SoundRecord?> Sounds { get; set; } = [];
    }

    private sealed class SoundRecord
    {
        [JsonProperty("_audioClip")] public string AudioClip { get; set; } = "";
        [JsonProperty("_isMusic")] public bool IsMusic { get; set; }
    }
}
