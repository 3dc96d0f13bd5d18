using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Tweens;

/// <summary>A tween of a value between a start (read when the tween starts, unless given) and an end.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;

    // Or an object with static accessors: a tween of a transform's position then needs no closure and no
    // delegates of its own, only the tween.
    private readonly object? _state;
    private readonly Func<object, T>? _stateGetter;
    private readonly Action<object, T>? _stateSetter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, double> _distance;
    private T _from;
    private bool _fromKnown;

    internal ValueTween(Func<T>? getter, Action<T> setter, T? from, T to, double duration, Func<T, T, float, T> lerp, Func<T, T, double> distance)
        : this(from, to, duration, lerp, distance)
    {
        _getter = getter;
        _setter = setter;
    }

    /// <summary>A tween of a value of <paramref name="state"/>, read and written through accessors that capture nothing.</summary>
    internal ValueTween(object? state, Func<object, T> getter, Action<object, T> setter, T to, double duration, Func<T, T, float, T> lerp,
        Func<T, T, double> distance)
        : this(null, to, duration, lerp, distance)
    {
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
    }

    private ValueTween(T? from, T to, double duration, Func<T, T, float, T> lerp, Func<T, T, double> distance)
        : base(duration)
    {
        _lerp = lerp;
        _distance = distance;
        EndValue = to;
        if (from is { } f)
        {
            _from = f;
            _fromKnown = true;
        }
    }

    /// <summary>The start value; read from the getter when the tween starts unless it was given.</summary>
    public T StartValue => _from;

    public T EndValue { get; private set; }

    /// <summary>
    /// Plays the tween again from scratch towards <paramref name="to"/> over <paramref name="duration"/>
    /// seconds, as a new tween made with the same getter, setter, settings and callbacks would: the start is
    /// read again when it starts (a tween made with a given start keeps it). For a tween played every few seconds (a walk, a bar filling), which can then
    /// be kept instead of made anew; it may have completed or been killed.
    /// </summary>
    public ValueTween<T> Replay(T to, float duration)
    {
        EndValue = to;
        if (_getter is not null || _stateGetter is not null)
        {
            _fromKnown = false;
            _from = default;
        }

        ResetForReplay(duration);
        return this;
    }

    /// <summary>As <see cref="Replay(T, float)"/>, starting from <paramref name="from"/> instead of reading the start.</summary>
    public ValueTween<T> Replay(T from, T to, float duration)
    {
        EndValue = to;
        _from = from;
        _fromKnown = true;
        ResetForReplay(duration);
        return this;
    }

    private protected override bool Initialize()
    {
        if (!_fromKnown && _stateGetter is not null)
        {
            _from = _stateGetter(_state!);
            _fromKnown = true;
        }
        else if (!_fromKnown && _getter is not null)
        {
            _from = _getter();
            _fromKnown = true;
        }

        return true;
    }

    private protected override double Distance => _distance(_from, EndValue);

    private protected override void ApplyProgress(int loop, float t)
    {
        float e = EaseFunctions.Evaluate(EaseType, t);
        if (LoopType == LoopType.Incremental) e += loop;
        var value = _lerp(_from, EndValue, e);
        if (_stateSetter is not null) _stateSetter(_state!, value);
        else _setter!(value);
    }
}

/// <summary>A tween that only waits: its completion is the call.</summary>
internal sealed class DelayedCallTween(double seconds) : Tween(seconds)
{
    private protected override void ApplyProgress(int loop, float t) { }
}

/// <summary>Interpolation written so both ends come out exactly (a stop lands on the target value).</summary>
internal static class TweenMath
{
    public static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = (a, b, t) => a * (1f - t) + b * t;
    public static readonly Func<Color, Color, float, Color> LerpColor = (a, b, t) => t == 1f ? b : Color.LerpUnclamped(a, b, t);

    public static readonly Func<float, float, double> DistanceFloat = (a, b) => Math.Abs((double)b - a);
    public static readonly Func<Vector2, Vector2, double> DistanceVector2 = (a, b) => Vector2.Distance(a, b);
    public static readonly Func<Vector3, Vector3, double> DistanceVector3 = (a, b) => Vector3.Distance(a, b);

    public static readonly Func<Color, Color, double> DistanceColor = (a, b) =>
        Math.Sqrt(Sq(b.R - a.R) + Sq(b.G - a.G) + Sq(b.B - a.B) + Sq(b.A - a.A));

    private static double Sq(double x) => x * x;
}
