using Farmline.Engine.Diagnostics;
using Farmline.Engine.Routines;
using Farmline.Engine.Scenes;
using Farmline.Engine.Storage;

namespace Farmline.Engine.Core;

/// <summary>Points in the frame where engine systems (input, tweens, rendering …) plug in.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: input is polled and dispatched.</summary>
    Input,

    /// <summary>After each fixed step's FixedUpdate calls (trigger checks and the like).</summary>
    FixedStep,

    /// <summary>After Update and the scene loader, before routines resume.</summary>
    AfterUpdate,

    /// <summary>After routines: tweens and delayed calls advance here.</summary>
    Tweens,

    /// <summary>After LateUpdate.</summary>
    AfterLateUpdate,

    /// <summary>After end-of-frame destroys; the render pass.</summary>
    Render,
}

/// <summary>Services one engine runs with. Hosts fill them in; tests pass fakes.</summary>
public sealed class EngineServices
{
    public IClock Clock { get; init; } = new SystemClock();
    public IPreferenceStore Prefs { get; init; } = new MemoryPreferenceStore();

    /// <summary>Folder of content records (JSON); null means the default beside the executable.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>True when no window exists (tests and the headless harness).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Seconds of one fixed step (whole microseconds); the default suits every frame rate a window sees.</summary>
    public double FixedStepSeconds { get; init; } = TimeState.ToSeconds(TimeState.FixedStepTicks);

    /// <summary>Longest frame the loop accepts; a coarse headless run raises it to its own frame length.</summary>
    public double MaxFrameSeconds { get; init; } = GameEngine.MaxFrameSeconds;
}

/// <summary>
/// One engine instance: the frame loop, components, scenes, routines and the systems plugged into it.
/// One engine is current per flow of control (a thread and the async work it starts), so tests that
/// each build their own engine run side by side; hosts create it, tests create a fresh one per "run".
/// Frame order: input, fixed steps, Update, scene loader, routines, tweens, LateUpdate, destroys, render.
/// </summary>
public sealed class GameEngine
{
    /// <summary>Longest frame the loop accepts by default; time beyond it is dropped, not caught up.</summary>
    public const long MaxFrameTicks = TimeState.TicksPerSecond / 3;

    public const double MaxFrameSeconds = (double)MaxFrameTicks / TimeState.TicksPerSecond;

    /// <summary>Upper bound of fixed steps run in one frame at the default settings: as many as the longest accepted frame holds.</summary>
    public const int MaxFixedStepsPerFrame = (int)((MaxFrameTicks + TimeState.FixedStepTicks - 1) / TimeState.FixedStepTicks);

    /// <summary>Shortest time between two "frame is too long" warnings; the ones in between are counted.</summary>
    public const double FrameWarningIntervalSeconds = 15;

    // Flows with the async context, not shared by the process: each test sees only the engine it built.
    private static readonly AsyncLocal<GameEngine?> CurrentEngine = new();

    private readonly Dictionary<object, object> _locals = [];
    private readonly SortedDictionary<FramePhase, List<Action>> _systems = [];
    private readonly Stack<List<Action>> _systemsScratch = new();
    private readonly ScratchCopies<(int Order, long Seq, Action<Rendering.DrawList> Pass)> _passCopies = new();
    private readonly List<(int Order, long Seq, Action<Rendering.DrawList> Pass)> _renderPasses = [];
    private readonly long _maxFrameTicks;
    private readonly int _maxFixedSteps;
    private long _passSeq;
    private long _accumulator;
    private long _objectIds;
    private bool _clampNextFrame;
    private bool _warnedDrop;
    private long _sinceDropWarning;
    private int _unreportedDrops;

    public GameEngine(EngineServices? services = null)
    {
        Services = services ?? new EngineServices();
        long step = Math.Max(1, TimeState.ToTicks(Services.FixedStepSeconds));
        Time = new TimeState(step);
        _maxFrameTicks = Math.Max(step, TimeState.ToTicks(Services.MaxFrameSeconds));
        _maxFixedSteps = (int)((_maxFrameTicks + step - 1) / step);
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneSystem(this);
        CurrentEngine.Value = this;
    }

