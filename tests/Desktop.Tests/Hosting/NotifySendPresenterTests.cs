/*
 * Checks how NotifySendPresenter finds its program on a search path and what it passes to it. Each
 * test gets a temporary folder, used as that search path, and a log sink that captures messages;
 * Dispose removes both, since the sink is registered with the static Log and would otherwise
 * outlive the test.
 */
using System.Diagnostics;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Diagnostics;

namespace Farmline.Desktop.Tests.Hosting;

public sealed class NotifySendPresenterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "farmline-notify-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();

    public NotifySendPresenterTests()
    {
        Directory.CreateDirectory(_folder);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Without_the_program_notifications_are_skipped_with_one_log_line()
    {
        // The folder is empty, so the lookup finds nothing; the second Show must not log again.
        var presenter = new NotifySendPresenter(_folder);

        presenter.Show("Farmline", "one");
        presenter.Show("Farmline", "two");

        Assert.Null(presenter.ProgramPath);
        Assert.Single(_log.Messages(), m => m.StartsWith("No desktop notification service", StringComparison.Ordinal));
    }

    [Fact]
    public void The_title_and_text_reach_the_program_as_two_arguments_that_no_shell_reads()
    {
        if (OperatingSystem.IsWindows()) return;
        string output = Path.Combine(_folder, "args.txt");
        string marker = Path.Combine(_folder, "marker");
        string script = Path.Combine(_folder, NotifySendPresenter.Program);
        // The fake program appends each argument it receives as a line of its own, so the file
        // shows exactly where arguments were split.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}'; done\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var presenter = new NotifySendPresenter("relative/dir" + Path.PathSeparator + _folder);
        // Were a shell to evaluate this text, either touch would create the marker file. The
        // option-like ending must also stay inside the one argument.
        string text = $"$(touch {marker}); `touch {marker}` -- --urgency=critical";
        using (var process = Process.Start(NotifySendPresenter.StartInfo(presenter.ProgramPath!, "Farmline", text))!)
            process.WaitForExit();

        Assert.Equal(script, presenter.ProgramPath);
        // The "--" ends option parsing, so a title or text that begins with dashes is not taken
        // for an option.
        Assert.Equal(["--app-name=Farmline", "--", "Farmline", text], File.ReadAllLines(output));
        Assert.False(File.Exists(marker));
    }
}
