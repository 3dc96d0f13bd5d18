using Farmline.Desktop.Tests.Hosting;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>
/// The windowed game on a broken copy of the content folder, chosen through FARMLINE_CONTENT: the window
/// shows the problem instead of a black screen and the run fails.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenContentWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-content-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The file, the text found in it, what replaces it, and what the screen and the error stream must name.</summary>
    public static TheoryData<string, string, string, string> Breakage => new()
    {
        // Refused before the game window opens.
        { "prestige.json", "\"PriceAddByUpgrade\": 25", "\"PriceAddByUpgrade\": \"many\"", "Broken content: prestige.json at 'PriceAddByUpgrade'" },
        // Read while the game runs, with a fallback: still shown, still a failed run.
        { "audio_config.json", "{", "[", "Broken content: audio_config.json" },
    };

    [Theory]
    [MemberData(nameof(Breakage))]
    public void TheWindowShowsTheContentErrorAndTheRunExitsNonZero(string file, string find, string replace, string named)
    {
        string content = Path.Combine(_dir, "content");
        foreach (var path in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }

        string broken = Path.Combine(content, file);
        string text = File.ReadAllText(broken);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0);
        File.WriteAllText(broken, text[..at] + replace + text[(at + find.Length)..]);
        string shot = Path.Combine(_dir, "shot.png");

        var run = GameProcess.Run(_dir, new Dictionary<string, string> { ["FARMLINE_CONTENT"] = content },
            "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--frames", "5");

        Assert.True(run.ExitCode == 8, run.ToString());
        Assert.Contains(named, run.Stderr, StringComparison.Ordinal);
        // The error screen, not the game and not black: its background colour fills the corner.
        var image = PngImage.Read(shot);
        Assert.Equal(image.Rgb(0, 0), image.Rgb(image.Width - 1, image.Height - 1));
        Assert.NotEqual(0u, image.Rgb(0, 0));
    }
}
