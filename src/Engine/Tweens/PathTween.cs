using System.Numerics;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Tweens;

/// <summary>
/// Movement along a list of points with straight segments at a constant speed and no turning. It can be
/// replayed forward and backwards any number of times when auto-kill is off.
/// </summary>
/// <remarks>
/// One update walks the frame's distance segment by segment. Each waypoint reached is snapped to exactly and
/// reported once, in travel order, the far end and the start included. When a waypoint callback pauses, turns
/// or moves the tween, the rest of the frame's distance is dropped, so stops sit exactly on their waypoint.
/// Reaching an end reports the waypoint first, then the step (and, forward, the completion), even when the
/// waypoint callback paused the tween. Starting again from a waypoint never reports that waypoint again.
/// </remarks>
public sealed class PathTween : Tween
{
    private const double DistanceEpsilon = 1e-6;

    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly double[] _segmentLength;
    private readonly double[] _distanceAt;
    private bool _warnedSetting;

    // Where the tween stands: on waypoint _standing, or (when it is -1) _along units into segment _segment.
    private int _standing;
    private int _segment;
    private double _along;

    internal PathTween(Func<Vector3>? getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, double duration)
        : base(duration)
    {
        _setter = setter;
        EaseType = Ease.Linear;

        var list = points.ToList();
        if (list.Count < 2)
        {
            Log.Warning($"A path tween needs at least two points but got {list.Count}; it stays where it is.");
            var here = list.Count == 1 ? list[0] : getter?.Invoke() ?? Vector3.Zero;
            list = [here, here];
        }

        _points = [.. list];
        _segmentLength = new double[_points.Length - 1];
        _distanceAt = new double[_points.Length];
        for (int i = 0; i < _segmentLength.Length; i++)
        {
            _segmentLength[i] = Vector3.Distance(_points[i], _points[i + 1]);
            _distanceAt[i + 1] = _distanceAt[i] + _segmentLength[i];
        }
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the whole path in world units.</summary>
    public double Length => _distanceAt[^1];

    /// <summary>The waypoint the tween stands on, or -1 between two.</summary>
    public int CurrentWaypoint => _standing;

    /// <summary>Distance from the first point along the path.</summary>
    public double DistanceTravelled => _standing >= 0 ? _distanceAt[_standing] : _distanceAt[_segment] + _along;

    public override double Elapsed => Length > 0 ? DistanceTravelled / Length * LoopDuration : 0;

    private protected override bool CanResolveEarly => true;

    private protected override double Distance => Length;

    private protected override bool AtStart => _standing == 0;

    /// <summary>Puts the tween on a waypoint without reporting it and pauses it, unless told to play on.</summary>
    public void GotoWaypoint(int index, bool andPlay = false)
    {
        ForceInit();
        if (!IsActive) return;
        index = Math.Clamp(index, 0, _points.Length - 1);
        ControlVersion++;
        StandOn(index);
        if (!Place(_points[index])) return;
        SetPlayState(false, index == _points.Length - 1 && !Backwards);
        if (andPlay) Play();
    }

    internal override void SetEaseCore(Ease ease)
    {
        if (ease != Ease.Linear) WarnSetting("ease");
    }

    internal override void SetLoopsCore(int loops, LoopType type)
    {
        if (loops != 1) WarnSetting("loops");
    }

    private void WarnSetting(string what)
    {
        if (_warnedSetting) return;
        _warnedSetting = true;
        Log.Warning($"A path tween moves once at a constant speed; its {what} setting is ignored.");
    }

    private protected override void Advance(double dt)
    {
        int last = _points.Length - 1;
        double remaining = LoopDuration > TimeEpsilon ? dt * Length / LoopDuration : double.PositiveInfinity;
        int version = ControlVersion;

        while (true)
        {
            bool back = Backwards;
            int target;
            double gap;
            if (!back)
            {
                if (_standing == last)
                {
                    SetPlayState(false, true);
                    return;
                }

                if (_standing >= 0)
                {
                    _segment = _standing;
                    _along = 0;
                }

                target = _segment + 1;
                gap = _segmentLength[_segment] - _along;
            }
            else
            {
                if (_standing == 0)
                {
                    SetPlayState(false, false);
                    return;
                }

                if (_standing > 0)
                {
                    _segment = _standing - 1;
                    _along = _segmentLength[_segment];
                }

                target = _segment;
                gap = _along;
            }

            if (remaining < gap - DistanceEpsilon)
            {
                _along += back ? -remaining : remaining;
                _standing = -1;
                if (Place(PointOnSegment())) FireUpdate();
                return;
            }

            remaining = Math.Max(0, remaining - gap);
            StandOn(target);
            if (!Place(_points[target])) return;

            // In a long frame the waypoint was reached before the frame's end by the distance left over.
            long outer = EnterOvershoot(double.IsFinite(remaining) && Length > 0 ? remaining * LoopDuration / Length : 0);
            try
            {
                if (ReachWaypoint(target, back ? target == 0 : target == last, back, version)) return;
            }
            finally { ExitOvershoot(outer); }
        }
    }

    /// <summary>Reports a waypoint reached; true when this update's walk ends there.</summary>
    private bool ReachWaypoint(int target, bool atEnd, bool back, int version)
    {
        if (atEnd) SetPlayState(false, !back);
        if (!Invoke(WaypointCallback, target)) return true;

        if (atEnd)
        {
            if (!FireUpdate()) return true;
            if (back) FireStepComplete();
            else FireEndCallbacks();
            return true;
        }

        if (version != ControlVersion)
        {
            FireUpdate();
            return true;
        }

        return false;
    }

    private protected override void ApplyProgress(int loop, float t)
    {
        int last = _points.Length - 1;
        if (t <= 0f || Length <= 0) { StandOn(0); _setter(_points[0]); return; }
        if (t >= 1f) { StandOn(last); _setter(_points[last]); return; }

        double d = t * Length;
        int s = Array.BinarySearch(_distanceAt, d);
        if (s >= 0)
        {
            StandOn(s);
            _setter(_points[s]);
            return;
        }

        _segment = Math.Min(~s - 1, last - 1);
        _along = d - _distanceAt[_segment];
        _standing = -1;
        _setter(PointOnSegment());
    }

    private void StandOn(int index)
    {
        _standing = index;
        _segment = Math.Min(index, _points.Length - 2);
        _along = index == _points.Length - 1 ? _segmentLength[_segment] : 0;
    }

    private Vector3 PointOnSegment()
    {
        double len = _segmentLength[_segment];
        float f = len > 0 ? (float)(_along / len) : 0f;
        return _points[_segment] * (1f - f) + _points[_segment + 1] * f;
    }

    private bool Place(Vector3 p)
    {
        try
        {
            _setter(p);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            MarkKilled();
            return false;
        }
    }
}
