/*
 * Checks the camera's conversions between world units, screen points and pixels, and the choice of
 * the main camera. The conversion test runs with several screen shapes, sizes and camera
 * positions, comparing known points first and then round trips. The main camera test changes which
 * cameras are usable and reads Camera.Main after each change.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960, 5f, 0f, 0f)]
    [InlineData(1280, 720, 12.5f, -3f, 40f)]
    [InlineData(300, 300, 1f, 7.25f, -2.5f)]
    public void WorldAndScreenPointsRoundTrip(int width, int height, float ortho, float camX, float camY)
    {
        var host = new HeadlessHost(width: width, height: height);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        cam.Transform.Position = new Vector3(camX, camY, -10);

        Assert.Equal(new Vector2(width / 2f, height / 2f), cam.WorldToScreenPoint(new Vector3(camX, camY, 0)));
        // The top edge of the view is one orthographic size above the camera, at the top of the screen.
        Assert.Equal(height, cam.WorldToScreenPoint(new Vector3(camX, camY + ortho, 0)).Y, 3);
        // Pixels count down from the top, so the view's top edge is 0 here while the same point is
        // the full height as a screen point.
        Assert.Equal(0f, cam.WorldToPixel(new Vector2(camX, camY + ortho)).Y, 3);

        foreach (var p in new[] { new Vector3(1, 2, 0), new Vector3(-30.5f, 12.25f, 0), new Vector3(camX + 0.1f, camY - 0.3f, 0) })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }

        // A world unit is as many pixels as the screen is tall over the view's height.
        var a = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        var b = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        // For 540 x 960 and a size of 5 this is 960 / 10 = 96 pixels. X uses the same scale, so
        // units stay square on wide screens too.
        Assert.Equal(height / (2f * ortho), b.Y - a.Y, 3);
        Assert.Equal(height / (2f * ortho), b.X - a.X, 3);
        host.Close();
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstActive()
    {
        _ = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Camera>();
        var tagged = new GameObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // The tagged camera still exists but is disabled, so destroying the other one leaves no
        // candidate.
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(Camera.Main);
    }
}
