using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Tweens;

/// <summary>
/// A running change of some value over time, advanced once a frame by the engine's tween phase.
/// Build one with the factories (<see cref="To(Func{float}, Action{float}, float, float)"/>, <see cref="Float"/>,
/// <see cref="DelayedCall"/>, <see cref="Path"/>) or the transform extensions, then configure it with the
/// fluent settings of <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// Timing: a tween's clock starts on the frame it is created (or resumed), so it first advances on the next
/// frame; a tween of d seconds created at time T ends on the first frame at or after T + d.
/// Lifetime: a tween stops silently (no callbacks) once its owner component or its target scene object is
/// destroyed. A tween without either runs to its end.
/// </remarks>
public abstract partial class Tween
{
    /// <summary>Slack when comparing times, well under the engine's one-microsecond tick.</summary>
    internal const double TimeEpsilon = 1e-7;

    private const int MaxLoopWrapsPerUpdate = 10_000;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private float _timeScale = 1f;

    // Play state; Position (below) is the time within loop number Loop.
    private bool _initialized;
    private bool _startFired;
    private bool _playing = true;
    private bool _backwards;
    private bool _complete;
    private bool _killed;
    private double _delayLeft;
    private int _holdFrame;

    // Seconds the tween really began before the frame it was started on (a long frame's carried rest), and
    // the game time it really began at.
    private double _carry;
    private long _startTicks;

    /// <summary>Bumped by every control call, so a stepping loop can tell that a callback took over.</summary>
    private protected int ControlVersion;

    private protected double Position;
    private protected int Loop;

