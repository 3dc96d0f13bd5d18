/*
 * Checks the positions of windows, the top bar and farm overlays in a started game at several
 * screen sizes. A test opens what it needs, calls Resize so that layout runs at the given size,
 * and only then reads screen rectangles, which are in pixels with y growing upwards. AssertInside
 * and AssertStacked hold the rules shared by the windows, finding parts by object name through
 * Child. Sizes given in layout units are multiplied by LossyScale before being compared with
 * pixels, mostly with half a pixel of tolerance.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Windows;

/// <summary>The windows are laid out by their anchors and stacks: they fit portrait, wide and very tall windows alike.</summary>
public class WindowLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },
        { 1600, 900 },
        { 400, 1000 },
        { 360, 640 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheTermsWindowKeepsItsPartsInsideItsPanelInOrder(int width, int height)
    {
        using var game = GameFixture.Started();
        Resize(game, width, height);
        var panel = PanelOf(PrivacyPolicePopUp.Instance);

        AssertInside(panel, width, height);
        AssertStacked(panel, ["Scroll", "Text", "Links", "Accept"]);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheDemoWindowKeepsItsPartsInsideItsPanelInOrder(int width, int height)
    {
        using var game = GameFixture.Started();
        // The demo window is created beside the terms window, under the same parent. It is shown
        // immediately so that no fade or pop is left running when its parts are measured.
        var demo = DemoWindow.Ensure(PrivacyPolicePopUp.Instance.Transform.Parent!);
        demo.Show(immediately: true).Done();
        Resize(game, width, height);
        var panel = PanelOf(demo);

        AssertInside(panel, width, height);
        AssertStacked(panel, ["Text", "Week", "Buttons"]);
        var week = Child(panel, "Week").GameObject.RectTransform!;
        var days = Enumerable.Range(0, week.ChildCount).Select(i => ((RectTransform)week.GetChild(i)).ScreenRect).ToArray();
        Assert.Equal(7, days.Length);
        // Seven days must form one row: bottoms equal to two decimals, and each day starting
        // strictly to the right of where the previous one ends. Child order is therefore also the
        // order from left to right.
        for (int i = 1; i < days.Length; i++)
        {
            Assert.Equal(days[0].YMin, days[i].YMin, 2);
            Assert.True(days[i].XMin > days[i - 1].XMax, $"day {i + 1} is not right of day {i}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheBuildingWindowsKeepTheirPartsInsideTheirPanelInOrder(int width, int height)
    {
        using var game = GameFixture.Started();
        var location = global::Game.Location.Controllers.FarmLocationController.Instance;
        // The two arrays are paired by index, barn menu with barn and station menu with station,
        // so an entry added to one needs its partner at the same place in the other.
        global::Game.Location.Windows.BuildingMenuUIController[] windows =
            [global::Game.Location.Windows.BarnMenuUIController.Instance, global::Game.Location.Windows.StationMenuUIController.Instance];
        global::Game.Location.Controllers.BaseBuilding[] buildings = [location.BarnController.BarnEntity, location.StationController.StationEntity];
        for (int i = 0; i < windows.Length; i++)
        {
            windows[i].Show(buildings[i], immediately: true).Done();
            Resize(game, width, height);
            var panel = PanelOf(windows[i]);

            AssertInside(panel, width, height);
            AssertStacked(panel, ["Header", "Rows", "Bonus", "Amounts", "Buttons"]);
            // Closed without a fade before the next pass, so the barn menu is not still open while
            // the station menu is measured.
            windows[i].Hide(immediately: true).Done();
        }
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 900)]
    [InlineData(540, 960)]
    public void TheTopBarCountersStayTogetherAtTheTopCentre(int width, int height)
    {
        using var game = GameFixture.Started();
        Resize(game, width, height);
        var bar = HudView.Find()!.TopBar;
        var pills = new[] { bar.Soft.Transform, bar.Idle.Transform, bar.Hard.Transform }
            .Select(t => t.GameObject.RectTransform!.ScreenRect).ToArray();

        // The spread runs from the leftmost to the rightmost edge of the three counters. It is
        // limited by the bar's width in pixels and not by the screen's, so the counters may not
        // drift apart on a wide window.
        float left = pills.Min(p => p.XMin), right = pills.Max(p => p.XMax);
        float scale = bar.Root.LossyScale.X;
        Assert.True(right - left <= WindowSkin.HudBarWidth * scale + 0.5f, $"{width}x{height}: the counters spread over {right - left:0} px");
        Assert.Equal(width / 2f, bar.Root.ScreenRect.Center.X, 1);
        // The soft counter is the middle one: its centre may lie at most 60 layout units from the
        // screen's centre. At width 1600 and scale 1 that allows 740 to 860.
        Assert.InRange(bar.Soft.Transform.GameObject.RectTransform!.ScreenRect.Center.X, width / 2f - 60 * scale, width / 2f + 60 * scale);
        Assert.All(pills, p => Assert.True(p.YMax <= height + 0.5f && p.YMin >= height - HudTopBar.Height * scale - 0.5f, $"{p} is not in the top band"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AFarmsNumberTagStandsClearOfItsLevelAndStarOnScreen(int width, int height)
    {
        using var game = GameFixture.Started();
        var row = global::Game.Location.Controllers.FarmLocationController.Instance.FarmController;
        var farms = new[] { row.BuildNextFarm()!, row.BuildNextFarm()! };
        // A three-digit level fills the level badge from edge to edge.
        game.SetGold(1e30);
        // Only the first farm is upgraded, so the loop below measures the tag beside a three-digit
        // level and beside the second farm's unraised one.
        global::Game.Location.Controllers.LocationDevTools.UpgradeBuilding(farms[0], 99);
        Resize(game, width, height);

        foreach (var farm in farms)
        {
            var overlay = (global::Game.Location.Overlays.FarmUIController)farm.Overlay!;
            var tag = overlay.FarmIndexLabel!.Transform.Parent!.GameObject.RectTransform!.ScreenRect;
            var level = overlay.Parts.LevelLabel!.GameObject.RectTransform!.ScreenRect;
            var badge = overlay.Parts.LevelLabel.Transform.Parent!.GameObject.RectTransform!.ScreenRect;
            var star = overlay.Parts.OpenMenuButton!.GameObject.RectTransform!.ScreenRect;
            string at = $"{width}x{height}, farm {farm.Index} (level {farm.Model.level})";
            Assert.False(Overlaps(tag, badge), $"{at}: the number tag {tag} covers the level badge {badge}");
            Assert.False(Overlaps(tag, level), $"{at}: the number tag {tag} covers the level {level}");
            Assert.False(Overlaps(tag, star), $"{at}: the number tag {tag} covers the star {star}");
            Assert.True(tag.XMin >= -0.5f && tag.XMax <= width + 0.5f, $"{at}: the number tag {tag} leaves the screen");
        }

        // Confirms that the overlap checks above really ran against a three-digit label; with a
        // shorter text they could pass without testing the widest case.
        Assert.Equal("100", ((global::Game.Location.Overlays.FarmUIController)farms[0].Overlay!).Parts.LevelLabel!.Value);
    }

    /// <summary>
    /// Each edge gives way by half a pixel, so rectangles that touch or overlap by rounding do not
    /// count. If a ends at x 100, b starting at 99.6 is clear of it, while b starting at 99
    /// overlaps when their heights also meet.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    // Layout runs before each canvas draws, so these games draw their frames.
    private static void Resize(GameFixture game, int width, int height)
    {
        // Rendering has to be on before the size changes, or no layout would follow. The 0.6
        // seconds outlast a default window show, whose pop would otherwise still be scaling the
        // panel; the two frames after SetSize let the layout settle at the new size.
        game.Host.RenderFrames = true;
        game.RunFor(0.6);
        game.Engine.Screen.SetSize(width, height);
        game.Step(2);
    }

    private static RectTransform PanelOf(UIWindow window) => Child(window.Transform, "Panel").GameObject.RectTransform!;

    private static Transform Child(Transform root, string name) =>
        Find(root, name) ?? throw new Xunit.Sdk.XunitException($"No '{name}' under {root.GameObject.Name}");

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match.
    /// When a name occurs more than once, the earlier branch wins, so renaming or reordering
    /// objects can change which part a test measures.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found) return found;
        }

        return null;
    }

    // The ribbon and the close button hang over the frame's edge by design; they stay on the screen.
    private static void AssertInside(RectTransform panel, int width, int height)
    {
        var p = panel.ScreenRect;
        foreach (var g in panel.GameObject.GetComponentsInChildren<Graphic>())
        {
            var r = g.GameObject.RectTransform!.ScreenRect;
            // A graphic whose LayoutElement, on itself or a parent, ignores layout is held to the
            // screen; the others must stay within the panel.
            bool overhangs = g.GameObject.GetComponentInParent<LayoutElement>() is { IgnoreLayout: true };
            var bounds = overhangs ? Rect.MinMax(0, 0, width, height) : p;
            bool inside = r.XMin >= bounds.XMin - 0.5f && r.XMax <= bounds.XMax + 0.5f && r.YMin >= bounds.YMin - 0.5f && r.YMax <= bounds.YMax + 0.5f;
            Assert.True(inside, $"{width}x{height}: {g.GameObject.Name} at {r} leaves {bounds}");
        }
    }

    /// <summary>
    /// Names must be listed from top to bottom. The bottom of one part minus the top of the next
    /// has to equal the scaled spacing, so a spacing of 20 at scale 0.5 needs 10 pixels, and
    /// swapped parts give a negative gap and fail. The loop starts at 1 because each step looks
    /// back at the part above.
    /// </summary>
    private static void AssertStacked(RectTransform panel, string[] names)
    {
        var rects = names.Select(n => Child(panel, n).GameObject.RectTransform!.ScreenRect).ToArray();
        float gap = WindowSkin.Spacing * panel.LossyScale.Y;
        for (int i = 1; i < rects.Length; i++)
        {
            Assert.Equal(gap, rects[i - 1].YMin - rects[i].YMax, 1);
            Assert.Equal(panel.ScreenRect.Center.X, rects[i].Center.X, 1);
        }
    }
}
