using System.Runtime.CompilerServices;

namespace Farmline.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// Attack (linear rise, seconds), decay (exponential fall toward the sustain level, reaching 1 % of
/// the distance after <see cref="Decay"/> seconds), sustain level (0..1) held while the note is held,
/// and release (seconds to silence after it is let go).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sounds: fast attack, falls to nothing.</summary>
    public static Envelope Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>Held sounds: rise, stay, let go.</summary>
    public static Envelope Held(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Gain at <paramref name="t"/> seconds for a note held <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        if (t <= hold) return Level(t);
        if (Release <= 0f) return 0f;
        float r = (t - hold) / Release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return Level(hold) * k * k;
    }

    private float Level(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (Decay <= 0f) return Sustain > 0f ? Sustain : 1f;
        return Sustain + (1f - Sustain) * MathF.Exp(-4.6f * t / Decay);
    }
}

/// <summary>
/// Walks an envelope sample by sample with the same curve as <see cref="Envelope.At"/>, multiplying
/// instead of calling the exponential every sample.
/// </summary>
internal struct EnvelopeRun
{
    private readonly Envelope _e;
    private readonly int _attack;
    private readonly int _hold;
    private readonly int _release;
    private readonly float _decayStep;
    private float _decay;
    private float _heldLevel;
    private int _i;

    public EnvelopeRun(Envelope e, float hold, float sampleRate)
    {
        _e = e;
        _attack = (int)(e.Attack * sampleRate);
        _hold = (int)(hold * sampleRate);
        _release = (int)(e.Release * sampleRate);
        _decayStep = e.Decay > 0f ? MathF.Exp(-4.6f / (e.Decay * sampleRate)) : 0f;
        _decay = 1f;
        _heldLevel = 0f;
        _i = 0;
    }

    public float Next()
    {
        int i = _i++;
        if (i <= _hold)
        {
            float level;
            if (i < _attack) level = i / (float)_attack;
            else if (_e.Decay <= 0f) level = _e.Sustain > 0f ? _e.Sustain : 1f;
            else
            {
                level = _e.Sustain + (1f - _e.Sustain) * _decay;
                _decay *= _decayStep;
            }

            _heldLevel = level;
            return level;
        }

        if (_release <= 0) return 0f;
        float r = (i - _hold) / (float)_release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return _heldLevel * k * k;
    }
}

/// <summary>A band-pass formant: centre, sharpness (Q) and level.</summary>
public readonly record struct Formant(float Hz, float Q, float Gain);

/// <summary>
/// One synthesized note: an oscillator (or noise), an optional pitch sweep over the held time,
/// vibrato, tremolo, roughness, added harmonics, filters and an envelope.
/// </summary>
public sealed record Tone
{
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch reached at the end of the held time (a sweep); null keeps the pitch.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Sweep in hertz evenly (true) or in pitch evenly (false).</summary>
    public bool LinearSweep { get; init; }

    public Waveform Wave { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.8f, 0.08f);
    public float Gain { get; init; } = 0.5f;

    /// <summary>Duty cycle of the square wave.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float TremoloRate { get; init; }

    /// <summary>Tremolo depth 0..1.</summary>
    public float TremoloDepth { get; init; }

    /// <summary>Level of harmonics 2, 3, 4 … added as sines locked to the main oscillator.</summary>
    public float[]? Harmonics { get; init; }

    /// <summary>How fast the added harmonics die away (per second), for struck tones.</summary>
    public float HarmonicDecay { get; init; }

    /// <summary>A second oscillator detuned by this many cents (0 = none), for a fuller sound.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Share of white noise blended into the oscillator (0..1).</summary>
    public float NoiseMix { get; init; }

    /// <summary>Random amplitude flutter (0..1): throaty, rasping calls.</summary>
    public float Roughness { get; init; }

    public float Lowpass { get; init; }
    public float Highpass { get; init; }

    /// <summary>Resonance (Q) of the low-pass filter.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>When set, the sound passes through these band-passes in parallel (vowels, throats).</summary>
    public Formant[]? Formants { get; init; }

