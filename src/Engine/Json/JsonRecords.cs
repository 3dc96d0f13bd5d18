using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Farmline.Engine.Json;

/// <summary>
/// Converts saved records to and from JSON. Records are plain classes saved field by field under the
/// fields' names in declaration order; see <see cref="RecordContractResolver"/> for the rules. Output is
/// compact and culture-invariant; dates are UTC round-trip text; NaN and infinities are never written.
/// Use <see cref="Parse"/> and <see cref="Serialize"/> for documents too, never <c>JToken.Parse</c> or
/// <c>ToString()</c>: those turn date texts into dates and write non-finite numbers as they are.
/// </summary>
public static class JsonRecords
{
    internal static readonly JsonSerializerSettings Settings = CreateSettings(strict: false);
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace,
    };

    /// <summary>The one definition of how saved and content JSON is read and written.</summary>
    internal static JsonSerializerSettings CreateSettings(bool strict) => new()
    {
        ContractResolver = new RecordContractResolver(strict),
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
        DateParseHandling = DateParseHandling.None,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        FloatParseHandling = FloatParseHandling.Double,
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
        MissingMemberHandling = strict ? MissingMemberHandling.Error : MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DefaultValueHandling = DefaultValueHandling.Include,
        // Collections and nested records in the text replace the ones a constructor made, never merge.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
        CheckAdditionalContent = true,
        MaxDepth = 128,
    };

    /// <summary>Compact JSON text of a record, a collection, a value or a JSON node.</summary>
    public static string Serialize(object? value)
    {
        // One builder per thread, kept between calls: a saved game is tens of thousands of characters, and
        // growing a fresh builder to that size every save was garbage. Taken while in use, so a nested call
        // makes its own.
        var sb = _builder ?? new StringBuilder(256);
        _builder = null;
        try
        {
            using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
            using (var writer = NewWriter(sw))
            {
                Serializer.Serialize(writer, value);
            }

            return sb.ToString();
        }
        finally
        {
            sb.Clear();
            if (sb.Capacity <= MaxKeptBuilderChars) _builder = sb;
        }
    }

    private const int MaxKeptBuilderChars = 1 << 20;

    [ThreadStatic] private static StringBuilder? _builder;

    /// <summary>
    /// Compact JSON text written member by member by <paramref name="write"/> into the kept builder, the same
    /// text <see cref="Serialize(object?)"/> gives for the document as one tree of nodes, without the tree.
    /// The builder is handed over too, for <see cref="WriteRawValue"/>.
    /// </summary>
    public static string WriteText(Action<JsonWriter, StringBuilder> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var sb = _builder ?? new StringBuilder(256);
        _builder = null;
        try
        {
            WriteInto(sb, writer => write(writer, sb));
            return sb.ToString();
        }
        finally
        {
            sb.Clear();
            if (sb.Capacity <= MaxKeptBuilderChars) _builder = sb;
        }
    }

    /// <summary>Appends the compact JSON text written by <paramref name="write"/> to <paramref name="text"/>.</summary>
    public static void WriteInto(StringBuilder text, Action<JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(write);
        using var sw = new StringWriter(text, CultureInfo.InvariantCulture);
        using var writer = NewWriter(sw);
        // As the serializer sets it while it writes a whole document: nodes holding dates write them the same way.
        writer.DateTimeZoneHandling = DateTimeZoneHandling.Utc;
        write(writer);
        writer.Flush();
    }

    /// <summary>
    /// Writes JSON text already made (by <see cref="WriteInto"/>) as the next value of a writer that writes into
    /// <paramref name="target"/> (the builder <see cref="WriteText"/> hands over), copying no string.
    /// </summary>
    public static void WriteRawValue(JsonWriter writer, StringBuilder target, StringBuilder json)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(json);
        // An empty raw value writes the separator in front of the value and moves the writer on; the text follows.
        writer.WriteRawValue(null);
        writer.Flush();
        target.Append(json);
    }

    /// <summary>Writes a record, a collection, a value or a node as the next value of <paramref name="writer"/>, as <see cref="Serialize(object?)"/> writes it.</summary>
    public static void Write(JsonWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Serializer.Serialize(writer, value);
    }

    /// <summary>Writes a value's JSON to a text writer (large documents, files).</summary>
    public static void Serialize(TextWriter output, object? value)
    {
        using var writer = NewWriter(output);
        writer.CloseOutput = false;
        Serializer.Serialize(writer, value);
    }

    /// <summary>A record as a JSON node, for documents assembled member by member.</summary>
    public static JToken ToToken(object? value) =>
        value is null ? JValue.CreateNull() : JToken.FromObject(value, Serializer);

    /// <summary>A record as a JSON object; throws when the value is not written as one.</summary>
    public static JObject ToObject(object value) =>
        ToToken(value) as JObject ?? throw new JsonRecordException($"{RecordContractResolver.TypeName(value.GetType())} is not written as a JSON object");

    /// <summary>Reads a record. Throws <see cref="JsonException"/> on malformed text, an empty text or a null document.</summary>
    public static T Deserialize<T>(string text) => (T)Deserialize(text, typeof(T));

    public static object Deserialize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException($"Empty text where {RecordContractResolver.TypeName(type)} was expected");
        using var reader = NewReader(new StringReader(text));
        return Serializer.Deserialize(reader, type)
            ?? throw new JsonRecordException($"null where {RecordContractResolver.TypeName(type)} was expected");
    }

    /// <summary>
    /// The saved members of a record type that the object does not hold, in declaration order; reading
    /// it would leave each at the default the record's constructor gives.
    /// </summary>
    public static IReadOnlyList<string> MissingMembers(JObject obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(type);
        if (Serializer.ContractResolver.ResolveContract(type) is not JsonObjectContract contract) return [];
        var missing = new List<string>();
        foreach (var property in contract.Properties)
        {
            if (property.Ignored || !property.Writable || property.PropertyName is not { } name) continue;
            if (!obj.ContainsKey(name)) missing.Add(name);
        }

        return missing;
    }

    /// <summary>Reads a record from a JSON node. Throws <see cref="JsonException"/> when the node is null or does not fit.</summary>
    public static T Deserialize<T>(JToken token) => (T)Deserialize(token, typeof(T));

    public static object Deserialize(JToken token, Type type)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Type == JTokenType.Null)
            throw new JsonRecordException($"null where {RecordContractResolver.TypeName(type)} was expected", token.Path);
        using var reader = new JTokenReader(token);
        return Serializer.Deserialize(reader, type)
            ?? throw new JsonRecordException($"null where {RecordContractResolver.TypeName(type)} was expected", token.Path);
    }

    /// <summary>
    /// Overwrites the saved members of an existing record from JSON text; members the text lacks keep
    /// their current values. An empty text or a null document changes nothing.
    /// </summary>
    public static void PopulateOverwrite(string text, object existing)
    {
        ArgumentNullException.ThrowIfNull(existing);
        if (string.IsNullOrWhiteSpace(text)) return;
        using var reader = NewReader(new StringReader(text));
        Populate(reader, existing);
    }

    /// <inheritdoc cref="PopulateOverwrite(string, object)"/>
    public static void PopulateOverwrite(JToken token, object existing)
    {
        ArgumentNullException.ThrowIfNull(existing);
        if (token is null || token.Type == JTokenType.Null) return;
        using var reader = new JTokenReader(token);
        Populate(reader, existing);
    }

    private static void Populate(JsonReader reader, object existing)
    {
        if (!reader.Read() || reader.TokenType == JsonToken.Null) return;
        Serializer.Populate(reader, existing);
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonRecordException($"Additional text after the record at path '{reader.Path}'", reader.Path);
    }

    /// <summary>Parses a document into nodes, keeping date texts as text. Throws <see cref="JsonException"/> on malformed or empty text.</summary>
    public static JToken Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException("Empty text where a JSON document was expected");
        using var reader = NewReader(new StringReader(text));
        var token = JToken.ReadFrom(reader, LoadSettings);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonRecordException($"Additional text after the document at path '{reader.Path}'", reader.Path);
        }
        return token;
    }

    /// <summary>Parses a document that must be a JSON object.</summary>
    public static JObject ParseObject(string text) =>
        Parse(text) as JObject ?? throw new JsonRecordException("The document is not a JSON object");

    /// <summary>A member that must be present and not null; throws <see cref="JsonRecordException"/> naming it otherwise.</summary>
    public static JToken Required(JObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.TryGetValue(name, StringComparison.Ordinal, out var value))
            throw new JsonRecordException($"Member \"{MemberPath(obj, name)}\" is missing", MemberPath(obj, name));
        if (value is null || value.Type == JTokenType.Null)
            throw new JsonRecordException($"Member \"{MemberPath(obj, name)}\" is null", MemberPath(obj, name));
        return value;
    }

    /// <summary>A member that must be a JSON object.</summary>
    public static JObject RequiredObject(JObject obj, string name) =>
        Required(obj, name) as JObject
        ?? throw new JsonRecordException($"Member \"{MemberPath(obj, name)}\" is not an object", MemberPath(obj, name));

    /// <summary>A required member read as a record.</summary>
    public static T Required<T>(JObject obj, string name) => Deserialize<T>(Required(obj, name));

    private static string MemberPath(JObject obj, string name) => obj.Path.Length == 0 ? name : $"{obj.Path}.{name}";

    internal static JsonTextReader NewReader(TextReader text) => new(text)
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 128,
    };

    internal static JsonTextWriter NewWriter(TextWriter text) => new(text)
    {
        Formatting = Formatting.None,
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
        Culture = CultureInfo.InvariantCulture,
    };
}
