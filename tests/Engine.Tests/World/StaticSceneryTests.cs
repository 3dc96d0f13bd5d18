/*
 * Checks how static scenery is gathered into one layer command that can be kept between frames.
 * Scene sets up a 400 x 800 host at 100 pixels per unit, and the other helpers add sprites and
 * ground marked static or moving. After a step, the tests read the draw list: which commands it
 * holds, what sits inside the layer, and whether the layer's Frame value, used here as its
 * version, has changed.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// sprites are registered in a registry shared by the process.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class StaticSceneryTests
{
    /// <summary>
    /// A static constructor runs once, before the first test here, so the tile is registered a
    /// single time however many tests use it.
    /// </summary>
    static StaticSceneryTests() =>
        SpriteRegistry.Register(new SpriteDef("test-static/tile", 100, 100, p => p.Rect(new PixelRect(0, 0, 100, 100), Color.White)));

    private static (HeadlessHost Host, Camera Cam) Scene()
    {
        var host = new HeadlessHost(width: 400, height: 800);
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 4;
        cam.BackgroundColor = Color.Blue;
        return (host, cam);
    }

    private static T Place<T>(T r, int layer, int order, bool isStatic) where T : WorldRenderer
    {
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.IsStatic = isStatic;
        return r;
    }

    private static SpriteRenderer Sprite(string name, Vector2 at, int layer, int order, bool isStatic)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = "test-static/tile";
        r.Transform.Position = new Vector3(at, 0);
        return Place(r, layer, order, isStatic);
    }

    private static TiledSpriteRenderer Ground()
    {
        var ground = new GameObject("ground").AddComponent<TiledSpriteRenderer>();
        ground.Sprite = "test-static/tile";
        ground.Size = new Vector2(4, 8);
        return Place(ground, SortingLayers.Background, 0, isStatic: true);
    }

    /// <summary>
    /// Also asserts that there is exactly one layer, so a frame with none or with two fails here.
    /// </summary>
    private static DrawCommand Layer(HeadlessHost host) => Assert.Single(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Layer);

    [Fact]
    public void LeadingStaticScenerySitsInOneLayerBehindEverythingElse()
    {
        var (host, _) = Scene();
        Ground();
        Sprite("farmer", Vector2.Zero, SortingLayers.Default, 0, isStatic: false);
        // Static, but drawn after something that moves: it stays out of the picture to keep the order.
        Sprite("tree", Vector2.Zero, SortingLayers.Default, 5, isStatic: true);
        host.Step();

        var commands = host.Engine.DrawList.Commands;
        // The background rectangle is missing from this list because it has moved into the layer.
        // The farmer and the tree follow as separate sprites.
        Assert.Equal([DrawKind.Layer, DrawKind.Sprite, DrawKind.Sprite], commands.Select(c => c.Kind));
        var layer = commands[0];
        Assert.Equal(new PixelRect(0, 0, 400, 800), layer.Rect);
        var inside = layer.Layer!.Commands;
        // The background first, then the ground's 4 x 8 tiles.
        Assert.Equal(DrawKind.Rect, inside[0].Kind);
        Assert.Equal(Color.Blue, inside[0].Color);
        Assert.Equal(32, inside.Count(c => c.Kind == DrawKind.Sprite));
    }

    [Fact]
    public void TheLayerKeepsItsVersionUntilItsDrawingChanges()
    {
        var (host, cam) = Scene();
        Ground();
        var pond = Sprite("pond", Vector2.Zero, SortingLayers.Background, 1, isStatic: true);
        host.Step();
        var first = Layer(host);
        host.Step();
        host.Step();
        Assert.Equal(first.Frame, Layer(host).Frame);
        Assert.Same(first.Layer, Layer(host).Layer);

        // Each change alters what the layer shows: a sprite's colour, place or visibility, the
        // camera's position, or the background. Hiding the pond comes after its other changes,
        // since changing a hidden sprite would not alter the drawing.
        var changes = new Action[]
        {
            () => pond.Color = Color.Red,
            () => pond.Transform.Position = new Vector3(0.5f, 0, 0),
            () => cam.Transform.Position = new Vector3(0, 0.25f, -10),
            () => pond.Enabled = false,
            () => cam.BackgroundColor = Color.Green,
        };
        int version = first.Frame;
        foreach (var change in changes)
        {
            change();
            host.Step();
            Assert.NotEqual(version, Layer(host).Frame);
            version = Layer(host).Frame;
            // A step without a change must keep the new version, otherwise the layer would count
            // as changed in each frame.
            host.Step();
            Assert.Equal(version, Layer(host).Frame);
        }
    }

    [Fact]
    public void WithoutStaticSceneryOrOverAClearBackgroundNothingIsComposed()
    {
        var (host, cam) = Scene();
        Sprite("farmer", Vector2.Zero, SortingLayers.Default, 0, isStatic: false);
        host.Step();
        Assert.DoesNotContain(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Layer);
        Assert.Equal(DrawKind.Rect, host.Engine.DrawList.Commands[0].Kind);

        Ground();
        // An alpha of 0.5 makes the background see-through, and then even static ground is drawn
        // piece by piece.
        cam.BackgroundColor = new Color(0, 0, 1, 0.5f);
        host.Step();
        Assert.DoesNotContain(host.Engine.DrawList.Commands, c => c.Kind == DrawKind.Layer);
        // 32 ground tiles and the farmer make 33 separate sprites.
        Assert.Equal(33, host.Engine.DrawList.Commands.Count(c => c.Kind == DrawKind.Sprite));
    }
}
