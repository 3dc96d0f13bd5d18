using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>Where F12 screenshots go and how a frame becomes a PNG.</summary>
internal static class ScreenshotFiles
{
    public const string FolderName = "screenshots";

    /// <summary>The pictures folder when the user has one, else the game's data folder.</summary>
    public static string ChooseFolder(string? picturesFolder, string dataDirectory) =>
        !string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder)
            ? picturesFolder
            : Path.Combine(dataDirectory, FolderName);

    /// <summary>A new file name in <paramref name="folder"/> that does not exist yet.</summary>
    public static string NextPath(string folder, DateTime localNow)
    {
        string stem = string.Create(CultureInfo.InvariantCulture, $"farmline-{localNow:yyyyMMdd-HHmmss}");
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png"));
        return path;
    }

    public static string NextUserPath(string? dataDirectory)
    {
        string data = dataDirectory ?? UserFolders.Resolve(GameInfo.Title).DataDirectory;
        string folder = ChooseFolder(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), data);
        return NextPath(folder, DateTime.Now);
    }

    /// <summary>
    /// Saves what has been drawn so far this frame (call before EndDrawing, while the back buffer holds it).
    /// Written beside the target and moved into place, so a reader never sees half a file.
    /// </summary>
    public static bool SaveFrame(string path)
    {
        string full;
        string temp;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // raylib picks the format from the extension.
            temp = full + ".part.png";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be saved to {path}: {ex.Message}");
            return false;
        }

        // Queued shapes are only in the back buffer after the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool exported;
        try { exported = Raylib.ExportImage(image, temp); }
        finally { Raylib.UnloadImage(image); }

        try
        {
            if (!exported || !File.Exists(temp) || new FileInfo(temp).Length == 0)
            {
                Log.Error($"Screenshot could not be saved to {full}.");
                File.Delete(temp);
                return false;
            }

            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be saved to {full}: {ex.Message}");
            return false;
        }

        Log.Info($"Screenshot saved to {full}");
        return true;
    }
}
