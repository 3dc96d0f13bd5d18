using System.Globalization;
using System.Text;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Game.Core;

/// <summary>The outside services the analytics reach: each call becomes one record of its service.</summary>
public enum AnalyticsServiceKind
{
    /// <summary>Custom events with named parameters, user properties, sessions.</summary>
    User,

    /// <summary>Custom events with a dictionary of parameters.</summary>
    Events,

    /// <summary>Events identified by a token.</summary>
    Attribution,

    /// <summary>The social network's app events.</summary>
    Social,
}

/// <summary>
/// One call to an analytics service: an event with its parameters, a user property set or incremented,
/// a session started or ended, an attribution token or a social app event, at a UTC time.
/// </summary>
public sealed record AnalyticsRecord(DateTime Utc, AnalyticsServiceKind Service, string Kind, string Name, IReadOnlyDictionary<string, object> Parameters)
{
    public string ServiceName => Service.ToString().ToLowerInvariant();

    /// <summary>The record as one compact JSON object: time, service, kind, name, then the parameters.</summary>
    public string ToJsonLine()
    {
        var json = new JObject
        {
            ["time"] = Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["service"] = ServiceName,
            ["kind"] = Kind,
            ["name"] = Name,
        };
        if (Parameters.Count > 0)
        {
            var p = new JObject();
            foreach (var (key, value) in Parameters) p[key] = JToken.FromObject(value);
            json["params"] = p;
        }

        return JsonRecords.Serialize(json);
    }
}

/// <summary>Where analytics records go. The game has no network: records stay on the machine.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

/// <summary>Keeps the most recent records in memory (tests, the headless harness without a state folder).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public const int Capacity = 10_000;
    private readonly List<AnalyticsRecord> _records = [];

    public IReadOnlyList<AnalyticsRecord> Records => _records;

    public void Write(AnalyticsRecord record)
    {
        // A long run must not grow without bound; the oldest records go first.
        if (_records.Count >= Capacity) _records.RemoveRange(0, Capacity / 10);
        _records.Add(record);
    }

    public void Clear() => _records.Clear();
}

/// <summary>
/// One JSON line per record in "analytics-&lt;date&gt;.jsonl" under a folder, the date being the record's
/// UTC day, so a run over midnight continues in the next day's file. Only the newest
/// <see cref="KeepFiles"/> files stay, as with the logs. A failed write is logged once and then the
/// records are dropped: analytics must never stop the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const int KeepFiles = 10;
    public const string FilePrefix = "analytics-";
    public const string FileExtension = ".jsonl";

    private readonly string _directory;
    private StreamWriter? _writer;
    private string? _day;
    private bool _failed;

    public JsonLinesAnalyticsSink(string directory) => _directory = directory;

    /// <summary>The file written last; null before the first record.</summary>
    public string? CurrentPath { get; private set; }

    public static string FileName(DateTime utc) =>
        FilePrefix + utc.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + FileExtension;

    public void Write(AnalyticsRecord record)
    {
        if (_failed) return;
        try
        {
            string day = FileName(record.Utc);
            if (_writer is null || day != _day) Open(day);
            _writer!.WriteLine(record.ToJsonLine());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Error($"Analytics records can't be written to {_directory}: {ex.Message}; further records are dropped");
        }
    }

    private void Open(string fileName)
    {
        _writer?.Dispose();
        Directory.CreateDirectory(_directory);
        CurrentPath = Path.Combine(_directory, fileName);
        _writer = new StreamWriter(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        _day = fileName;
        Prune(fileName);
    }

    private void Prune(string keep)
    {
        try
        {
            var old = new DirectoryInfo(_directory).GetFiles(FilePrefix + "*" + FileExtension)
                .Where(f => f.Name != keep)
                .OrderByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(KeepFiles - 1);
            foreach (var f in old) f.Delete();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
