using System.Text;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Storage;

/// <summary>
/// The one way files are written: to a temporary file in the same folder, flushed to disk, then
/// renamed over the target. The previous version is kept beside it as "name.bak".
/// </summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string text, bool keepBackup = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        if (keepBackup && File.Exists(path))
        {
            try { File.Copy(path, path + ".bak", overwrite: true); }
            catch (IOException ex) { Log.Error($"Backup of {path} failed: {ex.Message}"); }
        }

        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a damaged file aside (never deletes it) and returns where it went.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var target = $"{path}.corrupt-{utcNow:yyyyMMddHHmmss}";
        int n = 1;
        while (File.Exists(target)) target = $"{path}.corrupt-{utcNow:yyyyMMddHHmmss}-{n++}";
        File.Move(path, target);
        return target;
    }
}
