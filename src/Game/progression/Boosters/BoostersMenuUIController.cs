using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;
using Game.UI;

namespace Game.UI.Controllers;

// Minimal version to be completed: set-up and the refresh hook the booster controller calls.

/// <summary>The boosters window: owned boosters and the strip of active ones.</summary>
public class BoostersMenuUIController : UIWindow, IInitializable
{
    private static readonly InstanceSlot<BoostersMenuUIController> _instance = new();

    public static BoostersMenuUIController Instance => _instance.Get();

    /// <summary>The window when one is loaded; the booster controller refreshes it only then.</summary>
    public static BoostersMenuUIController? Find() => _instance.Find();

    public IPromise Initialize() => Promise.Resolved();

    /// <summary>Shows the strip of active boosters or its empty state.</summary>
    public void UpdateActiveVisibility() { }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() { }
}

/// <summary>The boosters window as the booster controller sees it: refreshed only while one is loaded.</summary>
public sealed class BoostersMenuRefresh : IActiveBoostersView
{
    public void UpdateActiveVisibility() => BoostersMenuUIController.Find()?.UpdateActiveVisibility();
}
