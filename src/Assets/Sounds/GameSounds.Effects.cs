/*
 * Synthesizes the one-shot sounds: interface clicks, money and reward cues, trains, a crow and the
 * animal calls. A Make method fills a new SampleBuffer with tones placed by start time and
 * duration in seconds, then hands it to Finish, which levels, fades and names it. Because of that
 * levelling, a tone's gain sets its balance against the other layers, not the clip's final
 * loudness. The methods are reached through the delegates in BuildRecipes and share no changing
 * state, so they may run in any order. BuildRecipes states the clip lengths separately, so a
 * buffer's length must be changed in both places.
 */
using Farmline.Engine.Audio;

namespace Farmline.Assets.Sounds;

public static partial class GameSounds
{
    /// <summary>
    /// Takes decay and gain as doubles so that recipes can pass plain literals, and narrows them
    /// here. The decay shapes the envelope only; how long the tone sounds is the separate duration
    /// given to Add, and callers often make the two differ.
    /// </summary>
    private static Tone Pluck(float hz, double decay, double gain, Waveform wave = Waveform.Sine) =>
        new() { Frequency = hz, Wave = wave, Envelope = Envelope.Pluck((float)decay), Gain = (float)gain };

    private static AudioClip MakeClick()
    {
        var b = new SampleBuffer(0.07);
        b.Add(0, 0.035, Pluck(1500, 0.035, 0.8) with { EndFrequency = 1150 });
        // A 10 ms burst of high noise on top of the falling tone gives the click its sharp start.
        b.Add(0, 0.01, new Tone { Wave = Waveform.Noise, Envelope = Envelope.Pluck(0.01f), Gain = 0.35f, Highpass = 3000, Seed = 11 });
        return Finish(b, Click, 0.6f);
    }

    private static AudioClip MakeClickConfirm()
    {
        var b = new SampleBuffer(0.14);
        b.Add(0, 0.04, Pluck(1100, 0.045, 0.7, Waveform.Triangle));
        // Starts 5 ms after the first note's 0.04 s slot and sits a fifth higher (1650 / 1100 =
        // 1.5), so confirming rises where cancelling glides down.
        b.Add(0.045, 0.06, Pluck(1650, 0.07, 0.7, Waveform.Triangle));
        return Finish(b, ClickConfirm, 0.6f);
    }

    private static AudioClip MakeClickCancel()
    {
        var b = new SampleBuffer(0.13);
        b.Add(0, 0.09, Pluck(900, 0.1, 0.8, Waveform.Triangle) with { EndFrequency = 560 });
        return Finish(b, ClickCancel, 0.6f);
    }

    private static AudioClip MakeCoin()
    {
        var b = new SampleBuffer(0.55);
        var square = new Tone { Wave = Waveform.Square, Lowpass = 5000, Gain = 0.5f };
        b.Add(0, 0.06, square with { Frequency = 987.77f, Envelope = Envelope.Held(0.001f, 0.01f) });
        // Begins exactly where the first note's 0.06 s slot ends, so the short note runs straight
        // into the long one.
        b.Add(0.06, 0.42, square with { Frequency = 1318.5f, Envelope = Envelope.Pluck(0.42f, 0.04f) });
        // Doubles the long note an octave up (2 x 1318.5 = 2637) at low gain, for a brighter ring.
        b.Add(0.06, 0.3, Pluck(2637f, 0.3, 0.12));
        return Finish(b, Coin, 0.7f);
    }

    private static AudioClip MakeCashRegister()
    {
        var b = new SampleBuffer(1.15);
        var clack = new Tone { Wave = Waveform.Noise, Envelope = Envelope.Pluck(0.03f), Gain = 0.7f, Lowpass = 3500, Highpass = 800 };
        // The two clacks differ in seed so that the second is not a plain repeat of the first
        // noise burst.
        b.Add(0, 0.03, clack with { Seed = 3 });
        b.Add(0.06, 0.03, clack with { Seed = 5, Gain = 0.5f });
        b.Add(0, 0.1, Pluck(120, 0.12, 0.5) with { EndFrequency = 60 });
        // The bell: a few bright partials, the inharmonic ones dying first.
        b.Add(0.1, 0.9, Pluck(2093f, 0.9, 0.35));
        b.Add(0.1, 0.7, Pluck(2637f, 0.7, 0.2));
        b.Add(0.1, 0.6, Pluck(3136f, 0.6, 0.15));
        b.Add(0.1, 0.3, Pluck(5776f, 0.3, 0.08));
        // The four pings below draw from this one generator in turn, so adding or reordering draws
        // changes the pitches of those that follow.
        var rng = new NoiseSource(77);
        foreach (double t in new double[] { 0.36, 0.43, 0.5, 0.58 })
            b.Add(t, 0.08, Pluck(rng.Range(3400, 4600), 0.08, 0.09));
        return Finish(b, CashRegister);
    }

