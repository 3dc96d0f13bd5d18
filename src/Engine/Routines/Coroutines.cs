using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Routines;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>
/// Waits the given scaled seconds, resuming on the first frame at or past the deadline. The seconds are
/// read when the object is yielded, so a routine that waits over and over can keep one object and
/// <see cref="Set"/> it before each yield instead of making a new one.
/// </summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    public double Seconds { get; private set; } = seconds;

    /// <summary>The same object, waiting <paramref name="seconds"/> the next time it is yielded.</summary>
    public WaitForSeconds Set(double seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Waits real (unscaled) seconds; read when yielded, like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    public double Seconds { get; private set; } = seconds;

    public WaitForSecondsRealtime Set(double seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Resumes right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes at the end of the current frame, after late update.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>A wait decided by a predicate checked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>
/// A routine written as steps, to be run again and again with one object instead of a new iterator each
/// time (a routine that starts every work cycle, say). Each step does its work and returns the seconds to
/// wait before the next step, or <see cref="End"/> to end there; the last step's value only ends it unless
/// the routine loops. Run, it waits and resumes exactly as the iterator with the same yields would.
/// </summary>
public sealed class StepRoutine : IEnumerator
{
    /// <summary>A step's answer that ends the routine without running the steps after it.</summary>
    public const float End = -1f;

    private readonly Func<float>[] _steps;
    private readonly bool _loops;
    private readonly WaitForSeconds _wait = new(0);
    private int _next;
    private bool _underWay;

    /// <param name="loops">After the last step the first runs again, until the routine is stopped.</param>
    public StepRoutine(bool loops, params Func<float>[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.Length == 0) throw new ArgumentException("A routine needs at least one step", nameof(steps));
        _steps = steps;
        _loops = loops;
    }

    public StepRoutine(params Func<float>[] steps)
        : this(false, steps)
    {
    }

    /// <summary>
    /// This routine ready to run from its first step; when it is still under way (started again before its
    /// end), it goes on as it is and a new routine of the same steps is returned, to be kept in its place.
    /// </summary>
    public StepRoutine Again()
    {
        if (_underWay) return new StepRoutine(_loops, _steps).Again();
        _next = 0;
        _underWay = true;
        return this;
    }

    /// <summary>Started and neither ended nor stopped by its runner.</summary>
    public bool IsUnderWay => _underWay;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (_underWay)
        {
            if (_next == _steps.Length)
            {
                if (!_loops) break;
                _next = 0;
            }

            bool last = _next == _steps.Length - 1 && !_loops;
            float seconds = _steps[_next++]();
            if (seconds < 0 || last) break;
            Current = _wait.Set(seconds);
            return true;
        }

        Stopped();
        return false;
    }

    /// <summary>Its runner let it go (stopped, or its object ended): it can be run again.</summary>
    internal void Stopped()
    {
        _underWay = false;
        Current = null;
    }

    public void Reset() => throw new NotSupportedException();
}

/// <summary>A running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    // The routine's body, and the routines it yielded to, innermost last; the list only exists once one
    // routine waits on another, so a plain routine costs one object.
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;

    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>Started without a handle (see <see cref="Component.RunCoroutine"/>): the runner reuses it once it ends.</summary>
    internal bool Pooled { get; init; }

    internal Coroutine Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        IsDone = false;
        return this;
    }

    /// <summary>Lets go of everything the ended routine held, for the pool.</summary>
    internal void Release()
    {
        Owner = null!;
        _body = null;
        _nested?.Clear();
        Waiting = null;
        WaitStartTicks = 0;
        WaitFrame = 0;
        WaitTicks = 0;
        WantsFixed = false;
        WantsEndOfFrame = false;
    }

    internal int Depth => _body is null ? 0 : 1 + (_nested?.Count ?? 0);

    internal IEnumerator Top => _nested is { Count: > 0 } n ? n[^1] : _body!;

    internal void Push(IEnumerator routine) => (_nested ??= []).Add(routine);

    internal void Pop()
    {
        if (_nested is { Count: > 0 } n) n.RemoveAt(n.Count - 1);
        else _body = null;
    }

    internal void ClearStack()
    {
        if (_body is StepRoutine body) body.Stopped();
        if (_nested is { } nested)
        {
            foreach (var routine in nested)
            {
                if (routine is StepRoutine step) step.Stopped();
            }
        }

        _body = null;
        _nested?.Clear();
    }

    /// <summary>Ticks the wait lasts, read from the wait object when it was yielded.</summary>
    internal long WaitTicks { get; set; }

    public Component Owner { get; private set; }
    public bool IsDone { get; internal set; }
    internal object? Waiting { get; set; }
    internal long WaitStartTicks { get; set; }
    internal int WaitFrame { get; set; }
    internal bool WantsFixed { get; set; }
    internal bool WantsEndOfFrame { get; set; }
}

