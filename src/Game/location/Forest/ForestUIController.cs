using System.Collections;
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Models;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Location.Controllers;

/// <summary>
/// The panel over the current forest, with one page per clearing state: the offer (pay gold to start), the
/// countdown (a shrinking bar, a video that skips time and a hard-currency price that finishes at once and
/// falls as the time runs out) and the final tap that removes the trees.
/// </summary>
public class ForestUIController : Singleton<ForestUIController>, ISceneBound
{
    /// <summary>Where the rewarded videos of the panel are reported.</summary>
    public const string VideoPlaceId = "Forest";

    /// <summary>Full width of the countdown bar in interface units.</summary>
    public const float ProgressBarWidth = 530f;

    /// <summary>Seconds a video takes off a clearing shorter than <see cref="LongClearingSeconds"/>.</summary>
    public const float VideoSeconds = 1800f;

    /// <summary>From this duration on, a video takes off a quarter of the clearing instead.</summary>
    public const float LongClearingSeconds = 7200f;

    /// <summary>The countdown ends with this much or less left.</summary>
    public const float EndSeconds = 1f;

    /// <summary>Raised when gold was paid to start clearing.</summary>
    public event Action? OnRemoveClicked;

    public GameObject? lockPanel;
    public GameObject? progressPanel;
    public GameObject? removePanel;

    /// <summary>The countdown bar; its width shows the share of time left.</summary>
    public RectTransform? progressBar;

    public Text? progressTime;
    public Text? unlockPrice;
    public Text? unlockPriceAlert;
    public Text? videoTime;
    public Text? goldPrice;
    public Text? goldPriceAlert;
    public Text? unlockTime;
    public CanvasGroup? canvasGroup;
    public Button? runRemoveButton;
    public Button? videoButton;
    public Button? buyProgressButton;
    public Button? unlockButton;

    /// <summary>The hint arrow over the offer's button, and how far and how fast it bobs.</summary>
    public RectTransform? _arrow;

    public float TweenOffset = 80f;
    public float TweenDuration = 0.5f;

    private ForestModel? _forestModel;
    private float _counter;
    private float _videoTime = VideoSeconds;
    private Tween? _arrowTweener;
    private Vector2 _arrowStartPos;
    private bool _initialized;
    private AdsController? _ads;

    /// <summary>Seconds of clearing left in the running countdown.</summary>
    public float Counter => _counter;

    /// <summary>Seconds one video takes off the current clearing.</summary>
    public float VideoTimeSeconds => _videoTime;

    public ForestModel? Model => _forestModel;

    public bool IsArrowShown => _arrow is { } a && a.GameObject.ActiveSelf;

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        runRemoveButton?.OnClick.AddListener(OnRunRemovePress);
        videoButton?.OnClick.AddListener(OnVideoPress);
        BindBuyButton();
        var data = DataStorage.Instance;
        data.OnSoftValueChange.AddListener(CheckGoldAmount, this);
        data.OnHardValueChange.AddListener(CheckHardAmount, this);
        _ads = AdsController.Instance;
        if (videoButton is not null) videoButton.Interactable = _ads.HasRewardedVideo;
        _ads.RewardedVideoStateChanged += OnVideoAvailability;
        L.LanguageChanged += RefreshTexts;
        if (_arrow is not null)
        {
            _arrowStartPos = _arrow.AnchoredPosition;
            _arrow.GameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => BindBuyButton();

    protected override void OnDisable() => buyProgressButton?.OnClick.RemoveAllListeners();

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.RewardedVideoStateChanged -= OnVideoAvailability;
        L.LanguageChanged -= RefreshTexts;
        _arrowTweener?.Kill();
    }

    private void BindBuyButton()
    {
        if (buyProgressButton is null) return;
        buyProgressButton.OnClick.RemoveAllListeners();
        buyProgressButton.OnClick.AddListener(OnBuyPress);
    }

    private void OnVideoAvailability(bool available)
    {
        // The ads service outlives the scene: a change after the button went is ignored.
        if (videoButton is { IsAlive: true } button) button.Interactable = available;
    }

