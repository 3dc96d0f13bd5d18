/*
 * Checks rules the shipped content must keep beyond being loadable, and how content reaches a
 * running game. The first tests read the loaded prestige, booster and location records directly.
 * Later ones create a headless host with a chosen content folder and look at GameContent.Current,
 * which follows the host created last. The final test starts the game on damaged content and
 * expects an error in the log instead of a running application.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Localization;
using Game.Core;

namespace Farmline.Game.Tests.Content;

public class SharedContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the content is loaded anew every
    /// time, and shipped content that does not load fails all the tests here.
    /// </summary>
    private readonly GameContent _shipped = GameContent.Load(TestContent.ShippedDirectory);

    [Fact]
    public void EveryLocationStartsAtItsLevelZeroPrestigeMultiplierOfOne()
    {
        foreach (int id in _shipped.LocationIds)
        {
            var levels = _shipped.Prestige.data[id];
            Assert.Equal(1f, levels[0].incomeMultiplier);
            // Level zero is the starting point with a multiplier of 1, so at least one more level
            // is needed for there to be something to offer.
            Assert.True(levels.Count >= 2, $"location {id} offers no contract");
        }
    }

    [Fact]
    public void BoosterListStartsWithThePermanentAndTheVideoBoosterAndGroupsByTens()
    {
        var boosters = _shipped.Boosters.boosters;
        // Position decides the role: entry 0 has a negative time and does not run out, entry 1 is
        // timed.
        Assert.True(boosters[0].time < 0);
        Assert.True(boosters[1].time > 0);
        var timed = boosters.Skip(2).ToList();
        Assert.NotEmpty(timed);
        Assert.All(timed, b => Assert.Equal(CollectBoosterType.Add, b.collectType));
        Assert.All(timed, b => Assert.InRange(b.id, 10, 99));
        // Integer division gives the group, for example 11 / 10 = 1. The first two boosters must
        // not share a group with a timed one.
        Assert.DoesNotContain(boosters[0].id / 10, timed.Select(b => b.id / 10));
        Assert.DoesNotContain(boosters[1].id / 10, timed.Select(b => b.id / 10));
    }

    /// <summary>
    /// Parts that are zero are left out: 3600 s reads "1h" and not "1h 0m", while 5400 s needs both
    /// parts.
    /// </summary>
    [Theory]
    [InlineData(2, 3600f, "Income x2 for 1h")]
    [InlineData(3, 1800f, "Income x3 for 30m")]
    [InlineData(5, 5400f, "Income x5 for 1h 30m")]
    public void ABoosterDescribesItselfWithItsValueAndShortDuration(int value, float time, string text)
    {
        _ = new HeadlessHost(contentDirectory: TestContent.Directory);
        var english = new Dictionary<string, string>
        {
            ["Boosters/Timed"] = "Income x{0} for {1}",
            ["timer/d"] = "d",
            ["timer/h"] = "h",
            ["timer/m"] = "m",
            ["timer/s"] = "s",
        };
        // Installs a table with just the terms this text needs, so the expected strings do not
        // depend on the content's translations.
        Localization.Install(new LocalizationService([new(LocalizationService.FallbackLanguage, english)]));
        var booster = new BoosterParams { id = 10, time = time, value = value, descriptionTerm = "Boosters/Timed" };
        Assert.Equal(text, booster.Description);
    }

    [Fact]
    public void TheFirstFarmOfTheFirstLocationCanBeBoughtWithTheStartingGold()
    {
        var location = _shipped.Location(1);
        var f = new FormulaHandlerV1();
        f.Init(location.Settings, location.HardSettings);
        // The limit of 20 is written out here and not read from the game, so a change to the
        // starting gold has to be repeated in this line.
        Assert.True(f.GetNewFarmPrice(1) <= 20.0);
    }

    [Fact]
    public void FarmRecordsSurviveAWriteAndReadBack()
    {
        var settings = _shipped.Location(2).Settings;
        string json = settings.ToJSON(true);
        var back = FarmLocationSettings.FromJSON(json);
        Assert.Equal(json, back.ToJSON(true));
        // Needed besides the text comparison: a list missing from the JSON would be missing from
        // both texts, and they would still be equal.
        Assert.Equal(settings.levelBonusList.bonusAtLevels.Count, back.levelBonusList.bonusAtLevels.Count);
    }

    [Fact]
    public void ANewRecordTrainsAtTheDefaultTimes()
    {
        var s = new FarmLocationSettings();
        // The values come from the record itself, as no JSON has been read into it.
        Assert.Equal(2.0f, s.trainLoadTime);
        Assert.Equal(5.0f, s.trainStartInterval);
    }

    [Fact]
    public void TheEngineContentFolderDecidesTheContentOfThatRun()
    {
        _ = new HeadlessHost(contentDirectory: TestContent.Directory);
        Assert.Equal("Test Farm 4", GameContent.Current.Location(4).Settings.farmName);

        // A second host in the same process must switch the current content, so content kept from
        // the first one would fail here.
        _ = new HeadlessHost(contentDirectory: TestContent.ShippedDirectory);
        Assert.Equal(_shipped.Location(4).Settings.farmName, GameContent.Current.Location(4).Settings.farmName);
    }

    [Fact]
    public void TheGameDoesNotStartOnBrokenContentAndSaysWhereItIsBroken()
    {
        string dir = TestContent.CopyToTemp();
        var sink = new CapturingLogSink();
        // The sink is added to the global log, so it has to be removed in the finally block or it
        // would go on collecting messages from other tests.
        Log.AddSink(sink);
        try
        {
            string file = Path.Combine(dir, "locations", "location_2.json");
            // Turns the price negative by replacing text. If the file's formatting changed and
            // nothing matched, the content would stay valid and the Throws check below would fail.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"farm1Price\": 20", "\"farm1Price\": -20"));
            var host = new HeadlessHost(contentDirectory: dir);
            // Direct access throws, whereas GameSetup.Start below must not: it reports the same
            // problem through the log.
            Assert.Throws<ContentException>(() => GameContent.Current);

            GameSetup.Start(host.Engine);
            host.RunFor(5);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("locations/location_2.json at 'settings.farm1Price'"));
            // Holds both when no application exists and when one exists but has not been
            // initialized.
            Assert.False(ApplicationController.TryGetInstance(out var app) && app.IsInitialized);
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }
}
