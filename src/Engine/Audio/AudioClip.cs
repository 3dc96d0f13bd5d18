using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// A mono sound held in memory: float samples in -1..1 at a sample rate. Clips are immutable once
/// made, so one clip can play on many sources at once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;
    private short[]? _pcm16;
    private float? _peak;
    private float? _rms;

    /// <summary>Takes the array itself (no copy): values that are not finite become 0 and the rest is clamped to -1..1.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, bool seamlessLoop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        IsSeamlessLoop = seamlessLoop;
        _samples = samples;
        int bad = 0;
        for (int i = 0; i < _samples.Length; i++)
        {
            float v = _samples[i];
            if (!float.IsFinite(v)) { _samples[i] = 0f; bad++; }
            else if (v > 1f) _samples[i] = 1f;
            else if (v < -1f) _samples[i] = -1f;
        }

        if (bad > 0) Log.Warning($"Audio clip '{name}' had {bad} samples that were not numbers; they are silent.");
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
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>Made so that its end runs into its start without a click (music and ambience).</summary>
    public bool IsSeamlessLoop { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as 16-bit signed values (made once, then kept).</summary>
    public short[] Pcm16
    {
        get
        {
            if (_pcm16 is { } cached) return cached;
            var pcm = new short[_samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(_samples[i] * 32767f), -32768, 32767);
            return _pcm16 = pcm;
        }
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            if (_peak is { } p) return p;
            float m = 0f;
            foreach (var v in _samples) m = MathF.Max(m, MathF.Abs(v));
            _peak = m;
            return m;
        }
    }

    /// <summary>Root mean square of the samples.</summary>
    public float Rms
    {
        get
        {
            if (_rms is { } r) return r;
            double sum = 0;
            foreach (var v in _samples) sum += v * (double)v;
            _rms = _samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / _samples.Length);
            return _rms.Value;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
