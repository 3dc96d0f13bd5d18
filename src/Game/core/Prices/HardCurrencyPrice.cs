using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Core;
using Game.UI;

namespace Game.Models;

/// <summary>A price in hard currency.</summary>
public class HardCurrencyPrice : PriceBase
{
    public const string LabelFormat = "<sprite name=\"Hard\">{0}";

    public int Amount;

    public HardCurrencyPrice() { }

    public HardCurrencyPrice(int amount) => Amount = amount;

    public override bool IsEnough => DataStorage.Instance.HardMoney >= Amount;

    /// <summary>Sets the amount and tells the listeners whether it can be paid now.</summary>
    public void SetAmount(int value)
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

        DataStorage.Instance.AddHardMoney(-Amount);
        return Promise.Resolved();
    }

    public override IPromise<string> GetFormattedString() =>
        Promise<string>.Resolved(string.Format(CultureInfo.InvariantCulture, LabelFormat, Amount));

    protected override Action Subscribe(Component? owner)
    {
        var changed = DataStorage.Instance.OnHardValueChange;
        Action<int> listener = _ => RaiseStateChanged(IsEnough);
        if (owner is null) changed.AddListener(listener);
        else changed.AddListener(listener, owner);
        return () => changed.RemoveListener(listener);
    }
}