/// <summary>Runs routines: synchronously up to their first wait, then once a frame after the updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = [];
    private readonly Stack<Coroutine> _free = new();

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator body) => Start(owner, body, pooled: false);

    /// <summary>Starts a routine whose handle nobody gets, so its bookkeeping can be reused once it ends.</summary>
    internal void Run(Component owner, IEnumerator body) => Start(owner, body, pooled: true);

    private Coroutine Start(Component owner, IEnumerator body, bool pooled)
    {
        var co = pooled && _free.Count > 0 ? _free.Pop().Reuse(owner, body) : new Coroutine(owner, body) { Pooled = pooled };
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            co.IsDone = true;
            co.ClearStack();
            if (pooled) Recycle(co);
            return co;
        }

        _running.Add(co);
        long outer = _engine.Time.LagTicks;
        try { Advance(co); }
        finally { _engine.Time.LagTicks = outer; }
        return co;
    }

    private void Recycle(Coroutine co)
    {
        co.Release();
        _free.Push(co);
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.ClearStack();
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner)) Stop(co);
        }
    }

    /// <summary>Resumes routines whose wait is over; called once a frame after Update.</summary>
    internal void Tick() => Resume(Pass.Frame);

    // At most this many running routines wait for a fixed step (recounted by every fixed pass): most fixed
    // steps have none, and a long headless frame runs a hundred of them.
    private int _fixedWaiters;

    internal void TickFixed()
    {
        if (_fixedWaiters == 0) return;
        Resume(Pass.Fixed);
        int waiting = 0;
        foreach (var co in _running)
        {
            if (co.WantsFixed && !co.IsDone) waiting++;
        }

        _fixedWaiters = waiting;
    }

    internal void TickEndOfFrame() => Resume(Pass.EndOfFrame);

    private enum Pass
    {
        Frame,
        Fixed,
        EndOfFrame,
    }

    private static bool Wants(Coroutine co, Pass pass) => pass switch
    {
        Pass.Fixed => co.WantsFixed,
        Pass.EndOfFrame => co.WantsEndOfFrame,
        _ => !co.WantsFixed && !co.WantsEndOfFrame,
    };

    private void Resume(Pass pass)
    {
        int n = _running.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone)
            {
                anyDone = true;
                continue;
            }

            if (!Wants(co, pass)) continue;
            anyDone = true;
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                continue;
            }

            if (IsWaiting(co)) continue;
            var time = _engine.Time;
            long outer = time.LagTicks;
            time.LagTicks = ResumeLag(co, time);
            try { Advance(co); }
            finally { time.LagTicks = outer; }
        }

        // Most fixed steps find no routine to resume and none ended: the list is left as it is. Ended routines
        // leave the list in order; those started without a handle go back to the pool.
        if (!anyDone && _running.Count == n) return;
        int kept = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone) _running[kept++] = co;
            else if (co.Pooled) Recycle(co);
        }

        _running.RemoveRange(kept, count - kept);
    }

    /// <summary>
    /// In a long frame, how long ago a timed wait really ended (on the timing step's grid): the routine goes
    /// on from then, so what it starts next does not lose the rest of the frame.
    /// </summary>
    private static long ResumeLag(Coroutine co, TimeState t) => co.Waiting switch
    {
        WaitForSeconds => t.LagFor(co.WaitStartTicks + co.WaitTicks, co.WaitStartTicks + t.TimingStepTicks, t.GameTicks),
        WaitForSecondsRealtime => t.LagFor(co.WaitStartTicks + co.WaitTicks, co.WaitStartTicks + t.TimingStepTicks, t.UnscaledTicks),
        _ => 0,
    };

    private bool IsWaiting(Coroutine co)
    {
        var t = _engine.Time;
        switch (co.Waiting)
        {
            case null:
                return t.FrameCount <= co.WaitFrame;
            case WaitForSeconds:
                return t.FrameCount <= co.WaitFrame || t.GameTicks < co.WaitStartTicks + co.WaitTicks;
            case WaitForSecondsRealtime:
                return t.FrameCount <= co.WaitFrame || t.UnscaledTicks < co.WaitStartTicks + co.WaitTicks;
            case WaitForFixedUpdate:
                return false;
            case WaitForEndOfFrame:
                return false;
            case CustomYieldInstruction c:
                try { return c.KeepWaiting; }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    Stop(co);
                    return true;
                }

            case Coroutine other:
                return !other.IsDone;
            default:
                return t.FrameCount <= co.WaitFrame;
        }
    }

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone && co.Depth > 0)
        {
            var top = co.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Stop(co);
                return;
            }

            if (co.IsDone) return;
            if (!moved)
            {
                co.Pop();
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Push(nested);
                continue;
            }

            co.Waiting = y;
            co.WaitFrame = _engine.Time.FrameCount;
            var time = _engine.Time;
            co.WaitStartTicks = y is WaitForSecondsRealtime ? time.UnscaledTicks - time.BehindTicks : time.EventTicks;
            co.WaitTicks = y switch
            {
                WaitForSeconds w => TimeState.ToTicks(w.Seconds),
                WaitForSecondsRealtime w => TimeState.ToTicks(w.Seconds),
                _ => 0,
            };
            co.WantsFixed = y is WaitForFixedUpdate;
            if (co.WantsFixed) _fixedWaiters++;
            co.WantsEndOfFrame = y is WaitForEndOfFrame;
            if (y is Coroutine other && other.IsDone) continue;
            if (y is CustomYieldInstruction c && !SafeKeepWaiting(c)) continue;
            if (CaughtUp(co, time)) continue;
            return;
        }

        co.IsDone = true;
    }

    /// <summary>
    /// In a long frame, a timed wait begun by an event that lies behind the frame may already be over: frames
    /// of the timing step would have resumed it before now, so it goes on at once, as of then. Without this a
    /// chain of waits shorter than the frame would take a frame per link.
    /// </summary>
    private static bool CaughtUp(Coroutine co, TimeState t)
    {
        if (!t.IsCoarseFrame || t.InFixedStep) return false;
        long now, due;
        switch (co.Waiting)
        {
            case WaitForSeconds:
                now = t.GameTicks;
                due = co.WaitStartTicks + co.WaitTicks;
                break;
            case WaitForSecondsRealtime:
                now = t.UnscaledTicks;
                due = co.WaitStartTicks + co.WaitTicks;
                break;
            default:
                return false;
        }

        long seen = t.SeenAt(due, co.WaitStartTicks + t.TimingStepTicks);
        if (seen > now) return false;
        t.LagTicks = now - seen;
        return true;
    }

    private static bool SafeKeepWaiting(CustomYieldInstruction c)
    {
        try { return c.KeepWaiting; }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }
}
