/*
 * Adds the amount to the stored hard currency, then queues the reward toast through the base.
 */
using Game.Core;

namespace Game.Models;

/// <summary>An amount of hard currency.</summary>
public class HardCurrency : ItemModelWithIcon
{
    public int Amount;

    public override void Collect()
    {
        DataStorage.Instance.AddHardMoney(Amount);
        base.Collect();
    }
}
