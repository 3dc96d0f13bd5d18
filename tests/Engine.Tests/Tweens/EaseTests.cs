/*
 * Pins down the easing curves as pure functions from progress to eased progress. One theory runs
 * over the whole enum and demands exact ends, a second compares each listed curve with a known
 * value at the midpoint, and two facts sample the back curves to measure how far they leave the 0
 * to 1 range.
 */
using Farmline.Engine.Tweens;

namespace Farmline.Engine.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Reading the values from the enum means a newly added ease is tested at its ends without
        // a change here.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_meets_both_ends_exactly(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
        // NaN fails every ordered comparison, so a plain range check can let it through; here it
        // has to count as the start.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The rows are easy to derive: InCubic is 0.5 cubed, 0.125, and OutCubic is 1 - 0.125. Each
    /// Out value is 1 minus its In value, and each InOut curve passes through 0.5. The comparison
    /// allows for rounding at five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InSine, 0.2928932)]
    [InlineData(Ease.OutSine, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InQuart, 0.0625)]
    [InlineData(Ease.OutQuart, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.5)]
    [InlineData(Ease.InQuint, 0.03125)]
    [InlineData(Ease.OutQuint, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.5)]
    [InlineData(Ease.InExpo, 0.03125)]
    [InlineData(Ease.OutExpo, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.5)]
    [InlineData(Ease.InCirc, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.5)]
    [InlineData(Ease.InElastic, -0.015625)]
    [InlineData(Ease.OutElastic, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.5)]
    [InlineData(Ease.InBack, -0.0876975)]
    [InlineData(Ease.OutBack, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.5)]
    [InlineData(Ease.InBounce, 0.234375)]
    [InlineData(Ease.OutBounce, 0.765625)]
    [InlineData(Ease.InOutBounce, 0.5)]
    [InlineData(Ease.Flash, 0.5)]
    [InlineData(Ease.InFlash, 0.25)]
    [InlineData(Ease.OutFlash, 0.75)]
    public void Halfway_values(Ease ease, double expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 5);

    [Fact]
    public void OutBack_overshoots_by_about_ten_percent_and_settles_on_the_end()
    {
        // Index i stands for progress i / 1000, so 1001 samples include both 0 and 1, and a peak
        // at index 580 means progress 0.58.
        var samples = Enumerable.Range(0, 1001).Select(i => EaseFunctions.Evaluate(Ease.OutBack, i / 1000f)).ToArray();
        float peak = samples.Max();
        int peakAt = Array.IndexOf(samples, peak);

        Assert.InRange(peak, 1.099f, 1.101f);
        Assert.InRange(peakAt, 580, 620);
        Assert.All(samples[..peakAt], v => Assert.True(v >= 0f));
        Assert.Equal(1f, samples[^1]);
    }

    [Fact]
    public void InBack_dips_below_the_start_before_rising()
    {
        // The range 1 to 999 leaves out both ends, so the minimum comes from inside the curve.
        var min = Enumerable.Range(1, 999).Min(i => EaseFunctions.Evaluate(Ease.InBack, i / 1000f));
        Assert.InRange(min, -0.101f, -0.099f);
    }
}
