/*
 * Tests how idle gold builds up on location records and is emptied from them. A step adds income
 * to the records of locations other than the one being played, weighted by the active booster.
 * Collecting sums the records and resets them. Each record holds the gold and the weighted time
 * together, so the tests check both.
 */
using Farmline.Game.Tests.Boosters;
using Game.Core;
using Game.Models;

namespace Farmline.Game.Tests.IdleCash;

public class IdleCashControllerTests
{
    [Fact]
    public void OneStepAccruesTheBoosterWeightedIncomeOfTheLocationsNotBeingPlayed()
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        data.LocationsModels[1].idleCash = 10;
        var away = data.GetOrCreateLocationModel(2);
        away.idleCash = 10;
        var none = data.GetOrCreateLocationModel(3);
        var boosters = BoosterKinds.Install();
        boosters.Activate(BoosterKinds.X3);
        Assert.Equal(3, boosters.BoosterValue);
        var idle = IdleCashController.Instance;

        // Called directly for one step of 0.02 s, so no frame adds income between the setup and
        // the checks.
        idle.IdleAmountIncrement(0.02f);

        // 10 per second × 0.02 s × booster 3 = 0.6; the weighted time alone is 0.02 × 3 = 0.06.
        Assert.Equal(0.6, away.softFromIdleCash, 6);
        Assert.Equal(0.06, away.localBoosterKoef, 6);
        Assert.Equal(0, data.LocationsModels[1].softFromIdleCash);
        // A record without income gathers no weighted time either.
        Assert.Equal(0, none.localBoosterKoef);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 10.0, 0, 5 }, 15)]
    [InlineData(new[] { 1, 3 }, new[] { 10.0, 5 }, 15)]
    [InlineData(new[] { 1, 2 }, new[] { double.NaN, 4 }, 4)]
    public void CollectingAllTakesEveryRecordsGoldAndClearsIt(int[] ids, double[] gold, double expected)
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        // Start-up has already made a record for location 1, which would otherwise join the sum.
        data.LocationsModels.Clear();
        for (int i = 0; i < ids.Length; i++)
        {
            var m = new LocationModel(ids[i]) { softFromIdleCash = gold[i], localBoosterKoef = 7 };
            data.UpdateLocationModel(ids[i], m);
        }

        Assert.Equal(expected, IdleCashController.Instance.CollectAllIdleGold());
        Assert.All(data.LocationsModels.Values, m => Assert.Equal((0.0, 0.0), (m.softFromIdleCash, m.localBoosterKoef)));
    }

    [Fact]
    public void AnIncomeTooLargeForADoubleStopsAtTheLargestAmount()
    {
        using var game = GameFixture.Started();
        var away = game.Data.GetOrCreateLocationModel(2);
        away.idleCash = double.MaxValue;

        IdleCashController.Instance.UpdateLocalBoosterKoefsAfterPause(7200);
        // The first call already overflows; the second adds to a full record, which must stay at
        // the limit and not turn into infinity.
        IdleCashController.Instance.UpdateLocalBoosterKoefsAfterPause(7200);

        Assert.Equal(double.MaxValue, away.softFromIdleCash);
    }
}
