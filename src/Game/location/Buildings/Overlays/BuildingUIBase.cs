using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Location.Windows;
using Game.UI;

namespace Game.Location.Overlays;

/// <summary>The parts an overlay template holds; absent parts are null.</summary>
public sealed class BuildingOverlayParts
{
    public Button? BuildingAction;
    public Button? OpenMenuButton;
    public Text? LevelLabel;
    public Text? GoldLabel;
    public Image[] Arrows = [];
    public Transform? HelperArrow;
    public CanvasGroup? ProgressGroup;
    public RectTransform? ProgressBar;
    public GameObject? BoosterPage;
    public Text? BoosterLabel;
    public Text? BoosterTimer;
    public Button? OpenBoostersMenu;
}

/// <summary>
/// The small panel kept over a production building: the gold stored in it (with a short shake when gold
/// arrives), its level, up to three green arrows for the levels the gold buys, the star that opens the
/// upgrade window, the action button that sets the workers going and a bobbing hint arrow. It fades like a
/// window but never counts as an open one.
/// </summary>
public abstract class BuildingUIBase : PayloadedUIWindow<BaseBuilding>, IInitializable
{
    /// <summary>How high the hint arrow bobs.</summary>
    public static readonly Vector3 TweenOffset = new(0, 80, 0);

    /// <summary>Seconds of one bob.</summary>
    public const float TweenDuration = 0.5f;

    public const float ShakeScale = 1.5f;
    public const float ShakeHalfSeconds = 0.12f;

    protected BaseBuilding? _building;
    private BuildingOverlayParts _parts = new();
    private Tween? _goldFieldTweener;
    private ValueTween<Vector3>? _shake;
    private Transform? _shakeField;
    private Transform? _tweenedTransform;
    private Tween? _arrowTweener;
    private ValueTween<float>? _bob;
    private Transform? _bobArrow;
    private Vector3 _arrowStartPos;
    private bool _initialized;

    public BuildingOverlayParts Parts => _parts;

    public BaseBuilding? Building => _building;

    /// <summary>The green arrows shown (0 to 3).</summary>
    public int ArrowsShown => _parts.Arrows.Count(a => a.GameObject.ActiveSelf);

    public bool HelperArrowActive => _parts.HelperArrow is { } a && a.GameObject.ActiveSelf;

    public bool IsShaking => _goldFieldTweener is not null;

    // The stored gold's characters as last shown; a string of them is made only when asked for.
    private readonly ShownAmount _gold = new("0");

    /// <summary>The stored gold as the label shows it.</summary>
    public string GoldShown => _gold.Text;

    /// <summary>How many shakes have started.</summary>
    public int ShakeCount { get; private set; }

    public int LevelShown { get; private set; } = 1;

    /// <summary>The scale of the element that shakes (1 when idle).</summary>
    public float GoldFieldScale => _tweenedTransform?.LocalScale.X ?? 1f;

    public Vector3 HelperArrowLocalPosition => _parts.HelperArrow is { } a ? LocalOf(a) : Vector3.Zero;

    // An interface element's place within its parent is its anchored position, which a resize of the
    // parent leaves alone.
    private static Vector3 LocalOf(Transform t) => t is RectTransform r ? new Vector3(r.AnchoredPosition, 0) : t.LocalPosition;

    private static void SetLocal(Transform t, Vector3 p)
    {
        if (t is RectTransform r) r.AnchoredPosition = new Vector2(p.X, p.Y);
        else t.LocalPosition = p;
    }

    public void Bind(BuildingOverlayParts parts) => _parts = parts;

    protected override void OnShow(BaseBuilding? building)
    {
        if (building is not null) _building = building;
    }

    public IPromise Initialize()
    {
        if (!_initialized)
        {
            _parts.BuildingAction?.OnClick.AddListener(DoBuildingAction);
            _parts.OpenMenuButton?.OnClick.AddListener(OnOpenMenuPressed);
            _initialized = true;
        }

        InternalInitialize();
        if (_parts.HelperArrow is { } arrow)
        {
            // A bob still running stops here and puts the arrow back, so the rest position read next is not
            // a point of the bob and no bob goes on moving the hidden arrow.
            if (_arrowTweener is { } bobbing)
            {
                _arrowTweener = null;
                bobbing.Kill();
                SetLocal(arrow, _arrowStartPos);
            }

            arrow.GameObject.SetActive(false);
            _arrowStartPos = LocalOf(arrow);
        }

        return Promise.Resolved();
    }

    protected virtual void InternalInitialize()
    {
        _tweenedTransform = _parts.GoldLabel?.Transform.Parent;
        ShowArrows(0);
    }

    /// <summary>The star: the kind's upgrade window with this building.</summary>
    public abstract void OnOpenMenuPressed();

    public virtual void DoBuildingAction() => _building?.DoBuildingAction();

