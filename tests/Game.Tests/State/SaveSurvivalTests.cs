/*
 * Tests how a game recovers from bad saved data and when it writes new data. The file tests work
 * in a temporary folder: PlayAndSaveTwice leaves a preferences file with backups, Damage spoils
 * the main file, and Start opens a new game on the same path and clock. The later tests use the
 * fixture's own store instead, to plant single out-of-range values and to watch the autosave timer
 * and the save after a purchase.
 */
using System.Text;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

/// <summary>Saved games on disk that were damaged, cut short or left behind by interrupted writes.</summary>
public sealed class SaveSurvivalTests : IDisposable
{
    /// <summary>
    /// One folder for each test instance, so the files a test counts or sweeps are its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-survival-").FullName;
    /// <summary>
    /// Shared by successive games in a test, so time carries on across a restart.
    /// </summary>
    private readonly FakeClock _clock = new();

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// xUnit calls this after the test body, when the games declared there with using have been
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A new store on the same path has to read the file again, so nothing carries over in memory
    /// from the previous game.
    /// </summary>
    private GameFixture Start() => GameFixture.Started(new FilePreferenceStore(PrefsPath), _clock);

    /// <summary>Two saves of a player with 120 gold and 7 hard currency, so the newest backup holds that progress.</summary>
    private void PlayAndSaveTwice()
    {
        using var game = Start();
        // A new player has 20 gold, so this makes 120.
        game.Data.AddGoldMoney(100, false);
        game.Data.AddHardMoney(7);
        game.Background(TimeSpan.FromMinutes(1));
        game.Background(TimeSpan.FromMinutes(1));
        game.Host.Close();
    }

    public static TheoryData<string> Damages => new()
    {
        "file cut in half",
        "empty file",
        "junk bytes",
        "saved game cut in half",
        "saved game empty",
        "saved game not an object",
    };

