using System.Globalization;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.World;

/// <summary>
/// Drawing layers of the scene. A layer is a whole number: higher layers draw over lower ones, and
/// the sorting order decides inside a layer. The named layers leave room for layers in between.
/// </summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Foreground = 100;

    /// <summary>Scene-space labels and markers that sit over everything else of the world.</summary>
    public const int UiWorld = 200;

    private static readonly (string Name, int Id)[] Named =
    [
        ("Background", Background),
        ("Default", Default),
        ("Foreground", Foreground),
        ("UI-World", UiWorld),
    ];

    /// <summary>The layer of a name ("Background", "Default", "Foreground", "UI-World" or a number).</summary>
    public static int FromName(string? name)
    {
        if (TryFromName(name, out int id)) return id;
        Log.Warning($"Unknown sorting layer '{name}'; using Default.");
        return Default;
    }

    public static bool TryFromName(string? name, out int id)
    {
        foreach (var (n, i) in Named)
        {
            if (string.Equals(n, name, StringComparison.Ordinal)) { id = i; return true; }
        }

        return int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>The name of a layer, or its number when it has none.</summary>
    public static string NameOf(int id)
    {
        foreach (var (n, i) in Named)
        {
            if (i == id) return n;
        }

        return id.ToString(CultureInfo.InvariantCulture);
    }
}
