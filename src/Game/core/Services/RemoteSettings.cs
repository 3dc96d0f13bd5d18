using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Farmline.Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Core;

/// <summary>
/// Values the publisher can change without a new build, by key, with a default for every key that is
/// absent. The desktop game has no remote service: the values come from <see cref="FileName"/> in the
/// player's data folder (beside the preferences), then from the same file in the content folder. The
/// files are read at each use, so an edit takes effect without a restart.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote-settings.json";

    private static readonly EngineLocal<State> Local = new(() => new State());

    /// <summary>
    /// The folder whose <see cref="FileName"/> is read first. By default the folder of the preference file
    /// when the preferences live in a file; none otherwise (tests with in-memory preferences).
    /// </summary>
    public static string? DataDirectory
    {
        get
        {
            var state = Local.Value;
            if (state.DataDirectorySet) return state.DataDirectory;
            return GameEngine.Current.Prefs is FilePreferenceStore file ? Path.GetDirectoryName(Path.GetFullPath(file.FilePath)) : null;
        }
        set
        {
            var state = Local.Value;
            state.DataDirectory = value;
            state.DataDirectorySet = true;
        }
    }

    /// <summary>Sets a value in memory, ahead of both files (tests and the developer panel); null removes it.</summary>
    public static void SetOverride(string key, object? value)
    {
        var overrides = Local.Value.Overrides;
        if (value is null) overrides.Remove(key);
        else overrides[key] = JToken.FromObject(value);
    }

    public static void ClearOverrides() => Local.Value.Overrides.Clear();

    /// <summary>The whole number under <paramref name="key"/>; a missing key, or a value that is not a whole number, gives the default.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        if (Find(key) is not { } found) return defaultValue;
        var (token, source) = found;
        if (token.Type == JTokenType.Integer && token.Value<long>() is var l && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        if (token.Type == JTokenType.Float && token.Value<double>() is var d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
            return (int)d;
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"Remote setting '{key}' in {source} is not a whole number: {token.ToString(Formatting.None)}; {defaultValue} is used"));
        return defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>; a missing key, or a value that is not a text, gives the default.</summary>
    public static string GetString(string key, string defaultValue)
    {
        if (Find(key) is not { } found) return defaultValue;
        var (token, source) = found;
        if (token.Type == JTokenType.String) return token.Value<string>() ?? defaultValue;
        Log.Error($"Remote setting '{key}' in {source} is not a text: {token.ToString(Formatting.None)}; the default is used");
        return defaultValue;
    }

    private static (JToken Token, string Source)? Find(string key)
    {
        if (Local.Value.Overrides.TryGetValue(key, out var set)) return (set, "the overrides");
        foreach (var path in Files())
        {
            if (Read(path) is { } root && root.TryGetValue(key, StringComparison.Ordinal, out var token) && token.Type != JTokenType.Null)
                return (token, path);
        }

        return null;
    }

    private static IEnumerable<string> Files()
    {
        if (DataDirectory is { Length: > 0 } data) yield return Path.Combine(data, FileName);
        string content = GameContent.DefaultDirectory(GameEngine.Current);
        yield return Path.Combine(content, FileName);
    }

    /// <summary>The file's object, or null when it is absent or broken (logged).</summary>
    private static JObject? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonContent.ReadToken(path, path) as JObject
                ?? throw new ContentLoadException(path, "the file does not hold a JSON object", "");
        }
        catch (ContentLoadException ex)
        {
            Log.Error($"Remote settings file {path} can't be read ({ex.Problem}); its values are ignored");
            return null;
        }
    }

    private sealed class State
    {
        public readonly Dictionary<string, JToken> Overrides = new(StringComparer.Ordinal);
        public string? DataDirectory;
        public bool DataDirectorySet;
    }
}
