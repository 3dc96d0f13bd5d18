/*
 * Checks 2D colliders in three ways: the order of hits at a point, how shapes follow their
 * transform and are reached from the screen, and the enter and exit events of triggers. The Shape
 * helper gives each collider a sprite renderer, whose sorting values decide which hit is on top.
 * Overlap and ray queries are asked directly, while trigger events appear in a TriggerLog after
 * the host has stepped.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class ColliderTests
{
    private static T Shape<T>(string name, Vector2 at, int order = 0, float z = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, z);
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        return go.AddComponent<T>();
    }

    [Fact]
    public void PointHitsComeTopmostFirstByLayerOrderDepthThenCreation()
    {
        _ = new HeadlessHost();
        var ground = Shape<BoxCollider2D>("ground", Vector2.Zero, order: 0);
        ground.Size = new Vector2(20, 20);
        var barn = Shape<BoxCollider2D>("barn", Vector2.Zero, order: 5);
        var near = Shape<CircleCollider2D>("near", Vector2.Zero, order: 5, z: -1);
        var later = Shape<CircleCollider2D>("later", Vector2.Zero, order: 0);
        var label = Shape<CircleCollider2D>("label", Vector2.Zero, order: -50);
        // The layer outranks the order within it, so the label comes first in spite of its order
        // of -50.
        label.GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.UiWorld;

        var names = Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f)).Select(c => c.Name);
        // Near beats barn at the same order because its z is -1, and later beats ground because it
        // was created after it.
        Assert.Equal(["label", "near", "barn", "later", "ground"], names);
        Assert.Equal(["ground"], Physics2D.OverlapPointAll(new Vector2(5, 5)).Select(c => c.Name));
    }

    [Fact]
    public void ShapesFollowTheirTransformAndScreenPointsGoThroughTheCamera()
    {
        var host = new HeadlessHost(width: 400, height: 800);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 4;
        var box = Shape<BoxCollider2D>("box", new Vector2(1, 1));
        box.Size = new Vector2(2, 0.5f);
        box.Transform.LocalRotation = 90;
        // Turned by 90 degrees, the 2 x 0.5 box covers x 0.75 to 1.25 and y 0 to 2. Without the
        // rotation the two answers would be swapped.
        Assert.True(box.OverlapPoint(new Vector2(1.1f, 1.9f)));
        Assert.False(box.OverlapPoint(new Vector2(1.9f, 1.1f)));

        var ring = Shape<PolygonCollider2D>("ring", new Vector2(-2, 0));
        ring.Points = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        // A second path inside the first cuts a hole, even though both run in the same direction.
        // In world units the ring spans x -3 to -1 and the hole -2.5 to -1.5.
        ring.SetPath(1, [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);
        Assert.True(ring.OverlapPoint(new Vector2(-2.8f, 0)));
        Assert.False(ring.OverlapPoint(new Vector2(-2f, 0)));

        // Screen (300, 500) with the camera at the origin is world (1, 1).
        var hit = Assert.Single(Physics2D.RaycastAll(new Vector2(300, 500)));
        Assert.Same(box.GameObject, hit.GameObject);
        Assert.Equal(new Vector2(1, 1), hit.WorldPoint);
        box.Enabled = false;
        Assert.Empty(Physics2D.RaycastAll(new Vector2(300, 500)));
        host.Close();
    }

    /// <summary>
    /// Keeps events in order of arrival with the other collider's name, so a test can detect
    /// repeats and wrong partners as well as missing calls.
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<string> Events = [];
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    [Fact]
    public void TriggersReportEnterAndExitToBothObjects()
    {
        var host = new HeadlessHost();
        var point = Shape<BoxCollider2D>("point", new Vector2(0, 0));
        point.IsTrigger = true;
        var pointLog = point.GameObject.AddComponent<TriggerLog>();
        var walker = Shape<CircleCollider2D>("walker", new Vector2(3, 0));
        var walkerLog = walker.GameObject.AddComponent<TriggerLog>();
        // The wall starts on the same spot as the walker, but neither is a trigger, so their
        // overlap must not be reported.
        var wall = Shape<BoxCollider2D>("wall", new Vector2(3, 0));
        wall.GameObject.AddComponent<TriggerLog>();

        host.Step();
        Assert.Empty(pointLog.Events);

        walker.Transform.Position = new Vector3(0.9f, 0, 0);
        // Runs for longer than a single step to show that enter is not repeated while the overlap
        // lasts.
        host.RunFor(0.1);
        Assert.Equal(["enter walker"], pointLog.Events);
        Assert.Equal(["enter point"], walkerLog.Events);
        Assert.Empty(wall.GetComponent<TriggerLog>()!.Events);

        walker.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(["enter walker", "exit walker"], pointLog.Events);

        walker.Transform.Position = Vector3.Zero;
        host.Step();
        // Destroying a trigger that is still overlapped must count as leaving it, so the walker
        // gets its last exit without having moved.
        GameObject.Destroy(point.GameObject);
        host.Step();
        Assert.Equal(["enter point", "exit point", "enter point", "exit point"], walkerLog.Events);
    }
}
