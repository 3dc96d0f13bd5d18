/*
 * Checks the small state records one by one, without starting a whole game: forest timers,
 * location, player and settings records, event and quest histories, and daily claims. A
 * HeadlessHost supplies the clock, and tests advance it when they need two moments that differ.
 * Saved shapes are checked through JsonRecords, so member names, their order and the UTC kind of
 * dates count as part of the save format. Several tests also read shared state such as
 * Localization, HelperController and AudioController.Instance, so a host must exist before the
 * test body runs.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Json;
using Farmline.Engine.Localization;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

public class RecordTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with its own host and
    /// clock.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Evaluated on each read, so after Clock.Advance it gives the moved time and a date stamped
    /// earlier no longer equals it.
    /// </summary>
    private DateTime Now => _host.Clock.UtcNow;

    /// <summary>
    /// The rows fit a cut per video of 1800 seconds or a quarter of the time, whichever is larger:
    /// 3600 - 600 - 1800 = 1200, and 8000 - 2000 = 6000. A start in the future counts as no time
    /// elapsed, and an overdue clearing goes negative (3600 - 4000 = -400) instead of stopping at
    /// zero.
    /// </summary>
    public static TheoryData<float, double, int, double> Clearings => new()
    {
        // time, seconds since the start (negative: start in the future), videos → seconds left
        { 3600, 600, 1, 1200 },
        { 8000, 0, 1, 6000 },
        { 3600, -600, 0, 3600 },
        { 3600, 4000, 0, -400 },
        { 7200, 0, 2, 3600 },
    };

    [Theory]
    [MemberData(nameof(Clearings))]
    public void GetDurationInSec(float time, double elapsed, int videos, double left)
    {
        // Negating the elapsed time turns -600 into a start 600 seconds ahead of the clock.
        var forest = new ForestModel(0, ForestModel.ForestUIState.ShowProgressPanel, 0, 0, time, Now.AddSeconds(-elapsed), videos);

        // Compared to three decimals, because the total is a float and the elapsed time a double.
        Assert.Equal(left, forest.GetDurationInSec(), 3);
    }

    [Fact]
    public void ANewLocationRecordHasNoIncomeAHiddenForestAndNoExitTime()
    {
        var model = new LocationModel(3);

        Assert.Equal(3, model.locationIndex);
        Assert.Equal(0, model.locationLevel);
        Assert.False(model.idleCashUnlocked);
        Assert.Equal(ForestModel.ForestUIState.Hide, model.forestModel.uiState);
        Assert.Equal(DateTime.MinValue, model.lastExitTime);
        var json = JsonRecords.ToObject(model);
        // The indexer returns a C# null only when the property is absent; a written JSON null
        // would come back as a token. So this proves activeLocation is not saved at all.
        Assert.Null(json["activeLocation"]);
        var back = JsonRecords.Deserialize<LocationModel>(json);
        Assert.Equal(DateTime.MinValue.Ticks, back.lastExitTime.Ticks);
        Assert.Equal(Now, back.firstEnterTime);
        // DateTime equality ignores the kind, so UTC needs an assertion of its own.
        Assert.Equal(DateTimeKind.Utc, back.firstEnterTime.Kind);
    }

    [Fact]
    public void ClearModelKeepsPrestigeAccruedGoldAndDates()
    {
        // Each value differs from that of a new record, so a reset member and a kept one can be
        // told apart afterwards.
        var model = new LocationModel(2) { locationLevel = 5, prestigeIndex = 2, idleCash = 3, idleCashUnlocked = true, softFromIdleCash = 40 };
        model.forestModel.uiState = ForestModel.ForestUIState.ShowRemovePanel;

        model.ClearModel();

        Assert.Equal(0, model.locationLevel);
        Assert.Equal(0, model.idleCash);
        Assert.False(model.idleCashUnlocked);
        Assert.Equal(ForestModel.ForestUIState.Hide, model.forestModel.uiState);
        // Prestige and gold already accrued must outlive the reset, while level, idle cash and the
        // forest go back to their starting state.
        Assert.Equal(2, model.prestigeIndex);
        Assert.Equal(40, model.softFromIdleCash);
    }

    [Fact]
    public void RecordsAreSavedUnderTheirFieldNamesInDeclarationOrder()
    {
        var player = new PlayerModel(Now, null, 1, 1, 20, 0, 0);
        // Sequence equality checks position as well as name. Renaming or moving a field therefore
        // fails here, before it can change what existing saves are read against.
        Assert.Equal(["FirstApplicationStart", "LastApplicationPauseOn", "LastLocationIndex", "MaxActivatedLocationId", "GoldAmount", "HardAmount", "PrestigeUpgradeCount"],
            JsonRecords.ToObject(player).Properties().Select(p => p.Name));
        // A missing pause time is written as an explicit JSON null, so the member stays in the
        // record.
        Assert.Equal(JTokenType.Null, JsonRecords.ToObject(player)["LastApplicationPauseOn"]!.Type);
        Assert.Equal(["_isHelperOn", "_language", "_musicVolume", "_sfxVolume", "_versionTermsOfUse", "_rateUsStar"],
            JsonRecords.ToObject(new SettingsModel()).Properties().Select(p => p.Name));
        Assert.Equal(["level", "workerCount", "lastBonusHard", "nextBonusIndex", "workerModel", "skillMultipliers", "totalIncome", "prestigeMultiplier"],
            JsonRecords.ToObject(new BuildingsModel(1, 1, 0, 0, new WorkerModel(1, 1, 1), SkillMultipliers.None())).Properties().Select(p => p.Name));
        Assert.Equal(["forestIndex", "uiState", "price", "hardPrice", "time", "startTime", "videoClicks"],
            JsonRecords.ToObject(ForestModel.CreateNew()).Properties().Select(p => p.Name));
    }

    [Fact]
    public void APlayerRecordReadsBackThroughItsLoadingConstructorWhateverTheLetterCase()
    {
        // Two names differ in case from the written ones (firstapplicationstart,
        // lastLocationIndex) and must still reach the right constructor parameters.
        var json = JObject.Parse("{\"firstapplicationstart\":\"2026-01-01T10:00:00Z\",\"LastApplicationPauseOn\":null,\"lastLocationIndex\":3,\"MaxActivatedLocationId\":4,\"GoldAmount\":12.5,\"HardAmount\":2,\"PrestigeUpgradeCount\":1}");

        var player = JsonRecords.Deserialize<PlayerModel>(json);

        Assert.Equal(new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc), player.FirstApplicationStart);
        Assert.Null(player.LastApplicationPauseOn);
        Assert.Equal((3, 4, 12.5, 2, 1), (player.LastLocationIndex, player.MaxActivatedLocationId, player.GoldAmount, player.HardAmount, player.PrestigeUpgradeCount));
    }

    [Fact]
    public void SavedSettingsDefaultToHalfEffectsVolumeAndLoadedSettingsTakeEffect()
    {
        // Russian has to be a known language before the settings are applied, since an unknown
        // language is ignored.
        Localization.Install(new LocalizationService([new("Russian", new Dictionary<string, string>())]));
        // _sfxVolume is left out on purpose, so the 0.5 below can only come from the default.
        var settings = JsonRecords.Deserialize<SettingsModel>(JObject.Parse("{\"_language\":\"Russian\",\"_musicVolume\":0.3,\"_isHelperOn\":false}"));
        Assert.Equal(0.5f, settings.SfxVolume);

        // Initialize carries the loaded values over to Localization, HelperController and
        // AudioController, which is where the next assertions look.
        settings.Initialize();

        Assert.Equal("Russian", Localization.CurrentLanguage);
        Assert.False(HelperController.Enabled);
        Assert.Equal(0.3f, AudioController.Instance.VolumeMusic);
    }

    [Fact]
    public void AnUnknownOrUnchangedLanguageIsIgnored()
    {
        Localization.Install(new LocalizationService([]));
        var settings = new SettingsModel { Language = "English" };

        // No language is installed under this name, so the setter keeps English both in the record
        // and in Localization.
        settings.Language = "Klingon";

        Assert.Equal("English", settings.Language);
        Assert.Equal("English", Localization.CurrentLanguage);
    }

    [Fact]
    public void ReplacingAddsKeepOneEventAndRaiseEveryTime()
    {
        var storage = new GameEventStorage();
        int raised = 0;
        storage.OnEventAdded += _ => raised++;

        storage.AddEvent(GameEventType.TutorialFinished, true);
        _host.Clock.Advance(TimeSpan.FromSeconds(5));
        // With true as second argument the new event takes the place of the earlier one of its
        // type. The five seconds in between let the date show which of the two survived.
        storage.AddEvent(GameEventType.TutorialFinished, true);

        Assert.Single(storage.Events);
        // Listeners hear about the replacement too, so the count is two although one event is
        // stored.
        Assert.Equal(2, raised);
        Assert.Equal(Now, storage.GetLastEvent(GameEventType.TutorialFinished)!.Date);
    }

    [Fact]
    public void GetLastEventReturnsTheEarliestOfSeveral()
    {
        var storage = new GameEventStorage();
        // With false both events are kept, and this first one is held to compare by reference.
        var older = storage.AddEvent(GameEventType.X2IncomePurchased, false);
        _host.Clock.Advance(TimeSpan.FromSeconds(5));
        storage.AddEvent(GameEventType.X2IncomePurchased, false);

        Assert.Equal(2, storage.GetEvents(GameEventType.X2IncomePurchased).Count());
        // Despite its name, GetLastEvent returns the earliest stored event of the type; callers
        // must not expect the newest.
        Assert.Same(older, storage.GetLastEvent(GameEventType.X2IncomePurchased));
        Assert.False(storage.HasEvent(GameEventType.Idle24H));
    }

    [Fact]
    public void TheHintSwitchRaisesOnlyOnAChangeAndStartsOnInEveryEngine()
    {
        var seen = new List<bool>();
        HelperController.EnableChanged += seen.Add;

        // The switch is already on in a fresh engine, so this assignment changes nothing and
        // raises nothing. Only the first switch to false does.
        HelperController.Enabled = true;
        HelperController.Enabled = false;
        HelperController.Enabled = false;

        Assert.Equal([false], seen);
        // Building another host starts a new engine, which turns the switch back on after it was
        // left off above.
        _ = new HeadlessHost();
        Assert.True(HelperController.Enabled);
    }

    [Fact]
    public void PassingAStepOrFinishingAQuestRaisesOnlyTheFirstTime()
    {
        var passed = new PassedTutorialInfo();
        var finished = new FinishedQuestsInfo();
        int steps = 0, quests = 0;
        passed.OnStepPassed += _ => steps++;
        finished.OnQuestFinished += _ => quests++;

        passed.PassStep(5);
        passed.PassStep(5);
        finished.FinishQuest(1);
        finished.FinishQuest(1);

        Assert.Equal((1, 1), (steps, quests));
        // The repeated id is neither announced again nor stored twice.
        Assert.Equal("{\"PassedSteps\":[5]}", JsonRecords.Serialize(passed));
        Assert.Equal("{\"FinishedQuests\":[1]}", JsonRecords.Serialize(finished));
    }

    [Fact]
    public void ADailyCalendarKeepsItsClaimsInOrder()
    {
        var rewards = new CollectedDailyRewards();
        Assert.Null(rewards.GetLast());

        rewards.Collect(0);
        rewards.Collect(1);

        var back = JsonRecords.Deserialize<CollectedDailyRewards>(JsonRecords.Serialize(rewards));
        // Checked after a round trip through text, so the order of claims must survive saving as
        // well as collecting.
        Assert.Equal([0, 1], back.CollectedDates.Select(c => c.RewardIndex));
        Assert.Equal(1, back.GetLast()!.RewardIndex);
        Assert.Equal(Now, back.GetLast()!.Date);
    }
}
