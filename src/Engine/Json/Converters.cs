/*
 * Three Newtonsoft.Json converters decide how numbers, dates and free-form nodes enter and leave
 * JSON text. The serializer offers each value to CanConvert, then calls WriteJson or ReadJson on
 * the converter that accepts its type. FiniteNumberConverter carries per-instance settings for one
 * field or for collection values, while the date and node converters hold no state and are shared
 * through Instance. TokenConverter walks a node tree itself and borrows UtcDateConverter.Format,
 * so dates inside nodes get the same text as dates in records. Both reading converters fail
 * through FiniteNumberConverter.Error, which adds the position in the document.
 */
using System.Globalization;
using Farmline.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Engine.Json;

/// <summary>
/// Writes doubles and floats, and reads them back, so that no NaN or infinity ever lands in a save:
/// one bad number is replaced (and logged) instead of poisoning the whole document.
/// </summary>
internal sealed class FiniteNumberConverter : JsonConverter
{
    private readonly string? _owner;
    private readonly string? _field;
    /// <summary>
    /// Replacement for a non-finite value, kept as a double and narrowed to float where the target
    /// is a float.
    /// </summary>
    private readonly double _safe;
    /// <summary>
    /// Affects reading only: when true, a non-finite number throws instead of being replaced.
    /// Writing replaces it either way.
    /// </summary>
    private readonly bool _strict;

    /// <param name="owner">Record type name for the log line; null for values in collections.</param>
    public FiniteNumberConverter(string? owner, string? field, double safe, bool strict)
    {
        _owner = owner;
        _field = field;
        _safe = safe;
        _strict = strict;
    }

    /// <summary>
    /// Nullable types are unwrapped first, so double? and float? match too; integers and decimal do
    /// not.
    /// </summary>
    public static bool Handles(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(double) || t == typeof(float);
    }

    public override bool CanConvert(Type objectType) => Handles(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // A boxed double? arrives here as a plain double or as null, so no nullable cases are
        // needed. The non-finite cases must stand before the plain ones, which would otherwise
        // match every double and float.
        switch (value)
        {
            case double d when !double.IsFinite(d):
                writer.WriteValue(_safe);
                Report(writer.Path);
                break;
            case float f when !float.IsFinite(f):
                writer.WriteValue((float)_safe);
                Report(writer.Path);
                break;
            case double d:
                writer.WriteValue(d);
                break;
            case float f:
                // Goes to the float overload without widening: 0.1f turned into a double would be
                // written as 0.10000000149011612.
                writer.WriteValue(f);
                break;
            case null:
                writer.WriteNull();
                break;
            default:
                writer.WriteValue(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool nullable = Nullable.GetUnderlyingType(objectType) is not null;
        bool isFloat = (Nullable.GetUnderlyingType(objectType) ?? objectType) == typeof(float);
        double d;
        switch (reader.TokenType)
        {
            case JsonToken.Null:
            case JsonToken.Undefined:
                if (nullable) return null;
                throw Error(reader, "Null is not a number");
            case JsonToken.Integer:
            case JsonToken.Float:
                d = reader.Value is System.Numerics.BigInteger big ? (double)big : Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
                break;
            case JsonToken.String:
                var s = (string)reader.Value!;
                // Empty text counts as null only for a nullable target; for a plain number it goes
                // on to TryParse, fails there and throws.
                if (s.Length == 0 && nullable) return null;
                // The style allows a sign, decimal point and exponent but no thousands separators,
                // so "1,5" is rejected rather than read as 15. "NaN" does parse, and is dealt with
                // by the finite check below.
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))
                    throw Error(reader, $"'{s}' is not a number");
                break;
            default:
                throw Error(reader, $"Unexpected {reader.TokenType} where a number was expected");
        }

        if (isFloat)
        {
            // Narrowed before the check, because a finite double can overflow a float: 1e300
            // becomes infinity here and is replaced.
            float f = (float)d;
            if (!float.IsFinite(f)) f = (float)ReplaceOnRead(reader);
            return f;
        }
        if (!double.IsFinite(d)) d = ReplaceOnRead(reader);
        return d;
    }

    private double ReplaceOnRead(JsonReader reader)
    {
        if (_strict) throw Error(reader, "Non-finite number");
        Report(reader.Path);
        return _safe;
    }

    /// <summary>Call after the replacement is written, so the writer's path names the element itself.</summary>
    private void Report(string path)
    {
        string safe = _safe.ToString("R", CultureInfo.InvariantCulture);
        // With an owner the log names the record and field; without one, the JSON path is the only
        // way to find the element.
        Log.Error(_owner is not null
            ? $"Non-finite value in {_owner}.{_field} replaced by {safe}"
            : $"Non-finite value at {path} replaced by {safe}");
    }