    /// <summary>Shows the stored gold; with <paramref name="shake"/> the field pops to 1.5 and back.</summary>
    public void SetGoldText(double value, bool shake)
    {
        if (_goldFieldTweener is { } running)
        {
            _goldFieldTweener = null;
            running.Kill();
            if (_tweenedTransform is not null) _tweenedTransform.LocalScale = Vector3.One;
        }

        // Written as characters: the stored gold changes with every delivery and a new amount needs no string.
        var text = _gold.Set(value);
        _parts.GoldLabel?.SetText(text);
        if (!shake || _tweenedTransform is null) return;
        ShakeCount++;
        _goldFieldTweener = StartShake(_tweenedTransform);
    }

    // The shake is played every time gold arrives: one tween per shaken field, played again each time.
    private Tween StartShake(Transform field)
    {
        var to = new Vector3(ShakeScale, ShakeScale, ShakeScale);
        if (_shake is { } kept && ReferenceEquals(_shakeField, field)) return kept.Replay(to, ShakeHalfSeconds);
        _shakeField = field;
        return _shake = MakeShake(field, to);
    }

    // Apart from StartShake: the closures are made only with a new tween, not on each replay.
    private ValueTween<Vector3> MakeShake(Transform field, Vector3 to)
    {
        ValueTween<Vector3> tween = null!;
        tween = Tween.To(() => field.LocalScale, s => field.LocalScale = s, to, ShakeHalfSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() =>
            {
                if (ReferenceEquals(_goldFieldTweener, tween)) _goldFieldTweener = null;
            });
        return tween;
    }

    public void SetLevelText(int level)
    {
        LevelShown = level;
        if (_parts.LevelLabel is { } label) label.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>0 to 3 arrows; any other count leaves them as they are.</summary>
    public void ShowArrows(int count)
    {
        if (count < 0 || count > 3) return;
        for (int i = 0; i < _parts.Arrows.Length; i++) _parts.Arrows[i].GameObject.SetActive(i < count);
    }

    /// <summary>Bobs the hint arrow up and down; an arrow already bobbing is left alone.</summary>
    public void ShowHelperArrow(bool isOn)
    {
        if (_parts.HelperArrow is not { } arrow) return;
        if (isOn)
        {
            if (arrow.GameObject.ActiveSelf) return;
            _arrowTweener?.Kill();
            SetLocal(arrow, _arrowStartPos);
            arrow.GameObject.SetActive(true);
            _arrowTweener = BobArrow(arrow, _arrowStartPos.Y + TweenOffset.Y);
            return;
        }

        if (!arrow.GameObject.ActiveSelf) return;
        _arrowTweener?.Kill();
        _arrowTweener = null;
        arrow.GameObject.SetActive(false);
    }

    // The hint comes back whenever the gold buys a level again: the one bob is played again while the arrow
    // stays the same.
    private Tween BobArrow(Transform arrow, float top)
    {
        if (_bob is { } kept && ReferenceEquals(_bobArrow, arrow)) return kept.Replay(top, TweenDuration);
        _bobArrow = arrow;
        return _bob = MakeBob(arrow, top);
    }

    // Apart from BobArrow: the closures over the arrow are made only with a new tween, not on each replay.
    private static ValueTween<float> MakeBob(Transform arrow, float top) =>
        Tween.To(() => LocalOf(arrow).Y, y => SetLocal(arrow, LocalOf(arrow) with { Y = y }), top, TweenDuration)
            .SetEase(Ease.OutFlash)
            .SetLoops(-1, LoopType.Yoyo);

    public void SetStarVisible(bool state) => _parts.OpenMenuButton?.GameObject.SetActive(state);

    public Button? MenuStarButton() => _parts.OpenMenuButton;

    protected override void OnDestroy()
    {
        _goldFieldTweener?.Kill();
        _arrowTweener?.Kill();
    }
}

/// <summary>An overlay with a bar for the building's timed work (the farms and the station).</summary>
public abstract class BuildingUIWithProgress : BuildingUIBase
{
    /// <summary>The width callers pass for a full bar.</summary>
    public const float FullWidth = 155f;

    private Vector2 _maxSize;
    private Vector2 _zeroSize;
    private Vector3 _lastSize;
    private Tween? _progressTweener;
    private ValueTween<Vector2>? _fill;
    private RectTransform? _fillBar;

    public bool ProgressVisible => Parts.ProgressGroup is { Alpha: > 0 };

    /// <summary>Another name for <see cref="ProgressVisible"/>.</summary>
    public bool ProgressShown => ProgressVisible;

    /// <summary>The running bar tween, none when the bar stands still.</summary>
    public Tween? ProgressTween => _progressTweener;

    public float ProgressWidth => Parts.ProgressBar?.SizeDelta.X ?? 0;

    public bool IsProgressTweening => _progressTweener is not null;

    protected override void InternalInitialize()
    {
        base.InternalInitialize();
        var size = Parts.ProgressBar?.SizeDelta ?? Vector2.Zero;
        _maxSize = size;
        _zeroSize = new Vector2(0, size.Y);
        HideProgressBar();
    }

    public void ShowProgressBar()
    {
        if (Parts.ProgressGroup is { } g) g.Alpha = 1;
    }

    public void HideProgressBar()
    {
        if (Parts.ProgressGroup is { } g) g.Alpha = 0;
    }

    /// <summary>Another name for <see cref="HideProgressBar"/>.</summary>
    public void HideProgress() => HideProgressBar();

