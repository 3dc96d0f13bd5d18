/*
 * Scenes are built from registered delegates, and the list of loaded scenes is kept here along
 * with the active one and the one under construction. Asynchronous requests wait in a single
 * queue, and Tick works only on its head, so a request starts counting frames once those before it
 * are done. LoadImmediate skips the queue and shares Build with Tick, while UnloadNow does the
 * removal for both routes. The searches walk the loaded scenes first, then the persistent and
 * loose ones. SceneManager forwards to the scene system of whichever engine is current at the time
 * of the call.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Scenes;

/// <summary>
/// Scenes are built by code: a registry maps a name to a builder that creates the scene's objects.
/// Loads and unloads run asynchronously over a few frames, one at a time, in request order.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Frames a load takes before the scene is built (progress rises over them).</summary>
    public const int LoadFrames = 4;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    /// <summary>
    /// Scene is null for loads, and also for an unload requested while its scene was still waiting
    /// to load; Tick then looks that one up by name.
    /// </summary>
    private readonly Queue<(AsyncOperation Op, Scene? Scene)> _queue = new();
    private Scene? _active;
    /// <summary>
    /// Non-null only while a builder runs. It outranks the active scene in CreationScene, so an
    /// additive build gets its own objects even though another scene stays active.
    /// </summary>
    private Scene? _building;

    internal SceneSystem(GameEngine engine)
    {
        _engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        Limbo = new Scene("(none)") { IsLoaded = true };
    }

    public Scene PersistentScene { get; }

    /// <summary>Holds objects made while no scene is loaded (for example in tests).</summary>
    internal Scene Limbo { get; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene ActiveScene => _active ?? Limbo;

    internal Scene CreationScene => _building ?? _active ?? Limbo;

    public bool IsBusy => _queue.Count > 0;

    /// <summary>
    /// A second registration under the same name replaces the first. Build looks the builder up
    /// when it runs, so a replacement also applies to loads already queued.
    /// </summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Searches only built scenes: queued loads, the persistent scene and Limbo are not found. If
    /// two loaded scenes share a name, the one loaded earlier is returned.
    /// </summary>
    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    /// <summary>Loads and builds a scene at once (the first scene of a run).</summary>
    public Scene LoadImmediate(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked before anything is unloaded, so an unknown name leaves the current scenes in
        // place.
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not registered.", nameof(name));
        if (mode == LoadSceneMode.Single) UnloadAllNow();
        var scene = new Scene(name);
        Build(scene);
        if (mode == LoadSceneMode.Single) _engine.Time.LevelLoadTicks = _engine.Time.GameTicks;
        return scene;
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new AsyncOperation(name, unload: false);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            // The operation is returned already done, so a Completed handler added by the caller
            // will not run; callers need to look at IsDone or Error.
            op.Finish($"Unknown scene '{name}'");
            return op;
        }

        if (mode == LoadSceneMode.Single)
        {
            // The unloads go into the queue ahead of the load and take one tick each. With two
            // loaded scenes and an empty queue, ticks 1 and 2 unload them and the new scene is
            // built on tick 6.
            foreach (var s in _loaded.ToArray()) UnloadSceneAsync(s.Name);
        }

        _queue.Enqueue((op, null));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation(name, unload: true);
        var scene = GetSceneByName(name);
        // A scene that is not loaded yet is accepted if its load is queued, since queue order puts
        // that load ahead of this unload.
        if (scene is null && !_queue.Any(q => !q.Op.IsUnload && q.Op.SceneName == name))
        {
            Log.Error($"Scene '{name}' can't be unloaded because it is not loaded.");
            op.Finish($"Scene '{name}' is not loaded");
            return op;
        }

        _queue.Enqueue((op, scene));
        return op;
    }

    /// <summary>Advances the operation at the head of the queue by one frame.</summary>
    internal void Tick()
    {
        if (_queue.Count == 0) return;
        var (op, scene) = _queue.Peek();
        op.FramesElapsed++;
        if (op.IsUnload)
        {
            scene ??= GetSceneByName(op.SceneName);
            _queue.Dequeue();
            if (scene is not null) UnloadNow(scene);
            op.Finish();
            return;
        }

        if (op.FramesElapsed < LoadFrames)
        {
            // With four load frames the first three ticks report 0.25, 0.5 and 0.75, and the
            // fourth builds. The 0.9 cap matters only for larger counts: frame 19 of 20 would give
            // 0.95.
            op.Progress = Math.Min(0.9f, op.FramesElapsed / (float)LoadFrames);
            return;
        }

        // Removed before building, so a throwing builder cannot block the queue, and handlers that
        // request more scenes no longer see this operation in it.
        _queue.Dequeue();
        var built = new Scene(op.SceneName);
        try { Build(built); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            op.Finish(ex.Message);
            return;
        }

        op.Finish();
    }

    private void Build(Scene scene)
    {
        var builder = _builders[scene.Name];
        scene.IsLoaded = true;
        _loaded.Add(scene);
        // Only fills an empty slot: an additive load leaves the active scene as it was.
        _active ??= scene;
        // Saved so that a builder which itself calls LoadImmediate gets its own scene back as the
        // creation target afterwards.
        var previous = _building;
        _building = scene;
        _engine.Behaviours.BeginDeferAwake();
        try { builder(scene); }
        finally
        {
            // Restored before EndDeferAwake, so during that call CreationScene no longer points at
            // this scene. The finally block keeps begin and end paired when the builder throws.
            _building = previous;
            _engine.Behaviours.EndDeferAwake();
        }

        Log.Info($"Scene loaded: {scene.Name}");
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadNow(Scene scene)
    {
        // Iterates over a copy because destroying roots may change the list. The scene still
        // counts as loaded until all its roots are gone.
        foreach (var root in scene.RootObjects.ToArray()) GameObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        // The earliest loaded remaining scene takes over; with none left, ActiveScene falls back
        // to Limbo.
        if (ReferenceEquals(_active, scene)) _active = _loaded.FirstOrDefault();
        Log.Info($"Scene unloaded: {scene.Name}");
        SceneUnloaded?.Invoke(scene);
    }

    private void UnloadAllNow()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
    }

    /// <summary>Loaded scenes in load order, then the persistent scene, then loose objects.</summary>
    public IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded.ToArray()) yield return s;
        yield return PersistentScene;
        yield return Limbo;
    }

    /// <summary>The first live component of a type on an active object, in scene order then hierarchy order.</summary>
    public T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var go in scene.AllObjects())
            {
                if (!includeInactive && !go.ActiveInHierarchy) continue;
                var c = go.GetComponent<T>();
                if (c is not null) return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs lazily: activity is tested as the caller enumerates, not when the method is called.
    /// </summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var go in scene.AllObjects())
            {
                if (!includeInactive && !go.ActiveInHierarchy) continue;
                foreach (var c in go.GetComponents<T>()) yield return c;
            }
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var go in scene.AllObjects())
            {
                if (go.ActiveInHierarchy && go.Tag == tag) return go;
            }
        }

        return null;
    }
}

/// <summary>Static view of the current engine's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Resolved on every access, so an event handler must be removed while the engine it was added
    /// to is still current.
    /// </summary>
    private static SceneSystem S => GameEngine.Current.Scenes;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadSceneAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static IReadOnlyList<Scene> LoadedScenes => S.LoadedScenes;
    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class => S.FindFirstObjectOfType<T>(includeInactive);
    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => S.FindObjectsOfType<T>(includeInactive);

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }
}
