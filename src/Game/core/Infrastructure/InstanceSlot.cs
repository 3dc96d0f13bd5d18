using Farmline.Engine.Core;
using Farmline.Engine.Scenes;

namespace Game.Infrastructure;

/// <summary>
/// The static instance of a window or a scene component that registers itself when created, or is
/// looked up in the loaded scenes on first use. One slot per engine, so a restart starts empty.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    private readonly EngineLocal<Box> _box = new(() => new Box());

    /// <summary>The registered instance while it is alive, else the first one in the loaded scenes.</summary>
    public T? Find()
    {
        var box = _box.Value;
        if (box.Item is { IsAlive: true }) return box.Item;
        box.Item = SceneManager.FindFirstObjectOfType<T>(includeInactive: true);
        return box.Item;
    }

    /// <summary>Like <see cref="Find"/>, throwing with the type's name when there is none.</summary>
    public T Get() => Find() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes");

    public void Set(T instance) => _box.Value.Item = instance;

    /// <summary>Forgets the instance when it is the one registered (called when it is destroyed).</summary>
    public void Clear(T instance)
    {
        if (_box.HasValue && ReferenceEquals(_box.Value.Item, instance)) _box.Value.Item = null;
    }

    private sealed class Box
    {
        public T? Item;
    }
}
