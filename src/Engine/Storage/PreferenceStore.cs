using System.Globalization;
using System.Text;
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

    /// <summary>The values of earlier writes that still read, newest first (a store without backups has none).</summary>
    IEnumerable<PreferenceBackup> ReadBackups();

    /// <summary>
    /// The values now held came from a damaged current copy: the next write must not push it into the
    /// backups, where it would take the place of a sound one.
    /// </summary>
    void MarkCurrentDamaged();

    /// <summary>Keeps unreadable text out of the live store, in a bounded place of its own; returns where it went.</summary>
    string KeepAside(string label, string text);
}

/// <summary>One earlier write of the store: where it was read from and its values.</summary>
public sealed record PreferenceBackup(string Source, IReadOnlyDictionary<string, object> Values)
{
    public bool TryGetString(string key, out string value)
    {
        if (Values.TryGetValue(key, out var v) && v is string s)
        {
            value = s;
            return true;
        }

        value = "";
        return false;
    }

    public int? GetInt(string key) => Values.TryGetValue(key, out var v) && v is int i ? i : null;
}

/// <summary>Preferences kept in memory. Tests "restart" the game by building a new engine over the same store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private readonly List<(string Label, string Text)> _keptAside = [];

    public IReadOnlyDictionary<string, object> Snapshot => new Dictionary<string, object>(Values);

    /// <summary>Earlier states a test offers as backups, newest first.</summary>
    public List<IReadOnlyDictionary<string, object>> Backups { get; } = [];

    /// <summary>What was kept aside, oldest first; at most <see cref="SafeFile.KeptAsideLimit"/>.</summary>
    public IReadOnlyList<(string Label, string Text)> KeptAside => _keptAside;

    public bool CurrentMarkedDamaged { get; protected set; }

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

    public virtual IEnumerable<PreferenceBackup> ReadBackups() =>
        Backups.Select((b, i) => new PreferenceBackup($"backup {i + 1}", b));

    public virtual void MarkCurrentDamaged() => CurrentMarkedDamaged = true;

    public virtual string KeepAside(string label, string text)
    {
        _keptAside.Add((label, text));
        if (_keptAside.Count > SafeFile.KeptAsideLimit) _keptAside.RemoveAt(0);
        return "memory";
    }

    protected virtual void Changed() { }
}

/// <summary>
/// Preferences in one JSON file, written atomically on <see cref="Save"/> with a few backup generations.
/// A damaged file is moved aside with an error line and the newest backup that reads takes its place;
/// without one the store starts empty, so the game still starts.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private bool _dirty;

    public FilePreferenceStore(string path, int backups = SafeFile.DefaultBackups)
    {
        FilePath = path;
        BackupCount = backups;
        SafeFile.SweepTemporaryFiles(path);
        Load();
    }

    public string FilePath { get; }
    public int BackupCount { get; }

    /// <summary>The backup the values came from when the file itself was damaged; null otherwise.</summary>
    public string? RestoredFrom { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        if (TryRead(FilePath, out var values, out var problem))
        {
            Fill(values);
            return;
        }

        string aside;
        try { aside = "moved to " + SafeFile.MoveAside(FilePath, DateTime.UtcNow); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = $"it could not be moved aside ({ex.Message})";
        }

        // The damaged file was never written by this store as it is now: it must not become a backup.
        CurrentMarkedDamaged = true;
        foreach (var backup in SafeFile.BackupPaths(FilePath, BackupCount))
        {
            if (!File.Exists(backup) || !TryRead(backup, out var restored, out _)) continue;
            Fill(restored);
            RestoredFrom = backup;
            _dirty = true;
            Log.Error($"Preferences file {FilePath} is damaged ({problem}); {aside}, restored from the backup {backup}.");
            return;
        }

        Log.Error($"Preferences file {FilePath} is damaged ({problem}); {aside}, no backup reads: starting with empty preferences.");
    }

    private void Fill(Dictionary<string, object> values)
    {
        Values.Clear();
        foreach (var (k, v) in values) Values[k] = v;
    }

    /// <summary>Reads one file of the store; false with the reason when it cannot be read or parsed.</summary>
    private static bool TryRead(string path, out Dictionary<string, object> values, out string problem)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + ex.Message;
            return false;
        }

        try
        {
            var root = JObject.Parse(text);
            foreach (var (key, token) in root)
            {
                if (token is null) continue;
                switch (token.Type)
                {
                    case JTokenType.Integer: values[key] = token.Value<int>(); break;
                    case JTokenType.String: values[key] = token.Value<string>()!; break;
                    default: Log.Error($"Preferences key '{key}' in {path} has an unsupported value and was skipped."); break;
                }
            }

            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or OverflowException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    public override IEnumerable<PreferenceBackup> ReadBackups()
    {
        foreach (var backup in SafeFile.BackupPaths(FilePath, BackupCount))
        {
            if (backup == RestoredFrom || !File.Exists(backup)) continue;
            if (TryRead(backup, out var values, out var problem)) yield return new PreferenceBackup(backup, values);
            else Log.Error($"Backup {backup} does not read either: {problem}");
        }
    }

    public override string KeepAside(string label, string text)
    {
        base.KeepAside(label, text);
        try { return SafeFile.KeepAside(FilePath, label, text, DateTime.UtcNow); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The damaged {label} could not be kept aside beside {FilePath}: {ex.Message}");
            return "nowhere (" + ex.Message + ")";
        }
    }

    protected override void Changed() => _dirty = true;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly List<string> _keys = [];
    private Action<Stream>? _writeFile;

    /// <summary>
    /// The file's text (an indented JSON object, keys in ordinal order) streamed to the disk as it is written:
    /// the saved game inside is tens of thousands of characters, and it is never copied into a second text.
    /// </summary>
    private void WriteFile(Stream stream)
    {
        _keys.Clear();
        _keys.AddRange(Values.Keys);
        _keys.Sort(StringComparer.Ordinal);
        using var text = new StreamWriter(stream, Utf8, 1024, leaveOpen: true);
        using var json = new JsonTextWriter(text) { Formatting = Formatting.Indented };
        json.WriteStartObject();
        foreach (string key in _keys)
        {
            json.WritePropertyName(key);
            if (Values[key] is int i) json.WriteValue(i);
            else json.WriteValue((string)Values[key]);
        }

        json.WriteEndObject();
    }

    public override bool Save()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        try
        {
            SafeFile.Write(FilePath, _writeFile ??= WriteFile, BackupCount, rotate: !CurrentMarkedDamaged);
            _dirty = false;
            CurrentMarkedDamaged = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Preferences could not be written to {FilePath}: {ex.Message}"));
            return false;
        }
    }
}
