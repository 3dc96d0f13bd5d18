/*
 * Turns game happenings into calls on AnalyticsServices, which writes each call as a record to a
 * sink. Initialize fills the instance from its saved record, makes it the shared one, hooks it to
 * DataStorage and AdsController, and opens a session; from then on most reports start from those
 * listeners, the rest from direct calls. Counters, the first play time and the list of tokens
 * already sent share one saved record, and a method that changes them must call Save for the
 * change to outlast the run. That list is what keeps once-only attribution events from repeating.
 */
using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// Reports the player's progress and actions to the analytics services: window openings, rewarded videos,
/// tutorial steps, the rate-us dialog, daily rewards, the crow, per-location user properties and the
/// attribution milestones. Its own small record lives under the preference key "Analytics".
/// One shared instance per engine.
/// </summary>
public class AnalyticsManager : IInitializable, ISerializationCallbacks
{
    /// <summary>
    /// Renaming the key makes existing installations look new: Load finds no record, the first-run
    /// logic applies again and once-only tokens are sent a second time.
    /// </summary>
    public const string SaveKey = "Analytics";
    public const string DefaultPlace = "Open";

    /// <summary>Seconds of play after which the long-play milestone is reached.</summary>
    public const double LongPlaySeconds = 8 * 60;

    /// <summary>
    /// The Box gives each engine a slot that Instance fills on first use and Initialize can
    /// overwrite.
    /// </summary>
    private static readonly EngineLocal<Box> _instance = new(() => new Box());

    /// <summary>The current location's farm row, provided by the location while one is loaded.</summary>
    public static readonly OptionalService<IFarmRowProgress> FarmRow = new();

    private readonly SaveLoadUtility<AnalyticsManager> _saves = new(SaveKey);
    private readonly AnalyticsServices _services = new();

    /// <summary>
    /// Holds token texts, not event names, so a token changed in the content file counts as unsent
    /// and goes out once more.
    /// </summary>
    [SaveField] private List<string> _uniqueEventsSended = [];
    /// <summary>
    /// Stays true in the stored record throughout the first run; Initialize clears it on the next
    /// run, once it finds that record.
    /// </summary>
    [SaveField] private bool _isFirstSession = true;
    [SaveField] private int _countShowedAdsOverall;
    [SaveField] private int _countShowedAdsBySession;
    [SaveField] private float _currentSessionTime;
    /// <summary>
    /// Not a saved field itself: the text field below carries it through the record, converted by
    /// the two serialization callbacks.
    /// </summary>
    private DateTime _firstPlayTime;
    [SaveField] private string _firstPlayTimeSerialize = "";

    private bool _subscribed;

    /// <summary>
    /// Reading this before Initialize creates an instance with default values and no subscriptions.
    /// </summary>
    public static AnalyticsManager Instance => _instance.Value.Item ??= new AnalyticsManager();

    public AnalyticsServices Services => _services;
    public bool IsFirstSession => _isFirstSession;
    public int CountShowedAdsOverall => _countShowedAdsOverall;
    public int CountShowedAdsBySession => _countShowedAdsBySession;
    public float CurrentSessionTime => _currentSessionTime;
    public DateTime FirstPlayTime => _firstPlayTime;
    public IReadOnlyList<string> UniqueEventsSended => _uniqueEventsSended;

    private static AnalyticsSettings Tokens => AnalyticsSettings.Current;

    public virtual IPromise Initialize()
    {
        // Load writes into this object and returns the same one, so the fields already hold the
        // saved values here.
        var loaded = _saves.Load(this, out bool hasSave);
        _instance.Value.Item = loaded;
        // A second Initialize on the same instance would otherwise add every listener again, and
        // one watched video would then count twice.
        if (!_subscribed)
        {
            _subscribed = true;
            var data = DataStorage.Instance;
            data.OnSoftValueChange.AddListener(CheckTime);
            data.OnAllIdleIncomeChange.AddListener(SetUserProgress);
            var ads = AdsController.Instance;
            ads.OnAdsStart += EventAdsStartShow;
            ads.OnAdsFailed += EventAdsErrorShow;
            ads.OnAdsSuccess += EventAdsSuccessShow;
            data.PassedTutorialInfo.OnStepPassed += EventStepTutorial;
        }

        // An unreadable record still means an earlier run wrote one.
        if (hasSave) _isFirstSession = false;
        else _firstPlayTime = GameEngine.Current.Clock.UtcNow;
        _services.StartSession(AppVersion);
        // The tokens are read now, at start-up: the first event that needs them comes in the middle of play
        // (eight minutes in), and reading a file then would hold up that frame.
        _ = Tokens;
        // Writes the record even if nothing else happens in this run; its mere presence tells the
        // next run that it is not the first.
        Save();
        return Promise.Resolved();
    }

