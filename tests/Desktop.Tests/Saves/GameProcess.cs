/*
 * Starts the built game through the dotnet host and collects what it leaves behind. Run does the
 * whole job: it starts the process, reads both streams, waits and returns a Result. Tests that
 * need to change the command or act on a running game call StartInfo and manage the process
 * themselves.
 */
using System.Diagnostics;

namespace Farmline.Desktop.Tests.Saves;

/// <summary>The built game run as a child process, with its exit code and both output streams.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static Result Run(string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var process = Process.Start(StartInfo(workingDirectory, environment, args))!;
        // Both reads begin before the wait, because a child blocks once a pipe nobody reads is
        // full and would then never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            // Waits for the kill to take effect before the test fails and its cleanup deletes the
            // folder.
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s.");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public static ProcessStartInfo StartInfo(string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "farmline.dll");
        Assert.True(File.Exists(game), $"The game is not built next to the tests: {game}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        // These are set over the inherited variables, so the child keeps the rest; null adds
        // nothing.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        return start;
    }

    private static string DotnetHost()
    {
        // The host named by the variable wins if it exists, then this process if it is itself
        // dotnet, and last whatever the search path offers.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
