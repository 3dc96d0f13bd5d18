using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.UI;

namespace Game.UI.Controllers;

// Minimal version to be completed with the loading screen: the logo wait resolves at once.

/// <summary>The loading screen that covers the game while a location loads.</summary>
public class LoaderUIController : UIWindow
{
    private static readonly InstanceSlot<LoaderUIController> _instance = new();

    private float _targetValue;

    public static LoaderUIController Instance => _instance.Get();

    public override float AnimationDuration => 0.15f;

    /// <summary>The last reported load progress, 0 to 1.</summary>
    public float TargetValue => _targetValue;

    public void SetProgress(float progress) => _targetValue = progress;

    /// <summary>Holds start-up until the maker's logo has been on screen long enough.</summary>
    public IPromise GetWaitShowLogo() => Promise.Resolved();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() => _targetValue = 0;
}
