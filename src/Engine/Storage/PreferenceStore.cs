using System.Globalization;
using Farmline.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Engine.Storage;

/// <summary>Key-value preferences of strings and whole numbers.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to disk; false when that failed (already logged) and the last written state is kept.</summary>
    bool Save();
}

/// <summary>Preferences kept in memory. Tests "restart" the game by building a new engine over the same store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Snapshot => new Dictionary<string, object>(Values);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value ?? "";
        Changed();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    public virtual bool Save() => true;

    protected virtual void Changed() { }
}

/// <summary>
/// Preferences in one JSON file, written atomically on <see cref="Save"/>. A damaged file is moved
/// aside with an error line and the store starts empty, so the game still starts.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private bool _dirty;

    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (IOException ex)
        {
            Log.Error($"Preferences file {FilePath} can't be read: {ex.Message}");
            return;
        }

        try
        {
            var root = JObject.Parse(text);
            foreach (var (key, token) in root)
            {
                if (token is null) continue;
                switch (token.Type)
                {
                    case JTokenType.Integer: Values[key] = token.Value<int>(); break;
                    case JTokenType.String: Values[key] = token.Value<string>()!; break;
                    default: Log.Error($"Preferences key '{key}' has an unsupported value and was skipped."); break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or OverflowException)
        {
            Values.Clear();
            var aside = SafeFile.MoveAside(FilePath, DateTime.UtcNow);
            Log.Error($"Preferences file {FilePath} is damaged ({ex.Message}); moved to {aside}, starting with empty preferences.");
        }
    }

    protected override void Changed() => _dirty = true;

    public override bool Save()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        var root = new JObject();
        foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[k] = v is int i ? new JValue(i) : new JValue((string)v);
        }

        try
        {
            SafeFile.WriteAllText(FilePath, root.ToString(Formatting.Indented));
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Preferences could not be written to {FilePath}: {ex.Message}"));
            return false;
        }
    }
}
