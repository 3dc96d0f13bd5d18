/*
 * Plugs the gold balance of DataStorage, a double, into CurrencyPrice, whose Spend checks the
 * amount before it calls Pay.
 */
using Farmline.Engine.Events;
using Game.Core;

namespace Game.Models;

/// <summary>A price in gold.</summary>
public class SoftCurrencyPrice : CurrencyPrice<double>
{
    public const string LabelFormat = "<sprite name=\"Soft\">{0}";

    public SoftCurrencyPrice() { }

    public SoftCurrencyPrice(double amount) : base(amount) { }

    protected override string LabelFormatText => LabelFormat;

    protected override double Balance => DataStorage.Instance.SoftMoney;

    protected override ChangeEvent<double> BalanceChanged => DataStorage.Instance.OnSoftValueChange;

    /// <summary>
    /// Spend rejects NaN, infinite and negative amounts beforehand, so -Amount cannot raise the
    /// gold.
    /// </summary>
    protected override void Pay() => DataStorage.Instance.AddGoldMoney(-Amount, false);
}
