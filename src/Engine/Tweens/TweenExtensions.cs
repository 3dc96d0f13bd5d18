using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tweens;

/// <summary>Tweens of transforms and interface rectangles. Each has the transform as its target.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, to, duration).SetTarget(transform);

    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration).SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, to, duration)
            .SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, to, duration)
            .SetTarget(transform);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, to, duration).SetTarget(transform);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the local rotation (degrees) to <paramref name="toDegrees"/>, the short or long way as the numbers say.</summary>
    public static ValueTween<float> TweenRotate(this Transform transform, float toDegrees, float duration) =>
        Tween.To(() => transform.LocalRotation, r => transform.LocalRotation = r, toDegrees, duration).SetTarget(transform);

    /// <summary>Walks the world position along <paramref name="points"/>; see <see cref="Tween.Path"/>.</summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float duration) =>
        Tween.Path(() => transform.Position, v => transform.Position = v, points, duration).SetTarget(transform);

    /// <summary>Tweens the rectangle's size (its size delta).</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration).SetTarget(rect);

    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);

    public static ValueTween<float> TweenAnchorPosX(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, duration)
            .SetTarget(rect);

    public static ValueTween<float> TweenAnchorPosY(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, duration)
            .SetTarget(rect);
}
