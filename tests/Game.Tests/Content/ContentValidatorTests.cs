/*
 * Checks that good content loads and that broken content is refused with a message naming the file
 * and the field. Each failure test copies the test content to a temporary folder, damages one file
 * there, and expects GameContent.Load to throw a ContentException. Most of the damage is written
 * as a short change string that Edit applies to the JSON. The expected values are message
 * fragments, so the surrounding wording may change while file names, field paths and key phrases
 * may not.
 */
using Game.Core;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Content;

public class ContentValidatorTests
{
    [Fact]
    public void TheShippedContentPasses()
    {
        // Load throws when it finds a problem, so getting past this call is most of the test; the
        // ids must then run from 1 to 10 in order.
        var content = GameContent.Load(TestContent.ShippedDirectory);
        Assert.Equal(Enumerable.Range(1, 10), content.LocationIds);
    }

    [Fact]
    public void TheTestContentPasses()
    {
        // Reading and validating separately gives the list of problems, so a failure here prints
        // them instead of a single exception.
        Assert.Empty(ContentValidator.Validate(GameContent.Read(TestContent.Directory)));
    }

    /// <summary>
    /// A label, the change made to location_3.json, and the fragments the message must hold. A
    /// change without "=" removes its target: taking out bonusAtLevels[4] leaves four entries where
    /// five are needed.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenLocations => new()
    {
        {
            "four bonus entries",
            "settings.levelBonusList.bonusAtLevels[4]",
            ["locations/location_3.json", "settings.levelBonusList.bonusAtLevels", "has 4 entries", "at least 5"]
        },
        {
            "barn capacity falls",
            "settings.donkeyLoadMultiplierCorrection=0.01",
            ["locations/location_3.json", "settings.donkeyLoadMultiplierCorrection", "falls from", "at level 9", "at level 10"]
        },
        {
            "station capacity falls",
            "settings.workerLoadMultiplierCorrection=0.002",
            ["locations/location_3.json", "settings.workerLoadMultiplierCorrection", "station worker's capacity falls"]
        },
        {
            "arrivals out of order",
            "settings.newAnimalList=[10,50,25]",
            ["settings.newAnimalList[2]", "must ascend"]
        },
        {
            "bonus levels out of order",
            "barnLevelBonusList.bonusAtLevels[1].level=5",
            ["barnLevelBonusList.bonusAtLevels[1].level", "bonuses must ascend"]
        },
        {
            "a zero price",
            "settings.farm1Price=0",
            ["settings.farm1Price", "above 0"]
        },
        {
            "a negative forest time",
            "settings.obstacleRemoveTime[2]=-5",
            ["settings.obstacleRemoveTime[2]"]
        },
        {
            "too few forests",
            "settings.obstacleRemovePrice=[500,5000]",
            ["settings.obstacleRemovePrice", "need 5"]
        },
        {
            "an unusable minute price",
            "hardSettings.FarmBuildingMinutePrice=1",
            ["hardSettings.FarmBuildingMinutePrice", "above 1"]
        },
        {
            "an endless price ratio",
            "settings.farmPriceMultiplier=1e30",
            ["settings.farmPriceMultiplier", "not a finite amount"]
        },
        {
            "a farm earning less than the one before",
            "settings.farmerNewFarmIncomeMultiplier3=1.5",
            ["settings.farmerNewFarmIncomeMultiplier3", "farm 18 earn", "less than farm 17"]
        },
        {
            "the wrong id",
            "settings.id=4",
            ["locations/location_3.json", "settings.id", "also used by"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenLocations))]
    public void BrokenLocationContentIsRefusedWithTheFileAndField(string what, string change, string[] expected)
    {
        // The label only makes the case recognisable in the test results; the discard marks it as
        // deliberately unused.
        _ = what;
        // Working on a copy leaves the content shared by the other tests untouched. The copy is
        // deleted in the finally block, even when an assertion fails.
        string dir = TestContent.CopyToTemp();
        try
        {
            Edit(Path.Combine(dir, "locations", "location_3.json"), change);
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            foreach (string part in expected) Assert.Contains(part, ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first column picks the file in the content root. The first two boosters have fixed
    /// roles, so an empty list is reported for entry 0 and entry 1. A change ending in "=" sets an
    /// empty string, and "data.7" removes the member named 7.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenSharedFiles => new()
    {
        { "boosters.json", "boosters[0].time=3600", ["boosters.json", "boosters[0].time", "permanent booster"] },
        { "boosters.json", "boosters=[]", ["boosters.json", "entry 0", "entry 1"] },
        { "boosters.json", "boosters[3].collectType=1", ["boosters[3].collectType", "addition boosters"] },
        { "prestige.json", "data.7", ["prestige.json", "data.7", "location 7 has no prestige levels"] },
        { "prestige.json", "data.2[0].incomeMultiplier=0", ["data.2[0].incomeMultiplier"] },
        { "map.json", "locationPrice=[0,10]", ["map.json", "locationPrice", "10 locations"] },
        { "building_parameters.json", "barn.Parameters[1].parameterNameTerm=", ["barn.Parameters[1].parameterNameTerm", "is empty"] },
    };

    [Theory]
    [MemberData(nameof(BrokenSharedFiles))]
    public void BrokenSharedContentIsRefusedWithTheFileAndField(string file, string change, string[] expected)
    {
        string dir = TestContent.CopyToTemp();
        try
        {
            Edit(Path.Combine(dir, file), change);
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            foreach (string part in expected) Assert.Contains(part, ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In order: an unknown member, a member given twice, JSON that breaks off, and a missing
    /// required section. These fail while the file is being read, so the text is written whole
    /// instead of going through Edit, which needs valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"settings\": {\"farmNmae\": \"x\"}}", "farmNmae")]
    [InlineData("{\"settings\": {\"id\": 3}, \"settings\": {\"id\": 3}}", "settings")]
    [InlineData("{\"settings\": ", "location_3.json")]
    [InlineData("{\"hardSettings\": {}}", "Required property")]
    public void UnreadableLocationFilesNameTheFileAndWhere(string json, string expected)
    {
        string dir = TestContent.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(dir, "locations", "location_3.json"), json);
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("locations/location_3.json", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingFieldIsNamed()
    {
        string dir = TestContent.CopyToTemp();
        try
        {
            // No "=" in the change, so the member itself is removed rather than emptied.
            Edit(Path.Combine(dir, "locations", "location_3.json"), "settings.barn1Price");
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("barn1Price", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingLocationIsNamed()
    {
        string dir = TestContent.CopyToTemp();
        try
        {
            File.Delete(Path.Combine(dir, "locations", "location_9.json"));
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("locations/location_9.json", ex.Message);
            // Removing a file from the middle of the range must be reported as a gap, not accepted
            // as a shorter list of locations.
            Assert.Contains("location 9 is missing", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Applies "path=json" (set a value) or "path" (remove the member or array element) to a file.
    /// An empty value after "=" sets an empty string.
    /// </summary>
    private static void Edit(string file, string change)
    {
        var root = JToken.Parse(File.ReadAllText(file));
        // Splits at the first "=": "settings.id=4" gives the path "settings.id" and the JSON text
        // "4". Without "=", the index is -1 and the whole string is the path.
        int eq = change.IndexOf('=');
        string path = eq < 0 ? change : change[..eq];
        // A path that matches nothing throws, so a renamed field shows up as a mistake in the test
        // rather than as an edit that silently did nothing.
        var token = root.SelectToken(path) ?? throw new ArgumentException($"No {path} in {file}");
        if (eq < 0)
        {
            // Json.NET does not allow a property's value to be removed on its own, so the
            // enclosing property goes. An array element has no such wrapper and is removed
            // directly.
            if (token.Parent is JProperty p) p.Remove();
            else token.Remove();
        }
        else
        {
            string value = change[(eq + 1)..];
            // An empty text is not valid JSON and could not be parsed, hence the separate branch
            // for the empty string. Other values are parsed, so numbers and arrays keep their JSON
            // type.
            token.Replace(value.Length == 0 ? new JValue("") : JToken.Parse(value));
        }

        File.WriteAllText(file, root.ToString());
    }
}
