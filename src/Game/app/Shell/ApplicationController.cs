using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Controllers;
using Game.Controllers.Tutorial;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models;
using Game.UI;
using Game.UI.Controllers;
using Game.Views;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Core;

/// <summary>
/// The application shell: starts the game through one promise sequence, saves when the application goes
/// to the background, settles the time away when it returns, and ends every switch between locations.
/// </summary>
public partial class ApplicationController : Singleton<ApplicationController>, IApplicationShell
{
    /// <summary>Seconds of time away from which offline income is paid through the welcome-back window.</summary>
    public const float PauseWelcomeBackThreshold = DataStorage.PauseWelcomeBackThreshold;

    /// <summary>Set by the prestige controller before it reloads a location; the location reads and clears it.</summary>
    public bool UpgradePrestigeOnLoad { get; set; }

    private bool _delayedPauseOff;
    private bool _pauseOffDuringSwitch;
    private Game.UI.SafeAreaRuntimeSettings? _safeAreaRuntimeSettings;

    /// <summary>How the interface keeps clear of notches; read from the content on first use.</summary>
    public Game.UI.SafeAreaRuntimeSettings SafeAreaRuntimeSettings
    {
        get => _safeAreaRuntimeSettings ??= Game.UI.SafeAreaRuntimeSettings.Load(GameObject.Engine);
        set => _safeAreaRuntimeSettings = value;
    }

    /// <summary>Raised at the end of every switch between locations with the id of the location entered.</summary>
    public event Action<int>? OnLocationChanged;

    /// <summary>This run made a new player (no saved game, or an unreadable one).</summary>
    public bool IsFirstStart { get; private set; }

    /// <summary>Start-up has ended; before that, pauses and returns only log.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Between the start of a switch to another location and its end.</summary>
    public bool IsLocationSwitchInProgress { get; private set; }

    private double _sinceSave;
    private long _savedAtStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    protected override void Start() => Init();

    /// <summary>
    /// Saves on a timer and when a purchase asked for it, so a crash loses little. A harness on a simulated
    /// clock plays thousands of seconds per real one: its timer runs on the real clock, so it loses as little
    /// real work and does not write the disk hundreds of times a second.
    /// </summary>
    protected override void Update()
    {
        if (!IsInitialized || GameEngine.Current.IsPaused || IsLocationSwitchInProgress) return;
        _sinceSave += Time.UnscaledDeltaTime;
        double since = DataStorage.PlaysOnSimulatedClock ? System.Diagnostics.Stopwatch.GetElapsedTime(_savedAtStamp).TotalSeconds : _sinceSave;
        bool requested = DataStorage.Instance.TakeSaveRequest();
        if (!requested && since < DataStorage.AutoSaveSeconds) return;
        SaveWhilePlaying();
    }

    /// <summary>Writes the saved game as a pause would, and goes on playing the location.</summary>
    public void SaveWhilePlaying()
    {
        _sinceSave = 0;
        _savedAtStamp = System.Diagnostics.Stopwatch.GetTimestamp();
        var data = DataStorage.Instance;
        data.PlayerModel.LastApplicationPauseOn = GameEngine.Current.Clock.UtcNow;
        StoreCurrentLocation(data.PlayerModel.LastLocationIndex);
        data.WriteSaveData();
        if (FarmLocationController.TryGetInstance(out var location) && location.IsInitialized) location.ContinueAfterSave();
    }

