/*
 * Plays the headless game to its end and then inspects what is on disk. One test points the home
 * and temporary folders at empty ones and expects them empty again afterwards. The other plays
 * twice on one data folder and compares the saved times with the real clock.
 */
using Newtonsoft.Json.Linq;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>What the headless harness does to the folders and stamps of the player's saved game.</summary>
public sealed class HeadlessDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-headless-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutADataFolderTheRunPlaysOnATemporaryOneAndLeavesThePlayersFoldersAlone()
    {
        string home = Path.Combine(_dir, "home"), temp = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(temp);
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["TMPDIR"] = temp,
        };

        var run = GameProcess.Run(_dir, env, "--headless", "--seconds", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(home));
        // The temporary data folder the run played on must be gone again once it exits.
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        Assert.Equal(JTokenType.Object, JToken.Parse(run.Stdout).Type);
    }

    [Fact]
    public void TwoLongRunsOnOneFolderSaveNoStampLaterThanTheRealClock()
    {
        string data = Path.Combine(_dir, "data");
        // The second run loads what the first saved. Game time runs faster than the clock, so a
        // stamp taken from game time would lie in the future.
        for (int i = 0; i < 2; i++)
        {
            var run = GameProcess.Run(_dir, null, "--headless", "--seconds", "600", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        var now = DateTime.UtcNow;
        var prefs = JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The saved game is a JSON text stored as a string inside the JSON of prefs.json, so it is
        // parsed a second time.
        var saved = JObject.Parse((string)prefs["GameData"]!);
        // Json.NET reads date-like strings as DateTime values; other values become null here, and
        // OfType drops them.
        var stamps = saved.Descendants().OfType<JValue>()
            .Select(v => v.Value is DateTime d ? d.ToUniversalTime() : (DateTime?)null)
            .OfType<DateTime>()
            .ToList();
        Assert.NotEmpty(stamps);
        Assert.All(stamps, s => Assert.True(s <= now, $"{s:O} lies after {now:O}"));
        Assert.Equal(((DateTime)saved["PlayerModel"]!["LastApplicationPauseOn"]!).ToUniversalTime(), stamps.Max());
    }
}