    /// <summary>The application's version as the analytics report it.</summary>
    public static string AppVersion =>
        typeof(AnalyticsManager).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public void Save() => _saves.Save(this);

    void ISerializationCallbacks.OnBeforeSerialize() => OnBeforeSerialize();

    void ISerializationCallbacks.OnAfterDeserialize() => OnAfterDeserialize();

    /// <summary>
    /// ToBinary keeps both the ticks and the UTC kind, and the invariant culture lets the text be
    /// read back under any system language.
    /// </summary>
    public virtual void OnBeforeSerialize() =>
        _firstPlayTimeSerialize = _firstPlayTime.ToBinary().ToString(CultureInfo.InvariantCulture);

    public virtual void OnAfterDeserialize()
    {
        // Zero is the fallback for missing or unparsable text. FromBinary turns it into
        // DateTime.MinValue, so such a player is far past the first day and gets no first-day
        // video counts.
        long binary = 0;
        if (!string.IsNullOrEmpty(_firstPlayTimeSerialize)
            && !long.TryParse(_firstPlayTimeSerialize, NumberStyles.Integer, CultureInfo.InvariantCulture, out binary))
        {
            Log.Error($"Analytics first play time: {_firstPlayTimeSerialize}");
            binary = 0;
        }

        // A number can parse and still lie outside the range of DateTime; FromBinary then throws
        // ArgumentException.
        try
        {
            _firstPlayTime = DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            Log.Error($"Analytics first play time: {_firstPlayTimeSerialize}");
            _firstPlayTime = DateTime.MinValue;
        }

        // A null in the stored text can overwrite the initial list, and the next Contains call
        // would then throw.
        _uniqueEventsSended ??= [];
        _firstPlayTimeSerialize ??= "";
    }

    // ----- Events sent to both analytics services -----

    public void OpenWindow(string window, string place = DefaultPlace) => Both("Windows", window, place);

    public void EventAdsStartShow(string place) => SendAds(place, "Start", "Start");

    public void EventAdsErrorShow(string place) => SendAds(place, "Error", "Error");

    public void EventAdsSkipShow(string place) => SendAds(place, "Skip", "Skip");

    public void EventAdsSuccessShow(string place)
    {
        // The counters rise before the check below, so the second video of the first run sees 2
        // and sends both manyVideosToken and videoToken; the third sends only videoToken.
        _countShowedAdsOverall++;
        _countShowedAdsBySession++;
        if (_isFirstSession && _countShowedAdsBySession == 2) AttributionUniqueCustomEvent(Tokens.manyVideosToken);
        _services.AttributionEvent(Tokens.videoToken);
        SocialCustomEvent("RewardedAds", "Successful showed rewarded ads");
        _services.IncrementUserProperty("TotalRewardsAds", 1);
        SendAds(place, "Success", "Show");
        // The window is 24 hours from the first play time, not the calendar day: first play at
        // 20:00 still counts a video at 19:00 the next day.
        if ((GameEngine.Current.Clock.UtcNow - _firstPlayTime).TotalDays <= 1.0) EventAdsAdFirstDay();
        Save();
    }