    public uint Seed { get; init; } = 1;
}

/// <summary>Fast deterministic noise (xorshift), so a sound is the same in every run.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A value in 0..1.</summary>
    public float Next01() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}

/// <summary>A second-order filter (the usual audio cookbook low-, high- and band-pass).</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float sampleRate, float hz, float q = 0.707f) => Make(sampleRate, hz, q, 0);
    public static Biquad HighPass(float sampleRate, float hz, float q = 0.707f) => Make(sampleRate, hz, q, 1);

    /// <summary>Band-pass with 0 dB at its centre.</summary>
    public static Biquad BandPass(float sampleRate, float hz, float q) => Make(sampleRate, hz, q, 2);

    private static Biquad Make(float sr, float hz, float q, int kind)
    {
        hz = Math.Clamp(hz, 10f, sr * 0.45f);
        q = MathF.Max(0.05f, q);
        float w = 2f * MathF.PI * hz / sr;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }

        float a0 = 1 + alpha;
        return new Biquad { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = -2 * cos / a0, _a2 = (1 - alpha) / a0 };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>Renders tones. Every sound of the game is built from these at start-up; no files are read.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A tone held <paramref name="hold"/> seconds, with its release after.</summary>
    // Start-up renders each recipe once, so the loop would otherwise run as unoptimized first-tier code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Tone tone, float hold, int sampleRate = SampleRate)
    {
        hold = MathF.Max(0f, hold);
        var env = tone.Envelope;
        int n = (int)MathF.Ceiling((hold + MathF.Max(0f, env.Release)) * sampleRate) + 1;
        var output = new float[n];
        float sr = sampleRate;
        var noise = new NoiseSource(tone.Seed);
        var flutter = new NoiseSource(tone.Seed * 7919u + 3u);
        float flutterState = 0f;
        float f0 = tone.Frequency, f1 = tone.EndFrequency ?? f0;
        bool sweep = f1 != f0;
        float ratio = f0 > 0f && f1 > 0f ? f1 / f0 : 1f;
        float detune = tone.DetuneCents != 0f ? MathF.Pow(2f, tone.DetuneCents / 1200f) : 0f;
        double phase = 0, phase2 = 0.37;
        var lp = tone.Lowpass > 0f ? Biquad.LowPass(sr, tone.Lowpass, tone.Resonance) : default;
        var hp = tone.Highpass > 0f ? Biquad.HighPass(sr, tone.Highpass) : default;
        var formants = tone.Formants;
        var bands = formants is null ? null : formants.Select(f => Biquad.BandPass(sr, f.Hz, f.Q)).ToArray();
        var harmonics = tone.Harmonics;
        // Exponential sweeps and harmonic decay advance by a constant factor per sample.
        int holdSamples = (int)(hold * sr);
        float sweepHz = hold > 0f ? f0 : f1;
        float sweepStep = hold > 0f && ratio > 0f ? MathF.Pow(ratio, 1f / (hold * sr)) : 1f;
        float harmonicLevel = 1f, harmonicStep = MathF.Exp(-tone.HarmonicDecay / sr);
        var envelope = new EnvelopeRun(env, hold, sr);

        for (int i = 0; i < n; i++)
        {
            float t = i / sr;
            float f = f0;
            if (sweep)
            {
                float s = hold > 0f ? MathF.Min(1f, t / hold) : 1f;
                if (tone.LinearSweep) f = f0 + (f1 - f0) * s;
                else
                {
                    f = sweepHz;
                    if (i < holdSamples) sweepHz *= sweepStep;
                }
            }

            if (tone.VibratoDepth != 0f && tone.VibratoRate > 0f)
                f *= MathF.Pow(2f, tone.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t));

            phase += f / sr;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = Oscillate(tone.Wave, p, tone.PulseWidth, ref noise);
            if (harmonics is not null)
            {
                float decay = tone.HarmonicDecay > 0f ? harmonicLevel : 1f;
                harmonicLevel *= harmonicStep;
                for (int h = 0; h < harmonics.Length; h++)
                {
                    if ((h + 2) * f >= sr * 0.48f) break;
                    if (harmonics[h] != 0f) v += harmonics[h] * decay * MathF.Sin(2f * MathF.PI * ((h + 2) * p));
                }
            }

            if (detune != 0f)
            {
                phase2 += f * detune / sr;
                phase2 -= Math.Floor(phase2);
                v = 0.5f * (v + Oscillate(tone.Wave, (float)phase2, tone.PulseWidth, ref noise));
            }

            if (tone.NoiseMix > 0f) v = v * (1f - tone.NoiseMix) + noise.Next() * tone.NoiseMix;
            if (tone.Lowpass > 0f) v = lp.Process(v);
            if (tone.Highpass > 0f) v = hp.Process(v);
            if (bands is not null)
            {
                float sum = 0f;
                for (int b = 0; b < bands.Length; b++) sum += bands[b].Process(v) * formants![b].Gain;
                v = sum;
            }

            if (tone.Roughness > 0f)
            {
                flutterState += (flutter.Next() - flutterState) * 0.25f;
                v *= 1f - tone.Roughness * (0.5f + 0.5f * flutterState);
            }

            if (tone.TremoloDepth > 0f && tone.TremoloRate > 0f)
                v *= 1f - tone.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * tone.TremoloRate * t));

            output[i] = v * envelope.Next() * tone.Gain;
        }

        return output;
    }

    private static float Oscillate(Waveform wave, float p, float width, ref NoiseSource noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Waveform.Square => (p < width ? 1f : -1f) * 0.6f,
        Waveform.Saw => (2f * p - 1f) * 0.7f,
        _ => noise.Next(),
    };

    /// <summary>
    /// A smooth random gain around 1 that repeats exactly every <paramref name="period"/> seconds, so a
    /// loop modulated by it has no seam: a few sines of whole cycles per period with random phases.
    /// </summary>
    public static Func<double, float> Wobble(double period, float depth, uint seed, int partials = 4, int firstCycle = 1)
    {
        var rng = new NoiseSource(seed);
        var cycles = new int[partials];
        var phases = new float[partials];
        var amps = new float[partials];
        float total = 0f;
        for (int i = 0; i < partials; i++)
        {
            cycles[i] = firstCycle + i * (1 + (int)(rng.Next01() * 2f));
            phases[i] = rng.Next01() * MathF.Tau;
            amps[i] = 1f / (i + 1);
            total += amps[i];
        }

        return t =>
        {
            float s = 0f;
            for (int i = 0; i < partials; i++) s += amps[i] * MathF.Sin((float)(MathF.Tau * cycles[i] * t / period) + phases[i]);
            return MathF.Max(0f, 1f + depth * s / total);
        };
    }
}

