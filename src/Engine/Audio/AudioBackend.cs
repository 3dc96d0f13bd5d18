namespace Farmline.Engine.Audio;

/// <summary>
/// Where sounds go: the desktop's sound device, or nothing at all in headless runs. The engine talks
/// to it only through voices. A voice's playing state follows the engine's unscaled clock whatever the
/// device does, so game logic that asks "is it still playing?" behaves the same with or without sound.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>False when nothing can be heard (no device, headless).</summary>
    bool IsAudible { get; }

    /// <summary>The clock voices measure their playback by (seconds of unscaled engine time).</summary>
    void AttachClock(Func<double> unscaledSeconds);

    /// <summary>
    /// Starts a clip at a final volume (0..1) and pitch; looping voices play until stopped. The voice's
    /// timing runs at once. A clip whose samples are not made yet is not waited for: a looping voice
    /// (music, ambience) starts sounding from the clip's start once they are, a one-shot stays silent
    /// (a late click would sound wrong).
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Holds every voice (the listener's pause, or the game in the background).</summary>
    bool GlobalPaused { get; set; }

    /// <summary>Once a frame: feeds streams and lets go of voices that ended.</summary>
    void Update();

    /// <summary>Stops every voice and releases the device; safe to call more than once.</summary>
    void Shutdown();
}

/// <summary>
/// One playing sound. Its position runs with the backend's clock times its pitch while it is neither
/// paused, stopped nor held by the global pause. Backends extend it to drive their device.
/// </summary>
public abstract class AudioVoice
{
    private readonly AudioBackendBase _backend;
    private double _elapsed;
    private double _segmentStart;
    private float _volume;
    private float _pitch = 1f;
    private bool _paused;
    private bool _stopped;
    private bool _running;

    protected AudioVoice(AudioBackendBase backend, AudioClip clip, bool loop)
    {
        _backend = backend;
        Clip = clip;
        Loop = loop;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; }
    public bool IsPaused => _paused;
    public bool IsStopped => _stopped;

    /// <summary>Final volume 0..1 as heard.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            if (!_stopped) OnVolumeChanged();
        }
    }

    /// <summary>Playback rate (1 = as recorded); it also stretches how long the voice plays.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (p == _pitch) return;
            Fold();
            _pitch = p;
            if (!_stopped) OnPitchChanged();
        }
    }

    /// <summary>Seconds of the clip played so far, counting every loop.</summary>
    public double Elapsed
    {
        get
        {
            double e = _elapsed;
            if (_running) e += (_backend.Now - _segmentStart) * _pitch;
            return e;
        }
    }

    /// <summary>Where in the clip it is, in seconds.</summary>
    public double Position
    {
        get
        {
            double len = Clip.Length;
            double e = Elapsed;
            if (len <= 0) return 0;
            return Loop ? e % len : Math.Min(e, len);
        }
    }

    /// <summary>Sounding now: started, not paused or stopped, and (unless looping) not past its end.</summary>
    public bool IsPlaying => !_stopped && !_paused && !IsPastEnd;

    /// <summary>Stopped, or a one-shot that reached its end.</summary>
    public bool IsFinished => _stopped || IsPastEnd;

    private bool IsPastEnd => !Loop && Elapsed >= Clip.Length;

    public void Pause()
    {
        if (_stopped || _paused) return;
        _paused = true;
        Refresh();
    }

    public void Resume()
    {
        if (_stopped || !_paused) return;
        _paused = false;
        Refresh();
    }

    public void Stop()
    {
        if (_stopped) return;
        Fold();
        _stopped = true;
        _running = false;
        OnStopped();
    }

    internal void Begin(float volume, float pitch)
    {
        _volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        _pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;
        _segmentStart = _backend.Now;
        _running = !_backend.GlobalPaused;
        OnStarted();
        if (!_running) OnRunningChanged(false);
    }

    /// <summary>Re-derives whether time runs for this voice after a pause state changed.</summary>
    internal void Refresh()
    {
        bool running = !_stopped && !_paused && !_backend.GlobalPaused;
        if (running == _running) return;
        Fold();
        _running = running;
        OnRunningChanged(running);
    }

    private void Fold()
    {
        double now = _backend.Now;
        if (_running) _elapsed += (now - _segmentStart) * _pitch;
        _segmentStart = now;
    }

    /// <summary>The device starts playing (already at <see cref="Volume"/> and <see cref="Pitch"/>).</summary>
    protected virtual void OnStarted() { }

    /// <summary>The device pauses (false) or resumes (true) the voice.</summary>
    protected virtual void OnRunningChanged(bool running) { }

    protected virtual void OnVolumeChanged() { }
    protected virtual void OnPitchChanged() { }

    /// <summary>The device stops the voice and lets go of what it holds.</summary>
    protected virtual void OnStopped() { }
}

/// <summary>Bookkeeping shared by backends: the clock, the global pause and the live voices.</summary>
public abstract class AudioBackendBase : IAudioBackend
{
    private readonly List<AudioVoice> _voices = [];
    private Func<double> _clock = () => 0d;
    private bool _globalPaused;

    public abstract string Name { get; }
    public abstract bool IsAudible { get; }

    public double Now => _clock();

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public void AttachClock(Func<double> unscaledSeconds)
    {
        // Voices keep their progress across the swap: fold what ran on the old clock first.
        foreach (var v in _voices) v.Refresh();
        _clock = unscaledSeconds;
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = CreateVoice(clip, loop);
        voice.Begin(volume, pitch);
        _voices.Add(voice);
        return voice;
    }

    protected abstract AudioVoice CreateVoice(AudioClip clip, bool loop);

    public bool GlobalPaused
    {
        get => _globalPaused;
        set
        {
            if (_globalPaused == value) return;
            _globalPaused = value;
            foreach (var v in _voices.ToArray()) v.Refresh();
        }
    }

    public virtual void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsFinished) continue;
            v.Stop();
            _voices.RemoveAt(i);
        }
    }

    public virtual void Shutdown()
    {
        foreach (var v in _voices.ToArray()) v.Stop();
        _voices.Clear();
    }
}

/// <summary>
/// Plays nothing. Voices still "play" for their clip's length on the engine's unscaled clock, so a
/// headless run sees the same playing states as the desktop.
/// </summary>
public sealed class NullAudioBackend : AudioBackendBase
{
    public override string Name => "none";
    public override bool IsAudible => false;

    protected override AudioVoice CreateVoice(AudioClip clip, bool loop) => new SilentVoice(this, clip, loop);

    private sealed class SilentVoice(AudioBackendBase backend, AudioClip clip, bool loop) : AudioVoice(backend, clip, loop);
}
