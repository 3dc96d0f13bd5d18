using Farmline.Engine.Core;

namespace Farmline.Engine.Tweens;

/// <summary>Fluent settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Seconds to wait before the first loop starts (the start values are read after it).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Loop count, -1 for no end; a yoyo loop plays the previous one backwards.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on unscaled (real) frame time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Binds the tween to a component: once it is destroyed the tween ends without running any callback.</summary>
    public static T SetOwner<T>(this T tween, Component? owner) where T : Tween
    {
        tween.Owner = owner;
        return tween;
    }

    /// <summary>With false the tween stays after completion and can be replayed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Reads the tween's duration argument as units per second; the duration follows from the distance.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.SetSpeedBasedCore(speedBased);
        return tween;
    }

    /// <summary>Called once, when the tween first moves after its delay. Each On… setting replaces the previous callback.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCallback(Tween.TweenCallback.Start, action);
        return tween;
    }

    /// <summary>Called after every update that changed the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCallback(Tween.TweenCallback.Update, action);
        return tween;
    }

    /// <summary>Called at the end of every loop, and when playing backwards reaches the start.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCallback(Tween.TweenCallback.StepComplete, action);
        return tween;
    }

    /// <summary>Called when the last loop ends playing forward (or on <see cref="Tween.Complete"/>).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCallback(Tween.TweenCallback.Complete, action);
        return tween;
    }

    /// <summary>Called when the tween is killed, by a call or by auto-kill; not when its owner or target vanished.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCallback(Tween.TweenCallback.Kill, action);
        return tween;
    }

    /// <summary>Called with the index of every waypoint the path passes, in travel order, ends included.</summary>
    public static PathTween OnWaypointChange(this PathTween tween, Action<int>? action)
    {
        tween.WaypointCallback = action;
        return tween;
    }
}
