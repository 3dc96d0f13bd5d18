using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;

namespace Game.Infrastructure;

/// <summary>
/// Base of the components that exist once. <see cref="Instance"/> is the cached instance, else the first
/// one in the loaded scenes, else a new object named "{full type name} (Singleton)" that survives scene
/// loads. Scene-bound types (<see cref="ISceneBound"/>) are never created that way.
/// </summary>
/// <remarks>
/// The cache belongs to the current engine, so an engine built after it (a restart, a test running
/// beside another) never sees an instance of another engine.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly EngineLocal<Slot> Cache = new(() => new Slot());

    private static readonly bool IsSceneBound = typeof(ISceneBound).IsAssignableFrom(typeof(T));

    /// <summary>The one instance; created when none exists, except for scene-bound types, which throw.</summary>
    public static T Instance
    {
        get
        {
            var slot = Cache.Value;
            if (slot.Item is { IsAlive: true }) return slot.Item;
            slot.Item = SceneManager.FindFirstObjectOfType<T>();
            if (slot.Item is not null) return slot.Item;

            if (IsSceneBound)
            {
                string message = $"{typeof(T).FullName} is not in the loaded scenes and is never created outside its scene";
                Log.Error(message);
                throw new InvalidOperationException(message);
            }

            var go = new GameObject($"{typeof(T).FullName} (Singleton)");
            slot.Item = go.AddComponent<T>();
            GameObject.DontDestroyOnLoad(go);
            return slot.Item;
        }
    }

    /// <summary>An instance is cached and its object still exists.</summary>
    public static bool HasInstance() => GameEngine.HasCurrent && Cache.HasValue && Cache.Value.Item is { IsAlive: true };

    /// <summary>The cached or loaded instance, if there is one; never creates one.</summary>
    public static bool TryGetInstance(out T instance)
    {
        if (!GameEngine.HasCurrent)
        {
            instance = null!;
            return false;
        }

        var slot = Cache.Value;
        if (slot.Item is not { IsAlive: true }) slot.Item = SceneManager.FindFirstObjectOfType<T>();
        instance = slot.Item!;
        return slot.Item is not null;
    }

    private sealed class Slot
    {
        public T? Item;
    }
}
