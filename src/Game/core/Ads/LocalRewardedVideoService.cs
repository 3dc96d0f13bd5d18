using Farmline.Engine.Diagnostics;
using Farmline.Engine.Tweens;

namespace Game.Core;

/// <summary>
/// The rewarded-video service of the desktop game: no network, no third party. A video is ready a moment
/// after initialisation and after each video; "showing" one opens <see cref="RewardedVideoOverlay"/>, a
/// full-screen card with a countdown. The reward is reported when the countdown ends and the close when
/// the player closes the card. Developer switches make videos unavailable, fail the next show, close the
/// next video early without a reward, or report the reward after the close.
/// </summary>
public sealed class LocalRewardedVideoService : IRewardedVideoService
{
    public const int NoVideoErrorCode = 509;
    public const int TestFailureErrorCode = 520;

    private Tween? _loading;
    private bool _initialized;
    private bool _loaded;
    private bool _lastReportedAvailable;
    private bool _rewardPending;
    private bool _forceNotReady;

    public event Action<bool> RewardedVideoAvailabilityChanged = delegate { };
    public event Action RewardedVideoOpened = delegate { };
    public event Action<AdError> RewardedVideoShowFailed = delegate { };
    public event Action RewardedVideoRewarded = delegate { };
    public event Action RewardedVideoClosed = delegate { };
    public event Action<string> RewardedVideoInstanceClosed = delegate { };

    /// <summary>Seconds a video runs before it rewards.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Real seconds until a video is ready, after initialisation and after each video.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    public bool IsInitialized => _initialized;

    /// <summary>Developer switch: no video is ever ready while set.</summary>
    public bool ForceNotReady
    {
        get => _forceNotReady;
        set
        {
            _forceNotReady = value;
            ReportAvailability();
        }
    }

    /// <summary>Developer switch: the next show fails; cleared by that show.</summary>
    public bool FailNextShow { get; set; }

    /// <summary>Developer switch: the next video closes by itself before its reward; cleared by that video.</summary>
    public bool CloseNextEarly { get; set; }

    /// <summary>Developer switch: a watched video reports its reward after its close instead of before.</summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>The card of the video being shown, or null.</summary>
    public RewardedVideoOverlay? Overlay { get; private set; }

    /// <summary>"loading", "ready", "showing", "switched off" or "off".</summary>
    public string Status => !_initialized ? "off"
        : Overlay is not null ? "showing"
        : _forceNotReady ? "switched off"
        : _loaded ? "ready" : "loading";

    public void Init(string appKey, params AdUnit[] adUnits)
    {
        if (_initialized) return;
        if (!AdsSettings.IsValidAppKey(appKey))
        {
            Log.Error($"Rewarded videos: the app key '{appKey}' is not valid; no video will be ready");
            return;
        }

        var settings = AdsSettings.Current;
        VideoSeconds = settings.videoSeconds;
        LoadSeconds = settings.loadSeconds;
        _initialized = true;
        Log.Info($"Rewarded videos: initialised with app key {appKey} for {string.Join(", ", adUnits)}");
        LoadNext();
    }

    public bool IsRewardedVideoAvailable() => _initialized && _loaded && Overlay is null && !_forceNotReady;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            RewardedVideoShowFailed(new AdError(NoVideoErrorCode, "No video is ready to show"));
            return;
        }

        _loaded = false;
        if (FailNextShow)
        {
            FailNextShow = false;
            ReportAvailability();
            RewardedVideoShowFailed(new AdError(TestFailureErrorCode, "The test video failed to play"));
            LoadNext();
            return;
        }

        float? closeEarlyAfter = CloseNextEarly ? VideoSeconds * 0.4f : null;
        CloseNextEarly = false;
        _rewardPending = false;
        Overlay = RewardedVideoOverlay.Open(this, VideoSeconds, closeEarlyAfter);
        ReportAvailability();
        RewardedVideoOpened();
    }

    /// <summary>The overlay's countdown has ended: the video has earned its reward.</summary>
    internal void OnVideoCompleted()
    {
        if (RewardAfterClose) _rewardPending = true;
        else RewardedVideoRewarded();
    }

    /// <summary>The overlay has closed (the player's close, or a developer switch's early close).</summary>
    internal void OnVideoClosed(RewardedVideoOverlay overlay)
    {
        if (!ReferenceEquals(overlay, Overlay)) return;
        Overlay = null;
        RewardedVideoClosed();
        if (_rewardPending)
        {
            _rewardPending = false;
            RewardedVideoRewarded();
        }

        LoadNext();
    }

    private void LoadNext()
    {
        _loading?.Kill();
        _loading = Tween.DelayedCall(LoadSeconds, () =>
        {
            _loading = null;
            _loaded = true;
            ReportAvailability();
        }, ignoreTimeScale: true);
        ReportAvailability();
    }

    private void ReportAvailability()
    {
        bool now = IsRewardedVideoAvailable();
        if (now == _lastReportedAvailable) return;
        _lastReportedAvailable = now;
        RewardedVideoAvailabilityChanged(now);
    }
}
