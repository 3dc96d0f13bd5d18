/*
 * Checks that a mail link is opened for a plain address and refused for one with extra fields,
 * spaces or no at sign.
 */
using Game.Core;

namespace Farmline.Game.Tests.Services;

public class AnalyticsAndMailTests
{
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
        // Escaping keeps the & and ? of the subject from being read as link syntax.
        Assert.Equal(opened ? [$"mailto:{email}?subject=Hi%20%26%20bye%3F&body=line%201%0Aline%202"] : [], seen);
    }
}