    private static AudioClip MakeLevelUp()
    {
        var b = new SampleBuffer(1.15);
        var bell = new Tone { Wave = Waveform.Triangle, Harmonics = [0.25f, 0.1f], HarmonicDecay = 6, Envelope = new(0.004f, 0.25f, 0.3f, 0.1f), Gain = 0.45f };
        float[] steps = [72, 76, 79, 84];
        // Notes start every 0.08 s but last 0.12 s, so neighbours overlap by 0.04 s. The fourth
        // starts at 0.24 s, which puts the chord at 0.32 s on the next step of the same rhythm.
        for (int i = 0; i < steps.Length; i++) b.Add(i * 0.08, 0.12, bell with { Frequency = Synth.MidiToHz(steps[i]) });
        // Three chord notes sound together, so the gain drops from 0.45 to 0.3 to keep them in
        // balance with the single notes before them.
        var chord = bell with { Envelope = new(0.01f, 0.6f, 0.4f, 0.25f), VibratoRate = 5.5f, VibratoDepth = 0.15f, Gain = 0.3f };
        foreach (float m in new float[] { 84, 88, 91 }) b.Add(0.32, 0.45, chord with { Frequency = Synth.MidiToHz(m) });
        var rng = new NoiseSource(19);
        // Arguments are evaluated left to right, so each sparkle draws its start time first and
        // its pitch second; swapping the draws would give a different pattern.
        for (int i = 0; i < 7; i++) b.Add(rng.Range(0.35f, 0.85f), 0.06, Pluck(rng.Range(2000, 4200), 0.06, 0.08));
        return Finish(b, LevelUp);
    }

    private static AudioClip MakeBuild()
    {
        var b = new SampleBuffer(1.3);
        foreach (double t in new double[] { 0, 0.18, 0.36 })
        {
            b.Add(t, 0.07, Pluck(260, 0.08, 0.7) with { EndFrequency = 110 });
            // The seed comes from the start time, giving 1, 19 and 37 for the three knocks, so
            // that their noise differs.
            b.Add(t, 0.03, new Tone { Wave = Waveform.Noise, Envelope = Envelope.Pluck(0.03f), Gain = 0.4f, Lowpass = 2500, Highpass = 600, Seed = (uint)(t * 100 + 1) });
        }

        var tone = new Tone { Wave = Waveform.Triangle, Harmonics = [0.2f], Envelope = new(0.005f, 0.5f, 0.35f, 0.2f), Gain = 0.35f };
        b.Add(0.55, 0.08, tone with { Frequency = Synth.MidiToHz(67) });
        // Three notes at once, hence the lower gain than the single lead-in note at 0.55 s.
        foreach (float m in new float[] { 72, 76, 79 }) b.Add(0.65, 0.4, tone with { Frequency = Synth.MidiToHz(m), Gain = 0.28f });
        return Finish(b, Build);
    }

    private static AudioClip MakeTrainHorn()
    {
        var b = new SampleBuffer(1.95);
        var horn = new Tone
        {
            Wave = Waveform.Saw,
            Lowpass = 1800,
            Resonance = 1f,
            DetuneCents = 6,
            Envelope = new(0.06f, 0.2f, 0.85f, 0.35f),
            VibratoRate = 5,
            VibratoDepth = 0.05f,
            Gain = 0.3f,
        };
        foreach (float hz in new float[] { 311.1f, 370f, 466.2f })
        {
            // The short first blast replaces the envelope with a quicker one; the long second
            // blast keeps the one set on the horn.
            b.Add(0, 0.22, horn with { Frequency = hz, Envelope = new(0.04f, 0.1f, 0.85f, 0.08f) });
            // The pitch sags by 2% over the blast, for example from 466.2 to about 456.9 Hz. The
            // same ratio for all three notes keeps the chord in tune with itself.
            b.Add(0.4, 1.1, horn with { Frequency = hz, EndFrequency = hz * 0.98f });
        }

        return Finish(b, TrainHorn);
    }

