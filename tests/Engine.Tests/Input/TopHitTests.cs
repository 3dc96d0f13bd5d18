/*
 * Compares two ways of finding what lies under the pointer: the full hit list from RaycastUi and
 * the early-stopping search of TryRaycastTop. Build lays out overlapping, clipped and tap-through
 * boxes on two canvases, and the test samples a grid of points where both ways must agree. Since
 * two equally wrong answers would also agree, a few points are checked by name as well.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Rendering;
using Farmline.Engine.Tests.Ui;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Input;

/// <summary>
/// The pointer goes to the topmost hit, found by a walk that starts from what is drawn last and stops at
/// the first hit: it must always be the first of the full list of hits, whatever covers, clips or lets
/// taps through.
/// </summary>
public class TopHitTests
{
    private static void Build(UiTestKit kit, bool groupStartingAfresh)
    {
        // This box fills the 540 by 960 area, so each sampled point has at least one hit.
        kit.Box("back", 0, 0, 540, 960);
        kit.Box("left", 20, 100, 250, 300);
        kit.Box("overlap", 150, 200, 250, 300);
        var clipped = kit.Box("clipped area", 40, 500, 200, 200);
        clipped.GameObject.AddComponent<RectMask>();
        // Children are placed from their parent's lower-left corner.
        kit.Box("inside the clip", 20, 20, 60, 60, clipped.Transform);
        // It spans (190, 650) to (390, 750) on the screen, but the clip ends at (240, 700), so
        // only its lower-left corner can be hit.
        kit.Box("sticking out of the clip", 150, 150, 200, 100, clipped.Transform);

        var closed = kit.Box("closed window", 0, 0, 540, 960);
        var group = closed.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var inClosed = kit.Box("in the closed window", 300, 300, 200, 200, closed.Transform);
        // The window's group lets taps through, and its child does the same unless a group of its
        // own ignores the parents.
        if (groupStartingAfresh)
        {
            var again = inClosed.GameObject.AddComponent<CanvasGroup>();
            again.IgnoreParentGroups = true;
            again.BlocksRaycasts = true;
        }

        var twoGraphics = kit.Box("two graphics", 300, 700, 150, 150);
        kit.Box("last child", 20, 20, 40, 40, twoGraphics.Transform);

        var upper = new GameObject("Upper canvas", null, rect: true);
        upper.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        upper.AddComponent<Canvas>().SortOrder = 5;
        kit.Box("on the upper canvas", 400, 50, 100, 100, upper.Transform);
        var through = kit.Box("letting taps through", 350, 0, 200, 200, upper.Transform);
        through.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTopHitIsTheFirstOfAllHitsEverywhereOnTheScreen(bool groupStartingAfresh)
    {
        var kit = new UiTestKit();
        Build(kit, groupStartingAfresh);
        kit.Host.Step();
        var events = EventSystem.Current;

        int compared = 0;
        // Box edges lie on multiples of 10, so points at 5, 15, 25 and so on never fall on an
        // edge.
        for (float x = 5; x < 540; x += 10)
        {
            for (float y = 5; y < 960; y += 10)
            {
                var p = new Vector2(x, y);
                var all = events.RaycastUi(p);
                bool found = UiRaycaster.TryRaycastTop(p, out var top);
                Assert.Equal(all.Count > 0, found);
                Assert.Equal(found, events.IsPointerOverUiAt(p));
                if (!found) continue;
                Assert.Equal(all[0], top);
                compared++;
            }
        }

        // 54 columns by 96 rows: the full count proves that no point was skipped as a miss.
        Assert.Equal(54 * 96, compared);
        Assert.Equal("sticking out of the clip", Top(new Vector2(200, 660)));
        // This point is inside the box that sticks out but beyond the clip's right edge at 240.
        Assert.Equal("back", Top(new Vector2(280, 680)));
        Assert.Equal("last child", Top(new Vector2(330, 730)));
        Assert.Equal(groupStartingAfresh ? "in the closed window" : "overlap", Top(new Vector2(350, 350)));
        // The box letting taps through also covers this point and is drawn later, so it has to be
        // passed over.
        Assert.Equal("on the upper canvas", Top(new Vector2(450, 100)));
    }

    private static string Top(Vector2 p) => UiRaycaster.TryRaycastTop(p, out var top) ? top.GameObject.Name : "";
}
