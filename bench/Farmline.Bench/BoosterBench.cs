using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;
using Game.Models;

namespace Farmline.Bench;

/// <summary>
/// "boosters": cost of integrating the boosters over a time away (<c>UpdateTimeAfterPause</c>) with 20
/// active addition boosters plus the video and the permanent booster. The boosters' times are spread over
/// the span, so every span walks the same number of expiries; the cost should not grow with the span.
/// Arguments: [calls per span, default 20000].
/// </summary>
public static class BoosterBench
{
    public const string Name = "boosters";

    private const int Groups = 20;

    public static int Run(IReadOnlyList<string> args)
    {
        int calls = 20_000;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out calls) || calls < 1))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of calls per span");
            return 2;
        }

        var host = new HeadlessHost { RenderFrames = false };
        host.Engine.MakeCurrent();
        var boosters = new GameObject("boosters").AddComponent<BoosterController>();
        boosters.boosterParamsList = Kinds();
        boosters.Initialize();

        // The integration writes a log line per segment; the text is built, but nothing is printed.
        Log.SetSinks();
        try
        {
            foreach (double hours in new[] { 1.0 / 60, 1, 8, 80 })
                Console.WriteLine(Measure(boosters, hours * 3600, calls).ToJsonString());
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            host.Close();
        }

        return 0;
    }

    private static JsonObject Measure(BoosterController boosters, double span, int calls)
    {
        var samples = new double[calls];
        var watch = new Stopwatch();
        double koeff = 0;
        for (int warm = 0; warm < 5000; warm++)
        {
            Fill(boosters, span);
            boosters.UpdateTimeAfterPause(span);
        }

        for (int i = 0; i < calls; i++)
        {
            Fill(boosters, span);
            watch.Restart();
            koeff = boosters.UpdateTimeAfterPause(span);
            watch.Stop();
            samples[i] = watch.Elapsed.TotalMicroseconds;
        }

        Array.Sort(samples);
        return new JsonObject
        {
            ["benchmark"] = Name,
            ["awaySeconds"] = span,
            ["activeBoosters"] = Groups + 2,
            ["calls"] = calls,
            ["meanUs"] = Math.Round(samples.Average(), 2),
            ["medianUs"] = Math.Round(samples[calls / 2], 2),
            ["p95Us"] = Math.Round(samples[(int)(calls * 0.95)], 2),
            ["boosterWeightedSeconds"] = Math.Round(koeff, 1),
        };
    }

    /// <summary>Twenty boosters of twenty groups, the first half ending inside the span, and the video booster ending halfway.</summary>
    private static void Fill(BoosterController boosters, double span)
    {
        boosters.additionBoosters.Clear();
        for (int g = 1; g <= Groups; g++)
            boosters.AddToActive(new BoosterEntity(g * BoosterController.BoosterGroupStep) { timer = span * g / (Groups / 2 + 0.5) }, true);
        boosters.AddVideoBooster();
        boosters.videoAdBooster!.timer = span / 2;
        boosters.AddInfiniteHardBooster();
    }

    private static BoosterParamsList Kinds()
    {
        var list = new BoosterParamsList();
        list.boosters.Add(new BoosterParams { id = 1, time = -1, value = 2, descriptionTerm = "Boosters/Permanent" });
        list.boosters.Add(new BoosterParams { id = 2, time = 14400, value = 2, descriptionTerm = "Boosters/Video" });
        for (int g = 1; g <= Groups; g++)
            list.boosters.Add(new BoosterParams { id = g * BoosterController.BoosterGroupStep, time = 1800, value = 1 + g % 3, descriptionTerm = "Boosters/Timed" });
        return list;
    }
}
