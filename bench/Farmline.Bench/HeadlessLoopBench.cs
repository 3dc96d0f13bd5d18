using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;
using Game.Location.Controllers;

namespace Farmline.Bench;

/// <summary>
/// Cost of the headless loop, stepped in 0.02 s frames: first a bare engine with nothing in it (whatever a
/// test or the headless harness spends beyond it is the game's own work), then the real game's systems on the
/// full location (every plot built, managers on every building, the sample window open), with and without
/// recording the frame's drawing. The full location also reports managed memory before and after the run.
/// </summary>
public static class HeadlessLoopBench
{
    public const string Name = "headless-loop";

    /// <param name="args">Optional: simulated seconds to measure (default 3600; 86400 shows memory over a simulated day).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        double simulated = 3600;
        if (args.Count > 0 && (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out simulated) || !(simulated > 0)))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of simulated seconds");
            return 2;
        }

        // The game's own log lines would bury the figures: only warnings and errors, on stderr.
        Log.SetSinks([new ConsoleLogSink { UseStdErr = true, MinLevel = LogLevel.Warning }]);
        foreach (bool game in new[] { false, true })
        {
            foreach (bool render in new[] { false, true }) Measure(game, render, simulated, output);
        }

        return 0;
    }

    private static void Measure(bool game, bool render, double simulated, TextWriter output)
    {
        {
            var host = new HeadlessHost(contentDirectory: game ? Path.Combine(AppContext.BaseDirectory, "content") : null) { RenderFrames = render };
            int farms = 0;
            if (game)
            {
                GameSetup.Start(host.Engine);
                if (!host.RunUntil(() => FullLocation.IsReady, 60))
                {
                    Console.Error.WriteLine($"{Name}: the location did not get ready");
                    return;
                }

                FullLocation.Fill();
                farms = FarmLocationController.Instance.FarmController.FarmEntities.Count;
            }

            host.RunFor(60);
            long memoryBefore = GC.GetTotalMemory(forceFullCollection: true);

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.RunFor(simulated);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            double frames = Math.Round(simulated / HeadlessHost.DefaultStep);
            var line = new JsonObject
            {
                ["benchmark"] = Name,
                ["game"] = game,
                ["farms"] = farms,
                ["render"] = render,
                ["simulatedSeconds"] = simulated,
                ["frames"] = frames,
                ["wallSeconds"] = Math.Round(watch.Elapsed.TotalSeconds, 4),
                ["microsecondsPerSimulatedSecond"] = Math.Round(watch.Elapsed.TotalMicroseconds / simulated, 3),
                ["microsecondsPerFrame"] = Math.Round(watch.Elapsed.TotalMicroseconds / frames, 4),
                ["simulatedSecondsPerWallSecond"] = Math.Round(simulated / watch.Elapsed.TotalSeconds, 1),
                ["bytesAllocatedPerFrame"] = Math.Round(allocated / frames, 1),
                ["managedBytesBefore"] = memoryBefore,
                ["managedBytesAfter"] = GC.GetTotalMemory(forceFullCollection: true),
            };
            output.WriteLine(line.ToJsonString());
            host.Close();
        }
    }
}
