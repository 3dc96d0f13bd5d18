using System.Globalization;
using System.Reflection;

namespace RandomNameGenerator;

public enum Gender
{
    Male = 0,
    Female = 1,
}

/// <summary>
/// Believable person names for the managers: a given name and a surname, each drawn uniformly from
/// lists built into the program (see content/README.md for their source).
/// </summary>
public static class NameGenerator
{
    // Built in this order on first use; the seed is the tick count since the machine started.
    private static Random _random = new(Environment.TickCount);
    private static readonly string[] _dudes = ReadList("male.txt");
    private static readonly string[] _ladies = ReadList("female.txt");
    private static readonly string[] _lastNames = ReadList("surnames.txt");

    // The invariant culture, not the player's: a Turkish culture would lower-case "I" to a dotless "ı".
    private static readonly TextInfo ti = CultureInfo.InvariantCulture.TextInfo;

    internal static IReadOnlyList<string> Dudes => _dudes;
    internal static IReadOnlyList<string> Ladies => _ladies;
    internal static IReadOnlyList<string> LastNames => _lastNames;

    /// <summary>Replaces the generator (tests that need known draws).</summary>
    internal static void UseRandom(Random random) => _random = random;

    /// <summary>"First Last".</summary>
    public static string Generate(Gender gender)
    {
        string first = GenerateFirstName(gender);
        string last = GenerateLastName();
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", first, last);
    }

    public static string GenerateFirstName(Gender gender) => gender == Gender.Male ? GenerateDudeName() : GenerateLadieName();

    public static string GenerateDudeName() => Draw(_dudes);

    public static string GenerateLadieName() => Draw(_ladies);

    public static string GenerateLastName() => Draw(_lastNames);

    /// <summary>"MCDONALD" gives "Mcdonald": lower-cased first, since title-casing leaves all-capital words alone.</summary>
    internal static string Case(string entry) => ti.ToTitleCase(ti.ToLower(entry));

    private static string Draw(string[] list) => Case(list[_random.Next(list.Length)]);

    private static string[] ReadList(string file)
    {
        string resource = "Farmline.Names." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The name list '{resource}' is not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
