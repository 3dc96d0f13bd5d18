using System.Collections;
using Farmline.Engine.Routines;

namespace Farmline.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need; the engine calls
/// them in the usual order: Awake, OnEnable, Start (before the first update), Update / FixedUpdate /
/// LateUpdate every frame while active and enabled, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableSent { get; set; }
    internal bool Destroyed { get; set; }
    internal bool DestroyQueued { get; set; }
    internal long Order { get; set; }
    internal BehaviourKinds Kinds { get; set; }

    /// <summary>True until the component or its object is destroyed (or queued for destruction).</summary>
    public bool IsAlive => !Destroyed && !DestroyQueued && GameObject is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) GameObject.Engine.Behaviours.OnBecameActive(this);
            else GameObject.Engine.Behaviours.OnBecameInactive(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a timed routine. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, for one nobody stops or waits on by its handle
    /// (<see cref="StopAllCoroutines"/> and the object's end still stop it): no handle is made, so a routine
    /// started every few seconds costs nothing beyond its own body.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => GameObject.Engine.Routines.Run(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Engine.Routines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => $"{GetType().Name} ({GameObject?.Name})";
}

[Flags]
internal enum BehaviourKinds
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
