using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;

namespace Game.Core;

/// <summary>Keeps one record as JSON text under a key of the engine's preference store.</summary>
public class SaveLoadUtility<T> where T : class
{
    private readonly string _key;

    public SaveLoadUtility(string key) => _key = key;

    /// <summary>The key is the record type's name.</summary>
    public SaveLoadUtility() : this(typeof(T).Name) { }

    public string Key => _key;

    public T Load(T def) => Load(def, out _);

    /// <summary>
    /// Overwrites <paramref name="def"/>'s saved fields from the stored text; fields the text lacks keep their
    /// values. An unreadable text is logged and <paramref name="def"/> comes back with whatever it holds.
    /// </summary>
    public T Load(T def, out bool hasSave)
    {
        var prefs = GameEngine.Current.Prefs;
        hasSave = prefs.HasKey(_key);
        if (!hasSave) return def;
        try
        {
            JsonRecords.PopulateOverwrite(prefs.GetString(_key), def);
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Info($"SaveLoadUtility: the record under \"{_key}\" can't be read: {ex}");
        }

        return def;
    }

    public void Save(T value) => GameEngine.Current.Prefs.SetString(_key, JsonRecords.Serialize(value));
}
