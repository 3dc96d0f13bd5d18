/*
 * Checks how a booster's timer runs down, how permanent and unknown kinds behave, and which
 * members a save holds in which order. Booster settings come from the running game, so the tests
 * start a GameFixture before making an entity.
 */
using Farmline.Engine.Json;
using Game.Core;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.State;

public class BoosterRecordTests
{
    [Fact]
    public void UpdateBoosterRunsDownToZeroAndStops()
    {
        using var game = GameFixture.Started();
        var booster = new BoosterEntity(20) { timer = 3 };

        // 3 − 5 would give −2; the timer must stop at 0 and the booster switch off.
        booster.UpdateBooster(5);

        Assert.Equal(0, booster.timer);
        Assert.False(booster.isActive);
    }

    [Fact]
    public void APermanentBoosterNeverRunsDown()
    {
        using var game = GameFixture.Started();
        // Relies on the first entry in the settings list being a permanent booster, so reordering
        // that list would break the test.
        var permanent = new BoosterEntity(BoosterController.Instance.boosterParamsList!.boosters[0].id);
        double before = permanent.timer;

        permanent.UpdateBooster(1000);

        Assert.True(permanent.isActive);
        Assert.Equal(before, permanent.timer);
    }

    [Fact]
    public void ANewBoosterOfAnUnknownKindCannotBeMadeAndALoadedOneCannotRun()
    {
        using var game = GameFixture.Started();

        var ex = Assert.Throws<KeyNotFoundException>(() => new BoosterEntity(999));
        Assert.Equal("Booster with id '999' not found", ex.Message);

        // Unlike the constructor, loading accepts the unknown id and leaves boosterParams null.
        // UpdateBooster then does nothing, so the timer stays at 10 rather than 9.
        var loaded = JsonRecords.Deserialize<BoosterEntity>(JObject.Parse("{\"isActive\":true,\"timer\":10,\"paramId\":999}"));
        loaded.UpdateBooster(1);
        Assert.Null(loaded.boosterParams);
        Assert.Equal(10, loaded.timer);
    }

    [Fact]
    public void TheBoosterStateIsSavedWithTheFiveMembersInOrder()
    {
        using var game = GameFixture.Started();

        var saved = BoosterController.Instance.DataForSave();

        Assert.Equal(["BoosterInventory", "AdditionBoosters", "VideoAdBooster", "VideoBoosterEntity", "InfiniteHardBoosterEntity"], saved.Properties().Select(p => p.Name));
        Assert.Equal(["isActive", "timer", "paramId"], ((JObject)saved["VideoBoosterEntity"]!).Properties().Select(p => p.Name));
    }
}
