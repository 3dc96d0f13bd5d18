/*
 * Synthesises the looping background sounds of the locations. MakeAmbience creates one looped
 * buffer, lets a switch choose the layers for the location, then levels the mix and turns it into
 * a named clip. The helpers return nothing: each adds its sound to the buffer it is given, so
 * their order doesn't matter, but all must run before the levelling. Randomness comes from seeds
 * derived from the location, so adding, removing or reordering random draws in a helper changes
 * everything it places after that point.
 */
using Farmline.Engine.Audio;

namespace Farmline.Assets.Sounds;

public static partial class GameSounds
{
    /// <summary>Length of every ambience loop in seconds.</summary>
    private const double AmbienceSeconds = 12.0;

    /// <summary>
    /// The ambience of a location (1..10) or, for 0, the soft bed that plays under every location.
    /// Each is a seamless loop of wind, water, birds, insects or shore sounds.
    /// </summary>
    private static AudioClip MakeAmbience(int location)
    {
        var b = new SampleBuffer(AmbienceSeconds, loop: true);
        // Seeds of neighbouring locations lie 1013 apart (7, 1020, 2033 and so on). The offsets
        // added below, the largest being about 100 in Brook, stay well under that, so no two
        // locations share a seed.
        uint seed = (uint)(location * 1013 + 7);
        switch (location)
        {
            case 0:
                Wind(b, 0.05f, 400, 50, 0.4f, seed);
                Leaves(b, 0.012f, seed + 1);
                break;
            case 1: // meadow
                Wind(b, 0.05f, 500, 60, 0.5f, seed);
                Birds(b, 8, 3000, seed + 1);
                Leaves(b, 0.02f, seed + 2);
                break;
            case 2: // riverside
                Brook(b, 0.08f, seed);
                Birds(b, 5, 3400, seed + 1);
                Wind(b, 0.03f, 450, 60, 0.4f, seed + 2);
                break;
            case 3: // hills
                Wind(b, 0.09f, 700, 80, 0.8f, seed);
                Birds(b, 3, 2600, seed + 1);
                Bells(b, 2, seed + 2);
                break;
            case 4: // orchard
                Birds(b, 7, 2800, seed);
                Birds(b, 6, 3800, seed + 1);
                Leaves(b, 0.035f, seed + 2);
                Wind(b, 0.03f, 500, 60, 0.4f, seed + 3);
                Hum(b, seed + 4);
                break;
            case 5: // lakeside
                Shore(b, 0.08f, 2, seed);
                Birds(b, 4, 3000, seed + 1);
                Frogs(b, 2, seed + 2);
                break;
            case 6: // pine wood
                Wind(b, 0.06f, 1800, 300, 0.6f, seed);
                Woodpecker(b, 2, seed + 1);
                Cuckoo(b, 2, seed + 2);
                Birds(b, 3, 3200, seed + 3);
                break;
            case 7: // evening fields
                Crickets(b, 0.05f, seed);
                Wind(b, 0.03f, 450, 60, 0.4f, seed + 1);
                Owl(b, seed + 2);
                break;
            case 8: // marsh
                Frogs(b, 7, seed);
                Brook(b, 0.03f, seed + 1);
                Crickets(b, 0.025f, seed + 2);
                break;
            case 9: // coast
                Shore(b, 0.12f, 3, seed);
                Gulls(b, 3, seed + 1);
                Wind(b, 0.04f, 600, 80, 0.5f, seed + 2);
                break;
            // Handles 10 and also any number that has no case of its own.
            default: // mountain valley
                Brook(b, 0.05f, seed);
                Wind(b, 0.05f, 600, 70, 0.6f, seed + 1);
                Bells(b, 4, seed + 2);
                Birds(b, 4, 3100, seed + 3);
                break;
        }

        // Levels the finished mix, so the gains above only set the balance between the layers of
        // one location, not its final loudness.
        b.Normalize(0.5f);
        return b.ToClip(location == 0 ? GeneralAmbience : LocationAmbience(location));
    }

