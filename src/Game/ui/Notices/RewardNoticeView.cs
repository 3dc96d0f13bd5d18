using System.Globalization;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Models;

namespace Game.UI;

/// <summary>
/// A reward toast: the icon of what was granted with its amount, or with a booster's duration and
/// multiplier. The contents follow the item's exact class; an item of another class leaves the view as
/// its previous toast filled it.
/// </summary>
public class RewardNoticeView : PayloadedUIWindow<ItemModel>
{
    public const string Infinity = "∞";

    private Image? _icon;
    private Text? _boosterTime;
    private Text? _currency;
    private Text? _mult;

    public string? IconSprite => _icon?.Sprite;

    /// <summary>The amount label while it is shown, else null.</summary>
    public string? CurrencyText => _currency is { } c && c.GameObject.ActiveSelf ? c.Value : null;

    /// <summary>The booster duration label while it is shown, else null.</summary>
    public string? BoosterTimeText => _boosterTime is { } t && t.GameObject.ActiveSelf ? t.Value : null;

    public string MultText => _mult?.Value ?? "";

    /// <summary>Wires the view to the parts the scene built for it.</summary>
    public void Bind(Image icon, Text boosterTime, Text currency, Text mult)
    {
        _icon = icon;
        _boosterTime = boosterTime;
        _currency = currency;
        _mult = mult;
    }

    protected override void OnShow(ItemModel? payload)
    {
        if (payload is null) return;
        var type = payload.GetType();
        if (type == typeof(SoftCurrency)) ShowCurrency(((SoftCurrency)payload).Icon, new ScientificNotation(((SoftCurrency)payload).GetSoftAmount()).ToString());
        else if (type == typeof(HardCurrency)) ShowCurrency(((HardCurrency)payload).Icon, ((HardCurrency)payload).Amount.ToString(CultureInfo.InvariantCulture));
        else if (type == typeof(BoosterModel)) ShowBooster((BoosterModel)payload);
    }

    private void ShowCurrency(string? icon, string amount)
    {
        SetShown(_boosterTime, false);
        SetShown(_currency, true);
        SetIcon(icon);
        if (_currency is not null) _currency.Value = amount;
        SetMult("");
    }

    private void ShowBooster(BoosterModel booster)
    {
        // An unknown id throws here, before anything of the view changed.
        var p = BoosterController.Instance.FindBoosterParams(booster.Id);
        SetShown(_boosterTime, true);
        SetShown(_currency, false);
        SetIcon(BoosterIcon(p.icon));
        if (_boosterTime is not null) _boosterTime.Value = p.time < 0 ? Infinity : TimeExtensions.SecondsToTime(p.time, true);
        SetMult(string.Format(CultureInfo.InvariantCulture, "x{0}", p.value));
    }

    /// <summary>The booster list names icons by sprite name, with or without the icon group.</summary>
    public static string? BoosterIcon(string? icon)
    {
        if (string.IsNullOrEmpty(icon)) return null;
        if (SpriteRegistry.Contains(icon)) return icon;
        string grouped = "icon/" + icon;
        return SpriteRegistry.Contains(grouped) ? grouped : icon;
    }

    private void SetIcon(string? sprite)
    {
        if (_icon is not null) _icon.Sprite = sprite;
    }

    private void SetMult(string text)
    {
        if (_mult is null) return;
        _mult.Value = text;
        // An empty label would still take its share of the card's spacing.
        _mult.GameObject.SetActive(text.Length > 0);
    }

    private static void SetShown(Text? label, bool shown) => label?.GameObject.SetActive(shown);
}
