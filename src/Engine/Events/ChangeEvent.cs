using Farmline.Engine.Core;

namespace Farmline.Engine.Events;

/// <summary>
/// A change notification with a value. A listener that is a method of a component stops being called
/// once that component is destroyed; a lambda has no such owner unless one is passed to
/// <see cref="AddListener(Action{T}, Component)"/>. One listener's exception is logged and the rest still run.
/// </summary>
public class ChangeEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    /// <summary>Registrations held; those of destroyed owners are dropped at the next add or invoke.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener, listener?.Target as Component);

    public void AddListener(Action<T> listener, Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _listeners.Add(listener, owner);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => _listeners.Invoke(value, static (listener, v) => listener(v));
}

/// <summary>A change notification without a value; same rules as <see cref="ChangeEvent{T}"/>.</summary>
public class ChangeEvent
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Registrations held; those of destroyed owners are dropped at the next add or invoke.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener, listener?.Target as Component);

    public void AddListener(Action listener, Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _listeners.Add(listener, owner);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => _listeners.Invoke(static listener => listener());
}
