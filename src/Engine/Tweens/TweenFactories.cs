using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>The ease new tweens start with, for the current engine.</summary>
    public static Ease DefaultEase
    {
        get => TweenManager.Current.DefaultEase;
        set => TweenManager.Current.DefaultEase = value;
    }

    /// <summary>Tweens a float through a getter and a setter; the start is read when the tween starts.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(NotNull(getter), NotNull(setter), null, to, duration, TweenMath.LerpFloat, TweenMath.DistanceFloat);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(NotNull(getter), NotNull(setter), null, to, duration, TweenMath.LerpVector2, TweenMath.DistanceVector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(NotNull(getter), NotNull(setter), null, to, duration, TweenMath.LerpVector3, TweenMath.DistanceVector3);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(NotNull(getter), NotNull(setter), null, to, duration, TweenMath.LerpColor, TweenMath.DistanceColor);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onUpdate) =>
        new(null, NotNull(onUpdate), from, to, duration, TweenMath.LerpFloat, TweenMath.DistanceFloat);

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed (real seconds with <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new DelayedCallTween(seconds).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).OnComplete(action);
    }

    /// <summary>
    /// Moves along <paramref name="points"/> with straight segments at a constant speed. The number is the duration,
    /// or units per second after <see cref="TweenSettings.SetSpeedBased"/>.
    /// </summary>
    public static PathTween Path(Func<Vector3>? getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) =>
        new(getter, NotNull(setter), points ?? [], duration);

    /// <summary>Kills every tween of the current engine whose target is <paramref name="target"/>, by default without completing it.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenManager.Current.KillTweensOf(target, complete);

    public static bool IsTweening(object target) => TweenManager.Current.IsTweening(target);

    public static void KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    private static TDelegate NotNull<TDelegate>(TDelegate d) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(d);
        return d;
    }
}
