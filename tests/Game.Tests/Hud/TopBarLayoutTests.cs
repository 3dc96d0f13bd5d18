/*
 * Resizes a running game through portrait, tall, small and wide screens and checks the top bar at
 * each size. The three counters must lie inside the safe area, must not overlap and must keep
 * their text at a readable size. The list ends on the size it began with, so a layout that does
 * not recover from a wide screen is caught.
 */
using Farmline.Engine.Ui;
using Game.UI;

namespace Farmline.Game.Tests.Hud;

public class TopBarLayoutTests
{
    /// <summary>Smallest size, in screen pixels, at which the counters still read well.</summary>
    private const float MinTextPixels = 14f;

    [Fact]
    public void TheTopBarStaysInsideTheSafeAreaAndReadableFromPortraitToWideAndBack()
    {
        using var game = GameFixture.Started();
        // The fixture leaves rendering off by default; this test turns it on before it measures.
        game.Host.RenderFrames = true;
        (int W, int H)[] sizes = [(540, 960), (540, 1200), (360, 640), (1280, 720), (1920, 1080), (540, 960)];
        foreach (var (w, h) in sizes)
        {
            game.Engine.Screen.SetSize(w, h);
            // Gives the layout frames to follow the new size before its rectangles are read.
            game.Step(2);
            var hud = HudView.Find()!;
            var safe = hud.SafeArea.GameObject.RectTransform!.ScreenRect;
            // Only 540x1200 (ratio 0.45) falls under 0.51 and loses 120 pixels, leaving 1080. The
            // others, from 0.5625 up, use the full height.
            Assert.Equal(w / (float)h < 0.51f ? h - 120 : h, safe.Height, 2);

            var pills = new[] { hud.TopBar.Soft.Transform, hud.TopBar.Idle.Transform, hud.TopBar.Hard.Transform }
                .Select(t => t.GameObject.RectTransform!.ScreenRect).ToArray();
            foreach (var pill in pills)
            {
                // Half a pixel of slack absorbs rounding in the layout.
                Assert.True(pill.XMin >= safe.XMin - 0.5f && pill.XMax <= safe.XMax + 0.5f, $"{w}x{h}: {pill} leaves {safe}");
                Assert.True(pill.YMin >= safe.YMin - 0.5f && pill.YMax <= safe.YMax + 0.5f, $"{w}x{h}: {pill} leaves {safe}");
            }

            for (int i = 0; i < pills.Length; i++)
            {
                for (int j = i + 1; j < pills.Length; j++) Assert.False(pills[i].Overlaps(pills[j]), $"{w}x{h}: pills {i} and {j} overlap");
            }

            foreach (var counter in new UITextGrossing[] { hud.TopBar.Soft.TextGrossing!, hud.TopBar.Idle.TextGrossing!, hud.TopBar.Hard.TextGrossing! })
            {
                var label = counter.Label!;
                // The font size is in the label's own units, so the scale of its parents is
                // applied: 28 at scale 0.5 is 14 pixels and just passes.
                float pixels = label.RenderedFontSize * label.Transform.LossyScale.Y;
                Assert.True(pixels >= MinTextPixels, $"{w}x{h}: '{label.Value}' is {pixels:0.#} px");
            }
        }
    }
}
