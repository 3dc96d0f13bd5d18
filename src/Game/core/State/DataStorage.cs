using System.Collections;
using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Models;
using Game.Models.Managers;
using Game.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Orvel.DependentRandom.Models;

namespace Game.Core;

/// <summary>
/// The game state of the whole run and the only reader and writer of the saved game: the player record
/// with the two currencies, one record and one data blob per location, the settings and the histories.
/// </summary>
public partial class DataStorage : Singleton<DataStorage>, IInitializable
{
    public const double LimitIdleHours = 2.0;
    public const double ExtendedLimitIdleHours = 8.0;

    public const string DataKey = "GameData";

    /// <summary>While the game runs it is saved at least this often, so a crash or a power cut loses at most this much.</summary>
    public const double AutoSaveSeconds = 30;

    /// <summary>Where earlier builds kept an unreadable saved game inside the store; moved out at load.</summary>
    public const string InvalidDataKey = "GameData.invalid";

    public const string PlayerModelKey = "PlayerModel";
    public const string BoosterControllerKey = "BoosterController";
    public const string LocationsModelsKey = "LocationsModels";
    public const string LocationsDataKey = "LocationsData";
    public const string SettingsDataKey = "Settings";
    public const string DailyRewards7DataKey = "DailyRewards7";
    public const string DailyRewards30DataKey = "DailyRewards30";
    public const string GameEventStorageDataKey = "GameEventStorage";
    public const string RollHistoryContainerKey = "RollHistoryContainer";
    public const string PassedTutorialInfoKey = "PassedTutorialInfo";
    public const string FinishedQuestsInfoKey = "FinishedQuestsInfo";

    /// <summary>Offline income per second of all locations together.</summary>
    public double allLocationsIdleCash;

    private PlayerModel? _playerModel;
    private SettingsModel? _settingsModel;
    private Dictionary<int, JToken> _locationsData = [];

    // Blobs of locations stored as their saved text (the one being played, stored at every save); an id is
    // either here or in _locationsData. The builders are kept and reused, so storing one makes no garbage.
    private readonly Dictionary<int, System.Text.StringBuilder> _locationsText = [];
    private System.Text.StringBuilder? _spareLocationText;
    private readonly List<int> _saveOrder = [];
    private JToken? _boosterControllerToken;
    private bool _savedGameDeleted;
    private int? _newerFormatVersion;

    /// <summary>Location records by id; one for every unlocked location.</summary>
    public Dictionary<int, LocationModel> LocationsModels { get; private set; } = [];

