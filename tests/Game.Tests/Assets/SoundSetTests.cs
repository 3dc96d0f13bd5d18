/*
 * Runs each clip of the game's sound set through checks on level, length, ending and
 * repeatability. AllNames feeds the theories from GameSounds.Names, so a newly added sound is
 * tested without touching this class. A clip is treated as a loop when it is the main music or its
 * name starts with "ambience_"; any other clip is held to the rules for short effects.
 */
using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;

namespace Farmline.Game.Tests.Assets;

public class SoundSetTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the sequence of test cases stable whatever order the names come in.
        foreach (var n in GameSounds.Names.Order(StringComparer.Ordinal)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundIsAudibleFiniteAndBelowFullScale(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.DoesNotContain(clip.Samples.ToArray(), v => !float.IsFinite(v));
        Assert.True(clip.Peak < 1f, $"peak {clip.Peak}");
        Assert.True(clip.Peak > 0.3f, $"peak {clip.Peak}");
        Assert.True(clip.Rms > 0.01f, $"rms {clip.Rms}");

        // Loops need length so that their repetition is less obvious, while effects must lie
        // between 0.05 and 2.5 seconds. A new ambience without the name prefix would fail here as
        // an overlong effect.
        if (name == GameSounds.MainMusic) Assert.InRange(clip.Length, 16f, 30f);
        else if (name.StartsWith("ambience_", StringComparison.Ordinal)) Assert.InRange(clip.Length, 8f, 30f);
        else Assert.InRange(clip.Length, 0.05f, 2.5f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void LoopsRunOnAcrossTheirSeamAndEffectsEndInSilence(string name)
    {
        var s = GameSounds.Get(name).Samples;
        bool loop = name == GameSounds.MainMusic || name.StartsWith("ambience_", StringComparison.Ordinal);
        Assert.Equal(loop, GameSounds.Get(name).IsSeamlessLoop);
        if (!loop)
        {
            // An effect that starts or stops away from zero would be heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f);
            return;
        }

        // The jump from the last sample back to the first is no bigger than steps inside the clip.
        float biggest = 0f;
        // For samples 0, 0.2, 0.1 the largest step is 0.2 and the seam is 0.1, which passes.
        for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggest, $"seam {MathF.Abs(s[0] - s[^1])} vs largest step {biggest}");
    }

    [Fact]
    public void TheSetNamesEveryCallTheGameNeeds()
    {
        Assert.All(GameSounds.AnimalKinds, k => Assert.True(GameSounds.Contains(GameSounds.AnimalCall(k))));
        for (int i = 1; i <= GameSounds.LocationCount; i++) Assert.True(GameSounds.Contains(GameSounds.LocationAmbience(i)));
        Assert.Equal(10, GameSounds.AnimalKinds.Count);
        Assert.False(GameSounds.TryGet("no-such-sound", out _));
        Assert.Throws<ArgumentException>(() => GameSounds.Get("no-such-sound"));
        // Every location sounds different.
        var probe = Enumerable.Range(1, GameSounds.LocationCount).Select(i => GameSounds.Get(GameSounds.LocationAmbience(i)).Samples[5000]).ToArray();
        Assert.Equal(probe.Length, probe.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EachClipKnowsItsLengthBeforeItIsMadeAndIsMadeAsItsRecipeMakesIt(string name)
    {
        var clip = GameSounds.Get(name);
        // The count is read before Samples is touched in this test, then compared with a fresh
        // build and read again after the samples are used.
        int known = clip.SampleCount;
        var fresh = GameSounds.BuildUncached(name);

        Assert.Equal(fresh.SampleCount, known);
        Assert.True(fresh.Samples.SequenceEqual(clip.Samples));
        Assert.Equal(known, clip.SampleCount);
    }
}
