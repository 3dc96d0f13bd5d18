using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Tests.Ui;

/// <summary>Once a screen has settled, laying it out again and recording it make no garbage.</summary>
public class SteadyFrameAllocationTests
{
    private static (UiTestKit Kit, RectTransform List) WrappedLabelsInAStack()
    {
        var kit = new UiTestKit();
        var list = UiFactory.Rect(kit.Root, "list").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 600));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.Spacing = 4;
        for (int i = 0; i < 6; i++)
        {
            var label = UiFactory.Label(list, $"Label {i}: a line long enough to wrap in the column", 24, Rendering.Color.White, TextAnchor.UpperLeft);
            label.Wrap = true;
            UiFactory.Button(list, "Buy", color: Rendering.Color.White, fontSize: 20);
        }

        return (kit, list);
    }

    private static long AllocatedBy(Action body, int times)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void RebuildingASettledStackOfWrappedLabelsAllocatesNothing()
    {
        var (_, list) = WrappedLabelsInAStack();
        LayoutRebuilder.ForceRebuild(list);
        LayoutRebuilder.ForceRebuild(list);

        Assert.Equal(0, AllocatedBy(() => LayoutRebuilder.ForceRebuild(list), 20));
    }

    [Fact]
    public void RecordingASettledCanvasAllocatesNothing()
    {
        var (kit, _) = WrappedLabelsInAStack();
        for (int i = 0; i < 5; i++) kit.Host.Engine.Render();

        Assert.Equal(0, AllocatedBy(kit.Host.Engine.Render, 20));
    }

    [Fact]
    public void LoopingOverAnObjectsComponentsAllocatesNothing()
    {
        var (kit, list) = WrappedLabelsInAStack();
        kit.Host.Engine.MakeCurrent();
        var go = list.GameObject;
        int seen = 0;
        void Loop()
        {
            foreach (var c in go.Components) seen += c is null ? 0 : 1;
        }

        Loop();
        Assert.Equal(0, AllocatedBy(Loop, 50));
        Assert.Equal(go.Components.Count * 51, seen);
    }
}
