using System.Globalization;
using System.Reflection;
using Farmline.Engine.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Game.Core;

/// <summary>
/// Strict JSON reading and writing of content records: field names as declared, invariant culture,
/// unknown members and missing required members are errors that name the file and the JSON path.
/// </summary>
public static class ContentJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new StrictContentResolver(),
        MissingMemberHandling = MissingMemberHandling.Error,
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        NullValueHandling = NullValueHandling.Include,
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// <summary>Reads a record; <paramref name="source"/> names the file in error messages.</summary>
    public static T Read<T>(string json, string source) => ToRecord<T>(source, () => JsonContent.ParseStrict(source, json));

    public static T ReadFile<T>(string path, string source) => ToRecord<T>(source, () => JsonContent.ReadToken(path, source));

    public static string Write(object record, bool prettyPrint) =>
        JsonConvert.SerializeObject(record, prettyPrint ? Formatting.Indented : Formatting.None, Settings);

    // The engine's strict reader checks the text (duplicate keys, trailing text, an empty file); what is
    // left here is the game's rule that every member not marked optional is present.
    private static T ToRecord<T>(string source, Func<JToken> parse)
    {
        JToken token;
        try
        {
            token = parse();
        }
        catch (ContentLoadException ex)
        {
            throw new ContentException(source, ex.JsonPath ?? "", Tidy(ex.Problem), ex);
        }

        if (token.Type == JTokenType.Null) throw new ContentException(source, "", "the file holds no record");
        try
        {
            return token.ToObject<T>(Serializer) ?? throw new ContentException(source, "", "the file holds no record");
        }
        catch (JsonException ex)
        {
            throw new ContentException(source, PathOf(ex), Tidy(ex.Message), ex);
        }
    }

    private static string PathOf(JsonException ex) => ex switch
    {
        JsonSerializationException s => s.Path ?? "",
        JsonReaderException r => r.Path ?? "",
        _ => "",
    };

    // Newtonsoft already appends "Path 'x', line 3, position 7."; keep the message as one readable line.
    private static string Tidy(string message) => message.Replace("\r", "").Replace('\n', ' ').Trim();

    private sealed class StrictContentResolver : DefaultContractResolver
    {
        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            if (!property.Ignored && property.Writable)
                property.Required = member.IsDefined(typeof(ContentOptionalAttribute)) ? Required.Default : Required.Always;
            return property;
        }
    }
}

/// <summary>One thing wrong with the content: the file, where in it (a JSON path) and what is wrong.</summary>
public sealed record ContentProblem(string File, string Path, string Problem)
{
    public override string ToString() =>
        string.IsNullOrEmpty(Path) ? $"{File}: {Problem}" : $"{File} at '{Path}': {Problem}";
}

/// <summary>Content that the game refuses to start with; the message lists every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string problem, Exception? inner = null)
        : this([new ContentProblem(file, path, problem)], inner) { }

    public ContentException(IReadOnlyList<ContentProblem> problems, Exception? inner = null)
        : base(Describe(problems), inner)
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count == 1
        ? "Broken content: " + problems[0]
        : $"Broken content ({problems.Count} problems):" + string.Concat(problems.Select(p => "\n  " + p));
}
