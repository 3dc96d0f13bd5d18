using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// The audio of one engine: its backend (silent until a host installs a real one), the listener's
/// volume and pause, and the sources. While the game is in the background every voice is held, as
/// the listener's pause does. When the engine quits, the backend is shut down (the device closed).
/// </summary>
public sealed class AudioSystem
{
    private static readonly object Key = new();

    private readonly GameEngine _engine;
    private readonly List<AudioSource> _sources = [];
    private float _volume = 1f;
    private bool _paused;

    private AudioSystem(GameEngine engine)
    {
        _engine = engine;
        Backend = new NullAudioBackend();
        Backend.AttachClock(Clock);
        engine.AddSystem(FramePhase.AfterLateUpdate, Tick);
        engine.PauseChanged += _ => ApplyPause();
        engine.Quitting += Shutdown;
    }

    public static AudioSystem For(GameEngine engine) => engine.GetLocal(Key, () => new AudioSystem(engine));

    public static AudioSystem Current => For(GameEngine.Current);

    public IAudioBackend Backend { get; private set; }

    /// <summary>Listener volume 0..1; every voice is scaled by it.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            if (v == _volume) return;
            _volume = v;
            foreach (var s in LiveSources()) s.ApplyVolume();
        }
    }

    /// <summary>The listener's pause: every voice holds (sources still count as playing).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            ApplyPause();
        }
    }

    /// <summary>Replaces the backend; sounds playing on the old one stop.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        foreach (var s in LiveSources()) s.DropVoices();
        var old = Backend;
        Backend = backend;
        backend.AttachClock(Clock);
        ApplyPause();
        try { old.Shutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
        Log.Info($"Audio output: {backend.Name}");
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    private void Shutdown()
    {
        try { Backend.Shutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private double Clock() => TimeState.ToSeconds(_engine.Time.UnscaledTicks);

    private void ApplyPause() => Backend.GlobalPaused = _paused || _engine.IsPaused;

    private List<AudioSource> LiveSources()
    {
        _sources.RemoveAll(s => s.Destroyed);
        return [.. _sources];
    }

    private void Tick()
    {
        try { Backend.Update(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>The global listener of the current engine: one volume and one pause for every sound.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }

    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }
}
