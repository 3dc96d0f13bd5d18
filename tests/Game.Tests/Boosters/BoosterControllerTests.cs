/*
 * Tests BoosterController with the fixed list of kinds from BoosterKinds, so the expected numbers
 * do not depend on game content. Each test starts a game, calls Install to swap in that list and
 * initialize the controller again, then activates, stores or times out boosters. Install has to
 * follow the start of the game, because it works on the current controller instance. The results
 * are read from the active list, the inventory, the combined value and the events.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;
using static Farmline.Game.Tests.Boosters.BoosterKinds;

namespace Farmline.Game.Tests.Boosters;

public class BoosterControllerTests
{
    /// <summary>
    /// Active additions are summed, raised to at least 1, then doubled by the video and again by
    /// the permanent booster. For X2Short and X3 with both this gives (2 + 3) × 2 × 2 = 20; with no
    /// additions and only the video it is 1 × 2 = 2.
    /// </summary>
    public static TheoryData<int[], bool, bool, int> Values => new()
    {
        // active addition kinds, video, permanent → BoosterValue
        { [], false, false, 1 },
        { [X1], false, false, 1 },
        { [X3], false, false, 3 },
        { [X2Short, X3], true, true, 20 },
        { [X2Short, X3, X5], false, false, 10 },
        { [X1, X2Short], false, false, 3 },
        { [], true, false, 2 },
        { [], false, true, 2 },
        { [X1], true, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void TheValueIsVideoTimesTheAdditionsAtLeastOneTimesPermanent(int[] additions, bool video, bool permanent, int expected)
    {
        using var game = GameFixture.Started();
        var boosters = Install();

        foreach (int id in additions) boosters.Activate(id);
        if (video) boosters.AddVideoBooster();
        if (permanent) boosters.AddInfiniteHardBooster();

        Assert.Equal(expected, boosters.BoosterValue);
        Assert.Equal(additions.Length > 0 || video || permanent, boosters.HasActiveBoosters);
        // This holds only for the permanent booster alone; a running video or addition turns it
        // off, even X1, which leaves the value unchanged.
        Assert.Equal(permanent && !video && additions.Length == 0, boosters.HasOnlyInfinite);
    }

    [Fact]
    public void TheValueEventIsRaisedOnlyWhenTheValueChanges()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        var values = new List<int>();
        var video = new List<bool>();
        boosters.OnBoosterValueChange.AddListener(values.Add);
        boosters.OnVideoBoosterChanged += video.Add;

        // The value goes to 2 with X2Short, stays there as X2Long merely extends it, and becomes 3
        // with X1. The first video makes 6, the second only adds time, and the permanent booster
        // makes 12. The final recalculation finds nothing new and raises no event.
        boosters.Activate(X2Short);
        boosters.Activate(X2Long);
        boosters.Activate(X1);
        boosters.AddVideoBooster();
        boosters.AddVideoBooster();
        boosters.AddInfiniteHardBooster();
        boosters.CalculateBoosterValue();

        Assert.Equal([2, 3, 6, 12], values);
        // Unlike the value event, this one fires for each video, including the second, which
        // changes only the time.
        Assert.Equal([true, true], video);
    }

    /// <summary>
    /// Within a group, adding time keeps the running kind: 100 + 600 = 700 s, still worth 2
    /// although an x3 was given. Without it the given kind takes over with its own full time, 1800
    /// or 600 s. A kind from another group runs alongside in either case, and the values add up to
    /// 2 + 3 = 5.
    /// </summary>
    public static TheoryData<int, int, bool, int[], double[], int> GroupRules => new()
    {
        // running kind (100 s left), given kind, addTime → active kinds, their timers, BoosterValue
        { X2Short, X2Long, true, [X2Short], [3700], 2 },
        { X2Short, X3InGroup1, true, [X2Short], [700], 2 },
        { X2Short, X2Short, false, [X2Short], [1800], 2 },
        { X2Short, X3InGroup1, false, [X3InGroup1], [600], 3 },
        { X2Short, X3, true, [X2Short, X3], [100, 1800], 5 },
        { X3, X2Long, false, [X3, X2Long], [100, 3600], 5 },
    };

    [Theory]
    [MemberData(nameof(GroupRules))]
    public void ABoosterOfARunningGroupExtendsRestartsOrReplacesIt(int running, int given, bool addTime, int[] kinds, double[] timers, int value)
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(running, timer: 100);

        boosters.Activate(given, addTime: addTime);

        Assert.Equal(kinds, boosters.additionBoosters.Select(b => b.paramId));
        Assert.Equal(timers, boosters.additionBoosters.Select(b => b.timer));
        Assert.Equal(value, boosters.BoosterValue);
    }

    [Fact]
    public void TheActiveListIsKeptInOrderOfTimeLeft()
    {
        using var game = GameFixture.Started();
        var boosters = Install();

        boosters.Activate(X3, timer: 500);
        boosters.Activate(X5, timer: 100);
        boosters.Activate(X1, timer: 300);
        boosters.Activate(X2Short, timer: 900);
        // X2Long joins X2Short's group and adds its kind's full 3600 s, not the 0 set on the
        // entity: 900 + 3600 = 4500.
        boosters.Activate(X2Long, timer: 0);

        Assert.Equal([X5, X1, X3, X2Short], boosters.additionBoosters.Select(b => b.paramId));
        Assert.Equal([100, 300, 500, 4500], boosters.additionBoosters.Select(b => b.timer));
    }

    [Fact]
    public void TheInventoryMergesSortsAndHandsOutOneAtATime()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        int changes = 0;
        boosters.OnChangeInventory += () => changes++;

        boosters.AddToInventory(X5, 1);
        boosters.AddToInventory(X2Short, 2);
        boosters.AddToInventory(X5, 1);

        // Equal kinds are merged into one entry, and X2Short comes first although X5 was added
        // before it.
        Assert.Equal([(X2Short, 2), (X5, 2)], boosters.boosterInventory.Select(e => (e.paramId, e.count)));
        // The return value is the number left after use, so 0 still means success; -1 means that
        // none was owned.
        Assert.Equal(1, boosters.UseFromInventory(X5));
        Assert.Equal(0, boosters.UseFromInventory(X5));
        Assert.Equal(-1, boosters.UseFromInventory(X5));
        Assert.Equal(-1, boosters.UseFromInventory(X3));
        Assert.Equal([X2Short], boosters.boosterInventory.Select(e => e.paramId));
        // Three additions and two successful uses raise the event; the two refused uses do not.
        Assert.Equal(5, changes);
    }

    [Fact]
    public void GrantingTheVideoOrPermanentKindStartsItInsteadOfOwningIt()
    {
        using var game = GameFixture.Started();
        var boosters = Install();

        // A count of 3 still starts a single period of 14400 s rather than three.
        boosters.AddToInventory(Video, 3);
        boosters.AddToInventory(Permanent, 1);

        Assert.Empty(boosters.boosterInventory);
        Assert.Equal(14400, boosters.videoAdBooster!.timer);
        Assert.True(boosters.HasVideoAdBooster);
        Assert.True(boosters.HasInfiniteHardBooster);
        Assert.Equal(4, boosters.BoosterValue);
    }

    [Fact]
    public void UnknownKindsAndEmptyCountsAreNotGranted()
    {
        using var game = GameFixture.Started();
        var boosters = Install();

        boosters.AddToInventory(999, 1);
        boosters.AddToInventory(X3, 0);

        Assert.Empty(boosters.boosterInventory);
        // Only the unknown kind is reported in this message; FindBoosterParams throws for the same
        // id instead of logging.
        Assert.Contains("Booster with id '999' not found; 1 not added to the inventory", game.Logs.Messages(LogLevel.Error));
        var ex = Assert.Throws<KeyNotFoundException>(() => boosters.FindBoosterParams(999));
        Assert.Equal("Booster with id '999' not found", ex.Message);
    }

    [Fact]
    public void AMultiplyingKindIsRefusedAndStaysOwned()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.AddToInventory(Multiplying, 1);

        Assert.Equal(-1, boosters.UseFromInventory(Multiplying));
        // Activating directly bypasses the inventory, so the refusal is checked on both routes,
        // and each of them logs an error.
        boosters.AddToActive(new global::Game.Models.BoosterEntity(Multiplying), true);

        Assert.Equal([(Multiplying, 1)], boosters.boosterInventory.Select(e => (e.paramId, e.count)));
        Assert.Empty(boosters.additionBoosters);
        Assert.Equal(1, boosters.BoosterValue);
        Assert.Equal(2, game.Logs.Messages(LogLevel.Error).Count(m => m.StartsWith("Booster 50 cannot be activated", StringComparison.Ordinal)));
    }

    [Fact]
    public void VideosNeverPushTheVideoBoosterBeyondADayAndAnExpiredOneStartsFromZero()
    {
        using var game = GameFixture.Started();
        var boosters = Install();

        // Seven videos of 14400 s would come to 100800 s, so the cap has to take effect.
        for (int i = 0; i < 7; i++) boosters.AddVideoBooster();
        Assert.Equal(BoosterController.MaxVideoAdTime, boosters.videoAdBooster!.timer);

        // An inactive booster with 500 s left over shows that the remainder is dropped: the result
        // is 14400, not 14900.
        boosters.videoAdBooster.isActive = false;
        boosters.videoAdBooster.timer = 500;
        boosters.AddVideoBooster();
        Assert.Equal(14400, boosters.videoAdBooster.timer);
    }

    [Fact]
    public void TheCountdownRunsEveryFixedStepAndEndsBoostersAtZero()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        var values = new List<int>();
        var video = new List<bool>();
        boosters.OnBoosterValueChange.AddListener(values.Add);
        boosters.OnVideoBoosterChanged += video.Add;
        boosters.Activate(X3, timer: 1);
        boosters.Activate(X5, timer: 3);
        // The video timer is shortened to 2 s so that the three boosters end one after another, at
        // 1, 2 and 3 seconds.
        boosters.StartVideo(2);

        game.RunFor(0.5);
        Assert.Equal(0.5, boosters.additionBoosters[0].timer, 6);
        // The total is now 1.1 s, just past the end of X3; the later runs pass the other two ends
        // by the same margin.
        game.RunFor(0.6);
        Assert.Equal([X5], boosters.additionBoosters.Select(b => b.paramId));
        game.RunFor(1);
        Assert.False(boosters.HasVideoAdBooster);
        Assert.Equal(0, boosters.videoAdBooster!.timer);
        game.RunFor(1);

        Assert.Empty(boosters.additionBoosters);
        Assert.Equal(1, boosters.BoosterValue);
        // The rise is 3, then 3 + 5 = 8, then 16 with the video. The fall is 5 × 2 = 10 without
        // X3, 5 without the video and 1 when nothing is left.
        Assert.Equal([3, 8, 16, 10, 5, 1], values);
        Assert.Equal([true, false], video);
    }

    [Fact]
    public void NothingCountsDownBeforeSetUpOrWhileStopped()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(X3, timer: 1);

        // Two seconds would outlast the 1 s timer, so the untouched value shows that the countdown
        // was held; once released, the same run ends the booster.
        boosters.IsStopBoostersUpdate = true;
        game.RunFor(2);

        Assert.Equal(1, boosters.additionBoosters[0].timer);
        boosters.IsStopBoostersUpdate = false;
        game.RunFor(2);
        Assert.Empty(boosters.additionBoosters);
    }
}
