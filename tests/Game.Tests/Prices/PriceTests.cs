/*
 * Runs gold, hard-currency and in-app prices against a freshly started game and checks what they
 * report, what a spend does to the balance and how they follow later balance changes. A test
 * brings the balance to a known value with SetBalance, which uses the game's own add methods, then
 * builds a price and reads the outcome from the returned promise, the toasts, the logs and the
 * balance. Listeners are attached and logs are cleared after that set-up, so its own events and
 * messages don't count in the results.
 */
using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Core;
using Game.Models;
using Game.UI;

namespace Farmline.Game.Tests.Prices;

public class PriceTests
{
    public enum Kind
    {
        Gold,
        Hard,
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 99 of 100 is refused, exactly 100 is enough, and a
    /// zero price can be paid from an empty balance.
    /// </summary>
    public static TheoryData<Kind, int, int, bool> EnoughRows => new()
    {
        // kind, balance, amount → enough
        { Kind.Gold, 99, 100, false },
        { Kind.Gold, 100, 100, true },
        { Kind.Gold, 250, 100, true },
        { Kind.Gold, 0, 0, true },
        { Kind.Hard, 4, 5, false },
        { Kind.Hard, 5, 5, true },
        { Kind.Hard, 9, 5, true },
    };

    [Theory]
    [MemberData(nameof(EnoughRows))]
    public void SpendPaysOnceWhenEnoughAndOtherwiseRefusesWithTheNoMoneyToast(Kind kind, int balance, int amount, bool enough)
    {
        using var game = GameFixture.Started();
        SetBalance(game, kind, balance);
        var events = new List<double>();
        // Both currencies report into one list of doubles. The lambda converts the hard value on
        // the way in, which a method group could not do.
        if (kind == Kind.Gold) game.Data.OnSoftValueChange.AddListener(events.Add);
        else game.Data.OnHardValueChange.AddListener(v => events.Add(v));
        var unhandled = new List<Exception>();
        // This event is static and outlives the test, so the handler is taken off again at the
        // end. The second method group equals the first, which is why the removal finds it.
        Promise.UnhandledException += unhandled.Add;
        game.Logs.Clear();
        IPrice price = kind == Kind.Gold ? new SoftCurrencyPrice(amount) : new HardCurrencyPrice(amount);

        Assert.Equal(enough, price.IsEnough);
        var paid = price.Spend();
        // Done ends the chain with no rejection handler on it, the place where a failure could
        // surface as unhandled. An ordinary refusal has to stay quiet there.
        paid.Done();

        Assert.Equal(enough ? PromiseState.Resolved : PromiseState.Rejected, paid.State);
        Assert.Null(paid.RejectionException);
        Assert.Equal(enough ? balance - amount : balance, Balance(game, kind));
        // A payment raises one event with the new balance: 250 less 100 gives [150]. The row with
        // 0 and 0 expects [0], so an event comes even when the number stays the same.
        Assert.Equal(enough ? [balance - amount] : Array.Empty<double>(), events);
        // SingleOrDefault gives null when no toast is shown and throws on a second one, so a
        // doubled message fails too.
        Assert.Equal(enough ? null : "Not enough money!", Toasts.ShownTexts().SingleOrDefault());
        Assert.Empty(unhandled);
        Assert.Empty(game.Logs.Messages(LogLevel.Error).Concat(game.Logs.Messages(LogLevel.Exception)));
        Promise.UnhandledException -= unhandled.Add;
    }

    [Fact]
    public void ARefusalEndsOnlyTheChainsThatWaitForSuccess()
    {
        using var game = GameFixture.Started();
        SetBalance(game, Kind.Gold, 10);
        bool continued = false;
        // Starts as a real exception so that the null at the end proves Catch ran and was handed
        // no exception.
        Exception? seen = new InvalidOperationException("not called");

        new SoftCurrencyPrice(100).Spend().Then(() => continued = true).Catch(ex => seen = ex);

        Assert.False(continued);
        Assert.Null(seen);
    }

    [Fact]
    public void AnInitialisedPriceReportsEveryChangeOfItsAffordability()
    {
        using var game = GameFixture.Started();
        SetBalance(game, Kind.Gold, 50);
        var gold = new SoftCurrencyPrice(100);
        var hard = new HardCurrencyPrice(3);
        var goldStates = new List<bool>();
        var hardStates = new List<bool>();
        gold.OnStateChanged += goldStates.Add;
        hard.OnStateChanged += hardStates.Add;
        gold.Initialize();
        hard.Initialize();

        // Gold goes from 50 to 110, which covers 100 but not the later 200. Hard money is not set
        // first: the expected states hold only if the game starts with none, so that 3 covers a
        // price of 3 and not one of 4.
        game.Data.AddGoldMoney(60, false);
        game.Data.AddHardMoney(3);
        gold.SetAmount(200);
        hard.SetAmount(4);

        Assert.Equal([true, false], goldStates);
        Assert.Equal([true, false], hardStates);
    }

