/*
 * Exercises saving and loading of the booster state through its JSON form. Filled puts a
 * controller into a state with stock, two timed boosters, the video booster and the permanent one;
 * DataForSave turns that into a JSON object, and LoadFromSave reads one back. The tests either
 * compare the text before and after a load, or damage one member of a saved object and check what
 * the load drops, merges or refuses. Log messages are part of the checked result, so changing
 * their wording breaks tests here.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Game.Core;
using Newtonsoft.Json.Linq;
using static Farmline.Game.Tests.Boosters.BoosterKinds;

namespace Farmline.Game.Tests.Boosters;

public class BoosterSaveTests
{
    /// <summary>
    /// Fills each of the four saved members, so a test that removes or compares one has real data
    /// in it. The stock goes in through AddToInventory, while Activate starts boosters directly
    /// with the given seconds.
    /// </summary>
    private static BoosterController Filled(GameFixture game)
    {
        var boosters = Install();
        boosters.AddToInventory(X5, 2);
        boosters.AddToInventory(X1, 1);
        boosters.Activate(X3, 250.5);
        boosters.Activate(X2Long, 90);
        boosters.StartVideo(1234);
        boosters.AddInfiniteHardBooster();
        return boosters;
    }

    [Fact]
    public void TheStateReadsBackAsItWasWrittenAndCountsAtOnce()
    {
        using var game = GameFixture.Started();
        var boosters = Filled(game);
        var saved = boosters.DataForSave();
        string text = JsonRecords.Serialize(saved);
        // The exact text pins member names, member order and number format. X3 was activated
        // before X2Long, yet id 11 with 90 s is written ahead of id 20 with 250.5 s, so the list
        // is not in activation order. The permanent booster carries the timer -1.
        Assert.Equal(
            "{\"BoosterInventory\":[{\"paramId\":30,\"count\":2},{\"paramId\":40,\"count\":1}]," +
            "\"AdditionBoosters\":[{\"isActive\":true,\"timer\":90.0,\"paramId\":11},{\"isActive\":true,\"timer\":250.5,\"paramId\":20}]," +
            "\"VideoAdBooster\":true,\"VideoBoosterEntity\":{\"isActive\":true,\"timer\":1234.0,\"paramId\":2}," +
            "\"InfiniteHardBoosterEntity\":{\"isActive\":true,\"timer\":-1.0,\"paramId\":1}}",
            text);

        Assert.True(boosters.Initialize().IsResolved);
        var values = new List<int>();
        var video = new List<bool>();
        // Listeners are attached only after Initialize, so the lists hold just what the load
        // announces.
        boosters.OnBoosterValueChange.AddListener(values.Add);
        boosters.OnVideoBoosterChanged += video.Add;
        boosters.LoadFromSave(JsonRecords.Parse(text));

        Assert.Equal(text, JsonRecords.Serialize(boosters.DataForSave()));
        // The timed boosters add up and the other two each double the sum: (3 + 2) * 2 * 2 = 20.
        // The load announces that value once, not once per booster.
        Assert.Equal(20, boosters.BoosterValue);
        Assert.Equal([20], values);
        Assert.Equal([true], video);
    }

    /// <summary>
    /// Two ways to be wrong for each slot: id 999 is unknown, while 20 and 2 exist but belong to
    /// another kind.
    /// </summary>
    [Theory]
    [InlineData("VideoBoosterEntity", "{\"isActive\":true,\"timer\":100,\"paramId\":999}", "Booster with id '999' not found; the saved video booster is dropped")]
    [InlineData("VideoBoosterEntity", "{\"isActive\":true,\"timer\":100,\"paramId\":20}", "Booster with id '20' is not the video booster; the saved video booster is dropped")]
    [InlineData("InfiniteHardBoosterEntity", "{\"isActive\":true,\"timer\":-1,\"paramId\":999}", "Booster with id '999' not found; the saved permanent booster is dropped")]
    [InlineData("InfiniteHardBoosterEntity", "{\"isActive\":true,\"timer\":-1,\"paramId\":2}", "Booster with id '2' is not the permanent booster; the saved permanent booster is dropped")]
    public void AVideoOrPermanentBoosterOfAnotherKindIsDroppedForAFreshOne(string member, string entity, string error)
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        var saved = boosters.DataForSave();
        saved[member] = JObject.Parse(entity);
        game.Logs.Clear();

        boosters.LoadFromSave(saved);

        Assert.False(boosters.HasVideoAdBooster);
        Assert.False(boosters.HasInfiniteHardBooster);
        Assert.Equal(1, boosters.BoosterValue);
        // Equality, not Contains: the bad entry gives one error and no follow-up errors. The logs
        // were cleared just before the load for this reason.
        Assert.Equal([error], game.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASavedInventoryWithRepeatsOrEmptyCountsIsTidied()
    {
        using var game = GameFixture.Started();
        var boosters = Install();
        var saved = boosters.DataForSave();
        saved["BoosterInventory"] = JArray.Parse("[{\"paramId\":30,\"count\":1},{\"paramId\":10,\"count\":0},{\"paramId\":30,\"count\":2},{\"paramId\":20,\"count\":1}]");

        boosters.LoadFromSave(saved);

        // The two entries for id 30 merge to 1 + 2 = 3, the zero count for id 10 disappears, and
        // id 20 comes first although it was read last.
        Assert.Equal([(X3, 1), (X5, 3)], boosters.boosterInventory.Select(e => (e.paramId, e.count)));
        Assert.Contains("Booster 10: the saved count 0 is dropped", game.Logs.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("BoosterInventory")]
    [InlineData("AdditionBoosters")]
    [InlineData("VideoBoosterEntity")]
    [InlineData("InfiniteHardBoosterEntity")]
    public void AMissingMemberFailsTheLoadAndKeepsTheState(string member)
    {
        using var game = GameFixture.Started();
        var boosters = Filled(game);
        var saved = boosters.DataForSave();
        string before = JsonRecords.Serialize(saved);
        saved.Remove(member);

        // The exception type is left open; what matters is that the load fails before it changes
        // anything. A load that applied members as it read them would fail the comparison below
        // for the members that come later.
        Assert.ThrowsAny<Exception>(() => boosters.LoadFromSave(saved));

        Assert.Equal(before, JsonRecords.Serialize(boosters.DataForSave()));
    }
}
