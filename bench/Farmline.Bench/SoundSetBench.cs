using System.Diagnostics;
using System.Globalization;
using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;

namespace Farmline.Bench;

/// <summary>
/// Cost of synthesizing the whole sound set, as start-up pays it: every clip built from its recipe,
/// nothing cached between rounds. Prints the total, the slowest clips and the memory the samples take.
/// </summary>
public static class SoundSetBench
{
    public const string Name = "sounds";

    /// <param name="args">Optional: rounds (default 3); the best round is reported.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        int rounds = 3;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out rounds) || rounds < 1))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of rounds");
            return 2;
        }

        var names = GameSounds.Names.Order(StringComparer.Ordinal).ToArray();
        var best = new Dictionary<string, double>(StringComparer.Ordinal);
        double bestTotal = double.MaxValue;
        long samples = 0;
        var watch = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            double total = 0;
            samples = 0;
            foreach (var n in names)
            {
                watch.Restart();
                var clip = GameSounds.BuildUncached(n);
                watch.Stop();
                double ms = watch.Elapsed.TotalMilliseconds;
                total += ms;
                samples += clip.SampleCount;
                best[n] = Math.Min(best.GetValueOrDefault(n, double.MaxValue), ms);
            }

            bestTotal = Math.Min(bestTotal, total);
        }

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "sound set: {0} clips, {1:0.0} s of audio, {2:0.0} MB as float samples", names.Length, samples / (double)Synth.SampleRate, samples * 4 / 1048576.0));
        output.WriteLine(string.Format(inv, "build all: {0:0.0} ms (best of {1})", bestTotal, rounds));
        foreach (var (n, ms) in best.OrderByDescending(kv => kv.Value).Take(5))
            output.WriteLine(string.Format(inv, "  {0,-18} {1,7:0.00} ms", n, ms));
        return 0;
    }
}
