/*
 * Sets up data folders the game cannot use, one kind per case, and checks that a headless run
 * refuses each of them. The order matters: the fault is built first, then Snapshot records the
 * folder, the game runs, and a second snapshot must match. The exit code must be 6, with the
 * reason on the error stream and nothing on standard output.
 */
using Xunit.Abstractions;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>A data folder that cannot hold a saved game stops the game before anything is played.</summary>
public sealed class UnusableDataFolderTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-unusable-").FullName;

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // 0x1FF is octal 777, full access for everyone. Without it the read-only case could
            // leave a folder that resists deletion. Windows has no such modes, hence the check
            // above.
            foreach (var d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0x1FF);
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The first value picks the case in the switch, the second is text the error stream must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "file", "is a file, not a folder" },
        { "prefs-is-a-folder", "is a folder; the game cannot save there" },
        { "read-only", "cannot be written" },
        { "under-a-file", "cannot be created" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheHeadlessGameExitsWithAClearMessageAndTouchesNothing(string fault, string message)
    {
        string data = Path.Combine(_dir, "data");
        switch (fault)
        {
            case "file":
                File.WriteAllText(data, "the player's own file");
                break;
            case "prefs-is-a-folder":
                Directory.CreateDirectory(Path.Combine(data, "prefs.json"));
                break;
            case "read-only":
                Directory.CreateDirectory(data);
                if (OperatingSystem.IsWindows()) return;
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Root can write despite the missing permission, so the fault would not exist; the
                // case then ends early with a note in the test output.
                if (CanWriteInto(data))
                {
                    output.WriteLine("Not run: this user writes into read-only folders (root).");
                    return;
                }

                break;
            case "under-a-file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "x");
                // The parent is a plain file, so no folder can be created beneath it.
                data = Path.Combine(_dir, "plain", "data");
                break;
        }

        var before = Snapshot();
        var run = GameProcess.Run(_dir, null, "--headless", "--seconds", "1", "--data-dir", data);

        Assert.True(run.ExitCode == 6, run.ToString());
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
        Assert.Equal("", run.Stdout);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Maps each path to its text, with a marker for folders, so an added, removed or altered entry
    /// makes the two snapshots differ.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => File.Exists(p) ? File.ReadAllText(p) : "<folder>");

    /// <summary>
    /// Tries a real write instead of reading the mode, which says nothing about root. The probe is
    /// deleted again, so it does not show up in the snapshot.
    /// </summary>
    private static bool CanWriteInto(string dir)
    {
        try
        {
            string probe = Path.Combine(dir, "probe");
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}
