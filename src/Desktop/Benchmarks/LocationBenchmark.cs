using System.Diagnostics;
using System.Text.Json.Nodes;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Diagnostics;
using Game.Core;
using Raylib_cs;

namespace Farmline.Desktop.Benchmarks;

/// <summary>
/// The real game at its busiest in a real window: the location with every plot built up to the forest,
/// managers on every building, the sample window open and the pointer resting on it. Game frames (input,
/// systems, layout, recording, replay, swap; supersampling off) take turns with bare raylib drawing the
/// same primitives as the last game frame, in one window and one run. Prints one JSON line.
/// </summary>
public static class LocationBenchmark
{
    /// <summary>The game steps a fixed frame, so every run does the same work whatever its speed.</summary>
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Simulated seconds start-up may take before the benchmark gives up.</summary>
    private const double StartUpLimitSeconds = 60;

    /// <summary>Frames after filling the location before measuring: the JIT, caches and the window's fade settle.</summary>
    private const int WarmUpFrames = 120;

    private const int RoundFrames = 25;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static int Run(WindowHost host, int frames, TextWriter? output = null)
    {
        output ??= Console.Out;
        return host.RunOwnLoop(() => Measure(host, Math.Max(1, frames), output));
    }

    private static int Measure(WindowHost host, int frames, TextWriter output)
    {
        host.Supersample = false;
        for (double t = 0; !FullLocation.IsReady; t += FrameSeconds)
        {
            if (t > StartUpLimitSeconds || Raylib.WindowShouldClose())
            {
                Log.Error("Location benchmark: the location did not get ready");
                return 1;
            }

            host.StepFrame(FrameSeconds);
        }

        host.Engine.MakeCurrent();
        int built = FullLocation.Fill();
        for (int i = 0; i < 3; i++) host.StepFrame(FrameSeconds);
        host.PointerOverride = FullLocation.WindowCentre();
        for (int i = 0; i < WarmUpFrames; i++) host.StepFrame(FrameSeconds);

        var renderer = (host.Renderer as GameFrameRenderer)?.Inner
            ?? throw new InvalidOperationException("The location benchmark needs the game's renderer.");
        using var bare = BareFrame.From(host.Engine.DrawList, renderer.Atlas, renderer.Font.FilePath);
        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            bare.Draw();
            host.EndRawFrame();
        }

        for (int i = 0; i < WarmUpFrames / 4; i++) Bare();

        var game = new List<double>(frames);
        var floor = new List<double>(frames);
        long allocated = 0;
        int gen0 = GC.CollectionCount(0);
        for (int left = frames; left > 0 && !Raylib.WindowShouldClose(); left -= RoundFrames)
        {
            int n = Math.Min(RoundFrames, left);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.StepFrame(FrameSeconds);
                game.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < n; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Bare();
                floor.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        gen0 = GC.CollectionCount(0) - gen0;
        host.Engine.MakeCurrent();
        var location = Game.Location.Controllers.FarmLocationController.Instance;
        double gameP50 = Percentile(game, 0.5), bareP50 = Percentile(floor, 0.5);
        double gameP95 = Percentile(game, 0.95), bareP95 = Percentile(floor, 0.95);
        var json = new JsonObject
        {
            ["benchmark"] = "location",
            ["build"] = Configuration,
            ["renderer"] = RendererName(),
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["frames"] = game.Count,
            ["farms"] = location.FarmController.FarmEntities.Count,
            ["farmsBuilt"] = built,
            ["drawCommands"] = host.Engine.DrawList.Count,
            ["rayCalls"] = bare.Count,
            ["gameP50Ms"] = R(gameP50),
            ["gameP95Ms"] = R(gameP95),
            ["bareP50Ms"] = R(bareP50),
            ["bareP95Ms"] = R(bareP95),
            ["ratioP50"] = R(bareP50 > 0 ? gameP50 / bareP50 : 0),
            ["ratioP95"] = R(bareP95 > 0 ? gameP95 / bareP95 : 0),
            ["bytesAllocatedPerFrame"] = R(game.Count == 0 ? 0 : allocated / (double)game.Count),
            ["gen0Collections"] = gen0,
        };
        output.WriteLine(json.ToJsonString());
        output.Flush();
        return WindowHost.ExitOk;
    }

    private static string RendererName() => GlInfo.Renderer ?? "unknown";

    private static double R(double v) => Math.Round(v, 3);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
