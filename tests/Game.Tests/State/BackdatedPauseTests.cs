using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

public class BackdatedPauseTests
{
    [Fact]
    public void ADatedBackPauseSettlesTheTimeAwayWhileEveryStampStaysAtOrBeforeTheClock()
    {
        using var game = GameFixture.Started();
        var boosters = BoosterController.Instance;
        boosters.AddVideoBooster();
        double timer = boosters.videoAdBooster!.timer;
        game.Logs.Clear();

        game.Engine.SetPaused(true);
        game.Data.BackdateLastPause(TimeSpan.FromMinutes(10));
        game.Engine.SetPaused(false);

        Assert.True(game.Logs.Contains("WelocmeBack after pause: 600sec", LogLevel.Info));
        Assert.Equal(timer - 600, boosters.videoAdBooster!.timer, 3);
        game.Background(TimeSpan.Zero);
        var now = game.Clock.UtcNow;
        var stamps = JObject.Parse(game.SavedGame!).Descendants().OfType<JValue>().Select(v => v.Value).OfType<DateTime>();
        Assert.All(stamps, s => Assert.True(s.ToUniversalTime() <= now, $"{s:O} lies after {now:O}"));
    }

    /// <summary>
    /// Two simulated runs back to back on one save: each starts its clock in the past so that it ends at the real
    /// time. The second starts before the first one's last pause, and must read that as its own past, not as a
    /// clock set back, and still leave nothing stamped after its clock.
    /// </summary>
    [Fact]
    public void ASimulatedRunThatStartsBeforeTheLastPauseMovesTheSaveBackInsteadOfWarning()
    {
        var prefs = new MemoryPreferenceStore();
        var end = new DateTime(2026, 1, 1, 12, 10, 0, DateTimeKind.Utc);
        using (var first = new GameFixture(prefs, new FakeClock(end - TimeSpan.FromMinutes(10))))
        {
            first.Engine.MakeCurrent();
            DataStorage.PlaysOnSimulatedClock = true;
            first.Start();
            first.RunUntilInitialized();
            first.Host.RunFor(590);
            first.Host.Close();
        }

        using var second = new GameFixture(prefs, new FakeClock(end - TimeSpan.FromMinutes(9)));
        second.Engine.MakeCurrent();
        DataStorage.PlaysOnSimulatedClock = true;
        second.Start();
        second.RunUntilInitialized();

        Assert.DoesNotContain(second.Logs.Messages(), m => m.Contains("clock is", StringComparison.OrdinalIgnoreCase));
        second.Background(TimeSpan.Zero);
        var now = second.Clock.UtcNow;
        var stamps = JObject.Parse(second.SavedGame!).Descendants().OfType<JValue>().Select(v => v.Value).OfType<DateTime>();
        Assert.All(stamps, s => Assert.True(s.ToUniversalTime() <= now, $"{s:O} lies after {now:O}"));
    }
}
