/*
 * Drives AudioController on a headless host with a small configuration of silent clips: one music
 * loop, one ambience loop and one click. Each test starts sounds through the controller, advances
 * host time to let fades run, then reads the sources or the backend's voices. The controller is
 * reached through a static instance, so the constructor makes its host's engine current before
 * asking for it. Errors are collected by a log sink that Dispose removes again.
 */
using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Game.Tests.Audio;

public class AudioControllerTests : IDisposable
{
    /// <summary>
    /// A low rate keeps the arrays small: six seconds of music take 48000 samples.
    /// </summary>
    private const int Rate = 8000;

    private static readonly AudioClip Music = Clip("music", 6);
    private static readonly AudioClip Ambience = Clip("ambience", 4);
    private static readonly AudioClip Click = Clip("click", 0.5f);

    private readonly HeadlessHost _host;
    private readonly CapturingLogSink _logs = new();
    private readonly AudioController _audio;

    public AudioControllerTests()
    {
        _host = new HeadlessHost(contentDirectory: GameFixture.TestContentDirectory) { RenderFrames = false };
        // This has to come before AudioController.Instance is read, so that the controller belongs
        // to this host's engine.
        _host.Engine.MakeCurrent();
        Log.AddSink(_logs);
        _audio = AudioController.Instance;
        _audio.Config = new AudioConfig(new Dictionary<SoundsEnum, SoundEntry>
        {
            [SoundsEnum.MainMusic] = new(Music, isMusic: true),
            [SoundsEnum.GeneralAmbient] = new(Ambience, isMusic: false),
            [SoundsEnum.ClickNormal] = new(Click, isMusic: false),
        });
    }

    public void Dispose() => Log.RemoveSink(_logs);

    [Fact]
    public void TheControllerStartsWithFiveNamedSourcesUnderItsObject()
    {
        Assert.Equal(["AudioSource0", "AudioSource1", "AudioSource2", "AudioSource3", "AudioSource4"], _audio.AllAudioSources.Select(s => s.GameObject.Name));
        Assert.All(_audio.AllAudioSources, s => Assert.Same(_audio.Transform, s.Transform.Parent));
    }

    [Fact]
    public void WithEveryPooledSourcePlayingASixthIsMade()
    {
        // The same loop may be started repeatedly, and each start takes another source, so five
        // calls use up the pool.
        for (int i = 0; i < 5; i++) _audio.PlayLoop(SoundsEnum.GeneralAmbient);
        _audio.PlayOneShot(SoundsEnum.ClickNormal);

        Assert.Equal(6, _audio.AllAudioSources.Count);
        var sixth = _audio.AllAudioSources[5];
        Assert.Equal("AudioSource5", sixth.GameObject.Name);
        Assert.True(sixth.IsPlaying);
    }

    [Theory]
    [InlineData("PlayOneShot")]
    [InlineData("PlayLoop")]
    [InlineData("StopLoop")]
    public void ASoundMissingFromTheConfigIsLoggedAndNothingPlays(string operation)
    {
        Action<SoundsEnum> call = operation switch
        {
            "PlayOneShot" => _audio.PlayOneShot,
            "PlayLoop" => _audio.PlayLoop,
            _ => _audio.StopLoop,
        };
        // FarmBuild is not among the three configured sounds, so each operation takes its
        // missing-entry path.
        call(SoundsEnum.FarmBuild);

        Assert.True(_logs.Contains("Hasn't audioclip in config with id FarmBuild", LogLevel.Error));
        Assert.DoesNotContain(_audio.AllAudioSources, s => s.IsPlaying);
    }

    [Fact]
    public void ALoopFadesInFromSilenceToItsVolumeOverTwoSeconds()
    {
        _audio.SetVolumeMusic(0.8f);
        _audio.PlayLoop(SoundsEnum.MainMusic);
        var source = Assert.Single(_audio.PlayingMusicSources);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.Loop);

