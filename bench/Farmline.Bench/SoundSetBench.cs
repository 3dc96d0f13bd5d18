using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// Where the game's start-up spends synthesis time: the game started on a headless host and played
/// for a minute, without a sound device and with one that can be heard (clips are then made on a
/// worker; the figure is what the engine's own thread spent). Then the cost of synthesizing the whole
/// sound set: every clip built from its recipe, nothing cached between rounds; the total, the slowest
/// clips, the memory the samples take and a hash of every sample, to show that sounds do not change.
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

        var inv = CultureInfo.InvariantCulture;
        Log.SetSinks([new ConsoleLogSink { UseStdErr = true, MinLevel = LogLevel.Warning }]);
        foreach (bool device in new[] { false, true }) StartUp(device, output);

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

        output.WriteLine(string.Format(inv, "sound set: {0} clips, {1:0.0} s of audio, {2:0.0} MB as float samples", names.Length, samples / (double)Synth.SampleRate, samples * 4 / 1048576.0));
        output.WriteLine(string.Format(inv, "build all: {0:0.0} ms (best of {1})", bestTotal, rounds));
        foreach (var (n, ms) in best.OrderByDescending(kv => kv.Value).Take(5))
            output.WriteLine(string.Format(inv, "  {0,-18} {1,7:0.00} ms", n, ms));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var n in names) hash.AppendData(MemoryMarshal.AsBytes(GameSounds.Get(n).Samples));
        output.WriteLine("samples sha-256: " + Convert.ToHexString(hash.GetHashAndReset()));
        return 0;
    }

    private static void StartUp(bool device, TextWriter output)
    {
        var watch = SynthesisWatch.Start();
        var host = new HeadlessHost(contentDirectory: Path.Combine(AppContext.BaseDirectory, "content")) { RenderFrames = false };
        if (device) AudioSystem.For(host.Engine).SetBackend(new HeardBackend());
        GameSetup.Start(host.Engine);
        var music = GameSounds.Get(GameSounds.MainMusic);
        double? silentMs = null;
        if (device)
        {
            // Frames at a window's pace until the music asked for at start can be heard.
            var limit = Stopwatch.StartNew();
            var asked = new Stopwatch();
            while (!music.IsReady && limit.Elapsed < TimeSpan.FromMinutes(1))
            {
                host.Step();
                if (!asked.IsRunning && AudioController.Instance.PlayingLoops.Contains(SoundsEnum.MainMusic)) asked.Start();
                Thread.Sleep(16);
            }

            silentMs = asked.Elapsed.TotalMilliseconds;
        }

        host.RunFor(60);
        // The worker may still be busy: wait for it, stepping frames as a window would.
        var wanted = AudioController.Instance.Config.Sounds
            .Where(kv => kv.Key is SoundsEnum.MainMusic or SoundsEnum.GeneralAmbient or SoundsEnum.Farm_1 || !kv.Key.ToString().StartsWith("Farm_", StringComparison.Ordinal))
            .Select(kv => kv.Value.AudioClip!)
            .ToArray();
        var wait = Stopwatch.StartNew();
        while (device && !wanted.All(c => c.IsReady) && wait.Elapsed < TimeSpan.FromMinutes(1))
        {
            host.Step();
            Thread.Sleep(1);
        }

        var (hereClips, hereTime) = watch.MadeOnStartingThread;
        var (workerClips, workerTime) = watch.MadeElsewhere;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv,
            "start-up and 60 s of play {0}: synthesis on the main thread {1} clips {2:0.0} ms, on the worker {3} clips {4:0.0} ms{5}",
            device ? "with a sound device" : "without a sound device", hereClips, hereTime.TotalMilliseconds, workerClips, workerTime.TotalMilliseconds,
            silentMs is { } ms ? string.Format(inv, "; music silent {0:0} ms after it was asked to play", ms) : ""));
        host.Close();
    }

    /// <summary>A sound device that can be heard but plays nothing.</summary>
    private sealed class HeardBackend : AudioBackendBase
    {
        public override string Name => "bench device";
        public override bool IsAudible => true;

        protected override AudioVoice CreateVoice(AudioClip clip, bool loop) => new Voice(this, clip, loop);

        private sealed class Voice(AudioBackendBase backend, AudioClip clip, bool loop) : AudioVoice(backend, clip, loop);
    }
}
