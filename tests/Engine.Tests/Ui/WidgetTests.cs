/*
 * Drives sliders, toggles, scroll lists and buttons the way a user would and checks their values,
 * events and positions. A test places a widget at known coordinates, which are also screen points
 * on the kit's canvas, simulates pointer input through EventSystem.Current, and steps the host so
 * that the input is handled. The kit's Click and Drag step by themselves; a bare SimulatePress,
 * SimulateRelease or SimulateWheel needs a Step before its result is checked. Listeners write into
 * local lists or counters, so both the number and the order of events can be compared.
 */
using System.Numerics;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void SliderReportsOnlyRealChangesAndClampsToItsRange()
    {
        var kit = new UiTestKit();
        var slider = UiFactory.Slider(kit.Root, 0.5f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // Of these five changes two are reported: 0.5 is already the value, 2 is clamped to 1 and
        // reported, 1 is then no change, NaN becomes 0 and is reported, and the last one is silent
        // by request yet still stored.
        slider.Value = 0.5f;
        slider.Value = 2f;
        slider.Value = 1f;
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal([1f, 0f], seen);
        Assert.Equal(0.25f, slider.Value);

        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Clearing here drops anything the range and rounding setters may have reported. After
        // that 0.33 of 0..10 is 3.3 and rounds to 3, while 3.2 rounds to the same 3 and reports
        // nothing.
        seen.Clear();
        slider.NormalizedValue = 0.33f;
        slider.Value = 3.2f;
        Assert.Equal([3f], seen);
        Assert.Equal(0.3f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void PressingAndDraggingASliderSetsTheValueUnderThePointerAtOnce()
    {
        var kit = new UiTestKit();
        var slider = UiFactory.Slider(kit.Root, 0f);
        // 500 wide at x 20..520; the handle area is inset by half the 64-unit knob.
        slider.RectTransform.Place(Vector2.Zero, new Vector2(20, 100), new Vector2(500, 64));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The handle's centre travels from x 52 over 436 units, so a press at 270 means 0.5.
        float left = 20 + 32, width = 500 - 64;

        EventSystem.Current.SimulatePress(new Vector2(left + width / 2, 130));
        kit.Host.Step();
        Assert.Equal(0.5f, slider.Value, 3);
        // The extra 2 units put the pointer at (327 + 2) / 436, about 0.755, hence the range
        // checked below. The release at the same point must not report a third change.
        EventSystem.Current.SimulatePress(new Vector2(left + width * 0.75f + 2, 130));
        kit.Host.Step();
        EventSystem.Current.SimulateRelease(new Vector2(left + width * 0.75f + 2, 130));
        kit.Host.Step();
        Assert.Equal(2, seen.Count);
        Assert.InRange(slider.Value, 0.75f, 0.76f);
        // The fill ends under the handle's centre.
        Assert.Equal(slider.HandleRect!.ScreenRect.Center.X, slider.FillRect!.ScreenRect.XMax, 2);
    }

    [Fact]
    public void AToggleGroupSwitchesTheOldToggleOffBeforeTheNewOneOn()
    {
        var kit = new UiTestKit();
        var group = kit.Root.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        // The toggles are 80 tall and start at y 0, 100 and 200, so a click at y 140 hits "x10".
        // ToArray creates them once; enumerating the bare query again would build another set.
        var toggles = new[] { "x1", "x10", "x50" }.Select((n, i) =>
        {
            var t = UiFactory.Checkbox(kit.Root, n, i == 0, name: n);
            t.RectTransform.Place(Vector2.Zero, new Vector2(0, i * 100), new Vector2(400, 80));
            t.Group = group;
            // All three listeners write to one log, which is what makes the order of off and on
            // visible.
            t.OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
            return t;
        }).ToArray();

        kit.Click(40, 140);
        Assert.Equal(["x1:False", "x10:True"], log);

        // Pressing the toggle that is on changes nothing when the group needs one on.
        log.Clear();
        kit.Click(40, 140);
        Assert.Empty(log);
        Assert.True(toggles[1].IsOn);

        // With switching off allowed, the same click that did nothing before now turns the toggle
        // off and leaves the group with none on.
        group.AllowSwitchOff = true;
        kit.Click(40, 140);
        Assert.Equal(["x10:False"], log);
        Assert.False(group.AnyTogglesOn());

        log.Clear();
        // Setting IsOn from code notifies like a click does, but the second, equal assignment is
        // silent.
        toggles[2].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal(["x50:True"], log);
    }

    /// <summary>
    /// Builds a list 400 units high with rows of 100. The default 20 rows make 2000 units of
    /// content, so it can scroll by 1600; the tests below rely on that number.
    /// </summary>
    private static (UiTestKit Kit, ScrollRect Scroll, RectTransform Content) List(ScrollMovement movement, int rows = 20)
    {
        var kit = new UiTestKit();
        var scroll = UiFactory.ScrollView(kit.Root, out var content, spacing: 0, padding: new Padding(0, 0, 0, 0));
        scroll.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 400));
        scroll.MovementType = movement;
        for (int i = 0; i < rows; i++) UiFactory.SetLayoutSize(UiFactory.Image(kit.Root, "row" + i).GameObject, preferredHeight: 100).Transform.SetParent(content);
        // The rebuild gives the content its height from the rows at once, before the first frame
        // runs.
        LayoutRebuilder.ForceRebuild(content);
        kit.Host.Step();
        return (kit, scroll, content);
    }

    [Fact]
    public void AClampedListStopsAtBothEnds()
    {
        var (kit, scroll, content) = List(ScrollMovement.Clamped);
        Assert.Equal(2000, content.Size.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // The list is at the top, where the normalized position is 1, so pulling it down must not
        // move it at all.
        kit.Drag(new Vector2(150, 200), new Vector2(150, 100));
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // Each drag moves the list by its length at most; the fling after it is clamped as well.
        for (int i = 0; i < 6; i++) kit.Drag(new Vector2(150, 20), new Vector2(150, 390), 3);
        kit.Host.RunFor(2);
        Assert.Equal(1600, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AnElasticListSpringsBackAndAFlingCoastsToAStop()
    {
        var (kit, scroll, content) = List(ScrollMovement.Elastic);
        kit.Drag(new Vector2(150, 300), new Vector2(150, 100));
        Assert.True(content.AnchoredPosition.Y < 0, "pulled past the top");
        kit.Host.RunFor(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        kit.Drag(new Vector2(150, 50), new Vector2(150, 250), 4);
        // Drag runs two frames more than it has moves, so the release is already handled here and
        // any movement after this point is coasting.
        float released = content.AnchoredPosition.Y;
        kit.Host.Step();
        Assert.True(scroll.Velocity.Y > 0, "moving after release");
        kit.Host.RunFor(4);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(content.AnchoredPosition.Y > released + 50, $"coasted from {released} to {content.AnchoredPosition.Y}");
    }

    [Fact]
    public void TheWheelScrollsByItsSensitivityAndStopsAtTheEdges()
    {
        var (kit, scroll, content) = List(ScrollMovement.Elastic);
        scroll.ScrollSensitivity = 100;
        EventSystem.Current.SimulateWheel(new Vector2(150, 200), -2);
        kit.Host.Step();
        // Two notches down at 100 units each move the content 200. Five notches up would take it
        // to -300, but the wheel stops at 0 even in an elastic list, where a drag may go past the
        // edge.
        Assert.Equal(200, content.AnchoredPosition.Y, 2);
        EventSystem.Current.SimulateWheel(new Vector2(150, 200), 5);
        kit.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AButtonDrawsPressedWhileHeldAndClicksOnceOnRelease()
    {
        var kit = new UiTestKit();
        var button = UiFactory.Button(kit.Root, "Go");
        button.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        int clicks = 0, downs = 0;
        button.OnClick.AddListener(() => clicks++);
        button.PointerDown.AddListener(() => downs++);

        EventSystem.Current.SimulatePress(new Vector2(200, 150));
        // Two frames with the pointer held show that PointerDown fires once for the press, not
        // once per frame, and that the click waits for the release.
        kit.Host.Step();
        kit.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(1, downs);
        Assert.Equal(0, clicks);
        EventSystem.Current.SimulateRelease(new Vector2(200, 150));
        kit.Host.Step();
        Assert.Equal(1, clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);

        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The full click on a disabled button must leave the count at 1.
        kit.Click(200, 150);
        Assert.Equal(1, clicks);
    }
}
