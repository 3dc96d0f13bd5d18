using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.UI;

namespace Game.Views;

// Minimal version to be completed: no tiles or rewards yet; hiding resolves the stored hide promise.

/// <summary>What the daily-reward windows share: one instance each, and a promise kept until the window hides.</summary>
public abstract class DailyRewardViewBase<TSelf> : UIWindow where TSelf : DailyRewardViewBase<TSelf>
{
    private static readonly InstanceSlot<TSelf> _instance = new();

    private Promise? _promise;

    public static TSelf Instance => _instance.Get();

    /// <summary>A promise the window resolves when it hides.</summary>
    public void SetHidePromise(Promise promise) => _promise = promise;

    protected override void Awake() => _instance.Set((TSelf)this);

    protected override void OnDestroy() => _instance.Clear((TSelf)this);

    protected override void OnShow() { }

    protected override void OnHide()
    {
        var promise = _promise;
        _promise = null;
        if (promise is { IsPending: true }) promise.Resolve();
    }
}
