/*
 * Presses the buttons of the manager window, its active-manager panel, its rows and the upgrade
 * popup in a started game, then checks managers, gold and what the screen shows. OpenBarnWindow
 * does the set-up for most tests: it starts the game, loads managers through the save format, sets
 * the gold and opens the window. Tests that need the window closed at first, or that work on
 * farms, set themselves up. The controllers are static instances, so tests share them with the
 * running game rather than build their own. Time is moved on with Step and RunFor, and the checks
 * read the state reached by then.
 */
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models.Managers;
using Game.UI;
using Game.UI.Controllers;
using Game.UI.Manager;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Managers;

/// <summary>The manager window and its upgrade popup in the running game, pressed as a player would press them.</summary>
public class ManagerWindowTests
{
    /// <summary>
    /// Returns a running game that the caller owns and must dispose. Managers and gold are in place
    /// before the window opens, so its first display already shows them. A null list skips the load
    /// and keeps the barn as the game started it.
    /// </summary>
    private static (GameFixture Game, BarnManagerController Barn, ManagerCollectionUIController Window) OpenBarnWindow(double gold = 0,
        IEnumerable<ManagerEntity>? saved = null)
    {
        var game = GameFixture.Started();
        // Layout runs only while canvases draw, and the rows are laid out like any window.
        game.Host.RenderFrames = true;
        // Kept ahead of the static Instance lookups below, so they are made with this test's
        // engine current.
        game.Engine.MakeCurrent();
        var barn = FarmLocationController.Instance.BarnManagerController!;
        if (saved is not null) barn.LoadFromSave(SavedLists(saved));
        // Replaces whatever gold the started game held; with the default of 0 the player has none.
        SetGold(game, gold);
        // A press that reports false stops the test here, before later checks fail for a less
        // clear reason.
        Assert.True(DevPanel.Press(ManagerDevTools.Section, ManagerDevTools.OpenBarnWindow));
        game.RunFor(0.5);
        var window = ManagerCollectionUIController.Instance;
        Assert.True(window.IsShown);
        return (game, barn, window);
    }

    /// <summary>
    /// The game is only asked to add gold, so the difference is passed: holding 300 with a target
    /// of 100 adds -200.
    /// </summary>
    private static void SetGold(GameFixture game, double gold) => game.Data.AddGoldMoney(gold - game.Data.SoftMoney, false);

    /// <summary>
    /// Builds the save blob that LoadFromSave reads. Each key gets an array, even for a type with
    /// no managers, and a manager goes under the key at its type index, so a TypePresetsIndex of 2
    /// lands in ListKeys[2]. Input order is kept within a type, which the sort test relies on for
    /// ties.
    /// </summary>
    private static JObject SavedLists(IEnumerable<ManagerEntity> managers)
    {
        var blob = new JObject();
        foreach (var key in ManagerCollectionController.ListKeys) blob[key] = new JArray();
        foreach (var m in managers) ((JArray)blob[ManagerCollectionController.ListKeys[m.TypePresetsIndex]]!).Add(m.DataForSave());
        return blob;
    }

    /// <summary>
    /// An idle manager in the Normal state. Grade and type go in as integer indices, which the
    /// Describe overload for entities casts back to enum names.
    /// </summary>
    private static ManagerEntity Saved(ManagerType type, ManagerGrade grade, string name, bool assigned = false) =>
        new(name, (int)grade, (int)type, null, null, assigned, ManagerState.Normal, 0, 0, -1);

    /// <summary>
    /// Gives "Junior Price" style text, the form used in SortCases. It reads the preset attached to
    /// the row's manager, so it shows what the game resolved from the saved indices.
    /// </summary>
    private static string Describe(ManagerItem row) => $"{row.ManagerEntity!.managerPreset!.managerGrade} {row.ManagerEntity.managerPreset.ManagerType}";

