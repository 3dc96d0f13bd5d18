using Farmline.Engine.Core;
using Farmline.Engine.Promises;

namespace Game.Models;

/// <summary>The state following and owner binding every price shares.</summary>
public abstract class PriceBase : IPrice
{
    // One shared do-nothing handler, so raising the event never meets an empty list.
    private static readonly Action<bool> Nothing = static _ => { };

    private Action? _unsubscribe;

    public event Action<bool> OnStateChanged = Nothing;

    public abstract bool IsEnough { get; }

    /// <summary>The price follows its state source (between <see cref="Initialize()"/> and <see cref="Dispose"/>).</summary>
    public bool IsInitialized => _unsubscribe is not null;

    /// <summary>The component whose destruction ends the following; none when initialised without one.</summary>
    protected Component? Owner { get; private set; }

    public void Initialize() => Follow(null);

    public void Initialize(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Follow(owner);
    }

    public abstract IPromise Spend();

    public abstract IPromise<string> GetFormattedString();

    /// <summary>Stops following the state source. The price can still be spent, and initialised again.</summary>
    public void Dispose()
    {
        Unfollow();
        GC.SuppressFinalize(this);
    }

    protected void RaiseStateChanged(bool state) => OnStateChanged.Invoke(state);

    /// <summary>Subscribes to the state source and returns how to unsubscribe.</summary>
    protected abstract Action Subscribe(Component? owner);

    private void Follow(Component? owner)
    {
        // A second call replaces the first, so a price never listens twice.
        Unfollow();
        Owner = owner;
        _unsubscribe = Subscribe(owner);
    }

    private void Unfollow()
    {
        var unsubscribe = _unsubscribe;
        _unsubscribe = null;
        Owner = null;
        unsubscribe?.Invoke();
    }
}
