/*
 * Supplies CurrencyPrice with the hard-money balance, its change event and the deduction, while
 * the base class checks, pays and requests the save.
 */
using Farmline.Engine.Events;
using Game.Core;

namespace Game.Models;

/// <summary>A price in hard currency.</summary>
public class HardCurrencyPrice : CurrencyPrice<int>
{
    public const string LabelFormat = "<sprite name=\"Hard\">{0}";

    public HardCurrencyPrice() { }

    public HardCurrencyPrice(int amount) : base(amount) { }

    protected override string LabelFormatText => LabelFormat;

    protected override int Balance => DataStorage.Instance.HardMoney;

    protected override ChangeEvent<int> BalanceChanged => DataStorage.Instance.OnHardValueChange;

    /// <summary>
    /// Spend has already checked Amount against Balance; a price of 5 adds -5.
    /// </summary>
    protected override void Pay() => DataStorage.Instance.AddHardMoney(-Amount);
}
