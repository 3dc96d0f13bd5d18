/*
 * Drives the lifecycle of an engine's components, from registration through Awake, OnEnable, Start
 * and the per-frame callbacks to destruction. Register sorts a component into lists by the
 * callbacks its type overrides, and Activate sends Awake and OnEnable, at once or when the
 * outermost deferral ends, then queues Start. RunUpdate visits only components whose Start has
 * been sent, so RunPendingStarts has to come first. Destruction is queued, and FlushDestroys both
 * carries it out and shrinks the lists, so it must not run inside a RunUpdate pass, which walks
 * those lists by index.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Core;

/// <summary>
/// Tracks every component of one engine: lifecycle callbacks, the per-frame lists in creation order,
/// and destruction at the end of the frame.
/// </summary>
internal sealed class BehaviourRegistry
{
    /// <summary>
    /// Shared by all registries in the process, so reflection over a component type is normally
    /// needed only at its first registration.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourKinds> KindsByType = new();
    private static readonly Predicate<Component> IsDestroyed = c => c.Destroyed;

    private readonly GameEngine _engine;
    private readonly List<Component> _ticking = [];

    // The same components by the callback they have, in creation order: a pass visits only its own, so the
    // many fixed steps of a long frame do not walk every component that only has Update.
    private readonly List<Component> _updating = [];
    private readonly List<Component> _fixedUpdating = [];
    private readonly List<Component> _lateUpdating = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<object> _pendingDestroy = [];
    private readonly List<Component> _deferredAwake = [];
    /// <summary>
    /// Start and destroy callbacks can add to the pending lists, so the loops walk a copy while the
    /// live list is cleared and refilled.
    /// </summary>
    private readonly ScratchCopies<Component> _componentCopies = new();
    private readonly ScratchCopies<object> _destroyCopies = new();
    private long _order;
    private int _deferDepth;
    /// <summary>
    /// Set when a component is destroyed, so a flush that destroyed nothing skips scanning the
    /// lists.
    /// </summary>
    private bool _tickingDirty;

    public BehaviourRegistry(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Counts only components that override at least one per-frame callback, including destroyed
    /// ones until the next flush.
    /// </summary>
    public int Count => _ticking.Count;

    /// <summary>While a scene is being built, Awake/OnEnable wait until the whole scene exists.</summary>
    public void BeginDeferAwake() => _deferDepth++;

    public void EndDeferAwake()
    {
        // Deferrals nest: with two open, the first end lowers the depth to 1 and returns, and the
        // second reaches 0 and activates everything.
        if (--_deferDepth > 0) return;
        // Copied and cleared first, because an Awake may open a new deferral that adds to this
        // same list.
        var list = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var c in list)
        {
            // An earlier Awake in this loop may have destroyed or deactivated this component. An
            // inactive one is dropped here and is picked up by OnBecameActive later.
            if (c.IsAlive && c.GameObject.ActiveInHierarchy) Activate(c);
        }
    }

    public void Register(Component c)
    {
        c.Order = ++_order;
        c.Kinds = KindsByType.GetOrAdd(c.GetType(), FindKinds);
        // A component with no per-frame callback enters no list but still gets Awake, OnEnable and
        // Start below.
        if (c.Kinds != BehaviourKinds.None) _ticking.Add(c);
        if ((c.Kinds & BehaviourKinds.Update) != 0) _updating.Add(c);
        if ((c.Kinds & BehaviourKinds.FixedUpdate) != 0) _fixedUpdating.Add(c);
        if ((c.Kinds & BehaviourKinds.LateUpdate) != 0) _lateUpdating.Add(c);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_deferDepth > 0) _deferredAwake.Add(c);
        else Activate(c);
    }

    private static BehaviourKinds FindKinds(Type t)
    {
        var kinds = BehaviourKinds.None;
        if (Overrides(t, nameof(Component.Update))) kinds |= BehaviourKinds.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) kinds |= BehaviourKinds.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) kinds |= BehaviourKinds.LateUpdate;
        return kinds;
    }

    private static bool Overrides(Type t, string name)
    {
        // The lookup finds the most derived parameterless method, so a declaring type other than
        // Component means that some subclass supplies its own version.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Awake once, then OnEnable if enabled; queue Start.</summary>
    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back into
            // Activate.
            c.Awoken = true;
            Safe(c, Callback.Awake);
            // Awake itself may destroy the component or deactivate its object, in which case
            // OnEnable must not follow.
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) return;
        }

        if (c.Enabled && !c.EnableSent)
        {
            // EnableSent pairs the callbacks: OnDisable is sent only after an OnEnable, and not
            // twice in a row.
            c.EnableSent = true;
            Safe(c, Callback.OnEnable);
            // A component switched off and on again before its Start is still queued, hence the
            // check for duplicates.
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
    }

    public void OnBecameActive(Component c)
    {
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) return;
        // Only the first activation is deferred; a component that is already awake gets its
        // OnEnable immediately, even during a deferral.
        if (_deferDepth > 0 && !c.Awoken)
        {
            if (!_deferredAwake.Contains(c)) _deferredAwake.Add(c);
            return;
        }

        Activate(c);
    }

    public void OnBecameInactive(Component c)
    {
        // Disabling just the component leaves its routines running; they stop when its object is
        // inactive in the hierarchy.
        if (!c.GameObject.ActiveInHierarchy) _engine.Routines.StopAll(c);
        if (!c.EnableSent) return;
        c.EnableSent = false;
        Safe(c, Callback.OnDisable);
    }

    /// <summary>Start for every component enabled since the last call, before its first update.</summary>
    public void RunPendingStarts()
    {
        // A Start may enable further components, so this repeats until the queue is empty and they
        // start in the same call.
        while (_pendingStart.Count > 0)
        {
            var batch = _componentCopies.Take(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                // A component disabled before its turn leaves the queue with Started still false,
                // so Activate queues it again at its next OnEnable.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Safe(c, Callback.Start);
            }

            _componentCopies.Return(batch);
        }
    }

    public void RunUpdate(BehaviourKinds kind)
    {
        var list = kind switch
        {
            BehaviourKinds.Update => _updating,
            BehaviourKinds.FixedUpdate => _fixedUpdating,
            BehaviourKinds.LateUpdate => _lateUpdating,
            _ => _ticking,
        };
        // Fixed before the loop: components registered during the pass are appended past n and
        // wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if ((c.Kinds & kind) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            // Called directly, not through a delegate: one per component per frame would be garbage.
            try
            {
                switch (kind)
                {
                    case BehaviourKinds.Update: c.Update(); break;
                    case BehaviourKinds.FixedUpdate: c.FixedUpdate(); break;
                    case BehaviourKinds.LateUpdate: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Sends pause, focus or quit to every live component of every scene.</summary>
    public void Broadcast(Action<Component> call)
    {
        // Handlers may change scenes and hierarchies, so the walk is finished into an array first
        // and each component is checked again before its call.
        foreach (var c in AllLive().ToArray())
        {
            if (!c.IsAlive || !c.Awoken) continue;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private IEnumerable<Component> AllLive()
    {
        foreach (var scene in _engine.Scenes.SearchOrder())
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var t in root.Transform.DescendantsAndSelf())
                {
                    foreach (var c in t.GameObject.Components) yield return c;
                }
            }
        }
    }

    public void QueueDestroy(GameObject obj)
    {
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        c.DestroyQueued = true;
        _pendingDestroy.Add(c);
    }

    public void FlushDestroys()
    {
        // OnDisable and OnDestroy may queue more objects, which are destroyed in this same flush.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _destroyCopies.Take(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go);
                else if (item is Component c) DestroyComponent(c);
            }

            _destroyCopies.Return(batch);
        }

        if (_tickingDirty)
        {
            _ticking.RemoveAll(IsDestroyed);
            _updating.RemoveAll(IsDestroyed);
            _fixedUpdating.RemoveAll(IsDestroyed);
            _lateUpdating.RemoveAll(IsDestroyed);
            _tickingDirty = false;
        }
    }

    public void DestroyNow(GameObject go)
    {
        // An object can be reached twice, for example when both it and its parent were queued.
        if (go.IsDestroyed) return;
        // Children first, so a parent's OnDestroy can still rely on its own state.
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        go.Transform.DetachForDestroy();
        go.Scene.RemoveRoot(go);
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        _engine.Routines.StopAll(c);
        if (c.EnableSent)
        {
            c.EnableSent = false;
            Safe(c, Callback.OnDisable);
        }

        // A component that never woke gets no OnDestroy.
        if (c.Awoken) Safe(c, Callback.OnDestroy);
        // Set after the callbacks; from here the next flush removes the component from the
        // per-frame lists.
        c.Destroyed = true;
        c.GameObject.RemoveComponent(c);
        _tickingDirty = true;
    }

    // A switch instead of a delegate: a bound delegate per call would be garbage every time an object is
    // switched on or off.
    private static void Safe(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            // A throwing callback is logged and goes no further, so the remaining components still
            // get theirs.
            Log.Exception(ex);
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
