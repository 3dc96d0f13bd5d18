/*
 * Checks the localization service: choosing a language, looking up terms with fallback,
 * formatting, and loading tables from a content folder. Most tests build a service from in-memory
 * tables through Service or TwoLanguages. The loading tests write real files with ContentFolder,
 * call LoadFrom, and delete the folder in a finally block. Problems in content are expected to
 * show up as log lines and not as exceptions, so many tests compare the captured messages as well
 * as the returned text.
 */
using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Localization;
using Loc = Farmline.Engine.Localization.Localization;

namespace Farmline.Engine.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public LocalizationTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Pairs a culture's language code with the language name. Tables are keyed by the name, and
    /// device cultures are matched by the code.
    /// </summary>
    private static readonly (string Code, string Name)[] Codes = [("en", "English"), ("ru", "Russian")];

    /// <summary>
    /// Tables are given by language name. ToDictionary throws when a term occurs twice in one
    /// table, so terms must be unique within a language.
    /// </summary>
    private static LocalizationService Service(params (string Language, (string Term, string Text)[] Terms)[] tables) =>
        new(tables.Select(t => new KeyValuePair<string, IReadOnlyDictionary<string, string>>(
            t.Language, t.Terms.ToDictionary(x => x.Term, x => x.Text))), Codes);

    /// <summary>
    /// Only/English is left out of the Russian table on purpose, which is what the fallback test
    /// relies on.
    /// </summary>
    private static LocalizationService TwoLanguages() => Service(
        ("English", [("Window/Shop/Title", "Shop"), ("Window/Prize", "You got {0} in {1} s"), ("Only/English", "only")]),
        ("Russian", [("Window/Shop/Title", "Магазин"), ("Window/Prize", "Вы получили {0} за {1} с")]));

    /// <summary>A content folder holding the given files under "localization/".</summary>
    private static string ContentFolder(params (string File, string Text)[] files)
    {
        // Each call gets its own uniquely named directory, and the calling test has to delete it.
        var dir = Directory.CreateTempSubdirectory("farmline-loc-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "localization"));
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, "localization", file), text);
        return dir;
    }

    [Fact]
    public void The_content_lists_its_languages_and_their_table_codes()
    {
        // fr.json has a table but no entry in languages.json, so French must stay unknown and
        // produce a warning. de-AT has no entry of its own and is matched through its language
        // part, de.
        var dir = ContentFolder(
            ("languages.json", "{\"en\":\"English\",\"de\":\"German\"}"),
            ("en.json", "{\"Common/OK\":\"OK\"}"),
            ("de.json", "{\"Common/OK\":\"Gut\"}"),
            ("fr.json", "{\"Common/OK\":\"Bien\"}"));
        try
        {
            var loc = LocalizationService.LoadFrom(dir);

            Assert.Equal(["English", "German"], loc.KnownLanguages);
            Assert.Equal("German", loc.LanguageForCulture(CultureInfo.GetCultureInfo("de-AT")));
            Assert.Equal("English", loc.LanguageForCulture(CultureInfo.GetCultureInfo("fr-FR")));
            loc.CurrentLanguage = "German";
            Assert.Equal("Gut", loc.Translate("Common/OK"));
            Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("fr.json is for no listed language", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The three cases are a missing list, a list that is an array instead of an object, and one
    /// that is cut off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[\"en\"]")]
    [InlineData("{\"en\":")]
    public void Without_a_usable_language_list_only_the_empty_fallback_is_known(string? index)
    {
        var dir = index is null
            ? ContentFolder(("en.json", "{\"Common/OK\":\"OK\"}"))
            : ContentFolder(("languages.json", index), ("en.json", "{\"Common/OK\":\"OK\"}"));
        try
        {
            var loc = LocalizationService.LoadFrom(dir);

            // en.json is readable in all three cases, but without a list its table is not used, so
            // even Common/OK gives an empty text.
            Assert.Equal([LocalizationService.FallbackLanguage], loc.KnownLanguages);
            Assert.Equal("", loc.Translate("Common/OK"));
            Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("Localization language list unreadable: ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Each_engine_starts_with_a_fresh_service()
    {
        _ = new HeadlessHost();
        Loc.CurrentLanguage = "Russian";
        int raised = 0;
        // The listener joins the service of the first host. After the second host is built, a
        // switch to Russian must not reach it.
        Loc.LanguageChanged += () => raised++;

        _ = new HeadlessHost();
        Loc.CurrentLanguage = "Russian";

        Assert.Equal(0, raised);
        Assert.Equal("Russian", Loc.CurrentLanguage);
    }

    [Fact]
    public void Switching_language_raises_the_event_once_per_real_change()
    {
        var loc = TwoLanguages();
        var seen = new List<string>();
        // The listener translates while the event is running, so the recorded texts prove that the
        // new language is already in force when listeners are called.
        loc.LanguageChanged += () => seen.Add(loc.Translate("Window/Shop/Title"));

        // Four assignments, two real changes: the repeated Russian does nothing, and Klingon is
        // logged and leaves Russian in place. The last line is then a true switch back to English.
        loc.CurrentLanguage = "Russian";
        loc.CurrentLanguage = "Russian";
        loc.CurrentLanguage = "Klingon";
        loc.CurrentLanguage = "English";

        Assert.Equal(["Магазин", "Shop"], seen);
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal(["Unknown language: Klingon"], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        var loc = TwoLanguages();
        bool second = false;
        // Delegates are called in the order they were added, so the throwing listener has to come
        // first for the test to prove anything about the second.
        loc.LanguageChanged += () => throw new InvalidOperationException("broken label");
        loc.LanguageChanged += () => second = true;

        loc.CurrentLanguage = "Russian";

        Assert.True(second);
        Assert.True(_log.ContainsPrefix("System.InvalidOperationException: broken label", LogLevel.Exception));
    }

    [Fact]
    public void An_unknown_term_is_empty_and_logged_once()
    {
        var loc = TwoLanguages();

        Assert.Equal("", loc.Translate("Window/Nowhere"));
        Assert.Equal("", loc.Translate("Window/Nowhere", 5));
        // A missing term is remembered across language switches, so the third lookup adds no new
        // line.
        loc.CurrentLanguage = "Russian";
        Assert.Equal("", loc.Translate("Window/Nowhere"));
        // Empty and null terms give an empty text without a log entry; the single line expected
        // below covers only Window/Nowhere.
        Assert.Equal("", loc.Translate(""));
        Assert.Equal("", loc.Translate(null));

        Assert.Equal(["Unknown localization term: \"Window/Nowhere\""], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_term_missing_in_russian_falls_back_to_english_with_one_error_line()
    {
        var loc = TwoLanguages();
        loc.CurrentLanguage = "Russian";

        // The lookup runs twice to show that the fallback text is returned each time while the
        // error is logged just once.
        Assert.Equal("only", loc.Translate("Only/English"));
        Assert.Equal("only", loc.Translate("Only/English"));

        Assert.Equal(["Localization term \"Only/English\" is missing in Russian; using English"], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Parameters_are_formatted_with_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Russian formatting would write 1,5 with a comma. The expected texts keep the point
            // whichever language is selected.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            var loc = TwoLanguages();

            Assert.Equal("You got 1.5 in 30 s", loc.Translate("Window/Prize", 1.5, 30));
            loc.CurrentLanguage = "Russian";
            Assert.Equal("Вы получили 2.25 за 7 с", loc.Translate("Window/Prize", 2.25, 7));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_bad_format_text_is_shown_unformatted_and_logged_once()
    {
        // The first placeholder is never closed, so composite formatting rejects the text and the
        // raw template is shown instead.
        var loc = Service(("English", [("Window/Bad", "Gold {0 and {1}")]));

        Assert.Equal("Gold {0 and {1}", loc.Translate("Window/Bad", 1));
        Assert.Equal("Gold {0 and {1}", loc.Translate("Window/Bad", 1));

        Assert.Single(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Named_parameters_fill_only_their_placeholders()
    {
        // Only names present in the dictionary are filled. {0} and {Other} have no entry and stay
        // as they are, which leaves positional placeholders for a later formatting step.
        var values = new Dictionary<string, string> { ["NextBonus"] = "25" };

        Assert.Equal("Next bonus at 25 ({0}) {Other}", LocalizationService.ApplyParameters("Next bonus at {NextBonus} ({0}) {Other}", values));
    }

    /// <summary>
    /// The region does not matter, only the language part. Languages without a table fall back to
    /// English, uk included, and so does the empty name, which stands for the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru", "Russian")]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", "English")]
    [InlineData("uk-UA", "English")]
    [InlineData("", "English")]
    public void Device_culture_maps_to_a_known_language(string culture, string language)
    {
        Assert.Equal(language, TwoLanguages().LanguageForCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Device_language_needs_a_table_for_it()
    {
        // The Codes list still contains ru, but there is no Russian table, so the code alone must
        // not be enough to select the language.
        var englishOnly = Service(("English", [("a", "b")]));
        Assert.Equal("English", englishOnly.LanguageForCulture(CultureInfo.GetCultureInfo("ru-RU")));
        Assert.False(englishOnly.HasLanguage("Russian"));
        Assert.True(englishOnly.HasLanguage("English"));
    }

    [Fact]
    public void Device_language_follows_the_ui_culture()
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            // Only the UI culture is changed, not CurrentCulture, so the test tells apart which of
            // the two the service reads.
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("ru-RU");
            Assert.Equal("Russian", TwoLanguages().DeviceLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void A_broken_table_is_reported_by_file_and_its_language_left_out()
    {
        // ru.json stops after a comma and cannot be parsed, so the whole language is dropped even
        // though it is listed. In en.json only Common/Count, a number, is reported, and the other
        // term stays usable.
        var dir = ContentFolder(
            ("languages.json", "{\"en\":\"English\",\"ru\":\"Russian\"}"),
            ("en.json", "{\"Common/OK\":\"OK\",\"Common/Count\":3}"),
            ("ru.json", "{\"Common/OK\":\"ОК\","));
        // The error line must name the full path, so that a broken file can be found from the log.
        string ru = Path.Combine(dir, "localization", "ru.json");
        try
        {

            var loc = LocalizationService.LoadFrom(dir);

            Assert.Equal(["English"], loc.KnownLanguages);
            Assert.Equal("OK", loc.Translate("Common/OK"));
            Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith($"Localization table unreadable: {ru}: ", StringComparison.Ordinal));
            Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("term \"Common/Count\" is not a text", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void All_characters_lists_each_character_of_every_table_once()
    {
        var chars = TwoLanguages().AllCharacters();

        Assert.Contains('М', chars);
        // The brace comes from a placeholder, so characters are taken from the raw table texts
        // before formatting.
        Assert.Contains('{', chars);
        Assert.Equal(chars.Distinct().Count(), chars.Length);
        // The result is sorted by character value, which makes it the same from run to run
        // whatever the table order.
        Assert.Equal(new string(chars.Order().ToArray()), chars);
    }
}