    /// <summary>
    /// Noise limited to the band between highpass and lowpass, with its level moved by a slow
    /// wobble. The wobble is given the buffer's length so that it spans the whole loop.
    /// </summary>
    private static void Wind(SampleBuffer b, float gain, float lowpass, float highpass, float gusts, uint seed) =>
        b.AddNoise(gain * 4f, lowpass, highpass, Synth.Wobble(b.Seconds, gusts, seed), seed);

    /// <summary>
    /// Rustling is the same recipe as wind in a fixed high band, 2500 to 6000 Hz, with a busier
    /// wobble.
    /// </summary>
    private static void Leaves(SampleBuffer b, float gain, uint seed) =>
        b.AddNoise(gain * 3f, 6000, 2500, Synth.Wobble(b.Seconds, 0.9f, seed, partials: 6, firstCycle: 3), seed);

    /// <summary>Running water: a bright hiss that flutters, with little bubbles.</summary>
    private static void Brook(SampleBuffer b, float gain, uint seed)
    {
        b.AddNoise(gain * 3f, 3200, 700, Synth.Wobble(b.Seconds, 0.3f, seed, partials: 6, firstCycle: 5), seed);
        // The offset of 99 gives the bubbles a different random sequence from the hiss.
        var rng = new NoiseSource(seed + 99);
        // Ten bubbles per second, which makes 120 in the 12 second loop.
        int bubbles = (int)(b.Seconds * 10);
        for (int i = 0; i < bubbles; i++)
        {
            float hz = rng.Range(700, 1400);
            // Each bubble is a 0.02 second blip gliding up to 1.8 times its starting pitch, for
            // example from 1000 to 1800 Hz.
            b.Add(rng.Range(0, (float)b.Seconds), 0.02, Pluck(hz, 0.025f, gain * 0.5f) with { EndFrequency = hz * 1.8f });
        }
    }

    /// <summary>Waves washing in <paramref name="swells"/> times per loop.</summary>
    private static void Shore(SampleBuffer b, float gain, int swells, uint seed)
    {
        double len = b.Seconds;
        float Swell(double t, double shift)
        {
            // Runs from 0 to 1 and back once per swell. As swells is a whole number, the curve
            // ends the loop where it began. Squaring narrows the crests: halfway up, the level is
            // 0.2 + 0.8 * 0.25 = 0.4. The level never falls below 0.2, so the water is always
            // faintly heard.
            double x = 0.5 - 0.5 * Math.Cos(2 * Math.PI * swells * (t / len - shift));
            return (float)(0.2 + 0.8 * x * x);
        }

        b.AddNoise(gain * 4f, 900, 80, t => Swell(t, 0), seed);
        // The bright foam follows the deep wash by 0.04 of the loop, which is 0.48 seconds.
        b.AddNoise(gain * 1.2f, 5000, 1500, t => Swell(t, 0.04), seed + 1);
    }