        // At half time the quadratic ease gives 0.5 × 0.5 = 0.25, so the volume should be near 0.8
        // × 0.25 = 0.2; the range 0.16 to 0.24 leaves room for the step size.
        _host.RunFor(AudioController.DurationMusicFade / 2);
        // Ease in-quad: a quarter of the way at half time.
        Assert.InRange(source.Volume, 0.8f * 0.2f, 0.8f * 0.3f);

        // The extra tenth of a second carries the fade safely past its last step.
        _host.RunFor(AudioController.DurationMusicFade / 2 + 0.1);
        Assert.Equal(0.8f, source.Volume, 3);
        Assert.Equal([SoundsEnum.MainMusic], _audio.PlayingLoops);
    }

    [Fact]
    public void MusicAndEffectsFollowTheirOwnVolume()
    {
        _audio.SetVolumeMusic(0.6f);
        _audio.SetVolumeSFX(0.4f);
        _audio.PlayLoop(SoundsEnum.MainMusic);
        _audio.PlayLoop(SoundsEnum.GeneralAmbient);
        _host.RunFor(AudioController.DurationMusicFade + 0.1);
        var music = Assert.Single(_audio.PlayingMusicSources);
        var ambience = Assert.Single(_audio.PlayingLoopNoMusicSources);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.Equal(0.4f, ambience.Volume, 3);

        _audio.PlayOneShot(SoundsEnum.ClickNormal);
        // The click's source is found by excluding the two loops, since a one-shot is not listed
        // with them.
        var shot = _audio.AllAudioSources.Single(s => s.IsPlaying && s != music && s != ambience);
        Assert.Equal(0.4f, Voice(shot).Volume, 3);

        _audio.SetVolumeSFX(0.9f);
        Assert.Equal(0.9f, ambience.Volume, 3);
        Assert.Equal(0.6f, music.Volume, 3);
        // A one-shot already playing keeps its volume.
        Assert.Equal(0.4f, Voice(shot).Volume, 3);

        _audio.SetVolumeMusic(0.2f);
        Assert.Equal(0.2f, music.Volume, 3);
        Assert.Equal(0.9f, ambience.Volume, 3);
    }

    [Fact]
    public void TheSameMusicVolumeChangesNothingWhileTheEffectsVolumeAlwaysApplies()
    {
        _audio.PlayLoop(SoundsEnum.MainMusic);
        _audio.PlayLoop(SoundsEnum.GeneralAmbient);
        _host.RunFor(AudioController.DurationMusicFade + 0.1);
        var music = _audio.PlayingMusicSources[0];
        var ambience = _audio.PlayingLoopNoMusicSources[0];
        // Setting 0.3 by hand leaves a mark: a volume call that really writes to the sources
        // replaces it, and one that returns early leaves it.
        music.Volume = 0.3f;
        ambience.Volume = 0.3f;

        _audio.SetVolumeMusic(_audio.VolumeMusic);
        _audio.SetVolumeSFX(_audio.VolumeSFX);

        Assert.Equal(0.3f, music.Volume);
        Assert.Equal(_audio.VolumeSFX, ambience.Volume);
    }

    [Fact]
    public void AStoppedLoopFadesOutAndFreesItsSource()
    {
        _audio.PlayLoop(SoundsEnum.GeneralAmbient);
        _host.RunFor(AudioController.DurationMusicFade + 0.1);
        var source = _audio.PlayingLoopNoMusicSources[0];

        _audio.StopLoop(SoundsEnum.GeneralAmbient);
        // Stopping takes the loop off PlayingLoops at once, but its source stays busy until the
        // fade is over. Handing it out earlier would let the fade act on another sound.
        _host.RunFor(AudioController.DurationStopFade / 2);
        // Still fading: it counts as playing and is not handed out.
        Assert.True(source.IsPlaying);
        Assert.NotSame(source, _audio.GetAvailableSource());
        Assert.Empty(_audio.PlayingLoops);

        // Together with the half already run this makes one and a half fade times, so the source
        // must be free by now.
        _host.RunFor(AudioController.DurationStopFade);
        Assert.False(source.IsPlaying);
        Assert.Empty(_audio.PlayingLoopNoMusicSources);
        Assert.Same(source, _audio.GetAvailableSource());
    }

    [Fact]
    public void AFadeInEndsWhenItsLoopIsStoppedAndNeverReachesTheSourcesNextSound()
    {
        _audio.SetVolumeMusic(0.5f);
        _audio.PlayLoop(SoundsEnum.MainMusic);
        var source = _audio.PlayingMusicSources[0];
        // Half a second is well inside the two-second fade-in, so the stop arrives while the
        // volume is still rising.
        _host.RunFor(0.5);
        _audio.StopLoop(SoundsEnum.MainMusic);

        float last = source.Volume;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            // Checking after each step catches a fade-in that still competes with the fade-out,
            // which a single check at the end would miss.
            Assert.True(source.Volume <= last, "the volume rose while the loop was being stopped");
            last = source.Volume;
        }

        Assert.False(source.IsPlaying);
        _audio.PlayOneShot(SoundsEnum.ClickNormal);
        Assert.True(source.IsPlaying);
        // Before the music's fade-in would have ended: nothing may write into the click's source.
        _host.RunFor(0.2);
        // The music volume is 0.5, so a leftover fade-in could only write 0.5 or less; a value of
        // 1 shows that it left the source alone.
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void AVolumeThatIsNotANumberIsRefused()
    {
        _audio.SetVolumeMusic(0.7f);
        _audio.SetVolumeMusic(float.NaN);
        _audio.SetVolumeSFX(float.PositiveInfinity);

        Assert.Equal(0.7f, _audio.VolumeMusic);
        // The effects volume was not set earlier in this test, so the refused infinity must leave
        // the starting value of 1.
        Assert.Equal(1f, _audio.VolumeSFX);
        Assert.True(_logs.Contains("Volume music: NaN", LogLevel.Error));
    }

    [Theory]
    [InlineData(0, "cancel")]
    [InlineData(1, "enter")]
    [InlineData(2, "normal")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void ButtonClickPlaysTheSoundOfItsIndex(int index, string? clip)
    {
        _audio.Config = new AudioConfig(new Dictionary<SoundsEnum, SoundEntry>
        {
            [SoundsEnum.ClickCancel] = new(Clip("cancel", 0.3f), isMusic: false),
            [SoundsEnum.ClickEnter] = new(Clip("enter", 0.3f), isMusic: false),
            [SoundsEnum.ClickNormal] = new(Clip("normal", 0.3f), isMusic: false),
        });
        var button = new Farmline.Engine.Core.GameObject("Button").AddComponent<ButtonClick>();

        // Indexes 0 to 2 select cancel, enter and normal. For 3 and -1 the call must do nothing
        // and log no error.
        button.PlayFxOnClick(index);

        // Finished voices are filtered out, so the list holds just the sounds the click started.
        var voices = ((AudioBackendBase)AudioSystem.Current.Backend).Voices.Where(v => !v.IsFinished).Select(v => v.Clip.Name);
        Assert.Equal(clip is null ? [] : [clip], voices);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Finds the backend voice of a playing click, because a one-shot's volume is checked on its
    /// voice and not on its source. The voice is matched by the Click clip, not by the source
    /// passed in, so Single throws unless exactly one click is unfinished.
    /// </summary>
    private static AudioVoice Voice(AudioSource source)
    {
        Assert.True(source.IsPlaying);
        return ((AudioBackendBase)AudioSystem.Current.Backend).Voices.Single(v => v.Clip == Click && !v.IsFinished);
    }

    /// <summary>
    /// The samples are left at zero, as only length and identity matter here; half a second gives
    /// 4000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * Rate)], Rate, seamlessLoop: true);
}
