using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Storage;
using Game.Core;
using Newtonsoft.Json;

namespace Farmline.Desktop;

/// <summary>Parsed command line of the game executable.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }

    /// <summary>Barn, station and farm 1 (built if needed) get a manager once the location is in play, headless or in the window.</summary>
    public bool Managers { get; init; }
    public bool Autopilot { get; init; }
    public double Seconds { get; init; } = 5;

    /// <summary>With --headless: seconds of one simulated frame.</summary>
    public double Step { get; init; } = DefaultHeadlessStep;

    /// <summary>
    /// The harness's frame: two simulated seconds. Timers, walks and start queues carry the rest of a frame on,
    /// so a day runs in seconds and earns what it earns in 0.02 s frames (a day of one managed farm: 22376
    /// gold either way; an hour of the full location: the same gold); finer steps are there for a check.
    /// </summary>
    public const double DefaultHeadlessStep = 2;

    /// <summary>The longest frame --step accepts: the longest checked to earn what 0.02 s frames earn.</summary>
    public const double MaxHeadlessStep = 4;
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Gallery { get; init; }
    public string? Showcase { get; init; }
    public int Frames { get; init; } = 30;

    /// <summary>The window's size in points, when set (a screenshot of a wide or tall window).</summary>
    public (int Width, int Height)? Size { get; init; }
    public double? Benchmark { get; init; }
    public int? BenchmarkRender { get; init; }

    /// <summary>With --benchmark-render: scene sprites on the test screen; null keeps the benchmark's own count.</summary>
    public int? Sprites { get; init; }
    public int? BenchmarkLocation { get; init; }
    public bool Scroll { get; init; }
    public int? BenchmarkStartup { get; init; }

    /// <summary>Set in the child processes of the start-up benchmark: which probe this run is.</summary>
    public string? StartupProbe { get; init; }

    /// <summary>The start-up benchmark's stamp to measure from (the parent's monotonic clock).</summary>
    public long? StartupStamp { get; init; }

    /// <summary>Where a start-up probe saves the game's first presented frame.</summary>
    public string? StartupFirstFrame { get; init; }

    /// <summary>Supersampling forced on or off; null leaves it to what the renderer can afford.</summary>
    public bool? Supersample { get; init; }
    public string? Error { get; init; }

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--managers": o = o with { Managers = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
                        return o with { Error = "--seconds needs a non-negative number" };
                    o = o with { Seconds = s };
                    break;
                case "--step":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var st) || !double.IsFinite(st) || !IsWholeTimingSteps(st))
                        return o with { Error = $"--step needs a number of seconds from 0.02 to {MaxHeadlessStep.ToString(CultureInfo.InvariantCulture)}, a whole number of 0.02 s" };
                    o = o with { Step = st };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 1)
                        return o with { Error = "--frames needs a whole number of at least 1" };
                    o = o with { Frames = f };
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) return o with { Error = "--data-dir needs a folder" };
                    o = o with { DataDir = d };
                    break;
                case "--screenshot":
                    var p = Next();
                    if (string.IsNullOrWhiteSpace(p)) return o with { Error = "--screenshot needs a file name" };
                    o = o with { Screenshot = p };
                    break;
                case "--size":
                    var size = ParseSize(Next());
                    if (size is null) return o with { Error = "--size needs WIDTHxHEIGHT, each at least 360x640 and at most 8192" };
                    o = o with { Size = size };
                    break;
                case "--gallery":
                    var g = Next();
                    if (string.IsNullOrWhiteSpace(g)) return o with { Error = "--gallery needs a file name" };
                    o = o with { Gallery = g };
                    break;
                case "--showcase":
                    var sc = Next();
                    if (string.IsNullOrWhiteSpace(sc)) return o with { Error = "--showcase needs a file name" };
                    o = o with { Showcase = sc };
                    break;
                case "--benchmark":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || b <= 0)
                        return o with { Error = "--benchmark needs a number of seconds" };
                    o = o with { Benchmark = b };
                    break;
                case "--benchmark-render":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rf) || rf < 1)
                        return o with { Error = "--benchmark-render needs a whole number of frames of at least 1" };
                    o = o with { BenchmarkRender = rf };
                    break;
                case "--sprites":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sp) || sp < 0 || sp > 1_000_000)
                        return o with { Error = "--sprites needs a whole number from 0 to 1000000" };
                    o = o with { Sprites = sp };
                    break;
                case "--supersample":
                    switch (Next())
                    {
                        case "on": o = o with { Supersample = true }; break;
                        case "off": o = o with { Supersample = false }; break;
                        case "auto": o = o with { Supersample = null }; break;
                        default: return o with { Error = "--supersample needs on, off or auto" };
                    }

                    break;
                case "--benchmark-location":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lf) || lf < 1)
                        return o with { Error = "--benchmark-location needs a whole number of frames of at least 1" };
                    o = o with { BenchmarkLocation = lf };
                    break;
                case "--scroll":
                    o = o with { Scroll = true };
                    break;
                case "--benchmark-startup":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sr) || sr < 1)
                        return o with { Error = "--benchmark-startup needs a whole number of runs of at least 1" };
                    o = o with { BenchmarkStartup = sr };
                    break;
                case Benchmarks.StartupBenchmark.ProbeOption:
                    var probe = Next();
                    if (probe is not (Benchmarks.StartupBenchmark.GameProbe or Benchmarks.StartupBenchmark.BareProbe))
                        return o with { Error = $"{a} needs game or bare" };
                    o = o with { StartupProbe = probe };
                    break;
                case Benchmarks.StartupBenchmark.StampOption:
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stamp))
                        return o with { Error = $"{a} needs a timestamp" };
                    o = o with { StartupStamp = stamp };
                    break;
                case Benchmarks.StartupBenchmark.FirstFrameOption:
                    var ff = Next();
                    if (string.IsNullOrWhiteSpace(ff)) return o with { Error = $"{a} needs a file name" };
                    o = o with { StartupFirstFrame = ff };
                    break;
                default:
                    return o with { Error = $"Unknown option '{a}'" };
            }
        }

        return o;
    }

    private static bool IsWholeTimingSteps(double seconds)
    {
        if (seconds < HeadlessHost.DefaultStep - 1e-9 || seconds > MaxHeadlessStep + 1e-9) return false;
        double steps = seconds / HeadlessHost.DefaultStep;
        return Math.Abs(steps - Math.Round(steps)) < 1e-6;
    }

    private static (int, int)? ParseSize(string? text)
    {
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < Hosting.WindowOptions.MinWidth || h < Hosting.WindowOptions.MinHeight || w > 8192 || h > 8192) return null;
        return (w, h);
    }

    public const string Usage = """
        Farmline: an idle farm tycoon.

        Usage: farmline [options]

          --help                 Show this text and exit.
          --data-dir DIR         Keep saves, settings and logs under DIR instead of the user folders.
          --headless             Run without a window on a simulated clock, then print a JSON summary.
                                 Without --data-dir it plays on a temporary folder, deleted at the end.
          --seconds N            With --headless: simulated seconds to run (default 5).
          --step SECONDS         With --headless: length of one simulated frame (default 2; 0.02 to 4, a
                                 multiple of 0.02). Timers carry a frame's rest on, so coarse frames earn
                                 what 0.02 s frames earn in a hundred times fewer frames.
          --managers             Man the barn, the station and farm 1 once the location is in play.
          --autopilot            A scripted greedy player plays the game (headless or in the window).
          --screenshot FILE      Open the window, render some frames, save a PNG to FILE and exit.
          --frames N             With --screenshot, --gallery, --showcase: frames to render first (default 30).
          --size WxH             Open the window at W by H points (default 540x960).
          --supersample MODE     on, off or auto (default): auto is off on a software renderer and when
                                 frames keep missing their budget.
          --gallery FILE         Save a sheet of every sprite and icon to FILE and exit.
          --showcase FILE        Save a screenshot of the interface widget showcase to FILE and exit.
          --benchmark SECONDS    Run the window for SECONDS and print frame timings as JSON.
          --benchmark-render N   Time N frames of a busy test screen, engine against bare raylib; print JSON.
          --sprites K            With --benchmark-render: scene sprites on the test screen (default 2000).
          --benchmark-location N Time N frames of the full location (every plot built, managers, a window
                                 open under the pointer), after a minute and a half of its play, against
                                 bare raylib drawing the same; print JSON.
                                 With --screenshot FILE, also saves the last game frame to FILE and the
                                 bare frame beside it (FILE with "-bare" before the extension).
          --scroll               With --benchmark-location: the view scrolls down and up while measuring.
          --benchmark-startup N  Start the game N times (after one start with no atlas cached) and a bare
                                 raylib window N times, taking turns; print JSON timings of the first
                                 frame and of the farm shown.
        """;
}

