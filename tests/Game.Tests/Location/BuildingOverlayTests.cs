/*
 * Checks the overlays attached to the barn and the station: what they show, how they animate, and
 * that being shown does not register them as open windows. Each test starts its own game, and all
 * but the booster timer test let half a second of game time pass before fetching an overlay
 * through OverlayOf. The overlay is then driven either through its building or by calling it
 * directly. Animated values are read after a chosen slice of simulated time, so the durations
 * given to RunFor are part of each check. Press sounds and the boosters shown on the station are
 * covered as well.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Overlays;
using Game.Models;

namespace Farmline.Game.Tests.Location;

/// <summary>The overlays over the barn and the station, and the press sound every button of the game carries.</summary>
public class BuildingOverlayTests
{
    /// <summary>
    /// A building without a BuildingOverlayHost component fails here on the access to Overlay,
    /// while a host whose Overlay is null passes the null on, and the test fails at its first use
    /// of the result.
    /// </summary>
    private static BuildingUIBase OverlayOf(BaseBuilding b) => b.GameObject.GetComponent<BuildingOverlayHost>()!.Overlay!;

    [Fact]
    public void TheBarnAndTheStationShowTheirOverlaysWithoutCountingAsOpenWindows()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        foreach (BaseBuilding b in new BaseBuilding[] { game.Barn(), game.Station() })
        {
            var overlay = OverlayOf(b);
            Assert.True(overlay.IsShown, b.Name);
            Assert.Same(b, overlay.Building);
            Assert.DoesNotContain(overlay, global::Game.UI.UIController.ActiveWindows);
            Assert.Equal(b.Model.level.ToString(System.Globalization.CultureInfo.InvariantCulture), overlay.Parts.LevelLabel!.Value);
        }

        Assert.IsType<StationUIController>(OverlayOf(game.Station()));
        Assert.IsType<BarnUIController>(OverlayOf(game.Barn()));
    }

    [Fact]
    public void TheOverlayFollowsItsBuildingsLevelArrowsAndStoredGold()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var barn = game.Barn();
        var overlay = OverlayOf(barn);
        // The gold is set first so that the ten-level purchase can be paid: with x10 on, one
        // upgrade takes the barn from level 1 to the 11 expected below.
        game.SetGold(1e12);
        barn.OnX10(true);
        barn.OnUpgrade();
        barn.LoadGoldToBarn(500);
        // One step is enough and a long run would spoil the last check, because a shake is over
        // within 0.26 seconds, as the gold shake test shows.
        game.Step(1);

        Assert.Equal("11", overlay.Parts.LevelLabel!.Value);
        Assert.Equal(barn.GreenArrows, overlay.ArrowsShown);
        Assert.True(overlay.ArrowsShown > 0);
        Assert.Equal(new global::Game.UI.ScientificNotation(500).ToString(), overlay.Parts.GoldLabel!.Value);
        Assert.True(overlay.IsShaking, "arriving gold shakes the field");
    }

    /// <summary>
    /// The values are the nearest ones outside the accepted range. Starting from 2 tells ignoring
    /// apart from clamping, which would give 3 for 4 and 0 for -1.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void ArrowCountsOutsideZeroToThreeChangeNothing(int count)
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var overlay = OverlayOf(game.Station());
        overlay.ShowArrows(2);
        overlay.ShowArrows(count);
        Assert.Equal(2, overlay.ArrowsShown);
    }

    [Fact]
    public void TheGoldShakeGrowsAndShrinksBackAndRestartsFromOne()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var overlay = OverlayOf(game.Barn());
        // The second argument asks for the shake. By 0.12 seconds the field has grown to about
        // 1.5, compared to one decimal only because the reading falls on whichever frame is
        // nearest.
        overlay.SetGoldText(5, true);
        game.RunFor(0.12);
        Assert.Equal(1.5f, overlay.GoldFieldScale, 1);

        // This call lands while the field is still enlarged. The scale is read with no step in
        // between, so the restart itself has to put it back to 1 rather than grow on from 1.5.
        overlay.SetGoldText(6, true);
        Assert.Equal(1f, overlay.GoldFieldScale, 3);
        game.RunFor(0.26);
        Assert.Equal(1f, overlay.GoldFieldScale, 3);
        Assert.False(overlay.IsShaking);

        // Here the shake is interrupted by a text set without one: that call must end the running
        // shake and restore the scale at once, or the field would stay enlarged.
        overlay.SetGoldText(7, true);
        game.RunFor(0.06);
        overlay.SetGoldText(8, false);
        Assert.Equal(1f, overlay.GoldFieldScale, 3);
        Assert.False(overlay.IsShaking);
    }

    [Fact]
    public void TheHintArrowBobsAndASecondShowLeavesItAlone()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var barn = game.Barn();
        var overlay = OverlayOf(barn);
        var start = overlay.HelperArrowLocalPosition;
        barn.ShowHelperArrow(true);
        game.RunFor(0.3);
        var moving = overlay.HelperArrowLocalPosition;
        Assert.True(overlay.HelperArrowActive);
        Assert.True(moving.Y > start.Y);

        // No time passes between the two readings, so a second show that restarted the bob would
        // be caught by the arrow jumping back to its start.
        overlay.ShowHelperArrow(true);
        Assert.Equal(moving, overlay.HelperArrowLocalPosition);
        barn.ShowHelperArrow(false);
        game.Step(1);
        Assert.False(overlay.HelperArrowActive);
        // After a hide the next show does start afresh: the arrow is at its start position before
        // any further frame has moved it.
        overlay.ShowHelperArrow(true);
        Assert.Equal(start, overlay.HelperArrowLocalPosition);
    }

    [Fact]
    public void AHintArrowShownAgainBobsFromItsRestAsTheFirstTimeAndAReinitialisationMidBobPutsItBack()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var barn = game.Barn();
        var overlay = OverlayOf(barn);
        var rest = overlay.HelperArrowLocalPosition;
        barn.ShowHelperArrow(true);
        game.RunFor(0.3);
        var firstBob = overlay.HelperArrowLocalPosition;
        Assert.True(firstBob.Y > rest.Y);

        barn.ShowHelperArrow(false);
        game.Step(1);
        barn.ShowHelperArrow(true);
        game.RunFor(0.3);
        // Equal heights after the same 0.3 seconds show that the second bob began from the rest
        // position. Starting from where the first one was hidden would shift the whole movement
        // upwards.
        Assert.Equal(firstBob.Y, overlay.HelperArrowLocalPosition.Y, 3);

        // Initialize is called while the arrow is in mid-bob, so it has to hide the arrow and also
        // undo the offset the bob has given it.
        overlay.Initialize();
        Assert.False(overlay.HelperArrowActive);
        Assert.Equal(rest, overlay.HelperArrowLocalPosition);
        barn.ShowHelperArrow(false);
        // Running on after the reset would reveal a leftover bob, which would move the arrow away
        // from its rest again.
        game.RunFor(0.3);
        Assert.Equal(rest, overlay.HelperArrowLocalPosition);

        barn.ShowHelperArrow(true);
        game.RunFor(0.3);
        Assert.Equal(firstBob.Y, overlay.HelperArrowLocalPosition.Y, 3);
    }

    [Fact]
    public void TheStationsWorkBarFollowsItsRules()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var bar = (BuildingUIWithProgress)OverlayOf(game.Station());
        Assert.False(bar.ProgressVisible);

        // With true as the second argument the tween runs while the bar stays hidden, so tweening
        // and visibility have to be checked separately.
        bar.SetProgress(155, true, 3);
        Assert.True(bar.IsProgressTweening);
        Assert.False(bar.ProgressVisible);

        // The zero width with zero duration clears the tween started above before the visible case
        // begins.
        bar.SetProgress(0, true, 0);
        bar.SetProgress(155, false, 3);
        game.RunFor(1.5);
        // The same target is sent again halfway through the tween, and the width must read the
        // full 155 at once instead of the partial width reached so far.
        bar.SetProgress(155, false, 3);
        Assert.Equal(155f, bar.ProgressWidth, 2);
        Assert.True(bar.ProgressVisible);
        // Slightly more than the duration of 3 passes, so the tween is over even if the repeated
        // call had restarted it.
        game.RunFor(3.1);
        Assert.False(bar.IsProgressTweening);
    }

    /// <summary>
    /// A null means that booster is not set. A permanent booster sets no limit of its own, so
    /// beside a video booster of 100 seconds the text is 1m 40s; with 50 and 100 the smaller one
    /// wins and gives 50s.
    /// </summary>
    public static TheoryData<string, bool, double?, double?, string> Timers => new()
    {
        { "only the permanent booster", true, null, null, global::Game.Location.Overlays.StationUIController.InfiniteText },
        { "permanent and a video booster", true, null, 100, "1m 40s" },
        { "an added and a video booster", false, 50, 100, "50s" },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void TheStationsBoosterTimerShowsTheShortestTime(string _, bool infinite, double? added, double? video, string expected)
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var boosters = BoosterController.Instance;
        if (infinite) boosters.infiniteHardBooster = new BoosterEntity(0, true, 0);
        if (added is { } a) boosters.additionBoosters.Add(new BoosterEntity(0, true, a));
        if (video is { } v) boosters.videoAdBooster = new BoosterEntity(0, true, v);

        Assert.Equal(expected, StationUIController.BoosterTimeText(boosters));
    }

    [Fact]
    public void EveryButtonAndToggleOfTheGameClicksWhenPressed()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        game.Engine.MakeCurrent();
        DevPanel.Open();
        game.Step(2);

        // Inactive objects are included so that widgets of closed windows are checked too.
        var widgets = SceneManager.FindObjectsOfType<Selectable>(includeInactive: true).Where(s => s is Button or Toggle).ToList();
        // Without a minimum count the test would pass when the search finds nothing, since an
        // empty list has no silent widgets either.
        Assert.True(widgets.Count > 30, $"only {widgets.Count} buttons found");
        var silent = widgets.Where(w => w.GameObject.GetComponent<ButtonClickOnDown>() is null && w.GameObject.GetComponent<ButtonClick>() is null)
            .Select(w => w.Name).ToList();
        Assert.Empty(silent);

        var star = OverlayOf(game.Barn()).MenuStarButton()!;
        var audio = AudioController.Instance;
        int playing = audio.AllAudioSources.Count(s => s.IsPlaying);
        // The handler is called directly and no step runs between the two counts, so the one extra
        // playing source can only come from this press.
        star.GameObject.GetComponent<ButtonClickOnDown>()!.OnPointerDown(new PointerEventData { Button = PointerButton.Left });
        Assert.Equal(playing + 1, audio.AllAudioSources.Count(s => s.IsPlaying));
    }

    [Fact]
    public void ABoosterActivatedFromTheDeveloperPanelShowsOnTheStation()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var station = (StationUIController)OverlayOf(game.Station());
        Assert.False(station.BoosterPageShown);
        var boosters = BoosterController.Instance;
        // KindIndex is a position in the booster list, not an id, so id 20 is looked up first.
        BoosterDevTools.Current.KindIndex = boosters.boosterParamsList!.boosters.FindIndex(k => k.id == 20);

        // The grant has to come first, because the activation takes its booster from the
        // inventory.
        Assert.True(DevPanel.Press(BoosterDevTools.Section, "grant to inventory"));
        Assert.True(DevPanel.Press(BoosterDevTools.Section, "activate from inventory"));
        game.RunFor(0.1);

        Assert.True(station.BoosterPageShown);
        Assert.Equal("x3", station.Parts.BoosterLabel!.Value);
        Assert.Equal(StationUIController.BoosterTimeText(boosters), station.BoosterTimerText);
        Assert.NotEqual("", station.BoosterTimerText);

        station.Parts.OpenBoostersMenu!.Press();
        game.RunFor(0.5);
        Assert.True(global::Game.UI.Controllers.BoostersMenuUIController.Instance.IsShown);
    }
}
