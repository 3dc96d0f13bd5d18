using System.Text.Json.Nodes;
using Farmline.Desktop.Hosting;
using Farmline.Desktop.Tests.Saves;
using Farmline.Engine.Storage;
using Xunit.Abstractions;

namespace Farmline.Desktop.Tests.Hosting;

/// <summary>
/// The built game started the way the start-up benchmark starts it: its first frame is the loading screen,
/// never black, the frames after it too, and the atlas it bakes is kept inside its own data folder, then
/// used by the next start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_first_frame_is_the_loading_screen_and_the_second_start_reads_the_atlas_back()
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            output.WriteLine("Not run: no display. Set DISPLAY or run the tests under xvfb-run.");
            return;
        }

        string data = Path.Combine(_dir, "data");
        string userCache = Path.Combine(_dir, "user-cache");
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = userCache };
        string first = Path.Combine(_dir, "first.png");

        var cold = Probe(environment, data, first);
        var warm = Probe(environment, data, null);

        Assert.Equal(("miss", true), ((string?)cold["atlasCache"], (bool?)cold["firstFrameIsLoadingScreen"]));
        Assert.Equal(("hit", true), ((string?)warm["atlasCache"], (bool?)warm["firstFrameIsLoadingScreen"]));
        Assert.True((double?)warm["farmShownMs"] > (double?)warm["firstFrameMs"]);

        AssertLoadingScreen(first);

        // The game's first frames draw nothing until its own loading screen is built: the window keeps
        // showing the start-up one under them rather than black.
        string early = Path.Combine(_dir, "early.png");
        var shot = GameProcess.Run(_dir, environment, "--data-dir", data, "--screenshot", early, "--frames", "3");
        Assert.True(shot.ExitCode == 0, shot.ToString());
        AssertLoadingScreen(early);

        // A run on a folder of its own keeps its cache there and leaves the player's cache folder alone
        // (the GL driver may keep its shader cache there; the game's folder is not made).
        Assert.Single(Directory.GetFiles(Path.Combine(data, UserFolders.CacheFolderName), "atlas-*.bin"));
        Assert.False(Directory.Exists(Path.Combine(userCache, "farmline")));
    }

    /// <summary>The sky of the loading screen at the top, its meadow at the bottom: not black, not one colour.</summary>
    private static void AssertLoadingScreen(string png)
    {
        var image = PngImage.Read(png);
        uint sky = image.Rgb(image.Width / 2, 2), meadow = image.Rgb(image.Width / 2, image.Height - 3);
        Assert.True((sky & 0xFF) > (sky >> 16 & 0xFF), $"the top of {Path.GetFileName(png)} is not sky blue: {sky:X6}");
        Assert.True((meadow >> 8 & 0xFF) > (meadow >> 16 & 0xFF), $"the bottom of {Path.GetFileName(png)} is not meadow green: {meadow:X6}");
    }

    private static JsonObject Probe(Dictionary<string, string> environment, string data, string? firstFrame)
    {
        var args = new List<string> { "--startup-probe", "game", "--data-dir", data };
        if (firstFrame is not null) args.AddRange(["--startup-first-frame", firstFrame]);
        var run = GameProcess.Run(Path.GetDirectoryName(data)!, environment, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        string? line = run.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"probe\"", StringComparison.Ordinal));
        Assert.True(line is not null, run.ToString());
        return JsonNode.Parse(line)!.AsObject();
    }
}
