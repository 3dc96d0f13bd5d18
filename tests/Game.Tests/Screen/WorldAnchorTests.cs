/*
 * Checks a UI element that is kept over a point in the world. Scene builds a host, an optional
 * camera, a canvas container, and an owner whose align component is given a label prefab and a
 * target. Init creates the label, and a host step then places it, so tests change the target or
 * camera, step, and compare LabelAt with Expected. The last test does the same in the running game
 * with the developer's scene marker.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.UI;

namespace Farmline.Game.Tests.Screen;

public class WorldAnchorTests
{
    private sealed class Scene
    {
        /// <summary>
        /// Without a camera the Camera property stays null until the test fills it, and Expected
        /// can't be read before then.
        /// </summary>
        public Scene(bool withCamera = true)
        {
            Host = new HeadlessHost();
            if (withCamera) Camera = MakeCamera();
            Container = UiFactory.Rect(UiFactory.Canvas("Canvas").Transform, "Anchors");
            Container.Stretch();
            Owner = new GameObject("Owner");
            Target = new GameObject("Target", Owner.Transform).Transform;
            Target.Position = new Vector3(1, 2, 0);
            Align = Owner.AddComponent<WorldRectTransformAlign>();
            // The label doesn't exist yet: the factory is handed over here, and uiObjectInScene is
            // there once Init has run.
            Align.uiObject = new Prefab("Label", parent =>
            {
                var go = new GameObject("Label", parent, rect: true);
                go.RectTransform!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(120, 40));
                return go;
            });
            Align.uiWorldTarget = Target;
            Align.parentContainer = Container;
        }

        public HeadlessHost Host { get; }
        public Camera? Camera { get; set; }
        public RectTransform Container { get; }
        public GameObject Owner { get; }
        public Transform Target { get; }
        public WorldRectTransformAlign Align { get; }

        /// <summary>
        /// Readable after Init only. Both this and Expected are rounded to two decimals so that
        /// float noise doesn't break the comparison.
        /// </summary>
        public Vector2 LabelAt => ScreenKit.Round(new Vector2(Align.uiObjectInScene!.Transform.Position.X, Align.uiObjectInScene.Transform.Position.Y));

        public Vector2 Expected => ScreenKit.Round(Camera!.WorldToScreenPoint(Target.Position));

        public static Camera MakeCamera()
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = go.AddComponent<Camera>();
            // Half the visible height in world units: 9.6 units over the host's 960 pixels gives
            // 100 pixels to a unit, the scale behind the numbers in the tests.
            camera.OrthographicSize = 4.8f;
            return camera;
        }
    }

    [Fact]
    public void TheElementIsPlacedAtTheFirstCameraUpdateAndFollowsTheCamera()
    {
        var s = new Scene();
        s.Align.Init();
        var label = s.Align.uiObjectInScene!;
        Assert.Same(s.Container, label.Transform.Parent);

        s.Host.Step();
        Assert.Equal(s.Expected, s.LabelAt);
        // A check on fixed numbers besides the computed one: the target at (1, 2) is 100 right of
        // and 200 above the middle of the screen at (270, 480).
        Assert.Equal(new Vector2(270 + 100, 480 + 200), s.LabelAt);

        for (int i = 0; i < 5; i++)
        {
            // Moves the label 30 pixels left and 70 up each time. Checking after every step would
            // catch a label that trails the camera by one update.
            s.Camera!.Transform.Position += new Vector3(0.3f, -0.7f, 0);
            s.Host.Step();
            Assert.Equal(s.Expected, s.LabelAt);
        }
    }

    [Fact]
    public void AMovedTargetIsFollowedAtTheNextCameraUpdate()
    {
        var s = new Scene();
        s.Align.Init();
        s.Host.Step();
        s.Target.Position = new Vector3(-2, -1, 0);
        s.Host.Step();
        Assert.Equal(s.Expected, s.LabelAt);
    }

    [Fact]
    public void AnElementFarOffTheScreenIsLeftOutOfTheDrawingUntilTheCameraBringsItBack()
    {
        var s = new Scene();
        s.Align.Init();
        var label = s.Align.uiObjectInScene!.RectTransform!;
        // Gives the label something to draw; without it the command count would not fall when the
        // label is skipped.
        UiFactory.Image(label, "Fill", Farmline.Engine.Rendering.Color.White).RectTransform.Stretch();
        s.Host.Step();
        int onScreen = s.Host.Engine.DrawList.Commands.Count;

        // 100 points to a world unit here: just under the bottom edge it is still drawn (what it shows may
        // reach past its rectangle); a whole screen further down it is not.
        (float y, bool skipped)[] places = [(-5.5f, false), (-30f, true), (0f, false), (14f, true)];
        // From the middle at 480, y -5.5 lands at -70, -30 at -2520 and 14 at 1880 on a screen 960
        // high. The visible place between the two far ones shows that skipping is undone.
        foreach (var (y, skipped) in places)
        {
            s.Target.Position = new Vector3(1, y, 0);
            s.Host.Step();
            Assert.Equal(skipped, label.SkipsDrawing);
            if (skipped) Assert.True(s.Host.Engine.DrawList.Commands.Count < onScreen);
        }

        // The camera comes to it: drawn again.
        s.Camera!.Transform.Position = new Vector3(0, 14f, s.Camera.Transform.Position.Z);
        s.Host.Step();
        Assert.False(label.SkipsDrawing);
        // The full count is back, so the label is really drawn again and not just marked as such.
        Assert.Equal(onScreen, s.Host.Engine.DrawList.Commands.Count);
    }

    [Fact]
    public void ALaterInitReactivatesTheOwnerAndMakesNoSecondElement()
    {
        var s = new Scene();
        s.Align.Init();
        var first = s.Align.uiObjectInScene;
        // The owner is switched off so that the second Init has something to restore; the label
        // from the first one must be kept.
        s.Owner.SetActive(false);
        s.Align.Init();
        Assert.True(s.Owner.ActiveSelf);
        Assert.Same(first, s.Align.uiObjectInScene);
        Assert.Equal(1, s.Container.ChildCount);
    }

    [Fact]
    public void ACameraThatComesAfterTheOwnerIsPickedUp()
    {
        var s = new Scene(withCamera: false);
        s.Align.Init();
        // A step with no camera has to pass without failing, and the label is placed once a camera
        // turns up.
        s.Host.Step();
        s.Camera = Scene.MakeCamera();
        s.Host.Step();
        Assert.Equal(s.Expected, s.LabelAt);
    }

    [Fact]
    public void TheElementGoesWithItsOwner()
    {
        var s = new Scene();
        s.Align.Init();
        var label = s.Align.uiObjectInScene!;
        // The label hangs under the container and not under the owner, so destroying the owner
        // doesn't remove it through the hierarchy. The align component has to take it along.
        GameObject.Destroy(s.Owner);
        s.Host.Step();
        Assert.False(label.IsAlive);
        Assert.Equal(0, s.Container.ChildCount);
    }

    [Fact]
    public void TheDeveloperMarkerKeepsItsLabelOverItWhileTheCameraMoves()
    {
        using var game = GameFixture.Started();
        Assert.True(DevPanel.Press(HudDevTools.Section, "move scene marker"));
        game.RunFor(0.5);
        var marker = Farmline.Engine.Scenes.SceneManager.FindFirstObjectOfType<DevSceneMarker>()!;
        var label = marker.Align.uiObjectInScene!;
        // In the real game the label belongs in the HUD's own layer for world anchors.
        Assert.Same(HudView.Find()!.WorldAnchors, label.Transform.Parent);

        var camera = Camera.Main!;
        var start = camera.Center;
        Assert.True(DevPanel.Press(HudDevTools.Section, "camera down"));
        Assert.True(DevPanel.Press(HudDevTools.Section, "move scene marker"));
        for (int i = 0; i < 40; i++)
        {
            // Checked after each step while the camera and marker are under way, so a label that
            // is right only at the end would fail.
            game.Step();
            var at = new Vector2(label.Transform.Position.X, label.Transform.Position.Y);
            Assert.Equal(ScreenKit.Round(camera.WorldToScreenPoint(marker.LabelPoint.Position)), ScreenKit.Round(at));
        }

        // Proves that the camera did move; otherwise the loop would have tested a still picture.
        Assert.NotEqual(start, camera.Center);
    }
}
