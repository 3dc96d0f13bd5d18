using Farmline.Engine.Core;

namespace Game.Infrastructure;

/// <summary>
/// A service that may or may not exist for a run: the desktop host sets what the platform offers (a file for
/// the analytics records, the desktop's notifications), a feature sets what it can answer while it is loaded.
/// Unlike <see cref="Provided{T}"/> nothing is missing when it stays unset: callers then do without.
/// One value per engine, so a restart or another test starts unset.
/// </summary>
public sealed class OptionalService<T> where T : class
{
    private readonly EngineLocal<Box> _box = new(() => new Box());

    /// <summary>The value set on the current engine, or null.</summary>
    public T? Value => GameEngine.HasCurrent && _box.HasValue ? _box.Value.Item : null;

    public void Set(T? value) => _box.Value.Item = value;

    private sealed class Box
    {
        public T? Item;
    }
}
