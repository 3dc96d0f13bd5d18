using Farmline.Engine.Core;
using Game.Models.Managers;
using Newtonsoft.Json;

namespace Game.Core;

/// <summary>The records of one location as its file holds them.</summary>
public sealed class LocationContent
{
    [JsonProperty("settings")] public FarmLocationSettings Settings { get; set; } = new();
    [JsonProperty("hardSettings")] public HardSettings HardSettings { get; set; } = new();
    [JsonProperty("barnLevelBonusList")] public LevelBonusList BarnLevelBonusList { get; set; } = new();
    [JsonProperty("stationLevelBonusList")] public LevelBonusList StationLevelBonusList { get; set; } = new();

    /// <summary>The farm's level bonuses: the location's own list, so income steps and hard bonuses line up.</summary>
    [JsonIgnore] public LevelBonusList FarmLevelBonusList => Settings.levelBonusList;
}

/// <summary>The parameter rows of the three building windows.</summary>
public sealed class BuildingParameters
{
    [JsonProperty("farm")] public ParameterItemListSettings Farm { get; set; } = new();
    [JsonProperty("barn")] public ParameterItemListSettings Barn { get; set; } = new();
    [JsonProperty("station")] public ParameterItemListSettings Station { get; set; } = new();
}

/// <summary>
/// Every read-only content record of the game, read from one content folder and checked before use.
/// Loaded once per engine, on first use at start-up; broken content throws a <see cref="ContentException"/>
/// naming the file and the field instead of letting the game run on it.
/// </summary>
public sealed class GameContent
{
    public const string LocationsFolder = "locations";
    public const string BoostersFile = "boosters.json";
    public const string MapFile = "map.json";
    public const string BuildingParametersFile = "building_parameters.json";
    public const string PrestigeFile = "prestige.json";
    public const string ManagersFile = "managers.json";

    private static readonly EngineLocal<Slot> CurrentSlot = new(() => new Slot());

    private readonly Dictionary<int, LocationContent> _locations;
    private readonly Dictionary<int, string> _locationFiles;

    private GameContent(string directory, Dictionary<int, LocationContent> locations, Dictionary<int, string> locationFiles,
        BoosterParamsList boosters, MapSettings map, BuildingParameters parameters, PrestigeModel prestige, ManagersContent managers)
    {
        Directory = directory;
        _locations = locations;
        _locationFiles = locationFiles;
        Boosters = boosters;
        Map = map;
        BuildingParameters = parameters;
        Prestige = prestige;
        Managers = managers;
    }

    public string Directory { get; }
    public BoosterParamsList Boosters { get; }
    public MapSettings Map { get; }
    public BuildingParameters BuildingParameters { get; }
    public PrestigeModel Prestige { get; }

    /// <summary>The roll weights and the presets of the barn, station and farm collections.</summary>
    public ManagersContent Managers { get; }

    /// <summary>Location ids in ascending order.</summary>
    public IReadOnlyList<int> LocationIds => _locations.Keys.Order().ToArray();

    public LocationContent Location(int id) =>
        _locations.TryGetValue(id, out var l) ? l : throw new ArgumentOutOfRangeException(nameof(id), id, "No location with this id in the content.");

    public bool HasLocation(int id) => _locations.ContainsKey(id);

    /// <summary>The file (relative to the content folder) a location was read from, for messages.</summary>
    public string LocationFile(int id) => _locationFiles.GetValueOrDefault(id, LocationFileName(id));

    public static string LocationFileName(int id) => $"{LocationsFolder}/location_{id}.json";

    /// <summary>The content of the current engine, loaded from its content folder on first use.</summary>
    public static GameContent Current
    {
        get
        {
            var slot = CurrentSlot.Value;
            return slot.Content ??= Load(DefaultDirectory(GameEngine.Current));
        }
    }

    /// <summary>The content of the current engine, or null with the problem logged when it cannot be read.</summary>
    public static GameContent? TryCurrent()
    {
        try
        {
            return Current;
        }
        catch (ContentException ex)
        {
            Farmline.Engine.Diagnostics.Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>Replaces the current engine's content (tests and tools that use another set).</summary>
    public static void SetCurrent(GameContent content) => CurrentSlot.Value.Content = content;

    public static string DefaultDirectory(GameEngine engine) =>
        engine.Services.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads every record from <paramref name="directory"/> and validates them; throws <see cref="ContentException"/>.</summary>
    public static GameContent Load(string directory)
    {
        var content = Read(directory);
        var problems = ContentValidator.Validate(content);
        if (problems.Count > 0) throw new ContentException(problems);
        return content;
    }

    /// <summary>Reads without validating (the validator's tests start from here).</summary>
    public static GameContent Read(string directory)
    {
        if (!System.IO.Directory.Exists(directory))
            throw new ContentException(directory, "", "the content folder does not exist");

        var locations = new Dictionary<int, LocationContent>();
        var files = new Dictionary<int, string>();
        string locationsDir = Path.Combine(directory, LocationsFolder);
        if (System.IO.Directory.Exists(locationsDir))
        {
            foreach (string path in System.IO.Directory.GetFiles(locationsDir, "*.json").Order(StringComparer.Ordinal))
            {
                string name = $"{LocationsFolder}/{Path.GetFileName(path)}";
                var location = ContentJson.ReadFile<LocationContent>(path, name);
                if (!locations.TryAdd(location.Settings.id, location))
                    throw new ContentException(name, "settings.id", $"location id {location.Settings.id} is also used by {files[location.Settings.id]}");
                files[location.Settings.id] = name;
            }
        }

        return new GameContent(directory, locations, files,
            ContentJson.ReadFile<BoosterParamsList>(Path.Combine(directory, BoostersFile), BoostersFile),
            ContentJson.ReadFile<MapSettings>(Path.Combine(directory, MapFile), MapFile),
            ContentJson.ReadFile<BuildingParameters>(Path.Combine(directory, BuildingParametersFile), BuildingParametersFile),
            ContentJson.ReadFile<PrestigeModel>(Path.Combine(directory, PrestigeFile), PrestigeFile),
            ContentJson.ReadFile<ManagersContent>(Path.Combine(directory, ManagersFile), ManagersFile));
    }

    private sealed class Slot
    {
        public GameContent? Content;
    }
}
