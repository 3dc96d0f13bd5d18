using System.Diagnostics;
using Farmline.Desktop.Hosting;
using Xunit.Abstractions;

namespace Farmline.Desktop.Tests.Hosting;

/// <summary>Runs the built game in a real window (under Xvfb on CI) and looks at the picture it saves.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_game_opens_its_window_and_saves_a_screenshot_of_it()
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            output.WriteLine("Not run: no display. Set DISPLAY or run the tests under xvfb-run.");
            return;
        }

        string png = Path.Combine(_dir, "shot.png");
        var (exitCode, log) = RunGame("--screenshot", png, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{log}");
        Assert.True(File.Exists(png), $"No screenshot was written:\n{log}");
        var image = PngImage.Read(png);
        Assert.Equal((WindowOptions.DefaultWidth, WindowOptions.DefaultHeight), (image.Width, image.Height));
        Assert.True(CountColours(image) > 1, "The screenshot is a single colour.");
        Assert.False(File.Exists(png + ".part.png"));
    }

    private static int CountColours(PngImage image)
    {
        var colours = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                colours.Add(image.Rgb(x, y));
        return colours.Count;
    }

    private (int ExitCode, string Log) RunGame(params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "farmline.dll");
        Assert.True(File.Exists(game), $"The game is not built next to the tests: {game}");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (NullAudioConfig() is { } alsa) start.Environment["ALSA_CONFIG_PATH"] = alsa;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s.");
        }

        string log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        return (process.ExitCode, log);
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Machines without a sound card: send the audio to a null device instead of printing ALSA errors.</summary>
    private string? NullAudioConfig()
    {
        const string system = "/usr/share/alsa/alsa.conf";
        if (!File.Exists(system) || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 }) return null;
        string path = Path.Combine(_dir, "alsa.conf");
        File.WriteAllLines(path, [$"<{system}>", "pcm.!default { type null }", "ctl.!default { type hw card 0 }"]);
        return path;
    }
}
