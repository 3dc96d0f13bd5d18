using Game.UI;

namespace Farmline.Game.Tests.Formatting;

// Alone: the format reuses texts kept per power of 1000, and tests formatting many powers beside it could evict them.
[Collection(Farmline.Game.Tests.Performance.AloneCollection.Name)]
public class ScientificNotationTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(0.5, "0.50")]
    [InlineData(5, "5")]
    [InlineData(12.345, "12.3")]
    [InlineData(543.21, "543")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1004, "1K")]
    [InlineData(1010, "1.01K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1100, "1.10K")]
    [InlineData(1200, "1.20K")]
    [InlineData(1500, "1.50K")]
    [InlineData(1999, "1.99K")]
    [InlineData(5040, "5.04K")]
    [InlineData(12345, "12.3K")]
    [InlineData(12050, "12K")]
    [InlineData(54321, "54.3K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1.5e6, "1.50M")]
    [InlineData(2.5e9, "2.50B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e18, "1ab")]
    [InlineData(1.23e30, "1.23af")]
    [InlineData(1e93, "1ba")]
    [InlineData(1e96, "1bb")]
    [InlineData(-5, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.MaxValue, "179dt")]
    [InlineData(double.PositiveInfinity, "179dt")]
    public void FormatsLikeThePlayerExpects(double value, string expected) =>
        Assert.Equal(expected, new ScientificNotation(value).ToString());

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1xT^1")]
    [InlineData(12345, "12.34xT^1")]
    [InlineData(12.05, "12.05xT^0")]
    [InlineData(1e6, "1xT^2")]
    public void ExponentView(double value, string expected) =>
        Assert.Equal(expected, new ScientificNotation(value).ToExpView());

    [Fact]
    public void FormatGivesTheSameTextAsAFreshNotation()
    {
        var random = new Random(7);
        var values = new List<double> { 0, -5, double.NaN, double.PositiveInfinity, double.MaxValue, double.Epsilon, 0.001, 0.0999, 1200, 1e15, 1.23e30, 999.9999 };
        for (int i = 0; i < 20_000; i++) values.Add(Math.Pow(10, random.NextDouble() * 40 - 4) * (random.Next(4) == 0 ? Math.Round(random.NextDouble() * 1000) : 1));
        Span<char> chars = stackalloc char[ScientificNotation.MaxLength];
        foreach (double v in values)
        {
            string expected = new ScientificNotation(v).ToString();
            Assert.Equal(expected, ScientificNotation.Format(v));
            // Labels that change every frame are given the characters: the same text.
            Assert.Equal(expected, new string(chars[..ScientificNotation.Write(v, chars)]));
        }
    }

    [Fact]
    public void FormatReusesTheTextOfTheSameShownDigits()
    {
        string first = ScientificNotation.Format(1234.5);
        Assert.Same(first, ScientificNotation.Format(1239.9));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ScientificNotation.Format(1234 + i * 0.05);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Every text one power can show (1.00M … 999M), and a few other powers, all shown once: a second round
        // makes next to nothing new (a kept text is pushed out only where five share a place), where a small
        // cache would make most of them again.
        double[] amounts = [.. Enumerable.Range(100, 900).Select(d => d * 1e4), .. Enumerable.Range(100, 900).Select(d => d * 1e5), .. Enumerable.Range(100, 900).Select(d => d * 1e6), 5e9, 7e12, 3e15];
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (double amount in amounts) ScientificNotation.Format(amount);
        long firstRound = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (double amount in amounts) ScientificNotation.Format(amount);
        long secondRound = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(secondRound * 50 < firstRound, $"{secondRound} bytes made again of {firstRound}");
    }
}