    public void EventStepTutorial(int step)
    {
        Both("Tutorial", "Step", step);
        // These two attribution events skip the sent-token list, so a step reported twice sends
        // its token twice.
        if (step == 600) EventTutorialOpenMap();
        if (step == 306) EventTutorialEndBase();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"EventStepTutorial {step}"));
    }

    public void EventRateUsOpen() => Both("RateUs", "Open", 1);

    public void EventRateUsClose() => Both("RateUs", "Close", 1);

    public void EventRateUsRate(int rate) => Both("RateUs", "Rate", rate);

    public void EventCollect7Day(int numDay) => Both("DailyBonus", "7DayCollected", numDay);

    public void EventCollect30Day(int numDay) => Both("DailyBonus", "30DayCollected", numDay);

    public void EventCrowOut() => Both("Crow", "Out", 1);

    public void EventCrowCatch() => Both("Crow", "Catch", 1);

    // ----- Milestones and user properties -----

    /// <summary>On every gold change: notes the play time and sends the long-play milestone once it is reached.</summary>
    public void CheckTime(double value)
    {
        double seconds = Time.RealtimeSinceStartup;
        _currentSessionTime = (float)seconds;
        // Holds from 480 seconds on, and so on every later gold change too; the sent-token list
        // lets only the first one through, in whichever run that happens.
        if (seconds / 60.0 >= LongPlaySeconds / 60.0) EventFirstSession8Min();
    }

    /// <summary>On every change of the offline income: the progress of every location as user properties.</summary>
    public void SetUserProgress(double value)
    {
        var row = FarmRow.Value;
        // A missing row (null) does not match this pattern, so the location properties below are
        // still sent; a row that is present but has no farms sends nothing.
        if (row is { HaveFarms: false }) return;

        var data = DataStorage.Instance;
        foreach (var (id, model) in data.LocationsModels.OrderBy(p => p.Key))
        {
            _services.SetUserProperty(Invariant($"Loc{id}_CountFarms"), model.locationLevel);
            _services.SetUserProperty(Invariant($"Loc{id}_Prestige"), model.prestigeIndex);
        }

        if (row is null) return;
        var farms = row.Farms;
        if (farms.Count == 0) return;
        int current = data.PlayerModel.LastLocationIndex;
        // With farms (index 1, level 10), (2, 25) and (3, 25), the loop ends on index 3, so
        // MaxUpgradedFarm is 3 and MaxCountUpgrades is 25.
        var top = farms[0];
        foreach (var farm in farms)
        {
            // Among equal levels the farm further down the row counts.
            if (farm.Level >= top.Level) top = farm;
        }

        _services.SetUserProperty(Invariant($"Loc{current}_MaxUpgradedFarm"), top.Index);
        _services.SetUserProperty(Invariant($"Loc{current}_MaxCountUpgrades"), top.Level);
        _services.SetUserProperty(Invariant($"Loc{current}_CountUpgradesInLastFarm"), farms[^1].Level);
    }

    public void EventFirstSession8Min() => AttributionUniqueCustomEvent(Tokens.longPlayToken);

    public void EventAdsAdFirstDay() => _services.IncrementUserProperty("RewardedAds_FirstDay", 1);

    public void EventTutorialEndBase() => _services.AttributionEvent(Tokens.tutorialBaseToken);

    public void EventTutorialOpenMap() => _services.AttributionEvent(Tokens.tutorialMapToken);

    public bool HasSendedUniqueEvent(string token) => _uniqueEventsSended.Contains(token);

    public void SaveSendedUniqueEvent(string token)
    {
        if (_uniqueEventsSended.Contains(token)) return;
        _uniqueEventsSended.Add(token);
        Save();
    }

    /// <summary>The attribution event of <paramref name="token"/>, unless this installation already sent it.</summary>
    public void AttributionUniqueCustomEvent(string token)
    {
        // The token is recorded only after the send, so a send that throws leaves it unrecorded
        // and a later call tries again.
        if (HasSendedUniqueEvent(token)) return;
        _services.AttributionEvent(token);
        SaveSendedUniqueEvent(token);
    }

    public void SocialCustomEvent(string eventName, string description = "") =>
        _services.SocialAppEvent(eventName, new Dictionary<string, object>
        {
            ["content_id"] = eventName,
            ["description"] = description,
            ["success"] = "1",
        });

    /// <summary>
    /// The two services get different shapes: a success at place "Shop" sends {"Shop": "Success"}
    /// to the user service and {"Show": 1} to the events service, which never learns the place. A
    /// null place becomes an empty key because a dictionary rejects null keys.
    /// </summary>
    private void SendAds(string place, string userValue, string eventsParameter)
    {
        _services.UserEvent("RewardedAds", new Dictionary<string, object> { [place ?? ""] = userValue });
        _services.EventsEvent("RewardedAds", new Dictionary<string, object> { [eventsParameter] = 1 });
    }

    private void Both(string name, string parameter, object value)
    {
        // Both calls can share one dictionary because AnalyticsServices copies the parameters into
        // each record.
        var parameters = new Dictionary<string, object> { [parameter] = value };
        _services.UserEvent(name, parameters);
        _services.EventsEvent(name, parameters);
    }

    /// <summary>
    /// Taking FormattableString delays the formatting until the culture is given, so property names
    /// come out the same under any system language.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed class Box
    {
        public AnalyticsManager? Item;
    }
}
