using Farmline.Engine.Core;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.UI;

namespace Game.Location.Characters;

/// <summary>
/// The floating label over a walking worker: the gold it carries and its loading bar. The barn's and
/// the station's workers each have one; <see cref="WorldRectTransformAlign"/> keeps it over the worker.
/// </summary>
public abstract class WorkerLabelController : Component
{
    /// <summary>The bar's width when full.</summary>
    public const float FullBarWidth = 155f;

    public RectTransform? progressBar;
    public CanvasGroup? _canvasGroup;
    public CanvasGroup? canvasGroupProgress;
    private Tween? _shake;

    /// <summary>The text that shows the carried gold.</summary>
    protected abstract Text? GoldText { get; }

    public string ShownGold => GoldText?.Value ?? "";

    public void Init() => _canvasGroup = GetComponent<CanvasGroup>() ?? _canvasGroup;

    public void SetGoldText(double value, bool shake)
    {
        if (GoldText is not { } text) return;
        text.Value = new ScientificNotation(value).ToString();
        if (!shake || text.Transform.Parent is not { } parent) return;
        _shake?.Kill();
        parent.LocalScale = System.Numerics.Vector3.One;
        _shake = parent.TweenScale(1.5f, 0.12f).SetLoops(2, LoopType.Yoyo).SetOwner(this);
    }

    public void Show() => SetAlpha(_canvasGroup, 1f);

    public void Hide() => SetAlpha(_canvasGroup, 0f);

    public void ShowProgressBar() => SetAlpha(canvasGroupProgress, 1f);

    public void HideProgressBar() => SetAlpha(canvasGroupProgress, 0f);

    /// <summary>Sets the bar's fill from 0 (empty) to <see cref="FullBarWidth"/> (full).</summary>
    public void SetProgressWidth(float width)
    {
        if (progressBar is null) return;
        progressBar.SizeDelta = new System.Numerics.Vector2(Math.Clamp(width, 0, FullBarWidth), progressBar.SizeDelta.Y);
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null) group.Alpha = alpha;
    }
}

public class BarnWorkerUIController : WorkerLabelController
{
    public Text? goldValue;

    protected override Text? GoldText => goldValue;
}

public class StationWorkerUIController : WorkerLabelController
{
    public Text? goldText;

    protected override Text? GoldText => goldText;
}
