using Newtonsoft.Json;

namespace Farmline.Engine.Json;

/// <summary>A JSON document that does not have the shape a record or a reader expects.</summary>
public sealed class JsonRecordException : JsonException
{
    public JsonRecordException(string message, string? path = null, Exception? inner = null)
        : base(message, inner)
    {
        JsonPath = path;
    }

    /// <summary>Where in the document the problem is, when known ("Items.1.Settings").</summary>
    public string? JsonPath { get; }
}
