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
/// The cache is static per type, but a cached instance counts only while its object is alive and belongs
/// to the current engine, so an engine built after it (a restart, a new test) never sees it.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    private static readonly bool IsSceneBound = typeof(ISceneBound).IsAssignableFrom(typeof(T));

    /// <summary>The one instance; created when none exists, except for scene-bound types, which throw.</summary>
    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (IsUsable(m_Instance)) return m_Instance!;
                m_Instance = SceneManager.FindFirstObjectOfType<T>();
                if (m_Instance is not null) return m_Instance;

                if (IsSceneBound)
                {
                    string message = $"{typeof(T).FullName} is not in the loaded scenes and is never created outside its scene";
                    Log.Error(message);
                    throw new InvalidOperationException(message);
                }

                var go = new GameObject($"{typeof(T).FullName} (Singleton)");
                m_Instance = go.AddComponent<T>();
                GameObject.DontDestroyOnLoad(go);
                return m_Instance;
            }
        }
    }

    /// <summary>An instance is cached and its object still exists.</summary>
    public static bool HasInstance() => IsUsable(m_Instance);

    /// <summary>The cached or loaded instance, if there is one; never creates one.</summary>
    public static bool TryGetInstance(out T instance)
    {
        lock (m_Lock)
        {
            if (!IsUsable(m_Instance))
                m_Instance = GameEngine.HasCurrent ? SceneManager.FindFirstObjectOfType<T>() : null;
            instance = m_Instance!;
            return m_Instance is not null;
        }
    }

    private static bool IsUsable(T? instance) =>
        instance is { IsAlive: true } && GameEngine.HasCurrent && ReferenceEquals(instance.GameObject.Engine, GameEngine.Current);
}