    /// <summary>
    /// The second case mixes two types in each of three grades, so grade has to win over type. The
    /// third holds two equal Junior Time managers to exercise the tie rule.
    /// </summary>
    public static TheoryData<string[], string[]> SortCases => new()
    {
        // hired (grade type), shown top to bottom
        { ["Junior Price", "Executive Time", "Senior Speed"], ["Executive Time", "Senior Speed", "Junior Price"] },
        {
            ["Senior Capacity", "Junior Speed", "Executive Capacity", "Senior Price", "Executive Price", "Junior Price"],
            ["Executive Price", "Executive Capacity", "Senior Price", "Senior Capacity", "Junior Price", "Junior Speed"]
        },
        { ["Junior Time", "Executive Speed", "Junior Time", "Junior Capacity"], ["Executive Speed", "Junior Time", "Junior Time", "Junior Capacity"] },
    };

    [Theory]
    [MemberData(nameof(SortCases))]
    public void Rows_show_the_best_grades_first_then_price_speed_time_capacity(string[] hired, string[] shown)
    {
        // "Executive Time" splits into the grade, parts[0], and the type, parts[1]. The number in
        // the name is the hiring position, which tells managers of equal grade and type apart.
        var managers = hired.Select((h, i) =>
        {
            var parts = h.Split(' ');
            return Saved(Enum.Parse<ManagerType>(parts[1]), Enum.Parse<ManagerGrade>(parts[0]), "Manager " + i);
        }).ToList();
        var (game, _, window) = OpenBarnWindow(saved: managers);
        // The fixture arrives inside a tuple, so it needs its own using variable to be disposed at
        // the end of the test, also when an assert throws.
        using var _g = game;

        Assert.Equal(shown, window.VisibleRows.Select(Describe));
        // Rows of one grade and type keep their hiring order.
        var names = window.VisibleRows.Select(r => r.ManagerEntity!.ManagerName).ToList();
        // Filtering the shown names by group keeps their display order. In the third case the
        // Junior Time group must read "Manager 0", "Manager 2".
        foreach (var group in managers.GroupBy(Describe))
            Assert.Equal(group.Select(m => m.ManagerName), names.Where(n => group.Any(m => m.ManagerName == n)));
        // And the rows stand one under the other on the screen in that order.
        var rects = window.VisibleRows.Select(r => r.GameObject.RectTransform!.ScreenRect).ToList();
        // Screen Y grows upwards here, so a lower row's top may not pass the bottom of the row
        // above. Half a unit is allowed for rounding: a row spanning 100 to 150 lets the next one
        // reach 100.5.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].YMax <= rects[i - 1].YMin + 0.5f, $"row {i} is not under row {i - 1}");
    }

    /// <summary>
    /// Groups the entities made by Saved, so it works from their indices and not from a preset.
    /// </summary>
    private static string Describe(ManagerEntity m) => $"{(ManagerGrade)m.GradeIndex} {(ManagerType)m.TypePresetsIndex}";

