using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Controllers;

/// <summary>
/// The terms window: asks the player to accept the terms of use and the privacy policy whenever the
/// published version of the terms is newer than the one the player accepted. Accepting records the
/// version and writes the saved game at once. The two link buttons open the pages and leave it open.
/// </summary>
public class PrivacyPolicePopUp : UIWindow
{
    public const string TermsOfUseVersionKey = "TermsOfUseVersion";
    public const string TermsOfUseUrlKey = "TermsOfUseURL";
    public const string PrivacyPoliceUrlKey = "PrivacyPoliceURL";

    public const int DefaultTermsOfUseVersion = 1;
    public const string DefaultTermsOfUseUrl = "https://farmline.example/terms-of-use";
    public const string DefaultPrivacyPoliceUrl = "https://farmline.example/privacy-policy";

    private static readonly InstanceSlot<PrivacyPolicePopUp> _instance = new();

    private Button? _accept;
    private Button? _viewTerms;
    private Button? _privacyPolicy;
    private Text? _title;
    private Text? _text;
    private Promise? _waitAcceptPromise;

    public static PrivacyPolicePopUp Instance => _instance.Get();

    /// <summary>The window stays until the player accepts; the back key does not close it.</summary>
    public override bool HidesOnBack => false;

    /// <summary>The version of the terms currently published.</summary>
    public static int TermsOfUseVersion => RemoteSettings.GetInt(TermsOfUseVersionKey, DefaultTermsOfUseVersion);

    public static string TermsOfUseUrl => RemoteSettings.GetString(TermsOfUseUrlKey, DefaultTermsOfUseUrl);

    public static string PrivacyPoliceUrl => RemoteSettings.GetString(PrivacyPoliceUrlKey, DefaultPrivacyPoliceUrl);

    /// <summary>The player accepted an older version than the published one (or none).</summary>
    public bool IsNeedAcceptPrivacy
    {
        get
        {
            if (!DataStorage.TryGetInstance(out var data) || !data.HasSettingsModel) return false;
            return data.SettingsModel.VersionTermsOfUse < TermsOfUseVersion;
        }
    }

    /// <summary>Wires the window to the parts the scene built for it and binds the button handlers.</summary>
    public void Bind(Button accept, Button viewTerms, Button privacyPolicy, Text title, Text text)
    {
        _accept = accept;
        _viewTerms = viewTerms;
        _privacyPolicy = privacyPolicy;
        _title = title;
        _text = text;
        _viewTerms.OnClick.AddListener(OnTermsOfUsePress);
        _privacyPolicy.OnClick.AddListener(OnPrivacyPress);
        _accept.OnClick.AddListener(AcceptTerms);
    }

    /// <summary>Shows the window when the player has to accept the published terms.</summary>
    public void Check()
    {
        if (IsNeedAcceptPrivacy) Show(true, false, true).Done();
    }

    /// <summary>Resolves once the player has accepted; at once when nothing is to be accepted. Only the latest promise is kept.</summary>
    public IPromise GetWaitAcceptPromise()
    {
        if (!IsNeedAcceptPrivacy) return Promise.Resolved();
        var promise = new Promise();
        _waitAcceptPromise = promise;
        return promise;
    }

    public void OnTermsOfUsePress() => UrlOpener.Open(TermsOfUseUrl);

    public void OnPrivacyPress() => UrlOpener.Open(PrivacyPoliceUrl);

    /// <summary>Records the published version as accepted, writes the saved game and closes the window.</summary>
    public void AcceptTerms()
    {
        int version = TermsOfUseVersion;
        var data = DataStorage.Instance;
        if (!data.HasSettingsModel)
        {
            Log.Error("Terms accepted before the settings exist; ignored");
            return;
        }

        data.SettingsModel.VersionTermsOfUse = version;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Terms of use version {version} accepted"));
        // Before start-up has ended the game state is not complete yet; the next regular save keeps the version.
        if (ApplicationShell.TryGet(out var app) && app.IsInitialized) data.WriteSaveData();
        else Log.Info("Start-up has not ended; the accepted version is written with the next save");

        var promise = _waitAcceptPromise;
        _waitAcceptPromise = null;
        if (promise is { IsPending: true }) promise.Resolve();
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

    protected override void OnShow() => RefreshTexts();

    private void RefreshTexts()
    {
        if (_title is not null) _title.Value = L.Translate("Terms/Title");
        if (_text is not null) _text.Value = L.Translate("Terms/Text");
        SetLabel(_viewTerms, "Terms/TermsOfUse");
        SetLabel(_privacyPolicy, "Terms/PrivacyPolicy");
        SetLabel(_accept, "Common/Accept");
    }

    private static void SetLabel(Button? button, string term)
    {
        if (button is not null && WindowChrome.LabelOf(button) is { } label) label.Value = L.Translate(term);
    }
}
