using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;
using Game.Location.Controllers;

namespace Farmline.Bench;

/// <summary>
/// Cost of the headless loop, stepped in 0.02 s frames (or the given step) with no pointer: first a bare engine with nothing in it (whatever a
/// test or the headless harness spends beyond it is the game's own work), then the real game's systems on the
/// full location (every plot built, managers on every building, the sample window open), with and without
/// recording the frame's drawing, and once more in the headless harness's two-second frames. The full location also
/// reports gold earned and managed memory before, half-way and after the run.
/// </summary>
public static class HeadlessLoopBench
{
    public const string Name = "headless-loop";

    /// <summary>The frame of <c>farmline --headless</c> (its --step default).</summary>
    public const double HarnessStep = 2;

    /// <param name="args">
    /// Optional: simulated seconds to measure (default 3600; 86400 shows memory over a simulated day), <c>--step SECONDS</c>
    /// for the frame length, <c>--fixed-step SECONDS</c>, <c>--full-only</c> for the full location without drawing alone.
    /// </param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        double simulated = 3600;
        double step = HeadlessHost.DefaultStep;
        double? fixedStep = null;
        bool fullOnly = false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--full-only") fullOnly = true;
            else if (args[i] == "--step" && i + 1 < args.Count && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out step) && step > 0) { }
            else if (args[i] == "--fixed-step" && i + 1 < args.Count && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0) fixedStep = f;
            else if (!double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out simulated) || !(simulated > 0))
            {
                Console.Error.WriteLine($"{Name}: arguments are the number of simulated seconds, --step SECONDS (frame length), --fixed-step SECONDS and --full-only");
                return 2;
            }
        }

        // The game's own log lines would bury the figures: only warnings and errors, on stderr.
        Log.SetSinks([new ConsoleLogSink { UseStdErr = true, MinLevel = LogLevel.Warning }]);
        if (fullOnly)
        {
            Measure(true, false, simulated, step, fixedStep, output);
            return 0;
        }

        foreach (bool game in new[] { false, true })
        {
            foreach (bool render in new[] { false, true }) Measure(game, render, simulated, step, fixedStep, output);
        }

        // The headless harness's own frame: two simulated seconds on the 0.02 s fixed step.
        if (step != HarnessStep) Measure(true, false, simulated, HarnessStep, fixedStep, output);

        return 0;
    }

    private static void Measure(bool game, bool render, double simulated, double step, double? fixedStep, TextWriter output)
    {
        {
            var host = new HeadlessHost(contentDirectory: game ? Path.Combine(AppContext.BaseDirectory, "content") : null, step: step, fixedStep: fixedStep) { RenderFrames = render };
            // The harness has no pointer: nothing is hovered or hit-tested from frame to frame.
            host.Engine.Input.PointerPresent = false;
            int farms = 0;
            if (game)
            {
                // As the headless harness plays: on a simulated clock, saving on the real one.
                host.Engine.MakeCurrent();
                DataStorage.PlaysOnSimulatedClock = true;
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

            double goldBefore = Gold(host);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.RunFor(simulated / 2);
            watch.Stop();
            long memoryMid = GC.GetTotalMemory(forceFullCollection: true);
            watch.Start();
            host.RunFor(simulated / 2);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            double frames = 2 * Math.Round(simulated / 2 / step);
            var line = new JsonObject
            {
                ["benchmark"] = Name,
                ["game"] = game,
                ["farms"] = farms,
                ["render"] = render,
                ["step"] = step,
                ["fixedStep"] = fixedStep ?? HeadlessHost.DefaultStep,
                ["simulatedSeconds"] = simulated,
                ["frames"] = frames,
                ["wallSeconds"] = Math.Round(watch.Elapsed.TotalSeconds, 4),
                ["microsecondsPerSimulatedSecond"] = Math.Round(watch.Elapsed.TotalMicroseconds / simulated, 3),
                ["microsecondsPerFrame"] = Math.Round(watch.Elapsed.TotalMicroseconds / frames, 4),
                ["simulatedSecondsPerWallSecond"] = Math.Round(simulated / watch.Elapsed.TotalSeconds, 1),
                ["bytesAllocatedPerFrame"] = Math.Round(allocated / frames, 1),
                ["goldEarned"] = Math.Round(Gold(host) - goldBefore),
                ["managedBytesBefore"] = memoryBefore,
                ["managedBytesMid"] = memoryMid,
                ["managedBytesAfter"] = GC.GetTotalMemory(forceFullCollection: true),
            };
            output.WriteLine(line.ToJsonString());
            host.Close();
        }
    }

    private static double Gold(HeadlessHost host) =>
        GameSummary.Collect(host.Engine).TryGetValue("goldEarned", out var g) && g is double d ? d : 0;
}
