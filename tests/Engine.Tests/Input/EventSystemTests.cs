/*
 * Drives the pointer and key handling through a UiTestKit: boxes are placed on a canvas, input is
 * simulated, and the callbacks that components receive are compared with the expected ones. Log
 * components attached through Logged write to one journal per test, so the order of events across
 * several objects can be checked. EventSystem.Current is static, and each test makes its kit
 * before using it; keep that order.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Rendering;
using Farmline.Engine.Tests.Ui;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Input;

/// <summary>Writes every pointer callback it gets into a shared journal as "name:Event".</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Journal { get; set; } = [];
    /// <summary>
    /// The vectors are copied during the callback, so an entry keeps its numbers whatever happens
    /// to the event data later.
    /// </summary>
    public List<(Vector2 Position, Vector2 Delta, Vector2 PressPosition)> Drags { get; } = [];

    public void OnPointerDown(PointerEventData e) => Journal.Add(Name + ":Down");
    public void OnPointerUp(PointerEventData e) => Journal.Add(Name + ":Up");
    public void OnPointerClick(PointerEventData e) => Journal.Add(Name + ":Click");
    public void OnBeginDrag(PointerEventData e) => Journal.Add(Name + ":BeginDrag");

    public void OnDrag(PointerEventData e)
    {
        Journal.Add(Name + ":Drag");
        Drags.Add((e.Position, e.Delta, e.PressPosition));
    }

    public void OnEndDrag(PointerEventData e) => Journal.Add(Name + ":EndDrag");
    public void OnScroll(PointerEventData e) => Journal.Add(Name + ":Scroll");
    public void OnPointerEnter(PointerEventData e) => Journal.Add(Name + ":Enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add(Name + ":Exit");
}

/// <summary>Only a click handler: drags pass it by.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}

public class EventSystemTests
{
    private readonly List<string> _journal = [];

    private PointerLog Logged(Component c) => Logged(c.GameObject);

    /// <summary>
    /// Call this before the input of interest: until the journal is swapped for the shared one,
    /// entries would land in the component's own list.
    /// </summary>
    private PointerLog Logged(GameObject go)
    {
        var log = go.AddComponent<PointerLog>();
        log.Journal = _journal;
        return log;
    }

    private List<string> Clicks() => _journal.Where(j => j.EndsWith(":Click", StringComparison.Ordinal)).ToList();

    [Fact]
    public void InterfaceElementsTakeThePointerBeforeSceneObjects()
    {
        var kit = new UiTestKit();
        var box = kit.Box("ui", 0, 0, 100, 100);
        Logged(box);
        var world = new GameObject("world");
        Logged(world);
        // The raycaster offers the world object at every position, so only the interface box can
        // keep the first click away from it.
        EventSystem.Current.SceneRaycaster = _ => [world];

        kit.Click(50, 50);
        // Hover entries are filtered out, which leaves the press, release and click to be compared
        // in order.
        Assert.Equal(["ui:Down", "ui:Up", "ui:Click"], _journal.Where(j => !j.Contains("Enter") && !j.Contains("Exit")));
        Assert.True(EventSystem.Current.IsPointerOverUiAt(new Vector2(50, 50)));

        _journal.Clear();
        kit.Click(300, 300);
        Assert.Equal(["world:Down", "world:Up", "world:Click"], _journal.Where(j => !j.Contains("Enter") && !j.Contains("Exit")));
        Assert.False(EventSystem.Current.IsPointerOverUi);
    }

    [Fact]
    public void TheLastDrawnElementAndTheHighestCanvasAreOnTop()
    {
        var kit = new UiTestKit();
        Logged(kit.Box("first", 0, 0, 100, 100));
        Logged(kit.Box("second", 50, 0, 100, 100));
        // The boxes span 0 to 100 and 50 to 150 across, so x = 75 lies in both and the drawing
        // order decides.
        kit.Click(75, 50);
        Assert.Equal(["second:Click"], Clicks());

        var overlay = UiFactory.Canvas("overlay", sortOrder: 5);
        var top = UiFactory.Image(overlay.Transform, "overlayBox");
        top.RectTransform.Stretch();
        Logged(top);
        // A canvas made later but sorted lower stays below.
        var under = UiFactory.Canvas("under", sortOrder: -1);
        Logged(UiFactory.Image(under.Transform, "underBox"));
        _journal.Clear();
        kit.Click(75, 50);
        Assert.Equal(["overlayBox:Click"], Clicks());
    }

    [Theory]
    [InlineData(true, true, "blocker")]
    [InlineData(false, true, "button")]
    [InlineData(true, false, "button")]
    public void APanelBlocksOnlyWhileItsGroupBlocksAndItIsARaycastTarget(bool blocks, bool raycastTarget, string expected)
    {
        var kit = new UiTestKit();
        Logged(kit.Box("button", 0, 0, 100, 100));
        var blocker = kit.Box("blocker", 0, 0, 100, 100);
        // The blocker is invisible twice over, by its clear colour and by the group's alpha of 0.
        // The first case expects it to catch the click all the same, so only the two flags let the
        // pointer through.
        blocker.Color = Color.Clear;
        blocker.RaycastTarget = raycastTarget;
        Logged(blocker);
        var group = blocker.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Alpha = 0;

        kit.Click(50, 50);
        Assert.Equal([expected + ":Click"], Clicks());
    }

    [Fact]
    public void ANonInteractableGroupStillCatchesThePointerButItsButtonsDoNotReact()
    {
        var kit = new UiTestKit();
        Logged(kit.Box("behind", 0, 0, 200, 200));
        var panel = kit.Box("panel", 0, 0, 200, 200);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = UiFactory.Button(panel.Transform, "Go");
        button.RectTransform.Stretch();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button fills a panel that lies over the box behind. With the group switched off the
        // click must be used up there: the counter stays at 0 and the box behind logs nothing.
        group.Interactable = false;
        kit.Click(100, 100);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain(_journal, j => j.StartsWith("behind", StringComparison.Ordinal));

        group.Interactable = true;
        kit.Click(100, 100);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        // Press reaches the button without the pointer, so this shows that the button respects its
        // own flag as well.
        button.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameHandler()
    {
        var kit = new UiTestKit();
        var a = kit.Box("a", 0, 0, 100, 100);
        Logged(a);
        Logged(kit.Box("b", 200, 0, 100, 100));
        var es = EventSystem.Current;
        // Press and release are both requested before a frame runs, and the two steps below let
        // the event system deliver them. The release lies over b, yet a is the one expected to get
        // the Up, because it took the press.
        es.SimulatePress(new Vector2(50, 50));
        es.SimulateRelease(new Vector2(250, 50));
        kit.Host.Step();
        kit.Host.Step();
        Assert.Contains("a:Down", _journal);
        Assert.Contains("a:Up", _journal);
        Assert.Empty(Clicks());

        // A hit on a child goes to the handler on its parent.
        var child = kit.Box("child", 10, 10, 20, 20, a.Transform);
        // The child covers 10 to 30 in both directions and has no handler of its own, so the click
        // has to climb to a.
        kit.Click(15, 15);
        Assert.Equal(["a:Click"], Clicks());
        _ = child;
    }

    /// <summary>
    /// The cases lie on both sides of a threshold of 8: a move of 7.9 still ends as a click, and 8
    /// is already a drag.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(7.9f, false)]
    [InlineData(8f, true)]
    [InlineData(40f, true)]
    public void MovingPastTheDragThresholdStartsADragAndCancelsTheClick(float distance, bool drags)
    {
        var kit = new UiTestKit();
        var log = Logged(kit.Box("item", 0, 0, 200, 200));
        kit.Drag(new Vector2(50, 50), new Vector2(50 + distance, 50));
        Assert.Equal(drags, _journal.Contains("item:BeginDrag"));
        Assert.Equal(drags, _journal.Contains("item:EndDrag"));
        Assert.Equal(!drags, _journal.Contains("item:Click"));
        if (drags)
        {
            // The press position must stay at the starting point throughout the drag, while
            // Position follows the pointer.
            Assert.Equal(new Vector2(50, 50), log.Drags[0].PressPosition);
            Assert.Equal(new Vector2(50 + distance, 50), log.Drags[^1].Position);
            // The last move is expected to be a sixth of the whole way, for example about 6.667
            // for a distance of 40, compared to three decimals.
            Assert.Equal(distance / 6, log.Drags[^1].Delta.X, 3);
        }
    }

    [Fact]
    public void ADragThatBelongsToAParentReleasesTheButtonUnderThePointer()
    {
        var kit = new UiTestKit();
        var list = kit.Box("list", 0, 0, 300, 300);
        Logged(list);
        var row = kit.Box("row", 0, 0, 300, 50, list.Transform);
        // ClickOnly takes neither presses nor drags, so both climb from the row to the list. Once
        // the list has the drag, the click that the row could have received must be dropped.
        var click = row.GameObject.AddComponent<ClickOnly>();
        kit.Drag(new Vector2(20, 20), new Vector2(20, 120));
        Assert.Equal(0, click.Clicks);
        Assert.Equal(["list:Down", "list:BeginDrag", "list:Drag"], _journal.Where(j => !j.Contains("Enter") && !j.Contains("Exit")).Take(3));

        // The same spot clicked without moving does reach the row, so it was the drag that held
        // the click back above.
        kit.Click(20, 20);
        Assert.Equal(1, click.Clicks);
    }

    [Fact]
    public void TheWheelGoesToTheScrollHandlerUnderThePointer()
    {
        var kit = new UiTestKit();
        var list = kit.Box("list", 0, 0, 300, 300);
        Logged(list);
        // The row lies under the wheel position (20, 20) but has no scroll handler, so the event
        // has to climb to the list.
        kit.Box("row", 0, 0, 300, 50, list.Transform);
        EventSystem.Current.SimulateWheel(new Vector2(20, 20), 1);
        kit.Host.Step();
        Assert.Contains("list:Scroll", _journal);
    }

    [Fact]
    public void HoverSendsEnterAndExitAlongTheHierarchy()
    {
        var kit = new UiTestKit();
        var outer = kit.Box("outer", 0, 0, 300, 300);
        Logged(outer);
        var inner = kit.Box("inner", 0, 0, 100, 100, outer.Transform);
        Logged(inner);
        // The pointer visits (50, 50) inside both boxes, (200, 200) inside the outer one only, and
        // (500, 800) outside both. Moving from inner to outer must not send the outer box a second
        // Enter, since the pointer never left it.
        kit.Host.Engine.Input.PointerPosition = new Vector2(50, 50);
        kit.Host.Step();
        kit.Host.Engine.Input.PointerPosition = new Vector2(200, 200);
        kit.Host.Step();
        kit.Host.Engine.Input.PointerPosition = new Vector2(500, 800);
        kit.Host.Step();
        Assert.Equal(["inner:Enter", "outer:Enter", "inner:Exit", "outer:Exit"], _journal);
    }

    [Fact]
    public void EscapeRaisesBackAndF1TogglesTheDeveloperPanelWhichTakesThePointer()
    {
        var kit = new UiTestKit();
        var button = UiFactory.Button(kit.Root, "Go");
        button.RectTransform.Stretch();
        int clicks = 0, backs = 0;
        button.OnClick.AddListener(() => clicks++);
        EventSystem.Current.Back += () => backs++;

        kit.Host.Engine.Input.Press(Key.Escape);
        kit.Host.Step();
        Assert.Equal(1, backs);

        kit.Host.Engine.Input.Press(Key.F1);
        kit.Host.Step();
        Assert.True(DevPanel.IsOpen);
        // The last click of the test uses this same point with the panel closed and does reach the
        // button, so here it is the open panel that takes the click.
        kit.Click(270, 20);
        Assert.Equal(0, clicks);

        // Escape closes the panel first instead of going back.
        kit.Host.Engine.Input.Press(Key.Escape);
        kit.Host.Step();
        Assert.False(DevPanel.IsOpen);
        Assert.Equal(1, backs);
        kit.Click(270, 20);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASceneRaycasterThatThrowsIsLoggedAndIgnored()
    {
        var sink = new Farmline.Engine.Diagnostics.CapturingLogSink();
        Farmline.Engine.Diagnostics.Log.AddSink(sink);
        // The sink hangs on the static Log, so it is removed in the finally block; otherwise a
        // failed assertion would leave it collecting messages from later tests.
        try
        {
            var kit = new UiTestKit();
            EventSystem.Current.SceneRaycaster = _ => throw new InvalidOperationException("broken");
            // The kit has no boxes here, so the click falls through to the scene raycaster. It
            // must also return normally: an exception escaping from it would fail the test.
            kit.Click(10, 10);
            Assert.Contains(sink.Messages(Farmline.Engine.Diagnostics.LogLevel.Exception), m => m.Contains("broken", StringComparison.Ordinal));
        }
        finally { Farmline.Engine.Diagnostics.Log.RemoveSink(sink); }
    }
}
