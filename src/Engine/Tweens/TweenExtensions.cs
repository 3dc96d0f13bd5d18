using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tweens;

/// <summary>Tweens of transforms and interface rectangles. Each has the transform as its target.</summary>
/// <remarks>
/// The accessors are static and take the transform as their state, so one of these tweens allocates the tween
/// and nothing else: objects that walk, shake and bounce all the time start many.
/// </remarks>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 to, float duration) =>
        Of(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, to, duration);

    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Of(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, to, duration);

    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Of(transform, static t => ((Transform)t).LocalPosition.X,
            static (t, x) => ((Transform)t).LocalPosition = ((Transform)t).LocalPosition with { X = x }, to, duration);

    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Of(transform, static t => ((Transform)t).LocalPosition.Y,
            static (t, y) => ((Transform)t).LocalPosition = ((Transform)t).LocalPosition with { Y = y }, to, duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Of(transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, to, duration);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the local rotation (degrees) to <paramref name="toDegrees"/>, the short or long way as the numbers say.</summary>
    public static ValueTween<float> TweenRotate(this Transform transform, float toDegrees, float duration) =>
        Of(transform, static t => ((Transform)t).LocalRotation, static (t, r) => ((Transform)t).LocalRotation = r, toDegrees, duration);

    /// <summary>Walks the world position along <paramref name="points"/>; see <see cref="Tween.Path"/>.</summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float duration) =>
        Tween.Path(() => transform.Position, v => transform.Position = v, points, duration).SetTarget(transform);

    /// <summary>Tweens the rectangle's size (its size delta).</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Of(rect, static r => ((RectTransform)r).SizeDelta, static (r, v) => ((RectTransform)r).SizeDelta = v, to, duration);

    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Of(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, v) => ((RectTransform)r).AnchoredPosition = v, to, duration);

    public static ValueTween<float> TweenAnchorPosX(this RectTransform rect, float to, float duration) =>
        Of(rect, static r => ((RectTransform)r).AnchoredPosition.X,
            static (r, x) => ((RectTransform)r).AnchoredPosition = ((RectTransform)r).AnchoredPosition with { X = x }, to, duration);

    public static ValueTween<float> TweenAnchorPosY(this RectTransform rect, float to, float duration) =>
        Of(rect, static r => ((RectTransform)r).AnchoredPosition.Y,
            static (r, y) => ((RectTransform)r).AnchoredPosition = ((RectTransform)r).AnchoredPosition with { Y = y }, to, duration);

    private static ValueTween<float> Of(object target, Func<object, float> get, Action<object, float> set, float to, float duration) =>
        new ValueTween<float>(target, get, set, to, duration, TweenMath.LerpFloat, TweenMath.DistanceFloat).SetTarget(target);

    private static ValueTween<Vector2> Of(object target, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 to, float duration) =>
        new ValueTween<Vector2>(target, get, set, to, duration, TweenMath.LerpVector2, TweenMath.DistanceVector2).SetTarget(target);

    private static ValueTween<Vector3> Of(object target, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 to, float duration) =>
        new ValueTween<Vector3>(target, get, set, to, duration, TweenMath.LerpVector3, TweenMath.DistanceVector3).SetTarget(target);
}
