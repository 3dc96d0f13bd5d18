/*
 * Covers the headless game while it is still running, either ended by a signal or holding a data
 * folder that a second game wants. Both tests first call SeedSave to leave a save with a known
 * amount of gold, then StartLongRun to load it in a process that will not finish by itself. The
 * test then acts from outside and reads the exit code, the streams and the files.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Newtonsoft.Json.Linq;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>The headless game as a long-running child process: signals end it with a save, a second one on the same folder is refused.</summary>
public sealed class SignalAndLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-signal-").FullName;

    private string Data => Path.Combine(_dir, "data");
    private string PrefsPath => Path.Combine(Data, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A saved game whose player holds <paramref name="gold"/>, as a short run leaves it.</summary>
    private void SeedSave(double gold)
    {
        // A short real run writes a complete save, so only the gold has to be changed by hand.
        var first = GameProcess.Run(_dir, null, "--headless", "--seconds", "10", "--data-dir", Data);
        Assert.True(first.ExitCode == 0, first.ToString());
        var prefs = JObject.Parse(File.ReadAllText(PrefsPath));
        var saved = JObject.Parse((string)prefs["GameData"]!);
        saved["PlayerModel"]!["GoldAmount"] = gold;
        // The game data goes back as a string, the form in which prefs.json holds it.
        prefs["GameData"] = saved.ToString(Newtonsoft.Json.Formatting.None);
        File.WriteAllText(PrefsPath, prefs.ToString());
    }

    private Process StartLongRun()
    {
        var start = GameProcess.StartInfo(_dir, null, "--headless", "--seconds", "1000000", "--data-dir", Data);
        var process = Process.Start(start)!;
        // Let it get through start-up; the headless game runs much faster than the clock.
        Thread.Sleep(TimeSpan.FromSeconds(3));
        Assert.False(process.HasExited, "the long run ended early");
        return process;
    }

    /// <summary>
    /// Each row pairs a POSIX signal number with the name the log must give it.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public async Task ASignalSavesTheGameBeforeItExits(int signal, string name)
    {
        SeedSave(777);
        using var game = StartLongRun();
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();

        var signalled = DateTime.UtcNow;
        Assert.Equal(0, NativeKill(game.Id, signal));
        bool exited = game.WaitForExit(TimeSpan.FromSeconds(30));
        // A game that ignored the signal is killed before the assert fails, so it does not live on
        // and keep using the folder.
        if (!exited) game.Kill(entireProcessTree: true);
        Assert.True(exited, "the game did not exit after the signal");

        string output = await stdout, errors = await stderr;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{errors}");
        Assert.Equal(777.0, JObject.Parse(output)["gold"]!.Value<double>());
        var saved = JObject.Parse((string)JObject.Parse(File.ReadAllText(PrefsPath))["GameData"]!);
        Assert.Equal(777.0, saved["PlayerModel"]!["GoldAmount"]!.Value<double>());
        // The seeded file already held 777, so the amount alone proves nothing; the write time
        // shows a new save. One second is allowed for coarse file times.
        Assert.True(File.GetLastWriteTimeUtc(PrefsPath) >= signalled.AddSeconds(-1), "the save was not written again at the signal");
        Assert.Contains(Directory.GetFiles(Path.Combine(Data, "state", "logs")), f => File.ReadAllText(f).Contains($"Signal {name} received: saving and quitting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Process.Kill ends a Unix process with a signal it cannot catch, so libc is called to send
    /// the others. It returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int NativeKill(int pid, int signal);

    [Fact]
    public void ASecondGameOnTheSameDataFolderIsRefused()
    {
        SeedSave(50);
        using var first = StartLongRun();
        string saved = File.ReadAllText(PrefsPath);

        // Run returns only after the second game has exited, while the first still holds the
        // folder.
        var second = GameProcess.Run(_dir, null, "--headless", "--seconds", "3", "--data-dir", Data);
        string savedAfter = File.ReadAllText(PrefsPath);
        first.Kill(entireProcessTree: true);
        first.WaitForExit();

        Assert.True(second.ExitCode == 7, second.ToString());
        Assert.Contains("already running with the data folder", second.Stderr, StringComparison.Ordinal);
        // The first game is still playing and may save in between, so only the presence of text is
        // compared, not the text.
        Assert.Equal(saved.Length > 0, savedAfter.Length > 0);
    }
}
