using Farmline.Engine.Audio;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Tweens;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// Plays every sound of the game from a pool of audio sources under its own object: effects once, and
/// loops (music, ambience) that fade in. Two volumes apply: music, and effects for everything else.
/// </summary>
public class AudioController : Singleton<AudioController>
{
    /// <summary>Seconds a loop takes to rise from silence to its volume.</summary>
    public const float DurationMusicFade = 2.0f;

    /// <summary>Seconds a stopped loop takes to fall silent before its source is free again.</summary>
    public const float DurationStopFade = 1.0f;

    private int _countWarmUpAudioSources = 5;
    private AudioConfig _config = AudioConfig.Empty;
    private readonly List<AudioSource> _allAudioSource = [];
    private readonly List<AudioSource> _playingMusicSources = [];
    private readonly List<AudioSource> _playingLoopNoMusicSources = [];
    private float _volumeSFX = 1f;
    private float _volumeMusic = 1f;

    // A fade-in left running would keep raising a loop that is being stopped, or the next sound its
    // source plays; it is kept per source so that both cases can end it.
    private readonly Dictionary<AudioSource, Tween> _fadeIns = [];
    private readonly Dictionary<AudioSource, Tween> _fadeOuts = [];
    private readonly Dictionary<AudioSource, SoundsEnum> _loopIds = [];

    public float VolumeMusic => _volumeMusic;

    public float VolumeSFX => _volumeSFX;

    /// <summary>Sources made when the controller is created (and by <see cref="WarmUpAudioSources"/>).</summary>
    public int CountWarmUpAudioSources
    {
        get => _countWarmUpAudioSources;
        set => _countWarmUpAudioSources = Math.Max(0, value);
    }

    public AudioConfig Config
    {
        get => _config;
        set => _config = value ?? AudioConfig.Empty;
    }

    /// <summary>The pool, in creation order.</summary>
    public IReadOnlyList<AudioSource> AllAudioSources => _allAudioSource;

    public IReadOnlyList<AudioSource> PlayingMusicSources => _playingMusicSources;

    public IReadOnlyList<AudioSource> PlayingLoopNoMusicSources => _playingLoopNoMusicSources;

    /// <summary>The sounds looping now and not being stopped, in the order they started.</summary>
    public IReadOnlyList<SoundsEnum> PlayingLoops =>
        _playingMusicSources.Concat(_playingLoopNoMusicSources)
            .Where(s => !_fadeOuts.ContainsKey(s) && _loopIds.ContainsKey(s))
            .OrderBy(_allAudioSource.IndexOf)
            .Select(s => _loopIds[s])
            .ToArray();

    protected override void Awake()
    {
        _config = AudioConfig.LoadFromContent();
        WarmUpAudioSources();
        WarmUpSounds();
        AmbientSoundController.Initialize();
        AudioDevTools.Register();
    }

    public void PlayOneShot(SoundsEnum value)
    {
        if (TryGetSound(value, out var sound)) PlayOneShot(sound);
    }

