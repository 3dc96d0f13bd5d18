using System.Diagnostics;
using Farmline.Engine.Diagnostics;
using Game.Core;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// Shows a notification through the desktop's notification service by starting notify-send directly, the
/// title and the text each one argument (no shell, so no text is ever read as a command). Where the
/// program is not on the PATH, notifications are only logged, and that is said once.
/// </summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    public const string Program = "notify-send";

    private readonly string? _path;
    private bool _reported;

    public NotifySendPresenter(string? searchPath = null)
    {
        _path = Find(searchPath ?? Environment.GetEnvironmentVariable("PATH"));
    }

    /// <summary>The program found on the PATH; null when there is none.</summary>
    public string? ProgramPath => _path;

    /// <summary>The command the notification is shown with: the program and its arguments.</summary>
    public static ProcessStartInfo StartInfo(string program, string title, string text)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add("--app-name=Farmline");
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(title);
        info.ArgumentList.Add(text);
        return info;
    }

    public void Show(string title, string text)
    {
        if (_path is null)
        {
            if (!_reported) Log.Info($"No desktop notification service ({Program} is not on the PATH); notifications are only logged");
            _reported = true;
            return;
        }

        try
        {
            using var process = Process.Start(StartInfo(_path, title, text));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            if (!_reported) Log.Error($"{Program} could not be started: {ex.Message}; notifications are only logged");
            _reported = true;
        }
    }

    private static string? Find(string? searchPath)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(searchPath)) return null;
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, Program);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
