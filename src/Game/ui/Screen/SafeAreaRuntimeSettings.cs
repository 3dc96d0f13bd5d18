using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Game.Core;
using Newtonsoft.Json;

namespace Game.UI;

/// <summary>
/// How the interface keeps clear of notches and rounded corners, read from "safe_area.json" in the
/// content folder. Without the file the defaults below hold; a broken file is logged and the defaults
/// hold too, since a wrong inset is never worth refusing to start over.
/// </summary>
public sealed class SafeAreaRuntimeSettings
{
    public const string FileName = "safe_area.json";

    /// <summary>Simulate a safe area on tall screens that report none.</summary>
    public bool SimulateSafeArea { get; set; } = true;

    /// <summary>Screens with width / height below this are tall.</summary>
    public float AspectRatioThreshold { get; set; } = 0.51f;

    /// <summary>x: pixels kept free below the safe area, y: above it; also the caps of reported insets.</summary>
    public Vector2 SimulateAreaOffset { get; set; } = new(60, 60);

    /// <summary>The settings in the content folder of <paramref name="engine"/>, or the defaults.</summary>
    public static SafeAreaRuntimeSettings Load(GameEngine engine) => Load(GameContent.DefaultDirectory(engine));

    public static SafeAreaRuntimeSettings Load(string contentDirectory)
    {
        string path = Path.Combine(contentDirectory, FileName);
        if (!File.Exists(path)) return new SafeAreaRuntimeSettings();
        try
        {
            var file = ContentJson.ReadFile<SafeAreaFile>(path, FileName);
            var settings = new SafeAreaRuntimeSettings
            {
                SimulateSafeArea = file.SimulateSafeArea,
                AspectRatioThreshold = file.AspectRatioThreshold,
                SimulateAreaOffset = new Vector2(file.SimulateAreaOffset.x, file.SimulateAreaOffset.y),
            };
            if (settings.Problem() is { } problem) throw new ContentException(FileName, "", problem);
            return settings;
        }
        catch (ContentException ex)
        {
            Log.Error($"{ex.Message}; the default safe area is used");
            return new SafeAreaRuntimeSettings();
        }
    }

    private string? Problem()
    {
        if (!float.IsFinite(AspectRatioThreshold) || AspectRatioThreshold <= 0) return "AspectRatioThreshold must be a positive number";
        var o = SimulateAreaOffset;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || o.X < 0 || o.Y < 0) return "SimulateAreaOffset must hold two numbers of at least 0";
        return null;
    }

    // The file's shape: plain fields, so the strict reader names a missing or misspelt one.
    private sealed class SafeAreaFile
    {
        [JsonProperty] public bool SimulateSafeArea { get; set; }
        [JsonProperty] public float AspectRatioThreshold { get; set; }
        [JsonProperty] public Offset SimulateAreaOffset { get; set; } = new();
    }

    private sealed class Offset
    {
        [JsonProperty] public float x { get; set; }
        [JsonProperty] public float y { get; set; }
    }
}
