using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>A reference the scene should have set (a window's canvas group) is missing.</summary>
public sealed class MissingReferenceException(string message) : InvalidOperationException(message);

/// <summary>
/// A window, panel, toast or overlay of the interface: a fade of its canvas group's alpha shows and hides
/// it, and each show and hide returns a promise that resolves when its fade has ended. Windows are laid
/// out hidden (alpha 0); only alpha and raycast blocking change, the object stays active throughout.
/// </summary>
/// <remarks>
/// A fade cut short by the opposite operation resolves the promise of the operation it cuts short at that
/// moment, so sequences chained on a show or a hide never stall. A show during a fade-in keeps the running
/// fade and resolves every pending show promise when it completes.
/// </remarks>
public abstract class UIWindow : Component
{
    /// <summary>Scale of <see cref="PopTarget"/> at the start of a fade-in from fully hidden.</summary>
    public const float PopStartScale = 0.8f;

    private readonly List<Promise> _pendingShows = [];
    private readonly List<Promise> _pendingHides = [];
    private CanvasGroup? _canvasGroup;
    private Tween? _showTweener;
    private Tween? _hideTweener;
    private bool _showEnabled = true;

    /// <summary>Seconds of the show and hide fades.</summary>
    public virtual float AnimationDuration => 0.35f;

    /// <summary>
    /// The window's canvas group. When the scene set none, the group on the window's own object is looked
    /// up on first use and kept; without one the window cannot work.
    /// </summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (_canvasGroup is { IsAlive: true }) return _canvasGroup;
            _canvasGroup = GetComponent<CanvasGroup>() ?? throw new MissingReferenceException($"Missing CanvasGroup in {Name} window");
            return _canvasGroup;
        }
        set => _canvasGroup = value;
    }

    /// <summary>
    /// Optional panel whose scale follows the fades: it grows with the fade-in and follows its overshoot,
    /// which alpha alone cannot show (alpha stops at 1), and shrinks a little with the fade-out.
    /// </summary>
    public Transform? PopTarget { get; set; }

    /// <summary>True while the window's scene object exists.</summary>
    public bool IsValid => IsAlive;

    /// <summary>Fully opaque (alpha 1 within float tolerance).</summary>
    public bool IsShown => ApproximatelyOne(GetAlpha());

    /// <summary>A fade-in is running.</summary>
    public bool IsFadingIn => _showTweener is not null;

    /// <summary>A fade-out is running.</summary>
    public bool IsFadingOut => _hideTweener is not null;

    /// <summary>Whether the back key (Escape) may hide this window when it is the top registered one.</summary>
    public virtual bool HidesOnBack => true;

    public float GetAlpha() => IsValid ? CanvasGroup.Alpha : 0f;

    public void SetAlpha(float alpha)
    {
        if (!IsValid) return;
        CanvasGroup.Alpha = alpha;
    }

    /// <summary>The window blocks taps (and so takes them).</summary>
    public void Enable()
    {
        if (!IsValid) return;
        CanvasGroup.BlocksRaycasts = true;
    }

    /// <summary>Taps pass through the window.</summary>
    public void Disable()
    {
        if (!IsValid) return;
        CanvasGroup.BlocksRaycasts = false;
    }

    public void ChangeState(bool isEnabled)
    {
        if (isEnabled) Enable();
        else Disable();
    }

    /// <summary>Fills the window's content just before it shows.</summary>
    protected abstract void OnShow();

    /// <summary>The window's closing logic; runs at the start of every hide.</summary>
    protected virtual void OnHide() { }

    /// <summary>
    /// Shows the window. A window already shown resolves at once and changes nothing. Raycast blocking is
    /// switched only when the fade-in ends, so a window does not take taps while it appears.
    /// </summary>
    /// <param name="isEnabled">Block taps once shown.</param>
    /// <param name="immediately">Jump to alpha 1 without a fade.</param>
    /// <param name="addToUIController">Count as an open window (overlays and toasts pass false).</param>
    public virtual IPromise Show(bool isEnabled = true, bool immediately = false, bool addToUIController = true)
    {
        if (IsShown && _showTweener is null && _hideTweener is null) return Promise.Resolved();
        if (addToUIController) UIController.RegisterWindow(this);
        OnShow();

        var cutHides = StopFadeOut();
        var promise = new Promise();
        if (immediately)
        {
            var cutShows = StopFadeIn();
            SetAlpha(1f);
            SetPopScale(1f);
            ChangeState(isEnabled);
            promise.Resolve();
            ResolveAll(cutShows);
        }
        else
        {
            _showEnabled = isEnabled;
            _pendingShows.Add(promise);
            _showTweener ??= StartFadeIn();
        }

        ResolveAll(cutHides);
        return promise;
    }

    /// <summary>
    /// Hides the window: its closing logic, out of the registry, taps pass through at once, then a fade to
    /// alpha 0. Also runs on a hidden window (which resolves after the fade's duration).
    /// </summary>
    public IPromise Hide(bool immediately = false)
    {
        OnHide();
        UIController.RemoveWindow(this);
        Disable();

        var cutShows = StopFadeIn();
        var promise = new Promise();
        if (immediately)
        {
            var cutHides = StopFadeOut();
            SetAlpha(0f);
            promise.Resolve();
            ResolveAll(cutHides);
        }
        else
        {
            _pendingHides.Add(promise);
            _hideTweener ??= StartFadeOut();
        }

        ResolveAll(cutShows);
        return promise;
    }

    private Tween StartFadeIn()
    {
        float from = GetAlpha();
        Tween tween = null!;
        tween = Tween.Float(from, 1f, AnimationDuration, v =>
            {
                SetAlpha(v);
                SetPopScale(PopStartScale + (1f - PopStartScale) * v);
            })
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                if (!ReferenceEquals(_showTweener, tween)) return;
                _showTweener = null;
                SetPopScale(1f);
                ChangeState(_showEnabled);
                ResolveAll(TakeAll(_pendingShows));
            });
        return tween;
    }

    private Tween StartFadeOut()
    {
        Tween tween = null!;
        // The content's default ease (the tween manager's) shapes the fade-out.
        tween = Tween.Float(GetAlpha(), 0f, AnimationDuration, v =>
            {
                SetAlpha(v);
                SetPopScale(PopStartScale + (1f - PopStartScale) * v);
            })
            .OnComplete(() =>
            {
                if (!ReferenceEquals(_hideTweener, tween)) return;
                _hideTweener = null;
                ResolveAll(TakeAll(_pendingHides));
            });
        return tween;
    }

    /// <summary>Stops a running fade-in where it is, without its completion; returns the promises it would have resolved.</summary>
    private List<Promise> StopFadeIn()
    {
        var tween = _showTweener;
        _showTweener = null;
        tween?.Kill();
        return TakeAll(_pendingShows);
    }

    private List<Promise> StopFadeOut()
    {
        var tween = _hideTweener;
        _hideTweener = null;
        tween?.Kill();
        return TakeAll(_pendingHides);
    }

    private void SetPopScale(float scale)
    {
        if (PopTarget is not { GameObject.IsAlive: true } target) return;
        target.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static List<Promise> TakeAll(List<Promise> pending)
    {
        if (pending.Count == 0) return [];
        var taken = new List<Promise>(pending);
        pending.Clear();
        return taken;
    }

    // Resolving runs the waiting handlers at once, and they may show or hide this window again,
    // so the window's own state is settled before any of them runs.
    private static void ResolveAll(List<Promise> promises)
    {
        foreach (var p in promises)
        {
            if (p.IsPending) p.Resolve();
        }
    }

    private static bool ApproximatelyOne(float a) => Math.Abs(a - 1f) < Math.Max(1e-6f * Math.Max(Math.Abs(a), 1f), float.Epsilon * 8);
}
