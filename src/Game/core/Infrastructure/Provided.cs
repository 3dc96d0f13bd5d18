using Farmline.Engine.Core;

namespace Game.Infrastructure;

/// <summary>
/// A service a lower layer calls and an upper layer provides when the game starts, so rules never name
/// the windows, notices or features that answer them. One value per engine: a restart or another test
/// starts with nothing provided, and callers then fall back to what they do without an interface.
/// </summary>
public sealed class Provided<T> where T : class
{
    private readonly EngineLocal<Box> _box = new(() => new Box());

    /// <summary>The provided implementation on the current engine, or null.</summary>
    public T? Value => GameEngine.HasCurrent && _box.HasValue ? _box.Value.Item : null;

    public void Provide(T? implementation) => _box.Value.Item = implementation;

    private sealed class Box
    {
        public T? Item;
    }
}
