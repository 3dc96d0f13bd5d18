/*
 * Checks how pointer input is shared out between the interface, scene objects and the camera rig.
 * Each test builds a fresh World, which wires up a rig, a scroll view and a clickable barn and
 * records what the rig raises. The test then sends a drag or wheel turn through the kit or the
 * event system and reads those records. World ends its constructor with a frame step, so the scene
 * has run once before input arrives.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Tests.Ui;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

/// <summary>World drags and wheel turns reach the camera rig; what the interface or a scene object takes does not.</summary>
public class CameraRigPointerTests
{
    private sealed class Clickable : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    private sealed class World
    {
        public readonly UiTestKit Kit = new();
        public readonly CameraRig Rig;
        public readonly List<Vector2> Drags = [];
        public readonly List<float> Wheel = [];
        public readonly ScrollRect List;
        public readonly Clickable Barn;

        public World()
        {
            var cam = new GameObject("cam");
            // Half the view is 4.8 units, so a 960-pixel-tall screen shows 100 pixels per unit;
            // the screen points in the tests rest on this.
            cam.AddComponent<Camera>().OrthographicSize = 4.8f;
            Rig = cam.AddComponent<CameraRig>();
            Rig.TakesPointer = true;
            Rig.Dragged += Drags.Add;
            Rig.Scrolled += Wheel.Add;

            // A scroll view in the lower-left corner of the screen: (0, 0) to (300, 400).
            List = UiFactory.ScrollView(Kit.Root, out var content, spacing: 0, padding: new Padding(0, 0, 0, 0));
            List.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 400));
            // Twenty rows of 100 give 2000 pixels of content in a 400-pixel view, so the list has
            // room to move.
            for (int i = 0; i < 20; i++) UiFactory.SetLayoutSize(UiFactory.Image(Kit.Root, "row" + i).GameObject, preferredHeight: 100).Transform.SetParent(content);
            LayoutRebuilder.ForceRebuild(content);

            // A clickable building at world (0, 3): screen (270, 780).
            var barn = new GameObject("barn");
            barn.Transform.Position = new Vector3(0, 3, 0);
            barn.AddComponent<SpriteRenderer>();
            barn.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            Barn = barn.AddComponent<Clickable>();
            Kit.Host.Step();
        }

        public void Wheel1(Vector2 at)
        {
            EventSystem.Current.SimulateWheel(at, 1);
            Kit.Host.Step();
        }
    }

    [Fact]
    public void A_drag_over_the_world_reaches_the_rig_with_every_movement()
    {
        var w = new World();

        w.Kit.Drag(new Vector2(400, 500), new Vector2(400, 560), moves: 6);

        Assert.NotEmpty(w.Drags);
        // The movements add up to the whole path, 560 - 500 = 60, so the rig also gets the
        // distance covered before the drag was recognised.
        Assert.Equal(60, w.Drags.Sum(d => d.Y), 1);
        Assert.False(w.Rig.IsDragging);
    }

    [Fact]
    public void A_drag_that_starts_on_a_building_moves_the_camera_and_is_not_a_click()
    {
        var w = new World();

        // Both ends lie on the barn, which spans x 170 to 370, so the release happens over the
        // object that was pressed. The single click counted below therefore has to come from the
        // separate Click call.
        w.Kit.Drag(new Vector2(270, 780), new Vector2(200, 780), moves: 4);
        w.Kit.Click(270, 780);

        Assert.Equal(-70, w.Drags.Sum(d => d.X), 1);
        Assert.Equal(1, w.Barn.Clicks);
    }

    [Fact]
    public void A_drag_on_a_scroll_view_scrolls_the_list_and_leaves_the_camera_alone()
    {
        var w = new World();

        w.Kit.Drag(new Vector2(150, 100), new Vector2(150, 300), moves: 4);

        Assert.Empty(w.Drags);
        Assert.True(w.List.Content!.AnchoredPosition.Y > 0, "the list moved");
    }

    [Fact]
    public void The_wheel_goes_to_the_list_under_it_and_to_the_rig_elsewhere()
    {
        var w = new World();

        w.Wheel1(new Vector2(150, 200));
        Assert.Empty(w.Wheel);

        // This point is clear of the list, which ends at x 300, and of the barn, which ends at x
        // 370.
        w.Wheel1(new Vector2(450, 600));
        Assert.Equal([1f], w.Wheel);
    }

    [Fact]
    public void A_rig_that_does_not_take_the_pointer_hears_nothing()
    {
        var w = new World();
        w.Rig.TakesPointer = false;

        w.Kit.Drag(new Vector2(400, 500), new Vector2(400, 560));
        w.Wheel1(new Vector2(450, 600));

        Assert.Empty(w.Drags);
        Assert.Empty(w.Wheel);
        // Turning TakesPointer off must also leave the event system without a background receiver,
        // not just silence the two events.
        Assert.Null(EventSystem.Current.Background);
    }
}
