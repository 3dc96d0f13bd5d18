/*
 * Tests the counters of the top bar: how a change of balance rolls the label from the old figure
 * to the new one, and when it sets off a burst. Most tests start a whole game, change money
 * through the developer panel or the data storage, then run the fake clock past the length of a
 * count before reading the label. The label tests at the end use an unstarted fixture and drive
 * the counting component directly. Bursts are counted separately for rises and falls, so tests
 * compare them as a pair.
 */
using System.Globalization;
using Farmline.Engine.Core;
using Game.Core;
using Game.UI;

namespace Farmline.Game.Tests.Hud;

public class CounterTests
{
    /// <summary>
    /// Longer than one count takes, so a label read after this time has settled on its target.
    /// </summary>
    private const double CountSeconds = 1.1;

    [Fact]
    public void AddingGoldRollsTheCounterUpWithABurstAndASpendRollsItDown()
    {
        using var game = GameFixture.Started();
        var soft = Hud().TopBar.Soft;
        // The first value counts up from 0 as the interface appears.
        game.RunFor(CountSeconds);
        Assert.Equal("20", GoldLabel());

        // The burst goes off within the press itself: particles are already there before any frame
        // has run.
        DevPanelPress("+100 gold");
        Assert.True(soft.IncreaseParticles[0].ParticleCount > 0);
        game.RunFor(0.3);
        double shown = ParseLabel(GoldLabel());
        // Partway from 20 to 120 the label must show neither end, which proves it rolls and does
        // not jump.
        Assert.InRange(shown, 21, 119);
        game.RunFor(CountSeconds);
        Assert.Equal("120", GoldLabel());
        // One rise, though the label also climbed from 0 to 20 at start-up: that first value is
        // not counted as a burst here.
        Assert.Equal((1, 0), (soft.IncreaseBursts, soft.DecreaseBursts));

        DevPanelPress("spend 50 gold");
        game.RunFor(CountSeconds);
        Assert.Equal("70", GoldLabel());
        Assert.Equal((1, 1), (soft.IncreaseBursts, soft.DecreaseBursts));
    }

    [Fact]
    public void SilentGoldRollsWithoutABurstAndALaterSpendStillReadsAsASpend()
    {
        using var game = GameFixture.Started();
        var soft = Hud().TopBar.Soft;

        DevPanelPress("silent +100 gold");
        game.RunFor(CountSeconds);
        Assert.Equal("120", GoldLabel());
        Assert.Equal((0, 0), (soft.IncreaseBursts, soft.DecreaseBursts));
        // The silent path must leave the gate open, or the next ordinary change would lose its
        // burst as well.
        Assert.True(SoftCurrencyShowController.IsAvailableUpdate);

        // Compared with the gold before the silent income, this spend would look like a gain.
        DevPanelPress("spend 50 gold");
        game.RunFor(CountSeconds);
        // The balance goes from 120 to 70. Measured against the old 20 it would count as a rise of
        // 50, giving (1, 0).
        Assert.Equal((0, 1), (soft.IncreaseBursts, soft.DecreaseBursts));
    }

    [Fact]
    public void TheGateSuppressesGoldBurstsOnlyWhileItIsClosed()
    {
        using var game = GameFixture.Started();
        var soft = Hud().TopBar.Soft;
        var data = game.Data;

        // Closing the gate holds back the bursts, not the money: 20 + 100 − 30 leaves 90, and the
        // closing 10 brings the label to 100.
        SoftCurrencyShowController.SetAvailableShow(false);
        data.AddGoldMoney(100, false);
        data.AddGoldMoney(-30, false);
        Assert.False(soft.AvailableShowVFX);
        Assert.Equal((0, 0), (soft.IncreaseBursts, soft.DecreaseBursts));

        SoftCurrencyShowController.SetAvailableShow(true);
        data.AddGoldMoney(10, false);
        // Just the change made after reopening is counted; the two suppressed ones are not made up
        // for.
        Assert.Equal((1, 0), (soft.IncreaseBursts, soft.DecreaseBursts));
        game.RunFor(CountSeconds);
        Assert.Equal("100", GoldLabel());
    }

    [Fact]
    public void ARestartBeginsWithTheBurstAllowed()
    {
        // No using here, because Restart disposes this fixture itself before it builds the next
        // one.
        var game = GameFixture.Started();
        // The gate is reached through its type, not through the fixture, so start-up has to open
        // it again for the new run.
        SoftCurrencyShowController.SetAvailableShow(false);
        using var next = game.Restart();
        Assert.True(SoftCurrencyShowController.IsAvailableUpdate);
        Assert.True(Hud().TopBar.Soft.AvailableShowVFX);
    }

