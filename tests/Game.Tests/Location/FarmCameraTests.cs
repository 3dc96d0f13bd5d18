/*
 * Checks how the view moves over the location: flicks, drags, the mouse wheel, the zoom and the
 * lower bound. Ready starts a game, accepts the terms and lets the view settle at the top, and
 * MainCamera fetches the camera whose centre is compared before and after. Some tests set the
 * engine's input and step the game, which exercises the whole path from pointer to camera, while
 * others call the scroll handler directly to check exact distances. Screen points have their
 * origin at the bottom left, so a finger moving up takes the view down.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.Location.Controllers;
using Game.UI.Controllers;
using EngineCamera = Farmline.Engine.World.Camera;

namespace Farmline.Game.Tests.Location;

public class FarmCameraTests
{
    private static readonly Vector2 Finger = new(270, 300);

    /// <summary>A new game with the terms accepted, its view settled at the top of the location.</summary>
    private static GameFixture Ready()
    {
        var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        PrivacyPolicePopUp.Instance.AcceptTerms();
        game.RunFor(2);
        return game;
    }

    private static EngineCamera MainCamera(GameFixture game)
    {
        game.Engine.MakeCurrent();
        return EngineCamera.Main!;
    }

    /// <summary>Presses, moves the finger at a steady speed for the given time and lets go, at one frame rate.</summary>
    private static void Flick(GameFixture game, double fps, float pixelsPerSecond, double seconds)
    {
        double dt = 1 / fps;
        var input = game.Engine.Input;
        input.PointerPosition = Finger;
        input.PointerDown = true;
        // The press gets a frame of its own before any movement, so the drag starts at Finger at
        // both frame rates.
        game.Host.Step(dt);
        // Half a second is 15 frames at 30 a second and 72 at 144, so the finger covers the same
        // distance in the same time.
        int frames = (int)Math.Round(seconds * fps);
        for (int k = 1; k <= frames; k++)
        {
            // The position is worked out from the frame number instead of being added up, which
            // keeps rounding errors from differing between the frame rates.
            input.PointerPosition = Finger + new Vector2(0, (float)(pixelsPerSecond * k * dt));
            game.Host.Step(dt);
        }

        input.PointerDown = false;
        game.Host.Step(dt);
        // The glide runs at the same frame length as the flick, so a glide that depended on the
        // frame rate would end at a different stop.
        game.Host.RunFor(6, dt);
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(4000f, true)]
    public void AFlickGlidesToTheSameStopAtThirtyAndAHundredFortyFourFramesASecond(float pixelsPerSecond, bool reachesTheBound)
    {
        var stops = new List<float>();
        foreach (double fps in new[] { 30.0, 144.0 })
        {
            using var game = Ready();
            var camera = MainCamera(game);
            float before = camera.Center.Y;
            Flick(game, fps, pixelsPerSecond, 0.5);
            game.Engine.MakeCurrent();
            float after = camera.Center.Y;
            var rig = camera.GetComponent<CameraRig>()!;
            // The bound applies to the lower edge of the view, so the lowest possible centre is
            // half a view height, the orthographic size, above it.
            float floor = AdjustmentCameraScroll.Instance.LowerEdgeY!.Value + rig.OrthographicSize;

            // The finger moved up, so the view went down the row, past where the finger left it.
            float followed = pixelsPerSecond * 0.5f * 2 * rig.OrthographicSize / game.Engine.Screen.Height;
            Assert.True(after >= floor - 1e-3f, $"the view left the bounds: {after} below {floor}");
            // The fast flick must stop exactly on the floor. The slow one must travel at least
            // five percent further than the finger did, which proves that the view glided on after
            // the release.
            if (reachesTheBound) Assert.Equal(floor, after, 3);
            else Assert.True(before - after > followed * 1.05f, $"no glide: moved {before - after}, the finger alone {followed}");
            stops.Add(after);
        }

        Assert.Equal(stops[0], stops[1], 3);
    }

    [Fact]
    public void TheSceneFollowsTheFingerAndTheWindowsTopLeftPixelsTurnIntoBottomLeftPoints()
    {
        using var game = Ready();
        var camera = MainCamera(game);
        var handler = CameraScrollHandler.Instance;
        var target = CameraTarget.Instance;
        float start = camera.Center.Y;
        int height = game.Engine.Screen.Height;
        // The orthographic size is half the visible height, so twice that size is spread over the
        // screen's height in pixels.
        float unitsPerPixel = 2 * camera.OrthographicSize / height;

        // A finger going down the window by 100 of its pixels (top-left origin, y down) is a drop of 100 screen points.
        static Vector2 FromWindow(Vector2 window, int h) => new(window.X, h - window.Y);
        var down = FromWindow(new Vector2(270, 400), height);
        handler.OnBeginDrag(new() { Position = down, PressPosition = down });
        for (int i = 1; i <= 5; i++)
        {
            handler.OnDrag(new() { Position = FromWindow(new Vector2(270, 400 + 20 * i), height) });
            game.Step();
        }

        // Moving the finger down moves the view up by exactly the finger's distance in world units.
        Assert.Equal(start + 100 * unitsPerPixel, target.Y, 4);
        // The target is noted before the release, because ending the drag adds the throw to it.
        float held = target.Y;
        // The release happens at the point of the last move, so whatever the target gains now
        // comes from the throw and not from more dragging.
        handler.OnEndDrag(new() { Position = FromWindow(new Vector2(270, 500), height) });
        Assert.Equal(held + handler.AverageSpeed * CameraScrollHandler.ScrollFactor, target.Y, 4);
        // With an average speed of zero the check above would hold even if no throw happened.
        Assert.True(handler.AverageSpeed > 0);
    }

    [Fact]
    public void ADragThatBeginsOnAFarmerScrollsTheScene()
    {
        using var game = Ready();
        var camera = MainCamera(game);
        Assert.NotNull(FarmLocationController.Instance.FarmController.BuildNextFarm());
        game.RunFor(1);
        var farmer = SceneManager.FindFirstObjectOfType<FarmWorker>()!;
        // The point is raised 1.3 units above the worker's position, and the raycast check then
        // proves that the farmer is under the pointer, so the drag really begins on it.
        var on = camera.WorldToScreenPoint(farmer.Transform.Position + new Vector3(0, 1.3f, 0));
        Assert.Contains(EventSystem.Current.RaycastAll(on), h => h.GameObject == farmer.GameObject);
        float before = camera.Center.Y;

        var input = game.Engine.Input;
        input.PointerPosition = on;
        input.PointerDown = true;
        game.Step();
        for (int i = 1; i <= 10; i++)
        {
            input.PointerPosition = on + new Vector2(0, 20 * i);
            game.Step();
        }

        input.PointerDown = false;
        game.Step();
        game.RunFor(3);
        Assert.True(camera.Center.Y < before - 5, $"the view stayed at {camera.Center.Y} (from {before})");
    }

    [Fact]
    public void TheLowerEdgeSitsFifteenUnitsBelowTheCurrentForestAndFiveBelowTheLastOne()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var forest = ForestController.Instance;
        var adjust = AdjustmentCameraScroll.Instance;
        var forests = forest.forestTransforms;
        Assert.Equal(forests[0].Position.Y - 15, adjust.LowerEdgeY!.Value, 3);
        // The literal pins the actual position as well: the first forest has to stand at -23.24
        // for the edge to come out at -38.24.
        Assert.Equal(-38.24f, adjust.LowerEdgeY!.Value, 3);

        // Writing the index straight into the model is followed by an explicit UpdateBounds, so
        // the edge is recomputed before it is read.
        forest.ForestModel!.forestIndex = forests.Length - 1;
        adjust.UpdateBounds();
        Assert.Equal(forests[^1].Position.Y - 5, adjust.LowerEdgeY!.Value, 3);
    }

    /// <summary>
    /// Twice the size times the aspect ratio gives a width of about 26 units for both portrait
    /// windows: 46.22 × 540/960 and 57.78 × 540/1200. The wide window gets the same size as 540 by
    /// 960.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 23.111f)]
    [InlineData(1280, 720, 23.111f)]
    [InlineData(540, 1200, 28.889f)]
    public void TheZoomShowsTheBoundsWidthAndAWideWindowKeepsAPortraitViewCentred(int width, int height, float size)
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        game.Engine.Screen.SetSize(width, height);
        game.Step(2);
        var camera = MainCamera(game);
        Assert.Equal(size, camera.OrthographicSize, 2);
        Assert.Equal(0, camera.Center.X, 3);
    }

    [Fact]
    public void TheWheelScrollsFromWhereTheViewCanGo()
    {
        using var game = Ready();
        var camera = MainCamera(game);
        float top = camera.Center.Y;
        float step = CameraScrollHandler.WheelStepShare * camera.ViewSize.Y;

        // The view starts at the top: turning the wheel away first gets nowhere, and does not bank the turn.
        game.Engine.Input.PointerPosition = Finger;
        game.Engine.Input.Wheel = 3;
        game.Step();
        game.RunFor(3);
        Assert.Equal(top, camera.Center.Y, 3);

        // One notch back must move the view a whole step down. Had the three notches above been
        // stored, this one would only use up part of them and the view would stay at the top.
        game.Engine.Input.Wheel = -1;
        game.Step();
        game.RunFor(3);
        Assert.Equal(top - step, camera.Center.Y, 2);
    }

    [Fact]
    public void TheBufferSizeIsReadAtEachUseAndKeptWithinTheBuffer()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        Assert.Equal(0.15f, DevConsole.Get("Drag scroll dumping"));
        Assert.Equal(0.75f, DevConsole.Get("Release scroll dumping"));
        Assert.Equal(5f, DevConsole.Get("Scroll buffer size"));
        Assert.Equal(5f, DevConsole.Get("Scroll power"));
        // The property is read again after each change without restarting the game: 100 is cut to
        // the upper limit of 32 and 0 is raised to 1.
        DevConsole.Set("Scroll buffer size", 100);
        Assert.Equal(32, CameraScrollHandler.ScrollBufferSize);
        DevConsole.Set("Scroll buffer size", 0);
        Assert.Equal(1, CameraScrollHandler.ScrollBufferSize);
    }
}