    /// <summary>The player record. It is missing only between a failed or absent load and the first-start check.</summary>
    public PlayerModel PlayerModel
    {
        get => _playerModel ?? throw new InvalidOperationException("The player record does not exist before the first-start check");
        set => _playerModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasPlayerModel => _playerModel is not null;

    /// <summary>The preference store held "GameData" at load.</summary>
    public bool HaveSavedData { get; private set; }

    /// <summary>The stored text was read without error.</summary>
    public bool IsValidSavedData { get; private set; }

    private bool _saveRequested;

    /// <summary>Asks for a save on the next frame (after a purchase, say); several requests in one frame make one write.</summary>
    public void RequestSave() => _saveRequested = true;

    /// <summary>Whether a save was asked for since the last call; the shell, which owns the write, takes it.</summary>
    public bool TakeSaveRequest()
    {
        bool requested = _saveRequested;
        _saveRequested = false;
        return requested;
    }

    /// <summary>
    /// The stored saved game was written by a newer build. It is left untouched and this run writes
    /// nothing, so going back to the older build never replaces progress it cannot read.
    /// </summary>
    public bool SavedGameIsFromNewerVersion => _newerFormatVersion is not null;

    /// <summary>A write of the saved game did not reach the disk; the previous saved game is kept.</summary>
    public event Action? SaveWriteFailed;

    public IntEvent OnHardValueChange { get; private set; } = new();
    public DoubleEvent OnSoftValueChange { get; private set; } = new();
    public DoubleEvent OnAllIdleIncomeChange = new();

    /// <summary>The settings. Missing only between a failed or absent load and the first-start check.</summary>
    public SettingsModel SettingsModel
    {
        get => _settingsModel ?? throw new InvalidOperationException("The settings do not exist before the first-start check");
        set => _settingsModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasSettingsModel => _settingsModel is not null;

    public PassedTutorialInfo PassedTutorialInfo { get; set; } = new();
    public FinishedQuestsInfo FinishedQuestsInfo { get; set; } = new();
    public CollectedDailyRewards CollectedDailyRewards7 { get; set; } = new();
    public CollectedDailyRewards CollectedDailyRewards30 { get; set; } = new();
    public GameEventStorage GameEventStorage { get; set; } = new();
    public RollHistoryContainer RollHistoryContainer { get; set; } = new();

    private ManagerRarityModel? _managerRarityModel;

    /// <summary>The weights of the manager hiring and re-typing rolls: the content's, unless a test sets its own.</summary>
    public ManagerRarityModel ManagerRarityModel
    {
        get => _managerRarityModel ??= GameContent.Current.Managers.rarity;
        set => _managerRarityModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Gold.</summary>
    public double SoftMoney
    {
        get => PlayerModel.GoldAmount;
        private set
        {
            if (value < 0)
            {
                Log.Error(Invariant($"GoldAmount: {value}"));
                value = 0;
            }

            PlayerModel.GoldAmount = value;
            OnSoftValueChange.Invoke(value);
        }
    }

    /// <summary>Hard currency.</summary>
    public int HardMoney
    {
        get => PlayerModel.HardAmount;
        private set
        {
            PlayerModel.HardAmount = value;
            OnHardValueChange.Invoke(value);
        }
    }

    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<bool>> SimulatedClockSlot = new(() => new());

    /// <summary>
    /// Set by a harness that plays on a simulated clock starting in the past, so that it ends at the real time:
    /// a save an earlier such run left with later stamps is moved back to this clock instead of reading as a
    /// clock set back, and no run ever stamps the future.
    /// </summary>
    public static bool PlaysOnSimulatedClock
    {
        get => SimulatedClockSlot.Value.Value;
        set => SimulatedClockSlot.Value.Value = value;
    }

    /// <summary>Builds the empty state and reads the saved game; resolves at once without one, a frame later with one.</summary>
    public IPromise Initialize()
    {
        var promise = new Promise();
        StartCoroutine(Load(promise));
        return promise;
    }

    private IEnumerator Load(Promise promise)
    {
        promise.ReportProgress(0f);
        HaveSavedData = false;
        IsValidSavedData = false;
        LocationsModels = [];
        _locationsData = [];
        _locationsText.Clear();

        _newerFormatVersion = null;

        var prefs = GameEngine.Current.Prefs;
        MoveOldInvalidTextAside(prefs);
        if (prefs.HasKey(DataKey))
        {
            int version = SaveFormat.StoredVersion(prefs);
            if (SaveFormat.Judge(version) == SaveFormat.Verdict.Newer)
            {
                // Not read and not kept aside: the text stays exactly where the newer build expects it.
                _newerFormatVersion = version;
                Log.Error(Invariant($"The saved game has format {version}, newer than the {SaveFormat.Current} this build knows; it is left untouched and this run saves nothing"));
            }
            else
            {
                HaveSavedData = true;
                string text = prefs.GetString(DataKey);
                yield return null;
                promise.ReportProgress(0.5f);
                ReadSavedGame(text, version);
                if (PlaysOnSimulatedClock) MoveStampsBackToClock();
            }
        }

        _settingsModel?.Initialize();
        promise.ReportProgress(1f);
        promise.Resolve();
    }

    private void MoveStampsBackToClock()
    {
        if (!HasPlayerModel || PlayerModel.LastApplicationPauseOn is not { } pause) return;
        var ahead = pause - GameEngine.Current.Clock.UtcNow;
        if (ahead <= TimeSpan.Zero) return;
        Log.Info(Invariant($"The saved game was paused {ahead.TotalSeconds:0} s after this simulated run starts; its stamps move back with the clock"));
        BackdateLastPause(ahead);
    }

    /// <summary>
    /// Reads the stored saved game; when it is damaged or empty, keeps its text aside and reads the newest
    /// backup that is sound instead, and only without one starts a fresh player.
    /// </summary>
    private void ReadSavedGame(string text, int version)
    {
        var prefs = GameEngine.Current.Prefs;
        if (text.Length > 0)
        {
            if (TryReadSavedGame(text, version, out var error))
            {
                IsValidSavedData = true;
                return;
            }

            // The whole exception is the message, at error level.
            Log.Error(error.ToString());
            string where = prefs.KeepAside(DataKey, text);
            Log.Error($"The unreadable saved game was kept aside: {where}");
        }
        else Log.Error("The saved game is empty");

        prefs.MarkCurrentDamaged();
        foreach (var backup in prefs.ReadBackups())
        {
            if (!backup.TryGetString(DataKey, out var older) || older.Length == 0) continue;
            int olderVersion = backup.GetInt(SaveFormat.VersionKey) ?? SaveFormat.First;
            if (SaveFormat.Judge(olderVersion) == SaveFormat.Verdict.Newer) continue;
            if (TryReadSavedGame(older, olderVersion, out var backupError))
            {
                IsValidSavedData = true;
                Log.Error($"The saved game was restored from {backup.Source}");
                return;
            }

            Log.Error($"The saved game in {backup.Source} does not read either: {backupError.Message}");
        }

        ResetState();
    }

    /// <summary>Reads one saved game text into the state; on failure the state is reset and the reason returned.</summary>
    private bool TryReadSavedGame(string text, int version, out Exception error)
    {
        try
        {
            var root = JsonRecords.ParseObject(text);
            SaveFormat.Upgrade(root, version);
            ParseSaveData(root);
            LoadBoosters();
            CheckLoadedPlayer();
            GetAllIdleCashSumm();
            error = null!;
            return true;
        }
        catch (Exception ex)
        {
            error = ex;
            ResetState();
            return false;
        }
    }

    /// <summary>The booster record reads on its own too: when it does not, the boosters start fresh and the rest is kept.</summary>
    private void LoadBoosters()
    {
        var boosters = BoosterController.Instance;
        if (_boosterControllerToken is null)
        {
            boosters.Initialize();
            return;
        }

        try
        {
            boosters.LoadFromSave(_boosterControllerToken);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Error($"The saved record \"{BoosterControllerKey}\" does not read ({ex.Message}); it is reset to its default and the rest of the saved game is kept");
            _boosterControllerToken = null;
            boosters.Initialize();
        }
    }

    /// <summary>
    /// After a failed read nothing of the document stays: a fresh player must not inherit, say, a finished
    /// tutorial from a history that happened to be read before the failing member.
    /// </summary>
    private void ResetState()
    {
        LocationsModels = [];
        _locationsData = [];
        _locationsText.Clear();
        _settingsModel = null;
        _playerModel = null;
        _boosterControllerToken = null;
        CollectedDailyRewards7 = new CollectedDailyRewards();
        CollectedDailyRewards30 = new CollectedDailyRewards();
        GameEventStorage = new GameEventStorage();
        RollHistoryContainer = new RollHistoryContainer();
        PassedTutorialInfo = new PassedTutorialInfo();
        FinishedQuestsInfo = new FinishedQuestsInfo();
        BoosterController.Instance.Initialize();
        IsValidSavedData = false;
    }

    /// <summary>Earlier builds kept unreadable text inside the live store, where every later save carried it.</summary>
    private static void MoveOldInvalidTextAside(Farmline.Engine.Storage.IPreferenceStore prefs)
    {
        if (!prefs.HasKey(InvalidDataKey)) return;
        string where = prefs.KeepAside(InvalidDataKey, prefs.GetString(InvalidDataKey));
        prefs.DeleteKey(InvalidDataKey);
        Log.Info($"The unreadable saved game an earlier run kept in the preferences was moved out: {where}");
    }

    /// <summary>
    /// Reads the saved game. Every member is read before any replaces the current state, so a document
    /// that fails half-way changes nothing. Each of the eleven records is read on its own: one that is
    /// missing or does not read is logged and replaced by its fresh default while the others are kept.
    /// An unreadable player record is taken from the newest backup that holds a readable one, so what the
    /// player owns survives; without one the player record stays missing and the first-start check makes it.
    /// </summary>
    public JObject ParseSaveData(string jsonString) => ParseSaveData(JsonRecords.ParseObject(jsonString));

    /// <summary>Reads a parsed saved game of the current format; see <see cref="ParseSaveData(string)"/>.</summary>
    public JObject ParseSaveData(JObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var player = ReadRecord<PlayerModel?>(root, PlayerModelKey, o => Record<PlayerModel>(o, PlayerModelKey), () => null);
        if (player is null) player = PlayerFromBackups();
        var booster = ReadRecord<JObject?>(root, BoosterControllerKey, o => o, () => null);
        var locations = ReadRecord(root, LocationsModelsKey, ReadLocationModels, () => []);
        var blobs = ReadRecord(root, LocationsDataKey, ReadLocationsData, () => []);
        var settings = ReadRecord<SettingsModel?>(root, SettingsDataKey, o => Record<SettingsModel>(o, SettingsDataKey), () => null);
        var daily7 = ReadRecord(root, DailyRewards7DataKey, o => Record<CollectedDailyRewards>(o, DailyRewards7DataKey), () => new CollectedDailyRewards());
        var daily30 = ReadRecord(root, DailyRewards30DataKey, o => Record<CollectedDailyRewards>(o, DailyRewards30DataKey), () => new CollectedDailyRewards());
        var events = ReadRecord(root, GameEventStorageDataKey, o => Record<GameEventStorage>(o, GameEventStorageDataKey), () => new GameEventStorage());
        var rolls = ReadRecord(root, RollHistoryContainerKey, o => Record<RollHistoryContainer>(o, RollHistoryContainerKey), () => new RollHistoryContainer());
        rolls.HistoryStorage ??= [];
        var passed = ReadRecord(root, PassedTutorialInfoKey, o => Record<PassedTutorialInfo>(o, PassedTutorialInfoKey), () => new PassedTutorialInfo());
        // Saves from before the quest history lack it; that is no damage.
        var finished = root.TryGetValue(FinishedQuestsInfoKey, StringComparison.Ordinal, out var f) && f.Type != JTokenType.Null
            ? ReadRecord(root, FinishedQuestsInfoKey, o => Record<FinishedQuestsInfo>(o, FinishedQuestsInfoKey), () => new FinishedQuestsInfo())
            : new FinishedQuestsInfo();

        _playerModel = player;
        _boosterControllerToken = booster;
        LocationsModels = locations;
        _locationsData = blobs;
        _locationsText.Clear();
        _settingsModel = settings;
        CollectedDailyRewards7 = daily7;
        CollectedDailyRewards30 = daily30;
        GameEventStorage = events;
        RollHistoryContainer = rolls;
        PassedTutorialInfo = passed;
        FinishedQuestsInfo = finished;
        return root;
    }

    /// <summary>One top-level record: missing or unreadable gives a logged fresh default instead of a lost game.</summary>
    private static T ReadRecord<T>(JObject root, string key, Func<JObject, T> read, Func<T> fresh)
    {
        try
        {
            return read(JsonRecords.RequiredObject(root, key));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Error($"The saved record \"{key}\" does not read ({ex.Message}); it is reset to its default and the rest of the saved game is kept");
            return fresh();
        }
    }

    /// <summary>Reads a record and names each saved member the text lacks, which then keeps its default.</summary>
    private static T Record<T>(JObject obj, string name)
    {
        foreach (string member in JsonRecords.MissingMembers(obj, typeof(T)))
            Log.Warning($"The saved record \"{name}\" has no member \"{member}\"; its default is used");
        return JsonRecords.Deserialize<T>(obj);
    }

    /// <summary>The player record of the newest backup that holds a readable one, or none.</summary>
    private static PlayerModel? PlayerFromBackups()
    {
        if (!GameEngine.HasCurrent) return null;
        foreach (var backup in GameEngine.Current.Prefs.ReadBackups())
        {
            try
            {
                if (!backup.TryGetString(DataKey, out var older) || older.Length == 0) continue;
                int olderVersion = backup.GetInt(SaveFormat.VersionKey) ?? SaveFormat.First;
                if (SaveFormat.Judge(olderVersion) == SaveFormat.Verdict.Newer) continue;
                var root = JsonRecords.ParseObject(older);
                SaveFormat.Upgrade(root, olderVersion);
                var player = JsonRecords.Deserialize<PlayerModel>(JsonRecords.RequiredObject(root, PlayerModelKey));
                Log.Error($"The player record was taken from {backup.Source}");
                return player;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error($"The player record in {backup.Source} does not read either: {ex.Message}");
            }
        }

        Log.Error("No backup holds a readable player record; a new player record is made");
        return null;
    }

    private static Dictionary<int, LocationModel> ReadLocationModels(JObject obj)
    {
        var result = new Dictionary<int, LocationModel>();
        foreach (var (key, _) in obj)
            result[ParseId(key, obj.Path)] = Record<LocationModel>(JsonRecords.RequiredObject(obj, key), Invariant($"{LocationsModelsKey}.{key}"));
        return result;
    }

    private static Dictionary<int, JToken> ReadLocationsData(JObject obj)
    {
        var result = new Dictionary<int, JToken>();
        foreach (var (key, _) in obj) result[ParseId(key, obj.Path)] = JsonRecords.RequiredObject(obj, key).DeepClone();
        return result;
    }

    private static int ParseId(string key, string path) =>
        int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
            ? id
            : throw new JsonRecordException($"\"{key}\" under \"{path}\" is not a location id", $"{path}.{key}");

    /// <summary>Location ids out of range would load a scene that does not exist; gold below 0 is not a balance.</summary>
    private void CheckLoadedPlayer()
    {
        foreach (var (id, model) in LocationsModels) CheckLoadedLocation(id, model);
        if (_playerModel is not { } p) return;
        int max = Math.Clamp(p.MaxActivatedLocationId, 1, GameInfo.LocationCount);
        if (max != p.MaxActivatedLocationId)
        {
            Log.Error(Invariant($"MaxActivatedLocationId: {p.MaxActivatedLocationId} is out of range; using {max}"));
            p.MaxActivatedLocationId = max;
        }

        int last = Math.Clamp(p.LastLocationIndex, 1, max);
        if (last != p.LastLocationIndex)
        {
            Log.Error(Invariant($"LastLocationIndex: {p.LastLocationIndex} is out of range; using {last}"));
            p.LastLocationIndex = last;
        }

        if (p.GoldAmount < 0 || !double.IsFinite(p.GoldAmount))
        {
            Log.Error(Invariant($"GoldAmount: {p.GoldAmount}"));
            p.GoldAmount = 0;
        }

        if (p.HardAmount < 0)
        {
            Log.Error(Invariant($"HardAmount: {p.HardAmount}"));
            p.HardAmount = 0;
        }
    }

    /// <summary>Levels, offline income and forest prices below zero or not numbers would break the formulas; each is reset alone.</summary>
    private static void CheckLoadedLocation(int id, LocationModel model)
    {
        if (model.locationLevel < 0)
        {
            Log.Error(Invariant($"Location {id} locationLevel: {model.locationLevel}; using 0"));
            model.locationLevel = 0;
        }

        if (!double.IsFinite(model.idleCash) || model.idleCash < 0)
        {
            Log.Error(Invariant($"Location {id} idleCash: {model.idleCash}; using 0"));
            model.idleCash = 0;
        }

        if (model.forestModel is { } forest)
        {
            if (!double.IsFinite(forest.price) || forest.price < 0)
            {
                Log.Error(Invariant($"Location {id} forest price: {forest.price}; using 0"));
                forest.price = 0;
            }

            if (forest.hardPrice < 0)
            {
                Log.Error(Invariant($"Location {id} forest hardPrice: {forest.hardPrice}; using 0"));
                forest.hardPrice = 0;
            }
        }
    }

    /// <summary>
    /// Writes the whole saved game. Refused while the player record or the settings are missing; the
    /// document is built completely before it replaces the stored text, so a failure keeps the last save.
    /// </summary>
    public void WriteSaveData()
    {
        if (_savedGameDeleted)
        {
            Log.Info("The saved game was deleted in this run; nothing is written");
            return;
        }

        if (_newerFormatVersion is { } newer)
        {
            Log.Warning(Invariant($"WriteSaveData refused: the stored saved game has the newer format {newer} and is kept"));
            Notices.ShowText(NoticeId.SaveFromNewerVersion);
            return;
        }

        if (_playerModel is null || _settingsModel is null)
        {
            Log.Error("WriteSaveData refused: the player record or the settings do not exist yet");
            return;
        }

        var prefs = GameEngine.Current.Prefs;
        try
        {
            prefs.SetString(DataKey, JsonRecords.WriteText(_writeDocument ??= WriteDocument));
            prefs.SetInt(SaveFormat.VersionKey, SaveFormat.Current);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Log.Error("WriteSaveData failed; the previous saved game is kept");
            return;
        }

        // The desktop store only reaches the disk when saved; the application may never come back.
        if (!prefs.Save())
        {
            Log.Error("The saved game could not be written to disk; the previous one is kept there");
            Notices.ShowText(NoticeId.SaveFailed);
            SaveWriteFailed?.Invoke();
            return;
        }

        Log.Info("Saved Data: ", prefs.GetString(DataKey));
    }

    private Action<JsonWriter, System.Text.StringBuilder>? _writeDocument;

    /// <summary>
    /// Writes the saved game once and throws the text away, so the JSON writer learns the shape of every
    /// record now, while the loading screen is up, instead of on the first autosave in play (a hitch of tens of
    /// milliseconds on a grown location). Nothing is stored; a failure here is logged and the saves go on as usual.
    /// </summary>
    public void PrepareSaveWriter()
    {
        if (_playerModel is null || _settingsModel is null) return;
        try
        {
            JsonRecords.WriteText(_writeDocument ??= WriteDocument);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>
    /// The saved game, written record by record straight to its text: no tree of nodes is built for it. The
    /// locations and their blobs go in the order of their ids.
    /// </summary>
    private void WriteDocument(JsonWriter writer, System.Text.StringBuilder text)
    {
        writer.WriteStartObject();
        WriteMember(writer, PlayerModelKey, _playerModel);
        writer.WritePropertyName(BoosterControllerKey);
        BoosterController.Instance.DataForSave().WriteTo(writer);

        writer.WritePropertyName(LocationsModelsKey);
        writer.WriteStartObject();
        foreach (int id in SaveOrder<LocationModel, object>(LocationsModels, null))
        {
            writer.WritePropertyName(Id(id));
            JsonRecords.Write(writer, LocationsModels[id]);
        }

        writer.WriteEndObject();

        writer.WritePropertyName(LocationsDataKey);
        writer.WriteStartObject();
        foreach (int id in SaveOrder(_locationsData, _locationsText))
        {
            writer.WritePropertyName(Id(id));
            if (_locationsText.TryGetValue(id, out var blob)) JsonRecords.WriteRawValue(writer, text, blob);
            else _locationsData[id].WriteTo(writer);
        }

        writer.WriteEndObject();

        WriteMember(writer, SettingsDataKey, _settingsModel);
        WriteMember(writer, DailyRewards7DataKey, CollectedDailyRewards7);
        WriteMember(writer, DailyRewards30DataKey, CollectedDailyRewards30);
        WriteMember(writer, GameEventStorageDataKey, GameEventStorage);
        WriteMember(writer, RollHistoryContainerKey, RollHistoryContainer);
        WriteMember(writer, PassedTutorialInfoKey, PassedTutorialInfo);
        WriteMember(writer, FinishedQuestsInfoKey, FinishedQuestsInfo);
        writer.WriteEndObject();
    }

    private static void WriteMember(JsonWriter writer, string key, object? record)
    {
        writer.WritePropertyName(key);
        JsonRecords.Write(writer, record);
    }

    /// <summary>The ids of one or two key sets in ascending order, in a list kept between saves.</summary>
    private List<int> SaveOrder<T, TOther>(Dictionary<int, T> ids, Dictionary<int, TOther>? more)
    {
        _saveOrder.Clear();
        foreach (int id in ids.Keys) _saveOrder.Add(id);
        if (more is not null)
        {
            foreach (int id in more.Keys) _saveOrder.Add(id);
        }

        _saveOrder.Sort();
        return _saveOrder;
    }

    /// <summary>
    /// Deletes the saved game (a developer tool). This run then writes nothing more, so the next launch
    /// starts as a new player.
    /// </summary>
    public void DeleteSavedGame()
    {
        var prefs = GameEngine.Current.Prefs;
        prefs.DeleteKey(DataKey);
        prefs.DeleteKey(SaveFormat.VersionKey);
        prefs.DeleteKey(InvalidDataKey);
        prefs.Save();
        _savedGameDeleted = true;
        Log.Info("Saved game deleted; the next launch starts a new player");
    }

    /// <summary>Changes the gold. Without the booster a spend beyond the balance is refused; with it the result is b × amount + gold, at least 0.</summary>
    public void AddGoldMoney(double amount, bool withBoosterValue)
    {
        if (withBoosterValue)
        {
            int b = BoosterController.Instance.BoosterValue;
            if (b < 0)
            {
                Log.Error(Invariant($"BoosterValue: {b}"));
                b = 1;
            }

            double boosted = b * amount + SoftMoney;
            if (!double.IsFinite(boosted))
            {
                Log.Error(Invariant($"DeltaSoft: {boosted}"));
                return;
            }

            SoftMoney = boosted;
            return;
        }

        double gold = SoftMoney + amount;
        if (gold < 0 || !double.IsFinite(gold))
        {
            Log.Error(Invariant($"DeltaSoft: {gold}"));
            return;
        }

        SoftMoney = gold;
    }

    /// <summary>
    /// Adds hard currency (negative to spend); spending checks the balance before calling. The balance
    /// stops at the largest whole number instead of wrapping round to a negative one, and a spend beyond
    /// the balance is refused with an error line.
    /// </summary>
    public void AddHardMoney(int amount)
    {
        long sum = (long)HardMoney + amount;
        if (sum < 0)
        {
            Log.Error(Invariant($"DeltaHard: {sum}"));
            return;
        }

        if (sum > int.MaxValue) Log.Warning(Invariant($"Hard currency would be {sum}; kept at {int.MaxValue}"));
        HardMoney = (int)Math.Min(sum, int.MaxValue);
    }

    public LocationModel GetOrCreateLocationModel(int id)
    {
        if (!LocationsModels.TryGetValue(id, out var model)) LocationsModels[id] = model = new LocationModel(id);
        return model;
    }

    public void UpdateLocationModel(int id, LocationModel model)
    {
        LocationsModels[id] = model ?? throw new ArgumentNullException(nameof(model));
        GetAllIdleCashSumm();
    }

    public void SetLocationData(int locationId, JToken data)
    {
        _locationsData[locationId] = data ?? throw new ArgumentNullException(nameof(data));
        ForgetText(locationId);
    }

    /// <summary>
    /// Stores a location's blob as the text <paramref name="write"/> writes (the save copies it as it is). The
    /// text is kept in a reused builder, so storing the played location at every save makes no garbage; a
    /// write that throws keeps the blob stored before.
    /// </summary>
    public void StoreLocationData(int locationId, Action<JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var text = _spareLocationText ?? new System.Text.StringBuilder();
        _spareLocationText = null;
        text.Clear();
        try
        {
            JsonRecords.WriteInto(text, write);
        }
        catch
        {
            _spareLocationText = text;
            throw;
        }

        ForgetText(locationId);
        _locationsData.Remove(locationId);
        _locationsText[locationId] = text;
    }

    private void ForgetText(int locationId)
    {
        if (_locationsText.Remove(locationId, out var old)) _spareLocationText = old;
    }

    public void ClearLocationData(int locationId)
    {
        _locationsData.Remove(locationId);
        ForgetText(locationId);
    }

    public bool HaveDataForLocation(int index) => _locationsData.ContainsKey(index) || _locationsText.ContainsKey(index);

    /// <summary>The stored blob; ask <see cref="HaveDataForLocation"/> first.</summary>
    public JToken GetLocationData(int index)
    {
        if (_locationsData.TryGetValue(index, out var blob)) return blob;
        if (!_locationsText.TryGetValue(index, out var text)) throw new KeyNotFoundException(Invariant($"No data stored for location {index}"));
        // Read back once, when the location loads from it again; from then on it is held as nodes.
        blob = JsonRecords.Parse(text.ToString());
        SetLocationData(index, blob);
        return blob;
    }

    public bool HasIdleIncome() => allLocationsIdleCash > 0;

    /// <summary>The offline time cap in hours: 8 with the long-idle purchase, else 2.</summary>
    public float GetMaxIdleHours() => (float)(GameEventStorage.HasEvent(GameEventType.Idle24H) ? ExtendedLimitIdleHours : LimitIdleHours);

    /// <summary>The total offline income of the locations that earn it; raises its event only when it changed.</summary>
    public double GetAllIdleCashSumm()
    {
        double sum = 0;
        foreach (var model in LocationsModels.Values)
        {
            if (model.idleCashUnlocked && model.idleCash > 0) sum += model.idleCash;
        }

        if (sum != allLocationsIdleCash)
        {
            allLocationsIdleCash = sum;
            OnAllIdleIncomeChange.Invoke(sum);
        }

        return allLocationsIdleCash;
    }

    /// <summary>When the offline income will have earned the amount, in local time; ask <see cref="HasIdleIncome"/> first.</summary>
    public DateTime WhenIsEnoughSoft(double softAmount)
    {
        var boosters = BoosterController.Instance;
        if (boosters.BoosterValue != 1) return boosters.WhenIsEnoughSoft(softAmount, allLocationsIdleCash);
        var now = GameEngine.Current.Clock.Now;
        double seconds = softAmount / allLocationsIdleCash;
        if (!double.IsFinite(seconds) || seconds > (DateTime.MaxValue - now).TotalSeconds) return now.AddYears(1);
        return now.AddSeconds(Math.Max(0, seconds));
    }

    /// <summary>Some location's forest is being cleared.</summary>
    public bool HasForestRemoving() => LocationsModels.Values.Any(IsClearing);

    /// <summary>Local time at which the first forest clearing under way ends (it may lie in the past); ask <see cref="HasForestRemoving"/> first.</summary>
    public DateTime GetNearestForestRemove()
    {
        double seconds = LocationsModels.Values.Where(IsClearing).Min(m => m.forestModel.GetDurationInSec());
        return GameEngine.Current.Clock.Now.AddSeconds(seconds);
    }

    private static bool IsClearing(LocationModel m) => m.forestModel?.uiState == ForestModel.ForestUIState.ShowProgressPanel;

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