    /// <summary>
    /// Each seed gives a fixed sequence of 40 changes, so a failure can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheLabelAlwaysEndsOnTheBalanceWhateverTheChanges(int seed)
    {
        using var game = GameFixture.Started();
        var data = game.Data;
        var random = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            // Amounts run from −1000 to 2000 with zero to two decimals, so many spends exceed the
            // small opening balance.
            double amount = Math.Round(random.NextDouble() * 3000 - 1000, random.Next(3));
            switch (random.Next(4))
            {
                case 0: HudDevTools.AddGoldSilently(Math.Abs(amount)); break;
                case 1: data.AddHardMoney(random.Next(-5, 20)); break;
                // Spends beyond the balance are refused; they must not move the label either.
                default: data.AddGoldMoney(amount, false); break;
            }

            // No frame at all puts two changes into the same frame; up to 69 frames lets some
            // counts finish and cuts others short.
            game.Step(random.Next(0, 70));
        }

        game.RunFor(CountSeconds);
        var bar = Hud().TopBar;
        Assert.Equal(new ScientificNotation(data.SoftMoney).ToString(), GoldLabel());
        // The target and the remembered last value are checked too, since shortened label text
        // could hide a small difference between counter and balance.
        Assert.Equal(data.SoftMoney, bar.Soft.TextGrossing!.TargetValue);
        Assert.Equal(data.HardMoney.ToString(CultureInfo.InvariantCulture), bar.Hard.TextGrossing!.Label!.Value);
        Assert.Equal(data.SoftMoney, bar.Soft.LastValue);
    }

    [Fact]
    public void ASecondChangeDuringACountTakesOverWithoutFlicker()
    {
        using var game = GameFixture.Started();
        var grossing = Hud().TopBar.Soft.TextGrossing!;
        game.Data.AddGoldMoney(100, false);
        game.RunFor(0.3);
        // Arrives while the roll from 20 to 120 is under way. The new count starts at 120, the
        // earlier target, and not at the figure on screen.
        game.Data.AddGoldMoney(100, false);

        var shown = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            shown.Add(ParseLabel(GoldLabel()));
        }

        // Counts from the first target on: the label never runs back toward the first count.
        Assert.All(shown, v => Assert.InRange(v, 120, 220));
        // Equal to its own sorted copy means the sequence never falls; repeated figures are
        // allowed.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(220, shown[^1]);
        Assert.False(grossing.IsCounting);
    }

    /// <summary>
    /// Unlike the gold counter, this one does count a burst for its first value after the opening
    /// 0.
    /// </summary>
    [Fact]
    public void TheOfflineIncomeCounterBurstsOnItsFirstValueAndNotOnARepeat()
    {
        using var game = GameFixture.Started();
        var idle = Hud().TopBar.Idle;
        Assert.Equal("0/s", idle.TextGrossing!.Label!.Value);

        idle.SetValue(1500);
        game.RunFor(CountSeconds);
        Assert.Equal("1.50K/s", idle.TextGrossing.Label.Value);
        Assert.Equal(1, idle.IncreaseBursts);

        idle.SetValue(1500);
        // A repeated value still starts a count, from 1500 to 1500, but as nothing rose or fell no
        // burst is added.
        Assert.True(idle.TextGrossing.IsCounting);
        game.RunFor(CountSeconds);
        Assert.Equal((1, 0), (idle.IncreaseBursts, idle.DecreaseBursts));
        Assert.Equal("1.50K/s", idle.TextGrossing.Label.Value);
    }

    [Fact]
    public void TheHardCurrencyCounterFollowsTheGameState()
    {
        using var game = GameFixture.Started();
        var hard = Hud().TopBar.Hard;
        game.Data.AddHardMoney(10);
        game.RunFor(CountSeconds);
        Assert.Equal("10", hard.TextGrossing!.Label!.Value);
        game.Data.AddHardMoney(-4);
        game.RunFor(CountSeconds);
        Assert.Equal("6", hard.TextGrossing.Label.Value);
        Assert.Equal((1, 1), (hard.IncreaseBursts, hard.DecreaseBursts));
    }

    /// <summary>
    /// The plain form rounds halves to the even neighbour (2.5 to 2, 3.5 to 4) and turns to
    /// exponent notation for very large values. The short forms keep three significant digits and
    /// add a suffix.
    /// </summary>
    [Theory]
    [InlineData("plain", 2.5, "2")]
    [InlineData("plain", 3.5, "4")]
    [InlineData("plain", 1234567, "1234567")]
    [InlineData("plain", 1.5e20, "1.5E+20")]
    [InlineData("short", 1500, "1.50K")]
    [InlineData("short", 4.75e18, "4.75ab")]
    [InlineData("short", 120, "120")]
    [InlineData("per second", 1500, "1.50K/s")]
    public void TheLabelVariantsWriteTheirOwnForm(string variant, double value, string expected)
    {
        // The fixture is not started: the component needs a host, but no scene or saved game.
        using var game = new GameFixture();
        var go = new GameObject("Label", null, rect: true);
        UITextGrossing grossing = variant switch
        {
            "plain" => go.AddComponent<UITextGrossing>(),
            "short" => go.AddComponent<SNUITextGrossing>(),
            _ => go.AddComponent<SNUIPerSecondTextGrossing>(),
        };
        // Formatting works before any label is attached.
        Assert.Equal(expected, grossing.GetStringByValue(value));

        // A count's frames write the same text into the label.
        var label = go.AddComponent<Farmline.Engine.Ui.Text>();
        grossing.Label = label;
        grossing.StartAnimation(value, true);
        // Progress 1 is the end of the count, so the final text can be checked without running
        // frames.
        grossing.UpdateProgress(1);
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void ACountStartsFromThePreviousTargetAndStopsWithItsLabel()
    {
        using var game = new GameFixture();
        var go = new GameObject("Label", null, rect: true);
        // The text is added before the counter and never assigned to it.
        var text = go.AddComponent<Farmline.Engine.Ui.Text>();
        var grossing = go.AddComponent<UITextGrossing>();
        grossing.StartAnimation(100, false);
        game.RunFor(0.5);
        grossing.StartAnimation(50, false);
        // Progress 0 is the earlier target of 100, even if that count had not finished. Progress 2
        // lies past the end and still gives 50, so the value does not overshoot.
        Assert.Equal(100, grossing.GetCurrentValue(0));
        Assert.Equal(50, grossing.GetCurrentValue(2));
        // Destroying the object must end the count as well, or it would go on writing to a label
        // that is gone.
        GameObject.Destroy(go);
        game.Step(2);
        Assert.False(grossing.IsCounting);
    }

    [Fact]
    public void A_count_restarted_midway_runs_its_whole_time_to_the_new_target_and_a_later_count_runs_again()
    {
        using var game = new GameFixture();
        var go = new GameObject("Label", null, rect: true);
        var text = go.AddComponent<Farmline.Engine.Ui.Text>();
        var grossing = go.AddComponent<UITextGrossing>();
        // Set explicitly because the times below are measured against it: 0.5 s into the first
        // count, then 0.6 s and 1.1 s into the second.
        grossing.Duration = 1;
        grossing.StartAnimation(100, false);
        game.RunFor(0.5);
        grossing.StartAnimation(50, false);

        // The first count would have ended by now; the second has half its way to go, down from 100.
        game.RunFor(0.6);
        Assert.True(grossing.IsCounting);
        // Strictly between the ends, so neither a finished count nor one that has not moved
        // passes. The text changes without Label being set, so the counter finds the Text on its
        // own object.
        Assert.InRange(double.Parse(text.Value, CultureInfo.InvariantCulture), 51, 99);
        game.RunFor(0.5);
        Assert.False(grossing.IsCounting);
        Assert.Equal("50", text.Value);

        // A finished counter must be able to start again; this one rolls from 50 up to 80.
        grossing.StartAnimation(80, false);
        Assert.True(grossing.IsCounting);
        game.RunFor(1.1);
        Assert.Equal("80", text.Value);
        Assert.False(grossing.IsCounting);
    }

    private static HudView Hud() => HudView.Find() ?? throw new InvalidOperationException("No HUD in the loaded scenes");

    private static string GoldLabel() => Hud().TopBar.Soft.TextGrossing!.Label!.Value;

    /// <summary>
    /// Reads plain numbers only. A suffix such as the K in "1.50K" makes it throw, so use it while
    /// amounts stay small.
    /// </summary>
    private static double ParseLabel(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Asserts the press, so a renamed button fails here and not later as a puzzling balance.
    /// </summary>
    private static void DevPanelPress(string label) => Assert.True(Farmline.Engine.Ui.DevPanel.Press(HudDevTools.Section, label));
}
