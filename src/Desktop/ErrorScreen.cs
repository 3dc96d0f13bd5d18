using System.Numerics;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop;

/// <summary>
/// A window that only shows why the game cannot start, so a player who started it from a menu sees the
/// reason and not a window that vanishes. It closes by itself after a while or when closed.
/// </summary>
public static class ErrorScreen
{
    public const double ShowSeconds = 20;

    private static readonly Color Background = new(0.12f, 0.1f, 0.14f, 1f);
    private static readonly Color Heading = new(1f, 0.78f, 0.4f, 1f);
    private static readonly Color Body = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>Shows <paramref name="message"/>; with <paramref name="screenshot"/> saves a picture of it instead of waiting.</summary>
    public static int Show(string message, WindowOptions options, string? screenshot = null, double seconds = ShowSeconds)
    {
        var engine = new GameEngine(new EngineServices { Headless = false });
        engine.AddSystem(FramePhase.AfterUpdate, () =>
        {
            if (engine.Time.UnscaledTicks >= seconds * TimeState.TicksPerSecond) engine.Quit();
        });
        engine.AddRenderPass(0, list => Draw(list, engine.Screen.Width, engine.Screen.Height, message));
        var host = new WindowHost(engine, options, new GameFrameRenderer(engine));
        return screenshot is null ? host.Run() : host.RunScreenshot(screenshot, options.ScreenshotFrames);
    }

    /// <summary>A heading and the wrapped message, centred in the window; sizes follow the window's width.</summary>
    internal static void Draw(DrawList list, int width, int height, string message)
    {
        list.Rect(new PixelRect(0, 0, width, height), Background);
        float margin = width * 0.08f;
        float size = Math.Clamp(width / 36f, 14f, 40f);
        float lineHeight = size * 1.35f;
        var lines = Wrap(message, width - 2 * margin, size);
        float block = lineHeight * (lines.Count + 2);
        float y = (height - block) / 2;
        list.Text("Farmline cannot start", new Vector2(margin, y), size * 1.4f, Heading);
        y += lineHeight * 2;
        foreach (var line in lines)
        {
            list.Text(line, new Vector2(margin, y), size, Body);
            y += lineHeight;
        }
    }

    internal static List<string> Wrap(string text, float maxWidth, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextMeasure.Of(candidate, size).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }

            lines.Add(line);
        }

        return lines;
    }
}