    /// <summary>
    /// The saved assigned flag decides where a manager appears. The two have different types, so
    /// they are also loaded from different lists of the blob.
    /// </summary>
    [Fact]
    public void A_saved_assigned_manager_is_in_the_panel_and_not_in_the_list()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Time, ManagerGrade.Senior, "Listed"), Saved(ManagerType.Price, ManagerGrade.Junior, "Working", assigned: true)]);
        using var _g = game;

        Assert.Equal("Working", barn.ActiveManagerEntity!.ManagerName);
        // The same object is required, not just an equal name, because the panel must act on the
        // barn's own manager.
        Assert.Same(barn.ActiveManagerEntity, window.activeManagerItem!.ActiveManagerEntity);
        Assert.Equal(["Listed"], window.VisibleRows.Select(r => r.ManagerEntity!.ManagerName));
    }

    [Fact]
    public void The_first_hire_goes_to_work_at_once_and_later_hires_join_the_list()
    {
        // Enough gold that the three hires below are not stopped by their price.
        var (game, barn, window) = OpenBarnWindow(gold: 1e12);
        using var _g = game;
        Assert.False(window.activeManagerItem!.activeManager!.ActiveSelf);
        Assert.Empty(window.VisibleRows);
        // Read before the press because a hire raises the price; the balance check below needs the
        // amount actually charged.
        double firstPrice = barn.NewManagerPrice;

        window.hireButton!.Press();
        game.Step();

        var first = barn.ActiveManagerEntity;
        Assert.NotNull(first);
        Assert.True(first!.IsActive);
        Assert.Same(first, window.activeManagerItem.ActiveManagerEntity);
        Assert.True(window.activeManagerItem.activeManager.ActiveSelf);
        Assert.Empty(window.VisibleRows);
        // The old price must be the one taken. Six decimals leave room for floating-point error at
        // this size of balance.
        Assert.Equal(1e12 - firstPrice, game.Data.SoftMoney, 6);
        Assert.True(barn.NewManagerPrice > firstPrice);
        Assert.Equal(new ScientificNotation(barn.NewManagerPrice).ToString(), window.upgradePrice!.Value);

        // Two presses with no step between them must count as two hires, hence the two rows below.
        window.hireButton.Press();
        window.hireButton.Press();
        game.Step();

        Assert.Same(first, barn.ActiveManagerEntity);
        Assert.Equal(2, window.VisibleRows.Count);
        Assert.All(window.VisibleRows, r => Assert.False(r.ManagerEntity!.IsActive));

        // A row's assign button swaps it with the manager in the panel; Remove takes that one off the building.
        var second = window.VisibleRows[0];
        // There is no step before the checks that follow, so the swap and the change of rows must
        // be complete when Press returns.
        second.activateButton!.Press();
        Assert.Same(second.ManagerEntity, barn.ActiveManagerEntity);
        Assert.False(first.IsActive);
        Assert.Contains(first, window.VisibleRows.Select(r => r.ManagerEntity));
        Assert.DoesNotContain(second, window.VisibleRows);

        window.activeManagerItem.removeButton!.Press();
        Assert.Null(barn.ActiveManagerEntity);
        // With nobody assigned, the three hired managers are listed again.
        Assert.Equal(3, window.VisibleRows.Count);
        Assert.False(window.activeManagerItem.activeManager.ActiveSelf);
    }

    [Fact]
    public void The_run_button_starts_the_skill_and_the_panel_follows_it_to_the_end_of_its_cooldown()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Speed, ManagerGrade.Junior, "Runner", assigned: true)]);
        using var _g = game;
        var panel = window.activeManagerItem!;
        var m = barn.ActiveManagerEntity!;
        Assert.True(panel.IsRunUsable);

        panel.runBonusButton!.Press();
        // One second into the skill. This needs a skillTime longer than that, or the state would
        // already have moved on.
        game.RunFor(1);
        Assert.Equal(ManagerState.SkillActive, m.State);
        Assert.False(panel.IsRunUsable);
        Assert.Equal(1f, panel.canvasGroupProgress!.Alpha);
        Assert.True(panel.progressBarActive!.GameObject.ActiveSelf);
        // The open range fails a bar stuck at empty as well as one stuck at full.
        Assert.InRange(panel.progressBarActive.FillAmount, 0.01f, 0.99f);
        Assert.Equal(ManagerUIController.TimerText(m.ActiveTime), panel.bonusTime!.Value);

        // The second already spent carries over: with a skillTime of 60 the clock now stands at
        // 61, one second into the cooldown.
        game.RunFor(m.managerPreset!.skillTime);
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        Assert.True(panel.progressBarCooldown!.GameObject.ActiveSelf);
        Assert.False(panel.progressBarActive.GameObject.ActiveSelf);

        // Ends one second after the cooldown, by the same carried second, so the check does not
        // sit right on the boundary.
        game.RunFor(m.managerPreset.skillCooldownTime);
        Assert.Equal(ManagerState.Normal, m.State);
        Assert.True(panel.IsRunUsable);
        Assert.Equal(0f, panel.canvasGroupProgress.Alpha);
    }

    /// <summary>
    /// An offset of -1 is one gold short, and 0 is exactly the price, which must count as enough.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Gold_short_of_the_price_shows_it_in_red_and_a_hire_press_only_shows_the_no_money_notice(double offset, bool alert)
    {
        var (game, barn, window) = OpenBarnWindow();
        using var _g = game;
        // Taken from the controller, so the case holds when the price settings change.
        double price = barn.NewManagerPrice;
        SetGold(game, price + offset);
        game.Step();

        Assert.Equal(alert, window.IsPriceAlertShown);
        Assert.Equal(!alert, window.upgradePrice!.GameObject.ActiveSelf);
        Assert.Equal(window.alertGoldColor, window.upgradePriceAlert!.Color);
        // The button stays pressable without enough gold, since the press is what brings up the
        // notice.
        Assert.True(window.hireButton!.Interactable);
        if (!alert) return;

        window.hireButton.Press();
        game.Step(2);

        // A view also needs an alpha above zero, so one that holds the text while invisible does
        // not pass.
        Assert.Contains(NoticeController.Instance.NoticeViews, v => v.Text == NoticeController.Instance.GetLocalizationByNoticeId(NoticeId.NoMoney) && v.GetAlpha() > 0);
        // The refused press must cost nothing, add no manager or row, and leave the price where it
        // was.
        Assert.Equal(price - 1, game.Data.SoftMoney, 6);
        Assert.Equal(0, barn.ManagerCount);
        Assert.Null(barn.ActiveManagerEntity);
        Assert.Empty(window.RowsInDisplayOrder);
        Assert.Equal(price, barn.NewManagerPrice);
    }

    [Fact]
    public void Showing_again_or_for_another_building_listens_once_and_leaves_no_stale_rows_behind()
    {
        var (game, barn, window) = OpenBarnWindow(gold: 1e12, saved: [Saved(ManagerType.Time, ManagerGrade.Senior, "Old hand")]);
        using var _g = game;
        var station = FarmLocationController.Instance.StationManagerController!;
        var oldHand = barn.TimeManagers.Single();
        // A baseline taken while the row exists. Later checks compare against it, so other
        // listeners on the same event do not matter.
        int rowListeners = oldHand.OnSkillCooldownUpdate.ListenerCount;

        // Shown again while shown (a second tap), then after a close, then for the station and back.
        window.Show(barn).Done();
        window.Show(barn).Done();
        window.OnClosePress();
        // Lets the close play out before the window is shown again.
        game.RunFor(0.5);
        window.Show(barn).Done();
        game.RunFor(0.5);
        // The barn has been shown four times by now, counting the opening in OpenBarnWindow, and
        // must still have one listener.
        Assert.Equal(1, barn.OnHireNewManager.ListenerCount);
        // A second set-up does not wire the buttons twice either.
        window.Initialize().Done();
        Assert.Equal(1, window.hireButton!.OnClick.ListenerCount);
        Assert.Equal(1, window.activeManagerItem!.runBonusButton!.OnClick.ListenerCount);

        window.Show(station).Done();
        game.Step();
        // A listener left on the barn would let its hires reach a window that is showing the
        // station.
        Assert.Equal(0, barn.OnHireNewManager.ListenerCount);
        Assert.Equal(1, station.OnHireNewManager.ListenerCount);
        // The barn's rows went with the rebuild and stopped following their managers.
        Assert.Equal(rowListeners - 1, oldHand.OnSkillCooldownUpdate.ListenerCount);
        Assert.Empty(window.RowsInDisplayOrder);

        window.Show(barn).Done();
        game.Step();
        window.hireButton!.Press();
        window.hireButton.Press();
        game.Step();

        Assert.Equal(3, barn.ManagerCount);
        // One loaded manager plus two hires. The first hire went to work, yet it counts here:
        // RowsInDisplayOrder includes the hidden row of an assigned manager, which VisibleRows
        // leaves out.
        Assert.Equal(3, window.RowsInDisplayOrder.Count);
        Assert.Equal(3, window.RowsInDisplayOrder.Select(r => r.ManagerEntity).Distinct().Count());
        // Back at the baseline, so the rebuilt row subscribed once and the destroyed one is still
        // gone.
        Assert.Equal(rowListeners, oldHand.OnSkillCooldownUpdate.ListenerCount);
    }

    /// <summary>
    /// One unassigned manager is loaded so that there is somebody whose skill could wrongly start.
    /// </summary>
    [Fact]
    public void A_run_press_with_nobody_assigned_does_nothing()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Price, ManagerGrade.Junior, "Idle")]);
        using var _g = game;
        Assert.Null(barn.ActiveManagerEntity);
        Assert.False(window.activeManagerItem!.IsRunUsable);

        // Straight to the listeners, as a stray tap past a greyed button would.
        window.activeManagerItem.runBonusButton!.OnClick.Invoke();
        game.Step();

        Assert.Null(barn.ActiveManagerEntity);
        Assert.All(barn.ManagerLists.SelectMany(l => l), m => Assert.Equal(ManagerState.Normal, m.State));
    }

    /// <summary>
    /// The cast throws if another video service is installed; these tests need the local one for
    /// its overlay and its early-close switch.
    /// </summary>
    private static LocalRewardedVideoService Videos => (LocalRewardedVideoService)AdsController.Instance.Service;

    /// <summary>
    /// Plays a requested video to its end and closes it. The overlay may already be gone when the
    /// video was closed early, hence the null check. The last run goes past the grace time for a
    /// close without reward, so the outcome is settled on return.
    /// </summary>
    private static void WatchVideo(GameFixture game)
    {
        game.RunFor(AdsSettings.Current.videoSeconds + 0.2);
        Videos.Overlay?.CloseButton.Press();
        game.RunFor(AdsController.CloseWithoutRewardGrace + 0.5);
    }

    [Fact]
    public void A_video_closed_early_changes_nothing_and_the_next_one_raises_the_assigned_junior_to_senior()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Capacity, ManagerGrade.Junior, "Chosen", assigned: true)]);
        using var _g = game;
        // Gives the video time to load, with a small margin, before anything asks for it.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        var m = barn.ActiveManagerEntity!;
        window.activeManagerItem!.runBonusButton!.Press();
        game.RunFor(1);
        Assert.Equal(ManagerState.SkillActive, m.State);

        window.activeManagerItem.upgradeButton!.Press();
        game.RunFor(0.5);
        var popup = ManagerUpgradeUIController.Instance;
        Assert.True(popup.IsShown);
        Assert.Equal("Junior", popup.managerGrade!.Value);
        Assert.Equal(1, popup.increaseGradeButton!.OnClick.ListenerCount);
        Assert.Equal(1, popup.changeManagerButton!.OnClick.ListenerCount);

        // Must be set before the press that starts the video. It covers one video, so the second
        // one below runs to its reward.
        Videos.CloseNextEarly = true;
        popup.increaseGradeButton!.Press();
        WatchVideo(game);

        Assert.Equal(ManagerGrade.Junior, m.managerPreset!.managerGrade);
        // The early close must not even interrupt the skill that was running.
        Assert.Equal(ManagerState.SkillActive, m.State);
        Assert.Same(m, barn.ActiveManagerEntity);
        Assert.True(popup.IsShown);
        Assert.True(popup.CanRaiseGrade);

        // The next video needs its own loading time before the button is pressed again.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        popup.increaseGradeButton.Press();
        // The place id tells which of the popup's two buttons asked for the video.
        Assert.Equal(ManagerUpgradeUIController.GradePlaceId, AdsController.Instance.PlaceId);
        WatchVideo(game);

        Assert.Equal(ManagerGrade.Senior, m.managerPreset!.managerGrade);
        Assert.Equal("Senior", popup.managerGrade.Value);
        Assert.True(popup.IsShown);
        // Taken off the building for the change and put back: the running skill ended in a cooldown.
        Assert.Same(m, barn.ActiveManagerEntity);
        Assert.True(m.IsActive);
        Assert.Same(m, window.activeManagerItem.ActiveManagerEntity);
        Assert.Equal(ManagerState.SkillCooldown, m.State);
        Assert.Empty(window.VisibleRows);
    }

    [Fact]
    public void A_new_type_keeps_the_grade_and_the_top_grade_greys_the_raise_button()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Price, ManagerGrade.Senior, "Listed")]);
        using var _g = game;
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        var row = window.VisibleRows.Single();
        var m = row.ManagerEntity!;
        row.upgradeButton!.Press();
        var popup = ManagerUpgradeUIController.Instance;

        popup.changeManagerButton!.Press();
        Assert.Equal(ManagerUpgradeUIController.TypePlaceId, AdsController.Instance.PlaceId);
        WatchVideo(game);
        // Which type comes out is left open; it just has to differ from the old one.
        Assert.NotEqual(ManagerType.Price, m.managerPreset!.ManagerType);
        Assert.Equal(ManagerGrade.Senior, m.managerPreset.managerGrade);
        Assert.False(m.IsActive);
        // The row must redraw from the new preset, not keep the Price icon.
        Assert.Equal(m.managerPreset.bonusIcon, row.bonusIcon!.Sprite);

        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        popup.increaseGradeButton!.Press();
        WatchVideo(game);
        Assert.Equal(ManagerGrade.Executive, m.managerPreset!.managerGrade);
        // Executive is the top grade, reached here from Senior in one raise.
        Assert.False(popup.CanRaiseGrade);
        Assert.True(popup.IsShown);
        Assert.Null(barn.ActiveManagerEntity);
    }

    [Fact]
    public void The_window_follows_a_change_of_language()
    {
        var (game, _, window) = OpenBarnWindow(saved: [Saved(ManagerType.Price, ManagerGrade.Junior, "Listed"), Saved(ManagerType.Time, ManagerGrade.Senior, "Working", assigned: true)]);
        using var _g = game;
        Assert.Equal("Barn managers", window.title!.Value);

        // No step follows, so the shown texts must change during this assignment. The checks cover
        // the window, a row and the panel.
        Farmline.Engine.Localization.Localization.CurrentLanguage = "Russian";

        Assert.Equal("Менеджеры амбара", window.title.Value);
        Assert.Equal("Младший", window.VisibleRows.Single().managerGrade!.Value);
        Assert.Equal("Назначить", WindowChrome.LabelOf(window.VisibleRows.Single().activateButton!)!.Value);
        Assert.Equal("Нанять", WindowChrome.LabelOf(window.hireButton!)!.Value);
        Assert.Equal("Снять", WindowChrome.LabelOf(window.activeManagerItem!.removeButton!)!.Value);
    }

    [Fact]
    public void The_barns_window_button_opens_the_window_on_the_barns_managers()
    {
        // Set up by hand because OpenBarnWindow would already have opened the window, and this
        // test has to see it closed first.
        using var game = GameFixture.Started();
        game.Host.RenderFrames = true;
        game.Engine.MakeCurrent();
        var barn = FarmLocationController.Instance.BarnManagerController!;
        var window = ManagerCollectionUIController.Instance;
        Assert.False(window.IsShown);

        // Called before the button is fetched and pressed, since the button is what this call
        // enables.
        barn.EnableOpenWndButton();
        barn.GetButton()!.Press();
        game.RunFor(0.5);

        Assert.True(window.IsShown);
        Assert.Same(barn, window.ManagerController);
        Assert.Equal("Barn managers", window.title!.Value);
    }

    [Fact]
    public void A_farms_window_lists_the_pool_and_hides_the_managers_of_other_farms()
    {
        using var game = GameFixture.Started();
        game.Host.RenderFrames = true;
        game.Engine.MakeCurrent();
        var location = FarmLocationController.Instance;
        // Two farms are built so that slots 1 and 2 can both be looked up below.
        location.FarmController.BuildNextFarm();
        location.FarmController.BuildNextFarm();
        game.RunFor(1);
        SetGold(game, 1e12);
        var window = ManagerCollectionUIController.Instance;
        var farm1 = FarmSlots.SlotOf(location, 1)!;
        var farm2 = FarmSlots.SlotOf(location, 2)!;

        window.Show(farm1).Done();
        window.hireButton!.Press();
        var first = farm1.ActiveManagerEntity!;
        window.Show(farm2).Done();
        game.Step();

        Assert.Equal("Farm managers", window.title!.Value);
        Assert.Null(window.activeManagerItem!.ActiveManagerEntity);
        // The pool is shared, so farm 1's manager has a row here too, but it stays hidden while he
        // works there.
        Assert.Single(window.RowsInDisplayOrder);
        Assert.Empty(window.VisibleRows);

        window.hireButton.Press();
        Assert.NotNull(farm2.ActiveManagerEntity);
        Assert.NotSame(first, farm2.ActiveManagerEntity);
        Assert.Same(first, farm1.ActiveManagerEntity);
        // Both hires sit in the one farm storage, although each farm has its own active manager.
        Assert.Equal(2, location.FarmManagerStorage!.ManagerCount);
    }

    /// <summary>
    /// The raise must be tied to the manager, not to the row it was asked from. The manager is held
    /// in m because the row does not outlive the rebuild.
    /// </summary>
    [Fact]
    public void A_video_watched_while_the_row_went_away_still_raises_the_grade()
    {
        var (game, barn, window) = OpenBarnWindow(saved: [Saved(ManagerType.Time, ManagerGrade.Junior, "Listed")]);
        using var _g = game;
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        var row = window.VisibleRows.Single();
        var m = row.ManagerEntity!;
        row.upgradeButton!.Press();
        var popup = ManagerUpgradeUIController.Instance;

        popup.increaseGradeButton!.Press();
        // The window is rebuilt for another building while the video plays: the popup's row is destroyed.
        window.Show(FarmLocationController.Instance.StationManagerController!).Done();
        WatchVideo(game);

        Assert.Equal(ManagerGrade.Senior, m.managerPreset!.managerGrade);
        Assert.False(m.IsActive);
        Assert.Empty(window.RowsInDisplayOrder);
        Assert.Null(barn.ActiveManagerEntity);
    }

    /// <summary>
    /// Tall, wide, small and very narrow screens.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(360, 640)]
    [InlineData(400, 1000)]
    public void The_window_stays_on_the_screen_in_any_shape(int width, int height)
    {
        // Five managers give the list some content, so the panel is measured with rows in it.
        var (game, _, window) = OpenBarnWindow(saved: Enumerable.Range(0, 5).Select(i => Saved(ManagerType.Time, ManagerGrade.Junior, "M" + i)));
        using var _g = game;
        // The size changes after the window is open, so this checks that an open window is laid
        // out again. The steps give that layout time to run.
        game.Engine.Screen.SetSize(width, height);
        game.Step(3);

        var panel = window.PopTarget!.GameObject.RectTransform!.ScreenRect;
        Assert.True(panel.YMin >= -0.5f && panel.YMax <= height + 0.5f && panel.XMin >= -0.5f && panel.XMax <= width + 0.5f,
            $"{width}x{height}: the panel at {panel} leaves the screen");
        var hire = window.hireButton!.GameObject.RectTransform!.ScreenRect;
        // The button could hang out of the panel while the panel itself fits the screen, so its
        // lower edge is checked separately.
        Assert.True(hire.YMin >= panel.YMin - 0.5f, $"{width}x{height}: the hire button at {hire} hangs below the panel {panel}");
        Assert.NotEmpty(window.VisibleRows);
    }
}
