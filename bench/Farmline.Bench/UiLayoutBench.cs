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
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Bench;

/// <summary>
/// What the interface costs per frame on the full location with the sample window open and the pointer
/// on it: the layout passes (before each draw and each pointer test) and one pointer test, measured in one
/// run both the untracked way (every element laid out and tested every frame, hidden windows included)
/// and the tracked way (only what changed, nothing hidden). The pointer test is timed listing every hit
/// (what the event system did before) and finding the topmost alone (what it does now). Prints one JSON
/// line per way, then one for a pointer test over the farms with every window closed (nothing hit).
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
            double topHitUs = watch.Elapsed.TotalMicroseconds / frames;

            var line = new JsonObject
            {
                ["benchmark"] = Name,
                ["layout"] = everything ? "everything" : "tracked",
                ["canvases"] = canvases.Count,
                ["frames"] = frames,
                ["layoutMicrosecondsPerFrame"] = Math.Round(layoutUs, 3),
                ["elementsLaidOutPerFrame"] = Math.Round(elements, 1),
                ["allHitsMicroseconds"] = Math.Round(allHitsUs, 3),
                ["topHitMicroseconds"] = Math.Round(topHitUs, 3),
                ["hitsUnderPointer"] = hits / frames,
                ["overInterface"] = over == frames,
            };
            output.WriteLine(line.ToJsonString());
        }

        // The window closed and the pointer over the farms: a pointer test that finds nothing.
        foreach (var c in canvases) c.LayoutEverything = false;
        UIController.HideAllWindows();
        PrivacyPolicePopUp.Instance.Hide(immediately: true);
        host.RunFor(2);
        var world = PointOverTheWorld(host);
        var system = EventSystem.Current;
        for (int i = 0; i < 200; i++) _ = system.IsPointerOverUiAt(world);
        var timer = Stopwatch.StartNew();
        int overUi = 0;
        for (int i = 0; i < frames; i++) overUi += system.IsPointerOverUiAt(world) ? 1 : 0;
        timer.Stop();
        output.WriteLine(new JsonObject
        {
            ["benchmark"] = Name,
            ["pointer"] = "world",
            ["point"] = $"{world.X:0},{world.Y:0}",
            ["frames"] = frames,
            ["pointerTestMicroseconds"] = Math.Round(timer.Elapsed.TotalMicroseconds / frames, 3),
            ["overInterface"] = overUi > 0,
        }.ToJsonString());
        host.Close();
        return 0;
    }

    /// <summary>A point in the middle band of the screen with no interface under it: the pointer over the farms.</summary>
    private static Vector2 PointOverTheWorld(HeadlessHost host)
    {
        var screen = host.Engine.Screen;
        var events = EventSystem.Current;
        for (float y = screen.Height * 0.5f; y < screen.Height * 0.9f; y += 10)
        {
            for (float x = screen.Width * 0.1f; x < screen.Width * 0.9f; x += 10)
            {
                if (!events.IsPointerOverUiAt(new Vector2(x, y))) return new Vector2(x, y);
            }
        }

        return new Vector2(screen.Width / 2f, screen.Height / 2f);
    }
}
