/*
 * Checks that SendMailPlugin turns an address, subject and body into one mailto link and hands it
 * to UrlOpener, or refuses and logs an error. The constructor swaps the opener's handler for a
 * list, so no mail client starts.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Game.Tests.Notifications;

public sealed class SendMailTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly List<string> _opened = [];

    public SendMailTests()
    {
        Log.AddSink(_log);
        _ = new HeadlessHost();
        UrlOpener.Handler = _opened.Add;
    }

    /// <summary>
    /// Sinks are registered with the shared Log, so one left behind would go on collecting from
    /// later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_log);

    [Theory]
    [InlineData("support@farmline.example", "", "", "mailto:support@farmline.example")]
    [InlineData("support@farmline.example", "Hi & bye", "", "mailto:support@farmline.example?subject=Hi%20%26%20bye")]
    [InlineData("support@farmline.example", "Farmline 0.1", "line 1\nline 2 ?x=1&cc=a@b.example", "mailto:support@farmline.example?subject=Farmline%200.1&body=line%201%0Aline%202%20%3Fx%3D1%26cc%3Da%40b.example")]
    public void The_mail_client_gets_one_mailto_link_with_the_texts_percent_encoded(string email, string subject, string body, string link)
    {
        // Encoding keeps the texts inside their fields: a bare & in the body would begin a new
        // field, and "&cc=" would add a recipient.
        Assert.True(SendMailPlugin.SendMail(email, subject, body));

        Assert.Equal([link], _opened);
    }

    [Theory]
    [InlineData("support@farmline.example?cc=x@y.example")]
    [InlineData("a@b.example; rm -rf ~")]
    [InlineData("")]
    public void An_address_that_is_not_a_plain_mail_address_opens_nothing(string email)
    {
        Assert.False(SendMailPlugin.SendMail(email, "s", "b"));

        Assert.Empty(_opened);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("SendMail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_opener_takes_mailto_links_but_still_refuses_other_schemes()
    {
        // Each entry point keeps to its own schemes: Open refuses mailto, OpenMailLink refuses
        // file. Refused links never reach the handler.
        Assert.False(UrlOpener.OpenMailLink("file:///etc/passwd"));
        Assert.False(UrlOpener.Open("mailto:a@b.example"));
        Assert.True(UrlOpener.OpenMailLink("mailto:a@b.example"));
        Assert.Equal(["mailto:a@b.example"], _opened);
    }
}
