using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Tweens;
using Farmline.Engine.World;

namespace Game.UI;

/// <summary>
/// A top-bar counter: counts its label to every new value and plays a burst upward when the value
/// rose, downward when it fell, and none when it stayed the same.
/// </summary>
public abstract class CurrencyVFXController<T> : Component where T : struct, IComparable<T>
{
    /// <summary>How far the punched icon grows at the top of a burst.</summary>
    public const float PunchScale = 1.18f;

    public const float PunchSeconds = 0.12f;

    private ParticleSystem[] _increaseParticles = [];
    private ParticleSystem[] _decreaseParticles = [];
    private UITextGrossing? _uiTextGrossing;
    private T _lastValue;
    private Tween? _punch;
    private Vector3 _punchRest = Vector3.One;

    public ParticleSystem[] IncreaseParticles
    {
        get => _increaseParticles;
        set => _increaseParticles = value ?? [];
    }

    public ParticleSystem[] DecreaseParticles
    {
        get => _decreaseParticles;
        set => _decreaseParticles = value ?? [];
    }

    /// <summary>The label that shows the number.</summary>
    public UITextGrossing? TextGrossing
    {
        get => _uiTextGrossing;
        set => _uiTextGrossing = value;
    }

    /// <summary>An element (the currency icon) that bounces with each burst; none by default.</summary>
    public Transform? PunchTarget { get; set; }

    /// <summary>The value the next change is compared with.</summary>
    public T LastValue => _lastValue;

    /// <summary>How many bursts have played, up and down (a readout for tools and tests).</summary>
    public int IncreaseBursts { get; private set; }

    public int DecreaseBursts { get; private set; }

    public void SetInitValue(T value)
    {
        _lastValue = value;
        PlayTextAnimation(value);
    }

    public void CheckValue(T value)
    {
        int order = value.CompareTo(_lastValue);
        if (order > 0) PlayIncreaseVFX();
        else if (order < 0) PlayDecreaseVFX();
        PlayTextAnimation(value);
        _lastValue = value;
    }

    public void PlayIncreaseVFX()
    {
        IncreaseBursts++;
        Play(_increaseParticles);
    }

    public void PlayDecreaseVFX()
    {
        DecreaseBursts++;
        Play(_decreaseParticles);
    }

    protected virtual void PlayTextAnimation(T value) { }

    /// <summary>Takes a new value as the one to compare with, without a burst or a count.</summary>
    protected void RememberValue(T value) => _lastValue = value;

    protected override void OnDestroy() => _punch?.Kill();

    private void Play(ParticleSystem[] systems)
    {
        foreach (var ps in systems)
        {
            if (ps is { IsAlive: true }) ps.Play(true);
        }

        Punch();
    }

    private void Punch()
    {
        if (PunchTarget is not { GameObject.IsAlive: true } target) return;
        // A new punch starts from rest, so quick bursts never ratchet the icon larger.
        if (_punch is { IsActive: true }) _punch.Kill();
        else _punchRest = target.LocalScale;
        target.LocalScale = _punchRest;
        _punch = target.TweenScale(_punchRest * PunchScale, PunchSeconds)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo)
            .SetOwner(this);
    }
}
