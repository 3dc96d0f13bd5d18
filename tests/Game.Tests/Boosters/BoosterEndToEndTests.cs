/*
 * Follows boosters through whole-game events: time in the background, a relaunch and the developer
 * panel. The tests press the panel's buttons as a user would, granting a kind to the inventory
 * before activating it, then check the controller, the log and the saved data. SelectKind must
 * come before those presses, since they act on the selected kind.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Game.Core;

namespace Farmline.Game.Tests.Boosters;

/// <summary>The whole game on the headless host with the shipped test content (20 is an x3 kind, 10 an x2 kind).</summary>
public class BoosterEndToEndTests
{
    /// <summary>
    /// The panel selects by position in the list, so the id is turned into an index first.
    /// </summary>
    private static void SelectKind(int id) =>
        BoosterDevTools.Current.KindIndex = BoosterController.Instance.boosterParamsList!.boosters.FindIndex(k => k.id == id);

    [Fact]
    public void AnX3BoosterWith100SecondsLeftIsIntegratedOverTenMinutesAway()
    {
        using var game = GameFixture.Started();
        var boosters = BoosterController.Instance;
        SelectKind(20);
        Assert.True(DevPanel.Press(BoosterDevTools.Section, "grant to inventory"));
        Assert.True(DevPanel.Press(BoosterDevTools.Section, "activate from inventory"));
        Assert.Equal(3, boosters.BoosterValue);
        Assert.Empty(boosters.boosterInventory);
        boosters.additionBoosters[0].timer = 100;
        // A location not being played keeps what the time away adds (the one played settles and clears it).
        var away = game.Data.GetOrCreateLocationModel(2);

        // Of the 600 s away, the first 100 run at x3 and give 300, and the other 500 run at x1 and
        // give 500. The other location therefore gains 800.
        game.Background(TimeSpan.FromMinutes(10));

        var info = game.Logs.Messages(LogLevel.Info).ToList();
        int settlement = info.IndexOf("WelocmeBack after pause: 600sec");
        Assert.True(settlement >= 0);
        // Both lines must directly follow the welcome-back message, in this order.
        Assert.Equal(["Color index: 0, k: 300, t: 100", "After color boosters, BoosterValue: 1 k: 500, t: 500"], info.Skip(settlement + 1).Take(2));
        Assert.Equal(1, boosters.BoosterValue);
        Assert.Empty(boosters.additionBoosters);
        Assert.Equal(800, away.localBoosterKoef, 6);
    }

    [Fact]
    public void AnActiveBoosterCountsAtOnceAfterARelaunchWithTheClockSetBack()
    {
        var first = GameFixture.Started();
        SelectKind(10);
        DevPanel.Press(BoosterDevTools.Section, "grant to inventory");
        DevPanel.Press(BoosterDevTools.Section, "activate from inventory");
        first.RunFor(1);
        // The game is closed before the clock goes back three hours, so the save carries a later
        // time than the relaunch sees; Restart is then told not to close it again.
        first.Host.Close();
        first.Clock.Set(first.Clock.UtcNow.AddHours(-3));

        using var next = first.Restart(close: false);

        var boosters = BoosterController.Instance;
        Assert.True(next.Data.IsValidSavedData);
        Assert.Equal([10], boosters.additionBoosters.Select(b => b.paramId));
        Assert.Equal(2, boosters.BoosterValue);
        // These messages come from settling time away, and with the clock behind the save there is
        // none to settle.
        Assert.DoesNotContain(next.Logs.Messages(LogLevel.Info), m => m.StartsWith("No color", StringComparison.Ordinal) || m.StartsWith("Color index", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDevPanelRollsAKeyAndShowsItsHistory()
    {
        using var game = GameFixture.Started();
        var settings = BoosterDevTools.Current;
        settings.RollKeyIndex = 3;
        settings.Outcomes = 3;
        settings.Rolls = 30;

        Assert.True(DevPanel.Press(BoosterDevTools.Section, "roll N times"));

        var history = game.Data.RollHistoryContainer.HistoryStorage[DependentRandomHelper.CrowTypeRoll];
        Assert.Equal(3, history.Length);
        Assert.Contains(0, history);
        // Each part ends in a colon and a count, so "0:12" yields 12; the counts must add up to
        // the 30 rolls.
        int[] counts = settings.LastRolls.Split(' ').Select(p => int.Parse(p[(p.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(30, counts.Sum());
    }
}
