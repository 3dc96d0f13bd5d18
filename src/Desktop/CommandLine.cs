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
    public double Seconds { get; init; } = 5;
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Gallery { get; init; }
    public string? Showcase { get; init; }
    public int Frames { get; init; } = 30;

    /// <summary>The window's size in points, when set (a screenshot of a wide or tall window).</summary>
    public (int Width, int Height)? Size { get; init; }
    public double? Benchmark { get; init; }
    public int? BenchmarkRender { get; init; }
    public int? BenchmarkLocation { get; init; }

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
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
                        return o with { Error = "--seconds needs a non-negative number" };
                    o = o with { Seconds = s };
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
                default:
                    return o with { Error = $"Unknown option '{a}'" };
            }
        }

        return o;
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
          --seconds N            With --headless: simulated seconds to run (default 5).
          --screenshot FILE      Open the window, render some frames, save a PNG to FILE and exit.
          --frames N             With --screenshot, --gallery, --showcase: frames to render first (default 30).
          --size WxH             Open the window at W by H points (default 540x960).
          --supersample MODE     on, off or auto (default): auto is off on a software renderer and when
                                 frames keep missing their budget.
          --gallery FILE         Save a sheet of every sprite and icon to FILE and exit.
          --showcase FILE        Save a screenshot of the interface widget showcase to FILE and exit.
          --benchmark SECONDS    Run the window for SECONDS and print frame timings as JSON.
          --benchmark-render N   Time N frames of a busy test screen, engine against bare raylib; print JSON.
          --benchmark-location N Time N frames of the full location (every plot built, managers, a window
                                 open under the pointer) against bare raylib drawing the same; print JSON.
        """;
}

public static class CommandLine
{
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

        var folders = UserFolders.Resolve(GameInfo.Title, o.DataDir);
        using var fileLog = OpenLog(folders);
        // stdout carries only the command's result (the JSON lines where it prints JSON); the log goes to stderr.
        Log.SetSinks(fileLog is null
            ? [new ConsoleLogSink { UseStdErr = true }]
            : [new ConsoleLogSink { UseStdErr = true, MinLevel = o.Headless ? LogLevel.Warning : LogLevel.Info }, fileLog]);

        try
        {
            return o.Headless ? RunHeadless(o, folders) : WindowMain.Run(o, folders);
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

    /// <summary>The real game on a simulated clock starting now, stepped in whole frames.</summary>
    private static int RunHeadless(CommandLineOptions o, UserFolders folders)
    {
        var prefs = new FilePreferenceStore(folders.PrefsFile);
        var host = new HeadlessHost(prefs, new FakeClock(DateTime.UtcNow, DateTime.Now - DateTime.UtcNow), ContentPaths.Default) { RenderFrames = false };
        // No notifications pop up from the harness: due ones are only logged.
        using var analytics = DesktopServices.Provide(host.Engine, folders, withPresenter: false);
        GameSetup.Start(host.Engine);
        host.RunFor(o.Seconds);
        host.Close();
        Console.Out.WriteLine(JsonConvert.SerializeObject(GameSummary.Collect(host.Engine), Formatting.None));
        return 0;
    }
}

/// <summary>Where content records sit: beside the executable.</summary>
public static class ContentPaths
{
    public static string Default => Path.Combine(AppContext.BaseDirectory, "content");
}
