using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.World;
using EngineCamera = Farmline.Engine.World.Camera;

namespace Game.Location.Controllers;

/// <summary>
/// Sets up a location's camera: the target the rig follows, the rig on the camera with its bounds, the zoom
/// that fits the bounds' width, the drag and wheel scrolling and the lower edge that follows the forest.
/// </summary>
public static class FarmCamera
{
    /// <summary>Half the width the view shows across a portrait screen, in world units.</summary>
    public const float HalfWidth = 13f;

    /// <summary>Extra room above the first view, so the top of the location is not cut off by a taller window.</summary>
    public const float TopMargin = 0f;

    public static CameraRig Build(EngineCamera camera)
    {
        float startY = camera.Transform.Position.Y;
        var target = new GameObject(nameof(CameraTarget)).AddComponent<CameraTarget>();
        target.LookAt(startY);

        // The bounds start at the first view's top; their lower edge is set from the forest before the first frame.
        float top = startY + CameraOrtSizeFromBounds.OrthographicSizeFor(2 * HalfWidth, 9, 16) + TopMargin;
        var bounds = new GameObject("Camera Bounds");
        var shape = bounds.AddComponent<PolygonCollider2D>();
        shape.SetPath(0, AdjustmentCameraScroll.BoundsPath(-HalfWidth, HalfWidth, top, top - 400f));
        // A shape for the confiner only: the pointer passes through it to the scene.
        shape.Enabled = false;

        var go = camera.GameObject;
        var rig = go.AddComponent<CameraRig>();
        rig.Camera = camera;
        rig.Follow = target.Transform;
        rig.Damping = new Vector2(0, CameraScrollHandler.ReleaseScrollDumpingDefault);
        rig.OrthographicSize = camera.OrthographicSize;
        var confiner = go.AddComponent<CameraConfiner>();
        confiner.BoundingShape = shape;
        go.AddComponent<CameraOrtSizeFromBounds>()._boundingShape = shape;
        var handler = go.AddComponent<CameraScrollHandler>();
        handler._virtualCamera = rig;
        handler._camera = camera;
        handler._cameraTarget = target;
        rig.TakesPointer = true;

        var adjust = new GameObject(nameof(AdjustmentCameraScroll)).AddComponent<AdjustmentCameraScroll>();
        adjust._collider = shape;
        adjust._confiner = confiner;
        return rig;
    }
}
