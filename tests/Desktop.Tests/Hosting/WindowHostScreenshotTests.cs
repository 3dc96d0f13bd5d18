using System.Numerics;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Xunit.Abstractions;

namespace Farmline.Desktop.Tests.Hosting;

/// <summary>Opens a real window in this process (under Xvfb on CI), draws a known picture and reads the PNG back.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHostScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // One window per test process: the native window library does not reopen reliably under Xvfb, so
    // only the default, supersampled path is drawn here; the game's own smoke test runs in a child process.
    [Fact]
    public void The_frame_reaches_the_png_the_right_way_up_with_true_colours()
    {
        const bool supersample = true;
        if (WindowHost.DisplayProblem() is { } problem)
        {
            output.WriteLine($"Not run: {problem}");
            return;
        }

        int frames = 0;
        var engine = new GameEngine(new EngineServices { Headless = false });
        int code = Draw(engine, supersample, () => frames++);

        Assert.Equal(WindowHost.ExitOk, code);
        Assert.Equal(5, frames);
        Assert.True(engine.IsQuitting);
        var image = PngImage.Read(Path.Combine(_dir, "frame.png"));
        Assert.Equal((540, 960), (image.Width, image.Height));
        AssertNear(0xFF8080, image.Rgb(50, 50));
        AssertNear(0xFF0000, image.Rgb(300, 200));
        AssertNear(0x0000FF, image.Rgb(300, 900));
        AssertNear(0xFFFFFF, image.Rgb(270, 480));
    }

    /// <summary>Red over blue with a half-transparent corner and a white disc, five frames, then a PNG.</summary>
    private int Draw(GameEngine engine, bool supersample, Action onFrame)
    {
        engine.AddSystem(FramePhase.AfterUpdate, onFrame);
        engine.AddRenderPass(0, dl =>
        {
            float w = engine.Screen.Width, h = engine.Screen.Height;
            dl.Rect(new PixelRect(0, 0, w, h / 2), Color.Red);
            dl.Rect(new PixelRect(0, h / 2, w, h / 2), Color.Blue);
            // Half-transparent white over red must come out pink, not darkened by the offscreen alpha.
            dl.Rect(new PixelRect(0, 0, 100, 100), Color.White.WithAlpha(0.5f));
            dl.Circle(new Vector2(w / 2, h / 2), 60, Color.White);
        });
        string png = Path.Combine(_dir, "frame.png");

        return WindowHost.RunScreenshot(engine, png, 5, new WindowOptions { Supersample = supersample });
    }

    private static void AssertNear(uint expected, uint actual)
    {
        static int C(uint v, int shift) => (int)(v >> shift) & 0xFF;
        bool near = Enumerable.Range(0, 3).All(i => Math.Abs(C(expected, i * 8) - C(actual, i * 8)) <= 2);
        Assert.True(near, $"Expected #{expected:X6}, found #{actual:X6}.");
    }
}
