using System.Diagnostics;
using System.Text.Json.Nodes;
using Farmline.Desktop.Hosting;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Raylib_cs;

namespace Farmline.Desktop.Benchmarks;

/// <summary>
/// What the presentation layer costs in a real window. One window, the same screen
/// (<see cref="BenchmarkScene"/>) drawn three ways taking turns: the engine (frame, draw-list recording,
/// the game's renderer) straight to the window with supersampling off; the same primitives as bare raylib
/// calls (<see cref="BareFrame"/>), also without supersampling; and the engine through the supersampling
/// target. Each frame is timed from before the engine frame to after the buffer swap, uncapped and
/// without vsync. Prints one JSON line.
/// </summary>
public static class RenderBenchmark
{
    public const int Width = WindowOptions.DefaultWidth;
    public const int Height = WindowOptions.DefaultHeight;
    public const int SpriteCount = 2000;
    public const int WidgetCount = 300;

    /// <summary>Frames before each measured run: the JIT, the driver's shader cache and the text layouts settle.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>The engine steps a fixed frame, so every run does the same work whatever its speed.</summary>
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Frames of one way before the next way takes its turn.</summary>
    private const int RoundFrames = 25;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    private delegate void FrameBody(ref Sample sample);

    private struct Sample
    {
        public long Start, Stepped, Recorded, Submitted, Swapped;
        public long WorldStart, WorldEnd, CanvasEnd;
    }

    public static int Run(int frames, int sprites = SpriteCount, TextWriter? output = null)
    {
        output ??= Console.Out;
        frames = Math.Max(1, frames);
        sprites = Math.Max(0, sprites);
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return WindowHost.ExitNoDisplay;
        }

