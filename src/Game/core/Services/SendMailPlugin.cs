using System.Text;
using System.Text.RegularExpressions;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Opens the system mail client with an address, a subject and a body, through a mailto link handed to the
/// platform's opener as one argument. The subject and body are percent-encoded, so nothing in them can end
/// the link or add fields; an address that is not a plain mail address is refused.
/// </summary>
public partial class SendMailPlugin : Component
{
    /// <summary>The link the mail client receives; null (logged) when the address is refused.</summary>
    public static string? BuildMailLink(string email, string subject, string body)
    {
        if (email is null || !AddressPattern().IsMatch(email))
        {
            Log.Error($"SendMail: '{email}' is not a mail address; the mail client is not opened");
            return null;
        }

        var link = new StringBuilder("mailto:").Append(email);
        char separator = '?';
        if (!string.IsNullOrEmpty(subject))
        {
            link.Append(separator).Append("subject=").Append(Uri.EscapeDataString(subject));
            separator = '&';
        }

        if (!string.IsNullOrEmpty(body)) link.Append(separator).Append("body=").Append(Uri.EscapeDataString(body));
        return link.ToString();
    }

    /// <summary>Opens the mail client; false when the address was refused or no client could be started.</summary>
    public static bool SendMail(string email, string subject, string body) =>
        BuildMailLink(email, subject, body) is { } link && UrlOpener.OpenMailLink(link);

    /// <summary>The mail client's result callback; nothing in the game depends on whether a mail was sent.</summary>
    public void OnMailFinished(string result) { }

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}$", RegexOptions.CultureInvariant)]
    private static partial Regex AddressPattern();
}
