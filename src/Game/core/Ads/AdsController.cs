using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Tweens;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// Rewarded videos as promises. The caller names the place a video is shown from (<see cref="SetPlaceId"/>)
/// before each video; the place travels with the start, failure and success notices. A video pays once
/// both its reward and its close have been reported, in either order. One shared instance per engine.
/// </summary>
public class AdsController : IAdsController, IInitializable
{
    /// <summary>Real seconds a closed video waits for a late reward notice before it counts as unpaid.</summary>
    public const float CloseWithoutRewardGrace = 0.5f;

    public const string NotLoadedMessage = "Ads haven't loaded yet";
    public const string ClosedWithoutRewardMessage = "Ads closed without reward";
    public const string SupersededMessage = "Ads superseded by a newer video";

    private static readonly EngineLocal<Slot> _instance = new(() => new Slot());

    private readonly IRewardedVideoService _service;
    private string _idPlace = "";
    private Promise? _promise;
    private bool _isAvailable;
    private bool _isSuccesShow;
    private bool _isSuccesClosed;
    private bool _subscribed;
    private Tween? _grace;

    public AdsController()
        : this(new LocalRewardedVideoService())
    {
    }

    public AdsController(IRewardedVideoService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    /// <summary>Whether a video is ready, raised when the answer changes.</summary>
    public event Action<bool> RewardedVideoStateChanged = delegate { };

    /// <summary>A video has opened, with its place id.</summary>
    public event Action<string> OnAdsStart = delegate { };

    /// <summary>A video failed to show, with its place id.</summary>
    public event Action<string> OnAdsFailed = delegate { };

    /// <summary>A video was watched to its reward and closed, with its place id.</summary>
    public event Action<string> OnAdsSuccess = delegate { };

    /// <summary>A video has closed, also after a failure.</summary>
    public event Action OnAdsClosed = delegate { };

    /// <summary>The stored instance; one is made when none is stored.</summary>
    public static AdsController Instance => _instance.Value.Item ??= new AdsController();

    public IRewardedVideoService Service => _service;

    /// <summary>The place id of the next or current video; empty after a success or a failure.</summary>
    public string PlaceId => _idPlace;

    /// <summary>A video's promise is waiting for the video to end.</summary>
    public bool IsShowing => _promise is not null;

    /// <summary>Asks the service whether a video is ready; a changed answer raises <see cref="RewardedVideoStateChanged"/>.</summary>
    public bool HasRewardedVideo
    {
        get
        {
            bool answer = _service.IsRewardedVideoAvailable();
            if (answer != _isAvailable)
            {
                // Stored first, so a listener that asks again does not raise the change a second time.
                _isAvailable = answer;
                Raise(RewardedVideoStateChanged, answer);
            }

            return answer;
        }
    }

    /// <summary>
    /// Makes this the shared instance and starts the service with the app key of the settings. Calling it
    /// again (a test that installed its own instance before start-up) does not subscribe twice.
    /// </summary>
    public virtual IPromise Initialize()
    {
        _instance.Value.Item = this;
        if (!_subscribed)
        {
            _subscribed = true;
            _service.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
            _service.RewardedVideoOpened += OnVideoOpened;
            _service.RewardedVideoShowFailed += OnShowFailed;
            _service.RewardedVideoRewarded += OnRewarded;
            _service.RewardedVideoClosed += OnClosed;
            _service.RewardedVideoInstanceClosed += OnInstanceClosed;
            _service.Init(AdsSettings.Current.appKey, AdUnit.RewardedVideo);
        }

        Raise(RewardedVideoStateChanged, HasRewardedVideo);
        MuteSoundOnAds.Initialize();
        AdsDevTools.Register();
        return Promise.Resolved();
    }

    public void SetPlaceId(string id) => _idPlace = id ?? "";

    /// <summary>
    /// Shows a video when one is ready; the promise resolves when it was watched to its reward and closed,
    /// and rejects when it failed, was closed without a reward, or a newer video replaced it.
    /// </summary>
    public virtual IPromise ShowRewardedVideo()
    {
        if (!HasRewardedVideo) return Promise.Rejected(new AdsException(NotLoadedMessage));

        var previous = _promise;
        var promise = new Promise();
        _promise = promise;
        // A mark left by an earlier video must never complete this one.
        ResetMarks();
        if (previous is { IsPending: true })
        {
            Log.Warning(SupersededMessage);
            previous.Reject(new AdsException(SupersededMessage));
        }

        _service.ShowRewardedVideo();
        return promise;
    }

    private void OnAvailabilityChanged(bool available) => Raise(RewardedVideoStateChanged, available);

    private void OnVideoOpened() => Raise(OnAdsStart, _idPlace);

    private void OnShowFailed(AdError error)
    {
        Raise(OnAdsFailed, _idPlace);
        _idPlace = "";
        string message = $"Error show ads: {error}";
        Log.Error(message);
        var promise = _promise;
        _promise = null;
        ResetMarks();
        promise?.Reject(new AdsException(message));
        Raise(OnAdsClosed);
    }

    private void OnRewarded()
    {
        if (_isSuccesClosed) Succeed();
        else _isSuccesShow = true;
    }

    private void OnClosed()
    {
        Raise(OnAdsClosed);
        if (_isSuccesShow)
        {
            Succeed();
            return;
        }

        _isSuccesClosed = true;
        if (_promise is { } promise) WaitForLateReward(promise);
    }

    private void OnInstanceClosed(string instanceId) => Raise(OnAdsClosed);

    private void Succeed()
    {
        Raise(OnAdsSuccess, _idPlace);
        _idPlace = "";
        var promise = _promise;
        // Forgotten before resolving: a continuation may start the next video at once.
        _promise = null;
        ResetMarks();
        promise?.Resolve();
    }

    /// <summary>Some services report the reward just after the close; a video closed early pays nothing once the grace is over.</summary>
    private void WaitForLateReward(Promise promise)
    {
        _grace?.Kill();
        _grace = Tween.DelayedCall(CloseWithoutRewardGrace, () =>
        {
            _grace = null;
            if (!ReferenceEquals(_promise, promise) || !_isSuccesClosed) return;
            Log.Info(ClosedWithoutRewardMessage);
            _idPlace = "";
            _promise = null;
            ResetMarks();
            promise.Reject(new AdsException(ClosedWithoutRewardMessage));
        }, ignoreTimeScale: true);
    }

    private void ResetMarks()
    {
        _isSuccesShow = false;
        _isSuccesClosed = false;
        _grace?.Kill();
        _grace = null;
    }

    private static void Raise<T>(Action<T> handlers, T value)
    {
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void Raise(Action handlers)
    {
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private sealed class Slot
    {
        public AdsController? Item;
    }
}
