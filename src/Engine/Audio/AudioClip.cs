using System.Diagnostics;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// A mono sound: float samples in -1..1 at a sample rate. Clips are immutable once made, so one clip
/// can play on many sources at once. A deferred clip (<see cref="Deferred"/>) knows its length and
/// how to make its samples but makes them only when first needed: synthesizing every sound costs
/// a noticeable part of a second, which a run without a sound device never has to pay.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<AudioClip>? _recipe;
    private readonly object? _making;
    private float[]? _samples;
    private short[]? _pcm16;
    // Worked out on first request; a float is read and written whole, so threads that race here agree.
    private float _peak = float.NaN;
    private float _rms = float.NaN;

    /// <summary>Takes the array itself (no copy): values that are not finite become 0 and the rest is clamped to -1..1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, bool seamlessLoop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        IsSeamlessLoop = seamlessLoop;
        SampleCount = samples.Length;
        int bad = Clean(samples);
        _samples = samples;
        if (bad > 0) Log.Warning($"Audio clip '{name}' had {bad} samples that were not numbers; they are silent.");
    }

    private AudioClip(string name, int sampleCount, int sampleRate, bool seamlessLoop, Func<AudioClip> recipe)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        IsSeamlessLoop = seamlessLoop;
        SampleCount = sampleCount;
        _recipe = recipe;
        _making = new object();
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="recipe"/> makes on first
    /// need (once, on whichever thread asks first). Until then it has its length but no samples: a
    /// silent run plays it for its real length without making it.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, int sampleRate, bool seamlessLoop, Func<AudioClip> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new AudioClip(name, sampleCount, sampleRate, seamlessLoop, recipe);
    }

    /// <summary>A clip from 16-bit signed samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate, bool seamlessLoop = false)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f, sampleRate, seamlessLoop);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Made so that its end runs into its start without a click (music and ambience).</summary>
    public bool IsSeamlessLoop { get; }

    /// <summary>Made on first need rather than when it was created.</summary>
    public bool IsDeferred => _recipe is not null;

    /// <summary>The samples exist (always, for a clip that is not deferred). Safe to ask from any thread.</summary>
    public bool IsReady => Volatile.Read(ref _samples) is not null;

    /// <summary>The samples; a deferred clip that is not ready makes them now, on the calling thread.</summary>
    public ReadOnlySpan<float> Samples => Made();

    /// <summary>The samples as 16-bit signed values (made once, then kept; with the samples for a deferred clip).</summary>
    public short[] Pcm16
    {
        get
        {
            var samples = Made();
            return Volatile.Read(ref _pcm16) ?? (_pcm16 = ToPcm16(samples));
        }
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            if (!float.IsNaN(_peak)) return _peak;
            float m = 0f;
            foreach (var v in Made()) m = MathF.Max(m, MathF.Abs(v));
            return _peak = m;
        }
    }

    /// <summary>Root mean square of the samples.</summary>
    public float Rms
    {
        get
        {
            if (!float.IsNaN(_rms)) return _rms;
            var samples = Made();
            double sum = 0;
            foreach (var v in samples) sum += v * (double)v;
            return _rms = samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
        }
    }

    /// <summary>Makes a deferred clip's samples now if they are not made yet; logs what went wrong.</summary>
    public void EnsureReady()
    {
        if (Make() is { } problem) Log.Error(problem);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    /// <summary>
    /// Runs the recipe once; a caller that arrives while another thread makes the clip waits for it.
    /// Returns what went wrong (the clip is then silent, at its length), for the caller to report on
    /// its own thread.
    /// </summary>
    internal string? Make()
    {
        if (_recipe is null) return null;
        SynthesisWatch.NoteAsked();
        if (IsReady) return null;
        lock (_making!)
        {
            if (_samples is not null) return null;
            long started = Stopwatch.GetTimestamp();
            float[] samples;
            string? problem = null;
            try
            {
                var made = _recipe();
                samples = made.Made();
                if (made.SampleCount != SampleCount || made.SampleRate != SampleRate)
                {
                    problem = $"Audio clip '{Name}' was made with {made.SampleCount} samples at {made.SampleRate} Hz instead of {SampleCount} at {SampleRate} Hz; it is cut or padded to its length";
                    Array.Resize(ref samples, SampleCount);
                }
            }
            catch (Exception ex)
            {
                problem = $"Audio clip '{Name}' could not be made ({ex.GetType().Name}: {ex.Message}); it is silent";
                samples = new float[SampleCount];
            }

            // The 16-bit copy is what a sound device plays: made here too, so playing only copies it.
            _pcm16 = ToPcm16(samples);
            // Counted before it is published: whoever sees the clip ready also sees it counted.
            SynthesisWatch.NoteMade(Stopwatch.GetElapsedTime(started));
            Volatile.Write(ref _samples, samples);
            return problem;
        }
    }

    private float[] Made()
    {
        if (Volatile.Read(ref _samples) is { } ready)
        {
            if (_recipe is not null) SynthesisWatch.NoteAsked();
            return ready;
        }

        EnsureReady();
        return _samples!;
    }

    private static int Clean(float[] samples)
    {
        int bad = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            if (!float.IsFinite(v)) { samples[i] = 0f; bad++; }
            else if (v > 1f) samples[i] = 1f;
            else if (v < -1f) samples[i] = -1f;
        }

        return bad;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }
}

/// <summary>
/// Counts, for one flow of work and the background work it starts, how often a deferred clip's
/// samples were asked for and how many were synthesized, on the thread that started counting or
/// elsewhere: how a check tells that a run made no sound, or made it off its own thread.
/// </summary>
public sealed class SynthesisWatch
{
    private static readonly AsyncLocal<SynthesisWatch?> Flow = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly object _lock = new();
    private int _asked;
    private int _madeHere;
    private int _madeElsewhere;
    private TimeSpan _timeHere;
    private TimeSpan _timeElsewhere;

    private SynthesisWatch() { }

    /// <summary>Times a deferred clip's samples were asked for (made or already there).</summary>
    public int Asked => Volatile.Read(ref _asked);

    /// <summary>Deferred clips synthesized, on any thread.</summary>
    public int Made
    {
        get { lock (_lock) return _madeHere + _madeElsewhere; }
    }

    /// <summary>Clips synthesized on the thread that started the watch, and the time they took.</summary>
    public (int Clips, TimeSpan Time) MadeOnStartingThread
    {
        get { lock (_lock) return (_madeHere, _timeHere); }
    }

    /// <summary>Clips synthesized on other threads, and the time they took there.</summary>
    public (int Clips, TimeSpan Time) MadeElsewhere
    {
        get { lock (_lock) return (_madeElsewhere, _timeElsewhere); }
    }

    /// <summary>Starts counting in the current flow (and in work it starts from now on).</summary>
    public static SynthesisWatch Start() => Flow.Value = new SynthesisWatch();

    internal static void NoteAsked()
    {
        if (Flow.Value is { } w) Interlocked.Increment(ref w._asked);
    }

    internal static void NoteMade(TimeSpan took)
    {
        if (Flow.Value is not { } w) return;
        lock (w._lock)
        {
            if (Environment.CurrentManagedThreadId == w._thread)
            {
                w._madeHere++;
                w._timeHere += took;
            }
            else
            {
                w._madeElsewhere++;
                w._timeElsewhere += took;
            }
        }
    }
}
