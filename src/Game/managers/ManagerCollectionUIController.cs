/*
 * Keeps the manager window reachable through a shared slot, filled in Awake and cleared in
 * OnDestroy, adds the managers' developer-panel entries on initialisation, and reports to
 * analytics when shown.
 */
using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;
using Game.UI;

namespace Game.Location.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>The manager window.</summary>
public class ManagerCollectionUIController : UIWindow, IInitializable
{
    private static readonly InstanceSlot<ManagerCollectionUIController> _instance = new();

    public static ManagerCollectionUIController Instance => _instance.Get();

    public IPromise Initialize()
    {
        // Register removes its panel section before adding the entries, so initialising again does
        // not duplicate them.
        Managers.ManagerDevTools.Register();
        return Promise.Resolved();
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() => AnalyticsManager.Instance.OpenWindow("Manager");
}
