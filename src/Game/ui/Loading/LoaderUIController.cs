using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Farmline.Engine.Ui;
using Game.Infrastructure;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Controllers;

/// <summary>
/// The loading screen that covers the game while a location loads: its bar eases toward the reported
/// load progress, and it holds start-up until the maker's logo has been on screen long enough.
/// </summary>
public class LoaderUIController : UIWindow
{
    /// <summary>Seconds since the start scene was loaded before the logo wait resolves.</summary>
    public const float MinWaitingTime = 3.0f;

    /// <summary>Easing rate of the bar toward the reported progress, per second.</summary>
    public const float LerpSpeed = 5f;

    /// <summary>Seconds after the last progress report during which the bar still moves.</summary>
    public const float ProgressTimeout = 10f;

    /// <summary>Localization terms of the tips shown under the bar, one per showing, in turn.</summary>
    public static readonly string[] TipTerms = ["Loading/Tip/0", "Loading/Tip/1", "Loading/Tip/2", "Loading/Tip/3", "Loading/Tip/4", "Loading/Tip/5"];

    private static readonly InstanceSlot<LoaderUIController> _instance = new();

    private Slider? _loaderSlider;
    private Text? _percent;
    private Text? _tip;
    private Text? _title;
    private float _targetValue;
    private float _timeLastSetProgress;
    private Promise? _waitShowLogoCompany;
    private int _tipIndex = -1;
    private int _shownPercent = -1;

    public static LoaderUIController Instance => _instance.Get();

    public override float AnimationDuration => 0.15f;

    /// <summary>The loading screen stays until the location is ready; the back key does not close it.</summary>
    public override bool HidesOnBack => false;

    /// <summary>The last reported load progress, 0 to 1.</summary>
    public float TargetValue => _targetValue;

    /// <summary>Where the bar is now, 0 to 1.</summary>
    public float BarValue => _loaderSlider?.Value ?? 0f;

    /// <summary>The tip shown under the bar (a localization term).</summary>
    public string? TipTerm => _tipIndex >= 0 ? TipTerms[_tipIndex] : null;

    /// <summary>A progress report is at most <see cref="ProgressTimeout"/> seconds old (game time).</summary>
    public bool IsUpdateProgress => Time.GameTime - _timeLastSetProgress <= ProgressTimeout;

    /// <summary>Wires the window to the parts the scene built for it.</summary>
    public void Bind(Slider loaderSlider, Text percent, Text tip, Text title)
    {
        _loaderSlider = loaderSlider;
        _percent = percent;
        _tip = tip;
        _title = title;
        _shownPercent = -1;
    }

    /// <summary>Records the load progress (0 to 1) as the bar's target.</summary>
    public void SetProgress(float progress)
    {
        _targetValue = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : _targetValue;
        _timeLastSetProgress = (float)Time.GameTime;
    }

    /// <summary>
    /// A promise that resolves once <see cref="MinWaitingTime"/> seconds have passed since the start scene
    /// was loaded. Only the latest one is kept: one handed out before and still pending never resolves.
    /// </summary>
    public IPromise GetWaitShowLogo()
    {
        var promise = new Promise();
        _waitShowLogoCompany = promise;
        return promise;
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void OnShow()
    {
        _loaderSlider?.SetValueWithoutNotify(0f);
        _tipIndex = (_tipIndex + 1) % TipTerms.Length;
        RefreshTexts();
    }

    protected override void Update()
    {
        if (IsUpdateProgress && _loaderSlider is { } slider)
        {
            float factor = Math.Clamp(Time.DeltaTime * LerpSpeed, 0f, 1f);
            float value = slider.Value;
            slider.SetValueWithoutNotify(value + (_targetValue - value) * factor);
        }

        // Formatted only when the figure changes: this runs every frame.
        int percent = (int)MathF.Round(BarValue * 100f);
        if (_percent is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            _percent.Value = string.Create(CultureInfo.InvariantCulture, $"{percent}%");
        }

        if (_waitShowLogoCompany is { } wait && Time.TimeSinceLevelLoad > MinWaitingTime)
        {
            _waitShowLogoCompany = null;
            if (wait.IsPending) wait.Resolve();
        }
    }

    private void RefreshTexts()
    {
        if (_title is not null) _title.Value = L.Translate("Loading/Title");
        if (_tip is not null && TipTerm is { } term) _tip.Value = L.Translate(term);
    }
}
