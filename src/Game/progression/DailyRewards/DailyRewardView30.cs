using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.UI;

namespace Game.Views;

// Minimal version to be completed: no tiles or rewards yet; hiding resolves the stored hide promise.

/// <summary>The 30-day daily-reward window.</summary>
public class DailyRewardView30 : UIWindow
{
    private static readonly InstanceSlot<DailyRewardView30> _instance = new();

    private Promise? _promise;

    public static DailyRewardView30 Instance => _instance.Get();

    /// <summary>A promise the window resolves when it hides.</summary>
    public void SetHidePromise(Promise promise) => _promise = promise;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow() { }

    protected override void OnHide()
    {
        var promise = _promise;
        _promise = null;
        if (promise is { IsPending: true }) promise.Resolve();
    }
}