public static class CommandLine
{
    /// <summary>The data folder cannot hold a saved game: it is a file, read-only or cannot be made.</summary>
    public const int ExitDataFolderUnusable = 6;

    /// <summary>Another game is running with the same data folder.</summary>
    public const int ExitDataFolderInUse = 7;

    /// <summary>A headless run met a content file it could not read.</summary>
    public const int ExitBrokenContent = 8;

    /// <summary>The modes that read and write the player's saved game; the art and benchmark sheets do not.</summary>
    private static bool UsesSavedGame(CommandLineOptions o) =>
        o.Gallery is null && o.Showcase is null && o.BenchmarkRender is null && o.BenchmarkStartup is null;

    public static int Run(string[] args)
    {
        var o = CommandLineOptions.Parse(args);
        if (o.Error is not null)
        {
            Console.Error.WriteLine(o.Error);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }

        if (o.Help)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        // The bare window of the start-up benchmark: nothing of the game before its frame.
        if (o.StartupProbe == Benchmarks.StartupBenchmark.BareProbe) return Benchmarks.StartupBenchmark.RunBare(o.StartupStamp);
        if (o.BenchmarkStartup is { } startupRuns)
        {
            Log.SetSinks([new ConsoleLogSink { UseStdErr = true }]);
            return Benchmarks.StartupBenchmark.Run(startupRuns, o.DataDir);
        }

        string? lockProblem = null;
        // A headless run without a folder of its own plays on a throwaway one: it must never touch the player's save.
        using var scratch = o.Headless && o.DataDir is null ? ScratchFolder.Create() : null;
        var folders = UserFolders.Resolve(GameInfo.Title, scratch?.Path ?? o.DataDir);
        if (UsesSavedGame(o) && DataFolderCheck.Problem(folders) is { } problem)
        {
            Log.SetSinks([new ConsoleLogSink { UseStdErr = true }]);
            Log.Error(problem);
            if (!o.Headless) WindowMain.ShowStartError(problem, o, folders);
            return ExitDataFolderUnusable;
        }

        using var folderLock = UsesSavedGame(o) ? DataFolderLock.TryAcquire(folders.DataDirectory, out lockProblem) : null;
        if (UsesSavedGame(o) && folderLock is null)
        {
            Log.SetSinks([new ConsoleLogSink { UseStdErr = true }]);
            Log.Error(lockProblem!);
            if (!o.Headless) WindowMain.ShowStartError(lockProblem!, o, folders);
            return ExitDataFolderInUse;
        }

        using var signals = ExitSignals.Install();
        using var fileLog = OpenLog(folders);
        // stdout carries only the command's result (the JSON lines where it prints JSON); the log goes to stderr.
        Log.SetSinks(fileLog is null
            ? [new ConsoleLogSink { UseStdErr = true }]
            : [new ConsoleLogSink { UseStdErr = true, MinLevel = o.Headless ? LogLevel.Warning : LogLevel.Info }, fileLog]);

        try
        {
            return o.Headless ? RunHeadless(o, folders, signals) : WindowMain.Run(o, folders, signals);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return 1;
        }
    }

