/*
 * Checks the texts made for durations and per-second rates.
 */
using Farmline.Engine.Hosting;
using Game.UI;

namespace Farmline.Game.Tests.Formatting;

public class TimeExtensionsTests
{
    /// <summary>
    /// The constructor runs before each case, so a host is in place when the localized unit is
    /// looked up.
    /// </summary>
    public TimeExtensionsTests() => _ = new HeadlessHost();

    /// <summary>
    /// At most two units are shown. canBeShort drops a zero second unit only when nothing at all is
    /// left over: 3600 gives "1h", but 3600.5 keeps "1h 0m", and a whole day keeps its "0h".
    /// </summary>
    [Theory]
    [InlineData(45, false, "45s")]
    [InlineData(90, false, "1m 30s")]
    [InlineData(120, false, "2m 0s")]
    [InlineData(120, true, "2m")]
    [InlineData(3600, false, "1h 0m")]
    [InlineData(3600, true, "1h")]
    [InlineData(3630, true, "1h 0m")]
    [InlineData(3600.5, true, "1h 0m")]
    [InlineData(86400, true, "1d 0h")]
    [InlineData(90000, false, "1d 1h")]
    [InlineData(59.9996, false, "1m 0s")]
    [InlineData(-90, false, "-30s")]
    [InlineData(0, false, "0s")]
    public void FormatsDurations(double seconds, bool canBeShort, string expected) =>
        Assert.Equal(expected, TimeExtensions.SecondsToTime(seconds, canBeShort));

    [Fact]
    public void PerSecondUsesTheLocalizedUnit() =>
        Assert.Equal("1.50K/s", new ScientificNotation(1500).ToPerSeconds());

    [Fact]
    public void NotANumberIsRefused() =>
        Assert.Throws<ArgumentException>(() => TimeExtensions.SecondsToTime(double.NaN));
}
