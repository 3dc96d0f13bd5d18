using Farmline.Engine.Audio;

namespace Farmline.Assets.Sounds;

public static partial class GameSounds
{
    /// <summary>Semitones above C major: the theme plays in D major.</summary>
    private const int Key = 2;

    private const float Tempo = 144f;

    private static double MusicSeconds => new Sequencer(Tempo, Chords.Length).LengthSeconds;

    /// <summary>One chord per bar (root of the bass, then the triad) over 16 bars.</summary>
    private static readonly (int Bass, int[] Triad)[] Chords =
    [
        (48, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]),
        (48, [60, 64, 67]), (41, [57, 60, 65]), (43, [59, 62, 67]), (48, [60, 64, 67]),
        (41, [57, 60, 65]), (48, [60, 64, 67]), (50, [57, 62, 65]), (43, [59, 62, 67]),
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [59, 62, 67]),
    ];

    /// <summary>The tune, bar by bar: (beat in the bar, length in beats, note).</summary>
    private static readonly (double Beat, double Beats, int Midi)[][] Melody =
    [
        [(0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 76), (2, 1, 72), (3, 0.5, 74), (3.5, 0.5, 76)],
        [(0, 1, 74), (1, 1, 71), (2, 1.5, 67)],
        [(0, 0.5, 72), (0.5, 0.5, 74), (1, 1, 76), (2, 1, 81), (3, 1, 79)],
        [(0, 1.5, 77), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 72)],
        [(0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 76), (2, 1.5, 84), (3.5, 0.5, 83)],
        [(0, 1, 81), (1, 1, 77), (2, 0.5, 81), (2.5, 0.5, 79), (3, 1, 77)],
        [(0, 0.5, 79), (0.5, 0.5, 77), (1, 0.5, 76), (1.5, 0.5, 74), (2, 1, 71), (3, 1, 74)],
        [(0, 2, 72), (2, 0.5, 67), (2.5, 0.5, 69), (3, 1, 71)],
        [(0, 1, 72), (1, 1.5, 81), (2.5, 0.5, 79), (3, 1, 77)],
        [(0, 1, 76), (1, 1, 79), (2, 1.5, 72)],
        [(0, 0.5, 74), (0.5, 0.5, 76), (1, 1, 77), (2, 1, 81), (3, 1, 77)],
        [(0, 1.5, 79), (1.5, 0.5, 77), (2, 0.5, 76), (2.5, 0.5, 74), (3, 1, 71)],
        [(0, 0.5, 72), (0.5, 0.5, 76), (1, 1, 79), (2, 1, 84), (3, 1, 79)],
        [(0, 1, 81), (1, 1, 76), (2, 0.5, 72), (2.5, 0.5, 74), (3, 1, 76)],
        [(0, 0.5, 77), (0.5, 0.5, 79), (1, 1, 81), (2, 1, 79), (3, 1, 77)],
        [(0, 1, 76), (1, 1, 74), (2, 1, 71), (3, 1, 67)],
    ];

    /// <summary>
    /// The main theme: a light tune on a mallet over offbeat guitar-like chords, a bouncing bass and
    /// soft drums, 16 bars at 144 beats a minute (about 27 s). It is rendered as a loop, so tails at the
    /// end ring on into the start.
    /// </summary>
    private static AudioClip MakeMusic()
    {
        var seq = new Sequencer(Tempo, Chords.Length);
        var mallet = new Tone { Wave = Waveform.Sine, Harmonics = [0f, 0f, 0.35f], HarmonicDecay = 8, Envelope = new(0.002f, 0.7f, 0.15f, 0.12f), Gain = 0.42f };
        var bell = mallet with { Harmonics = [0.15f, 0f, 0.2f], HarmonicDecay = 10, Envelope = new(0.002f, 0.5f, 0f, 0.1f), Gain = 0.12f };
        var strum = new Tone { Wave = Waveform.Triangle, Harmonics = [0.2f], Lowpass = 3000, Envelope = Envelope.Pluck(0.18f, 0.04f), Gain = 0.1f };
        var bass = new Tone { Wave = Waveform.Triangle, Harmonics = [0.3f], Lowpass = 900, Envelope = new(0.004f, 0.35f, 0.4f, 0.06f), Gain = 0.4f };
        var kick = new Tone { Wave = Waveform.Sine, Frequency = 130, EndFrequency = 48, Envelope = new(0.001f, 0.14f, 0f, 0.03f), Gain = 0.55f };
        var clap = new Tone { Wave = Waveform.Noise, Highpass = 1500, Lowpass = 6000, Envelope = new(0.001f, 0.09f, 0f, 0.03f), Gain = 0.18f, Seed = 5 };
        var shaker = new Tone { Wave = Waveform.Noise, Highpass = 6500, Envelope = new(0.002f, 0.035f, 0f, 0.01f), Gain = 0.06f, Seed = 7 };

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double at = bar * 4.0;
            var (root, triad) = Chords[bar];
            foreach (var (beat, beats, midi) in Melody[bar])
            {
                seq.Note(at + beat, beats * 0.92, midi + Key, mallet);
                // The second half lifts with a bell an octave above the tune.
                if (bar >= 8) seq.Note(at + beat, beats * 0.8, midi + 12 + Key, bell);
            }

            for (int beat = 0; beat < 4; beat++)
            {
                foreach (int n in triad) seq.Note(at + beat + 0.5, 0.3, n + Key, strum, beat % 2 == 0 ? 1f : 0.85f);
                seq.Hit(at + beat, 0.2, shaker, 0.8f).Hit(at + beat + 0.5, 0.2, shaker with { Seed = (uint)(bar * 4 + beat + 9) }, 1.3f);
            }

            seq.Note(at, 0.9, root + Key, bass)
                .Note(at + 1.5, 0.4, root + 7 + Key, bass, 0.8f)
                .Note(at + 2, 0.9, root + 12 + Key, bass, 0.9f)
                .Note(at + 3.5, 0.4, root + 7 + Key, bass, 0.8f);
            seq.Hit(at, 0.2, kick).Hit(at + 2, 0.2, kick, 0.85f);
            seq.Hit(at + 1, 0.2, clap).Hit(at + 3, 0.2, clap with { Seed = (uint)(bar + 30) });
        }

        var buffer = seq.Render(loop: true);
        buffer.Normalize(0.7f);
        return buffer.ToClip(MainMusic);
    }
}
