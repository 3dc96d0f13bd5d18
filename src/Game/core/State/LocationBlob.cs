using Newtonsoft.Json.Linq;

namespace Game.Core;

/// <summary>What a location's stored data blob holds.</summary>
public static class LocationBlob
{
    /// <summary>The member every blob carries: the location's display name, for people reading a save.</summary>
    public const string NameKey = "LocationName";

    /// <summary>
    /// The blob records something built or earned in the location: any member besides its name. A blob of
    /// the name alone, or something that is not an object, means the location was never played.
    /// </summary>
    public static bool HoldsProgress(JToken? blob) =>
        blob is JObject obj && obj.Properties().Any(p => p.Name != NameKey && p.Value.Type != JTokenType.Null);
}
