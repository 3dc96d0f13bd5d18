using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// The price panel kept over an empty plot: a gold button and a hard-currency button, each price with a
/// normal and a red "not affordable" label of which exactly one shows, and a bobbing hint arrow. The shown
/// texts are kept here too, so the plot's rules can be checked without drawing.
/// </summary>
public class EmptyFarmUIController : Component
{
    /// <summary>How far the hint arrow bobs up, in interface units.</summary>
    public static readonly Vector3 TweenOffset = new(0, 80, 0);

    public const float TweenDuration = 0.5f;

    public Button? hardBuy;
    public Button? goldBuy;
    public Text? hardValueNormal;
    public Text? goldValueNormal;
    public Text? hardValueAlert;
    public Text? goldValueAlert;
    public Color alertGoldColor = UiTheme.Red;

    public RectTransform? _arrow;
    private CanvasGroup? _canvasGroup;
    private Tween? _arrowTweener;
    private ValueTween<float>? _arrowBob;
    private Vector3 _arrowStartPos;

    // The price's characters as last shown; a string of them is made only when asked for.
    private readonly ShownAmount _gold = new();

    public string GoldShown => _gold.Text;

    public string HardShown { get; private set; } = "";

    public bool GoldAlertShown { get; private set; }

    public bool HardAlertShown { get; private set; }

    public bool IsShown { get; private set; }

    public bool IsArrowShown => _arrow is not null && _arrow.GameObject.ActiveSelf;

    public bool HardButtonShown => hardBuy is not null && hardBuy.GameObject.ActiveSelf;

    public void Init()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (hardBuy is not null) hardBuy.Interactable = true;
        if (goldBuy is not null) goldBuy.Interactable = true;
        if (hardValueAlert is not null) hardValueAlert.Color = alertGoldColor;
        if (goldValueAlert is not null) goldValueAlert.Color = alertGoldColor;
        SetGoldNormalColor();
        SetHardNormalColor();
        if (_arrow is not null)
        {
            _arrowStartPos = _arrow.LocalPosition;
            _arrow.GameObject.SetActive(false);
        }

        _arrowTweener = null;
    }

    public void SetGoldValue(double value)
    {
        var text = _gold.Set(value);
        goldValueNormal?.SetText(text);
        goldValueAlert?.SetText(text);
    }

    public void SetHardValue(double value)
    {
        HardShown = ((long)value).ToString(CultureInfo.InvariantCulture);
        if (hardValueNormal is not null) hardValueNormal.Value = HardShown;
        if (hardValueAlert is not null) hardValueAlert.Value = HardShown;
    }

    /// <summary>Shows the hard-currency button (the first farm is sold for gold only).</summary>
    public void ShowHardButton(bool shown) => hardBuy?.GameObject.SetActive(shown);

    public void Show() => SetShown(true);

    /// <summary>Invisible and closed to taps at once, in the frame of the click that bought the farm.</summary>
    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        IsShown = shown;
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = shown ? 1f : 0f;
        _canvasGroup.Interactable = shown;
        _canvasGroup.BlocksRaycasts = shown;
    }

    // Checked on every change of the player's gold: plain calls, no delegate made each time.
    public void SetGoldNormalColor()
    {
        GoldAlertShown = false;
        Pair(goldValueNormal, goldValueAlert, false);
    }

    public void SetGoldAlertColor()
    {
        GoldAlertShown = true;
        Pair(goldValueNormal, goldValueAlert, true);
    }

    public void SetHardNormalColor()
    {
        HardAlertShown = false;
        Pair(hardValueNormal, hardValueAlert, false);
    }

    public void SetHardAlertColor()
    {
        HardAlertShown = true;
        Pair(hardValueNormal, hardValueAlert, true);
    }

    private static void Pair(Text? normal, Text? alert, bool alertOn)
    {
        normal?.GameObject.SetActive(!alertOn);
        alert?.GameObject.SetActive(alertOn);
    }

    public void ShowArrow(bool isOn)
    {
        if (_arrow is null) return;
        if (isOn)
        {
            if (_arrow.GameObject.ActiveSelf) return;
            _arrowTweener?.Kill();
            _arrow.LocalPosition = _arrowStartPos;
            _arrow.GameObject.SetActive(true);
            _arrowTweener = BobArrow(_arrow);
        }
        else if (_arrow.GameObject.ActiveSelf)
        {
            _arrowTweener?.Kill();
            _arrowTweener = null;
            _arrow.GameObject.SetActive(false);
        }
    }

    // The hint comes back whenever the plot is offered again: the one bob is played again while the arrow
    // stays the same.
    private ValueTween<float> BobArrow(Transform arrow)
    {
        float top = _arrowStartPos.Y + TweenOffset.Y;
        if (_arrowBob is { } kept && ReferenceEquals(kept.Target, arrow)) return kept.Replay(top, TweenDuration);
        return _arrowBob = arrow.TweenLocalMoveY(top, TweenDuration).SetEase(Ease.OutFlash).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    /// <summary>
    /// The panel's template: a title over a gold button and a hard-currency button stacked below it, and
    /// the hint arrow above; the buttons' actions are wired by the plot.
    /// </summary>
    public static Prefab Template() => new("Empty Farm Panel", parent =>
    {
        var root = UiFactory.Rect(parent, "Empty Farm Panel");
        root.SizeDelta = new Vector2(330, 250);
        var ui = root.GameObject.AddComponent<EmptyFarmUIController>();
        root.GameObject.AddComponent<CanvasGroup>();

        var stack = root.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 10;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = true;

        var title = UiFactory.Label(root, Farmline.Engine.Localization.Localization.Translate("Farm/BuildFarm"), UiTheme.FontSmall, UiTheme.Cream);
        title.Bold = true;
        title.RectTransform!.SizeDelta = new Vector2(0, 44);

        (ui.goldBuy, ui.goldValueNormal, ui.goldValueAlert) = PriceButton(root, "Gold Buy", Farmline.Assets.Art.SpriteNames.Coin, UiTheme.Green, ui.alertGoldColor);
        (ui.hardBuy, ui.hardValueNormal, ui.hardValueAlert) = PriceButton(root, "Hard Buy", Farmline.Assets.Art.SpriteNames.Gem, UiTheme.Blue, ui.alertGoldColor);

        var arrow = UiFactory.Icon(root, Farmline.Assets.Art.SpriteNames.HintArrow, new Vector2(70, 70));
        var arrowLayout = arrow.GameObject.AddComponent<LayoutElement>();
        arrowLayout.IgnoreLayout = true;
        arrow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 60), new Vector2(70, 70));
        ui._arrow = arrow.RectTransform;
        return root.GameObject;
    });

    private static (Button, Text, Text) PriceButton(RectTransform parent, string name, string icon, Color color, Color alert)
    {
        var button = UiFactory.Button(parent, "", null, color, name, 36f);
        var rect = button.GameObject.RectTransform!;
        rect.SizeDelta = new Vector2(0, 86);
        UiFactory.Icon(rect, icon, new Vector2(46, 46)).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(42, 2), new Vector2(46, 46));
        var normal = UiFactory.Label(rect, "0", 38f, Color.White);
        normal.Bold = true;
        normal.RectTransform!.Stretch(74, 4, 12, 10);
        var red = UiFactory.Label(rect, "0", 38f, alert);
        red.Bold = true;
        red.RectTransform!.Stretch(74, 4, 12, 10);
        red.GameObject.SetActive(false);
        return (button, normal, red);
    }
}