    /// <summary>Sets the bar's width (0 empty, 155 full), at once or over <paramref name="duration"/> seconds.</summary>
    public void SetProgress(float value, bool hideOnEnd, float duration)
    {
        ShowProgressBar();
        if (Parts.ProgressBar is { } bar)
        {
            if (value <= 0)
            {
                bar.SizeDelta = _zeroSize;
            }
            else if (duration <= 0)
            {
                bar.SizeDelta = new Vector2(value, _maxSize.Y);
                _lastSize = new Vector3(value, _maxSize.Y, 0);
            }
            else
            {
                if (_progressTweener is { } running)
                {
                    _progressTweener = null;
                    running.Kill();
                    bar.SizeDelta = new Vector2(_lastSize.X, _lastSize.Y);
                }

                _lastSize = new Vector3(value, _maxSize.Y, 0);
                _progressTweener = StartFill(bar, new Vector2(value, _maxSize.Y), duration);
            }
        }

        if (hideOnEnd) HideProgressBar();
    }

    // The bar fills every work cycle: one tween per bar, played again each cycle.
    private Tween StartFill(RectTransform bar, Vector2 to, float duration)
    {
        if (_fill is { } kept && ReferenceEquals(_fillBar, bar)) return kept.Replay(to, duration);
        _fillBar = bar;
        return _fill = MakeFill(bar, to, duration);
    }

    // Apart from StartFill: the closures are made only with a new tween, not on each replay.
    private ValueTween<Vector2> MakeFill(RectTransform bar, Vector2 to, float duration)
    {
        ValueTween<Vector2> tween = null!;
        tween = Tween.To(() => bar.SizeDelta, s => bar.SizeDelta = s, to, duration)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (ReferenceEquals(_progressTweener, tween)) _progressTweener = null;
            });
        return tween;
    }

    protected override void OnDestroy()
    {
        _progressTweener?.Kill();
        base.OnDestroy();
    }
}

/// <summary>The barn's overlay.</summary>
public sealed class BarnUIController : BuildingUIBase
{
    public override void OnOpenMenuPressed()
    {
        if (_building is not null) BarnMenuUIController.Find()?.Show(_building).Done();
    }
}

/// <summary>A farm's overlay, with the farm's number.</summary>
public class FarmUIController : BuildingUIWithProgress
{
    /// <summary>The bar's width when full.</summary>
    public const float FullBarWidth = FullWidth;

    public Text? FarmIndexLabel { get; set; }

    public int IndexShown { get; private set; }

    public override void OnOpenMenuPressed()
    {
        if (_building is not null) FarmMenuUIController.Find()?.Show(_building).Done();
    }

    public void SetFarmIndexText(int index)
    {
        IndexShown = index;
        if (FarmIndexLabel is { } label) label.Value = index.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A farm's overlay whose star the tutorial points at.</summary>
public sealed class FarmUIControllerWithArrow : FarmUIController
{
    public Button? ShowTutorialArrow() => MenuStarButton();
}

/// <summary>The station's overlay: the progress of the train's unloading and the page of the running boosters.</summary>
public sealed class StationUIController : BuildingUIWithProgress
{
    public const string InfiniteText = "<size=200%>∞";

    private string _timerText = "";

    protected override void InternalInitialize()
    {
        base.InternalInitialize();
        Parts.OpenBoostersMenu?.OnClick.RemoveAllListeners();
        Parts.OpenBoostersMenu?.OnClick.AddListener(() => Game.UI.Controllers.BoostersMenuUIController.Instance.Show().Done());
    }

    public override void OnOpenMenuPressed()
    {
        if (_building is not null) StationMenuUIController.Find()?.Show(_building).Done();
    }

    public bool BoosterPageShown => Parts.BoosterPage is { ActiveSelf: true };

    public string BoosterTimerText => Parts.BoosterTimer?.Value ?? "";

    public void ShowBoosterPage() => Parts.BoosterPage?.SetActive(true);

    public void HideBoosterPage() => Parts.BoosterPage?.SetActive(false);

    public void SetBoosterValue(int value)
    {
        if (Parts.BoosterLabel is { } label) label.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value);
    }

    /// <summary>The time left on the boosters: the first added booster's, or the video booster's when shorter; ∞ for the permanent one alone.</summary>
    public static string BoosterTimeText(BoosterController boosters)
    {
        double s = BoosterController.MaxVideoAdTime;
        if (boosters.HasOnlyInfinite) s = -1;
        if (boosters.additionBoosters.Count > 0) s = boosters.additionBoosters[0].timer;
        if (boosters.HasVideoAdBooster && boosters.videoAdBooster!.timer < s) s = boosters.videoAdBooster.timer;
        return s < 0 ? InfiniteText : TimeExtensions.SecondsToTime(s, false);
    }

    protected override void FixedUpdate()
    {
        if (!BoosterController.TryGetInstance(out var boosters) || !boosters.HasActiveBoosters) return;
        string text = BoosterTimeText(boosters);
        if (text == _timerText || Parts.BoosterTimer is not { } label) return;
        _timerText = text;
        label.Value = text;
    }
}
