namespace Farmline.Engine.Storage;

/// <summary>Where saves, settings and logs live, per platform conventions.</summary>
public sealed class UserFolders
{
    public const string AppName = "farmline";

    public UserFolders(string dataDirectory, string stateDirectory)
    {
        DataDirectory = dataDirectory;
        StateDirectory = stateDirectory;
    }

    public string DataDirectory { get; }
    public string StateDirectory { get; }
    public string PrefsFile => Path.Combine(DataDirectory, "prefs.json");
    public string LogDirectory => Path.Combine(StateDirectory, "logs");

    /// <summary>The platform folders, or everything under <paramref name="dataDirOverride"/> when given.</summary>
    public static UserFolders Resolve(string? dataDirOverride = null)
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
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Farmline"),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Farmline"));
        }

        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", "Farmline");
            return new UserFolders(support, Path.Combine(home, "Library", "Logs", "Farmline"));
        }

        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xd ? xd : Path.Combine(home, ".local", "share");
        string state = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } xs ? xs : Path.Combine(home, ".local", "state");
        return new UserFolders(Path.Combine(data, AppName), Path.Combine(state, AppName));
    }
}
