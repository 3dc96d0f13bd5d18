/*
 * Checks how remote settings are looked up and which addresses may be opened. A lookup takes an
 * override first, then the value in the settings file, then the default passed by the caller. Each
 * test gets its own empty data directory and a log sink, writes the file it needs and reads
 * through the static RemoteSettings. Problems must show up in the log and never as an exception.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Game.Tests.Loading;

public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name keeps one test's
    /// file out of another's directory.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "farmline-remote-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _logs = new();

    public RemoteSettingsTests()
    {
        Directory.CreateDirectory(_dataDir);
        _ = new HeadlessHost();
        RemoteSettings.DataDirectory = _dataDir;
        Log.AddSink(_logs);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so a sink left behind would go on collecting
        // other tests' messages.
        Log.RemoveSink(_logs);
        Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void WithoutAFileEveryKeyTakesItsDefault()
    {
        Assert.Equal(1, RemoteSettings.GetInt("TermsOfUseVersion", 1));
        Assert.Equal("https://x.example/", RemoteSettings.GetString("TermsOfUseURL", "https://x.example/"));
        Assert.Empty(_logs.Messages());
    }

    [Fact]
    public void TheFileIsReadAtEachUse()
    {
        Write("""{ "TermsOfUseVersion": 2, "TermsOfUseURL": "https://farmline.example/t" }""");
        Assert.Equal(2, RemoteSettings.GetInt("TermsOfUseVersion", 1));
        Assert.Equal("https://farmline.example/t", RemoteSettings.GetString("TermsOfUseURL", ""));

        // The file is replaced with no reload call between. The address is missing from the new
        // text, so it must give the default and not the value read before.
        Write("""{ "TermsOfUseVersion": 3 }""");
        Assert.Equal(3, RemoteSettings.GetInt("TermsOfUseVersion", 1));
        Assert.Equal("default", RemoteSettings.GetString("TermsOfUseURL", "default"));
    }

    /// <summary>
    /// Text, a fraction and 1e12, which is beyond the int limit of 2,147,483,647, are faults of one
    /// value. Cut-off JSON and a root that isn't an object are faults of the whole file and get the
    /// other message.
    /// </summary>
    [Theory]
    [InlineData("""{ "TermsOfUseVersion": "two" }""", "is not a whole number")]
    [InlineData("""{ "TermsOfUseVersion": 2.5 }""", "is not a whole number")]
    [InlineData("""{ "TermsOfUseVersion": 1e12 }""", "is not a whole number")]
    [InlineData("""{ "TermsOfUseVersion": """, "can't be read")]
    [InlineData("""[1, 2]""", "can't be read")]
    public void ABrokenValueOrFileIsLoggedAndGivesTheDefault(string text, string problem)
    {
        Write(text);

        Assert.Equal(1, RemoteSettings.GetInt("TermsOfUseVersion", 1));
        Assert.Contains(_logs.Messages(), m => m.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void OverridesComeFirstAndCanBeRemoved()
    {
        Write("""{ "TermsOfUseVersion": 2 }""");

        RemoteSettings.SetOverride("TermsOfUseVersion", 5);
        Assert.Equal(5, RemoteSettings.GetInt("TermsOfUseVersion", 1));
        // Null removes the override and doesn't store an empty value, so the file's 2 shows again.
        RemoteSettings.SetOverride("TermsOfUseVersion", null);
        Assert.Equal(2, RemoteSettings.GetInt("TermsOfUseVersion", 1));
    }

    /// <summary>
    /// Only absolute http and https addresses pass. Blanks and line breaks are refused even under
    /// https, and so is text that could be read as a command-line option.
    /// </summary>
    [Theory]
    [InlineData("https://farmline.example/terms", true)]
    [InlineData("http://farmline.example/terms?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://farmline.example/", false)]
    [InlineData("https://farmline.example/a b", false)]
    [InlineData("https://farmline.example/\n--flag", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        // Without a window nothing is launched, yet an accepted address still returns true; the
        // log line tells the two outcomes apart.
        Assert.Equal(opened, UrlOpener.Open(url));
        Assert.Contains(_logs.Messages(), m => m.StartsWith(opened ? "Open address (no window, not opened)" : "Refused to open", StringComparison.Ordinal));
    }

    private void Write(string text) => File.WriteAllText(Path.Combine(_dataDir, RemoteSettings.FileName), text);
}
