/*
 * Checks how CommandLineOptions.Parse reads the window size, autopilot, run length, benchmark and
 * sprite-count switches. Each test passes an argument array and inspects the options that come
 * back. A refused value shows up in Error instead of as an exception, so tests of accepted input
 * assert a null Error as well as the parsed value.
 */
using Farmline.Desktop;

namespace Farmline.Desktop.Tests;

public class CommandLineSizeTests
{
    [Theory]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("540X960", 540, 960)]
    [InlineData("360x640", 360, 640)]
    public void AWindowSizeIsRead(string text, int width, int height)
    {
        var o = CommandLineOptions.Parse(["--size", text]);
        Assert.Null(o.Error);
        Assert.Equal((width, height), o.Size);
    }

    /// <summary>
    /// The size must be exactly two numbers within limits: 100x100 is well formed but too small,
    /// and 9000x900 is too large. The null row stands for --size as the last argument, with no
    /// value after it.
    /// </summary>
    [Theory]
    [InlineData("1600")]
    [InlineData("100x100")]
    [InlineData("-540x960")]
    [InlineData("540x960x2")]
    [InlineData("9000x900")]
    [InlineData(null)]
    public void AMalformedOrTooSmallSizeIsRefused(string? text)
    {
        var o = CommandLineOptions.Parse(text is null ? ["--size"] : ["--size", text]);
        Assert.NotNull(o.Error);
    }
}

public class CommandLineAutopilotTests
{
    [Fact]
    public void The_autopilot_is_off_unless_asked_for()
    {
        Assert.False(CommandLineOptions.Parse(["--headless"]).Autopilot);
        var o = CommandLineOptions.Parse(["--headless", "--seconds", "600", "--autopilot"]);
        Assert.Null(o.Error);
        Assert.True(o.Autopilot);
        Assert.Equal(600, o.Seconds);
    }
}

public class CommandLineSpritesTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("500", 500)]
    [InlineData("20000", 20000)]
    public void TheRenderBenchmarkTakesASpriteCount(string text, int sprites)
    {
        var o = CommandLineOptions.Parse(["--benchmark-render", "60", "--sprites", text]);
        Assert.Null(o.Error);
        Assert.Equal(60, o.BenchmarkRender);
        Assert.Equal(sprites, o.Sprites);
    }

    [Fact]
    public void TheLocationBenchmarkCanScroll()
    {
        var o = CommandLineOptions.Parse(["--benchmark-location", "60", "--scroll"]);
        Assert.Null(o.Error);
        Assert.Equal(60, o.BenchmarkLocation);
        Assert.True(o.Scroll);
        Assert.False(CommandLineOptions.Parse(["--benchmark-location", "60"]).Scroll);
    }

    /// <summary>
    /// Zero is a valid count in the test above, so the lower limit lies between -1 and 0; 2000001
    /// shows there is an upper limit too.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("many")]
    [InlineData("2000001")]
    [InlineData(null)]
    public void ABadSpriteCountIsRefused(string? text)
    {
        var o = CommandLineOptions.Parse(text is null ? ["--sprites"] : ["--sprites", text]);
        Assert.NotNull(o.Error);
    }

    /// <summary>
    /// Null keeps "not given" apart from an explicit 0, which is a count in its own right.
    /// </summary>
    [Fact]
    public void WithoutTheKnobTheBenchmarkKeepsItsOwnCount() => Assert.Null(CommandLineOptions.Parse(["--benchmark-render", "60"]).Sprites);
}
