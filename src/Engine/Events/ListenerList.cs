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
    private readonly ScratchCopies<(TDelegate Listener, Component? Owner)> _copies = new();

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
    public void Invoke(Action<TDelegate> call) => Invoke(call, static (listener, c) => c(listener));

    /// <summary>As <see cref="Invoke(Action{TDelegate})"/>, handing <paramref name="arg"/> to a static call so nothing is captured.</summary>
    public void Invoke<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        if (_entries.Count == 0) return;
        // A reused copy: events fire every few frames, and a listener may fire the same event again.
        var snapshot = _copies.Take(_entries);
        bool sawDead = false;
        foreach (var (listener, owner) in snapshot)
        {
            if (owner is { IsAlive: false })
            {
                sawDead = true;
                continue;
            }

            try { call(listener, arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        _copies.Return(snapshot);
        if (sawDead) Prune();
    }

    private void Prune() => _entries.RemoveAll(static e => e.Owner is { IsAlive: false });
}
