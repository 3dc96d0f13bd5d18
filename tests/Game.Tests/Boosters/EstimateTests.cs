/*
 * Checks WhenIsEnoughSoft, which answers at what moment a given amount will have been earned at a
 * given income per second. The income is multiplied by the running boosters, and the multiplier
 * drops as each one ends, so the expected times are sums over segments. Cases with no usable
 * answer fall back to one year from now.
 */
using static Farmline.Game.Tests.Boosters.BoosterKinds;

namespace Farmline.Game.Tests.Boosters;

public class EstimateTests
{
    /// <summary>
    /// Timed boosters add up, and the video and permanent ones double the result. With X3 for 200 s
    /// and video for 100 s, 700 is reached thus: 100 s at 6 gives 600, and the remaining 100 at 3
    /// takes 33.3 s, so 133.3 s in total.
    /// </summary>
    public static TheoryData<(int Id, double Timer)[], double?, bool, double, double, double> Cases => new()
    {
        // additions, video timer, permanent, amount, income per second → seconds until reached
        { [], null, true, 100, 1, 50 },
        { [(X3, 100)], null, false, 150, 1, 50 },
        { [(X3, 100)], null, false, 400, 1, 200 },
        { [(X3, 200)], 100, false, 700, 1, 100 + 100 - 200.0 / 3 },
        { [(X3, 200)], 100, false, 1000, 1, 300 },
        { [(X3, 200)], 100, true, 1000, 1, 100 - 200.0 / 12 },
        { [(X2Short, 50), (X5, 100)], null, false, 425, 1, 50 + 50 - 175.0 / 5 },
        { [], 100, false, 150, 1.5, 50 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEstimateFollowsTheBoostersWhileTheyLast((int Id, double Timer)[] additions, double? video, bool permanent, double amount, double income, double seconds)
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        foreach (var (id, timer) in additions) boosters.Activate(id, timer);
        if (video is { } v) boosters.StartVideo(v);
        if (permanent) boosters.AddInfiniteHardBooster();
        // A copy of the timers, compared again after the call: the estimate only looks ahead and
        // must not use up the running boosters.
        var timers = boosters.additionBoosters.Select(b => b.timer).ToArray();

        var when = boosters.WhenIsEnoughSoft(amount, income);

        Assert.Equal(seconds, (when - game.Clock.Now).TotalSeconds, 3);
        Assert.Equal(timers, boosters.additionBoosters.Select(b => b.timer));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void WithoutOfflineIncomeTheEstimateIsAYearAway(double income)
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(X3, 100);

        // Exact equality works because the clock does not advance between the two reads.
        Assert.Equal(game.Clock.Now.AddYears(1), boosters.WhenIsEnoughSoft(1000, income));
    }

    [Fact]
    public void AnEstimateBeyondTheCalendarIsAYearAway()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        boosters.Activate(X3, 100);

        // 1e300 / 1e-10 exceeds the range of a double and becomes infinity, which no date can
        // hold, so the result must be the fallback rather than an overflow exception.
        Assert.Equal(game.Clock.Now.AddYears(1), boosters.WhenIsEnoughSoft(1e300, 1e-10));
    }
}
