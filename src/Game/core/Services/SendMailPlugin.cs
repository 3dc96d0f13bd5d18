using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Opens the system's mail composer with a new message. The address, subject and body are escaped into
/// one "mailto:" address, so nothing in them can add recipients or headers of its own.
/// </summary>
public static class SendMailPlugin
{
    /// <summary>A plain address: no spaces, control characters or the characters that start or join mailto headers.</summary>
    public static bool IsValidAddress(string? email)
    {
        if (string.IsNullOrWhiteSpace(email)) return false;
        int at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
            && !email.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c is '?' or '&' or '#' or ',' or ';' or '%' or '<' or '>' or '"');
    }

    public static string MailtoAddress(string email, string subject, string body) =>
        $"mailto:{email}?subject={Uri.EscapeDataString(subject ?? "")}&body={Uri.EscapeDataString(body ?? "")}";

    /// <summary>False when the address is refused or the composer could not be opened (logged).</summary>
    public static bool SendMail(string email, string subject, string body)
    {
        if (!IsValidAddress(email))
        {
            Log.Error($"Refused to write to '{email}': not a plain mail address");
            return false;
        }

        return UrlOpener.OpenMail(MailtoAddress(email, subject, body));
    }
}
