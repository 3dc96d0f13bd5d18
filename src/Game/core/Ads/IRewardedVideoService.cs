namespace Game.Core;

/// <summary>The kinds of advertisement a service can be initialised for; the game uses rewarded videos only.</summary>
public enum AdUnit
{
    RewardedVideo,
}

/// <summary>What a rewarded-video service reports when a video cannot be shown.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Description} (code {Code})";
}

/// <summary>
/// A rewarded-video advertising service. It is initialised once with the game's app key, answers whether
/// a video is ready, shows one, and reports what happens through its notices, all on the main thread.
/// A watched video reports both <see cref="RewardedVideoRewarded"/> and <see cref="RewardedVideoClosed"/>,
/// in either order.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>Whether a video is ready, raised when that changes.</summary>
    event Action<bool> RewardedVideoAvailabilityChanged;

    event Action RewardedVideoOpened;

    event Action<AdError> RewardedVideoShowFailed;

    event Action RewardedVideoRewarded;

    event Action RewardedVideoClosed;

    /// <summary>A video shown through a single named instance has closed, with the instance's id.</summary>
    event Action<string> RewardedVideoInstanceClosed;

    void Init(string appKey, params AdUnit[] adUnits);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();
}
