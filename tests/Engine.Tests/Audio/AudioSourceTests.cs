/*
 * Checks how long an AudioSource counts as playing and how loud its voices are, with no sound
 * device, so that playback is nothing but time passing on the engine's clock. Each test builds a
 * HeadlessHost before its sources, because sources, listener and AudioSystem.Current all belong to
 * the current engine. It then moves time on with RunFor and reads IsPlaying or the volumes of the
 * backend's voices. Times are picked to fall just before and just after the moment a clip should
 * end.
 */
using Farmline.Engine.Audio;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent samples at 1000 Hz, so 0.5 s becomes 500 samples and the clip's length comes out
    /// exact.
    /// </summary>
    private static AudioClip Clip(double seconds, string name = "test") =>
        new(name, new float[(int)Math.Round(seconds * 1000)], 1000);

    private static AudioSource Source(string name = "src") => new GameObject(name).AddComponent<AudioSource>();

    [Fact]
    public void WithoutSoundAClipPlaysForItsLengthOnTheUnscaledClock()
    {
        var host = new HeadlessHost();
        var src = Source();
        src.Clip = Clip(0.5);
        // At a quarter of game speed the 0.5 s clip would last 2 s; ending by 0.52 s shows that
        // scaled time is not used.
        Time.TimeScale = 0.25f;
        src.Play();
        Assert.True(src.IsPlaying);

        host.RunFor(0.48);
        Assert.True(src.IsPlaying);
        host.RunFor(0.04);
        Assert.False(src.IsPlaying);

        // Double pitch halves the time: 0.5 s / 2 = 0.25 s, which is over by 0.26 s.
        src.Pitch = 2f;
        src.Play();
        host.RunFor(0.26);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PausesHoldTheClockAndLoopsPlayUntilStopped()
    {
        var host = new HeadlessHost();
        var src = Source();
        src.Clip = Clip(0.5);
        src.Play();
        host.RunFor(0.3);
        src.Pause();
        Assert.False(src.IsPlaying);
        host.RunFor(2);
        src.UnPause();
        // 0.3 s before the pause and 0.18 s after it make 0.48 s of 0.5 s; the 2 s spent paused
        // must not count.
        host.RunFor(0.18);
        Assert.True(src.IsPlaying);

        // The listener's pause and the background hold every voice but don't end them.
        AudioListener.Pause = true;
        host.RunFor(1);
        Assert.True(src.IsPlaying);
        AudioListener.Pause = false;
        host.Background(TimeSpan.FromMinutes(5));
        // Only 0.02 s of the clip is left, since neither the listener's pause nor the background
        // used any of it up.
        host.RunFor(0.04);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        host.RunFor(3);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapCountAsPlayingAndStopWithTheSource()
    {
        var host = new HeadlessHost();
        var src = Source();
        src.PlayOneShot(Clip(0.2));
        host.RunFor(0.1);
        src.PlayOneShot(Clip(0.2));
        // At 0.26 s the first shot is over (0.2 s) but the second, begun at 0.1 s, lasts until 0.3
        // s. The next 0.06 s reaches 0.32 s and ends both.
        host.RunFor(0.16);
        Assert.True(src.IsPlaying);
        host.RunFor(0.06);
        Assert.False(src.IsPlaying);

        src.PlayOneShot(Clip(1));
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        // A shot asked for while the object is inactive is not started.
        src.PlayOneShot(Clip(1));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void HeardVolumeIsSourceTimesShotTimesListener()
    {
        var host = new HeadlessHost();
        var src = Source();
        src.Clip = Clip(5);
        src.Loop = true;
        src.Volume = 0.5f;
        src.Play();
        src.PlayOneShot(Clip(5), 0.5f);
        // The same voices are read again after each change below, so a new volume has to reach
        // voices that are already playing. The looped clip comes first (0.5), then the shot (0.5 x
        // 0.5 = 0.25).
        var voices = ((AudioBackendBase)AudioSystem.Current.Backend).Voices;
        Assert.Equal([0.5f, 0.25f], voices.Select(v => v.Volume));

        AudioListener.Volume = 0.5f;
        Assert.Equal([0.25f, 0.125f], voices.Select(v => v.Volume));
        src.Volume = 1f;
        Assert.Equal([0.5f, 0.25f], voices.Select(v => v.Volume));
        src.Mute = true;
        Assert.Equal([0f, 0f], voices.Select(v => v.Volume));
        src.Mute = false;
        // Listener volume is held to 1 at most, so 2 reads back as 1 and the voices are not
        // amplified.
        AudioListener.Volume = 2f;
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal([1f, 0.5f], voices.Select(v => v.Volume));

        // Quitting lets go of the sound device: nothing plays on.
        host.Close();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void ListenerStateBelongsToOneEngine()
    {
        _ = new HeadlessHost();
        AudioListener.Volume = 0.2f;
        AudioListener.Pause = true;
        // Building a second host makes its engine the current one, and the listener reads that
        // engine's defaults.
        _ = new HeadlessHost();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.False(AudioSystem.Current.Backend.IsAudible);
    }

    [Fact]
    public void ClipsRefuseSamplesThatAreNotNumbers()
    {
        // NaN and the infinities turn into silence, while finite values are limited to -1..1. Five
        // samples at 100 Hz give 0.05 s. In 16 bits the scale is 32767 with rounding: 0.5 x 32767
        // = 16383.5 gives 16384, and -1 gives -32767.
        var clip = new AudioClip("bad", [0.5f, float.NaN, 2f, float.NegativeInfinity, -3f], 100);
        Assert.Equal([0.5f, 0f, 1f, 0f, -1f], clip.Samples.ToArray());
        Assert.Equal(0.05f, clip.Length, 5);
        Assert.Equal([16384, 0, 32767, 0, -32767], clip.Pcm16.Select(s => (int)s));
    }
}
