using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Audio;

/// <summary>
/// The audio of one engine: its backend (silent until a host installs a real one), the listener's
/// volume and pause, and the sources. While the game is in the background every voice is held, as
/// the listener's pause does. When the engine quits, the backend is shut down (the device closed).
/// Deferred clips are made on a background worker, and only once a backend that can be heard has
/// shown its first frame: a sound asked for before its clip is made is silent meanwhile (see the
/// backend), and a run without a sound device synthesizes nothing at all.
/// </summary>
public sealed class AudioSystem
{
    private static readonly object Key = new();

    private readonly GameEngine _engine;
    private readonly List<AudioSource> _sources = [];
    private readonly ClipMaker _maker = new();
    private int _audibleFrames;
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
        _audibleFrames = 0;
        _maker.SetOpen(false);
        try { old.Shutdown(); }
        catch (Exception ex) { Log.Exception(ex); }
        Log.Info($"Audio output: {backend.Name}");
    }

    /// <summary>
    /// Clips to make ahead of need, most needed first, once sound can be heard (effects that would
    /// otherwise be silent the first time they play). Without a sound device they are never made.
    /// </summary>
    public void WarmUp(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _maker.WarmUp(clips);
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    /// <summary>A clip is about to play: if it can be heard and is not made yet, it is made next.</summary>
    internal void Need(AudioClip clip)
    {
        if (Backend.IsAudible && !clip.IsReady) _maker.Need(clip);
    }

    private void Shutdown()
    {
        _maker.Close();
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
        // The frame before this one has been shown: synthesis no longer delays the first picture.
        if (Backend.IsAudible)
        {
            if (_audibleFrames < 2 && ++_audibleFrames == 2) _maker.SetOpen(true);
        }
        else if (_audibleFrames > 0)
        {
            _audibleFrames = 0;
            _maker.SetOpen(false);
        }

        while (_maker.TryTakeReport(out var report))
        {
            if (report.Problem) Log.Error(report.Text);
            else Log.Info(report.Text);
        }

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