    /// <summary>Songbirds: short runs of rising and falling whistles at random moments.</summary>
    private static void Birds(SampleBuffer b, int songs, float pitch, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int s = 0; s < songs; s++)
        {
            // A song may start right up to the end of the buffer, and t isn't wrapped as syllables
            // follow, so late notes depend on how the looped buffer treats times past its end. The
            // other helpers with random starts do the same, except Owl.
            double t = rng.Range(0, (float)b.Seconds);
            int syllables = 2 + (int)(rng.Next01() * 4);
            float basePitch = pitch * rng.Range(0.85f, 1.2f);
            float gain = rng.Range(0.1f, 0.2f);
            bool trill = rng.Next01() < 0.3f;
            for (int i = 0; i < syllables; i++)
            {
                // With a pitch of 3000 the syllables start between 3000 * 0.85 * 0.9 = 2295 and
                // 3000 * 1.2 * 1.3 = 4680 Hz. Each then glides up or down with even odds.
                float start = basePitch * rng.Range(0.9f, 1.3f);
                float end = start * (rng.Next01() < 0.5f ? rng.Range(1.2f, 1.6f) : rng.Range(0.6f, 0.85f));
                // A trill, roughly three songs in ten, repeats evenly every 0.035 + 0.02 = 0.055
                // seconds without vibrato; other songs vary both length and pause.
                double hold = trill ? 0.035 : rng.Range(0.04f, 0.09f);
                b.Add(t, hold, new Tone
                {
                    Frequency = start,
                    EndFrequency = end,
                    Envelope = new(0.005f, 0f, 1f, 0.02f),
                    VibratoRate = trill ? 0 : 30,
                    VibratoDepth = trill ? 0 : 0.3f,
                    Gain = gain,
                });
                t += hold + (trill ? 0.02 : rng.Range(0.03f, 0.08f));
            }
        }
    }

    /// <summary>
    /// Two insects at different pitches, each with its own timing. A chirp is three pulses 0.04
    /// seconds apart, repeated every 0.45 to 0.65 seconds, so the voices drift against each other.
    /// The step is always positive, which ends the loop.
    /// </summary>
    private static void Crickets(SampleBuffer b, float gain, uint seed)
    {
        var rng = new NoiseSource(seed);
        foreach (float hz in new[] { 4200f, 4900f })
        {
            double t = rng.Range(0, 0.5f);
            while (t < b.Seconds)
            {
                for (int p = 0; p < 3; p++) b.Add(t + p * 0.04, 0.022, new Tone { Frequency = hz, Envelope = new(0.003f, 0f, 1f, 0.006f), Gain = gain * 2f });
                t += rng.Range(0.45f, 0.65f);
            }
        }
    }

    private static void Frogs(SampleBuffer b, int croaks, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int i = 0; i < croaks; i++)
        {
            double t = rng.Range(0, (float)b.Seconds);
            float hz = rng.Range(120, 170);
            var croak = new Tone { Wave = Waveform.Square, PulseWidth = 0.3f, Frequency = hz, TremoloRate = 25, TremoloDepth = 0.9f, Formants = [new(400, 3, 1), new(1100, 4, 0.4f)], Envelope = new(0.01f, 0.1f, 0.7f, 0.05f), Gain = 0.25f, Seed = seed + (uint)i };
            b.Add(t, 0.22, croak);
            // About half of the croaks get a shorter answer, a tenth higher in pitch. It starts
            // 0.32 seconds in, after the first croak's 0.22.
            if (rng.Next01() < 0.5f) b.Add(t + 0.32, 0.16, croak with { Frequency = hz * 1.1f });
        }
    }

    private static void Gulls(SampleBuffer b, int calls, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int i = 0; i < calls; i++)
        {
            double t = rng.Range(0, (float)b.Seconds);
            var call = new Tone { Wave = Waveform.Saw, Frequency = 1500, EndFrequency = 1100, VibratoRate = 8, VibratoDepth = 0.5f, Formants = [new(1800, 3, 1), new(3000, 4, 0.4f)], Envelope = new(0.02f, 0.1f, 0.7f, 0.1f), Gain = 0.12f };
            int n = 2 + (int)(rng.Next01() * 2);
            // Only the starting pitch varies, from 1350 to 1650 Hz; the end pitch of 1100 is kept
            // from the template, so each cry falls.
            for (int k = 0; k < n; k++) b.Add(t + k * 0.45, 0.3, call with { Frequency = 1500 * rng.Range(0.9f, 1.1f) });
        }
    }

    private static void Cuckoo(SampleBuffer b, int calls, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int i = 0; i < calls; i++)
        {
            double t = rng.Range(0, (float)b.Seconds);
            var note = new Tone { Lowpass = 1500, Envelope = new(0.02f, 0f, 1f, 0.08f), Gain = 0.15f };
            // The two notes form a falling minor third, the second a little longer.
            b.Add(t, 0.18, note with { Frequency = 784 });
            b.Add(t + 0.3, 0.24, note with { Frequency = 659 });
        }
    }

    private static void Woodpecker(SampleBuffer b, int runs, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int i = 0; i < runs; i++)
        {
            double t = rng.Range(0, (float)b.Seconds);
            int knocks = 10 + (int)(rng.Next01() * 5);
            // Knocks come 16 to the second and fade along the run. Adding 4 to the divisor keeps
            // the last one audible: with 12 knocks it has 1 - 11 / 16, about 0.31, of the first
            // one's level. A new seed per knock varies the noise.
            for (int k = 0; k < knocks; k++)
                b.Add(t + k / 16.0, 0.008, new Tone { Wave = Waveform.Noise, Lowpass = 2000, Highpass = 700, Envelope = Envelope.Pluck(0.02f), Gain = 0.3f * (1f - k / (float)(knocks + 4)), Seed = seed + (uint)k });
        }
    }

    /// <summary>Far-off cow bells: a few clanks close together.</summary>
    private static void Bells(SampleBuffer b, int groups, uint seed)
    {
        var rng = new NoiseSource(seed);
        for (int i = 0; i < groups; i++)
        {
            double t = rng.Range(0, (float)b.Seconds);
            int clanks = 2 + (int)(rng.Next01() * 2);
            for (int k = 0; k < clanks; k++)
            {
                // The random gap is multiplied by k, so the first clank falls exactly on t, the
                // second 0.2 to 0.4 seconds later and a third 0.4 to 0.8 seconds after t.
                double at = t + k * rng.Range(0.2f, 0.4f);
                float g = rng.Range(0.04f, 0.07f);
                // Three partials make one clank, the higher ones quieter and shorter. 1310 is
                // about 2.43 times 540, not a whole multiple, which gives the metallic sound.
                b.Add(at, 0.5, Pluck(540, 0.5f, g));
                b.Add(at, 0.35, Pluck(1310, 0.35f, g * 0.6f));
                b.Add(at, 0.2, Pluck(2150, 0.2f, g * 0.4f));
            }
        }
    }

    private static void Owl(SampleBuffer b, uint seed)
    {
        var rng = new NoiseSource(seed);
        // One call per loop, starting between 1 and 9 seconds. Its second hoot begins half a
        // second later and lasts 0.45, so the call stays clear of the loop's seam.
        double t = rng.Range(1, (float)b.Seconds - 3);
        var hoot = new Tone { Frequency = 400, EndFrequency = 380, Lowpass = 900, Envelope = new(0.05f, 0f, 1f, 0.12f), Gain = 0.12f };
        b.Add(t, 0.25, hoot);
        b.Add(t + 0.5, 0.45, hoot with { Frequency = 390, EndFrequency = 360 });
    }

    /// <summary>Bees busy in the blossom, far away.</summary>
    private static void Hum(SampleBuffer b, uint seed)
    {
        var wobble = Synth.Wobble(b.Seconds, 0.7f, seed);
        // The tone is asked for at one second less than the loop, 11 seconds, and mixed in from
        // 0.5 seconds, which leaves room at both ends so that the drone doesn't have to match up
        // across the seam.
        var hum = Synth.Render(new Tone { Wave = Waveform.Saw, Frequency = 220, Lowpass = 600, VibratoRate = 3, VibratoDepth = 0.2f, Envelope = Envelope.Held(0.5f, 0.5f), Gain = 0.02f }, (float)b.Seconds - 1f);
        // The swelling is applied to the rendered samples before they are mixed, as afterwards it
        // would change the other layers too.
        for (int i = 0; i < hum.Length; i++) hum[i] *= wobble(i / (double)b.SampleRate);
        b.Mix(b.IndexOf(0.5), hum);
    }
}