    public static GameEngine Current => CurrentEngine.Value ?? throw new InvalidOperationException("No engine has been created.");
    public static bool HasCurrent => CurrentEngine.Value is not null;

    public EngineServices Services { get; }
    public IClock Clock => Services.Clock;
    public IPreferenceStore Prefs => Services.Prefs;
    public TimeState Time { get; }
    public ScreenState Screen { get; } = new();

    /// <summary>Device state for this frame, written by the host before <see cref="Frame"/>.</summary>
    public Input.RawInput Input { get; } = new();

    /// <summary>The frame's drawing, rebuilt by the render passes in <see cref="Render"/>.</summary>
    public Rendering.DrawList DrawList { get; } = new();
    public Rendering.ITextMeasurer TextMeasurer { get; set; } = Rendering.ApproximateTextMeasurer.Instance;
    public SceneSystem Scenes { get; }
    public RoutineRunner Routines { get; }
    internal BehaviourRegistry Behaviours { get; }

    /// <summary>In the background: no fixed steps, frames, routines or tweens run.</summary>
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsQuitting { get; private set; }

    /// <summary>Raised after the application went to or came back from the background.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, when the application quits.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Raised by the host now and then while the application is in the background and no frames run, for
    /// the little work that must go on then (platform services that act on the wall clock).
    /// </summary>
    public event Action? BackgroundTick;

    public void MakeCurrent() => CurrentEngine.Value = this;

    internal long NextObjectId() => ++_objectIds;

    /// <summary>Bumped by every change of an object's activity, parent or existence: remembered activity older than it is stale.</summary>
    internal long ActivationEpoch { get; set; }

    /// <summary>Activity changes begun and not yet applied; while any is, activity is worked out afresh.</summary>
    internal int ActivationChanges { get; set; }

