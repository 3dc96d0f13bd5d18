/*
 * Checks the rules for gold, hard currency and idle income: which amounts are refused, held at a
 * limit or multiplied, and which events and error lines follow. Most checks attach a listener to
 * the matching change event before acting, then compare the resulting balance and the raised
 * values together.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;
using Game.Models;

namespace Farmline.Game.Tests.State;

public class CurrencyTests
{
    /// <summary>Gold 30 before every row; booster value 1, 3 (an x3 booster) or −2 (a broken video booster).</summary>
    public static TheoryData<double, bool, int, double, string?, double?> AddGoldMoneyRows => new()
    {
        // amount, with booster, booster value → gold, error line, event value (null = no event)
        { -50, false, 1, 30, "DeltaSoft: -20", null },
        { -50, true, 1, 0, "GoldAmount: -20", 0 },
        { 10, true, 3, 60, null, 60 },
        { 10, false, 3, 40, null, 40 },
        { -30, false, 1, 0, null, 0 },
        { 0, false, 1, 30, null, 30 },
        { 10, true, -2, 40, "BoosterValue: -2", 40 },
        { double.NaN, false, 1, 30, "DeltaSoft: NaN", null },
    };

    [Theory]
    [MemberData(nameof(AddGoldMoneyRows))]
    public void AddGoldMoney(double amount, bool withBooster, int boosterValue, double gold, string? error, double? raised)
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        // The starting 20 plus 10 gives the 30 that the rows assume. The listener is added and the
        // log cleared only after this set-up, so neither records it.
        data.AddGoldMoney(10, false);
        SetBoosterValue(boosterValue);
        var events = new List<double>();
        data.OnSoftValueChange.AddListener(events.Add);
        game.Logs.Clear();

        // With an x3 booster 10 becomes 30 and the gold 60; without it the gold is 40. A value of
        // −2 is logged and counts as 1. Taking 50 without the booster flag is refused, leaving 30
        // and no event, while the same amount with the flag empties the balance to 0 and raises
        // the event.
        data.AddGoldMoney(amount, withBooster);

        Assert.Equal(gold, data.SoftMoney);
        Assert.Equal(error is null ? [] : new[] { error }, game.Logs.Messages(LogLevel.Error));
        Assert.Equal(raised is null ? [] : new[] { raised.Value }, events);
    }

    /// <summary>
    /// Brings the controller to the booster value a row asks for: kind 20 gives 3, a negative value
    /// is forced into the video booster's settings, and 1 needs no change. The fields are changed
    /// directly, so CalculateBoosterValue must follow, and the final check stops a row from running
    /// on a wrong set-up.
    /// </summary>
    private static void SetBoosterValue(int value)
    {
        var boosters = BoosterController.Instance;
        if (value == 3) boosters.additionBoosters.Add(new BoosterEntity(20));
        if (value < 0)
        {
            boosters.videoAdBooster!.boosterParams!.value = value;
            boosters.videoAdBooster.isActive = true;
        }

        boosters.CalculateBoosterValue();
        Assert.Equal(value, boosters.BoosterValue);
    }

    /// <summary>
    /// After 5, adding −8 would give −3, so it is refused with an error and no second event, while
    /// −5 may reach exactly 0. Adding 10 to int.MaxValue would overflow; the balance stays at the
    /// limit, and the event is still raised.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5, new[] { 5 }, null)]
    [InlineData(new[] { 5, -8 }, 5, new[] { 5 }, "DeltaHard: -3")]
    [InlineData(new[] { 5, -5 }, 0, new[] { 5, 0 }, null)]
    [InlineData(new[] { int.MaxValue, 10 }, int.MaxValue, new[] { int.MaxValue, int.MaxValue }, null)]
    [InlineData(new[] { int.MaxValue - 3, int.MaxValue }, int.MaxValue, new[] { int.MaxValue - 3, int.MaxValue }, null)]
    public void HardMoneyStopsAtTheLimitNeverGoesBelowZeroAndRaisesItsEvent(int[] additions, int expected, int[] expectedEvents, string? error)
    {
        using var game = GameFixture.Started();
        var events = new List<int>();
        game.Data.OnHardValueChange.AddListener(events.Add);

        foreach (int a in additions) game.Data.AddHardMoney(a);

        Assert.Equal(expected, game.Data.HardMoney);
        Assert.Equal(expectedEvents, events);
        if (error is not null) Assert.True(game.Logs.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void OnlyUnlockedPositiveIncomesCountInTheTotalAndItsEventFiresOnChange()
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        var totals = new List<double>();
        data.OnAllIdleIncomeChange.AddListener(totals.Add);

        var locked = data.GetOrCreateLocationModel(2);
        locked.idleCash = 5;
        data.UpdateLocationModel(2, locked);
        var open = data.GetOrCreateLocationModel(3);
        open.idleCash = 4;
        open.idleCashUnlocked = true;
        data.UpdateLocationModel(3, open);
        // Storing the same model again leaves the total at 4, so no second event may fire.
        // Location 2's income of 5 is locked and does not make the total 9.
        data.UpdateLocationModel(3, open);

        Assert.Equal(4, data.allLocationsIdleCash);
        Assert.True(data.HasIdleIncome());
        Assert.Equal([4.0], totals);
    }

    [Fact]
    public void TheOfflineCapIsTwoHoursUntilTheLongIdlePurchase()
    {
        using var game = GameFixture.Started();
        Assert.Equal(2f, game.Data.GetMaxIdleHours());

        game.Data.GameEventStorage.AddEvent(GameEventType.Idle24H, true);

        // The event is named Idle24H, but the cap it brings is 8 hours.
        Assert.Equal(8f, game.Data.GetMaxIdleHours());
    }
}