    /// <summary>
    /// The first three cases spoil the preferences file itself. The other three leave it valid JSON
    /// and spoil only the saved-game string inside, which the store cannot notice by parsing its
    /// own file. The names must match those in Damages; an unknown one throws.
    /// </summary>
    private void Damage(string damage)
    {
        string text = File.ReadAllText(PrefsPath);
        var prefs = JObject.Parse(text);
        // The saved game is text stored as a string value within the outer JSON, so reaching into
        // it takes a second parse.
        string saved = (string)prefs[DataStorage.DataKey]!;
        switch (damage)
        {
            case "file cut in half": File.WriteAllText(PrefsPath, text[..(text.Length / 2)]); break;
            case "empty file": File.WriteAllBytes(PrefsPath, []); break;
            case "junk bytes": File.WriteAllBytes(PrefsPath, [0xFF, 0x00, 0xFE, 0x7B, 0x22]); break;
            case "saved game cut in half": prefs[DataStorage.DataKey] = saved[..(saved.Length / 2)]; File.WriteAllText(PrefsPath, prefs.ToString()); break;
            case "saved game empty": prefs[DataStorage.DataKey] = ""; File.WriteAllText(PrefsPath, prefs.ToString()); break;
            case "saved game not an object": prefs[DataStorage.DataKey] = "[1,2,3]"; File.WriteAllText(PrefsPath, prefs.ToString()); break;
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSaveBesideASoundBackupRestoresTheBackupsProgressAndKeepsThatBackup(string damage)
    {
        PlayAndSaveTwice();
        // Taken before the damage, to check later that this exact backup is still present.
        string backup = File.ReadAllText(PrefsPath + ".bak");
        Damage(damage);

        // The block ends the game before the files are examined.
        using (var game = Start())
        {
            Assert.True(game.Data.IsValidSavedData);
            Assert.False(game.App.IsFirstStart);
            Assert.Equal(120.0, game.Data.SoftMoney);
            Assert.Equal(7, game.Data.HardMoney);
            // Recovery may happen at two levels: the game logs that it restored the saved game, or
            // the store reports in RestoredFrom that it replaced the whole file. Either one
            // satisfies the test.
            Assert.True(game.Logs.ContainsPrefix("The saved game was restored from", LogLevel.Error) || ((FilePreferenceStore)game.Prefs).RestoredFrom is not null);
            game.Background(TimeSpan.FromMinutes(1));
            game.Host.Close();
        }

        // The damaged copy never became a backup: every generation still holds the progress.
        foreach (var b in SafeFile.BackupPaths(PrefsPath).Where(File.Exists))
        {
            var saved = JObject.Parse((string)JObject.Parse(File.ReadAllText(b))[DataStorage.DataKey]!);
            Assert.Equal(120.0, saved["PlayerModel"]!["GoldAmount"]!.Value<double>());
        }

        // Later saves can shift the sound backup to an older generation, so all existing ones are
        // searched for its text.
        Assert.Contains(backup, SafeFile.BackupPaths(PrefsPath).Where(File.Exists).Select(File.ReadAllText));
        // Another start shows that the recovered progress was written back and no longer depends
        // on the recovery.
        using var again = Start();
        Assert.True(again.Data.IsValidSavedData);
        Assert.Equal(120.0, again.Data.SoftMoney);
    }

    [Fact]
    public void WithoutASoundBackupADamagedSaveStartsAFreshPlayerAndTheDamagedTextIsKeptAsideByteForByte()
    {
        PlayAndSaveTwice();
        // With all generations gone there is nothing to restore from, which forces the fresh
        // start.
        foreach (var b in SafeFile.BackupPaths(PrefsPath)) File.Delete(b);
        var prefs = JObject.Parse(File.ReadAllText(PrefsPath));
        // The non-ASCII letters make the byte comparison below depend on the encoding.
        string damaged = "{\"PlayerModel\": ünïcode and a cut";
        prefs[DataStorage.DataKey] = damaged;
        File.WriteAllText(PrefsPath, prefs.ToString());

        using var game = Start();

        Assert.True(game.App.IsFirstStart);
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.GameData.corrupt-*"));
        // The copy must be plain UTF-8 of the damaged text, with no byte order mark in front.
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.False(game.Prefs.HasKey(DataStorage.InvalidDataKey));
    }

    [Fact]
    public void DamagedCopiesAreBoundedAndAnOldBuildsKeptTextLeavesTheLiveStore()
    {
        // The long value stands under the key where an older build kept damaged text; loading must
        // clear it out of the live store.
        var prefs = new JObject
        {
            [DataStorage.DataKey] = "junk",
            [DataStorage.InvalidDataKey] = new string('x', 100_000),
        };
        File.WriteAllText(PrefsPath, prefs.ToString());
        // Five starts on a bad file: the first meets junk in the saved-game value, the later ones
        // a preferences file that does not parse. Each could leave another copy aside.
        for (int i = 0; i < 5; i++)
        {
            using var game = Start();
            game.Host.Close();
            File.WriteAllText(PrefsPath, "{ cut");
        }

        // The pattern covers copies of the whole file as well as copies of a single value, such as
        // prefs.json.GameData.corrupt-*, so the limit holds for both together.
        Assert.True(Directory.GetFiles(_dir, "prefs.json*.corrupt-*").Length <= SafeFile.KeptAsideLimit);
        using var last = Start();
        Assert.False(last.Prefs.HasKey(DataStorage.InvalidDataKey));
    }

    [Fact]
    public void TemporaryFilesOfAnInterruptedWriteAreSweptAtStart()
    {
        PlayAndSaveTwice();
        // One leftover for the main file and one for its backup, both named as a dot, the target's
        // name, a number and .tmp.
        string left = Path.Combine(_dir, ".prefs.json.99999.tmp"), leftBackup = Path.Combine(_dir, ".prefs.json.bak.4242.tmp");
        File.WriteAllText(left, "half a save");
        File.WriteAllText(leftBackup, "half a backup");

        using var game = Start();

        Assert.False(File.Exists(left));
        Assert.False(File.Exists(leftBackup));
        // The sweep must take only the leftovers; the real save still loads.
        Assert.Equal(120.0, game.Data.SoftMoney);
    }

    [Fact]
    public void AFailedWriteReportsItAndLeavesNoTemporaryFileBehind()
    {
        // The target is a folder with something in it: the temporary file is written, the rename fails.
        Directory.CreateDirectory(PrefsPath);
        // A folder that is not empty cannot be replaced by a rename.
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "");
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("x", 1);

        // The failure is returned as false and not thrown, so the caller has to look at the
        // result.
        Assert.False(store.Save());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Each row holds a dotted path into the saved game, the bad value, the expected log text and
    /// the value after loading. Negative numbers go to 0, while a booster timer of 999999 is cut to
    /// 86400.
    /// </summary>
    public static TheoryData<string, JToken, string, double> BadValues => new()
    {
        { "PlayerModel.HardAmount", -5, "HardAmount: -5", 0 },
        { "PlayerModel.GoldAmount", -1.5, "GoldAmount: -1.5", 0 },
        { "LocationsModels.1.locationLevel", -3, "Location 1 locationLevel: -3; using 0", 0 },
        { "LocationsModels.1.idleCash", -10.0, "Location 1 idleCash: -10; using 0", 0 },
        { "LocationsModels.1.forestModel.price", -4.0, "Location 1 forest price: -4; using 0", 0 },
        { "LocationsModels.1.forestModel.hardPrice", -2, "Location 1 forest hardPrice: -2; using 0", 0 },
        { "BoosterController.VideoBoosterEntity", JObject.Parse("{\"isActive\":true,\"timer\":999999,\"paramId\":2}"), "Video booster timer 999999 is above the cap; using 86400", 86400 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOutOfRangeIsLoggedAndResetAloneOnLoad(string path, JToken value, string error, double expected)
    {
        using var first = GameFixture.Started();
        first.Data.AddGoldMoney(100, false);
        first.Background(TimeSpan.FromMinutes(1));
        first.Dispose();
        var document = JObject.Parse(first.SavedGame!);
        var parts = path.Split('.');
        JToken parent = document;
        // Walks to the parent of the last segment. For LocationsModels.1.forestModel.price it
        // stops at forestModel, and the line after the loop sets price there. Locations are keyed
        // by their id as text, so "1" is a property name and not an array position.
        foreach (var p in parts[..^1]) parent = parent[p]!;
        parent[parts[^1]] = value;
        first.Prefs.SetString(DataStorage.DataKey, document.ToString(Newtonsoft.Json.Formatting.None));

        using var next = GameFixture.Started(first.Prefs, first.Clock);

        Assert.True(next.Data.IsValidSavedData);
        // The second argument lists the errors that were logged, so a failed row shows what was
        // reported instead.
        Assert.True(next.Logs.Contains(error, LogLevel.Error), string.Join("\n", next.Logs.Messages(LogLevel.Error)));
        // Finds the loaded counterpart of the saved path; the remaining row, the video booster, is
        // read from BoosterController.
        double actual = path switch
        {
            "PlayerModel.HardAmount" => next.Data.HardMoney,
            "PlayerModel.GoldAmount" => next.Data.SoftMoney,
            "LocationsModels.1.locationLevel" => next.Data.LocationsModels[1].locationLevel,
            "LocationsModels.1.idleCash" => next.Data.LocationsModels[1].idleCash,
            "LocationsModels.1.forestModel.price" => next.Data.LocationsModels[1].forestModel.price,
            "LocationsModels.1.forestModel.hardPrice" => next.Data.LocationsModels[1].forestModel.hardPrice,
            _ => BoosterController.Instance.videoAdBooster!.timer,
        };
        // The capped video booster then runs down through start-up and the minute away.
        Assert.InRange(actual, expected - 120, expected);
    }

    [Fact]
    public void ThePlayingGameSavesOnATimerAndRightAfterAPurchase()
    {
        using var game = GameFixture.Started();
        // With the key removed, a null SavedGame means that nothing has been written since this
        // point.
        game.Prefs.DeleteKey(DataStorage.DataKey);

        game.RunFor(DataStorage.AutoSaveSeconds - 1);
        Assert.Null(game.SavedGame);
        // One second short of the interval nothing is saved; two more seconds carry the game past
        // it.
        game.RunFor(2);
        Assert.NotNull(game.SavedGame);

        game.Prefs.DeleteKey(DataStorage.DataKey);
        var price = new SoftCurrencyPrice { Amount = 5 };
        // The price is prepared before it is spent, and Spend is expected to be resolved as soon
        // as it returns.
        price.Initialize();
        Assert.True(price.Spend().IsResolved);
        // The purchase save is looked for after two steps, far sooner than the timer could write
        // one.
        game.Step(2);
        // 20 starting gold less the price of 5.
        Assert.Equal(15.0, JObject.Parse(game.SavedGame!)["PlayerModel"]!["GoldAmount"]!.Value<double>());
    }

    [Fact]
    public void OnASimulatedClockTheTimerRunsOnRealTimeAndPurchasesStillSave()
    {
        using var game = GameFixture.Started();
        // The engine is made current before the flag is set, so the setting is made with this
        // game's engine in place.
        game.Engine.MakeCurrent();
        DataStorage.PlaysOnSimulatedClock = true;
        game.Prefs.DeleteKey(DataStorage.DataKey);

        // Ten simulated minutes pass in far less than thirty real seconds.
        game.RunFor(600);
        Assert.Null(game.SavedGame);

        var price = new SoftCurrencyPrice { Amount = 5 };
        price.Initialize();
        Assert.True(price.Spend().IsResolved);
        // A purchase still saves within two steps, although 600 simulated seconds produced no
        // timed save.
        game.Step(2);
        Assert.NotNull(game.SavedGame);
    }
}
