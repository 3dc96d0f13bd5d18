/*
 * Checks how the shared generator of DependentRandomHelper is tied to the running game: its seed
 * comes from the game clock, its counts live in the game data, and they pass through the save into
 * the next run. A GameFixture is started before Instance is read, because a new engine gets a new
 * generator. Expected values come from a hand-built reference generator or from a copy of the
 * counts taken before saving.
 */
using Farmline.Engine.Json;
using Game.Core;
using Newtonsoft.Json.Linq;
using Orvel.DependentRandom.Implementations;
using Orvel.DependentRandom.Infrastructure;
using Orvel.DependentRandom.Models;
using Generator = Orvel.DependentRandom.Implementations.DependentRandom;

namespace Farmline.Game.Tests.DependentRandom;

public class DependentRandomHelperTests
{
    private static readonly TimeSpan Away = TimeSpan.FromMinutes(1);

    [Fact]
    public void TheSharedGeneratorIsSeededWithTheLocalMillisecondAndDrawsIntoTheGameState()
    {
        using var game = GameFixture.Started();
        int seed = game.Clock.Now.Millisecond;
        var reference = new Generator(new SystemRandom(seed), new MemorySerializer(), new CachedDependentChanceProvider());

        var generator = DependentRandomHelper.Instance;
        // Each roll gets a new weights array because Roll overwrites the one it is given with
        // normalised chances.
        var drawn = Enumerable.Range(0, 50).Select(_ => generator.Roll(DependentRandomHelper.CrowTypeRoll, [2f, 1f, 1f])).ToArray();
        var expected = Enumerable.Range(0, 50).Select(_ => reference.Roll(DependentRandomHelper.CrowTypeRoll, [2f, 1f, 1f])).ToArray();

        Assert.Equal(expected, drawn);
        Assert.Same(generator, DependentRandomHelper.Instance);
        Assert.Equal(reference.History.HistoryStorage[DependentRandomHelper.CrowTypeRoll], game.Data.RollHistoryContainer.HistoryStorage[DependentRandomHelper.CrowTypeRoll]);
    }

    [Fact]
    public void TheHistoryIsSavedInItsShapeAndTheNextRunContinuesFromIt()
    {
        var first = GameFixture.Started();
        var generator = DependentRandomHelper.Instance;
        for (int i = 0; i < 5; i++) generator.Roll(DependentRandomHelper.HireNewManagerTypeRoll, [1f, 1f, 1f, 1f]);
        generator.Roll(DependentRandomHelper.CrowRewardRoll, 0.3f);
        // The counts are copied, since the stored arrays belong to the live history and the
        // comparison needs their state at this moment.
        var before = first.Data.RollHistoryContainer.HistoryStorage.ToDictionary(p => p.Key, p => p.Value.ToArray());
        first.Background(Away);

        var saved = JsonRecords.ParseObject(first.SavedGame!)[DataStorage.RollHistoryContainerKey] as JObject;
        var storage = Assert.IsType<JObject>(Assert.Single(saved!.Properties(), p => p.Name == "HistoryStorage").Value);
        Assert.Equal(before[DependentRandomHelper.HireNewManagerTypeRoll], storage[DependentRandomHelper.HireNewManagerTypeRoll]!.Values<int>());
        Assert.Equal(before[DependentRandomHelper.CrowRewardRoll], storage[DependentRandomHelper.CrowRewardRoll]!.Values<int>());

        using var next = first.Restart();
        Assert.Equal(before, next.Data.RollHistoryContainer.HistoryStorage);

        int picked = DependentRandomHelper.Instance.Roll(DependentRandomHelper.HireNewManagerTypeRoll, [1f, 1f, 1f, 1f]);
        // The picked outcome drops to 0 and the others gain one: counts 2, 0, 1, 4 with outcome 3
        // picked become 3, 1, 2, 0.
        var expected = before[DependentRandomHelper.HireNewManagerTypeRoll].Select((c, i) => i == picked ? 0 : c + 1);
        Assert.Equal(expected, next.Data.RollHistoryContainer.HistoryStorage[DependentRandomHelper.HireNewManagerTypeRoll]);
    }

    [Fact]
    public void ANewEngineGetsANewGeneratorAndAReplacedHistoryIsFollowed()
    {
        IDependentRandom firstGenerator;
        using (GameFixture.Started()) firstGenerator = DependentRandomHelper.Instance;

        using var game = GameFixture.Started();
        var generator = DependentRandomHelper.Instance;
        Assert.NotSame(firstGenerator, generator);

        var replaced = new RollHistoryContainer();
        // The container is swapped after Instance was obtained, so the roll has to look up the
        // current one and not hold on to the first.
        game.Data.RollHistoryContainer = replaced;
        DependentRandomHelper.Instance.Roll(DependentRandomHelper.ChangeManagerTypeRoll, 0.5f);

        Assert.True(replaced.HistoryStorage.ContainsKey(DependentRandomHelper.ChangeManagerTypeRoll));
    }
}
