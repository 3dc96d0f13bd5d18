/*
 * Keeps the video-booster window reachable through a shared instance slot, filled in Awake and
 * cleared in OnDestroy, so Instance depends on the window being loaded; Initialize has nothing to
 * wait for and resolves at once.
 */
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.UI;

namespace Game.UI.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>The video-booster window.</summary>
public class VideoBoostMenuUIController : UIWindow, IInitializable
{
    private static readonly InstanceSlot<VideoBoostMenuUIController> _instance = new();

    public static VideoBoostMenuUIController Instance => _instance.Get();

    public IPromise Initialize() => Promise.Resolved();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() { }
}