    protected override void OnDestroy() => Promise.UnhandledException -= OnUnhandledRejection;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnPauseOn();
            return;
        }

        _delayedPauseOff = true;
        OnPauseOff();
    }

    private void Init()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        IsInitialized = false;
        _delayedPauseOff = false;
        UpgradePrestigeOnLoad = false;
        Promise.UnhandledException += OnUnhandledRejection;
        GameEngine.Current.Screen.SleepTimeoutDisabled = true;
        ShellDevTools.Register();
        FormulaDevTools.Register(v => new ScientificNotation(v).ToString());
        RegisterLocationDevTools();
        IdleCashDevTools.Register();
        AnalyticsDevTools.Register();

        Promise.Sequence(
                () => BoosterController.Instance.Initialize(),
                () => DataStorage.Instance.Initialize(),
                CheckFirstStart,
                () => AdsController.Instance.Initialize(),
                () => AnalyticsManager.Instance.Initialize(),
                () => AsyncSceneController.Instance.LoadScene(GameInfo.UiSceneName, LoadSceneMode.Additive),
                () => IdleCashController.Instance.Initialize(),
                () => BoostersMenuUIController.Instance.Initialize(),
                () => VideoBoostMenuUIController.Instance.Initialize(),
                () => ShopView.Instance.Initialize(),
                () => PrestigeController.Instance.Initialize(),
                () => CrowController.Instance.Initialize(),
                OnDataProviderInitialized)
            .Done(OnFarmSceneInitEnd, ex => LogRejection("Start-up", ex));
    }

    private static void RegisterLocationDevTools() => LocationDevTools.Register();

    private static void OnUnhandledRejection(Exception ex) => Log.Exception(ex);

    private static void LogRejection(string what, Exception? ex)
    {
        if (ex is not null) Log.Exception(ex);
        else Log.Error($"{what} was refused");
    }

    private IPromise CheckFirstStart()
    {
        var data = DataStorage.Instance;
        if (data.HaveSavedData)
        {
            IsFirstStart = false;
            if (data.IsValidSavedData)
            {
                // A record that did not read was left missing: only it starts afresh, the rest is the player's.
                if (!data.HasPlayerModel) data.PlayerModel = NewPlayerModel();
                if (!data.HasSettingsModel) data.SettingsModel = NewSettings();
                return Promise.Resolved();
            }

            Log.Error("DataStorage get file but it is invalid!");
        }

        InitFirstStart();
        return Promise.Resolved();
    }

    private void InitFirstStart()
    {
        IsFirstStart = true;
        var data = DataStorage.Instance;
        data.PlayerModel = NewPlayerModel();
        data.SettingsModel = NewSettings();
    }

    private static PlayerModel NewPlayerModel() => new(GameEngine.Current.Clock.UtcNow, null, 1, 1, 20.0, 0, 0);

    private static SettingsModel NewSettings()
    {
        var settings = new SettingsModel();
        // Through the setters, so each takes effect at once.
        settings.IsHelperOn = true;
        settings.Language = L.DeviceLanguage;
        settings.MusicVolume = 1f;
        settings.SfxVolume = 0.5f;
        return settings;
    }

    private IPromise OnDataProviderInitialized()
    {
        MapController.Instance.Init();
        AudioController.Instance.PlayLoop(SoundsEnum.MainMusic);
        string sceneName = GameInfo.LocationSceneName(DataStorage.Instance.PlayerModel.LastLocationIndex);
        var loader = LoaderUIController.Instance;
        loader.Show(true, false, true);

        var location = Promise.Sequence(
            () => AsyncSceneController.Instance.LoadScene(sceneName, LoadSceneMode.Additive).Progress(loader.SetProgress),
            OnFarmSceneLoadEnd);
        var settingsWindow = SettingsMenuUIController.Instance.Initialize();
        var logo = loader.GetWaitShowLogo();
        var managerWindow = ManagerCollectionUIController.Instance.Initialize();
        return Promise.All(location, settingsWindow, logo, managerWindow);
    }

    private static IPromise OnFarmSceneLoadEnd()
    {
        SceneManager.SetActiveScene(SceneManager.LoadedScenes[^1]);
        return Promise.Sequence(
            () => FarmLocationController.Instance.Initialize(),
            () => AdjustmentCameraScroll.Instance.Initialize());
    }

    private void OnFarmSceneInitEnd()
    {
        var data = DataStorage.Instance;
        LocalNotificationsManager.Initialize();
        QuestController.Instance.Initialize().Catch(ex => LogRejection("The quests' set-up", ex)).Done();
        TutorialController.Instance.Initialize().Catch(ex => LogRejection("The tutorial's set-up", ex)).Done();
        var location = FarmLocationController.Instance;
        data.PlayerModel.LastLocationIndex = location.Settings.id;
        CharacterVisibilityController.Instance.Initialize().Done();
        data.PrepareSaveWriter();
        IsInitialized = true;

        IPromise settled = Promise.Resolved();
        if (_delayedPauseOff)
        {
            // A return during start-up is replayed now, from the pause stored in the saved game.
            if (!IsFirstStart) OnPauseOff();
        }
        else if (!IsFirstStart)
        {
            var exit = location.LocationModel.lastExitTime;
            WarnIfClockWentBack(exit, "exit from this location");
            var span = GetIdleTimeSpan(exit, true);
            var steps = data.AddGoldMoneyAfterPause(span, span, GetIdleTimeSpan(exit, false));
            steps.AddRange(CheckDailyBonus());
            settled = Promise.Sequence(steps).Catch(ex => LogRejection("The settlement of the time away", ex));
        }

        EventPanelManager.Instance.Initialize().Done();
        // The terms are asked for only now, so accepting them always saves a complete game state, and after
        // the welcome-back and daily-reward windows, so they never open on top of the terms.
        Promise.All(LoaderUIController.Instance.Hide(false), settled).Then(() => PrivacyPolicePopUp.Instance.Check()).Done();
    }

    /// <summary>Going to the background: store the pause time and the location, write the saved game, schedule notifications.</summary>
    public void OnPauseOn()
    {
        if (!IsInitialized)
        {
            Log.Info("ApplicationController not initialized! Pause ON");
            return;
        }

        if (!TutorialController.Instance.IsActive) MapController.Instance.CloseMap();
        var data = DataStorage.Instance;
        var player = data.PlayerModel;
        player.LastApplicationPauseOn = GameEngine.Current.Clock.UtcNow;
        StoreCurrentLocation(player.LastLocationIndex);
        data.WriteSaveData();
        _sinceSave = 0;
        ScheduleLocalNotifications();
    }

    /// <summary>
    /// Stores the blob of the location being played. During a switch the old location's blob was stored
    /// when the switch began and the loaded controller may not be that location yet, so nothing is stored.
    /// </summary>
    private static void StoreCurrentLocation(int locationId)
    {
        if (Instance.IsLocationSwitchInProgress)
        {
            Log.Info("Pause during a location change: the location data stored when it began is kept");
            return;
        }

        if (!FarmLocationController.TryGetInstance(out var location) || !location.IsInitialized || location.Settings.id != locationId)
        {
            Log.Error($"Pause: location {locationId} is not the one loaded; its data is not stored");
            return;
        }

        DataStorage.Instance.StoreLocationData(locationId, location.WriteForSave);
    }

    /// <summary>Back from the background: settle the time away and start the location again.</summary>
    public void OnPauseOff()
    {
        if (!IsInitialized)
        {
            Log.Info("ApplicationController not initialized! Pause OFF");
            return;
        }

        if (IsLocationSwitchInProgress)
        {
            _pauseOffDuringSwitch = true;
            Log.Info("Return during a location change: settled when the change ends");
            return;
        }

        var data = DataStorage.Instance;
        var steps = new List<Func<IPromise>>();
        if (data.PlayerModel.LastApplicationPauseOn is { } pause)
        {
            WarnIfClockWentBack(pause, "pause");
            var span = GetIdleTimeSpan(pause, true);
            steps.AddRange(data.AddGoldMoneyAfterPause(span, span, GetIdleTimeSpan(pause, false)));
        }
        else
        {
            // A return with no pause on record (the only pause fell before the end of start-up): no time away to settle.
            Log.Info("Return without a stored pause time: nothing to settle");
        }

        steps.AddRange(CheckDailyBonus());
        Promise.Sequence(steps).Done();
        ResumeLocation();
    }

    private static void ResumeLocation()
    {
        if (FarmLocationController.TryGetInstance(out var location) && location.IsInitialized) location.OnPauseOff();
        LocalNotificationsManager.CancelAllNotifications();
    }

    /// <summary>A clock set back (by hand or by a time-zone mistake) pays nothing; say so once per settlement.</summary>
    private static void WarnIfClockWentBack(DateTime since, string what)
    {
        var behind = since - GameEngine.Current.Clock.UtcNow;
        if (behind > TimeSpan.Zero)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The clock is {behind.TotalSeconds:0} s behind the last {what}; no time away is counted"));
    }

    /// <summary>Time away since <paramref name="lastOpenTime"/>; zero when the clock went back; optionally capped at the offline limit.</summary>
    public TimeSpan GetIdleTimeSpan(DateTime lastOpenTime, bool withLimit)
    {
        var span = GameEngine.Current.Clock.UtcNow - lastOpenTime;
        if (span < TimeSpan.Zero) return TimeSpan.Zero;
        double maxHours = DataStorage.Instance.GetMaxIdleHours();
        if (withLimit && span.TotalHours > maxHours) return TimeSpan.FromHours(maxHours);
        return span;
    }

    /// <summary>The steps that show the due daily-reward windows one after the other; empty until the tutorial is over.</summary>
    public List<Func<IPromise>> CheckDailyBonus()
    {
        var steps = new List<Func<IPromise>>();
        var data = DataStorage.Instance;
        if (!data.GameEventStorage.HasEvent(GameEventType.TutorialFinished) || TutorialController.Instance.IsActive) return steps;

        var daily = DailyRewardController.Instance;
        if (daily.Has7DayReward())
        {
            Log.Info("Add7day");
            var hidden7 = new Promise();
            DailyRewardView7.Instance.SetHidePromise(hidden7);
            steps.Add(() => DailyRewardView7.Instance.Show(true, false, true));
            steps.Add(() =>
            {
                Log.Info("Resolve first");
                return Promise.Resolved();
            });
            steps.Add(() => hidden7);
            steps.Add(() =>
            {
                Log.Info("Resolve second");
                return Promise.Resolved();
            });
        }

        if (daily.Has30DayReward())
        {
            Log.Info("Add30day");
            var hidden30 = new Promise();
            DailyRewardView30.Instance.SetHidePromise(hidden30);
            steps.Add(() => DailyRewardView30.Instance.Show(true, false, true));
            steps.Add(() => hidden30);
        }

        return steps;
    }

    /// <summary>The world map calls this when it begins a switch between locations.</summary>
    public void OnLocationChangeStart() => IsLocationSwitchInProgress = true;

    /// <summary>The switch could not be completed; pauses store the location again.</summary>
    public void OnLocationChangeFailed()
    {
        IsLocationSwitchInProgress = false;
        _pauseOffDuringSwitch = false;
    }

    /// <summary>The end of a switch: the new location scene has loaded and initialised.</summary>
    public void OnLocationInitEndFromMap()
    {
        var data = DataStorage.Instance;
        var player = data.PlayerModel;
        int old = player.LastLocationIndex;
        var location = FarmLocationController.Instance;
        player.LastLocationIndex = location.Settings.id;
        LoaderUIController.Instance.Hide(false).Done();

        var oldExit = data.LocationsModels.TryGetValue(old, out var oldRecord) ? oldRecord.lastExitTime : GameEngine.Current.Clock.UtcNow;
        var newExit = location.LocationModel.lastExitTime;
        var steps = data.AddGoldMoneyAfterPause(GetIdleTimeSpan(oldExit, true), GetIdleTimeSpan(newExit, true), GetIdleTimeSpan(newExit, false));

        IsLocationSwitchInProgress = false;
        if (_pauseOffDuringSwitch)
        {
            // The switch's own settlement already spans the time away, measured from the old location's exit.
            _pauseOffDuringSwitch = false;
            steps.AddRange(CheckDailyBonus());
            Promise.Sequence(steps).Done();
            ResumeLocation();
        }
        else
        {
            Promise.Sequence(steps).Done();
        }

        OnLocationChanged?.Invoke(player.LastLocationIndex);
    }
}
