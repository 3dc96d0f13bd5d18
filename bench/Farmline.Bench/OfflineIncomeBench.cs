using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// "offline": cost of settling a return (<c>AddGoldMoneyAfterPause</c>) in the started game with ten
/// locations earning offline, for one minute and for eight hours away. The settlement integrates the
/// time away in closed form, so both should cost the same. Also the cost of one fixed step of accrual.
/// Arguments: [calls per span, default 20000].
/// </summary>
public static class OfflineIncomeBench
{
    public const string Name = "offline";

    public static int Run(IReadOnlyList<string> args)
    {
        int calls = 20_000;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out calls) || calls < 1))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of calls per span");
            return 2;
        }

        var host = new HeadlessHost(contentDirectory: Path.Combine(AppContext.BaseDirectory, "content")) { RenderFrames = false };
        host.Engine.MakeCurrent();
        // Start-up and the settlement write log lines; their text is built, but nothing is printed.
        Log.SetSinks();
        GameSetup.Start(host.Engine);
        if (!host.RunUntil(() => ApplicationController.TryGetInstance(out var app) && app.IsInitialized, 60))
        {
            Log.SetSinks(new ConsoleLogSink());
            Console.Error.WriteLine($"{Name}: the game did not start");
            return 1;
        }

        var data = DataStorage.Instance;
        for (int id = 1; id <= 10; id++) data.GetOrCreateLocationModel(id).idleCash = 10 * id;

        try
        {
            var spans = new[] { TimeSpan.FromMinutes(1), TimeSpan.FromHours(8) };
            // Both spans warm up before either is measured, so the first one does not pay for the compiler.
            foreach (var away in spans)
            {
                for (int warm = 0; warm < 10_000; warm++) data.AddGoldMoneyAfterPause(away, away, away);
            }

            foreach (var away in spans) Console.WriteLine(Measure(data, away, calls).ToJsonString());
            Console.WriteLine(MeasureStep(calls).ToJsonString());
        }
        finally
        {
            host.Close();
            Log.SetSinks(new ConsoleLogSink());
        }

        return 0;
    }

    private static JsonObject Measure(DataStorage data, TimeSpan away, int calls)
    {
        var samples = new double[calls];
        var watch = new Stopwatch();
        int steps = 0;
        for (int i = 0; i < calls; i++)
        {
            watch.Restart();
            steps = data.AddGoldMoneyAfterPause(away, away, away).Count;
            watch.Stop();
            samples[i] = watch.Elapsed.TotalMicroseconds;
        }

        Array.Sort(samples);
        return new JsonObject
        {
            ["benchmark"] = Name,
            ["awaySeconds"] = away.TotalSeconds,
            ["locations"] = data.LocationsModels.Count,
            ["calls"] = calls,
            ["meanUs"] = Math.Round(samples.Average(), 2),
            ["medianUs"] = Math.Round(samples[calls / 2], 2),
            ["p95Us"] = Math.Round(samples[(int)(calls * 0.95)], 2),
            ["windowSteps"] = steps,
        };
    }

    private static JsonObject MeasureStep(int calls)
    {
        var idle = IdleCashController.Instance;
        idle.NeedIdleUpdate = true;
        for (int warm = 0; warm < 2000; warm++) idle.IdleAmountIncrement(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) idle.IdleAmountIncrement(0.02f);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new JsonObject
        {
            ["benchmark"] = Name,
            ["fixedStep"] = 0.02,
            ["calls"] = calls,
            ["meanUs"] = Math.Round(watch.Elapsed.TotalMicroseconds / calls, 3),
            ["bytesAllocatedPerStep"] = Math.Round(allocated / (double)calls, 2),
        };
    }
}
