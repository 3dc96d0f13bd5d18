using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Location.Controllers;

// Minimal version to be completed with the farm camera: set-up only.

/// <summary>Keeps the camera's lower bound at the location's current forest.</summary>
public class AdjustmentCameraScroll : Component, IInitializable, ISceneBound
{
    private static readonly InstanceSlot<AdjustmentCameraScroll> _instance = new();

    public static AdjustmentCameraScroll Instance => _instance.Get();

    public IPromise Initialize() => Promise.Resolved();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);
}
