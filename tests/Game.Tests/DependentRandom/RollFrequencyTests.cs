/*
 * Compares long runs of draws with the requested chances: the hit rate of single draws, the
 * longest streak of misses and the shares of weighted draws. Every generator has a fixed seed and
 * its own empty history, so the figures repeat from run to run and no case affects another.
 */
using Orvel.DependentRandom.Implementations;
using Generator = Orvel.DependentRandom.Implementations.DependentRandom;

namespace Farmline.Game.Tests.DependentRandom;

/// <summary>Long seeded runs: dependent draws keep the configured frequencies while shortening streaks.</summary>
public class RollFrequencyTests
{
    private const int Draws = 200_000;

    private static Generator Seeded(int seed) =>
        new(new SystemRandom(seed), new MemorySerializer(), new CachedDependentChanceProvider());

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(75)]
    [InlineData(90)]
    public void ASingleDrawHitsALittleBelowItsChance(int percent)
    {
        var generator = Seeded(percent);

        int hits = 0;
        for (int i = 0; i < Draws; i++)
        {
            if (generator.Roll("Frequency", percent * 0.01f)) hits++;
        }

        // The table promises less than half a point below; the rest is the sampling spread.
        double frequency = 100.0 * hits / Draws;
        Assert.InRange(frequency, percent - 0.5 - 0.3, percent + 0.3);
    }

    [Fact]
    public void ASingleDrawNeverMissesLongerThanItsBaseChanceAllows()
    {
        // At 10% the attempt reaches certainty after ceil(1 / 0.01422979) = 71 draws.
        var generator = Seeded(3);
        int streak = 0, longest = 0;
        for (int i = 0; i < Draws; i++)
        {
            streak = generator.Roll("Streak", 0.1f) ? 0 : streak + 1;
            longest = Math.Max(longest, streak);
        }

        // After 70 misses the next attempt stands at 71 × 0.01422979 = 1.0103 and must hit, while
        // the 70th, at 0.9961, can still miss.
        Assert.InRange(longest, 1, 70);
    }

    [Theory]
    [InlineData(new[] { 3f, 1f })]
    [InlineData(new[] { 50f, 30f, 15f, 5f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f })]
    public void AWeightedDrawKeepsTheConfiguredShares(float[] weights)
    {
        var generator = Seeded(11);
        var counts = new int[weights.Length];
        // The clone is needed because Roll writes normalised chances into its array; without it
        // they would feed the next draw and spoil the total below.
        for (int i = 0; i < Draws; i++) counts[generator.Roll("Weighted", (float[])weights.Clone())]++;

        float total = weights.Sum();
        for (int i = 0; i < weights.Length; i++)
            Assert.InRange(100.0 * counts[i] / Draws, 100.0 * weights[i] / total - 1.5, 100.0 * weights[i] / total + 1.5);
    }
}
