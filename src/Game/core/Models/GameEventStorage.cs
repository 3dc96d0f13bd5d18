using Farmline.Engine.Core;
using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>One-off facts of the game, saved by their number.</summary>
public enum GameEventType
{
    X2IncomePurchased = 0,
    Idle24H = 1,
    SoftVideoShopItemPurchased = 2,
    HardVideoShopItemPurchased = 3,
    TutorialFinished = 4,
    BarnWorkerVisible = 5,
    StationWorkerVisible = 6,
    ManagerSlotsVisible = 7,
    StarterPackPurchased = 8,
}

/// <summary>One recorded fact and when it was recorded (UTC).</summary>
public class GameEvent
{
    public GameEventType EventType;
    public DateTime Date;
}

/// <summary>A dated history of one-off facts.</summary>
public class GameEventStorage : ISerializationCallbacks
{
    /// <summary>In the order added.</summary>
    public List<GameEvent> Events = [];

    public event Action<GameEvent>? OnEventAdded;

    /// <summary>Records a fact dated now; with <paramref name="replace"/> earlier facts of that type go first.</summary>
    public GameEvent AddEvent(GameEventType key, bool replace)
    {
        if (replace) Events.RemoveAll(e => e.EventType == key);
        var gameEvent = new GameEvent { EventType = key, Date = GameEngine.Current.Clock.UtcNow };
        Events.Add(gameEvent);
        OnEventAdded?.Invoke(gameEvent);
        return gameEvent;
    }

    public bool HasEvent(GameEventType key)
    {
        // A loop, not a predicate: a capturing lambda would be garbage on every ask (farms ask often).
        foreach (var e in Events)
        {
            if (e.EventType == key) return true;
        }

        return false;
    }

    /// <summary>The facts of a type, earliest first (equal dates keep their order).</summary>
    public IEnumerable<GameEvent> GetEvents(GameEventType key) => Events.Where(e => e.EventType == key).OrderBy(e => e.Date);

    /// <summary>The earliest-dated fact of the type, despite the name; with replacing adds there is only one.</summary>
    public GameEvent? GetLastEvent(GameEventType key) => GetEvents(key).FirstOrDefault();

    void ISerializationCallbacks.OnBeforeSerialize() { }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        Events ??= [];
        Events.RemoveAll(e => e is null);
    }
}
