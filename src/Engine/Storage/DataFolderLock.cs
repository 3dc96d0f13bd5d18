using System.Globalization;
using System.Text;

namespace Farmline.Engine.Storage;

/// <summary>
/// One running game per data folder: two would each overwrite the other's progress. The lock is an open
/// file held without sharing; the system lets it go when the process ends in any way, kill included.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "farmline.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null with the reason when another game holds it or it cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string dataDirectory, out string? problem)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException ex)
        {
            problem = $"Another Farmline is already running with the data folder {dataDirectory}; close it first ({ex.Message}).";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"The lock file {path} cannot be made: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
