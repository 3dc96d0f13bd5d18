namespace Farmline.Engine.Storage;

/// <summary>Where saves, settings and logs live, per platform conventions.</summary>
public sealed class UserFolders
{
    public UserFolders(string dataDirectory, string stateDirectory, string? cacheDirectory = null)
    {
        DataDirectory = dataDirectory;
        StateDirectory = stateDirectory;
        CacheDirectory = cacheDirectory ?? Path.Combine(stateDirectory, CacheFolderName);
    }

    /// <summary>The cache's folder inside a data folder given on the command line.</summary>
    public const string CacheFolderName = "cache";

    public string DataDirectory { get; }
    public string StateDirectory { get; }

    /// <summary>Things the game can always make again (the baked sprite atlas): safe to delete at any time.</summary>
    public string CacheDirectory { get; }
    public string PrefsFile => Path.Combine(DataDirectory, "prefs.json");
    public string LogDirectory => Path.Combine(StateDirectory, "logs");

    /// <summary>
    /// The platform folders of the application <paramref name="appName"/> (as shown on Windows and macOS;
    /// lower-case on Linux), or everything under <paramref name="dataDirOverride"/> when given (so a run on
    /// a folder of its own, a benchmark or a test, never touches the player's folders).
    /// </summary>
    public static UserFolders Resolve(string appName, string? dataDirOverride = null)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            var d = Path.GetFullPath(dataDirOverride);
            return new UserFolders(d, Path.Combine(d, "state"), Path.Combine(d, CacheFolderName));
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
            return new UserFolders(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName),
                local,
                Path.Combine(local, CacheFolderName));
        }

        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", appName);
            return new UserFolders(support, Path.Combine(home, "Library", "Logs", appName), Path.Combine(home, "Library", "Caches", appName));
        }

        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xd ? xd : Path.Combine(home, ".local", "share");
        string state = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } xs ? xs : Path.Combine(home, ".local", "state");
        string cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xc ? xc : Path.Combine(home, ".cache");
        string folder = appName.ToLowerInvariant();
        return new UserFolders(Path.Combine(data, folder), Path.Combine(state, folder), Path.Combine(cache, folder));
    }
}
