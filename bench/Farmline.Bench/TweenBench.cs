/*
 * Fills a headless host with looping tweens of four sorts and reports how long the tween phase of
 * a frame takes. Run registers one callback that restarts a stopwatch, lets Build create the
 * tweens, then registers a second callback that stops it, so the registration order decides what
 * is timed. Two seconds of warm-up pass before the recording flag is set, and the measured frames
 * then fill the sample list. One JSON line carries the statistics.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Tweens;

namespace Farmline.Bench;

/// <summary>
/// Cost of the tween phase of one frame with many tweens running at once: moves, scales, getter/setter
/// values and walkers on paths, all looping so the count stays constant. Only the tween phase is timed.
/// </summary>
public static class TweenBench
{
    public const string Name = "tweens";

    /// <param name="args">Optional: tween count (default 10000), measured frames (default 300).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        int count = 10_000, frames = 300;
        // A missing argument keeps its default; a refused one overwrites it, but the method then
        // returns at once.
        if ((args.Count > 0 && !TryPositive(args[0], out count)) || (args.Count > 1 && !TryPositive(args[1], out frames)))
        {
            Console.Error.WriteLine($"{Name}: the arguments are the tween count and the number of measured frames");
            return 2;
        }

        var host = new HeadlessHost { RenderFrames = false };
        var watch = new Stopwatch();
        // Room for all frames up front, so that growing the list does not add to the allocated
        // bytes measured below.
        var samples = new List<double>(frames);
        bool recording = false;

        // Registered around the tween manager's own system, so the watch sees exactly the tween phase.
        host.Engine.AddSystem(FramePhase.Tweens, watch.Restart);
        // Must stay between the two registrations: the stop callback has to run after the tweens
        // have been updated.
        Build(count);
        host.Engine.AddSystem(FramePhase.Tweens, () =>
        {
            watch.Stop();
            if (recording) samples.Add(watch.Elapsed.TotalMilliseconds);
        });

        host.RunFor(2);
        recording = true;
        // Counts what this thread allocates in whole steps, not just in the tween phase that the
        // stopwatch sees.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Sorting lets the median, p95 and maximum be read by index: with 300 frames they are 150,
        // 285 and 299.
        samples.Sort();
        var line = new JsonObject
        {
            ["benchmark"] = Name,
            ["tweens"] = TweenManager.Current.ActiveCount,
            ["frames"] = frames,
            ["meanMs"] = Math.Round(samples.Average(), 4),
            ["medianMs"] = Math.Round(samples[samples.Count / 2], 4),
            ["p95Ms"] = Math.Round(samples[(int)(samples.Count * 0.95)], 4),
            ["maxMs"] = Math.Round(samples[^1], 4),
            ["bytesAllocatedPerFrame"] = Math.Round(allocated / (double)frames, 1),
        };
        output.WriteLine(line.ToJsonString());
        host.Close();
        return 0;
    }

    private static void Build(int count)
    {
        var root = new GameObject("bench");
        var path = new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(4, 0, 0), new Vector3(6, 1, 0) };
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("o" + i.ToString(CultureInfo.InvariantCulture), root.Transform).Transform;
            // Seven durations from 0.5 to 2 keep the loops from all turning in the same frame.
            float d = 0.5f + i % 7 * 0.25f;
            // The last digit of i sets the mix: of 10000 tweens 4000 move, 3000 scale, 2000 use a
            // getter and setter, and 1000 walk a path.
            switch (i % 10)
            {
                case < 4:
                    t.TweenLocalMove(new Vector3(i % 13, i % 5, 0), d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case < 7:
                    t.TweenScale(1.5f, d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case < 9:
                    // A new array per tween, captured by both lambdas, so no two tweens write the
                    // same value.
                    var box = new float[1];
                    Tween.To(() => box[0], v => box[0] = v, 1f, d).SetTarget(t).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    // Declared before the chain because the callback captures it; it is assigned
                    // by the time a step completes.
                    PathTween? walk = null;
                    // Without an infinite loop, the walker must survive reaching its end:
                    // auto-kill is off and the callback sends it back the other way.
                    walk = t.TweenPath(path, 3f + i % 3).SetSpeedBased().SetAutoKill(false)
                        .OnWaypointChange(_ => { })
                        .OnStepComplete(() =>
                        {
                            if (walk!.IsBackwards) walk.PlayForward();
                            else walk.PlayBackwards();
                        });
                    break;
            }
        }
    }

    /// <summary>
    /// Zero, negatives, overflow and text that is no number all give false.
    /// </summary>
    private static bool TryPositive(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
