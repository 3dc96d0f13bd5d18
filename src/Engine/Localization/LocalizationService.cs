using System.Globalization;
using System.Text;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Engine.Localization;

/// <summary>
/// Term tables per language (term → text) and the current language. A term the current language lacks
/// falls back to English; a term no table has translates to "". Each such gap is logged once per
/// term, so a missing text on a screen that redraws every frame does not flood the log.
/// </summary>
public sealed class LocalizationService
{
    public const string FallbackLanguage = "English";

    /// <summary>
    /// The content's list of languages: an object of language names by table code, so the table file of
    /// a language is "localization/&lt;code&gt;.json".
    /// </summary>
    public const string IndexFile = "languages.json";

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _known = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<(string Code, string Name)> _codes;
    private string _current = FallbackLanguage;

    /// <summary>
    /// A service over tables given by language name. English is always known, if only as an empty table.
    /// <paramref name="codes"/> names the language of each table code, for choosing the device's language.
    /// </summary>
    public LocalizationService(IEnumerable<KeyValuePair<string, IReadOnlyDictionary<string, string>>> tablesByLanguage,
        IEnumerable<(string Code, string Name)>? codes = null)
    {
        _codes = codes?.ToArray() ?? [];
        _tables[FallbackLanguage] = new Dictionary<string, string>(StringComparer.Ordinal);
        _known.Add(FallbackLanguage);
        foreach (var (language, table) in tablesByLanguage)
        {
            _tables[language] = table;
            if (!_known.Contains(language)) _known.Add(language);
        }
    }

    /// <summary>Raised after the current language changed; texts on screen translate again from it.</summary>
    public event Action? LanguageChanged;

    /// <summary>Languages with a table, English first.</summary>
    public IReadOnlyList<string> KnownLanguages => _known;

    public bool HasLanguage(string? name) => name is not null && _tables.ContainsKey(name);

    /// <summary>The language texts are translated into. Setting an unknown language is refused and logged.</summary>
    public string CurrentLanguage
    {
        get => _current;
        set
        {
            if (value == _current) return;
            if (!HasLanguage(value))
            {
                Log.Error($"Unknown language: {value ?? "null"}");
                return;
            }
            _current = value;
            RaiseLanguageChanged();
        }
    }

    /// <summary>The device's interface language when a table exists for it, English otherwise.</summary>
    public string DeviceLanguage => LanguageForCulture(CultureInfo.CurrentUICulture);

    public string LanguageForCulture(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            foreach (var (code, name) in _codes)
            {
                if (string.Equals(code, c.TwoLetterISOLanguageName, StringComparison.OrdinalIgnoreCase) && HasLanguage(name))
                    return name;
            }
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return FallbackLanguage;
    }

    public bool HasTerm(string term) => _tables[_current].ContainsKey(term) || _tables[FallbackLanguage].ContainsKey(term);

    /// <summary>The term's text in the current language; "" for an unknown term.</summary>
    public string Translate(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (_tables[_current].TryGetValue(term, out var text)) return text;
        if (_current != FallbackLanguage && _tables[FallbackLanguage].TryGetValue(term, out text))
        {
            ReportOnce($"{_current}\n{term}", $"Localization term \"{term}\" is missing in {_current}; using {FallbackLanguage}");
            return text;
        }
        ReportOnce(term, $"Unknown localization term: \"{term}\"");
        return "";
    }

    /// <summary>The term's text with {0}, {1}… filled in, numbers in the invariant culture.</summary>
    public string Translate(string? term, params object?[] args)
    {
        string text = Translate(term);
        if (text.Length == 0 || args is null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            ReportOnce($"format\n{_current}\n{term}", $"Localization term \"{term}\" has a bad format in {_current}: {text}");
            return text;
        }
    }

    /// <summary>Fills named placeholders such as "{NextBonus}" from the given values; other braces stay.</summary>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> values)
    {
        if (values.Count == 0 || text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0) break;
            int close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            string name = text.Substring(open + 1, close - open - 1);
            sb.Append(text, i, open - i);
            if (name.Length > 0 && char.IsLetter(name[0]) && values.TryGetValue(name, out var value)) sb.Append(value);
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    /// <summary>Every character any table's texts use, each once, in code point order (for building fonts).</summary>
    public string AllCharacters()
    {
        var runes = new SortedSet<int>();
        foreach (var table in _tables.Values)
            foreach (var text in table.Values)
                foreach (var rune in text.EnumerateRunes())
                    runes.Add(rune.Value);
        var sb = new StringBuilder(runes.Count);
        foreach (int r in runes) sb.Append(new Rune(r).ToString());
        return sb.ToString();
    }

    /// <summary>
    /// Loads the languages the content folder lists in "localization/languages.json", each from its
    /// "localization/&lt;code&gt;.json". A missing or broken list or table is logged with its file name and
    /// leaves those languages out (English stays, empty).
    /// </summary>
    public static LocalizationService LoadFrom(string contentDirectory)
    {
        string folder = Path.Combine(contentDirectory, "localization");
        var languages = LoadIndex(Path.Combine(folder, IndexFile));
        var tables = new List<KeyValuePair<string, IReadOnlyDictionary<string, string>>>();
        foreach (var (code, name) in languages)
        {
            var table = LoadTable(Path.Combine(folder, code + ".json"));
            if (table is not null) tables.Add(new(name, table));
        }
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                string code = Path.GetFileNameWithoutExtension(file);
                if (Path.GetFileName(file) != IndexFile && !languages.Any(l => l.Code == code))
                    Log.Warning($"Localization table {file} is for no listed language; skipped");
            }
        }
        return new LocalizationService(tables, languages);
    }

    /// <summary>Reads the list of languages; empty (and an error line naming the file) when it cannot be used.</summary>
    public static IReadOnlyList<(string Code, string Name)> LoadIndex(string file)
    {
        JToken token;
        try
        {
            token = JsonContent.LoadToken(file);
        }
        catch (ContentLoadException ex)
        {
            Log.Error($"Localization language list unreadable: {ex.Message}");
            return [];
        }
        if (token is not JObject obj)
        {
            Log.Error($"Localization language list unreadable: {file}: the document is not an object of language names by code");
            return [];
        }
        var languages = new List<(string Code, string Name)>(obj.Count);
        foreach (var p in obj.Properties())
        {
            if (p.Value.Type == JTokenType.String && ((string)p.Value!).Length > 0) languages.Add((p.Name, (string)p.Value!));
            else Log.Error($"Localization language list {file}: code \"{p.Name}\" has no language name; skipped");
        }
        return languages;
    }

    /// <summary>Reads one table file; null (and an error line naming the file) when it cannot be used.</summary>
    public static IReadOnlyDictionary<string, string>? LoadTable(string file)
    {
        JToken token;
        try
        {
            token = JsonContent.LoadToken(file);
        }
        catch (ContentLoadException ex)
        {
            Log.Error($"Localization table unreadable: {ex.Message}");
            return null;
        }
        if (token is not JObject obj)
        {
            Log.Error($"Localization table unreadable: {file}: the document is not an object of term texts");
            return null;
        }
        var table = new Dictionary<string, string>(obj.Count, StringComparer.Ordinal);
        foreach (var p in obj.Properties())
        {
            if (p.Value.Type == JTokenType.String) table[p.Name] = (string)p.Value!;
            else Log.Error($"Localization table {file}: term \"{p.Name}\" is not a text; skipped");
        }
        return table;
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }

    private void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // One broken listener must not keep the other texts from following the language.
            try { ((Action)handler)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
