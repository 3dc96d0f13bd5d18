using Farmline.Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Engine.Json;

/// <summary>A content file that cannot be read; the message names the file and, when known, the JSON path.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string filePath, string message, string? jsonPath = null, Exception? inner = null)
        : base($"{filePath}: {message}", inner)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Problem = message;
    }

    public string FilePath { get; }
    public string? JsonPath { get; }

    /// <summary>What is wrong, without the file name in front.</summary>
    public string Problem { get; }
}

/// <summary>
/// The one reader of read-only content (settings records, localization tables, setting overrides). It is
/// strict: unknown members, members left out that are not marked <see cref="ContentOptionalAttribute"/>,
/// duplicate keys, non-finite numbers, an empty file and trailing text are errors, reported with the file
/// and the JSON path.
/// </summary>
public static class JsonContent
{
    private static readonly JsonSerializer Strict = JsonSerializer.Create(JsonRecords.CreateSettings(strict: true));

    private static readonly JsonLoadSettings StrictLoad = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>
    /// The content folder of the current engine (<see cref="EngineServices.ContentDirectory"/>), or
    /// "content" beside the executable when the engine names none or no engine runs.
    /// </summary>
    public static string ContentDirectory =>
        (GameEngine.HasCurrent ? GameEngine.Current.Services.ContentDirectory : null)
        ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A path inside the content folder; an absolute path is kept as it is.</summary>
    public static string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(ContentDirectory, path);

    /// <summary>Reads a content record. Throws <see cref="ContentLoadException"/> for a missing or broken file.</summary>
    public static T Load<T>(string path)
    {
        string full = Resolve(path);
        return ToRecord<T>(full, LoadToken(path));
    }

    /// <summary>Reads a content record from a file given as it is; <paramref name="name"/> is what errors call it.</summary>
    public static T ReadFile<T>(string file, string name) => ToRecord<T>(name, ReadToken(file, name));

    /// <summary>Reads a content record from text; <paramref name="name"/> is what errors call it.</summary>
    public static T Read<T>(string name, string text) => ToRecord<T>(name, ParseStrict(name, text));

    /// <summary>A content record as JSON text that <see cref="Read{T}"/> reads back as it was.</summary>
    public static string Write(object record, bool indented)
    {
        var sb = new System.Text.StringBuilder(1024);
        using (var sw = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture))
        using (var writer = JsonRecords.NewWriter(sw))
        {
            writer.Formatting = indented ? Formatting.Indented : Formatting.None;
            Strict.Serialize(writer, record);
        }
        return sb.ToString();
    }

    private static T ToRecord<T>(string name, JToken token)
    {
        if (token.Type == JTokenType.Null) throw new ContentLoadException(name, "the document is null", "");
        try
        {
            using var reader = new JTokenReader(token);
            return Strict.Deserialize<T>(reader) ?? throw new ContentLoadException(name, "the document is null", "");
        }
        catch (JsonException ex)
        {
            throw Wrap(name, ex);
        }
    }

    /// <summary>Reads a content file as JSON nodes, with line numbers kept for later error messages.</summary>
    public static JToken LoadToken(string path)
    {
        string full = Resolve(path);
        return ReadToken(full, full);
    }

    /// <summary>
    /// Like <see cref="LoadToken"/> for a file given as it is (not looked up in the content folder);
    /// <paramref name="name"/> is what errors call the file.
    /// </summary>
    public static JToken ReadToken(string file, string name)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(name, ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message, null, ex);
        }
        return ParseStrict(name, text);
    }

    /// <summary>Parses content text; <paramref name="name"/> is what errors call the file.</summary>
    public static JToken ParseStrict(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ContentLoadException(name, "the file is empty", "");
        try
        {
            using var reader = JsonRecords.NewReader(new StringReader(text));
            var token = JToken.ReadFrom(reader, StrictLoad);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new ContentLoadException(name, $"additional text after the document (line {reader.LineNumber}, position {reader.LinePosition})", reader.Path);
            }
            return token;
        }
        catch (JsonException ex)
        {
            throw Wrap(name, ex);
        }
    }

    private static ContentLoadException Wrap(string file, JsonException ex)
    {
        string? path = ex switch
        {
            JsonReaderException r => r.Path,
            JsonSerializationException s => s.Path,
            JsonRecordException j => j.JsonPath,
            _ => null,
        };
        return new ContentLoadException(file, ex.Message, path, ex);
    }
}
