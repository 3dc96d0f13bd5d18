using Game.Core;

namespace Farmline.Game.Tests.Services;

public class AnalyticsAndMailTests
{
    private sealed class Recorder : IAnalyticsService, IAttributionService
    {
        public List<string> Lines { get; } = [];

        public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
            Lines.Add($"{eventName} {string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"))}");

        public void TrackEvent(string token) => Lines.Add("attribution " + token);
    }

    [Fact]
    public void Each_event_goes_to_both_services_with_its_one_parameter()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var a = new Recorder();
        var b = new Recorder();
        var analytics = AnalyticsManager.Instance;
        analytics.Services = [a, b];
        analytics.Attribution = a;

        analytics.OpenWindow("Managers", "Barn");
        analytics.EventCollect7Day(3);
        analytics.EventCollect30Day(12);
        analytics.EventCrowOut();
        analytics.EventCrowCatch();
        analytics.EventRateUsOpen();
        analytics.EventRateUsRate(4);
        analytics.EventRateUsClose();
        game.Data.PassedTutorialInfo.PassStep(306);

        Assert.Equal(["Windows Managers=Barn", "DailyBonus 7DayCollected=3", "DailyBonus 30DayCollected=12", "Crow Out=1", "Crow Catch=1",
            "RateUs Open=1", "RateUs Rate=4", "RateUs Close=1"], b.Lines.Take(8));
        Assert.Equal("Tutorial Step=306", b.Lines[^1]);
        Assert.Contains("attribution tutorial_306", a.Lines);
        Assert.Contains(game.Logs.Messages(), m => m.Contains("EventStepTutorial 306"));
    }

    [Theory]
    [InlineData("help@farmline.example", true)]
    [InlineData("help@farmline.example?cc=all@x.example", false)]
    [InlineData("a b@x.example", false)]
    [InlineData("no-at-sign", false)]
    [InlineData("", false)]
    public void Only_plain_addresses_reach_the_mail_composer(string email, bool opened)
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var seen = new List<string>();
        UrlOpener.Handler = seen.Add;
        Assert.Equal(opened, SendMailPlugin.SendMail(email, "Hi & bye?", "line 1\nline 2"));
        Assert.Equal(opened ? [$"mailto:{email}?subject=Hi%20%26%20bye%3F&body=line%201%0Aline%202"] : [], seen);
    }
}