    [Fact]
    public void APriceStopsFollowingTheGameStateWhenItsOwnerIsDestroyed()
    {
        using var game = GameFixture.Started();
        var soft = game.Data.OnSoftValueChange;
        var hard = game.Data.OnHardValueChange;
        // The game may have listeners of its own, so the counts are compared with these starting
        // values and not with zero.
        int softBefore = soft.ListenerCount, hardBefore = hard.ListenerCount;
        var owner = new GameObject("Price owner").AddComponent<Marker>();
        var gold = new SoftCurrencyPrice(10);
        var gems = new HardCurrencyPrice(1);
        int raised = 0;
        gold.OnStateChanged += _ => raised++;
        gems.OnStateChanged += _ => raised++;
        gold.Initialize(owner);
        gems.Initialize(owner);
        // A second set-up replaces the first instead of listening twice.
        gold.Initialize(owner);
        game.Data.AddGoldMoney(1, false);
        // With two subscriptions left on the gold price, this single change would have counted 2.
        Assert.Equal(1, raised);

        GameObject.Destroy(owner.GameObject);
        // The step lets the destruction take effect before the balances move again.
        game.Step();
        game.Data.AddGoldMoney(1, false);
        game.Data.AddHardMoney(1);

        Assert.Equal(1, raised);
        Assert.Equal(softBefore, soft.ListenerCount);
        Assert.Equal(hardBefore, hard.ListenerCount);
    }

    [Fact]
    public void DisposeUnsubscribesAPriceWithoutAnOwner()
    {
        using var game = GameFixture.Started();
        var soft = game.Data.OnSoftValueChange;
        int before = soft.ListenerCount;
        var price = new SoftCurrencyPrice(10);
        int raised = 0;
        price.OnStateChanged += _ => raised++;
        price.Initialize();
        Assert.Equal(before + 1, soft.ListenerCount);

        price.Dispose();
        game.Data.AddGoldMoney(5, false);

        Assert.Equal(0, raised);
        Assert.Equal(before, soft.ListenerCount);
        // Dispose ends the listening but not the price itself, which can still be paid.
        Assert.True(price.Spend().IsResolved);
    }

    /// <summary>
    /// Values that slip past a simple comparison or subtraction: NaN compares false with
    /// everything, and taking -5 from 50 would leave 55.
    /// </summary>
    public static TheoryData<double> BrokenAmounts => new() { double.NaN, -5, double.PositiveInfinity };

    [Theory]
    [MemberData(nameof(BrokenAmounts))]
    public void AnAmountThatIsNotAPriceIsAnErrorNotAGift(double amount)
    {
        using var game = GameFixture.Started();
        SetBalance(game, Kind.Gold, 50);
        game.Logs.Clear();

        var paid = new SoftCurrencyPrice(amount).Spend();

        Assert.True(paid.IsRejected);
        // A broken amount carries an exception and an error log but no toast, which sets it apart
        // from a plain lack of money.
        Assert.NotNull(paid.RejectionException);
        Assert.Equal(50, game.Data.SoftMoney);
        Assert.Single(game.Logs.Messages(LogLevel.Error), m => m.StartsWith("Amount: ", StringComparison.Ordinal));
        Assert.Empty(Toasts.ShownTexts());
    }

    [Fact]
    public void HardPriceRejectsANegativeAmount()
    {
        using var game = GameFixture.Started();
        // With 5 in hand, subtracting -3 would pay out and leave 8, so the balance is checked as
        // well as the rejection.
        SetBalance(game, Kind.Hard, 5);

        var paid = new HardCurrencyPrice(-3).Spend();

        Assert.True(paid.IsRejected);
        Assert.Equal(5, game.Data.HardMoney);
    }

    [Fact]
    public void LabelsShowTheCurrencyIconBeforeTheAmountInAnyCulture()
    {
        using var game = GameFixture.Started();
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a label that used the current culture would
        // read 1234,5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("<sprite name=\"Soft\">1234.5", new SoftCurrencyPrice(1234.5).GetFormattedString().Value);
            Assert.Equal("<sprite name=\"Hard\">25", new HardCurrencyPrice(25).GetFormattedString().Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AnInAppPriceIsNeverPayableHere()
    {
        using var game = GameFixture.Started();
        var price = new InAppPrice("starter_pack");
        price.Initialize();

        var paid = price.Spend();

        Assert.False(price.IsEnough);
        Assert.True(paid.IsRejected);
        // Refused like a price the player can't afford: a toast tells the player, and the promise
        // carries no exception.
        Assert.Null(paid.RejectionException);
        Assert.Equal("Coming soon!", Toasts.ShownTexts().Single());
        Assert.Equal("Unavailable", price.GetFormattedString().Value);
        Assert.Equal("starter_pack", price.IapInfoId);
    }

    /// <summary>
    /// Adds the difference to the present balance, which is negative when the target is lower. The
    /// closing check makes a failed adjustment show up here and not as a puzzling result later in
    /// the test.
    /// </summary>
    private static void SetBalance(GameFixture game, Kind kind, int balance)
    {
        if (kind == Kind.Gold) game.Data.AddGoldMoney(balance - game.Data.SoftMoney, false);
        else game.Data.AddHardMoney(balance - game.Data.HardMoney);
        Assert.Equal(balance, Balance(game, kind));
    }

    private static double Balance(GameFixture game, Kind kind) => kind == Kind.Gold ? game.Data.SoftMoney : game.Data.HardMoney;

    /// <summary>
    /// An empty component that gives a price an owner to be destroyed.
    /// </summary>
    private sealed class Marker : Component;
}
