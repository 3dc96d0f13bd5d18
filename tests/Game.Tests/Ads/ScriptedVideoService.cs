/*
 * Records what the controller asks of it and raises a notice only when a test calls the matching
 * method. A show request just adds to Shows, so no opening, reward or close follows until the test
 * sends one.
 */
using Game.Core;

namespace Farmline.Game.Tests.Ads;

/// <summary>A video service whose notices the test sends by hand, in any order.</summary>
internal sealed class ScriptedVideoService : IRewardedVideoService
{
    /// <summary>
    /// The empty delegates let a notice be raised without a null check before anyone has
    /// subscribed.
    /// </summary>
    public event Action<bool> RewardedVideoAvailabilityChanged = delegate { };
    public event Action RewardedVideoOpened = delegate { };
    public event Action<AdError> RewardedVideoShowFailed = delegate { };
    public event Action RewardedVideoRewarded = delegate { };
    public event Action RewardedVideoClosed = delegate { };
    public event Action<string> RewardedVideoInstanceClosed = delegate { };

    public bool Ready { get; set; } = true;
    public int Shows { get; private set; }
    public string? AppKey { get; private set; }
    public AdUnit[] Units { get; private set; } = [];

    public void Init(string appKey, params AdUnit[] adUnits)
    {
        AppKey = appKey;
        Units = adUnits;
    }

    public bool IsRewardedVideoAvailable() => Ready;

    public void ShowRewardedVideo() => Shows++;

    public void Available(bool ready)
    {
        // Ready changes before the event goes out, so a handler that asks IsRewardedVideoAvailable
        // gets the same answer the notice carries.
        Ready = ready;
        RewardedVideoAvailabilityChanged(ready);
    }

    public void Open() => RewardedVideoOpened();

    public void Reward() => RewardedVideoRewarded();

    public void Close() => RewardedVideoClosed();

    public void Fail(string description) => RewardedVideoShowFailed(new AdError(7, description));
}
