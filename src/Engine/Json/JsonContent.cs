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
/// Read-only content (settings records, localization tables) loaded strictly: unknown members, duplicate
/// keys, non-finite numbers and trailing text are errors, reported with the file and the JSON path.
/// Members a file leaves out keep the record's defaults.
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
        var token = LoadToken(path);
        string full = Resolve(path);
        if (token.Type == JTokenType.Null) throw new ContentLoadException(full, "the document is null", "");
        try
        {
            using var reader = new JTokenReader(token);
            return Strict.Deserialize<T>(reader) ?? throw new ContentLoadException(full, "the document is null", "");
        }
        catch (JsonException ex)
        {
            throw Wrap(full, ex);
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
