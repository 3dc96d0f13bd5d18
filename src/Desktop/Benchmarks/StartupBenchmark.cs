using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Desktop.Hosting;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Raylib_cs;

namespace Farmline.Desktop.Benchmarks;

/// <summary>
/// How long the game takes to show something, against a bare raylib window. One run launches, taking
/// turns, the game itself (this executable, on a scratch data folder of its own) and a bare window that
/// clears and draws a text, each as a fresh process. Every child measures from a stamp its parent took
/// just before starting it (the monotonic clock is shared by all processes) to the end of its first
/// presented frame; the game also to the first frame of the farm itself, its loading screen gone. The
/// first game run finds no sprite atlas on disk (cold); the others find the one it left (warm).
/// Prints one JSON line.
/// </summary>
public static class StartupBenchmark
{
    /// <summary>The hidden option that makes a child process one probe: <see cref="GameProbe"/> or <see cref="BareProbe"/>.</summary>
    public const string ProbeOption = "--startup-probe";

    /// <summary>The hidden option carrying the parent's stamp (<see cref="Stopwatch.GetTimestamp"/>).</summary>
    public const string StampOption = "--startup-stamp";

    /// <summary>The hidden option that saves the game's first presented frame as a PNG.</summary>
    public const string FirstFrameOption = "--startup-first-frame";

    public const string GameProbe = "game";
    public const string BareProbe = "bare";

    /// <summary>The line a probe prints on stdout starts with this.</summary>
    private const string ResultPrefix = "{\"probe\"";

    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Wall seconds the game probe waits for the farm before it gives up.</summary>
    private const double FarmLimitSeconds = 60;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>The parent: a cold game start, then <paramref name="runs"/> warm game starts and bare windows taking turns.</summary>
    public static int Run(int runs, string? dataDirectory, TextWriter? output = null)
    {
        output ??= Console.Out;
        runs = Math.Max(1, runs);
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return WindowHost.ExitNoDisplay;
        }

