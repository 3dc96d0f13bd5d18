using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). The volume heard is <see cref="Volume"/> ×
/// the one-shot's scale × the listener's volume; changing <see cref="Volume"/> affects what is
/// already playing. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _shots = [];
    private readonly AudioSystem _system;
    private AudioVoice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _paused;
    private bool _warnedDisabled;

    public AudioSource()
    {
        _system = AudioSystem.Current;
        _system.Register(this);
    }

    public AudioClip? Clip { get; set; }

    /// <summary>Whether the main clip loops; read when it starts.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    /// <summary>Playback rate of everything the source plays (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
            if (_main is not null) _main.Pitch = _pitch;
            foreach (var (v, _) in _shots) v.Pitch = _pitch;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip or any one-shot is sounding (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { IsPlaying: true }) return true;
            foreach (var (v, _) in _shots)
            {
                if (v.IsPlaying) return true;
            }

            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => (float)(_main?.Position ?? 0d);

    /// <summary>Starts the main clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        ResumeShots();
        if (Clip is null || !CanPlay()) return;
        _system.Need(Clip);
        _main = _system.Backend.Play(Clip, Heard(1f), _pitch, Loop);
    }

    /// <summary>Plays a clip once over whatever else the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        _system.Need(clip);
        _shots.RemoveAll(s => s.Voice.IsFinished);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var voice = _system.Backend.Play(clip, Heard(scale), _pitch, loop: false);
        if (_paused) voice.Pause();
        _shots.Add((voice, scale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _shots) v.Stop();
        _shots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _main?.Pause();
        foreach (var (v, _) in _shots) v.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _main?.Resume();
        ResumeShots();
    }

    private void ResumeShots()
    {
        foreach (var (v, _) in _shots) v.Resume();
    }

    private void StopMain()
    {
        _main?.Stop();
        _main = null;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        if (!_warnedDisabled) Log.Warning($"Audio source '{GameObject?.Name}' is disabled and can't play.");
        _warnedDisabled = true;
        return false;
    }

    private float Heard(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f) * _system.Volume;

    internal void ApplyVolume()
    {
        if (_main is not null) _main.Volume = Heard(1f);
        foreach (var (v, s) in _shots) v.Volume = Heard(s);
    }

    /// <summary>The backend is being replaced: what played on it is gone.</summary>
    internal void DropVoices()
    {
        _main = null;
        _shots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