    private static AudioClip MakeTrainChug()
    {
        var b = new SampleBuffer(1.9);
        double t = 0, gap = 0.28;
        for (int i = 0; i < 9; i++)
        {
            // Even steps are louder, giving a strong-weak beat, and the seeds 40 to 48 keep the
            // noise of the nine chuffs distinct.
            var chuff = new Tone { Wave = Waveform.Noise, Envelope = new(0.005f, 0.12f, 0f, 0.05f), Gain = i % 2 == 0 ? 0.65f : 0.45f, Lowpass = 1400, Highpass = 250, Seed = (uint)(i + 40) };
            b.Add(t, 0.12, chuff);
            t += gap;
            // Each gap is 93% of the one before, down to a floor of 0.16 s, so the train gathers
            // speed: the chuffs start at 0, 0.28, 0.54, 0.78 s and so on. The ninth starts near
            // 1.76 s and ends near 1.88 s, just inside the buffer; a tenth would start past its
            // end.
            gap = Math.Max(0.16, gap * 0.93);
        }

        // The rumble's level climbs from 0 to 1 over the first third of a second and falls back
        // over the last third; at 0.1 s it is 0.3. The 1.9 here is the buffer's length and must
        // change with it, or the fade will miss the end.
        b.AddNoise(0.15f, 150, 30, tt => (float)Math.Min(1, tt * 3) * (float)Math.Min(1, (1.9 - tt) * 3), 91);
        return Finish(b, TrainChug, 0.75f);
    }

    private static AudioClip MakeCrowCaw()
    {
        var b = new SampleBuffer(0.72);
        var caw = new Tone
        {
            Wave = Waveform.Saw,
            Frequency = 560,
            EndFrequency = 420,
            NoiseMix = 0.25f,
            Roughness = 0.7f,
            Formants = [new(1300, 2.5f, 1f), new(2400, 4f, 0.5f)],
            Envelope = new(0.01f, 0.1f, 0.7f, 0.06f),
            Gain = 0.6f,
        };
        b.Add(0, 0.22, caw with { Seed = 2 });
        // The second caw is 20 Hz lower at both ends and has its own seed, so the pair does not
        // sound like one sample played twice.
        b.Add(0.35, 0.22, caw with { Frequency = 540, EndFrequency = 400, Seed = 9 });
        return Finish(b, CrowCaw, 0.75f);
    }

    private static AudioClip MakeRewardFanfare()
    {
        var b = new SampleBuffer(1.8);
        var brass = new Tone { Wave = Waveform.Saw, Lowpass = 2200, Resonance = 1.2f, DetuneCents = 8, Envelope = new(0.02f, 0.15f, 0.75f, 0.12f), Gain = 0.4f };
        foreach (double t in new double[] { 0, 0.12, 0.24 }) b.Add(t, 0.08, brass with { Frequency = Synth.MidiToHz(67) });
        b.Add(0.36, 0.2, brass with { Frequency = Synth.MidiToHz(72) });
        // Four notes sound together here, so each takes a gain of 0.25 instead of the 0.4 used for
        // the single notes.
        foreach (float m in new float[] { 72, 76, 79, 84 })
            b.Add(0.6, 0.7, brass with { Frequency = Synth.MidiToHz(m), Gain = 0.25f, VibratoRate = 5.5f, VibratoDepth = 0.12f, Envelope = new(0.03f, 0.3f, 0.7f, 0.35f) });
        b.Add(0.6, 0.3, Pluck(98, 0.4, 0.5) with { EndFrequency = 90 });
        b.Add(0.6, 0.9, new Tone { Wave = Waveform.Noise, Highpass = 5000, Envelope = Envelope.Pluck(0.9f), Gain = 0.15f, Seed = 13 });
        return Finish(b, RewardFanfare);
    }

