/*
 * Checks how supersampling is decided in three steps: a first guess from the renderer's name, a
 * command-line setting that overrides it, and a frame-time budget that can drop it while frames
 * are running.
 */
using Farmline.Desktop;
using Farmline.Desktop.Hosting;

namespace Farmline.Desktop.Tests.Hosting;

/// <summary>Supersampling is chosen by what the renderer can afford unless the player says.</summary>
public class SupersampleChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, true)]
    public void ASoftwareRendererStartsWithoutSupersampling(string? renderer, bool expected) =>
        Assert.Equal(expected, SupersampleChoice.Initial(renderer));

    /// <summary>
    /// Null stands for no forced choice, which an explicit auto gives just as an empty command line
    /// does. A screenshot forces it on, but an explicit off still wins.
    /// </summary>
    public static TheoryData<string[], bool?> Settings => new()
    {
        { [], null },
        { ["--supersample", "on"], true },
        { ["--supersample", "off"], false },
        { ["--supersample", "auto"], null },
        { ["--screenshot", "a.png"], true },
        { ["--screenshot", "a.png", "--supersample", "off"], false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void TheSettingForcesItAndPicturesAreSmoothByDefault(string[] args, bool? expected)
    {
        var o = CommandLineOptions.Parse(args);
        Assert.Null(o.Error);
        Assert.Equal(expected, WindowMain.SupersampleFor(o));
    }

    [Fact]
    public void AnUnknownSettingIsRefused() =>
        Assert.NotNull(CommandLineOptions.Parse(["--supersample", "maybe"]).Error);

    [Theory]
    [InlineData(1.0 / 60, false)]
    [InlineData(1.0 / 50, true)]
    public void FramesOverBudgetOnTheMedianDropIt(double frameSeconds, bool over)
    {
        var budget = new FrameBudget();
        bool dropped = false;
        // The verdict can come on any frame, so results are gathered with |=, which still calls
        // Observe after the first true.
        for (int i = 0; i < FrameBudget.SettleFrames + FrameBudget.WindowFrames; i++) dropped |= budget.Observe(frameSeconds, 60);
        Assert.Equal(over, dropped);
    }

    [Fact]
    public void OccasionalStallsDoNotDropIt()
    {
        var budget = new FrameBudget();
        bool dropped = false;
        // Every fifth frame takes half a second, which lifts the mean to about 0.113 s, yet four
        // frames in five stay at 1/60 s and so does the median.
        for (int i = 0; i < FrameBudget.SettleFrames + 3 * FrameBudget.WindowFrames; i++) dropped |= budget.Observe(i % 5 == 0 ? 0.5 : 1.0 / 60, 60);
        Assert.False(dropped);
    }
}