        RaylibLog.Install();
        // No vsync and no frame cap: the swap returns as soon as the frame is out.
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, WindowHost.Title + " render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened: the window library did not start (its reason is in the lines above)");
            return WindowHost.ExitWindowFailed;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        var renderer = new DrawListRenderer();
        var supersample = new SupersampleTarget();
        BareFrame? bare = null;
        try
        {
            var json = Measure(frames, sprites, renderer, supersample, ref bare);
            output.WriteLine(json.ToJsonString());
            output.Flush();
            return WindowHost.ExitOk;
        }
        finally
        {
            bare?.Dispose();
            supersample.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static JsonObject Measure(int frames, int sprites, DrawListRenderer renderer, SupersampleTarget supersample, ref BareFrame? bare)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var engine = new GameEngine(new EngineServices { Headless = false });
        engine.Screen.SetSize(w, h);
        renderer.Init();
        engine.TextMeasurer = renderer.Measurer;
        var scene = BenchmarkScene.Build(sprites, WidgetCount);

        // Marks between the render passes split the recording into the world pass and the canvas pass.
        var mark = new Sample();
        engine.AddRenderPass(int.MinValue, _ => mark.WorldStart = Stopwatch.GetTimestamp());
        engine.AddRenderPass(Canvas.RenderPassBase - 1, _ => mark.WorldEnd = Stopwatch.GetTimestamp());
        engine.AddRenderPass(int.MaxValue, _ => mark.CanvasEnd = Stopwatch.GetTimestamp());

        bool useTarget = false;
        void EngineFrame(ref Sample s)
        {
            engine.Frame(FrameSeconds);
            s.Stepped = Stopwatch.GetTimestamp();
            engine.Render();
            s.Recorded = Stopwatch.GetTimestamp();
            s.WorldStart = mark.WorldStart;
            s.WorldEnd = mark.WorldEnd;
            s.CanvasEnd = mark.CanvasEnd;
            Raylib.BeginDrawing();
            supersample.DrawFrame(useTarget, w, h, (scale, tw, th) => renderer.Draw(engine.DrawList, scale, tw, th));
        }

        var direct = new Timings();
        var floor = new Timings();
        var smooth = new Timings();
        Run(WarmUpFrames, EngineFrame, new Timings());
        var drawn = BareFrame.From(engine.DrawList, renderer);
        bare = drawn;
        void BareBody(ref Sample s)
        {
            s.Stepped = s.Recorded = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawn.Draw();
        }

        Run(WarmUpFrames, BareBody, new Timings());
        useTarget = true;
        Run(WarmUpFrames, EngineFrame, new Timings());

        // Short turns of each way, round after round: a machine whose load drifts during the run
        // then weighs on all three alike instead of on whichever ran last.
        for (int left = frames; left > 0 && !Raylib.WindowShouldClose(); left -= RoundFrames)
        {
            int n = Math.Min(RoundFrames, left);
            useTarget = false;
            Run(n, EngineFrame, direct);
            Run(n, BareBody, floor);
            useTarget = true;
            Run(n, EngineFrame, smooth);
        }

        var kinds = new JsonObject();
        foreach (var (k, n) in drawn.Kinds.OrderBy(p => p.Key, StringComparer.Ordinal)) kinds[k] = n;
        return new JsonObject
        {
            ["benchmark"] = "render",
            ["build"] = Configuration,
            ["width"] = w,
            ["height"] = h,
            ["frames"] = frames,
            ["sprites"] = scene.Sprites,
            ["widgets"] = scene.Widgets,
            ["drawCommands"] = engine.DrawList.Count,
            ["commandKinds"] = kinds,
            ["rayCalls"] = drawn.Count,
            ["overdraw"] = R(drawn.CoveredPixels / (w * (double)h)),
            ["engine"] = direct.Json(supersampled: false),
            ["bare"] = floor.Json(supersampled: false),
            ["ratioP50"] = Ratio(direct.Frame(0.5), floor.Frame(0.5)),
            ["ratioP95"] = Ratio(direct.Frame(0.95), floor.Frame(0.95)),
            ["cpuRatioP50"] = Ratio(direct.Cpu(0.5), floor.Cpu(0.5)),
            ["engineSupersampled"] = smooth.Json(supersampled: true),
        };
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="body"/>, each flushed, swapped and polled as the host does.</summary>
    private static void Run(int frames, FrameBody body, Timings into)
    {
        var samples = new Sample[frames];
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        int done = 0;
        for (; done < frames && !Raylib.WindowShouldClose(); done++)
        {
            ref var s = ref samples[done];
            s.Start = Stopwatch.GetTimestamp();
            body(ref s);
            s.Submitted = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            s.Swapped = Stopwatch.GetTimestamp();
            Raylib.PollInputEvents();
        }

        into.Add(samples[..done], GC.GetAllocatedBytesForCurrentThread() - alloc, GC.CollectionCount(0) - gen0);
    }

    private static double Ratio(double a, double b) => R(b > 0 ? a / b : 0);

    private static double R(double v) => Math.Round(v, 3);

    /// <summary>The frames of one way of drawing, gathered over its turns.</summary>
    private sealed class Timings
    {
        private readonly List<Sample[]> _turns = [];
        private long _allocatedBytes;
        private int _gen0;

        private IEnumerable<Sample> Samples => _turns.SelectMany(t => t);

        private int Count => _turns.Sum(t => t.Length);

        public void Add(Sample[] turn, long allocatedBytes, int gen0)
        {
            _turns.Add(turn);
            _allocatedBytes += allocatedBytes;
            _gen0 += gen0;
        }

        /// <summary>Before the engine frame to after the buffer swap.</summary>
        public double Frame(double p) => Percentile(Ms(s => s.Swapped - s.Start), p);

        /// <summary>Before the engine frame to the last raylib call: what the CPU spends before the driver flushes.</summary>
        public double Cpu(double p) => Percentile(Ms(s => s.Submitted - s.Start), p);

        public JsonObject Json(bool supersampled)
        {
            var frame = Ms(s => s.Swapped - s.Start);
            int count = Count;
            var json = new JsonObject
            {
                ["supersample"] = supersampled,
                ["frames"] = count,
                ["p50Ms"] = R(Percentile(frame, 0.5)),
                ["p95Ms"] = R(Percentile(frame, 0.95)),
                ["meanMs"] = R(frame.Count == 0 ? 0 : frame.Average()),
                ["maxMs"] = R(frame.Count == 0 ? 0 : frame.Max()),
                // Start to start: catches work the driver might carry past the swap into the next frame.
                ["intervalP50Ms"] = R(Percentile(Intervals(), 0.5)),
                ["cpuP50Ms"] = R(Cpu(0.5)),
                ["stepP50Ms"] = R(Median(s => s.Stepped - s.Start)),
                ["recordP50Ms"] = R(Median(s => s.Recorded - s.Stepped)),
                ["submitP50Ms"] = R(Median(s => s.Submitted - s.Recorded)),
                ["swapP50Ms"] = R(Median(s => s.Swapped - s.Submitted)),
                // Replay, flush and swap together: where the driver does the work moves between the two.
                ["drawP50Ms"] = R(Median(s => s.Swapped - s.Recorded)),
                ["allocKbPerFrame"] = R(count == 0 ? 0 : _allocatedBytes / 1024.0 / count),
                ["gen0Collections"] = _gen0,
            };
            if (Samples.Any(s => s.CanvasEnd != 0))
            {
                json["worldPassP50Ms"] = R(Median(s => s.WorldEnd - s.WorldStart));
                json["canvasPassP50Ms"] = R(Median(s => s.CanvasEnd - s.WorldEnd));
            }

            return json;
        }

        private List<double> Ms(Func<Sample, long> ticks) =>
            Samples.Select(s => ticks(s) * 1000.0 / Stopwatch.Frequency).ToList();

        private double Median(Func<Sample, long> ticks) => Percentile(Ms(ticks), 0.5);

        private List<double> Intervals()
        {
            var list = new List<double>();
            foreach (var turn in _turns)
            {
                for (int i = 1; i < turn.Length; i++) list.Add((turn[i].Start - turn[i - 1].Start) * 1000.0 / Stopwatch.Frequency);
            }

            return list;
        }

        private static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0) return 0;
            values.Sort();
            return values[Math.Min(values.Count - 1, (int)(p * values.Count))];
        }
    }
}