    private protected Tween(double durationOrSpeed)
    {
        Manager = TweenManager.Current;
        DurationSetting = double.IsFinite(durationOrSpeed) && durationOrSpeed > 0 ? durationOrSpeed : 0;
        LoopDuration = DurationSetting;
        EaseType = Manager.DefaultEase;
        _holdFrame = Manager.FrameCount;
        _carry = Manager.BehindSeconds;
        _startTicks = Manager.Time.EventTicks;
        Manager.Add(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>Whether the manager's list holds the tween (it drops killed ones at the end of its pass).</summary>
    internal bool Listed { get; set; }

    /// <summary>The duration given at creation, or units per second when speed based.</summary>
    private protected double DurationSetting { get; private set; }

    /// <summary>
    /// Makes the tween as it was when created, with a new duration: the play state, loop, delay and start
    /// values are fresh, while its settings, owner, target and callbacks stay. Works on a tween that ended
    /// or was killed; it then runs again as a new tween would, from the next frame.
    /// </summary>
    private protected void ResetForReplay(double durationOrSpeed)
    {
        DurationSetting = double.IsFinite(durationOrSpeed) && durationOrSpeed > 0 ? durationOrSpeed : 0;
        _initialized = false;
        _startFired = false;
        _playing = true;
        _backwards = false;
        _complete = false;
        _killed = false;
        _delayLeft = Delay;
        Position = 0;
        Loop = 0;
        LoopDuration = SpeedBased && !CanResolveEarly ? 0 : ResolveDuration();
        // A replay starts as a fresh tween would: from the event that started it, even in a long frame.
        _holdFrame = Manager.FrameCount;
        _carry = Manager.BehindSeconds;
        _startTicks = Manager.Time.EventTicks;
        ControlVersion++;
        if (!Listed) Manager.Add(this);
    }

    internal Action<int>? WaypointCallback { get; set; }

    public Ease EaseType { get; private protected set; }
    public double Delay { get; private set; }

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public bool SpeedBased { get; private set; }

    /// <summary>The object the tween changes: found by <see cref="KillTweensOf"/>; its destruction stops the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>The component the tween works for; its destruction stops the tween without callbacks.</summary>
    public Component? Owner { get; internal set; }

    /// <summary>Multiplies the time that reaches this tween each frame; 0 freezes it. Can change mid-run.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of one loop (known once the tween is initialised when it is speed based).</summary>
    public double Duration => LoopDuration;

    /// <summary>Seconds played, all loops together, the delay not included.</summary>
    public virtual double Elapsed => Loop * LoopDuration + Position;

    public int CompletedLoops => _complete ? Loop + 1 : Loop;

    /// <summary>False once the tween has been killed (also by its own completion when it auto-kills).</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => _playing && !_killed;
    public bool IsComplete => _complete;
    public bool IsBackwards => _backwards;
    public bool IsInitialized => _initialized;

    /// <summary>True while the owner and the target (when they are scene objects or components) still exist.</summary>
    public bool IsTargetAlive => (Owner is null || Owner.IsAlive) && !IsGone(Target);

    /// <summary>Seconds of one loop; speed-based tweens work it out from their distance.</summary>
    private protected double LoopDuration { get; private set; }

    /// <summary>Whether the distance of a speed-based tween is known before initialisation (a path's is).</summary>
    private protected virtual bool CanResolveEarly => false;

    private protected virtual bool AtStart => Loop == 0 && Position <= TimeEpsilon;

    // ---- settings (the fluent wrappers live in TweenSettings) -------------------------------------

    internal virtual void SetEaseCore(Ease ease) => EaseType = ease;

    internal void SetDelayCore(double seconds)
    {
        Delay = double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        if (!_startFired) _delayLeft = Delay;
    }

    internal virtual void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetSpeedBasedCore(bool speedBased)
    {
        SpeedBased = speedBased;
        LoopDuration = _initialized || CanResolveEarly || !speedBased ? ResolveDuration() : 0;
    }

    internal void SetCallback(TweenCallback which, Action? action)
    {
        switch (which)
        {
            case TweenCallback.Start: _onStart = action; break;
            case TweenCallback.Update: _onUpdate = action; break;
            case TweenCallback.StepComplete: _onStepComplete = action; break;
            case TweenCallback.Complete: _onComplete = action; break;
            case TweenCallback.Kill: _onKill = action; break;
        }
    }

    // ---- control ----------------------------------------------------------------------------------

    /// <summary>Resumes in the direction it last had; does nothing at the end it was heading for.</summary>
    public void Play()
    {
        if (_killed || _playing) return;
        if (_backwards ? AtStart : _complete) return;
        StartPlaying();
    }

    public void Pause()
    {
        if (_killed || !_playing) return;
        _playing = false;
        ControlVersion++;
    }

    public void PlayForward()
    {
        if (_killed) return;
        if (_backwards)
        {
            _backwards = false;
            ControlVersion++;
        }

        if (!_playing && !_complete) StartPlaying();
    }

    public void PlayBackwards()
    {
        if (_killed) return;
        if (!_backwards)
        {
            _backwards = true;
            _complete = false;
            ControlVersion++;
        }

        if (!_playing && !AtStart) StartPlaying();
    }

    /// <summary>Goes back to the start (and the delay, unless told otherwise) and plays forward.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        _backwards = false;
        _complete = false;
        Loop = 0;
        Position = 0;
        if (includeDelay) _delayLeft = Delay;
        StartPlaying();
        if (_initialized) ApplyLoop(0, 0f);
    }

    /// <summary>Jumps to the end and runs the end-of-step and completion callbacks (a loop without end finishes its current loop).</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        ControlVersion++;
        if (!EnsureInitialized()) return;
        _delayLeft = 0;
        _backwards = false;
        if (Loops > 0) Loop = Loops - 1;
        Position = LoopDuration;
        if (!ApplyLoop(Loop, 1f)) return;
        if (!Invoke(_onUpdate)) return;
        SetPlayState(false, true);
        FireEndCallbacks();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete)
        {
            Complete();
            if (_killed) return;
        }

