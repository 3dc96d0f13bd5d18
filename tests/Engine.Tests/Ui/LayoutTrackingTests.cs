/*
 * Compares incremental layout with a full layout of the same UI. TwoScreens builds two identical
 * Screen trees, one on a canvas with LayoutEverything set as the reference; Change and ThenChange
 * apply a named edit to both, and AssertSameVisibleRects walks the trees side by side after each
 * step. Other tests read the rebuilder's counters to show that settled or hidden parts cost
 * nothing, or turn rendering off to show that pointer tests bring pending layout up to date
 * themselves.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>
/// The layout before a draw computes only what changed and leaves hidden windows alone. Whatever the
/// change, what can be seen must stand exactly where laying everything out every frame puts it, and a
/// hidden window must be right by the time it is drawn or tapped.
/// </summary>
// Counting what the passes compute needs the sprite registry to hold still: a sprite registered by a
// test beside these makes every canvas lay out whole once.
[Collection(SpriteRegistryCollection.Name)]
public class LayoutTrackingTests
{
    /// <summary>A screen's worth of layouts: a top bar, a fitted counter, a card, a side list and a hidden window.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Needs a canvas that already has a RectTransform. The builder's callbacks set the
        /// properties while the chain runs, so what uses them, such as the label added to Bar, has
        /// to come after it.
        /// </summary>
        public Screen(Canvas canvas)
        {
            Canvas = canvas;
            var root = canvas.RectTransform!;
            LayoutNode.Of(root)
                .Child("Bar", bar => Bar = bar.Anchor(AnchorPreset.StretchTop, new Vector2(0, 90)).Row(12, Padding.All(10)).Rect)
                .Add(p => UiFactory.Label(p, "0 coins", 30, Color.White), out Text coins, n => n.Anchor(AnchorPreset.TopLeft, margin: new Padding(20, 0, 120, 0)).FitContent())
                .Child("Card", card =>
                {
                    Card = card.Rect;
                    card.Anchor(AnchorPreset.Center, new Vector2(300, 0)).Width(300).FitHeight().Column(10, Padding.All(16));
                    // A property cannot be passed as an out argument, so the label goes through a
                    // local. The inner width of 300 - 2 × 16 = 268 is what makes the title wrap,
                    // and the card's height depends on that wrapping.
                    card.Add(p => UiFactory.Label(p, "A title that is long enough to wrap onto a second line", 28, Color.White), out Text title);
                    Title = title;
                    for (int i = 0; i < 3; i++) card.Child("Row " + i, r => Rows.Add(r.Height(40).Rect));
                    card.Child("Buttons", r => r.Height(60).Row(8)
                        .Add(p => UiFactory.Button(p, "Yes"), b => b.Size(100, 60))
                        .Add(p => UiFactory.Button(p, "No"), b => b.Size(100, 60)));
                    card.Child("Grid", g =>
                    {
                        // Five cells in three columns make two rows, so the grid is 50 + 4 + 50 =
                        // 104 high and adds a nested group to the card's fitted height.
                        g.Grid(new Vector2(50, 50), 3, new Vector2(4, 4));
                        for (int i = 0; i < 5; i++) g.Add(p => UiFactory.Image(p, "Cell " + i, Color.White));
                    });
                })
                .Child("Side", side =>
                {
                    Side = side.Anchor(AnchorPreset.StretchRight, new Vector2(120, 0)).Rect;
                    side.Child("List", list =>
                    {
                        List = list.Fill(Padding.All(6)).Column(6).Rect;
                        for (int i = 0; i < 3; i++) list.Add(p => UiFactory.Label(p, "Item " + i, 24, Color.White), n => n.Height(30));
                        // Nothing on it but its place: only its own activation and parent tell the group about it.
                        Gap = UiFactory.Rect(list.Rect, "Gap");
                        // Placed after the gap, so it moves when the gap leaves the group. Without
                        // it, a missed change to the gap could go unseen.
                        UiFactory.Label(list.Rect, "Last item", 24, Color.White);
                    });
                })
                .Child("Window", window =>
                {
                    Window = window.Fill().Rect;
                    WindowGroup = Window.GameObject.AddComponent<CanvasGroup>();
                    // Both settings are needed for the window to count as hidden. The objects stay
                    // active, so this is a different case from a deactivated row.
                    WindowGroup.Alpha = 0;
                    WindowGroup.BlocksRaycasts = false;
                    window.Add(p => UiFactory.Image(p, "Backdrop", new Color(0, 0, 0, 0.5f)), b => b.Fill());
                    window.Child("Panel", panel =>
                    {
                        Panel = panel.Rect;
                        panel.Anchor(AnchorPreset.Center, new Vector2(360, 0)).Width(360).FitHeight().Column(12, Padding.All(20));
                        panel.Add(p => UiFactory.Label(p, "Hidden window", 32, Color.White));
                        // The hidden element that tests alter: it starts 50 high and is set to 140
                        // while the window cannot be seen.
                        panel.Child("Line", r => PanelLine = r.Height(50).Rect);
                        panel.Add(p => UiFactory.Button(p, "Close"), b => b.Height(70));
                    });
                });
            Coins = coins;
            BarLabel = UiFactory.Label(Bar, "Level 1", 30, Color.White);
            UiFactory.Image(Bar, "Icon", Color.White).GameObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        }

        public Canvas Canvas { get; }
        /// <summary>
        /// Properties with a private setter are assigned inside builder callbacks, where a get-only
        /// property cannot be set. They are null only while the constructor runs.
        /// </summary>
        public RectTransform Bar { get; private set; } = null!;
        public Text BarLabel { get; }
        public Text Coins { get; }
        public RectTransform Card { get; private set; } = null!;
        public Text Title { get; private set; } = null!;
        /// <summary>
        /// Holds the rows in the order they were created. Reordering or reparenting a row does not
        /// alter this list, so an index keeps meaning the same object.
        /// </summary>
        public List<RectTransform> Rows { get; } = [];
        public RectTransform Side { get; private set; } = null!;
        public RectTransform List { get; private set; } = null!;
        public RectTransform Gap { get; private set; } = null!;
        public RectTransform Window { get; private set; } = null!;
        public CanvasGroup WindowGroup { get; private set; } = null!;
        public RectTransform Panel { get; private set; } = null!;
        public RectTransform PanelLine { get; private set; } = null!;

        public void ShowWindow()
        {
            WindowGroup.Alpha = 1;
            WindowGroup.BlocksRaycasts = true;
        }
    }

    private static (UiTestKit Kit, Screen Tracked, Screen Everything) TwoScreens()
    {
        var kit = new UiTestKit();
        // Asks for a RectTransform at creation because Screen builds on the canvas's own. Constant
        // pixel scaling keeps its units equal to screen pixels, so rectangles from the two
        // canvases can be compared directly.
        var other = new GameObject("Untracked", null, rect: true);
        other.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var untracked = other.AddComponent<Canvas>();
        // Set before the screen is built, so the reference is laid out in full from its first
        // frame.
        untracked.LayoutEverything = true;
        var tracked = new Screen(kit.Canvas);
        var everything = new Screen(untracked);
        // Two frames let both trees settle, so that a later difference comes from the change under
        // test and not from the first layout.
        kit.Host.Step();
        kit.Host.Step();
        return (kit, tracked, everything);
    }

    /// <summary>
    /// Each name must match a case in Change, which has no default branch. A name whose edit has a
    /// second half needs a case in ThenChange too.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "text grows", "fitted text font size", "width", "anchors", "pivot", "offsets", "scale", "rotation", "row deactivated",
        "row deactivated then activated", "reparented", "reordered", "screen size", "canvas scale", "spacing", "padding",
        "preferred height", "child added", "child destroyed", "moved directly", "placed child given a position", "left out of its group",
        "group disabled", "wrap off", "window shown", "changed while hidden then shown", "bare child deactivated", "bare child destroyed",
        "bare child reparented",
    ];

    /// <summary>
    /// Runs once for each screen with the same name, so an edit must depend only on the screen it
    /// is given, or be harmless when repeated.
    /// </summary>
    private static void Change(string change, Screen s, UiTestKit kit)
    {
        switch (change)
        {
            case "text grows": s.BarLabel.Value = "Level 12 of the long road"; break;
            case "fitted text font size": s.Coins.FontSize = 50; break;
            // Only the width is replaced; the height belongs to the card's fitter, which must work
            // it out again because the title wraps differently at 420.
            case "width": s.Card.SizeDelta = s.Card.SizeDelta with { X = 420 }; break;
            case "anchors": s.Side.AnchorMin = new Vector2(0.6f, 0); break;
            case "pivot": s.Card.Pivot = new Vector2(0, 1); break;
            case "offsets": s.Side.OffsetMin = new Vector2(s.Side.OffsetMin.X - 30, 40); break;
            case "scale": s.Rows[1].LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "rotation": s.Card.LocalRotation = 10; break;
            case "row deactivated": s.Rows[0].GameObject.SetActive(false); break;
            // The size is altered while the row is off, when its group takes no notice of it. Once
            // it is active again the group has to put the 10 by 10 right.
            case "row deactivated then activated":
                s.Rows[0].GameObject.SetActive(false);
                s.Rows[0].SizeDelta = new Vector2(10, 10);
                break;
            // Two groups are affected: the card loses a row and must shrink, and the side list
            // gains one.
            case "reparented": s.Rows[2].SetParent(s.List); break;
            case "reordered": s.Rows[2].SetSiblingIndex(0); break;
            // The screen belongs to the engine that both canvases share, so the second call sets
            // the same size again.
            case "screen size": kit.Host.Engine.Screen.SetSize(800, 600); break;
            case "canvas scale": s.Canvas.GetComponent<CanvasScaler>()!.ScaleFactor = 1.5f; break;
            case "spacing": s.Card.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 30; break;
            case "padding": s.Bar.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new Padding(40, 5, 5, 5); break;
            case "preferred height": s.Rows[1].GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 80; break;
            case "child added": UiFactory.Label(s.List, "A new item", 24, Color.White); break;
            case "child destroyed": GameObject.Destroy(s.List.GetChild(1).GameObject); break;
            // Writes the transform's position and not its anchored position, so this edit reaches
            // layout by another route than the next case.
            case "moved directly": s.Rows[1].LocalPosition += new Vector3(50, 0, 0); break;
            case "placed child given a position": s.Rows[1].AnchoredPosition = new Vector2(3, 3); break;
            case "left out of its group": s.Rows[1].GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true; break;
            // With the group off nothing places the rows, so the new 30 by 30 size must stay as
            // written.
            case "group disabled":
                s.Card.GameObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
                s.Rows[0].SizeDelta = new Vector2(30, 30);
                break;
            case "wrap off": s.Title.Wrap = false; break;
            case "bare child deactivated": s.Gap.GameObject.SetActive(false); break;
            case "bare child destroyed": GameObject.Destroy(s.Gap.GameObject); break;
            case "bare child reparented": s.Gap.SetParent(s.Card); break;
            case "window shown": s.ShowWindow(); break;
            // Neither edit can be seen yet. They have to be remembered through a frame in which
            // the window is hidden, and applied when ThenChange shows it.
            case "changed while hidden then shown":
                s.PanelLine.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 140;
                s.Panel.SizeDelta = s.Panel.SizeDelta with { X = 300 };
                break;
        }
    }

    /// <summary>
    /// The second half of a two-part edit, run after a step so that the tracker has been through a
    /// frame in the in-between state. For the other names it does nothing.
    /// </summary>
    private static void ThenChange(string change, Screen s)
    {
        switch (change)
        {
            case "row deactivated then activated": s.Rows[0].GameObject.SetActive(true); break;
            case "changed while hidden then shown": s.ShowWindow(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void WhatCanBeSeenStandsWhereLayingOutEverythingPutsIt(string change)
    {
        var (kit, tracked, everything) = TwoScreens();
        // Makes sure the two screens agree before the edit, so that a failure further down is
        // caused by the edit.
        AssertSameVisibleRects(tracked.Canvas.RectTransform!, everything.Canvas.RectTransform!);

        Change(change, tracked, kit);
        Change(change, everything, kit);
        kit.Host.Step();
        AssertSameVisibleRects(tracked.Canvas.RectTransform!, everything.Canvas.RectTransform!);

        ThenChange(change, tracked);
        ThenChange(change, everything);
        kit.Host.Step();
        AssertSameVisibleRects(tracked.Canvas.RectTransform!, everything.Canvas.RectTransform!);
        // One more frame with no edit: a layout that is right at first must not drift, and the
        // tracked screen must not lose anything when it has nothing to do.
        kit.Host.Step();
        AssertSameVisibleRects(tracked.Canvas.RectTransform!, everything.Canvas.RectTransform!);
    }

    [Fact]
    public void ASettledScreenIsNotLaidOutAgainAndAHiddenWindowWaitsUntilItShows()
    {
        var kit = new UiTestKit();
        var screen = new Screen(kit.Canvas);
        var stats = LayoutRebuilder.Stats.Of(kit.Host.Engine);
        kit.Host.Step();
        kit.Host.Step();
        // Clears what the first frames computed. The counter is not reset again, so the later
        // checks are totals from here on: zero after the hidden change means that neither frame
        // computed anything.
        stats.Reset();
        kit.Host.Step();
        Assert.Equal(0, stats.ElementsComputed);

        // A change inside the hidden window is left for later: nothing is computed, the line keeps its height.
        var before = screen.PanelLine.ScreenRect;
        screen.PanelLine.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 140;
        kit.Host.Step();
        Assert.Equal(0, stats.ElementsComputed);
        Assert.Equal(before, screen.PanelLine.ScreenRect);

        // A change in a visible card computes that card alone.
        screen.Rows[0].GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 60;
        kit.Host.Step();
        int card = CountUnder(screen.Card);
        // The count starts from zero, so all of it comes from this frame. The lower bound is every
        // element under the card once, and the upper bound lets each be computed twice. Work on
        // the bar, the list or the window would add to it.
        Assert.InRange(stats.ElementsComputed, card, 2 * card);

        screen.ShowWindow();
        kit.Host.Step();
        // The 140 set while the window was hidden has to be in place after the first step that
        // shows it.
        Assert.Equal(140, screen.PanelLine.ScreenRect.Height, 3);
        AssertNothingMovesUnderAFullPass(kit.Root);
    }

    [Fact]
    public void ATapOnAWindowJustShownLandsOnItsLaidOutButtonEvenWithoutDrawing()
    {
        var kit = new UiTestKit();
        // With drawing off, no layout runs for the sake of a draw, so the click itself has to
        // bring the layout up to date.
        kit.Host.RenderFrames = false;
        int yes = 0, no = 0;
        var window = UiFactory.Rect(kit.Root, "Window");
        LayoutNode.Of(window).Fill().Row(40)
            .Add(p => UiFactory.Button(p, "Yes", () => yes++), b => b.Size(200, 100))
            .Add(p => UiFactory.Button(p, "No", () => no++), b => b.Size(200, 100));
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        // This frame passes while the window is hidden, so its row may still be waiting for layout
        // when the group is turned on below.
        kit.Host.Step();

        group.Alpha = 1;
        group.BlocksRaycasts = true;
        // Laid out, the row is centred: "No" spans x 290..490.
        kit.Click(400, 480);

        // Exactly one tap on the second button: a hit on "Yes", or on nothing, would show up as
        // different counts.
        Assert.Equal((0, 1), (yes, no));
    }

    [Fact]
    public void TheLayoutWaitingWhenThePointerIsTestedIsComputedFirst()
    {
        var kit = new UiTestKit();
        kit.Host.RenderFrames = false;
        var row = UiFactory.Rect(kit.Root, "Row");
        LayoutNode.Of(row).Fill().Row(0).Add(p => UiFactory.Image(p, "A", Color.White), b => b.Size(100, 100));
        // B joins after A and no step follows, so its place in the row is still to be worked out
        // when the raycast asks for it.
        var added = UiFactory.Image(row, "B", Color.White);
        LayoutNode.Of(added).Size(100, 100);

        // A and B side by side in the middle: B covers x 270..370.
        var hits = EventSystem.Current.RaycastUi(new Vector2(320, 480));

        Assert.Equal("B", Assert.Single(hits).GameObject.Name);
    }

    /// <summary>
    /// Counts the element itself and its descendants, inactive ones included. A child without a
    /// RectTransform is skipped along with what is below it.
    /// </summary>
    private static int CountUnder(RectTransform rt)
    {
        int n = 1;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform c) n += CountUnder(c);
        }

        return n;
    }

    /// <summary>
    /// Walks up to the root, because a parent that is off or hidden hides what is under it. A group
    /// with alpha 0 that still blocks raycasts counts as visible, since its place still matters to
    /// a tap.
    /// </summary>
    private static bool Visible(RectTransform rt)
    {
        for (Transform? t = rt; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: 0, BlocksRaycasts: false }) return false;
        }

        return true;
    }

    private static void AssertSameVisibleRects(RectTransform tracked, RectTransform everything)
    {
        // The shape of the tree is checked in hidden parts too, so that the children can be paired
        // by index below.
        Assert.Equal(everything.ChildCount, tracked.ChildCount);
        // Rectangles are compared only where the reference can be seen, because hidden tracked
        // parts may be out of date. The comparison is exact, with no tolerance. The walk goes on
        // below hidden elements for the sake of the child counts.
        if (Visible(everything))
        {
            Assert.Equal(Visible(everything), Visible(tracked));
            Assert.True(everything.ScreenRect == tracked.ScreenRect, $"'{tracked.Name}' is at {tracked.ScreenRect}, laying out everything puts it at {everything.ScreenRect}");
        }

        for (int i = 0; i < tracked.ChildCount; i++)
        {
            if (tracked.GetChild(i) is RectTransform a && everything.GetChild(i) is RectTransform b) AssertSameVisibleRects(a, b);
        }
    }

    /// <summary>
    /// Rebuilds everything by force and expects each rectangle to be unchanged, hidden or not. It
    /// needs no second screen, since the full pass acts as the reference.
    /// </summary>
    private static void AssertNothingMovesUnderAFullPass(RectTransform root)
    {
        var before = new List<Rect>();
        Collect(root, before);
        LayoutRebuilder.ForceRebuild(root);
        var after = new List<Rect>();
        Collect(root, after);
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Adds the parent before its children, in sibling order, so two lists taken from an unchanged
    /// tree line up entry by entry.
    /// </summary>
    private static void Collect(RectTransform rt, List<Rect> into)
    {
        into.Add(rt.ScreenRect);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform c) Collect(c, into);
        }
    }
}
