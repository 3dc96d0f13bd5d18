using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Models;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Controllers;

/// <summary>
/// The welcome-back window: the gold a location earned while the player was away and how long that was.
/// Closing it pays the amount once; a rewarded video pays it twice. It resolves the promise it was given
/// when it hides, so whatever waits behind it (the daily rewards) follows.
/// </summary>
public class WelcomeBackUIController : PayloadedUIWindow<IdleAmountAndTime>, IWelcomeBackWindow
{
    /// <summary>The payout factor of the rewarded video.</summary>
    public const int SoftMultiplier = 2;

    public const string VideoPlaceId = "ReturnBoost";
    public const string TitleTerm = "Window/WelcomePanel/Title";
    public const string TokenGetX2 = "Window/WelcomePanel/Get_x2";
    public const string CollectTerm = "Window/WelcomePanel/Collect";
    public const string IdleTimePlaceholder = "{[IdleTime]}";
    public const string AwayTimePlaceholder = "{[AwayTime]}";

    private static readonly InstanceSlot<WelcomeBackUIController> _instance = new();

    private Text? _title;
    private Text? _idleAmountInfo;
    private Text? _message;
    private Button? _getX2;
    private Button[] _close = [];
    private Promise? _hidePromise;
    private bool _paid;

    /// <summary>The message when the player was away longer than offline income lasts.</summary>
    public string MoreThanLimitTerm { get; set; } = "Window/WelcomePanel/MoreThanLimit";

    /// <summary>The message for an absence within the limit.</summary>
    public string LessThanLimitTerm { get; set; } = "Window/WelcomePanel/LessThanLimit";

    public static WelcomeBackUIController Instance => _instance.Get();

    /// <summary>The window in the loaded interface, or null.</summary>
    public static WelcomeBackUIController? Find() => _instance.Find();

    /// <summary>The payload shown; the settlement of a second return adds to it while the window is open.</summary>
    public IdleAmountAndTime? IdleAmountAndTime { get; set; }

    /// <summary>
    /// The back key would hide the offer unpaid and leave the gold waiting in the record without a word;
    /// the player takes it with Collect, the close button or the video.
    /// </summary>
    public override bool HidesOnBack => false;

    public bool IsOpen => IsValid && (IsFadingIn || (IsShown && !IsFadingOut));

    /// <summary>The amount as the window shows it.</summary>
    public string AmountText => _idleAmountInfo?.Value ?? "";

    /// <summary>The message about the time away as the window shows it.</summary>
    public string MessageText => _message?.Value ?? "";

    /// <summary>Wires the window to the parts its builder made.</summary>
    public void Bind(Text title, Text amount, Text message, Button getX2, params Button[] close)
    {
        _title = title;
        _idleAmountInfo = amount;
        _message = message;
        _getX2 = getX2;
        _close = close;
        _getX2.OnClick.AddListener(OnX2GetPress);
        foreach (var button in _close) button.OnClick.AddListener(OnClosePress);
    }

    public void SetPromiseOnHide(Promise promise) => _hidePromise = promise;

    public void HideImmediately() => Hide(true).Done();

    /// <summary>The uncut time away, in whole seconds, is longer than the time that earned gold.</summary>
    public bool IsMoreThanLimit()
    {
        if (IdleAmountAndTime is not { } p) return false;
        return Math.Round(p.IdleTimeSpan.TotalSeconds, MidpointRounding.ToEven) < Math.Round(p.UnclampedIdleTimeSpan.TotalSeconds, MidpointRounding.ToEven);
    }

    /// <summary>The player closes the window: the amount is paid once.</summary>
    public void OnClosePress()
    {
        if (IdleAmountAndTime is { } payload && !_paid)
        {
            _paid = true;
            IdleCashController.Instance.CollectIdleFromLocation(payload, 1);
        }

        Hide(false).Done();
    }

    /// <summary>The player asks for double: a rewarded video, then twice the amount.</summary>
    public void OnX2GetPress()
    {
        if (IdleAmountAndTime is not { } payload || _paid) return;
        AdsController.Instance.SetPlaceId(VideoPlaceId);
        new RewardedVideoPrice().Spend().Done(() => OnSuccessX2(payload), ex =>
        {
            if (ex is not null) Log.Info("Welcome back: the video brought no reward: " + ex.Message);
        });
    }

    /// <summary>The video was watched: twice the amount, if this offer is still the one shown and unpaid.</summary>
    public void OnSuccessX2(IdleAmountAndTime payload)
    {
        // A video that ends after the player closed the window (or after a new offer replaced it) pays nothing more.
        if (_paid || !ReferenceEquals(payload, IdleAmountAndTime))
        {
            Log.Info("Welcome back: the offer was already paid; the video pays nothing more");
            return;
        }

        _paid = true;
        IdleCashController.Instance.CollectIdleFromLocation(payload, SoftMultiplier);
        Hide(false).Done();
    }

    protected override void Awake()
    {
        _instance.Set(this);
        L.LanguageChanged += RefreshTexts;
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
        L.LanguageChanged -= RefreshTexts;
    }

    protected override void OnShow(IdleAmountAndTime? payload)
    {
        if (payload is null) return;
        IdleAmountAndTime = payload;
        _paid = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Show WelcomeBack, time: {payload.IdleTimeSpan.TotalSeconds}, amount: {payload.IdleAmount}"));
        RefreshTexts();
    }

    protected override void OnHide()
    {
        var promise = _hidePromise;
        _hidePromise = null;
        if (promise is { IsPending: true }) promise.Resolve();
    }

    private void RefreshTexts()
    {
        if (_title is not null) _title.Value = L.Translate(TitleTerm);
        if (_getX2 is not null && WindowChrome.LabelOf(_getX2) is { } x2) x2.Value = L.Translate(TokenGetX2);
        foreach (var button in _close)
        {
            if (WindowChrome.LabelOf(button) is { } label) label.Value = L.Translate(CollectTerm);
        }

        if (IdleAmountAndTime is not { } p) return;
        if (_idleAmountInfo is not null) _idleAmountInfo.Value = new ScientificNotation(p.IdleAmount).ToString();
        if (_message is not null)
        {
            _message.Value = L.Translate(IsMoreThanLimit() ? MoreThanLimitTerm : LessThanLimitTerm)
                .Replace(IdleTimePlaceholder, p.IdleTimeSpan.ToFormatedString(), StringComparison.Ordinal)
                .Replace(AwayTimePlaceholder, p.UnclampedIdleTimeSpan.ToFormatedString(), StringComparison.Ordinal);
        }
    }
}
