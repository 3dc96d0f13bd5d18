/*
 * Runs the game as a child process and judges it from outside by its exit code, its two output
 * streams and the PNG files it leaves. StartGame builds the command and its environment;
 * RunGameSplit adds draining the output and a time limit, while the click test calls StartGame
 * itself because it must act while the game is running. A test whose display, tool or platform is
 * missing returns early and so counts as passed. Files go to a temporary folder that belongs to
 * one test and is deleted after it.
 */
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

    [Fact]
    public void The_gallery_saves_every_sheet_from_one_window_and_prints_nothing()
    {
        if (!CanOpenWindow()) return;

        string png = Path.Combine(_dir, "sheet.png");
        var (exitCode, stdout, stderr) = RunGameSplit("--gallery", png, "--frames", "2", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(exitCode == 0, $"The gallery exited with {exitCode}:\n{stderr}");
        var sheets = Directory.GetFiles(_dir, "sheet*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Contains("sheet.png", sheets);
        Assert.Contains("sheet-2.png", sheets);
        Assert.Contains("sheet-animation.png", sheets);
        foreach (var sheet in sheets)
        {
            var image = PngImage.Read(Path.Combine(_dir, sheet!));
            Assert.Equal((1280, 1400), (image.Width, image.Height));
        }

        // raylib logs this line at each window start-up, so a single occurrence shows that all
        // sheets shared one window. It has to be found on stderr, as stdout must stay empty.
        Assert.Equal(1, Occurrences(stderr, "raylib: Initializing raylib"));
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The location benchmark's bare frame must be the game's picture, or its figures compare unlike with unlike;
    /// with the view standing still and while it scrolls.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_location_benchmark_draws_the_same_picture_on_both_sides(bool scroll)
    {
        if (!CanOpenWindow()) return;

        string png = Path.Combine(_dir, "location.png");
        string[] args = ["--benchmark-location", "5", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data")];
        var (exitCode, stdout, stderr) = RunGameSplit(scroll ? [.. args, "--scroll"] : args);

        Assert.True(exitCode == 0, $"The benchmark exited with {exitCode}:\n{stderr}");
        // The result is the last line of stdout. Trimming first keeps a closing newline from
        // making that last piece empty.
        var json = System.Text.Json.Nodes.JsonNode.Parse(stdout.Trim().Split('\n')[^1])!;
        // The static scenery is one layer, composed once before the measured frames, while the view stood still.
        // While it scrolls its drawing changes every frame and is drawn directly, not composed every frame.
        Assert.Equal(1, (int)json["commandKinds"]!["Layer"]!);
        Assert.Equal(1, (int)json["layerComposed"]!);
        Assert.Equal(0, (int)json["layerComposedMeasuring"]!);
        Assert.Equal(scroll, (bool)json["scrolling"]!);
        var game = PngImage.Read(png);
        var bare = PngImage.Read(Path.Combine(_dir, "location-bare.png"));
        Assert.Equal((game.Width, game.Height), (bare.Width, bare.Height));
        // Two blank pictures would also be equal, so the content is checked before the comparison.
        Assert.True(CountColours(game) > 100, "The game frame is nearly blank.");
        Assert.Equal(game.Pixels, bare.Pixels);
    }

    /// <summary>Taps shorter than a frame: xdotool presses and releases at once, inside one frame.</summary>
    [Fact]
    public async Task Instant_clicks_and_quick_wheel_notches_all_arrive_and_stdout_keeps_only_the_json()
    {
        if (!CanOpenWindow()) return;
        if (!CanRun("xdotool", "version"))
        {
            output.WriteLine("Not run: xdotool is not installed.");
            return;
        }

        using var game = StartGame("--benchmark", "12", "--data-dir", Path.Combine(_dir, "data"));
        // Both streams are read from the start, so that a full pipe cannot block the game while
        // the test sleeps and clicks.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // With --sync the search waits until a window of that title exists. It prints one id per
        // line, and the first is used.
        string window = Xdotool("search", "--sync", "--name", WindowHost.Title).Split('\n')[0].Trim();
        // Let the start-up scenes load: the interface takes no presses while it is being built. The run lasts long
        // enough that a slow, loaded machine still has the window open for every click below.
        Thread.Sleep(5000);
        // Placed only now: the window is centred on the screen after it first appears, and a pointer placed
        // against its first position would stand outside it.
        Xdotool("mousemove", "--window", window, "200", "300");
        Thread.Sleep(200);
        for (int i = 0; i < 10; i++)
        {
            Xdotool("click", "1");
            Thread.Sleep(100);
        }

        // Five wheel notches a millisecond apart: the window alone keeps only the last of a frame.
        Xdotool("click", "--repeat", "5", "--delay", "1", "4");

        Assert.True(game.WaitForExit(Timeout), "The game did not exit.");
        string log = await stderr;
        output.WriteLine(log);
        Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode}:\n{log}");
        // The number of clicks that hit a handler depends on what lies under the pointer, so any
        // figure is accepted; presses and notches must match exactly.
        Assert.Matches(@"Window input: 10 presses, \d+ clicks on handlers, 5 wheel notches", log);

        var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines, each parsing as JSON: stray log text on stdout would fail the count
        // or the parse.
        Assert.Equal(2, lines.Length);
        foreach (var line in lines) Assert.Equal("window", System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("benchmark").GetString());
    }

    [Fact]
    public void An_unreachable_display_ends_with_a_clear_message_and_a_non_zero_exit()
    {
        if (!OperatingSystem.IsLinux()) return;

        // The variable is replaced for the child only. The test relies on no X server answering at
        // display 189.
        var (exitCode, stdout, stderr) = RunGameSplit(new Dictionary<string, string> { ["DISPLAY"] = ":189" },
            "--screenshot", Path.Combine(_dir, "x.png"), "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(WindowHost.ExitNoDisplay, exitCode);
        Assert.Contains("Cannot open display ':189'", stderr);
        Assert.Equal("", stdout);
    }

    /// <summary>An X server without OpenGL: the window library would fail inside its start-up and raylib crash.</summary>
    [Fact]
    public void A_display_without_opengl_ends_with_a_clear_message_instead_of_a_crash()
    {
        // The shell's command -v only looks Xvfb up and exits with zero if it is found, so the
        // check starts no server.
        if (!OperatingSystem.IsLinux() || !CanRun("sh", "-c", "command -v Xvfb"))
        {
            output.WriteLine("Not run: Xvfb is not installed.");
            return;
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display and writes its number to stdout, and
        // -extension GLX switches OpenGL support off.
        foreach (var a in new[] { "-displayfd", "1", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        try
        {
            // Blocks until the server has announced its number, so the game is not started too
            // early; 99 would become :99. Null means that it ended without reporting.
            string? number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not report its display");
            var (exitCode, stdout, stderr) = RunGameSplit(new Dictionary<string, string> { ["DISPLAY"] = ":" + number!.Trim() },
                "--screenshot", Path.Combine(_dir, "x.png"), "--data-dir", Path.Combine(_dir, "data"));

            Assert.Equal(WindowHost.ExitNoDisplay, exitCode);
            Assert.Contains("no OpenGL (GLX) support", stderr);
            Assert.Equal("", stdout);
        }
        finally
        {
            // Disposing a Process only releases the handle, so the server has to be killed here
            // even when an assertion failed.
            server.Kill();
            server.WaitForExit();
        }
    }

    private bool CanOpenWindow()
    {
        if (DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return true;
        output.WriteLine("Not run: no display. Set DISPLAY or run the tests under xvfb-run.");
        return false;
    }

    /// <summary>
    /// Counts matches that do not overlap by moving on past each one: aa occurs twice in aaaa. The
    /// searched part must not be empty, or the search would never advance.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// True if the tool starts, ends within five seconds and returns zero. A missing executable
    /// makes Process.Start throw Win32Exception, which counts as not available.
    /// </summary>
    private static bool CanRun(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit(5000);
            // ExitCode throws while the process is still running, so HasExited is asked first.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs xdotool and returns its stdout; a non-zero exit fails the calling test. The output is
    /// read before the wait, so a full pipe cannot hold the tool up.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return text;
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
        var (code, stdout, stderr) = RunGameSplit(args);
        return (code, stdout + stderr);
    }

    private (int ExitCode, string Stdout, string Stderr) RunGameSplit(params string[] args) => RunGameSplit(null, args);

    /// <summary>
    /// Runs the game to its end and returns its exit code and both outputs. The reads start before
    /// the wait, since a game blocked on a full pipe would never exit. Result then waits for the
    /// end of each stream.
    /// </summary>
    private (int ExitCode, string Stdout, string Stderr) RunGameSplit(Dictionary<string, string>? environment, params string[] args)
    {
        using var process = StartGame(environment, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // The whole tree goes, as the started host may have children, and the wait lets it end
            // before Dispose deletes the folder it works in.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s.");
        }

        // Written before the caller asserts, so the game's output is in the report of a failed
        // test too.
        output.WriteLine(stdout.Result + stderr.Result);
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private Process StartGame(params string[] args) => StartGame(null, args);

    /// <summary>
    /// The caller owns the returned process and must drain both redirected streams and dispose it.
    /// Relative paths used by the game resolve inside the temporary folder.
    /// </summary>
    private Process StartGame(Dictionary<string, string>? environment, params string[] args)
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
        // The DLL comes first: the dotnet host passes what follows it on to the program.
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (NullAudioConfig() is { } alsa) start.Environment["ALSA_CONFIG_PATH"] = alsa;
        // Set last, so a caller's value wins over the inherited environment and over the audio
        // setting above.
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;

        return Process.Start(start)!;
    }

    /// <summary>
    /// Picks the dotnet executable in order: DOTNET_HOST_PATH if it names an existing file, then
    /// the current process if it is dotnet itself, then dotnet from the search path. Tests running
    /// in a process called testhost, for example, skip the second choice.
    /// </summary>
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
        // Null leaves the child's environment alone: there is no system ALSA configuration to
        // build on, or ALSA_CONFIG_PATH is already set and must be respected.
        if (!File.Exists(system) || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 }) return null;
        string path = Path.Combine(_dir, "alsa.conf");
        // The system file is included first, so its other definitions stay; the exclamation mark
        // then replaces the default devices instead of merging with them.
        File.WriteAllLines(path, [$"<{system}>", "pcm.!default { type null }", "ctl.!default { type hw card 0 }"]);
        return path;
    }
}