    /// <summary>
    /// Without line information the message gives the path alone.
    /// </summary>
    internal static JsonSerializationException Error(JsonReader reader, string message)
    {
        var info = reader as IJsonLineInfo;
        string where = info is { } li && li.HasLineInfo()
            ? $"Path '{reader.Path}', line {li.LineNumber}, position {li.LinePosition}."
            : $"Path '{reader.Path}'.";
        return new JsonSerializationException($"{message}. {where}", reader.Path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }
}

/// <summary>
/// Dates as UTC round-trip text with every tick ("2026-01-01T12:00:00.0000000Z"). Text without a zone
/// reads as UTC and text with an offset is moved to UTC, so the local zone never shifts a stored time.
/// </summary>
internal sealed class UtcDateConverter : JsonConverter
{
    public static readonly UtcDateConverter Instance = new();

    public static bool Handles(Type type) => (Nullable.GetUnderlyingType(type) ?? type) == typeof(DateTime);

    public override bool CanConvert(Type objectType) => Handles(objectType);

    /// <summary>
    /// Local times are converted, but an unspecified kind is only relabelled: 12:00 with no zone
    /// stays 12:00 and becomes UTC.
    /// </summary>
    public static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };

    public static string Format(DateTime value) => ToUtc(value).ToString("O", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime utc)
    {
        // AssumeUniversal matters only when the text has no offset. With one, the offset is
        // applied: 14:00+02:00 yields 12:00 UTC. Text that is not in the round-trip form gets a
        // second try with the looser invariant parse.
        if (DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var exact) ||
            DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out exact))
        {
            utc = exact.UtcDateTime;
            return true;
        }
        utc = default;
        return false;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DateTime dt) writer.WriteValue(Format(dt));
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool nullable = Nullable.GetUnderlyingType(objectType) is not null;
        switch (reader.TokenType)
        {
            case JsonToken.Null:
            case JsonToken.Undefined:
                if (nullable) return null;
                throw FiniteNumberConverter.Error(reader, "Null is not a date");
            // The reader may already have turned date-like text into a date value, depending on
            // its date settings, so both value types it can produce are accepted.
            case JsonToken.Date:
                return reader.Value switch
                {
                    DateTime dt => ToUtc(dt),
                    DateTimeOffset dto => dto.UtcDateTime,
                    _ => throw FiniteNumberConverter.Error(reader, "Unreadable date"),
                };
            case JsonToken.String:
                var s = (string)reader.Value!;
                if (s.Length == 0 && nullable) return null;
                if (TryParse(s, out var utc)) return utc;
                throw FiniteNumberConverter.Error(reader, $"'{s}' is not a date");
            default:
                throw FiniteNumberConverter.Error(reader, $"Unexpected {reader.TokenType} where a date was expected");
        }
    }
}

/// <summary>
/// Writes stored JSON nodes (free-form blobs kept inside records) through the same rules as records, so a
/// non-finite number inside a hand-built node is replaced and logged with its path.
/// </summary>
internal sealed class TokenConverter : JsonConverter
{
    public static readonly TokenConverter Instance = new();

    public override bool CanConvert(Type objectType) => typeof(JToken).IsAssignableFrom(objectType);

    /// <summary>
    /// Makes the serializer read nodes with its built-in logic, so it does not call ReadJson.
    /// </summary>
    public override bool CanRead => false;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotSupportedException();

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is JToken token) Write(writer, token);
        else writer.WriteNull();
    }

    /// <summary>
    /// Descends by hand instead of calling WriteTo on the container, which would write nested
    /// values without passing them through WriteValue. Going through the writer for each name and
    /// bracket also keeps its Path right for the log.
    /// </summary>
    private static void Write(JsonWriter writer, JToken token)
    {
        switch (token)
        {
            case JObject obj:
                writer.WriteStartObject();
                // Children of a JObject are properties, so the cast gives null only past the last
                // one, or at once for an empty object.
                for (var p = obj.First as JProperty; p is not null; p = p.Next as JProperty)
                {
                    writer.WritePropertyName(p.Name);
                    Write(writer, p.Value);
                }
                writer.WriteEndObject();
                break;
            case JArray arr:
                writer.WriteStartArray();
                foreach (var item in arr) Write(writer, item);
                writer.WriteEndArray();
                break;
            case JProperty prop:
                writer.WritePropertyName(prop.Name);
                Write(writer, prop.Value);
                break;
            case JValue v:
                WriteValue(writer, v);
                break;
            default:
                token.WriteTo(writer);
                break;
        }
    }

    /// <summary>
    /// A node has no field settings, so the replacement here is always 0.
    /// </summary>
    private static void WriteValue(JsonWriter writer, JValue v)
    {
        switch (v.Value)
        {
            case double d when !double.IsFinite(d):
                writer.WriteValue(0.0);
                Log.Error($"Non-finite value at {writer.Path} replaced by 0");
                break;
            case float f when !float.IsFinite(f):
                writer.WriteValue(0.0f);
                Log.Error($"Non-finite value at {writer.Path} replaced by 0");
                break;
            case DateTime dt:
                writer.WriteValue(UtcDateConverter.Format(dt));
                break;
            case DateTimeOffset dto:
                // The instant is kept but its offset is not: 14:00+02:00 is stored as 12:00Z.
                writer.WriteValue(UtcDateConverter.Format(dto.UtcDateTime));
                break;
            // Strings, integers, booleans, nulls and finite numbers need no change and write
            // themselves.
            default:
                v.WriteTo(writer);
                break;
        }
    }
}