/// <summary>
/// A buffer that sounds are mixed into. A looping buffer wraps what runs past its end back to its
/// start, so a note's tail at the end of a music loop sounds at its beginning and the loop is seamless.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(double seconds, bool loop = false, int sampleRate = Synth.SampleRate)
    {
        SampleRate = sampleRate;
        Loop = loop;
        Data = new float[SamplesIn(seconds, sampleRate)];
    }

    /// <summary>How many samples a buffer of <paramref name="seconds"/> holds.</summary>
    public static int SamplesIn(double seconds, int sampleRate = Synth.SampleRate) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    public float[] Data { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public int Length => Data.Length;
    public double Seconds => Data.Length / (double)SampleRate;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Mixes a tone held <paramref name="hold"/> seconds in at <paramref name="start"/> seconds.</summary>
    public void Add(double start, double hold, Tone tone) => Mix(IndexOf(start), Synth.Render(tone, (float)hold, SampleRate));

    public void Mix(int offset, ReadOnlySpan<float> source, float gain = 1f)
    {
        int n = Data.Length;
        if (!Loop)
        {
            int from = Math.Max(0, -offset), to = Math.Min(source.Length, n - offset);
            for (int i = from; i < to; i++) Data[offset + i] += source[i] * gain;
            return;
        }

        int j = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            Data[j] += source[i] * gain;
            if (++j == n) j = 0;
        }
    }

    /// <summary>
    /// Filtered noise over the whole buffer, times an optional gain over time. The filters are warmed
    /// on the buffer's own end first, so in a loop the noise runs on across the seam.
    /// </summary>
    public void AddNoise(float gain, float lowpassHz, float highpassHz, Func<double, float>? modulation, uint seed, float resonance = 0.707f)
    {
        var noise = new NoiseSource(seed);
        var raw = new float[Data.Length];
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var lp = lowpassHz > 0f ? Biquad.LowPass(SampleRate, lowpassHz, resonance) : default;
        var hp = highpassHz > 0f ? Biquad.HighPass(SampleRate, highpassHz) : default;
        int warm = Math.Min(raw.Length, SampleRate);
        for (int i = raw.Length - warm; i < raw.Length; i++) Filter(raw[i]);
        // The gain over time is slow: sample it every 64 samples and join the points with lines.
        const int Step = 64;
        float m0 = modulation?.Invoke(0) ?? 1f, m1 = m0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (modulation is not null && i % Step == 0)
            {
                m0 = m1 = modulation(i / (double)SampleRate);
                if (i + Step < raw.Length || Loop) m1 = modulation((i + Step) / (double)SampleRate);
            }

            float k = m0 + (m1 - m0) * (i % Step) / Step;
            Data[i] += Filter(raw[i]) * gain * k;
        }

        float Filter(float x)
        {
            if (lowpassHz > 0f) x = lp.Process(x);
            if (highpassHz > 0f) x = hp.Process(x);
            return x;
        }
    }

    public float Peak()
    {
        float m = 0f;
        foreach (var v in Data) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public void Normalize(float peak)
    {
        float m = Peak();
        if (m <= 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>A short fade at the start and end, so a one-shot never clicks.</summary>
    public void FadeEdges(double seconds = 0.004)
    {
        int n = Math.Min(Data.Length / 2, IndexOf(seconds));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Data[i] *= k;
            Data[^(i + 1)] *= k;
        }
    }

    public AudioClip ToClip(string name) => new(name, Data, SampleRate, seamlessLoop: Loop);
}

/// <summary>A note list on a beat grid, rendered into a looping buffer (the music).</summary>
public sealed class Sequencer
{
    private readonly List<(double Beat, double Beats, float? Midi, Tone Tone, float Velocity)> _notes = [];

    public Sequencer(float bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public double BeatSeconds => 60.0 / Bpm;
    public double TotalBeats => Bars * BeatsPerBar;
    public double LengthSeconds => TotalBeats * BeatSeconds;
    public int NoteCount => _notes.Count;

    /// <summary>A pitched note: <paramref name="midi"/> sets the tone's frequency.</summary>
    public Sequencer Note(double beat, double beats, float midi, Tone tone, float velocity = 1f)
    {
        _notes.Add((beat, beats, midi, tone, velocity));
        return this;
    }

    /// <summary>A sound at its own pitch (drums).</summary>
    public Sequencer Hit(double beat, double beats, Tone tone, float velocity = 1f)
    {
        _notes.Add((beat, beats, null, tone, velocity));
        return this;
    }

    public SampleBuffer Render(bool loop = true)
    {
        var buffer = new SampleBuffer(LengthSeconds, loop);
        foreach (var (beat, beats, midi, tone, velocity) in _notes)
        {
            var t = tone with { Gain = tone.Gain * velocity };
            if (midi is { } m)
            {
                float hz = Synth.MidiToHz(m);
                float ratio = tone.EndFrequency is { } end && tone.Frequency > 0 ? end / tone.Frequency : 1f;
                t = t with { Frequency = hz, EndFrequency = tone.EndFrequency is null ? null : hz * ratio };
            }

            buffer.Add(beat * BeatSeconds, beats * BeatSeconds, t);
        }

        return buffer;
    }
}
