/*
 * Pins the --step switch: Parse accepts multiples of 0.02 seconds from 0.02 to 4, answers anything
 * else with an Error naming that range, and gives 2 when the switch is absent.
 */
using Farmline.Desktop;

namespace Farmline.Desktop.Tests;

public class CommandLineStepTests
{
    [Theory]
    [InlineData("0.02", 0.02)]
    [InlineData("0.5", 0.5)]
    [InlineData("1", 1.0)]
    [InlineData("4", 4.0)]
    public void A_step_of_whole_0_02_s_frames_up_to_four_seconds_is_taken(string text, double expected)
    {
        var o = CommandLineOptions.Parse(["--headless", "--step", text]);
        Assert.Null(o.Error);
        // Compared to nine decimals, so floating-point rounding in the step cannot fail the test.
        Assert.Equal(expected, o.Step, 9);
    }

    /// <summary>
    /// 0.03 is inside the range but is one and a half frames of 0.02. NaN has its own row because
    /// it compares false with both limits.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("0.01")]
    [InlineData("0.03")]
    [InlineData("4.5")]
    [InlineData("NaN")]
    [InlineData("fast")]
    [InlineData(null)]
    public void Any_other_step_is_refused_with_the_range(string? text)
    {
        var o = CommandLineOptions.Parse(text is null ? ["--step"] : ["--step", text]);
        Assert.StartsWith("--step needs a number of seconds from 0.02 to 4", o.Error);
    }

    [Fact]
    public void Without_a_step_the_harness_runs_two_second_frames() =>
        Assert.Equal(2, CommandLineOptions.Parse(["--headless"]).Step);
}
