using Farmline.Engine.Scenes;

namespace Farmline.Engine.Core;

/// <summary>A scene object: a name, a transform, an active flag and a list of components.</summary>
public class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private long _activeEpoch = -1;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, false) { }

    /// <summary>Creates an object whose transform is a <see cref="Ui.RectTransform"/> when <paramref name="rect"/> is set.</summary>
    public GameObject(string name, Transform? parent, bool rect)
    {
        Name = name;
        Engine = GameEngine.Current;
        Transform = rect ? new Ui.RectTransform(this) : new Transform(this);
        Id = Engine.NextObjectId();
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent);
        }
        else
        {
            Scene = Engine.Scenes.CreationScene;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public long Id { get; }
    public Transform Transform { get; }
    public Ui.RectTransform? RectTransform => Transform as Ui.RectTransform;
    public Scene Scene { get; private set; }
    /// <summary>The engine this object lives in; a cached reference from an earlier engine is stale.</summary>
    public GameEngine Engine { get; }

    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>True while the object exists and has not been asked to be destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents; remembered until an activation, a parent or a destruction changes anywhere.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every component every update and fixed step; the walk up the parents is done once per change.
            var engine = Engine;
            bool settled = engine.ActivationChanges == 0;
            if (settled && _activeEpoch == engine.ActivationEpoch) return _activeInHierarchy;
            bool active = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            if (settled)
            {
                _activeInHierarchy = active;
                _activeEpoch = engine.ActivationEpoch;
            }

            return active;
        }
    }

    public ListView<Component> Components => new(_components);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        if (Transform.Parent is { } parent && !parent.GameObject.ActiveInHierarchy)
        {
            // Under an inactive parent nothing below changes its activity in the hierarchy: no callbacks to send.
            _activeSelf = value;
            Transform.OnActiveSelfChanged();
            return;
        }

        var snapshot = SnapshotActivation();
        _activeSelf = value;
        Transform.OnActiveSelfChanged();
        ApplyActivationChanges(snapshot);
    }

    // Lists for the activation snapshots, reused: objects are switched on and off all the time (a farm's
    // effects, an arrow), and a callback may switch another subtree while one is being applied.
    [ThreadStatic] private static Stack<List<(GameObject Obj, bool Was)>>? _freeSnapshots;
    [ThreadStatic] private static ScratchCopies<Component>? _componentCopies;

    /// <summary>The subtree in order, each object with its ActiveInHierarchy; hand it back through <see cref="ApplyActivationChanges"/>.</summary>
    internal List<(GameObject Obj, bool Was)> SnapshotActivation()
    {
        Engine.ActivationChanges++;
        var free = _freeSnapshots ??= new();
        var snapshot = free.Count > 0 ? free.Pop() : [];
        Collect(Transform, snapshot);
        return snapshot;
    }

    private static void Collect(Transform t, List<(GameObject Obj, bool Was)> into)
    {
        into.Add((t.GameObject, t.GameObject.ActiveInHierarchy));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>Sends enable/disable callbacks to every object of the subtree whose ActiveInHierarchy changed.</summary>
    internal void ApplyActivationChanges(List<(GameObject Obj, bool Was)> snapshot)
    {
        var copies = _componentCopies ??= new();
        Engine.ActivationChanges--;
        Engine.ActivationEpoch++;
        foreach (var (go, was) in snapshot)
        {
            bool now = go.ActiveInHierarchy;
            if (now == was) continue;
            var components = copies.Take(go._components);
            foreach (var c in components)
            {
                if (now) Engine.Behaviours.OnBecameActive(c);
                else Engine.Behaviours.OnBecameInactive(c);
            }

            copies.Return(components);
        }

        snapshot.Clear();
        (_freeSnapshots ??= new()).Push(snapshot);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.GameObject = this;
        _components.Add(c);
        Engine.Behaviours.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.Where(c => c.IsAlive).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        return FindInChildren<T>(Transform, includeInactive);
    }

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (includeInactive || go.ActiveInHierarchy)
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindInChildren<T>(children[i], includeInactive) is { } found) return found;
        }

        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.DescendantsAndSelf())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.GetComponents<T>()) yield return c;
        }
    }

    /// <summary>
    /// The same components as <see cref="GetComponentsInChildren{T}(bool)"/>, in the same order, written into
    /// <paramref name="results"/> (cleared first) so a caller that asks often can reuse one list.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(Transform, results, includeInactive);
    }

    private static void CollectInChildren<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (includeInactive || go.ActiveInHierarchy)
        {
            foreach (var c in go._components)
            {
                if (c.IsAlive && c is T match) results.Add(match);
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i], results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MoveToScene(Scene scene)
    {
        SetScene(Transform, scene);
    }

    private static void SetScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i], scene);
    }

    internal void SetSceneForRoot(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Engine.ActivationEpoch++;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.Engine.Behaviours.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive) return;
        component.GameObject.Engine.Behaviours.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for scene unloads and tests.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Engine.Behaviours.DestroyNow(obj);
    }

    /// <summary>Moves a root object into the persistent scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SetSceneForRoot(root.Engine.Scenes.PersistentScene);
    }

    /// <summary>Builds a copy of an object from a template by running the template's factory.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public override string ToString() => Name;
}

/// <summary>
/// A reusable object recipe. Scenes are built by code, so a template is a factory that builds the
/// object under a parent; <see cref="GameObject.Instantiate"/> runs it.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => _build(parent);

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");
}
