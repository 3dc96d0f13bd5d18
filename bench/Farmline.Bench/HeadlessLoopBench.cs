using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Hosting;

namespace Farmline.Bench;

/// <summary>
/// Cost of the bare headless loop: an engine with nothing in it, stepped in 0.02 s frames. Whatever a test
/// or the headless harness spends beyond this is the game's own work.
/// </summary>
public static class HeadlessLoopBench
{
    public const string Name = "headless-loop";

    /// <param name="args">Optional: simulated seconds to measure (default 3600).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        double simulated = 3600;
        if (args.Count > 0 && (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out simulated) || !(simulated > 0)))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of simulated seconds");
            return 2;
        }

        foreach (bool render in new[] { false, true })
        {
            var host = new HeadlessHost { RenderFrames = render };
            host.RunFor(60);

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.RunFor(simulated);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            double frames = Math.Round(simulated / HeadlessHost.DefaultStep);
            var line = new JsonObject
            {
                ["benchmark"] = Name,
                ["render"] = render,
                ["simulatedSeconds"] = simulated,
                ["frames"] = frames,
                ["wallSeconds"] = Math.Round(watch.Elapsed.TotalSeconds, 4),
                ["microsecondsPerSimulatedSecond"] = Math.Round(watch.Elapsed.TotalMicroseconds / simulated, 3),
                ["microsecondsPerFrame"] = Math.Round(watch.Elapsed.TotalMicroseconds / frames, 4),
                ["simulatedSecondsPerWallSecond"] = Math.Round(simulated / watch.Elapsed.TotalSeconds, 1),
                ["bytesAllocatedPerFrame"] = Math.Round(allocated / frames, 1),
            };
            output.WriteLine(line.ToJsonString());
            host.Close();
        }

        return 0;
    }
}
