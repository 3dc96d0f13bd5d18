/*
 * Pins down the rules of the dependent generator with scripted values in place of chance. Make
 * returns a generator together with its history container, so a test can set counts before a roll
 * and read them afterwards. A single chance keeps one count of misses under its key, while a
 * weighted roll keeps one count per outcome and writes the normalised chances back into the
 * caller's array. The constructor adds a log sink that Dispose removes again, because unusable
 * weights and counts are reported as error lines.
 */
using Farmline.Engine.Diagnostics;
using Orvel.DependentRandom.Implementations;
using Orvel.DependentRandom.Models;
using Generator = Orvel.DependentRandom.Implementations.DependentRandom;

namespace Farmline.Game.Tests.DependentRandom;

public sealed class DependentRandomTests : IDisposable
{
    private const string Key = "TestRoll";
    private readonly CapturingLogSink _log = new();

    public DependentRandomTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// ScriptedRandom repeats its last value, so one argument serves any number of rolls. The
    /// container returned is the very object the generator works on.
    /// </summary>
    private static (Generator Generator, RollHistoryContainer History) Make(params float[] values)
    {
        var serializer = new MemorySerializer();
        return (new Generator(new ScriptedRandom(values), serializer, new CachedDependentChanceProvider()), serializer.Container);
    }

    /// <summary>
    /// 0.254 is 25.4%, goes to the nearest half, 25.5, and is cut to 25; 0.258 is 25.8%, goes to
    /// 26.0 and stays 26. Chances outside 0 to 1 are clamped, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10, 0.01422979f)]
    [InlineData(0.254f, 25, 0.08325371f)]
    [InlineData(0.256f, 25, 0.08325371f)]
    [InlineData(0.258f, 26, 0.08957288f)]
    [InlineData(0.75f, 75, 0.6611092f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(1f, 100, 1f)]
    [InlineData(-0.3f, 0, 0f)]
    [InlineData(7f, 100, 1f)]
    [InlineData(float.NaN, 0, 0f)]
    public void TheBaseChanceIsTheTableEntryOfTheChanceRoundedToHalfAPercentThenTruncated(float chance, int percent, float expected)
    {
        Assert.Equal(percent, CachedDependentChanceProvider.PercentKey(chance));
        Assert.Equal(expected, new CachedDependentChanceProvider().GetDependentChance(chance));
    }

    [Fact]
    public void ASingleDrawGrowsItsChanceByTheBaseChancePerMissAndAHitResetsIt()
    {
        // Just below ten times the base chance of 10%: nine misses, then the tenth attempt hits.
        float v = 0.1422979f - 1e-6f;
        var (generator, history) = Make(v);

        var results = Enumerable.Range(0, 10).Select(_ => generator.Roll(Key, 0.1f)).ToArray();

        Assert.Equal([.. Enumerable.Repeat(false, 9), true], results);
        Assert.Equal([0], history.HistoryStorage[Key]);
        // After the hit the attempt is back at the plain base chance of 0.0142, so the same value
        // misses again and the count becomes 1.
        Assert.False(generator.Roll(Key, 0.1f));
        Assert.Equal([1], history.HistoryStorage[Key]);
    }

    /// <summary>
    /// A value equal to the chance is a hit, which is why a chance of 0 still hits on exactly 0. At
    /// 1e-7 it misses however many misses pile up, as any multiple of 0 is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9999999f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-7f, false)]
    public void CertainAndImpossibleSingleDraws(float chance, float value, bool hits)
    {
        var (generator, history) = Make(value);

        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(hits, generator.Roll(Key, chance));
            Assert.Equal(hits ? 0 : i, history.HistoryStorage[Key][0]);
        }
    }

    [Fact]
    public void AWeightedDrawWeighsTheBaseChancesByTheDrawsSinceEachOutcome()
    {
        var (generator, history) = Make(0f);
        float[] chances = [3f, 1f];

        Assert.Equal(0, generator.Roll(Key, chances));

        // 3 to 1 means 75% and 25%, whose table entries are 0.6611 and 0.0833; divided by their
        // sum, 0.7444, they give 0.8882 and 0.1118.
        Assert.Equal(0.8882f, chances[0], 4);
        Assert.Equal(0.1118f, chances[1], 4);
        Assert.Equal([0, 1], history.HistoryStorage[Key]);

        float[] next = [3f, 1f];
        generator.Roll(Key, next);
        // An outcome weighs its base chance times its count plus one. The counts are now 0 and 1,
        // hence the factors 1 and 2, which lift the second share from 0.1118 to about 0.201.
        float a = 0.6611092f * 1, b = 0.08325371f * 2;
        Assert.Equal(a / (a + b), next[0], 6);
        Assert.Equal(b / (a + b), next[1], 6);
    }

    /// <summary>
    /// The first running sum is about 0.88816, so 0.8881 still falls to outcome 0 and 0.8882 passes
    /// on to outcome 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.8881f, 0)]
    [InlineData(0.8882f, 1)]
    [InlineData(0.9999999f, 1)]
    public void TheOutcomeIsTheFirstWhoseRunningSumReachesTheValue(float value, int expected)
    {
        var (generator, _) = Make(value);

        Assert.Equal(expected, generator.Roll(Key, [3f, 1f]));
    }

