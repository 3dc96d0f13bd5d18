using System.Globalization;
using System.Text;

namespace Farmline.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// One line of the log. A long message can come in two parts (a fixed head before a long body, say a saved
/// game after its label): sinks that write text write them one after the other, so the whole line is only
/// made when someone asks for <see cref="Message"/>.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Head, string Body, DateTime Utc)
{
    public LogEntry(LogLevel level, string message, DateTime utc)
        : this(level, "", message, utc)
    {
    }

    /// <summary>The whole text of the line.</summary>
    public string Message => Head.Length == 0 ? Body : string.Concat(Head, Body);
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Game code writes through the static methods; sinks decide where lines go.
/// Many log texts are part of the game's observable behaviour, so messages are written verbatim.
/// </summary>
/// <remarks>
/// The process sinks (<see cref="SetSinks"/>) see every line. Sinks added with <see cref="AddSink"/> belong
/// to the flow of control that added them (a thread and the async work it starts) and see only its lines,
/// so a test that captures the log never reads what a test running beside it wrote.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<ILogSink[]?> FlowSinks = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Replaces the process sinks, which see the lines of every flow.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks;
    }

    /// <summary>Adds a sink that sees the lines written from this flow of control from now on.</summary>
    public static void AddSink(ILogSink sink) => FlowSinks.Value = [.. FlowSinks.Value ?? [], sink];

    public static void RemoveSink(ILogSink sink)
    {
        var flow = FlowSinks.Value;
        if (flow is not null) FlowSinks.Value = flow.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An info line of <paramref name="head"/> followed by <paramref name="body"/>, never joined unless read whole.</summary>
    public static void Info(string head, string body) => Write(LogLevel.Info, head, body);

    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());

    public static void Write(LogLevel level, string message) => Write(level, "", message);

    public static void Write(LogLevel level, string head, string body)
    {
        var entry = new LogEntry(level, head ?? "", body ?? "", DateTime.UtcNow);
        ILogSink[] sinks;
        lock (Gate) sinks = _sinks;
        WriteTo(sinks, entry);
        if (FlowSinks.Value is { } flow) WriteTo(flow, entry);
    }

    private static void WriteTo(ILogSink[] sinks, in LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never break the frame */ }
        }
    }

    /// <summary>Writes the line ("HH:mm:ss.fff [level] message") and a line end without making its text first.</summary>
    internal static void WriteLine(TextWriter output, in LogEntry e)
    {
        Span<char> time = stackalloc char[16];
        e.Utc.TryFormat(time, out int written, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        output.Write(time[..written]);
        output.Write(" [");
        output.Write(LevelTag(e.Level));
        output.Write("] ");
        output.Write(e.Head);
        output.WriteLine(e.Body);
    }

    private static string LevelTag(LogLevel l) => l switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "exception",
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinLevel { get; set; } = LogLevel.Info;
    public bool UseStdErr { get; set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinLevel) return;
        var output = UseStdErr || entry.Level >= LogLevel.Error ? Console.Error : Console.Out;
        // One line at a time: the console writers are shared by every thread.
        lock (output) Log.WriteLine(output, entry);
    }
}

/// <summary>Keeps every line in memory so tests can assert the exact texts.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public bool Contains(string message, LogLevel? level = null) => Messages(level).Any(m => m == message);

    public bool ContainsPrefix(string prefix, LogLevel? level = null) => Messages(level).Any(m => m.StartsWith(prefix, StringComparison.Ordinal));

    public int Count(string message) => Messages().Count(m => m == message);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }
}

/// <summary>
/// One log file per run under the state folder, named "&lt;stem&gt;-&lt;time&gt;-&lt;process&gt;.log"; files of the
/// same stem beyond <see cref="KeepFiles"/> are pruned.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int KeepFiles = 10;
    private readonly StreamWriter _writer;
    public string Path { get; }

    public FileLogSink(string directory, DateTime utcNow, string fileStem)
    {
        Directory.CreateDirectory(directory);
        Prune(directory, fileStem);
        Path = System.IO.Path.Combine(directory,
            string.Create(CultureInfo.InvariantCulture, $"{fileStem}-{utcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.log"));
        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = false,
        };
    }

    private static void Prune(string directory, string fileStem)
    {
        try
        {
            var old = new DirectoryInfo(directory).GetFiles(fileStem + "-*.log")
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(KeepFiles - 1);
            foreach (var f in old) f.Delete();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            Log.WriteLine(_writer, entry);
            // Each line reaches the file at once, so a crash loses none; flushed once per line, not per part.
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
