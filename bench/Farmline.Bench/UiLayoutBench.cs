using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Input;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// What the interface costs per frame on the full location with the sample window open and the pointer
/// on it: the layout passes (before each draw and each pointer test) and one pointer test, measured in one
/// run both the untracked way (every element laid out and tested every frame, hidden windows included)
/// and the tracked way (only what changed, nothing hidden). The pointer test is timed listing every hit
/// (what the event system did before) and finding the topmost alone (what it does now). Prints one JSON
/// line per way.
/// </summary>
public static class UiLayoutBench
{
    public const string Name = "ui-layout";

    /// <param name="args">Optional: frames to measure per way (default 3000).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        int frames = 3000;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames <= 0))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of frames");
            return 2;
        }

        Log.SetSinks([new ConsoleLogSink { UseStdErr = true, MinLevel = LogLevel.Warning }]);
        var host = new HeadlessHost(contentDirectory: Path.Combine(AppContext.BaseDirectory, "content")) { RenderFrames = true };
        GameSetup.Start(host.Engine);
        if (!host.RunUntil(() => FullLocation.IsReady, 60))
        {
            Console.Error.WriteLine($"{Name}: the location did not get ready");
            return 1;
        }

        FullLocation.Fill();
        host.RunFor(3);
        var pointer = FullLocation.WindowCentre();
        var input = host.Engine.Input;
        input.PointerPosition = pointer;
        input.PointerPresent = true;
        var stats = LayoutRebuilder.Stats.Of(host.Engine);
        stats.Timing = true;
        var canvases = SceneManager.FindObjectsOfType<Canvas>().ToList();
        foreach (bool everything in new[] { true, false, true, false })
        {
            foreach (var c in canvases) c.LayoutEverything = everything;
            host.RunFor(2);
            stats.Reset();
            host.RunFor(frames * HeadlessHost.DefaultStep);
            double layoutUs = stats.Elapsed.TotalMicroseconds / frames;
            double elements = stats.ElementsComputed / (double)frames;

            var events = EventSystem.Current;
            for (int i = 0; i < 200; i++) _ = events.RaycastUi(pointer);
            var watch = Stopwatch.StartNew();
            int hits = 0;
            for (int i = 0; i < frames; i++) hits += events.RaycastUi(pointer).Count;
            watch.Stop();
            double allHitsUs = watch.Elapsed.TotalMicroseconds / frames;
            watch.Restart();
            int over = 0;
            for (int i = 0; i < frames; i++) over += events.IsPointerOverUiAt(pointer) ? 1 : 0;
            watch.Stop();

            var line = new JsonObject
            {
                ["benchmark"] = Name,
                ["layout"] = everything ? "everything" : "tracked",
                ["canvases"] = canvases.Count,
                ["frames"] = frames,
                ["layoutMicrosecondsPerFrame"] = Math.Round(layoutUs, 3),
                ["elementsLaidOutPerFrame"] = Math.Round(elements, 1),
                ["allHitsMicroseconds"] = Math.Round(allHitsUs, 3),
                ["topHitMicroseconds"] = Math.Round(watch.Elapsed.TotalMicroseconds / frames, 3),
                ["hitsUnderPointer"] = hits / frames,
                ["overInterface"] = over == frames,
            };
            output.WriteLine(line.ToJsonString());
        }

        host.Close();
        return 0;
    }
}
