/*
 * Checks the RaycastTargets count kept on a RectTransform against a fresh recursive walk, and the
 * quick topmost raycast against the first entry of the full hit list. The theory builds two
 * half-screen panels holding three boxes, applies one named change between two frame steps, then
 * compares counts and hits. The fact covers an interface whose count is zero. Counted is the
 * reference, so it must not take its answer from RaycastTargets.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>
/// Pointer tests leave out elements with no graphic the pointer could hit below them. The counts that decide it
/// follow every change that makes a graphic hittable or not, and the hits stay those of a walk over everything.
/// </summary>
public class RaycastTargetCountTests
{
    /// <summary>What a walk over the tree counts: enabled target graphics in active hierarchies, through interface parents.</summary>
    private static int Counted(RectTransform rt)
    {
        int n = 0;
        if (rt.GameObject.ActiveInHierarchy)
        {
            foreach (var c in rt.GameObject.Components)
            {
                if (c is Graphic { Enabled: true, RaycastTarget: true } g && !g.GameObject.IsDestroyed) n++;
            }
        }

        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) n += Counted(child);
        }

        return n;
    }

    private static void AssertCountsMatch(RectTransform rt)
    {
        // Checking at every level catches errors that cancel out at the root: moving a1 from A to
        // B leaves the root at 3, while A must go from 2 to 1 and B from 1 to 2.
        Assert.Equal(Counted(rt), rt.RaycastTargets);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) AssertCountsMatch(child);
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "target off", "graphic disabled", "panel hidden", "panel hidden then shown", "moved to other panel", "moved under hidden panel",
        "destroyed", "graphic added under hidden panel then shown", "panel detached", "text added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void CountsFollowEveryChangeAndHitsStayTheSame(string change)
    {
        var kit = new UiTestKit();
        var panelA = UiFactory.Rect(kit.Root, "A").Place(Vector2.Zero, new Vector2(0, 0), new Vector2(540, 480));
        var panelB = UiFactory.Rect(kit.Root, "B").Place(Vector2.Zero, new Vector2(0, 480), new Vector2(540, 480));
        var a1 = kit.Box("a1", 10, 10, 200, 200, panelA);
        var a2 = kit.Box("a2", 250, 10, 200, 200, panelA);
        var b1 = kit.Box("b1", 10, 10, 200, 200, panelB);
        kit.Host.Step();
        AssertCountsMatch(kit.Root);
        // A fixed number keeps the walk and the kept count from agreeing on a wrong value, such as
        // both being zero.
        Assert.Equal(3, kit.Root.RaycastTargets);

        switch (change)
        {
            case "target off": a1.RaycastTarget = false; break;
            case "graphic disabled": a2.Enabled = false; break;
            case "panel hidden": panelA.GameObject.SetActive(false); break;
            case "panel hidden then shown":
                panelA.GameObject.SetActive(false);
                // a1 is switched off while its panel is already hidden, so showing the panel must
                // bring back a2 alone: A ends at 1 and the root at 2.
                a1.GameObject.SetActive(false);
                panelA.GameObject.SetActive(true);
                break;
            case "moved to other panel": a1.Transform.SetParent(panelB); break;
            case "moved under hidden panel":
                panelB.GameObject.SetActive(false);
                a1.Transform.SetParent(panelB);
                break;
            case "destroyed": GameObject.DestroyImmediate(panelA.GameObject); break;
            case "graphic added under hidden panel then shown":
                panelB.GameObject.SetActive(false);
                // b2 joins an inactive hierarchy and must count only once B is shown, giving B 2
                // and the root 4.
                kit.Box("b2", 250, 10, 200, 200, panelB);
                panelB.GameObject.SetActive(true);
                break;
            case "panel detached": panelA.SetParent(null); break;
            case "text added": UiFactory.Label(panelB, "hello", 24, Rendering.Color.White, TextAnchor.MiddleCenter); break;
        }

        kit.Host.Step();
        AssertCountsMatch(kit.Root);
        // A detached panel is no longer reached from the root, so it is checked by itself; a
        // destroyed one is skipped.
        if (!panelA.GameObject.IsDestroyed) AssertCountsMatch(panelA);

        // The topmost hit over a grid is still the first of every hit listed.
        for (float x = 5; x < 540; x += 40)
        {
            for (float y = 5; y < 960; y += 40)
            {
                var all = UiRaycaster.RaycastAll(new Vector2(x, y));
                bool found = UiRaycaster.TryRaycastTop(new Vector2(x, y), out var top);
                Assert.Equal(all.Count > 0, found);
                if (found) Assert.Same(all[0].Graphic, top.Graphic);
            }
        }

        _ = b1;
    }

    [Fact]
    public void AnInterfaceWithoutTargetsIsNotWalkedAndStillMissesThePointer()
    {
        var kit = new UiTestKit();
        var panel = UiFactory.Rect(kit.Root, "Decor").Stretch();
        for (int i = 0; i < 5; i++) kit.Box($"d{i}", 10 + i * 50, 10, 40, 40, panel).RaycastTarget = false;
        kit.Host.Step();

        Assert.Equal(0, kit.Root.RaycastTargets);
        // The point lies inside the first box, which spans 10 to 50 on both axes, so the miss
        // comes from the cleared target flag and not from the position.
        Assert.False(UiRaycaster.TryRaycastTop(new Vector2(30, 30), out _));
        Assert.Empty(UiRaycaster.RaycastAll(new Vector2(30, 30)));
    }
}
