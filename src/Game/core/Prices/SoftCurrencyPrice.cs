using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Core;
using Game.UI;

namespace Game.Models;

/// <summary>A price in gold.</summary>
public class SoftCurrencyPrice : PriceBase
{
    public const string LabelFormat = "<sprite name=\"Soft\">{0}";

    public double Amount;

    public SoftCurrencyPrice() { }

    public SoftCurrencyPrice(double amount) => Amount = amount;

    public override bool IsEnough => Amount <= DataStorage.Instance.SoftMoney;

    /// <summary>Sets the amount and tells the listeners whether it can be paid now.</summary>
    public void SetAmount(double value)
    {
        Amount = value;
        RaiseStateChanged(IsEnough);
    }

    public override IPromise Spend()
    {
        if (!PriceAmounts.IsValid(Amount, out var problem)) return Promise.Rejected(problem);
        if (!IsEnough)
        {
            NoticeController.ShowTextNotice(NoticeId.NoMoney);
            return Promise.Rejected(null);
        }

        DataStorage.Instance.AddGoldMoney(-Amount, false);
        return Promise.Resolved();
    }

    public override IPromise<string> GetFormattedString() =>
        Promise<string>.Resolved(string.Format(CultureInfo.InvariantCulture, LabelFormat, Amount));

    protected override Action Subscribe(Component? owner)
    {
        var changed = DataStorage.Instance.OnSoftValueChange;
        Action<double> listener = _ => RaiseStateChanged(IsEnough);
        if (owner is null) changed.AddListener(listener);
        else changed.AddListener(listener, owner);
        return () => changed.RemoveListener(listener);
    }
}
