using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Events;

/// <summary>
/// Listeners with the component that owns each, so a listener whose owner was destroyed is skipped even
/// when it never unsubscribed.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<(TDelegate Listener, Component? Owner)> _entries = [];

    public int Count => _entries.Count;

    public void Add(TDelegate listener, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Prune();
        _entries.Add((listener, owner));
    }

    /// <summary>Removes the latest registration of the listener, like removing a handler from a C# event.</summary>
    public void Remove(TDelegate listener)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (Equals(_entries[i].Listener, listener))
            {
                _entries.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear() => _entries.Clear();

    /// <summary>
    /// Calls every listener registered when the call began, in registration order. Adding or removing a
    /// listener meanwhile takes effect from the next call; an owner destroyed meanwhile is still honoured.
    /// </summary>
    public void Invoke(Action<TDelegate> call)
    {
        if (_entries.Count == 0) return;
        var snapshot = _entries.ToArray();
        bool sawDead = false;
        foreach (var (listener, owner) in snapshot)
        {
            if (owner is { IsAlive: false })
            {
                sawDead = true;
                continue;
            }

            try { call(listener); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        if (sawDead) Prune();
    }

    private void Prune() => _entries.RemoveAll(static e => e.Owner is { IsAlive: false });
}
