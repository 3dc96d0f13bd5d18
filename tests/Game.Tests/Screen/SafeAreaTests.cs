/*
 * Checks which rows of the screen the safe-area container covers, how the canvas scaler's match
 * value changes with the screen shape, and how the settings are loaded. The layout tests build a
 * ScreenKit, which lays out once on construction and again on each Resize, and compare its pixel
 * rows with the expected ones. The settings tests read from a temporary folder or from the shipped
 * content and look at both the values and the logged errors.
 */
using System.Numerics;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.UI;

namespace Farmline.Game.Tests.Screen;

public class SafeAreaTests
{
    /// <summary>
    /// Without a reported area the shape decides: 1080/2340 is 0.46, under the 0.51 threshold, so
    /// 60 is taken from both ends, while 1080/1920 is 0.56 and keeps the full height. The cap of 60
    /// shows where both ends are inset; the lone notch of 100 is kept in full.
    /// </summary>
    public static TheoryData<int, int, PixelRect?, float, float> Screens => new()
    {
        // width, height, reported safe area (origin bottom-left; null = the whole screen) → container bottom, top (pixels)
        { 1080, 2340, null, 60, 2280 },
        { 1080, 1920, null, 0, 1920 },
        { 540, 960, null, 0, 960 },
        { 1280, 720, null, 0, 720 },
        // 80 free below and 100 above: both capped at 60.
        { 1080, 2340, new PixelRect(0, 80, 1080, 2160), 60, 2280 },
        // A notch at the top only: the top gives way, the bottom keeps the full screen.
        { 1080, 2340, new PixelRect(0, 0, 1080, 2240), 0, 2240 },
        // Rounded corners at the bottom only.
        { 1080, 2340, new PixelRect(0, 30, 1080, 2310), 30, 2340 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheContainerCoversTheSafeRows(int width, int height, PixelRect? reported, float bottom, float top)
    {
        var kit = new ScreenKit(width, height, reported);
        Assert.Equal((bottom, top), kit.Rows);
        // The container's own record has to agree with the measured rows, and it spans the full
        // width.
        Assert.Equal(new Rect(0, bottom, width, top - bottom), kit.Container.LastSafeArea);
    }

    [Fact]
    public void WithoutSimulationATallScreenThatReportsNothingUsesItAll()
    {
        var kit = new ScreenKit(1080, 2340, settings: new SafeAreaRuntimeSettings { SimulateSafeArea = false });
        Assert.Equal((0f, 2340f), kit.Rows);
    }

    [Fact]
    public void TheFitFollowsTheWindowFromPortraitToWideAndBack()
    {
        var kit = new ScreenKit(540, 960);
        Assert.Equal((0f, 960f), kit.Rows);

        // 540/1200 is 0.45, so the simulated insets appear. The wide size must clear them, and
        // coming back must give the same rows again with no inset carried over.
        kit.Resize(540, 1200);
        Assert.Equal((60f, 1140f), kit.Rows);

        kit.Resize(1280, 720);
        Assert.Equal((0f, 720f), kit.Rows);

        kit.Resize(540, 1200);
        Assert.Equal((60f, 1140f), kit.Rows);
    }

    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1080, 1920, 0.25f)]
    [InlineData(1536, 2048, 0.85f)]
    [InlineData(1280, 720, 0.85f)]
    public void TheScalerLeansOnTheHeightAsTheScreenWidens(int width, int height, float match)
    {
        // Starts at another size so that the match value comes from reacting to the resize and not
        // from the first layout.
        var kit = new ScreenKit(540, 960);
        kit.Resize(width, height);
        Assert.Equal(match, kit.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void TheSettingsComeFromTheContentFileOrFallBackToTheDefaults()
    {
        string dir = Directory.CreateTempSubdirectory("safe-area").FullName;
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var missing = SafeAreaRuntimeSettings.Load(dir);
            Assert.Equal((true, 0.51f, new Vector2(60, 60)), (missing.SimulateSafeArea, missing.AspectRatioThreshold, missing.SimulateAreaOffset));

            string path = Path.Combine(dir, SafeAreaRuntimeSettings.FileName);
            File.WriteAllText(path, """{ "SimulateSafeArea": false, "AspectRatioThreshold": 0.6, "SimulateAreaOffset": { "x": 40, "y": 90 } }""");
            var read = SafeAreaRuntimeSettings.Load(dir);
            Assert.Equal((false, 0.6f, new Vector2(40, 90)), (read.SimulateSafeArea, read.AspectRatioThreshold, read.SimulateAreaOffset));
            // The sink has not been cleared since the start, so this also shows that the missing
            // file above was not logged as an error.
            Assert.Empty(sink.Messages(LogLevel.Error));

            // One sample for each kind of damage: a missing offset, a negative threshold, a
            // negative offset and text that doesn't parse.
            string[] broken =
            [
                """{ "SimulateSafeArea": true, "AspectRatioThreshold": 0.51 }""",
                """{ "SimulateSafeArea": true, "AspectRatioThreshold": -1, "SimulateAreaOffset": { "x": 60, "y": 60 } }""",
                """{ "SimulateSafeArea": true, "AspectRatioThreshold": 0.51, "SimulateAreaOffset": { "x": -5, "y": 60 } }""",
                "{ not json",
            ];
            foreach (string text in broken)
            {
                // Cleared for each sample, so an error left by an earlier one can't satisfy the
                // check below.
                sink.Clear();
                File.WriteAllText(path, text);
                var fallback = SafeAreaRuntimeSettings.Load(dir);
                Assert.Equal(new Vector2(60, 60), fallback.SimulateAreaOffset);
                Assert.Contains(sink.Messages(LogLevel.Error), m => m.Contains(SafeAreaRuntimeSettings.FileName, StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheShippedSettingsAreTheDefaults()
    {
        var shipped = SafeAreaRuntimeSettings.Load(GameFixture.ShippedContentDirectory);
        // Keeps the content file in step with the defaults in code; changing one without the other
        // fails here.
        Assert.Equal((true, 0.51f, new Vector2(60, 60)), (shipped.SimulateSafeArea, shipped.AspectRatioThreshold, shipped.SimulateAreaOffset));
    }
}
