/*
 * Checks the name lists and the generator that joins a given name to a surname: list size, form
 * and order, casing under several cultures, and the order of the random draws. The generator is
 * static and keeps one random source, so the test that seeds it puts an unseeded one in
 * afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using RandomNameGenerator;

namespace Farmline.Game.Tests.Managers;

public class NameGeneratorTests
{
    /// <summary>
    /// List name, exact entry count, then shortest and longest entry. Adding or removing a name
    /// means changing these numbers.
    /// </summary>
    public static TheoryData<string, int, int, int> Lists => new()
    {
        { "male", 791, 2, 11 },
        { "female", 1055, 2, 10 },
        { "surnames", 1999, 2, 13 },
    };

    /// <summary>
    /// Any string other than "male" or "female" gives the surnames.
    /// </summary>
    private static IReadOnlyList<string> List(string name) => name switch
    {
        "male" => NameGenerator.Dudes,
        "female" => NameGenerator.Ladies,
        _ => NameGenerator.LastNames,
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_list_has_its_size_and_form(string name, int count, int minLength, int maxLength)
    {
        var list = List(name);
        Assert.Equal(count, list.Count);
        Assert.All(list, e => Assert.Matches("^[A-Z]+$", e));
        Assert.All(list, e => Assert.InRange(e.Length, minLength, maxLength));
        Assert.Equal(list.Count, list.Distinct().Count());
    }

    [Fact]
    public void Given_names_are_alphabetical_and_surnames_run_by_frequency()
    {
        // Ordinal order keeps the check independent of the machine's culture.
        Assert.Equal(NameGenerator.Dudes.Order(StringComparer.Ordinal), NameGenerator.Dudes);
        Assert.Equal(NameGenerator.Ladies.Order(StringComparer.Ordinal), NameGenerator.Ladies);
        Assert.Equal(("AARON", "ZACHERY", "ABBIE", "ZELMA"), (NameGenerator.Dudes[0], NameGenerator.Dudes[^1], NameGenerator.Ladies[0], NameGenerator.Ladies[^1]));
        Assert.Equal(["SMITH", "JOHNSON", "WILLIAMS"], NameGenerator.LastNames.Take(3));
    }

    [Fact]
    public void Ten_thousand_male_names_keep_the_name_rules()
    {
        var pattern = new Regex("^[A-Z][a-z]+ [A-Z][a-z]+$");
        for (int i = 0; i < 10_000; i++)
        {
            string name = NameGenerator.Generate(Gender.Male);
            // The bounds follow from the lists: 2 + 1 + 2 = 5 letters and space at least, 11 + 1 +
            // 13 = 25 at most.
            Assert.InRange(name.Length, 5, 25);
            Assert.Matches(pattern, name);
        }
    }

    [Theory]
    [InlineData("MCDONALD", "Mcdonald")]
    [InlineData("WM", "Wm")]
    [InlineData("ZELMA", "Zelma")]
    [InlineData("MIKE", "Mike")]
    [InlineData("IRIS", "Iris")]
    public void Casing_is_the_same_under_every_culture(string entry, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Turkish and Azerbaijani lower-case "I" to a dotless "ı", so culture-aware casing
            // would spoil MIKE and IRIS.
            foreach (var culture in new[] { "en-US", "tr-TR", "az-Latn-AZ", "ru-RU" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, NameGenerator.Case(entry));
            }
        }
        finally
        {
            // Restored even when an assert throws, so the culture does not leak into later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_given_name_is_drawn_before_the_surname_from_one_generator()
    {
        NameGenerator.UseRandom(new Random(7));
        string name = NameGenerator.Generate(Gender.Female);
        // The same seed replays the same numbers, so drawing the surname first would pick other
        // entries.
        var r = new Random(7);
        string first = NameGenerator.Case(NameGenerator.Ladies[r.Next(NameGenerator.Ladies.Count)]);
        string last = NameGenerator.Case(NameGenerator.LastNames[r.Next(NameGenerator.LastNames.Count)]);
        Assert.Equal($"{first} {last}", name);
        NameGenerator.UseRandom(new Random());
    }
}
