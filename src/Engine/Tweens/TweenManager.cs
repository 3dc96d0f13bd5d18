using Farmline.Engine.Core;

namespace Farmline.Engine.Tweens;

/// <summary>
/// The tweens of one engine. Created on first use and plugged into the engine's tween phase, so a fresh
/// engine starts with none and never sees the tweens of a previous one.
/// </summary>
public sealed class TweenManager
{
    private static readonly EngineLocal<TweenManager> Local = new(() => new TweenManager(GameEngine.Current));
    private static readonly Predicate<Tween> IsKilled = t =>
    {
        if (t.IsActive) return false;
        t.Listed = false;
        return true;
    };

    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = [];
    private int _killedSinceCompact;

    private TweenManager(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Tweens, Tick);
    }

    /// <summary>The manager of the current engine.</summary>
    public static TweenManager Current => Local.Value;

    /// <summary>The ease a new tween starts with (path tweens always start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that have not been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive) n++;
            }

            return n;
        }
    }

    internal int FrameCount => _engine.Time.FrameCount;

    internal TimeState Time => _engine.Time;

    /// <summary>Seconds the event being handled lies behind this frame (see <see cref="TimeState.BehindTicks"/>).</summary>
    internal double BehindSeconds => TimeState.ToSeconds(_engine.Time.BehindTicks);

    internal void Add(Tween tween)
    {
        _tweens.Add(tween);
        tween.Listed = true;
    }

    internal void NoteKilled() => _killedSinceCompact++;

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }

        return false;
    }

    public void KillAll(bool complete = false)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++) _tweens[i].Kill(complete);
    }

    private void Tick()
    {
        var time = _engine.Time;
        int frame = time.FrameCount;
        double scaled = TimeState.ToSeconds(time.DeltaTicks);
        double unscaled = TimeState.ToSeconds(time.UnscaledDeltaTicks);

        // Tweens created by callbacks during this pass wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++) _tweens[i].Update(frame, scaled, unscaled);

        // In a long frame, tweens started by events well behind it run the time they already had; the ones
        // their callbacks start join the end of the list and are caught up in turn.
        if (time.IsCoarseFrame)
        {
            for (int i = 0; i < _tweens.Count; i++) _tweens[i].CatchUp(frame);
        }

        if (_killedSinceCompact > 0)
        {
            _tweens.RemoveAll(IsKilled);
            _killedSinceCompact = 0;
        }
    }
}