        MarkKilled();
        Invoke(_onKill);
    }

    /// <summary>Captures the start values and works out the duration now instead of on the first update.</summary>
    public void ForceInit() => EnsureInitialized();

    // ---- stepping ---------------------------------------------------------------------------------

    internal void Update(int frame, double scaledDt, double unscaledDt)
    {
        if (_killed || !_playing || frame == _holdFrame) return;
        Step(scaledDt, unscaledDt);
    }

    private void Step(double scaledDt, double unscaledDt)
    {
        if (!IsTargetAlive)
        {
            MarkKilled();
            return;
        }

        double dt = ((IgnoreTimeScale ? unscaledDt : scaledDt) + _carry) * _timeScale;
        _carry = 0;
        if (!(dt > 0)) return;

        if (_delayLeft > 0 && !_backwards)
        {
            _delayLeft -= dt;
            if (_delayLeft > TimeEpsilon) return;
            dt = -_delayLeft > TimeEpsilon ? -_delayLeft : 0;
            _delayLeft = 0;
        }

        if (!EnsureInitialized()) return;
        if (!_startFired)
        {
            _startFired = true;
            int version = ControlVersion;
            if (!Invoke(_onStart) || version != ControlVersion) return;
        }

        Advance(dt);
    }

    /// <summary>Moves the tween by <paramref name="dt"/> seconds, crossing loop ends as needed.</summary>
    private protected virtual void Advance(double dt)
    {
        double d = LoopDuration;
        int version = ControlVersion;
        Position += _backwards ? -dt : dt;

        for (int wraps = 0; ; wraps++)
        {
            if (!_backwards)
            {
                if (Position < d - TimeEpsilon)
                {
                    if (ApplyLoop(Loop, (float)(Position / d))) Invoke(_onUpdate);
                    return;
                }

                if (Loops > 0 && Loop >= Loops - 1)
                {
                    long outer = EnterOvershoot(Position - d);
                    try
                    {
                        Position = d;
                        if (!ApplyLoop(Loop, 1f) || !Invoke(_onUpdate)) return;
                        SetPlayState(false, true);
                        FireEndCallbacks();
                    }
                    finally { ExitOvershoot(outer); }

                    return;
                }

                if (!ApplyLoop(Loop, 1f)) return;
                Position = d > TimeEpsilon ? Position - d : 0;
                Loop++;
            }
            else
            {
                if (Position > TimeEpsilon)
                {
                    if (ApplyLoop(Loop, (float)(Position / d))) Invoke(_onUpdate);
                    return;
                }

                if (Loop == 0)
                {
                    Position = 0;
                    if (!ApplyLoop(0, 0f) || !Invoke(_onUpdate)) return;
                    SetPlayState(false, false);
                    FireStepComplete();
                    return;
                }

                if (!ApplyLoop(Loop, 0f)) return;
                Position = d > TimeEpsilon ? Position + d : d;
                Loop--;
            }

            if (!Invoke(_onStepComplete) || version != ControlVersion) return;

            // A loop of no length ends once per update when it never stops; a runaway wrap count drops the rest.
            bool zeroLength = d <= TimeEpsilon * 4;
            if ((zeroLength && Loops < 0) || wraps >= MaxLoopWrapsPerUpdate)
            {
                Position = zeroLength ? 0 : Math.Clamp(Position, TimeEpsilon * 2, d - TimeEpsilon * 2);
                if (ApplyLoop(Loop, zeroLength ? 0f : (float)(Position / d))) Invoke(_onUpdate);
                return;
            }
        }
    }

    /// <summary>At the forward end: the step and the completion are reported, then the tween auto-kills.</summary>
    private protected void FireEndCallbacks()
    {
        if (!Invoke(_onStepComplete)) return;
        if (!Invoke(_onComplete)) return;

        // A completion callback that replayed the tween keeps it alive.
        if (AutoKill && _complete && !_killed)
        {
            MarkKilled();
            Invoke(_onKill);
        }
    }

    private protected bool FireStepComplete() => Invoke(_onStepComplete);

    private protected bool FireUpdate() => Invoke(_onUpdate);

    /// <summary>Shows loop <paramref name="loop"/> at progress <paramref name="t"/> (0..1 of the loop, before the ease).</summary>
    private protected bool ApplyLoop(int loop, float t)
    {
        float u = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t : t;
        try
        {
            ApplyProgress(loop, u);
            return true;
        }
        catch (Exception ex)
        {
            // A setter that throws would throw every frame; the tween ends here instead.
            Log.Exception(ex);
            MarkKilled();
            return false;
        }
    }

    /// <summary>Applies the value at loop progress <paramref name="t"/> (already mirrored for a yoyo).</summary>
    private protected abstract void ApplyProgress(int loop, float t);

    /// <summary>Reads start values; false when the tween cannot run (the reason is logged).</summary>
    private protected virtual bool Initialize() => true;

    /// <summary>The distance covered in one loop, for speed-based tweens.</summary>
    private protected virtual double Distance => 0;

    private bool EnsureInitialized()
    {
        if (_initialized) return true;
        bool ok;
        try { ok = Initialize(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            ok = false;
        }

        if (!ok)
        {
            MarkKilled();
            return false;
        }

        _initialized = true;
        LoopDuration = ResolveDuration();
        return true;
    }

    private double ResolveDuration()
    {
        if (!SpeedBased) return DurationSetting;
        double distance = Distance;
        if (!(distance > 0)) return 0;
        if (DurationSetting > 0) return distance / DurationSetting;
        Log.Warning("A speed-based tween has no positive speed; it jumps to its end.");
        return 0;
    }

    private void StartPlaying()
    {
        _playing = true;
        _holdFrame = Manager.FrameCount;
        _carry = Manager.BehindSeconds;
        _startTicks = Manager.Time.EventTicks;
        ControlVersion++;
    }

    /// <summary>
    /// A tween started this long frame by an event that lies a timing step or more behind it would already have
    /// run that long: it catches up now, so a chain of tweens shorter than the frame does not take a frame per link.
    /// </summary>
    internal void CatchUp(int frame)
    {
        if (_killed || !_playing || frame != _holdFrame) return;
        if (_carry < TimeState.ToSeconds(Manager.Time.TimingStepTicks)) return;
        Step(0, 0);
    }

    /// <summary>
    /// The end was passed <paramref name="tweenSeconds"/> of this tween's time before the frame's end (a long
    /// frame): what its callbacks start begins then. Returns the lag to put back with <see cref="ExitOvershoot"/>.
    /// </summary>
    private protected long EnterOvershoot(double tweenSeconds)
    {
        var time = Manager.Time;
        long outer = time.LagTicks;
        if (!time.IsCoarseFrame) return outer;
        double real = _timeScale > 0 && tweenSeconds > 0 ? tweenSeconds / _timeScale : 0;
        long now = time.GameTicks;
        // A tween's end is seen a hair early (TimeEpsilon); a grid frame reached within a tick counts as reached.
        // It is never seen before the tween's first step, one timing step after it began.
        time.LagTicks = time.LagFor(now - TimeState.ToTicks(real) - 1, _startTicks + time.TimingStepTicks, now);
        return outer;
    }

    private protected void ExitOvershoot(long outer) => Manager.Time.LagTicks = outer;

    /// <summary>Ends the tween without any callback.</summary>
    private protected void MarkKilled()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        ControlVersion++;
        Manager.NoteKilled();
    }

    /// <summary>Runs a callback unless the owner or the target is gone; false when the tween must stop stepping.</summary>
    private protected bool Invoke(Action? callback)
    {
        if (callback is null) return !_killed;
        if (!IsTargetAlive)
        {
            MarkKilled();
            return false;
        }

        try { callback(); }
        catch (Exception ex) { Log.Exception(ex); }
        return !_killed;
    }

    private protected bool Invoke(Action<int>? callback, int value)
    {
        if (callback is null) return !_killed;
        if (!IsTargetAlive)
        {
            MarkKilled();
            return false;
        }

        try { callback(value); }
        catch (Exception ex) { Log.Exception(ex); }
        return !_killed;
    }

    private protected void SetPlayState(bool playing, bool complete)
    {
        _playing = playing;
        _complete = complete;
    }

    private protected bool Backwards => _backwards;

    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        Transform t => !t.GameObject.IsAlive,
        _ => false,
    };

    internal enum TweenCallback
    {
        Start,
        Update,
        StepComplete,
        Complete,
        Kill,
    }
}
