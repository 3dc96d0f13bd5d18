/*
 * Checks the shipped language tables in two ways. The first test builds a headless host and reads
 * translations through the static localization class, while the second loads the index and the
 * JSON tables itself and compares their keys. A log sink is attached for the life of each test, so
 * that a load that logs a warning or an error fails the first one.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Localization;
using Loc = Farmline.Engine.Localization.Localization;

namespace Farmline.Game.Tests.Assets;

public sealed class ShippedLocalizationTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "localization");
    private readonly CapturingLogSink _log = new();

    public ShippedLocalizationTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void The_shipped_tables_load_from_the_content_folder()
    {
        // The host is built only for its side effect, the static language state read below.
        _ = new HeadlessHost();

        Assert.Equal(["English", "Russian"], Loc.KnownLanguages);
        Assert.Equal("English", Loc.CurrentLanguage);
        Assert.Equal(["d", "h", "m", "s"], new[] { "timer/d", "timer/h", "timer/m", "timer/s" }.Select(Loc.Translate));
        Loc.CurrentLanguage = "Russian";
        Assert.Equal(["д", "ч", "м", "с"], new[] { "timer/d", "timer/h", "timer/m", "timer/s" }.Select(Loc.Translate));
        Assert.Equal("Отмена", Loc.Translate("Common/Cancel"));
        Assert.Empty(_log.Messages(LogLevel.Error));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Every_shipped_term_exists_in_every_language()
    {
        var languages = LocalizationService.LoadIndex(Path.Combine(Folder, LocalizationService.IndexFile));
        var fallback = languages.Single(l => l.Name == LocalizationService.FallbackLanguage);
        // Ordinal sorting on both sides makes the comparison independent of the order of terms in
        // each file.
        var terms = LocalizationService.LoadTable(Path.Combine(Folder, fallback.Code + ".json"))!.Keys.Order(StringComparer.Ordinal).ToArray();

        // Without this an empty fallback table would match equally empty translations.
        Assert.NotEmpty(terms);
        foreach (var (code, _) in languages)
            Assert.Equal(terms, LocalizationService.LoadTable(Path.Combine(Folder, code + ".json"))!.Keys.Order(StringComparer.Ordinal));
    }
}