    /// <summary>Plugs a system into a point of the frame. Systems of one phase run in registration order.</summary>
    public void AddSystem(FramePhase phase, Action tick)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = [];
        list.Add(tick);
    }

    public void RemoveSystem(FramePhase phase, Action tick)
    {
        if (_systems.TryGetValue(phase, out var list)) list.Remove(tick);
    }

    internal T GetLocal<T>(object key, Func<T> factory) where T : class
    {
        if (!_locals.TryGetValue(key, out var v)) _locals[key] = v = factory();
        return (T)v;
    }

    internal bool HasLocal(object key) => _locals.ContainsKey(key);
    internal void RemoveLocal(object key) => _locals.Remove(key);

    /// <summary>Runs one frame of <paramref name="seconds"/> of unscaled time.</summary>
    public void Frame(double seconds)
    {
        MakeCurrent();
        if (IsPaused || IsQuitting) return;

        long dt = Math.Max(0, TimeState.ToTicks(seconds));
        long fixedStep = Time.StepTicks;
        if (_clampNextFrame)
        {
            dt = Math.Min(dt, fixedStep);
            _clampNextFrame = false;
        }

        _sinceDropWarning = Math.Min(_sinceDropWarning + dt, TimeState.ToTicks(FrameWarningIntervalSeconds));

        long max = _maxFrameTicks;
        if (dt > max)
        {
            WarnDroppedFrame(dt);
            dt = max;
        }

        var t = Time;
        long scaled = (long)Math.Round(dt * (double)t.TimeScale);
        t.FrameCount++;
        t.UnscaledDeltaTicks = dt;
        t.DeltaTicks = scaled;
        t.UnscaledTicks += dt;
        t.GameTicks += scaled;

        RunSystems(FramePhase.Input);
        Behaviours.RunPendingStarts();

        _accumulator += scaled;
        int steps = 0;
        while (_accumulator >= fixedStep)
        {
            if (steps == _maxFixedSteps)
            {
                _accumulator = 0;
                t.FixedTicks = t.GameTicks;
                break;
            }

            _accumulator -= fixedStep;
            t.FixedTicks += fixedStep;
            t.InFixedStep = true;
            try
            {
                Behaviours.RunUpdate(BehaviourKinds.FixedUpdate);
                RunSystems(FramePhase.FixedStep);
                Routines.TickFixed();
            }
            finally { t.InFixedStep = false; }

            steps++;
            Behaviours.RunPendingStarts();
        }

        Behaviours.RunUpdate(BehaviourKinds.Update);
        Scenes.Tick();
        RunSystems(FramePhase.AfterUpdate);
        Routines.Tick();
        RunSystems(FramePhase.Tweens);
        Behaviours.RunPendingStarts();
        Behaviours.RunUpdate(BehaviourKinds.LateUpdate);
        RunSystems(FramePhase.AfterLateUpdate);
        Routines.TickEndOfFrame();
        Behaviours.FlushDestroys();
        Input.EndFrame();
    }

    /// <summary>
    /// Adds a pass that records drawing into the frame's <see cref="DrawList"/>. Lower orders draw first:
    /// the world is 0, the interface 100, overlays above it.
    /// </summary>
    public void AddRenderPass(int order, Action<Rendering.DrawList> pass)
    {
        _renderPasses.Add((order, ++_passSeq, pass));
        _renderPasses.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    public void RemoveRenderPass(Action<Rendering.DrawList> pass) => _renderPasses.RemoveAll(p => p.Pass == pass);

    /// <summary>Rebuilds the frame's draw list; hosts call it after <see cref="Frame"/> and replay the list.</summary>
    public void Render()
    {
        MakeCurrent();
        RunSystems(FramePhase.Render);
        DrawList.Clear();
        var passes = _passCopies.Take(_renderPasses);
        foreach (var (_, _, pass) in passes)
        {
            try { pass(DrawList); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        _passCopies.Return(passes);
    }

    // A stall can repeat (a slow disk, a busy machine): one line per interval, with the frames it did not name.
    private void WarnDroppedFrame(long dt)
    {
        if (_warnedDrop && _sinceDropWarning < TimeState.ToTicks(FrameWarningIntervalSeconds))
        {
            _unreportedDrops++;
            return;
        }

        string more = _unreportedDrops > 0 ? $" ({_unreportedDrops} more since the last warning)" : "";
        Log.Warning($"Frame of {TimeState.ToSeconds(dt):0.###} s is longer than {TimeState.ToSeconds(_maxFrameTicks):0.###} s; the rest is dropped{more}.");
        _warnedDrop = true;
        _sinceDropWarning = 0;
        _unreportedDrops = 0;
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list) || list.Count == 0) return;
        // A system may add or remove systems while it runs: run over a copy, from a pool reused frame to frame.
        var copy = _systemsScratch.Count > 0 ? _systemsScratch.Pop() : [];
        copy.AddRange(list);
        try
        {
            foreach (var s in copy)
            {
                try { s(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            copy.Clear();
            _systemsScratch.Push(copy);
        }
    }

    /// <summary>Going to the background (true) or coming back (false).</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (IsPaused == paused || IsQuitting) return;
        IsPaused = paused;
        if (!paused)
        {
            // The time away is settled by the game itself; the loop must not count it again.
            _clampNextFrame = true;
            _accumulator = 0;
        }

        Behaviours.Broadcast(c => c.OnApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Lets the background work run once; does nothing while frames run or after quitting.</summary>
    public void TickBackground()
    {
        MakeCurrent();
        if (!IsPaused || IsQuitting) return;
        try { BackgroundTick?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public void SetFocus(bool focused)
    {
        MakeCurrent();
        if (HasFocus == focused) return;
        HasFocus = focused;
        Behaviours.Broadcast(c => c.OnApplicationFocus(focused));
    }

    /// <summary>Closing the application: it goes to the background first so nothing unsaved is lost.</summary>
    public void Quit()
    {
        MakeCurrent();
        if (IsQuitting) return;
        SetPaused(true);
        IsQuitting = true;
        Behaviours.Broadcast(c => c.OnApplicationQuit());
        Quitting?.Invoke();
        Prefs.Save();
    }
}
