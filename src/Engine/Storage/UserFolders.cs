namespace Farmline.Engine.Storage;

/// <summary>Where saves, settings and logs live, per platform conventions.</summary>
public sealed class UserFolders
{
    public UserFolders(string dataDirectory, string stateDirectory)
    {
        DataDirectory = dataDirectory;
        StateDirectory = stateDirectory;
    }

    public string DataDirectory { get; }
    public string StateDirectory { get; }
    public string PrefsFile => Path.Combine(DataDirectory, "prefs.json");
    public string LogDirectory => Path.Combine(StateDirectory, "logs");

    /// <summary>
    /// The platform folders of the application <paramref name="appName"/> (as shown on Windows and macOS;
    /// lower-case on Linux), or everything under <paramref name="dataDirOverride"/> when given.
    /// </summary>
    public static UserFolders Resolve(string appName, string? dataDirOverride = null)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            var d = Path.GetFullPath(dataDirOverride);
            return new UserFolders(d, Path.Combine(d, "state"));
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return new UserFolders(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName));
        }

        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", appName);
            return new UserFolders(support, Path.Combine(home, "Library", "Logs", appName));
        }

        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xd ? xd : Path.Combine(home, ".local", "share");
        string state = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } xs ? xs : Path.Combine(home, ".local", "state");
        string folder = appName.ToLowerInvariant();
        return new UserFolders(Path.Combine(data, folder), Path.Combine(state, folder));
    }
}
