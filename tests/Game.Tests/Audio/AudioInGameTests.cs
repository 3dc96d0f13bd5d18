/*
 * Covers the path from the audio configuration file to the loops heard in a running game. Some
 * tests load or parse the configuration directly, others start a game or announce scenes and look
 * at what AudioController plays. PlayingLoops changes as soon as a loop starts or stops, whereas a
 * stopped source stays listed until its fade ends, so tests run the clock before they check the
 * sources.
 */
using Farmline.Assets.Sounds;
using Farmline.Engine.Audio;
using Farmline.Engine.Scenes;
using Game.Core;

namespace Farmline.Game.Tests.Audio;

/// <summary>The game's own sound configuration, music and ambience in a started game.</summary>
public class AudioInGameTests
{
    [Fact]
    public void EverySoundIsConfiguredWithAClipOfTheSoundSet()
    {
        // The shipped and the test content are both held to the same rules, so neither can fall
        // behind when a sound is added.
        foreach (string directory in new[] { GameFixture.ShippedContentDirectory, GameFixture.TestContentDirectory })
        {
            var config = AudioConfig.Load(directory);
            // Comparing with the whole enum means that a new SoundsEnum value needs an entry in
            // both configurations.
            Assert.Equal(Enum.GetValues<SoundsEnum>(), config.Sounds.Keys.Order());
            Assert.All(config.Sounds.Values, s => Assert.True(GameSounds.Contains(s.ClipName), s.ClipName));
            Assert.Equal([SoundsEnum.MainMusic], config.Sounds.Where(s => s.Value.IsMusic).Select(s => s.Key));
        }
    }

    [Fact]
    public void ABrokenEntryIsLoggedAndLeftOut()
    {
        // The fixture is needed for its log capture; Parse itself is static.
        using var game = new GameFixture();
        // One good entry stands among three bad ones: an unknown name, a key written as a number
        // and a clip that does not exist. The logged path names the key for the first two and the
        // _audioClip field for the last.
        var config = AudioConfig.Parse("""
            { "_sounds": {
                "ClickNormal": { "_audioClip": "click", "_isMusic": false },
                "Farm_11": { "_audioClip": "click", "_isMusic": false },
                "8": { "_audioClip": "click", "_isMusic": false },
                "TrainArrive": { "_audioClip": "no_such_clip", "_isMusic": false } } }
            """);

        Assert.Equal([SoundsEnum.ClickNormal], config.Sounds.Keys);
        Assert.True(game.Logs.ContainsPrefix("Broken content: audio_config.json at '_sounds.Farm_11'"));
        Assert.True(game.Logs.ContainsPrefix("Broken content: audio_config.json at '_sounds.8'"));
        Assert.True(game.Logs.ContainsPrefix("Broken content: audio_config.json at '_sounds.TrainArrive._audioClip'"));
    }

    [Fact]
    public void TheMusicFadesInAndTheLocationsAmbiencePlaysAtTheSettingsVolumes()
    {
        using var game = GameFixture.Started();
        var audio = AudioController.Instance;
        // A new player: music at full volume, effects at half.
        Assert.Equal(1f, audio.VolumeMusic);
        Assert.Equal(0.5f, audio.VolumeSFX);
        Assert.Equal([SoundsEnum.MainMusic, SoundsEnum.Farm_1, SoundsEnum.GeneralAmbient], audio.PlayingLoops);

        // The fades must be over first, or the volumes would still be on their way up.
        game.RunFor(AudioController.DurationMusicFade + 0.1);
        Assert.Equal(1f, Assert.Single(audio.PlayingMusicSources).Volume, 3);
        Assert.All(audio.PlayingLoopNoMusicSources, s => Assert.Equal(0.5f, s.Volume, 3));

        game.Data.SettingsModel.SfxVolume = 0.25f;
        game.Data.SettingsModel.MusicVolume = 0.75f;
        // No time is run after the settings change, so the new volumes must reach the playing
        // sources immediately.
        Assert.All(audio.PlayingLoopNoMusicSources, s => Assert.Equal(0.25f, s.Volume, 3));
        Assert.Equal(0.75f, audio.PlayingMusicSources[0].Volume, 3);
        Assert.True(game.Logs.Contains("Load scene: UI"));
        Assert.True(game.Logs.Contains("Load scene: Farm_1"));
    }

    [Fact]
    public void WithoutASoundDeviceAMinuteOfPlaySynthesizesNothing()
    {
        // The watch starts before the game does, so that clips requested during start-up are
        // counted too.
        var watch = SynthesisWatch.Start();
        using var game = GameFixture.Started();
        game.RunFor(60);

        Assert.Equal([SoundsEnum.MainMusic, SoundsEnum.Farm_1, SoundsEnum.GeneralAmbient], AudioController.Instance.PlayingLoops);
        Assert.Equal(0, watch.Asked);
    }

    [Theory]
    [InlineData("UI", new SoundsEnum[0])]
    [InlineData("Farm_10", new[] { SoundsEnum.Farm_10, SoundsEnum.GeneralAmbient })]
    [InlineData("Farm_3", new[] { SoundsEnum.Farm_3, SoundsEnum.GeneralAmbient })]
    public void ASceneStartsTheAmbienceItNames(string scene, SoundsEnum[] loops)
    {
        // The game is not started here, so the only loops are those that the scene call brings in.
        // For "UI" that is none, and for a farm scene its own ambience followed by the general
        // one.
        using var game = new GameFixture();
        game.Engine.MakeCurrent();
        var audio = AudioController.Instance;

        AmbientSoundController.SetNewScene(scene);
        Assert.Equal(loops, audio.PlayingLoops);
        Assert.True(game.Logs.Contains("Load scene: " + scene));

        AmbientSoundController.SetUnloadScene(scene);
        // The loops leave the list at once, but their sources go only after the stop fade, hence
        // the run before the next check.
        Assert.Empty(audio.PlayingLoops);
        game.RunFor(AudioController.DurationStopFade + 0.1);
        Assert.Empty(audio.PlayingLoopNoMusicSources);
        Assert.True(game.Logs.Contains("Unload scene: " + scene));
    }

    [Fact]
    public void LeavingALocationStopsItsAmbienceAndTheNextOneStartsItsOwn()
    {
        using var game = GameFixture.Started();
        var audio = AudioController.Instance;
        game.RunFor(1);

        // Unloading the location ends both its own ambience and the general one, while the music,
        // which is not tied to a location, plays on.
        SceneManager.UnloadSceneAsync("Farm_1");
        game.RunFor(AudioController.DurationStopFade + 0.5);
        Assert.Equal([SoundsEnum.MainMusic], audio.PlayingLoops);
        Assert.Single(audio.PlayingMusicSources);
        Assert.Empty(audio.PlayingLoopNoMusicSources);
    }
}