    /// <summary>Offers <paramref name="forestModel"/>'s forest: the offer page with its price and duration.</summary>
    public void Show(ForestModel forestModel)
    {
        _forestModel = forestModel;
        ShowRemovePanel();
        _videoTime = forestModel.time >= LongClearingSeconds ? forestModel.time * 0.25f : VideoSeconds;
        RefreshTexts();
        UpdatePrice(forestModel.time);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }

        CheckGoldAmount(DataStorage.Instance.SoftMoney);
    }

    /// <summary>Puts the panel back as the record left it, the countdown rebuilt from the clock.</summary>
    public void ShowLoaded(ForestModel forestModel)
    {
        switch (forestModel.uiState)
        {
            case ForestModel.ForestUIState.ShowUnlockPanel:
                Show(forestModel);
                ShowUnlockPanel();
                break;
            case ForestModel.ForestUIState.ShowProgressPanel:
                Show(forestModel);
                ShowProgressPanel();
                // A clock set back before the start counts as no time gone, never as time gained.
                _counter = (float)forestModel.GetDurationInSec();
                break;
            case ForestModel.ForestUIState.ShowRemovePanel:
                Show(forestModel);
                break;
        }
    }

    public void Hide()
    {
        if (_forestModel is not null) _forestModel.uiState = ForestModel.ForestUIState.Hide;
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
    }

    public void ShowRemovePanel()
    {
        if (_forestModel is not null) _forestModel.uiState = ForestModel.ForestUIState.ShowRemovePanel;
        if (ForestController.TryGetInstance(out var forest)) forest.OnRemovePanelShow.Invoke();
        SetPage(lockPanel);
    }

    public void ShowProgressPanel()
    {
        // The arrow goes while the offer is still the state, the only state it answers in.
        ShowArrow(false);
        if (_forestModel is not null) _forestModel.uiState = ForestModel.ForestUIState.ShowProgressPanel;
        SetPage(progressPanel);
        StopAllCoroutines();
        StartCoroutine(RunRemoveProgress());
    }

    public void ShowUnlockPanel()
    {
        if (_forestModel is not null)
        {
            _forestModel.uiState = ForestModel.ForestUIState.ShowUnlockPanel;
            _forestModel.videoClicks = 0;
        }

        SetPage(removePanel);
    }

    private void SetPage(GameObject? page)
    {
        lockPanel?.SetActive(ReferenceEquals(page, lockPanel));
        progressPanel?.SetActive(ReferenceEquals(page, progressPanel));
        removePanel?.SetActive(ReferenceEquals(page, removePanel));
    }

    /// <summary>The countdown: one step a fixed step; its first step runs at once.</summary>
    public IEnumerator RunRemoveProgress()
    {
        _counter = _forestModel?.time ?? 0;
        while (true)
        {
            if (_forestModel is null) yield break;
            if (_counter <= EndSeconds)
            {
                ShowUnlockPanel();
                yield break;
            }

            UpdatePrice(_counter);
            UpdateProgress(_forestModel.time > 0 ? _counter / _forestModel.time : 0, _counter);
            _counter -= Time.FixedDeltaTime;
            yield return new WaitForFixedUpdate();
        }
    }

    /// <summary>The hard price for the seconds left; it falls as the countdown runs.</summary>
    public void UpdatePrice(float timeSeconds)
    {
        if (_forestModel is null) return;
        _forestModel.hardPrice = FormulaHandlerV1.Instance.GetForestRemovePrice(timeSeconds);
        string text = _forestModel.hardPrice.ToString(CultureInfo.InvariantCulture);
        if (unlockPrice is not null) unlockPrice.Value = text;
        CheckHardAmount(DataStorage.Instance.HardMoney);
    }

    public void UpdateProgress(float progressValue, float time)
    {
        if (progressBar is not null) progressBar.SizeDelta = new Vector2(ProgressBarWidth * Math.Clamp(progressValue, 0, 1), progressBar.SizeDelta.Y);
        if (progressTime is not null) progressTime.Value = TimeExtensions.SecondsToTime(time);
    }

    public void CheckGoldAmount(double value)
    {
        if (_forestModel is null || goldPrice is null || goldPriceAlert is null) return;
        bool short_ = _forestModel.price > value;
        if (short_) goldPriceAlert.Value = goldPrice.Value;
        goldPriceAlert.GameObject.SetActive(short_);
        goldPrice.GameObject.SetActive(!short_);
    }

    public void CheckHardAmount(int value)
    {
        if (_forestModel is null || unlockPrice is null || unlockPriceAlert is null) return;
        bool short_ = value < _forestModel.hardPrice;
        if (short_) unlockPriceAlert.Value = unlockPrice.Value;
        unlockPriceAlert.GameObject.SetActive(short_);
        unlockPrice.GameObject.SetActive(!short_);
    }

    public void SetTimeStamp()
    {
        if (_forestModel is not null) _forestModel.startTime = GameEngine.Current.Clock.UtcNow;
    }

    public void ShowArrow(bool isOn)
    {
        if (_arrow is null || _forestModel?.uiState != ForestModel.ForestUIState.ShowRemovePanel) return;
        if (isOn)
        {
            if (_arrow.GameObject.ActiveSelf) return;
            _arrowTweener?.Kill();
            _arrow.AnchoredPosition = _arrowStartPos;
            _arrow.GameObject.SetActive(true);
            _arrowTweener = _arrow.TweenAnchorPosY(_arrowStartPos.Y + TweenOffset, TweenDuration).SetEase(Ease.OutFlash).SetLoops(-1, LoopType.Yoyo);
        }
        else if (_arrow.GameObject.ActiveSelf)
        {
            _arrowTweener?.Kill();
            _arrowTweener = null;
            _arrow.GameObject.SetActive(false);
        }
    }

    public void OnRunRemovePress()
    {
        if (_forestModel is not { uiState: ForestModel.ForestUIState.ShowRemovePanel } model) return;
        new SoftCurrencyPrice(model.price).Spend().Done(OnSuccessRunRemove, Refused);
    }

    public void OnSuccessRunRemove()
    {
        ShowProgressPanel();
        SetTimeStamp();
        OnRemoveClicked?.Invoke();
    }

    public void OnVideoPress()
    {
        if (_forestModel?.uiState != ForestModel.ForestUIState.ShowProgressPanel) return;
        AdsController.Instance.SetPlaceId(VideoPlaceId);
        new RewardedVideoPrice().Spend().Done(OnSuccess, Refused);
    }

    /// <summary>A video was watched: the countdown loses its share, and the record counts it for a later restore.</summary>
    public void OnSuccess()
    {
        // The countdown may have ended (or been bought) while the video played; a count kept then would
        // shorten the next forest's clearing when it is restored.
        if (_forestModel?.uiState != ForestModel.ForestUIState.ShowProgressPanel)
        {
            Log.Info("Forest: the clearing ended while the video played; the video shortens nothing");
            return;
        }

        _forestModel.videoClicks += 1;
        _counter -= _videoTime;
    }

    public void OnBuyPress()
    {
        if (_forestModel is not { uiState: ForestModel.ForestUIState.ShowProgressPanel } model) return;
        new HardCurrencyPrice(model.hardPrice).Spend().Done(OnHardCurrencyBuyDone, Refused);
    }

    public void OnHardCurrencyBuyDone()
    {
        StopAllCoroutines();
        ShowUnlockPanel();
    }

    /// <summary>Takes seconds off a running countdown (the developer panel's shortcut).</summary>
    public void SkipSeconds(float seconds)
    {
        if (_forestModel?.uiState == ForestModel.ForestUIState.ShowProgressPanel) _counter -= seconds;
    }

    private static void Refused(Exception? ex)
    {
        if (ex is not null) Log.Info("Forest: " + ex.Message);
    }

    private void RefreshTexts()
    {
        if (_forestModel is null) return;
        if (videoTime is not null) videoTime.Value = "-" + TimeExtensions.SecondsToTime(_videoTime, true);
        if (goldPrice is not null) goldPrice.Value = new ScientificNotation(_forestModel.price).ToString();
        if (unlockTime is not null) unlockTime.Value = TimeExtensions.SecondsToTime(_forestModel.time);
        if (_forestModel.uiState == ForestModel.ForestUIState.ShowProgressPanel) UpdateProgress(_forestModel.time > 0 ? _counter / _forestModel.time : 0, _counter);
        ForestPanelView.RefreshTerms(this);
    }
}