    /// <summary>Plays the clip once at the effects volume (also a sound marked as music).</summary>
    public void PlayOneShot(SoundEntry sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound.AudioClip is not { } clip) return;
        var source = GetAvailableSource();
        // The source keeps nothing of what it played before: no main clip a stop could match, full volume.
        source.Clip = null;
        source.Loop = false;
        source.Volume = 1f;
        source.PlayOneShot(clip, _volumeSFX);
    }

    public void PlayLoop(SoundsEnum value)
    {
        if (TryGetSound(value, out var sound) && StartLoop(sound, sound.IsMusic) is { } source) _loopIds[source] = value;
    }

    /// <summary>Starts the clip looping from silence and fades it in to the music or the effects volume.</summary>
    public void PlayLoop(SoundEntry sound, bool isMusic) => StartLoop(sound, isMusic);

    public void StopLoop(SoundsEnum value)
    {
        if (TryGetSound(value, out var sound)) StopLoop(sound);
    }

    /// <summary>Fades out every source looping the clip, then stops it and frees it.</summary>
    public void StopLoop(SoundEntry sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound.AudioClip is not { } clip) return;
        foreach (var source in _allAudioSource)
        {
            if (!source.IsPlaying || !source.Loop || source.Clip != clip || _fadeOuts.ContainsKey(source)) continue;
            KillFadeIn(source);
            bool isMusic = sound.IsMusic;
            _fadeOuts[source] = Tween.To(() => source.Volume, v => source.Volume = v, 0f, DurationStopFade)
                .SetEase(Ease.InQuad)
                .SetUpdate(true)
                .SetOwner(this)
                .OnComplete(() => FinishStop(source, isMusic));
        }
    }

    /// <summary>Sets the effects volume and applies it at once to the loops that follow it.</summary>
    public void SetVolumeSFX(float value)
    {
        if (!IsVolume(value, "effects")) return;
        _volumeSFX = Math.Clamp(value, 0f, 1f);
        foreach (var source in _playingLoopNoMusicSources) source.Volume = _volumeSFX;
    }

    /// <summary>Sets the music volume and applies it at once to the music playing; the same value changes nothing.</summary>
    public void SetVolumeMusic(float value)
    {
        if (!IsVolume(value, "music")) return;
        float clamped = Math.Clamp(value, 0f, 1f);
        if (Approximately(clamped, _volumeMusic)) return;
        _volumeMusic = clamped;
        foreach (var source in _playingMusicSources) source.Volume = _volumeMusic;
    }

    /// <summary>The first source in pool order that is not playing, or a new one.</summary>
    public AudioSource GetAvailableSource()
    {
        foreach (var source in _allAudioSource)
        {
            if (source.IsAlive && !source.IsPlaying)
            {
                KillFadeIn(source);
                _loopIds.Remove(source);
                return source;
            }
        }

        return GenerateNewSource();
    }

    /// <summary>Adds a source on a new child object named "AudioSource{n}", n being the pool's size before it.</summary>
    public AudioSource GenerateNewSource()
    {
        var go = new GameObject($"AudioSource{_allAudioSource.Count}", Transform);
        var source = go.AddComponent<AudioSource>();
        _allAudioSource.Add(source);
        return source;
    }

    public void WarmUpAudioSources()
    {
        for (int i = 0; i < _countWarmUpAudioSources; i++) GenerateNewSource();
    }

    /// <summary>
    /// Once sound can be heard, the sounds are synthesized ahead of need, most needed first: the music
    /// and the ambience under every location (both start with the game), the common click, then the
    /// other effects. An effect played before its clip is made is skipped; a loop waits for its clip
    /// and fades in once ready. A location's own ambience is made when its scene loads. Without a
    /// sound device nothing is made at all.
    /// </summary>
    private void WarmUpSounds()
    {
        SoundsEnum[] first = [SoundsEnum.MainMusic, SoundsEnum.GeneralAmbient, SoundsEnum.ClickNormal];
        var order = _config.Sounds
            .Where(kv => first.Contains(kv.Key) || kv.Value.AudioClip is { IsSeamlessLoop: false })
            .OrderBy(kv => Array.IndexOf(first, kv.Key) is var i && i >= 0 ? i : first.Length)
            .ThenBy(kv => kv.Key)
            .Select(kv => kv.Value.AudioClip)
            .OfType<AudioClip>();
        AudioSystem.Current.WarmUp(order);
    }

    private bool TryGetSound(SoundsEnum value, out SoundEntry sound)
    {
        if (_config.Sounds.TryGetValue(value, out sound!)) return true;
        Log.Error("Hasn't audioclip in config with id " + value);
        return false;
    }

    private AudioSource? StartLoop(SoundEntry sound, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound.AudioClip is not { } clip) return null;
        var source = GetAvailableSource();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
        (isMusic ? _playingMusicSources : _playingLoopNoMusicSources).Add(source);

        // The volume is read on every update, so a settings change during the fade is followed.
        _fadeIns[source] = Tween.Float(0f, 1f, DurationMusicFade, v => source.Volume = (isMusic ? _volumeMusic : _volumeSFX) * v)
            .SetEase(Ease.InQuad)
            .SetUpdate(true)
            .SetOwner(this)
            .OnComplete(() => _fadeIns.Remove(source));
        return source;
    }

    private void FinishStop(AudioSource source, bool isMusic)
    {
        _fadeOuts.Remove(source);
        _loopIds.Remove(source);
        if (source.IsAlive) source.Stop();
        (isMusic ? _playingMusicSources : _playingLoopNoMusicSources).Remove(source);
    }

    private void KillFadeIn(AudioSource source)
    {
        if (!_fadeIns.Remove(source, out var fade)) return;
        fade.Kill();
    }

    private static bool IsVolume(float value, string which)
    {
        if (float.IsFinite(value)) return true;
        Log.Error($"Volume {which}: {value}");
        return false;
    }

    // Single-precision tolerance: a few units in the last place, or a tiny absolute gap near 0.
    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
