using Farmline.Engine.Diagnostics;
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
}
