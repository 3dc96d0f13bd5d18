using Game.Core;

namespace Game.Models;

/// <summary>Records a one-off game fact, such as a purchase that unlocks something; shows no toast.</summary>
public class EventOnBuy : ItemModel
{
    public GameEventType EventType;

    /// <summary>Earlier facts of the same type are dropped, so exactly one stays, dated now.</summary>
    public bool Replace = true;

    public override void Collect() => DataStorage.Instance.GameEventStorage.AddEvent(EventType, Replace);
}
