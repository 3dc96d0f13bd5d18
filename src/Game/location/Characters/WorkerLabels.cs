using System.Numerics;
using Farmline.Assets.Art;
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
    private ValueTween<System.Numerics.Vector3>? _shake;

    /// <summary>The text that shows the carried gold.</summary>
    protected abstract Text? GoldText { get; }

    public string ShownGold => GoldText?.Value ?? "";

    public void Init() => _canvasGroup = GetComponent<CanvasGroup>() ?? _canvasGroup;

    public void SetGoldText(double value, bool shake)
    {
        if (GoldText is not { } text) return;
        // Written as characters: a worker's load changes every trip and a new amount needs no string.
        Span<char> chars = stackalloc char[ScientificNotation.MaxLength];
        text.SetText(chars[..ScientificNotation.Write(value, chars)]);
        if (!shake || text.Transform.Parent is not { } parent) return;
        _shake?.Kill();
        parent.LocalScale = System.Numerics.Vector3.One;
        // Shaken every time gold is loaded: the one tween is played again while the label stays the same.
        if (_shake is { } kept && ReferenceEquals(kept.Target, parent)) kept.Replay(new System.Numerics.Vector3(1.5f), 0.12f);
        else _shake = parent.TweenScale(1.5f, 0.12f).SetLoops(2, LoopType.Yoyo).SetOwner(this);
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

    /// <summary>
    /// The label's prefab: a dark pill with the coin and the carried gold over a loading bar. <paramref name="bindGold"/>
    /// hands the gold text to the kind of label that shows it.
    /// </summary>
    public static Prefab Template<T>(string name, Action<T, Text> bindGold) where T : WorkerLabelController, new() => new(name, parent =>
    {
        var root = UiFactory.Rect(parent, name);
        root.SizeDelta = new Vector2(200, 96);
        root.GameObject.AddComponent<CanvasGroup>();
        var ui = root.GameObject.AddComponent<T>();

        var gold = UiFactory.Image(root, "Gold", UiTheme.DarkPanel with { A = 0.6f }, radius: 20);
        gold.RaycastTarget = false;
        gold.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 48));
        UiFactory.Icon(gold.Transform, SpriteNames.Coin, new Vector2(36, 36)).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(36, 36));
        var goldText = UiFactory.Label(gold.Transform, "0", UiTheme.FontSmall, UiTheme.Highlight);
        goldText.RectTransform!.Stretch(44, 0, 6, 0);
        goldText.Bold = true;
        bindGold(ui, goldText);

        var bar = UiFactory.Image(root, "Load Bar", UiTheme.DarkPanel with { A = 0.6f }, radius: 12);
        bar.RaycastTarget = false;
        bar.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(FullBarWidth + 8, 30));
        bar.GameObject.AddComponent<CanvasGroup>();
        var fill = UiFactory.Image(bar.Transform, "Fill", UiTheme.Orange, radius: 9);
        fill.RaycastTarget = false;
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, 22));
        ui.progressBar = fill.RectTransform;
        ui.canvasGroupProgress = bar.GameObject.GetComponent<CanvasGroup>();
        return root.GameObject;
    });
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
