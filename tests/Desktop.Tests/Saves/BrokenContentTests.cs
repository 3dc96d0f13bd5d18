/*
 * Runs the headless game on a private copy of the build in which one content field has the wrong
 * type. The copy keeps the build shared with other tests intact. The run must end with exit code 8
 * and name the broken file and field on the error stream.
 */
using System.Diagnostics;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>The headless game on a copy of the build whose content has a broken field.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task AHeadlessRunOnBrokenContentNamesTheFileAndFieldAndExitsNonZero()
    {
        string build = Path.Combine(_dir, "build");
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(build, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string boosters = Path.Combine(build, "content", "boosters.json");
        string text = File.ReadAllText(boosters);
        // The assert below stops the test if this text is no longer in the file; otherwise the
        // game would run on sound content.
        int at = text.IndexOf("\"id\": 1,", StringComparison.Ordinal);
        Assert.True(at >= 0);
        // A string in place of the number keeps the JSON readable, so the failure comes from the
        // field's type and not from the syntax.
        File.WriteAllText(boosters, text[..at] + "\"id\": \"one\"," + text[(at + "\"id\": 1,".Length)..]);

        var start = GameProcess.StartInfo(_dir, null, "--headless", "--seconds", "5", "--data-dir", Path.Combine(_dir, "data"));
        // StartInfo puts the game's path first, so replacing that entry runs the copy and keeps
        // the other arguments.
        start.ArgumentList[0] = Path.Combine(build, "farmline.dll");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)));
        process.WaitForExit();

        Assert.Equal(8, process.ExitCode);
        Assert.Contains("Broken content: boosters.json at 'boosters[0].id'", await stderr, StringComparison.Ordinal);
        Assert.StartsWith("{", await stdout, StringComparison.Ordinal);
    }
}
