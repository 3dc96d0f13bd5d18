using Game.Core;

namespace Game.Models;

/// <summary>Boosters for the inventory.</summary>
public class BoosterModel : ItemModel
{
    /// <summary>Id of the booster kind (a <see cref="BoosterParams"/> entry).</summary>
    public int Id;

    public int Amount = 1;

    public override void Collect()
    {
        BoosterController.Instance.AddToInventory(Id, Amount);
        base.Collect();
    }
}
