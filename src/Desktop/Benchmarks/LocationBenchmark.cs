using System.Diagnostics;
using System.Text.Json.Nodes;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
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

    /// <summary>
    /// Play before those frames, in the longest frames the engine takes: every farm, worker and the train goes
    /// through its first cycles, which make the objects each keeps for the next ones, so what is measured is play
    /// as it goes on.
    /// </summary>
    private const double SettleSeconds = 90;

    private const int RoundFrames = 25;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>How far the view moves each measured frame with scrolling on, in scene units (about 2 points).</summary>
    private const float ScrollStep = 0.02f;

    /// <param name="scroll">Moves the view a little every measured frame, down for a round of frames and back up the next.</param>
    public static int Run(WindowHost host, int frames, string? screenshot = null, TextWriter? output = null, bool scroll = false)
    {
        output ??= Console.Out;
        return host.RunOwnLoop(() => Measure(host, Math.Max(1, frames), screenshot, output, scroll));
    }

    /// <summary>Where the bare frame's picture goes beside the game frame's: "-bare" before the extension.</summary>
    public static string BarePath(string path)
    {
        string ext = Path.GetExtension(path);
        return string.Concat(path.AsSpan(0, path.Length - ext.Length), "-bare", ext.Length > 0 ? ext : ".png");
    }

    private static int Measure(WindowHost host, int frames, string? screenshot, TextWriter output, bool scroll)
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
        for (double t = 0; t < SettleSeconds; t += GameEngine.MaxFrameSeconds) host.StepFrame(GameEngine.MaxFrameSeconds);
        for (int i = 0; i < WarmUpFrames; i++) host.StepFrame(FrameSeconds);

        var renderer = (host.Renderer as GameFrameRenderer)?.Inner
            ?? throw new InvalidOperationException("The location benchmark needs the game's renderer.");
        using var bare = BareFrame.From(host.Engine.DrawList, renderer);
        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            bare.Draw();
            host.EndRawFrame();
        }

        for (int i = 0; i < WarmUpFrames / 4; i++) Bare();

        // Marks between the render passes and after the replay split a game frame into its phases.
        long recordStart = 0, worldEnd = 0, recordEnd = 0;
        Action<DrawList> markStart = _ => recordStart = Stopwatch.GetTimestamp();
        Action<DrawList> markWorld = _ => worldEnd = Stopwatch.GetTimestamp();
        Action<DrawList> markEnd = _ => recordEnd = Stopwatch.GetTimestamp();
        host.Engine.AddRenderPass(int.MinValue, markStart);
        host.Engine.AddRenderPass(Canvas.RenderPassBase - 1, markWorld);
        host.Engine.AddRenderPass(int.MaxValue, markEnd);
        // The engine's copy of its render passes grows once for the three marks: not in a measured frame.
        host.StepFrame(FrameSeconds);

        var game = new Phases(frames);
        var floor = new Phases(frames);
        long allocated = 0;
        // Which frames allocate, and how much: a steady frame allocates nothing, so these are the events
        // (a save on its timer, a new amount's text) that happened to fall inside the measured frames.
        var allocating = new List<long>(frames);
        int gen0 = GC.CollectionCount(0);
        int composedBefore = renderer.Composed;
        // The rig follows its target when it has one; moving the camera itself would be undone.
        var moved = Farmline.Engine.Scenes.SceneManager.FindFirstObjectOfType<CameraRig>()?.Follow ?? Camera.Main?.Transform;
        for (int left = frames, round = 0; left > 0 && !Raylib.WindowShouldClose(); left -= RoundFrames, round++)
        {
            int n = Math.Min(RoundFrames, left);
            var step = new System.Numerics.Vector3(0, round % 2 == 0 ? -ScrollStep : ScrollStep, 0);
            for (int i = 0; i < n; i++)
            {
                if (scroll && moved is not null) moved.Position += step;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.StepFrame(FrameSeconds);
                game.Add(start, recordStart, worldEnd, recordEnd, renderer.LastReplayEnd, Stopwatch.GetTimestamp());
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += frameBytes;
                if (frameBytes > 0) allocating.Add(frameBytes);
            }

            for (int i = 0; i < n; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                bare.Draw();
                long drawn = Stopwatch.GetTimestamp();
                host.EndRawFrame();
                floor.Add(start, start, start, start, drawn, Stopwatch.GetTimestamp());
            }
        }

        host.Engine.RemoveRenderPass(markStart);
        host.Engine.RemoveRenderPass(markWorld);
        host.Engine.RemoveRenderPass(markEnd);

        gen0 = GC.CollectionCount(0) - gen0;
        host.Engine.MakeCurrent();
        var location = Game.Location.Controllers.FarmLocationController.Instance;
        double gameP50 = game.Total(0.5), bareP50 = floor.Total(0.5);
        double gameP95 = game.Total(0.95), bareP95 = floor.Total(0.95);
        var kinds = new JsonObject();
        foreach (var (k, n) in bare.Kinds.OrderBy(p => p.Key, StringComparer.Ordinal)) kinds[k] = n;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight(), screen = width * height;
        var changes = bare.StateChanges();
        var json = new JsonObject
        {
            ["benchmark"] = "location",
            ["build"] = Configuration,
            ["renderer"] = RendererName(),
            ["width"] = width,
            ["height"] = height,
            ["frames"] = game.Count,
            ["farms"] = location.FarmController.FarmEntities.Count,
            ["farmsBuilt"] = built,
            ["drawCommands"] = host.Engine.DrawList.Count,
            ["commandKinds"] = kinds,
            ["rayCalls"] = bare.Count,
            // The static scenery: the commands composed into its picture, and how often it was composed.
            ["layerCommands"] = bare.LayerCommands,
            ["layerComposed"] = renderer.Composed,
            ["layerComposedMeasuring"] = renderer.Composed - composedBefore,
            ["scrolling"] = scroll,
            // Screens of pixels the shapes and sprites fill (overlaps counted each time), and commands wholly off screen.
            ["overdraw"] = R(screen > 0 ? bare.CoveredPixelsOn(width, height) / screen : 0),
            ["offScreenCommands"] = bare.OffTarget(width, height),
            ["bareTextureSwitches"] = changes.Textures,
            ["bareScissorChanges"] = changes.Scissors,
            ["gameDraws"] = "input, systems, layout, recording of the draw list, replay by the game's renderer (the static scenery as one textured quad of its picture, composed again when its drawing changed and then held for a frame; drawn command by command while it changes every frame, as when scrolling), flush and swap; supersampling off",
            ["bareDraws"] = "the game's last recorded frame as precomputed raylib calls: the same shapes (from the same white texel), sprites (same pages and source rectangles, the interface's from the interface page), text (the renderer's own font faces), the same one blend mode (premultiplied alpha) and scissor rectangles in the same order, and the static scenery as the game's composed picture of it (one textured quad; its commands when the game has no picture of that drawing), then flush and swap",
            ["gameP50Ms"] = R(gameP50),
            ["gameP95Ms"] = R(gameP95),
            ["bareP50Ms"] = R(bareP50),
            ["bareP95Ms"] = R(bareP95),
            ["ratioP50"] = R(bareP50 > 0 ? gameP50 / bareP50 : 0),
            ["ratioP95"] = R(bareP95 > 0 ? gameP95 / bareP95 : 0),
            ["bytesAllocatedPerFrame"] = R(game.Count == 0 ? 0 : allocated / (double)game.Count),
            ["allocatingFrames"] = allocating.Count,
            ["largestFrameAllocations"] = new JsonArray([.. allocating.OrderDescending().Take(5).Select(b => (JsonNode)b)]),
            ["gen0Collections"] = gen0,
            // Medians of each phase: input and systems, world and interface recording, replay, flush and swap.
            ["gamePhasesP50Ms"] = game.Json(),
            ["barePhasesP50Ms"] = floor.Json(),
        };
        output.WriteLine(json.ToJsonString());
        output.Flush();
        if (screenshot is null) return WindowHost.ExitOk;

        // The last recorded frame replayed by the game's renderer, then the same frame as bare raylib calls, made
        // after that replay: a scene that scrolled until the last frame has its picture composed only by it.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(host.Engine.DrawList);
        bool saved = ScreenshotFiles.SaveFrame(screenshot);
        host.EndRawFrame();
        using var last = BareFrame.From(host.Engine.DrawList, renderer);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        last.Draw();
        saved &= ScreenshotFiles.SaveFrame(BarePath(screenshot));
        host.EndRawFrame();
        return saved ? WindowHost.ExitOk : WindowHost.ExitScreenshotFailed;
    }

    private static string RendererName() => GlInfo.Renderer ?? "unknown";

    private static double R(double v) => Math.Round(v, 3);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }

    /// <summary>The timestamps of each measured frame: start, recording start, world recorded, recording end, replayed, swapped.</summary>
    private sealed class Phases(int capacity)
    {
        // Filled inside the measured loop, so it must not allocate there: a struct list made large enough up front.
        private readonly List<(long, long, long, long, long, long)> _frames = new(capacity);

        public int Count => _frames.Count;

        public void Add(long start, long recordStart, long worldEnd, long recordEnd, long replayed, long end) =>
            _frames.Add((start, recordStart, worldEnd, recordEnd, replayed, end));

        public double Total(double p) => Percentile(Ms(0, 5), p);

        public JsonObject Json() => new()
        {
            ["step"] = R(Percentile(Ms(0, 1), 0.5)),
            ["recordWorld"] = R(Percentile(Ms(1, 2), 0.5)),
            ["recordInterface"] = R(Percentile(Ms(2, 3), 0.5)),
            ["replay"] = R(Percentile(Ms(3, 4), 0.5)),
            ["swap"] = R(Percentile(Ms(4, 5), 0.5)),
        };

        private List<double> Ms(int from, int to) =>
            _frames.Select(f => Math.Max(0, At(f, to) - At(f, from)) * 1000.0 / Stopwatch.Frequency).ToList();

        private static long At((long, long, long, long, long, long) f, int i) => i switch
        {
            0 => f.Item1,
            1 => f.Item2,
            2 => f.Item3,
            3 => f.Item4,
            4 => f.Item5,
            _ => f.Item6,
        };
    }
}