    [Fact]
    public void AKeyRolledWithMoreOutcomesKeepsTheEarlierCountsAndStartsTheNewOnesAtZero()
    {
        var (generator, history) = Make(0f);
        history.HistoryStorage[Key] = [4, 0, 7];

        var h = history.GetHistory(Key, 4);

        Assert.Equal([4, 0, 7, 0], h);
        Assert.Same(h, history.HistoryStorage[Key]);
        generator.Roll(Key, [1f, 1f, 1f, 1f]);
        Assert.Equal([0, 1, 8, 1], history.HistoryStorage[Key]);
        // Asking for fewer outcomes than are stored gives only the leading counts.
        Assert.Equal([0, 1], history.GetHistory(Key, 2));
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f })]
    [InlineData(new[] { -1f, float.NaN, 0f })]
    public void WeightsThatAreAllZeroPickTheLastOutcomeWithAnErrorLine(float[] weights)
    {
        var (generator, history) = Make(0.3f);

        Assert.Equal(2, generator.Roll(Key, weights));

        Assert.Equal([0f, 0f, 0f], weights);
        // The forced pick is recorded like an ordinary one: the last outcome is reset and the
        // other two gain one.
        Assert.Equal([1, 1, 0], history.HistoryStorage[Key]);
        Assert.Contains("Roll 'TestRoll': every one of the 3 weights is 0; outcome 2 is picked", _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void OutcomesTooSmallForTheTableAreDrawnByTheirPlainWeights()
    {
        // 300 equal outcomes of a third of a percent each all fall on the table's 0% entry.
        var (generator, history) = Make(0.5f);
        var weights = Enumerable.Repeat(1f, 300).ToArray();

        int result = generator.Roll(Key, weights);

        // With equal shares of 1/300 the running sum reaches 0.5 at the 150th outcome, index 149;
        // one index either way allows for rounding in the sum.
        Assert.InRange(result, 148, 150);
        Assert.All(weights, w => Assert.Equal(1f / 300, w, 6));
        Assert.Equal(0, history.HistoryStorage[Key][result]);
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void HugeWeightsAreScaledInsteadOfOverflowing()
    {
        var (generator, _) = Make(0f);
        // Added up as they are, these two weights exceed the largest float and the sum would be
        // infinite.
        float[] weights = [float.MaxValue, float.MaxValue / 3];

        generator.Roll(Key, weights);

        Assert.All(weights, w => Assert.True(float.IsFinite(w) && w > 0));
        Assert.Equal(1f, weights.Sum(), 5);
    }

    [Fact]
    public void NegativeCountsFromASavedHistoryAreReadAsZero()
    {
        var (generator, history) = Make(0f);
        history.HistoryStorage[Key] = [-5, 2];

        generator.Roll(Key, [1f, 1f]);

        Assert.Equal([0, 3], history.HistoryStorage[Key]);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("Roll 'TestRoll': count -5 of outcome 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// A rollId of -1 stands for no hit, so every count grows. An id past the end first extends the
    /// array with zeros: 3, 1 becomes 3, 1, 0, 0, and then 4, 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 3, 1 }, new[] { 4, 2 })]
    [InlineData(1, new[] { 3, 1 }, new[] { 4, 0 })]
    [InlineData(3, new[] { 3, 1 }, new[] { 4, 2, 1, 0 })]
    public void UpdatingAHistory(int rollId, int[] before, int[] after)
    {
        var history = new RollHistoryContainer();
        history.HistoryStorage[Key] = before;

        history.UpdateHistory(Key, rollId);

        Assert.Equal(after, history.HistoryStorage[Key]);
    }

    [Fact]
    public void ANewKeyStartsAtZeroAndANullStorageFromASaveIsReplaced()
    {
        var history = new RollHistoryContainer { HistoryStorage = null! };

        history.UpdateHistory(Key, 2);

        Assert.Equal([1, 1, 0], history.HistoryStorage[Key]);
        Assert.Equal([0, 0], history.GetHistory("Other", 2));
    }

    [Fact]
    public void DisposeHandsTheHistoryToTheSerializer()
    {
        var serializer = new MemorySerializer();
        var generator = new Generator(new ScriptedRandom(0f), serializer, new CachedDependentChanceProvider());

        generator.Dispose();

        Assert.Equal(1, serializer.Serialized);
        Assert.Same(serializer.Container, generator.History);
    }

    [Fact]
    public void TheStandardSourceStaysInItsRangeAndRepeatsForASeed()
    {
        var a = new SystemRandom(7);
        var b = new SystemRandom(7);

        for (int i = 0; i < 10_000; i++)
        {
            float v = a.GetValue();
            // The upper bound is the largest float below 1, so 1 itself is never drawn.
            Assert.InRange(v, 0f, 0.99999994f);
            Assert.Equal(v, b.GetValue());
        }
    }
}
