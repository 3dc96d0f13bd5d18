/*
 * Loads the showcase scene on a headless host and drives it with simulated clicks. The blocker
 * must swallow taps only over the area it covers, and only until its toggle is clicked. The list
 * length and the recorded draw commands, including sprites and Cyrillic text, are checked last.
 */
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Farmline.Engine.Ui.Showcase;

namespace Farmline.Engine.Tests.Ui;

[Collection(SpriteRegistryCollection.Name)]
public class ShowcaseTests
{
    [Fact]
    public void TheBlockerStopsTapsOnlyWhileItsToggleIsOn()
    {
        var host = new HeadlessHost();
        ShowcaseParts parts = null!;
        // Build runs when the scene loads, so parts stays null until LoadImmediate below has run
        // it; the rectangles are read only after a step.
        host.Engine.Scenes.Register(UiShowcase.SceneName, s => parts = UiShowcase.Build(s));
        host.Engine.Scenes.LoadImmediate(UiShowcase.SceneName);
        host.Step();

        var tap = parts.TapButton.RectTransform.ScreenRect;
        var covered = new System.Numerics.Vector2(parts.Blocker.GameObject.RectTransform!.ScreenRect.Center.X, tap.Center.Y);
        var open = new System.Numerics.Vector2(tap.X + 10, tap.Center.Y);
        void Click(System.Numerics.Vector2 p)
        {
            Farmline.Engine.Input.EventSystem.Current.SimulateClick(p);
            host.Step();
            host.Step();
        }

        Click(open);
        Click(covered);
        // Two clicks gave one tap: the open point counted and the point under the blocker did not.
        Assert.Equal(1, parts.Taps);
        Assert.Equal("Taps: 1", parts.Counter.Value);

        var toggle = parts.BlockerToggle.RectTransform.ScreenRect;
        Click(new System.Numerics.Vector2(toggle.X + 20, toggle.Center.Y));
        Assert.False(parts.Blocker.BlocksRaycasts);
        Click(covered);
        Assert.Equal(2, parts.Taps);

        // Thirty rows, drawn with the token from the showcase's own icon table.
        Assert.Equal(30, parts.List.Content!.ChildCount);
        Assert.Contains(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Sprite == UiShowcase.TokenSprite);
        Assert.Contains(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.NineSlice && c.Sprite == UiShowcase.PanelSprite);
        Assert.Contains(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text.Span.Contains("Привет", StringComparison.Ordinal));
    }
}