    private static AudioClip MakeErrorBuzz()
    {
        var b = new SampleBuffer(0.36);
        var buzz = new Tone { Wave = Waveform.Square, Frequency = 146, DetuneCents = 40, Lowpass = 1500, Envelope = Envelope.Held(0.005f, 0.03f), Gain = 0.5f };
        b.Add(0, 0.12, buzz);
        // The same tone again after a 0.05 s gap, held slightly longer.
        b.Add(0.17, 0.14, buzz);
        return Finish(b, ErrorBuzz, 0.7f);
    }

    /// <summary>
    /// Builds the call for one of AnimalKinds. A new animal needs a case here and an entry in
    /// AnimalCallSamples: without the entry, BuildRecipes fails on the lookup and no clip can be
    /// had, while without the case the exception comes only when that clip's samples are made.
    /// </summary>
    private static AudioClip MakeAnimal(string kind)
    {
        // A work space longer than any of the calls; Trim cuts the unused end. A call that runs
        // past 1.6 s needs this raised.
        var b = new SampleBuffer(1.6);
        switch (kind)
        {
            case "chicken":
                {
                    var buk = new Tone { Wave = Waveform.Square, Frequency = 420, EndFrequency = 380, Envelope = new(0.003f, 0.06f, 0.2f, 0.03f), Formants = [new(900, 4, 1), new(2200, 5, 0.5f)], Gain = 0.5f };
                    foreach (double t in new double[] { 0, 0.14, 0.28 }) b.Add(t, 0.05, buk);
                    // The closing squawk reuses the cluck's square wave but rises from 520 to 700
                    // Hz, where the clucks fall.
                    b.Add(0.45, 0.3, buk with { Frequency = 520, EndFrequency = 700, VibratoRate = 9, VibratoDepth = 0.6f, Roughness = 0.3f, Formants = [new(1000, 3, 1), new(2400, 4, 0.6f)], Envelope = new(0.01f, 0.1f, 0.7f, 0.08f) });
                    break;
                }

            case "cow":
                b.Add(0, 1.1, new Tone
                {
                    Wave = Waveform.Saw,
                    Frequency = 118,
                    EndFrequency = 90,
                    Lowpass = 700,
                    Resonance = 1.5f,
                    Formants = [new(300, 3, 1), new(700, 4, 0.6f)],
                    NoiseMix = 0.05f,
                    VibratoRate = 4,
                    VibratoDepth = 0.2f,
                    Envelope = Envelope.Held(0.15f, 0.35f),
                    Gain = 0.7f,
                });
                break;
            case "pig":
                {
                    var oink = new Tone { Wave = Waveform.Square, Frequency = 230, EndFrequency = 180, Roughness = 0.6f, NoiseMix = 0.2f, Formants = [new(500, 3, 1), new(1300, 4, 0.7f)], Envelope = new(0.01f, 0.1f, 0.6f, 0.05f), Gain = 0.6f };
                    b.Add(0, 0.14, oink);
                    b.Add(0.28, 0.14, oink with { Frequency = 250, EndFrequency = 195, Seed = 4 });
                    break;
                }

            case "sheep":
                // Tremolo and vibrato share one rate, so loudness and pitch waver together as a
                // bleat; the goat does the same at 11 instead of 7.
                b.Add(0, 0.75, new Tone { Wave = Waveform.Saw, Frequency = 290, EndFrequency = 270, TremoloRate = 7, TremoloDepth = 0.6f, VibratoRate = 7, VibratoDepth = 0.4f, Formants = [new(800, 3, 1), new(1500, 4, 0.6f), new(2600, 5, 0.3f)], Envelope = new(0.04f, 0.2f, 0.8f, 0.2f), Gain = 0.6f });
                break;
            case "goat":
                b.Add(0, 0.6, new Tone { Wave = Waveform.Saw, Frequency = 420, EndFrequency = 390, TremoloRate = 11, TremoloDepth = 0.8f, VibratoRate = 11, VibratoDepth = 0.6f, Roughness = 0.2f, Formants = [new(900, 4, 1), new(2000, 5, 0.7f)], Envelope = new(0.03f, 0.15f, 0.8f, 0.18f), Gain = 0.6f });
                break;
            case "duck":
                {
                    var quack = new Tone { Wave = Waveform.Square, PulseWidth = 0.3f, Frequency = 560, EndFrequency = 430, Formants = [new(1100, 6, 1), new(2500, 6, 0.6f)], NoiseMix = 0.15f, Roughness = 0.3f, Envelope = new(0.005f, 0.1f, 0.5f, 0.05f), Gain = 0.7f };
                    b.Add(0, 0.16, quack);
                    b.Add(0.24, 0.16, quack with { Frequency = 540, Seed = 8 });
                    break;
                }

            case "rabbit":
                b.Add(0, 0.05, Pluck(90, 0.08, 0.6) with { EndFrequency = 50 });
                b.Add(0.12, 0.04, Pluck(2200, 0.05, 0.25) with { EndFrequency = 2600 });
                b.Add(0.2, 0.04, Pluck(2300, 0.05, 0.2) with { EndFrequency = 2700 });
                foreach (double t in new double[] { 0.3, 0.36 })
                    b.Add(t, 0.03, new Tone { Wave = Waveform.Noise, Highpass = 3000, Envelope = Envelope.Pluck(0.03f), Gain = 0.2f, Seed = (uint)(t * 100) });
                break;
            case "horse":
                b.Add(0, 0.8, new Tone { Wave = Waveform.Saw, Frequency = 820, EndFrequency = 420, VibratoRate = 12, VibratoDepth = 1.2f, Formants = [new(1100, 3, 1), new(2300, 4, 0.5f)], Roughness = 0.25f, Envelope = Envelope.Held(0.03f, 0.2f), Gain = 0.55f });
                // A breath of low noise after a quarter second of rest. Trim searches from the
                // end, so that rest is kept.
                b.Add(1.05, 0.15, new Tone { Wave = Waveform.Noise, Lowpass = 900, Envelope = new(0.02f, 0.15f, 0.2f, 0.1f), Gain = 0.5f, Seed = 21 });
                break;
            case "llama":
                b.Add(0, 0.7, new Tone { Wave = Waveform.Sine, Frequency = 210, EndFrequency = 235, Harmonics = [0.4f, 0.2f, 0.1f], Lowpass = 900, VibratoRate = 5, VibratoDepth = 0.1f, Envelope = Envelope.Held(0.1f, 0.2f), Gain = 0.7f });
                break;
            case "bee":
                b.Add(0, 0.8, new Tone { Wave = Waveform.Saw, Frequency = 230, EndFrequency = 245, VibratoRate = 18, VibratoDepth = 0.3f, TremoloRate = 30, TremoloDepth = 0.3f, Lowpass = 2500, Highpass = 150, DetuneCents = 15, Envelope = Envelope.Held(0.05f, 0.15f), Gain = 0.6f });
                break;
            default:
                throw new ArgumentException($"No call for animal '{kind}'.", nameof(kind));
        }

        // Trim must come before Finish, so that the edge fade falls on the end of the call and not
        // on the silence after it. The length left here is what AnimalCallSamples records, so a
        // change to a call's timing, envelope or gain can require a new count there.
        return Finish(Trim(b), AnimalCall(kind), 0.75f);
    }

    /// <summary>Cuts the silence after the last sound (keeping a short tail).</summary>
    private static SampleBuffer Trim(SampleBuffer b)
    {
        // Walks back to the last sample of at least 0.0001 in size. The limit is absolute and
        // applies before levelling, so a quieter recipe may be cut earlier. An all-silent buffer
        // stops at index 0 and keeps just the tail.
        int last = b.Length - 1;
        while (last > 0 && MathF.Abs(b.Data[last]) < 1e-4f) last--;
        // Adds a tail of 0.02 s, capped at the buffer's end.
        int keep = Math.Min(b.Length, last + b.IndexOf(0.02));
        // With nothing to cut, the caller gets the same buffer back, not a copy; an empty buffer
        // also leaves here.
        if (keep >= b.Length) return b;
        var trimmed = new SampleBuffer(keep / (double)b.SampleRate, b.Loop, b.SampleRate);
        // The length went through seconds and back, which may round to a different sample count,
        // so the copy is limited to the shorter of the two.
        Array.Copy(b.Data, trimmed.Data, Math.Min(keep, trimmed.Length));
        return trimmed;
    }
}
