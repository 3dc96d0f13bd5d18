/*
 * Stores what a farm's panel displays and passes it on to the widgets that exist. The text setters
 * update their public value before touching a widget, so they also work on a component made
 * without Template. SetProgress shows the bar and either sets its width at once or runs a tween
 * that calls SetWidth; the gold shake is a separate tween. Template builds the widgets and fills
 * the fields, and both tweens are owned by the component.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// The panel kept over a farm: its number and level, the gold in its crate with a shake when a cycle
/// adds some, the work timer's bar and the action button that starts the farmer. The displayed values
/// are kept here too, so the farm's rules can be checked without drawing.
/// </summary>
public class FarmUIController : Component
{
    /// <summary>The bar's width when full.</summary>
    public const float FullBarWidth = 155f;

    private const float BarHeight = 26f;

    public Text? goldText;
    public Text? levelText;
    public Text? indexText;
    public RectTransform? progressBar;
    public GameObject? progressRoot;
    private Tween? _progressTweener;
    private Tween? _shake;
    /// <summary>
    /// With a bar, the last width above zero that SetProgress was asked for, which may be ahead of
    /// what is drawn; without one, SetWidth also stores the current width here.
    /// </summary>
    private float _lastWidth;

    public BaseBuilding? Building { get; set; }

    public string GoldShown { get; private set; } = "0";

    public int LevelShown { get; private set; } = 1;

    public int IndexShown { get; private set; }

    /// <summary>
    /// Counts shakes actually started, so it stays put when there is no gold text.
    /// </summary>
    public int ShakeCount { get; private set; }

    public bool ProgressShown { get; private set; }

    /// <summary>
    /// Reads the live bar, so during a fill it gives the width in between and not the target.
    /// </summary>
    public float ProgressWidth => progressBar?.SizeDelta.X ?? _lastWidth;

    /// <summary>The tween the bar is filling with, none when it stands still.</summary>
    public Tween? ProgressTween => _progressTweener;

    public void SetFarmIndexText(int index)
    {
        IndexShown = index;
        if (indexText is not null) indexText.Value = index.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevelText(int level)
    {
        LevelShown = level;
        if (levelText is not null) levelText.Value = "Lv " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGoldText(double value, bool shake)
    {
        GoldShown = new ScientificNotation(value).ToString();
        if (goldText is null) return;
        goldText.Value = GoldShown;
        // The scale goes on the text's parent, which in Template is the gold plate, so coin and
        // number grow together.
        var parent = goldText.Transform.Parent ?? goldText.Transform;
        _shake?.Kill();
        _shake = null;
        // A killed shake leaves the plate at whatever scale it had reached. Resetting it here,
        // even when no new shake follows, stops the plate from staying enlarged or growing with
        // each quick payout.
        parent.LocalScale = Vector3.One;
        if (!shake) return;
        ShakeCount++;
        // Two yoyo loops go 1 to 1.5 and back to 1, in 2 * 0.12 = 0.24 s.
        _shake = parent.TweenScale(1.5f, 0.12f).SetLoops(2, LoopType.Yoyo).SetOwner(this);
    }

    /// <summary>Shows the bar and sets or fills it to <paramref name="value"/> (0 empty, 155 full) over <paramref name="duration"/> seconds.</summary>
    public void SetProgress(float value, bool hideOnEnd, float duration)
    {
        ShowBar(true);
        if (value <= 0)
        {
            SetWidth(0);
        }
        else if (duration <= 0)
        {
            SetWidth(value);
            // SetWidth doesn't record the width when a bar exists, so it is noted here for a later
            // fill that gets interrupted.
            _lastWidth = value;
        }
        else
        {
            if (_progressTweener is { IsActive: true })
            {
                _progressTweener.Kill();
                // Finishes the interrupted fill before the next begins: a bar stopped at 60 on its
                // way to 155 jumps to 155. This must precede the assignment below, which
                // overwrites the old target.
                SetWidth(_lastWidth);
            }

            _lastWidth = value;
            float from = ProgressWidth;
            // Linear easing keeps the width in step with time: 0 to 155 over 10 s stands at 77.5
            // after 5 s. Completion clears the field, so ProgressTween reads as none once the bar
            // rests.
            _progressTweener = Tween.Float(from, value, duration, SetWidth).SetEase(Ease.Linear).SetOwner(this)
                .OnComplete(() => _progressTweener = null);
        }

        if (hideOnEnd) ShowBar(false);
    }

    public void HideProgress() => ShowBar(false);

    /// <summary>
    /// Keeps the flag even without a bar object, so ProgressShown can be checked on a bare
    /// component.
    /// </summary>
    private void ShowBar(bool shown)
    {
        ProgressShown = shown;
        progressRoot?.SetActive(shown);
    }

    private void SetWidth(float width)
    {
        // SizeDelta is replaced whole, so the height has to be given again with every width.
        if (progressBar is not null) progressBar.SizeDelta = new Vector2(width, BarHeight);
        else _lastWidth = width;
    }

    /// <summary>The template of the panel: a number badge, the level, the gold with a coin and the bar.</summary>
    public static Prefab Template(Action onAction) => new("Farm Overlay", parent =>
    {
        var root = UiFactory.Rect(parent, "Farm Overlay");
        root.SizeDelta = new Vector2(300, 150);
        var ui = root.GameObject.AddComponent<FarmUIController>();

        var badge = UiFactory.Image(root, "Number", UiTheme.Orange, radius: 22);
        // The plates ignore the pointer, so a press on them can reach what lies behind.
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(26, -4), new Vector2(52, 44));
        ui.indexText = UiFactory.Label(badge.Transform, "1", UiTheme.FontSmall, Farmline.Engine.Rendering.Color.White);
        ui.indexText.RectTransform!.Stretch();
        ui.indexText.Bold = true;

        ui.levelText = UiFactory.Label(root, "Lv 1", UiTheme.FontSmall, UiTheme.Cream, TextAnchor.MiddleLeft);
        ui.levelText.RectTransform!.Place(new Vector2(0, 1), new Vector2(130, -4), new Vector2(140, 40));
        ui.levelText.Bold = true;

        var gold = UiFactory.Image(root, "Gold", UiTheme.DarkPanel with { A = 0.55f }, radius: 20);
        gold.RaycastTarget = false;
        gold.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(200, 48));
        UiFactory.Icon(gold.Transform, Farmline.Assets.Art.SpriteNames.Coin, new Vector2(38, 38)).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(38, 38));
        ui.goldText = UiFactory.Label(gold.Transform, "0", UiTheme.FontBody, UiTheme.Highlight);
        ui.goldText.RectTransform!.Stretch(44, 0, 6, 0);
        ui.goldText.Bold = true;

        var bar = UiFactory.Image(root, "Work Bar", UiTheme.DarkPanel with { A = 0.6f }, radius: 13);
        bar.RaycastTarget = false;
        // The frame is 8 larger than the full fill each way, 163 by 34, which leaves a margin of 4
        // on every side.
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(FullBarWidth + 8, BarHeight + 8));
        var fill = UiFactory.Image(bar.Transform, "Fill", UiTheme.Green, radius: 10);
        fill.RaycastTarget = false;
        // Held at the left middle, 4 in from the edge, so a wider fill grows to the right: at 155
        // it ends at 159 of 163.
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, BarHeight));
        ui.progressBar = fill.RectTransform;
        ui.progressRoot = bar.GameObject;
        // Starts hidden to agree with ProgressShown, which is false until SetProgress is called.
        bar.GameObject.SetActive(false);

        // The action is captured by the template, so every panel made from the same prefab calls
        // the same delegate.
        var action = UiFactory.Button(root, "Go", onAction, UiTheme.Green, "Action Button");
        action.GameObject.RectTransform?.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(86, 60));
        return root.GameObject;
    });
}
