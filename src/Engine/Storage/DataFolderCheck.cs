using System.Text;

namespace Farmline.Engine.Storage;

/// <summary>
/// Checked once at start: the data folder can hold the preferences. A game that could not save would
/// otherwise be played for hours and then lose everything, so the caller stops with this message.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Null when the folder exists (or was made) and a file can be written into it; else what is wrong.</summary>
    public static string? Problem(UserFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        string dir = folders.DataDirectory;
        if (File.Exists(dir)) return $"The data folder {dir} is a file, not a folder. Choose another folder with --data-dir.";
        if (Directory.Exists(folders.PrefsFile)) return $"The preferences file {folders.PrefsFile} is a folder; the game cannot save there.";

        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The data folder {dir} cannot be created: {ex.Message}";
        }

        string probe = Path.Combine(dir, $".write-check.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes("farmline"));
                fs.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            return $"The data folder {dir} cannot be written ({ex.Message}); the game could not save progress.";
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