    private static FileLogSink? OpenLog(UserFolders folders)
    {
        try { return new FileLogSink(folders.LogDirectory, DateTime.UtcNow, GameInfo.FileStem); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log folder {folders.LogDirectory} is not writable: {ex.Message}");
            return null;
        }
    }

    /// <summary>Longest simulated start-up run in 0.02 s frames before the coarse step takes over anyway.</summary>
    private const double MaxFineStartupSeconds = 60;

    /// <summary>
    /// Frames of <paramref name="step"/> until <paramref name="seconds"/> have passed (the last one shorter if need be)
    /// or the game quits. Start-up runs in 0.02 s frames, as in the window: it goes from frame to frame, not by
    /// timers, and would otherwise take seconds of simulated time per frame.
    /// </summary>
    private static void RunFrames(HeadlessHost host, double seconds, double step)
    {
        long left = TimeState.ToTicks(seconds), frame = Math.Max(1, TimeState.ToTicks(step));
        long fine = TimeState.ToTicks(HeadlessHost.DefaultStep), startup = TimeState.ToTicks(MaxFineStartupSeconds);
        while (left > 0 && !host.Engine.IsQuitting)
        {
            bool starting = startup > 0 && !FullLocation.IsReady;
            long dt = Math.Min(starting ? fine : frame, left);
            host.Step(TimeState.ToSeconds(dt));
            left -= dt;
            if (starting) startup -= dt;
        }
    }

