using System.Diagnostics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Opens a web address in the system browser through the platform's opener, started directly (no shell):
/// the address is one argument of the opener and never part of a command line. Only http and https
/// addresses are opened, and mailto links for the mail client (<see cref="OpenMailLink"/>). Without a window (tests, the headless harness) the address is only logged.
/// </summary>
public static class UrlOpener
{
    private static readonly EngineLocal<State> Local = new(() => new State());

    /// <summary>Replaces the platform opener for the current engine (tests, tools); null restores it.</summary>
    public static Action<string>? Handler
    {
        get => Local.Value.Handler;
        set => Local.Value.Handler = value;
    }

    /// <summary>True for an absolute http or https address without spaces or control characters.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>True for a mailto link without spaces or control characters (its texts percent-encoded).</summary>
    public static bool IsMailLink(string? link) =>
        !string.IsNullOrWhiteSpace(link)
        && !link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(link, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeMailto;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the opener could not start (logged).</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }

        return Launch(url!);
    }

    /// <summary>Opens a mailto link in the system mail client, the same way as a web address.</summary>
    public static bool OpenMailLink(string? link)
    {
        if (!IsMailLink(link))
        {
            Log.Error($"Refused to open '{link}': not a mailto link");
            return false;
        }

        return Launch(link!);
    }

    private static bool Launch(string url)
    {
        if (Handler is { } handler)
        {
            handler(url);
            return true;
        }

        if (GameEngine.Current.Services.Headless)
        {
            Log.Info($"Open address (no window, not opened): {url}");
            return true;
        }

        Log.Info($"Opening address: {url}");
        try
        {
            using var process = Process.Start(StartInfo(url));
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The system browser could not be started for {url}: {ex.Message}");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }

    private sealed class State
    {
        public Action<string>? Handler;
    }
}
