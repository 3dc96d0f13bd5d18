/*
 * Checks that clicks and drags on the screen reach scene objects through the camera and their
 * colliders. Target builds an object with a sorting order, a 2 x 2 box and a Clicks component that
 * logs what it receives. The test simulates input on the event system, runs the host so that it is
 * delivered, then compares the logs.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Input;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class ScenePointerTests
{
    private sealed class Clicks : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");
        public void OnDrag(PointerEventData eventData) => Events.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }

    private static Clicks Target(string name, Vector2 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        // The sorting order decides who receives the pointer where boxes overlap.
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return go.AddComponent<Clicks>();
    }

    [Fact]
    public void PointerEventsReachTheTopmostSceneObjectUnderThePointer()
    {
        var host = new HeadlessHost(width: 400, height: 800);
        new GameObject("cam").AddComponent<Camera>().OrthographicSize = 4;
        var ground = Target("ground", Vector2.Zero, order: 0);
        var barn = Target("barn", new Vector2(1, 1), order: 3);

        // Screen (300, 500) is world (1, 1): inside both, the barn draws on top.
        EventSystem.Current.SimulateClick(new Vector2(300, 500));
        host.RunFor(0.1);
        Assert.Equal(["click"], barn.Events);
        Assert.Empty(ground.Events);

        // The drag starts at world (-0.5, -0.5), on the ground but not on the barn, and finishes
        // at (-0.5, -2), below the ground's box. The object that was pressed must still get the
        // end event after the pointer has left it.
        EventSystem.Current.SimulateDrag(new Vector2(150, 350), new Vector2(150, 200), moves: 4);
        host.RunFor(0.2);
        Assert.Equal("begin", ground.Events[0]);
        Assert.Equal("end", ground.Events[^1]);
        Assert.Contains("drag", ground.Events);
    }
}
