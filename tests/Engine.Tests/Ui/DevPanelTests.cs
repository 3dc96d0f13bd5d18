/*
 * Drives the developer panel and its console variables as a user would: register entries, open the
 * panel, step the host, then find the panel's objects by name in the persistent scene and click
 * them. DevPanel and DevConsole are static, but what they hold goes with the current engine, so
 * each test creates a UiTestKit before it registers anything. A step comes between a change to the
 * panel and reading its objects from the scene.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

public class DevPanelTests
{
    private static Vector2 CentreOf(string objectName)
    {
        // The active check passes over objects of that name that are switched off. First throws
        // when nothing matches, so a missing widget fails here and not as a click on empty space.
        var go = GameEngine.Current.Scenes.PersistentScene.AllObjects().First(o => o.Name == objectName && o.ActiveInHierarchy);
        return go.RectTransform!.ScreenRect.Center;
    }

    [Fact]
    public void RegisteredButtonsTogglesAndReadoutsWorkFromThePanel()
    {
        var kit = new UiTestKit();
        int gold = 0;
        bool ready = false;
        DevPanel.AddButton("Economy", "+gold", () => gold += 100);
        DevPanel.AddReadout("Economy", "Gold", () => gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DevPanel.AddToggle("Ads", "Video ready", () => ready, v => ready = v);
        DevPanel.Open();
        kit.Host.Step();

        var c = CentreOf("Button +gold");
        kit.Click(c.X, c.Y);
        Assert.Equal(100, gold);
        // The readout gets its text by calling the delegate, so a further frame is needed before
        // the label shows the 100 that the click produced.
        kit.Host.Step();
        var value = GameEngine.Current.Scenes.PersistentScene.AllObjects().First(o => o.Name == "Value").GetComponent<Text>()!;
        Assert.Equal("100", value.Value);

        var t = CentreOf("Toggle");
        kit.Click(t.X, t.Y);
        Assert.True(ready);
        Assert.True(DevPanel.Press("Economy", "+gold"));
        // An unregistered label returns false and runs nothing, so gold goes from 100 to 200
        // through the one successful Press.
        Assert.False(DevPanel.Press("Economy", "nothing"));
        Assert.Equal(200, gold);
        // Economy has two entries but is listed once, and sections keep the order in which they
        // were first used.
        Assert.Equal(["Economy", "Ads"], DevPanel.Sections);
    }

    [Fact]
    public void TheHeaderKeepsItsHeightAndTheListTakesTheRest()
    {
        var kit = new UiTestKit();
        DevPanel.AddButton("Economy", "+gold", () => { });
        DevPanel.Open();
        kit.Host.Step();

        RectTransform Rect(string name) => GameEngine.Current.Scenes.PersistentScene.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy).RectTransform!;
        var header = Rect("Header");
        var close = Rect("Close");
        var panel = Rect("Panel");
        Assert.Equal(92f, header.Size.Y, 1);
        Assert.Equal(92f, close.Size.Y, 1);
        // With a header of 92 this holds only when the panel is taller than 460, since the header
        // must take less than a fifth of it.
        Assert.True(panel.Size.Y - header.Size.Y > 0.8f * panel.Size.Y, $"header {header.Size.Y} of a panel {panel.Size.Y} tall");
        DevPanel.Close();
        kit.Host.Step();
    }

    [Fact]
    public void EntriesAddedWhileOpenAppearAndClosingRemovesThePanel()
    {
        var kit = new UiTestKit();
        DevPanel.Open();
        kit.Host.Step();
        DevPanel.AddButton("Late", "Added later", () => { });
        DevPanel.AddTextBlock("Late", "Log", () => "one\ntwo");
        kit.Host.Step();
        Assert.Contains(GameEngine.Current.Scenes.PersistentScene.AllObjects(), o => o.Name == "Button Added later");
        var block = GameEngine.Current.Scenes.PersistentScene.AllObjects().First(o => o.Name == "Text Log").GetComponent<Text>()!;
        // The lines are counted after one more frame, once the new text has been through a full
        // step. The line break in the string makes two.
        kit.Host.Step();
        Assert.Equal(2, block.LineCount);
        DevPanel.Close();
        kit.Host.Step();
        Assert.False(DevPanel.IsOpen);
        Assert.DoesNotContain(GameEngine.Current.Scenes.PersistentScene.AllObjects(), o => o.Name == "Developer Panel");
    }

    [Fact]
    public void ConsoleVariablesAreReadAtEachUseAndSteppedFromThePanel()
    {
        var kit = new UiTestKit();
        Assert.Equal(2.5f, DevConsole.Register("camera.dragScale", 2.5f));
        // The first registration wins: the second default of 9 is ignored and the current value of
        // 2.5 comes back.
        Assert.Equal(2.5f, DevConsole.Register("camera.dragScale", 9f));
        DevConsole.Set("camera.dragScale", 3f);
        Assert.Equal(3f, DevConsole.Get("camera.dragScale"));
        // NaN is refused and leaves the 3 from the previous Set in place.
        DevConsole.Set("camera.dragScale", float.NaN);
        Assert.Equal(3f, DevConsole.Get("camera.dragScale"));

        DevPanel.Open();
        kit.Host.Step();
        var plus = CentreOf("Plus");
        kit.Click(plus.X, plus.Y);
        // The default of 2.5 gives a step of 0.2.
        Assert.Equal(3.2f, DevConsole.Get("camera.dragScale"), 4);
        // Reset returns to the registered default, not to the value held before the click.
        DevConsole.Reset("camera.dragScale");
        Assert.Equal(2.5f, DevConsole.Get("camera.dragScale"));
    }

    [Fact]
    public void AnUnknownVariableReadsZeroWithOneWarningAndANewEngineStartsEmpty()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            _ = new UiTestKit();
            DevConsole.Register("speed", 1);
            DevPanel.AddButton("S", "b", () => { });
            Assert.Equal(0, DevConsole.Get("nope"));
            Assert.Equal(0, DevConsole.Get("nope"));
            // Two reads of the unknown name must log one warning between them; Single fails on
            // none as well as on two.
            Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("'nope'", StringComparison.Ordinal));

            _ = new UiTestKit();
            Assert.Empty(DevConsole.Variables);
            Assert.Empty(DevPanel.Entries);
            Assert.False(DevPanel.IsOpen);
        }
        finally { Log.RemoveSink(sink); }
    }
}
