/*
 * Checks that a camera rig moves the camera after its target, with damping, and that a confiner
 * keeps the view inside a polygon. The Rig helper builds the host, camera, target and rig; each
 * test then moves the target, steps the host and reads the camera, which sits on a different
 * object from the rig. The first step places the camera on the target without damping, so tests
 * about damping need one step before the target moves.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class CameraRigTests
{
    /// <summary>
    /// Passing 0 for damping makes the camera arrive within one step, which lets the confiner and
    /// event tests compare exact positions.
    /// </summary>
    private static (HeadlessHost Host, Camera Cam, CameraRig Rig, Transform Target) Rig(float damping)
    {
        var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = new GameObject("target").Transform;
        var rig = new GameObject("rig").AddComponent<CameraRig>();
        rig.Follow = target;
        rig.Damping = new Vector2(damping, damping);
        return (host, cam, rig, target);
    }

    [Fact]
    public void FollowDampingConvergesAtTheSamePaceWhateverTheFrameRate()
    {
        float Run(double dt)
        {
            var (host, cam, _, target) = Rig(0.75f);
            // This step uses up the initial snap while the target is still at the origin; without
            // it the camera would jump straight to 10 and no damping would be measured.
            host.Step(dt);
            target.Position = new Vector3(0, 10, 0);
            host.RunFor(0.8, dt);
            return cam.Transform.Position.Y;
        }

        // One damping time leaves 1 % of the distance: the rest shrinks as e^(-4.6 t / damping).
        float expected = 10f * (1f - MathF.Exp(-4.6f * 0.8f / 0.75f));
        // The expected value is about 9.93, since e^(-4.6 * 0.8 / 0.75) leaves roughly 0.7 % of
        // the 10 units. Three step lengths must agree on it to three decimals.
        Assert.Equal(expected, Run(0.02), 3);
        Assert.Equal(expected, Run(1.0 / 60), 3);
        Assert.Equal(expected, Run(0.05), 3);
    }

    [Fact]
    public void RigSnapsToItsTargetFirstAndDampingCanChangeAtRunTime()
    {
        var (host, cam, rig, target) = Rig(0.5f);
        target.Position = new Vector3(2, 3, 0);
        host.Step();
        Assert.Equal(new Vector2(2, 3), cam.Center);

        target.Position = new Vector3(2, 13, 0);
        host.Step();
        // The camera has left 3 but is still far from 13, which shows that the second move is
        // damped where the first was a snap.
        Assert.InRange(cam.Center.Y, 3.01f, 6f);

        rig.YDamping = 0f;
        host.Step();
        Assert.Equal(13f, cam.Center.Y, 4);
        Assert.Equal(2f, cam.Center.X, 4);
    }

    [Fact]
    public void ViewStaysInsideThePolygonAndFollowsARewrittenPath()
    {
        var (host, cam, rig, target) = Rig(0f);
        var bounds = new GameObject("bounds").AddComponent<PolygonCollider2D>();
        bounds.Points = [new(-13, 38), new(-13, -20), new(13, -20), new(13, 38)];
        var confiner = rig.GameObject.AddComponent<CameraConfiner>();
        confiner.BoundingShape = bounds;
        // The polygon's width fits the portrait screen exactly.
        rig.OrthographicSize = 26f * 960 / 540 * 0.5f;
        // About 23.11, which makes the view 26 units wide on a 540 x 960 screen, the same as the
        // polygon from -13 to 13.
        float ortho = rig.OrthographicSize;

        target.Position = new Vector3(5, -100, 0);
        host.Step();
        // The view's lower edge rests on -20, so its centre is near 3.11. With no spare width, X
        // stays at 0 although the target is at 5.
        Assert.Equal(-20f + ortho, cam.Center.Y, 3);
        Assert.Equal(0f, cam.Center.X, 3);
        Assert.Equal(ortho, cam.OrthographicSize);

        target.Position = new Vector3(0, 100, 0);
        host.Step();
        Assert.Equal(38f - ortho, cam.Center.Y, 3);

        // Lower the bottom edge (points 1 and 2) and tell the confiner.
        var path = bounds.GetPath(0);
        path[1].Y = path[2].Y = -60;
        bounds.SetPath(0, path);
        // The confiner is told explicitly that the path of its shape has changed, before the next
        // step relies on the new edge at -60.
        confiner.InvalidateCache();
        target.Position = new Vector3(0, -100, 0);
        host.Step();
        Assert.Equal(-60f + ortho, cam.Center.Y, 3);
    }

    [Fact]
    public void ConfinerPointsInWorldUnitsAndANarrowPolygonCentresTheView()
    {
        var (host, cam, rig, target) = Rig(0f);
        var confiner = rig.GameObject.AddComponent<CameraConfiner>();
        rig.OrthographicSize = 5;
        confiner.SetPath([new(0, 0), new(4, 0), new(4, 100), new(0, 100)]);
        target.Position = new Vector3(50, 50, 0);
        host.Step();
        // The view (5.6 wide) is wider than the polygon (4), so it sits in its middle.
        Assert.Equal(2f, cam.Center.X, 3);
        Assert.Equal(50f, cam.Center.Y, 3);

        // Now the height is the tight side: the view is 10 units tall and the polygon 8, so Y
        // settles at the middle, 4.
        confiner.SetPath([new(0, 0), new(40, 0), new(40, 8), new(0, 8)]);
        host.Step();
        Assert.Equal(4f, cam.Center.Y, 3);
    }

    [Fact]
    public void CameraUpdatedComesOncePerFrameAfterTheRigMoved()
    {
        var (host, cam, _, target) = Rig(0f);
        var seen = new List<float>();
        // The handler reads the centre at the moment of the event, so a call made before the rig
        // moved would record the old position, and a second call in a frame would add an extra
        // entry.
        cam.CameraUpdated += c => seen.Add(c.Center.Y);
        target.Position = new Vector3(0, 4, 0);
        host.Step();
        target.Position = new Vector3(0, 7, 0);
        host.Step();
        Assert.Equal([4f, 7f], seen);
    }
}
