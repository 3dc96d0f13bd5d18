/*
 * Checks UpdateTimeAfterPause, which makes up for a span of seconds the player was away. The span
 * is cut wherever a booster ends, and the result is the sum of multiplier times length over those
 * segments. The same sum is credited to a location's idle income, expired boosters are removed,
 * and the survivors keep their remaining time. The table cases compare the log lines too, which
 * makes the order of the segments visible.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;
using static Farmline.Game.Tests.Boosters.BoosterKinds;

namespace Farmline.Game.Tests.Boosters;

public class TimeAwayTests
{
    /// <summary>
    /// Koeff is the expected sum of multiplier times seconds; Left and LeftTimers describe the
    /// timed boosters that remain, in list order. Lines must match the info log exactly, including
    /// its mixed wording.
    /// </summary>
    public sealed record Case(
        (int Id, double Timer)[] Additions, double? Video, bool Permanent, double Seconds,
        double Koeff, int[] Left, double[] LeftTimers, string[] Lines);

    /// <summary>
    /// First case: X3 runs 100 of 600 s, giving 3 * 100 + 1 * 500 = 800.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case([(X3, 100)], null, false, 600, 800, [], [],
            ["Color index: 0, k: 300, t: 100", "After color boosters, BoosterValue: 1 k: 500, t: 500"]),
        new Case([], 100, false, 600, 700, [], [],
            ["No color, x2.time < sec ->\nk: 200, t: 100\nk: 500, t: 500"]),
        new Case([(X3, 1000)], 2000, false, 100, 600, [X3], [900],
            ["No color, x2 не изменился ->\nk: 600, t: 100"]),
        new Case([], null, false, 100, 100, [], [],
            ["No color, x2 не изменился ->\nk: 100, t: 100"]),
        // Four expiries at 100, 150, 200 and 300 s under the permanent x2: 40, 32, 16, 6, then 2.
        new Case([(X2Short, 100), (X3, 300), (X5, 200)], 150, true, 1000, 4000 + 1600 + 800 + 600 + 1400, [], [],
            [
                "Color index: 0, k: 4000, t: 100",
                "Video x2, k: 1600, t: 50",
                "Color index: 1, bpV: 5 k: 800, t: 50",
                "Color index: 2, bpV: 3 k: 600, t: 100",
                "After color boosters, BoosterValue: 2 k: 1400, t: 700",
            ]),
        // Boosters ending at the same moment are one segment.
        new Case([(X2Short, 100), (X3, 100)], null, false, 300, 700, [], [],
            ["Color index: 0, k: 500, t: 100", "After color boosters, BoosterValue: 1 k: 200, t: 200"]),
        // A booster that outlasts the span keeps running after the others ended.
        new Case([(X2Short, 100), (X3, 1000)], 5000, false, 600, 1000 + 3000, [X3], [400],
            ["Color index: 0, k: 1000, t: 100", "After color boosters, BoosterValue: 6 k: 3000, t: 500"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TimeAwayIsIntegratedSegmentBySegmentInTheOrderTheBoostersEnd(Case c)
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        foreach (var (id, timer) in c.Additions) boosters.Activate(id, timer);
        if (c.Video is { } v) boosters.StartVideo(v);
        if (c.Permanent) boosters.AddInfiniteHardBooster();
        // A location the player is not in: the loaded one recomputes its own figure from its buildings.
        var location = game.Data.GetOrCreateLocationModel(2);
        // With an idle income of 2 per second the gold credited must be twice the coefficient, so
        // a mix-up of the two figures shows.
        location.idleCash = 2;
        // Both figures are compared as differences, so whatever the location already held does not
        // matter.
        double koeffBefore = location.localBoosterKoef, goldBefore = location.softFromIdleCash;
        var video = new List<bool>();
        boosters.OnVideoBoosterChanged += video.Add;
        game.Logs.Clear();

        double koeff = boosters.UpdateTimeAfterPause(c.Seconds);

        Assert.Equal(c.Koeff, koeff, 6);
        Assert.Equal(c.Lines, game.Logs.Messages(LogLevel.Info));
        Assert.Equal(c.Left, boosters.additionBoosters.Select(b => b.paramId));
        Assert.Equal(c.LeftTimers, boosters.additionBoosters.Select(b => b.timer));
        // A video timer equal to the span still counts as running. Without a video the pattern
        // does not match and the expectation is false.
        Assert.Equal(c.Video is { } t && t >= c.Seconds, boosters.HasVideoAdBooster);
        // No video event is raised, even in the case where the video booster ends within the span.
        Assert.Empty(video);
        Assert.Equal(c.Koeff, location.localBoosterKoef - koeffBefore, 6);
        Assert.Equal(2 * c.Koeff, location.softFromIdleCash - goldBefore, 6);
        // The working coefficient is back at zero and booster updates are not left stopped once
        // the call returns.
        Assert.Equal(0, boosters.IdleBoosterKoeff);
        Assert.False(boosters.IsStopBoostersUpdate);
    }

    [Fact]
    public void TheValueAfterwardsCountsOnlyWhatIsLeft()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(X2Short, 100);
        boosters.Activate(X3, 1000);
        boosters.AddInfiniteHardBooster();
        var values = new List<int>();
        boosters.OnBoosterValueChange.AddListener(values.Add);

        boosters.UpdateTimeAfterPause(600);

        // X2Short ended after 100 s, so X3 doubled by the permanent booster remains: 3 * 2 = 6.
        // Listeners hear only this final value, not the ones for the segments in between.
        Assert.Equal(6, boosters.BoosterValue);
        Assert.Equal([6], values);
    }

    [Fact]
    public void ALongSpanEndsEveryTimedBoosterButNotThePermanentOne()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(X2Short, 1800);
        boosters.Activate(X3, 1800);
        boosters.Activate(X5, 900);
        boosters.StartVideo(BoosterController.MaxVideoAdTime);
        boosters.AddInfiniteHardBooster();

        // Eight hours: the video booster (24 h) outlasts it, the three timed boosters do not.
        double koeff = boosters.UpdateTimeAfterPause(8 * 3600);

        Assert.Empty(boosters.additionBoosters);
        Assert.Equal(BoosterController.MaxVideoAdTime - 8 * 3600, boosters.videoAdBooster!.timer);
        Assert.Equal(4, boosters.BoosterValue);
        // (2 + 3 + 5) * 4 = 40 for 900 s, then (2 + 3) * 4 = 20 until 1800 s, then the video and
        // permanent boosters alone give 4 for the other 27000 s.
        Assert.Equal(900 * 40 + 900 * 20 + (8 * 3600 - 1800) * 4, koeff, 6);
    }
}