    /// <summary>
    /// The real game on a simulated clock, stepped in whole frames. The simulated time ends at the real
    /// time the run started, so every stamp it saves lies in the past and the next real start counts the
    /// time away from there.
    /// </summary>
    private static int RunHeadless(CommandLineOptions o, UserFolders folders, ExitSignals signals)
    {
        var prefs = new FilePreferenceStore(folders.PrefsFile);
        var now = DateTime.UtcNow;
        var clock = new FakeClock(now - TimeSpan.FromSeconds(o.Seconds), DateTime.Now - now);
        var host = new HeadlessHost(prefs, clock, ContentPaths.Default, step: o.Step) { RenderFrames = false };
        // No pointer exists without a window: nothing is hovered or hit-tested from frame to frame.
        host.Engine.Input.PointerPresent = false;
        var broken = new BrokenContentSink();
        Log.AddSink(broken);
        // No notifications pop up from the harness: due ones are only logged.
        using var analytics = DesktopServices.Provide(host.Engine, folders, withPresenter: false);
        host.Engine.MakeCurrent();
        DataStorage.PlaysOnSimulatedClock = true;
        GameSetup.Start(host.Engine);
        if (o.Autopilot) AutoPilot.Attach(host.Engine);
        if (o.Managers) Game.Location.Managers.ManagerDevTools.ManWhenInPlay();
        signals.QuitOnSignal(host.Engine);
        RunFrames(host, o.Seconds, o.Step);
        host.Close();
        Log.RemoveSink(broken);
        Console.Out.WriteLine(JsonConvert.SerializeObject(GameSummary.Collect(host.Engine), Formatting.None));
        if (broken.First is { } problem)
        {
            // A harness run on broken settings must fail where a script can see it, not only in the log.
            Console.Error.WriteLine(problem);
            return ExitBrokenContent;
        }

        return 0;
    }
}

/// <summary>A folder of its own in the temporary folder, deleted with everything in it when disposed.</summary>
internal sealed class ScratchFolder : IDisposable
{
    private ScratchFolder(string path) => Path = path;

    public string Path { get; }

    public static ScratchFolder Create()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "farmline-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return new ScratchFolder(path);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary folder {Path} could not be removed: {ex.Message}");
        }
    }
}

/// <summary>Where content records sit: beside the executable, or where FARMLINE_CONTENT points (a developer's way to try edited or broken settings).</summary>
public static class ContentPaths
{
    public const string Variable = "FARMLINE_CONTENT";

    public static string Default =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } folder
            ? Path.GetFullPath(folder)
            : Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>Remembers the first content error of the run.</summary>
internal sealed class BrokenContentSink : ILogSink
{
    public string? First { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (First is null && entry.Level >= LogLevel.Error && entry.Message.StartsWith("Broken content", StringComparison.Ordinal)) First = entry.Message;
    }
}
