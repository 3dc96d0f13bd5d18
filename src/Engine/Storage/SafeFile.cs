using System.Globalization;
using System.Text;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Storage;

/// <summary>
/// The one way files are written: to a temporary file in the same folder, flushed to disk, then
/// renamed over the target, so a kill or a power cut leaves either the old file or the new one.
/// Earlier versions are kept beside it as "name.bak" (the newest), "name.bak2", … each written with
/// the same care.
/// </summary>
public static class SafeFile
{
    public const int DefaultBackups = 3;

    /// <summary>How many damaged files are kept aside; older ones are deleted, so junk never piles up.</summary>
    public const int KeptAsideLimit = 3;

    private const string AsideMarker = ".corrupt-";

    /// <summary>
    /// Writes <paramref name="text"/> over <paramref name="path"/>. With <paramref name="backups"/> above
    /// zero the file it replaces becomes the newest backup first; with <paramref name="rotate"/> false the
    /// backups are left as they are (the file being replaced is known to be damaged).
    /// </summary>
    public static void WriteAllText(string path, string text, int backups = DefaultBackups, bool rotate = true) =>
        Write(path, stream => stream.Write(new UTF8Encoding(false).GetBytes(text)), backups, rotate);

    /// <summary>
    /// Writes the file with the same care as <see cref="WriteAllText"/>, its content streamed by
    /// <paramref name="write"/> into the temporary file (a large file is never held whole in memory first).
    /// </summary>
    public static void Write(string path, Action<Stream> write, int backups = DefaultBackups, bool rotate = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPath(path);
        try
        {
            // Unbuffered: the writer given the stream buffers what it writes itself.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }

            if (backups > 0 && rotate && File.Exists(path)) Rotate(path, backups);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The backups of <paramref name="path"/>, newest first, whether they exist or not.</summary>
    public static IReadOnlyList<string> BackupPaths(string path, int backups = DefaultBackups) =>
        [.. Enumerable.Range(1, Math.Max(0, backups)).Select(i => BackupPath(path, i))];

    private static string BackupPath(string path, int generation) =>
        generation == 1 ? path + ".bak" : path + ".bak" + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shifts the backups one generation older and copies the current file in as the newest.</summary>
    private static void Rotate(string path, int backups)
    {
        try
        {
            var paths = BackupPaths(path, backups);
            for (int i = paths.Count - 1; i > 0; i--)
            {
                if (File.Exists(paths[i - 1])) File.Move(paths[i - 1], paths[i], overwrite: true);
            }

            var tmp = TempPath(paths[0]);
            try
            {
                // Copied by the system, not read into memory, then flushed to disk like any write.
                File.Copy(path, tmp, overwrite: true);
                using (var fs = new FileStream(tmp, FileMode.Open, FileAccess.Write, FileShare.None)) fs.Flush(flushToDisk: true);
                File.Move(tmp, paths[0], overwrite: true);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save itself still goes ahead: a missing backup generation is better than a lost save.
            Log.Error($"Backup of {path} failed: {ex.Message}");
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static string TempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    /// <summary>
    /// Deletes the temporary files an interrupted write of <paramref name="path"/> or its backups left
    /// behind. Only safe while no other process writes the same file (the data folder's lock ensures it).
    /// </summary>
    public static int SweepTemporaryFiles(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return 0;
        int swept = 0;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(path)}*.tmp"))
            {
                if (TryDelete(tmp)) swept++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Temporary files in {dir} could not be listed: {ex.Message}");
        }

        if (swept > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {swept} temporary file(s) left by an interrupted write in {dir}"));
        return swept;
    }

    /// <summary>Moves a damaged file aside (byte for byte, never deleted at once) and returns where it went.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var target = AsidePath(path, utcNow);
        File.Move(path, target);
        PruneAside(path);
        return target;
    }

    /// <summary>Keeps damaged text in a file of its own beside <paramref name="path"/>; returns where.</summary>
    public static string KeepAside(string path, string label, string text, DateTime utcNow)
    {
        var target = AsidePath(path + "." + label, utcNow);
        WriteFlushed(target, new UTF8Encoding(false).GetBytes(text));
        PruneAside(path);
        return target;
    }

    private static string AsidePath(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}{AsideMarker}{stamp}";
        int n = 1;
        while (File.Exists(target)) target = $"{path}{AsideMarker}{stamp}-{n++}";
        return target;
    }

    /// <summary>Keeps the newest <see cref="KeptAsideLimit"/> damaged copies of <paramref name="path"/> and its labelled texts.</summary>
    private static void PruneAside(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            var aside = Directory.EnumerateFiles(dir, Path.GetFileName(path) + "*" + AsideMarker + "*")
                .Select(f => new FileInfo(f))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(KeptAsideLimit);
            foreach (var old in aside) TryDelete(old.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Old damaged copies in {dir} could not be pruned: {ex.Message}");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
