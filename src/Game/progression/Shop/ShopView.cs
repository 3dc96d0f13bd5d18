/*
 * Registers the shop window in a shared slot from Awake until OnDestroy, which is where Instance
 * finds it; Initialize returns an already resolved promise, so start-up never waits on it.
 */
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.UI;

namespace Game.Views;

// Minimal version to be completed: set-up only.

/// <summary>The shop window.</summary>
public class ShopView : UIWindow, IInitializable
{
    private static readonly InstanceSlot<ShopView> _instance = new();

    public static ShopView Instance => _instance.Get();

    public IPromise Initialize() => Promise.Resolved();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() { }
}
