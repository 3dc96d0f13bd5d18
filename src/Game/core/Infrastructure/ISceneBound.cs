namespace Game.Infrastructure;

/// <summary>
/// Marks a singleton that belongs to one scene (the location, its buildings, windows of the interface).
/// <see cref="Singleton{T}.Instance"/> never creates such a component: one made outside its scene would
/// survive scene loads and shadow the real one, so a missing instance is an error instead.
/// </summary>
public interface ISceneBound;