        string root = dataDirectory is not null
            ? Path.Combine(Path.GetFullPath(dataDirectory), "startup-benchmark")
            : Path.Combine(Path.GetTempPath(), "farmline-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
            string coldDir = Path.Combine(root, "cold");
            string warmDir = Path.Combine(root, "warm");
            // The bare window first: the executable and the runtime are then as warm for every game start.
            var first = Launch(BareProbe, null);
            var cold = Launch(GameProbe, coldDir);
            // The warm runs play on a folder that holds only the atlas the cold run left.
            CopyCache(coldDir, warmDir);
            var game = new List<JsonObject>();
            var bare = new List<JsonObject> { first };
            for (int i = 0; i < runs; i++)
            {
                ClearAllButCache(warmDir);
                game.Add(Launch(GameProbe, warmDir));
                bare.Add(Launch(BareProbe, null));
            }

            output.WriteLine(Summary(cold, game, bare).ToJsonString());
            output.Flush();
            return WindowHost.ExitOk;
        }
        catch (ProbeFailedException ex)
        {
            Log.Error($"Start-up benchmark: {ex.Message}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Start-up benchmark: {root} could not be removed: {ex.Message}"); }
        }
    }

    private static JsonObject Summary(JsonObject cold, List<JsonObject> game, List<JsonObject> bare)
    {
        var gameFirst = game.Select(g => Ms(g, "firstFrameMs")).ToList();
        var farm = game.Select(g => Ms(g, "farmShownMs")).ToList();
        var bareFirst = bare.Skip(1).Select(b => Ms(b, "firstFrameMs")).ToList();
        double g50 = Percentile(gameFirst, 0.5), b50 = Percentile(bareFirst, 0.5);
        double g95 = Percentile(gameFirst, 0.95), b95 = Percentile(bareFirst, 0.95);
        double coldFirst = Ms(cold, "firstFrameMs");
        var outcomes = game.Select(g => (string?)g["atlasCache"] ?? "?").Distinct().ToList();
        return new JsonObject
        {
            ["benchmark"] = "startup",
            ["build"] = Configuration,
            ["renderer"] = (string?)game[0]["renderer"] ?? "unknown",
            ["runs"] = game.Count,
            ["gameFirstFrameP50Ms"] = R(g50),
            ["gameFirstFrameP95Ms"] = R(g95),
            ["bareFirstFrameP50Ms"] = R(b50),
            ["bareFirstFrameP95Ms"] = R(b95),
            ["ratioP50"] = R(b50 > 0 ? g50 / b50 : 0),
            ["ratioP95"] = R(b95 > 0 ? g95 / b95 : 0),
            ["farmShownP50Ms"] = R(Percentile(farm, 0.5)),
            ["farmShownP95Ms"] = R(Percentile(farm, 0.95)),
            ["atlasCache"] = string.Join("/", outcomes),
            ["atlasP50Ms"] = R(Percentile(game.Select(g => Ms(g, "atlasMs")).ToList(), 0.5)),
            ["firstFrameIsLoadingScreen"] = game.All(g => (bool?)g["firstFrameIsLoadingScreen"] == true),
            ["coldFirstFrameMs"] = R(coldFirst),
            ["coldRatio"] = R(b50 > 0 ? coldFirst / b50 : 0),
            ["coldFarmShownMs"] = R(Ms(cold, "farmShownMs")),
            ["coldAtlasCache"] = (string?)cold["atlasCache"] ?? "?",
            ["coldAtlasMs"] = R(Ms(cold, "atlasMs")),
        };
    }

    private static JsonObject Launch(string probe, string? dataDirectory)
    {
        var start = new ProcessStartInfo(ExecutablePath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in ExecutablePrefixArguments()) start.ArgumentList.Add(a);
        start.ArgumentList.Add(ProbeOption);
        start.ArgumentList.Add(probe);
        if (dataDirectory is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDirectory);
        }

        start.ArgumentList.Add(StampOption);
        long stamp = Stopwatch.GetTimestamp();
        start.ArgumentList.Add(stamp.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start) ?? throw new ProbeFailedException($"the {probe} probe did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ChildTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new ProbeFailedException($"the {probe} probe did not exit within {ChildTimeout.TotalSeconds:0} s");
        }

        string? line = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            string tail = string.Join('\n', stderr.Result.Split('\n').TakeLast(8));
            throw new ProbeFailedException($"the {probe} probe exited with {process.ExitCode} and no result:\n{tail}");
        }

        return JsonNode.Parse(line)!.AsObject();
    }

    /// <summary>This executable: the apphost, or the dll under the dotnet host.</summary>
    private static string ExecutablePath() => Environment.ProcessPath ?? "farmline";

    private static IEnumerable<string> ExecutablePrefixArguments()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            yield return Path.Combine(AppContext.BaseDirectory, "farmline.dll");
    }

    private static void CopyCache(string from, string to)
    {
        Directory.CreateDirectory(to);
        string source = Path.Combine(from, UserFolders.CacheFolderName);
        if (!Directory.Exists(source)) return;
        string target = Path.Combine(to, UserFolders.CacheFolderName);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
    }

    private static void ClearAllButCache(string dir)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            if (Path.GetFileName(entry) == UserFolders.CacheFolderName) continue;
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    /// <summary>The stamp a probe measures from: its parent's, else its own process start.</summary>
    public static long StampOrProcessStart(long? stamp)
    {
        if (stamp is { } s) return s;
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var ago = DateTime.UtcNow - started;
        return Stopwatch.GetTimestamp() - (long)(ago.TotalSeconds * Stopwatch.Frequency);
    }

    private static double SinceMs(long stamp) => Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;

    /// <summary>
    /// The bare child: a window opened as the game opens its own, cleared, a text drawn, presented once.
    /// Prints its result line and closes.
    /// </summary>
    public static int RunBare(long? stamp)
    {
        long from = StampOrProcessStart(stamp);
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return WindowHost.ExitNoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowOptions.DefaultWidth, WindowOptions.DefaultHeight, WindowHost.Title);
        if (!Raylib.IsWindowReady()) return WindowHost.ExitWindowFailed;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(110, 195, 240, 255));
        Raylib.DrawText("Farmline", 40, 40, 40, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        double first = SinceMs(from);
        string renderer = GlInfo.Renderer ?? "unknown";
        Raylib.CloseWindow();
        Console.Out.WriteLine(new JsonObject
        {
            ["probe"] = BareProbe,
            ["firstFrameMs"] = R(first),
            ["renderer"] = renderer,
        }.ToJsonString());
        return WindowHost.ExitOk;
    }

    /// <summary>
    /// Watches the game's window for the benchmark: the first presented frame, then the first frame with
    /// the start-up done and the loading screen gone; then prints the result line and quits the game.
    /// </summary>
    internal static void AttachGameProbe(WindowHost host, long? stamp, string? firstFramePath)
    {
        long from = StampOrProcessStart(stamp);
        var engine = host.Engine;
        double firstMs = -1;
        bool firstIsLoading = false;
        bool reported = false;
        host.BootFrameSaving = firstFramePath;
        host.FramePresented += () =>
        {
            if (reported) return;
            if (host.PresentedFrames == 1)
            {
                firstMs = SinceMs(from);
                firstIsLoading = host.ShowsBootScreen;
            }

            // The start-up frames cannot show the farm; looking would only slow them down.
            if (host.ShowsBootScreen && !engine.IsQuitting) return;
            double now = SinceMs(from);
            if (!GameScreens.FarmShown(engine) && now < FarmLimitSeconds * 1000) return;
            reported = true;
            bool shown = GameScreens.FarmShown(engine);
            if (!shown) Log.Error("Start-up benchmark: the farm was not shown in time");
            Console.Out.WriteLine(new JsonObject
            {
                ["probe"] = GameProbe,
                ["firstFrameMs"] = R(firstMs),
                ["firstFrameIsLoadingScreen"] = firstIsLoading,
                ["farmShownMs"] = R(shown ? now : -1),
                ["atlasCache"] = SpriteAtlas.CacheOutcome,
                ["atlasMs"] = R((host.Renderer as GameFrameRenderer)?.Inner.Atlas.BuildMilliseconds ?? -1),
                ["renderer"] = GlInfo.Renderer ?? "unknown",
            }.ToJsonString());
            Console.Out.Flush();
            engine.Quit();
        };
    }

    private static double Ms(JsonObject o, string name) => (double?)o[name] ?? -1;

    private static double R(double v) => Math.Round(v, 3);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }

    private sealed class ProbeFailedException(string message) : Exception(message);
}
