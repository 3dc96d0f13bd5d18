using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Game.UI;

namespace Game.Models;

/// <summary>A price paid from one of the player's balances; the kinds differ only in which balance.</summary>
public abstract class CurrencyPrice<T> : PriceBase where T : struct, INumber<T>
{
    public T Amount;

    protected CurrencyPrice() { }

    protected CurrencyPrice(T amount) => Amount = amount;

    public override bool IsEnough => Amount <= Balance;

    /// <summary>The label with a "{0}" for the amount.</summary>
    protected abstract string LabelFormatText { get; }

    protected abstract T Balance { get; }

    protected abstract ChangeEvent<T> BalanceChanged { get; }

    /// <summary>Takes <see cref="Amount"/> from the balance; called only once it is known to be enough.</summary>
    protected abstract void Pay();

    /// <summary>Sets the amount and tells the listeners whether it can be paid now.</summary>
    public void SetAmount(T value)
    {
        Amount = value;
        RaiseStateChanged(IsEnough);
    }

    public override IPromise Spend()
    {
        if (!PriceAmounts.IsValid(double.CreateChecked(Amount), out var problem)) return Promise.Rejected(problem);
        if (!IsEnough)
        {
            Notices.ShowText(NoticeId.NoMoney);
            return Promise.Rejected(null);
        }

        Pay();
        // A purchase is saved at once rather than at the next pause or timer.
        if (Game.Core.DataStorage.TryGetInstance(out var data)) data.RequestSave();
        return Promise.Resolved();
    }

    public override IPromise<string> GetFormattedString() =>
        Promise<string>.Resolved(string.Format(CultureInfo.InvariantCulture, LabelFormatText, Amount));

    protected override Action Subscribe(Component? owner)
    {
        var changed = BalanceChanged;
        Action<T> listener = _ => RaiseStateChanged(IsEnough);
        if (owner is null) changed.AddListener(listener);
        else changed.AddListener(listener, owner);
        return () => changed.RemoveListener(listener);
    }
}
