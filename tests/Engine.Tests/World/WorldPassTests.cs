/*
 * Checks what the world pass records for a frame: the background, the order of sprites, their
 * pixel rectangles, placeholders and tiles. Scene fixes the scale at 100 pixels per unit with the
 * screen's middle at (200, 400), so expected rectangles can be worked out by hand. Tests place
 * renderers, step the host and read the draw list, mostly through Sprites, which leaves out the
 * background rectangle.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

/// <summary>
/// Shares an xUnit collection with the other tests that use the sprite registry, so they do not run
/// at the same time.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class WorldPassTests
{
    static WorldPassTests()
    {
        // 100 × 100 pixels = one world unit; the pivot of "pivot-foot" is at its bottom middle.
        SpriteRegistry.Register(new SpriteDef("test-world/square", 100, 100, p => p.Rect(new PixelRect(0, 0, 100, 100), Color.White)));
        SpriteRegistry.Register(new SpriteDef("test-world/wide", 200, 100, p => p.Rect(new PixelRect(0, 0, 200, 100), Color.White)));
        SpriteRegistry.Register(new SpriteDef("test-world/foot", 100, 200, p => p.Rect(new PixelRect(0, 0, 100, 200), Color.White)) { Pivot = new Vector2(0.5f, 0f) });
    }

    private static (HeadlessHost Host, Camera Cam) Scene()
    {
        var host = new HeadlessHost(width: 400, height: 800);
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 4; // 100 pixels per unit on an 800-pixel-tall screen
        cam.BackgroundColor = Color.Blue;
        return (host, cam);
    }

    private static SpriteRenderer Sprite(string name, Vector2 at, int layer = SortingLayers.Default, int order = 0, string sprite = "test-world/square")
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.Transform.Position = new Vector3(at, 0);
        return r;
    }

    /// <summary>
    /// Rounded rectangles are included because a missing sprite is drawn as one.
    /// </summary>
    private static List<DrawCommand> Sprites(HeadlessHost host) =>
        host.Engine.DrawList.Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.RoundedRect).ToList();

    [Fact]
    public void PassClearsWithTheBackgroundThenDrawsByLayerOrderAndCreation()
    {
        var (host, _) = Scene();
        var a = Sprite("a", Vector2.Zero, order: 5);
        var b = Sprite("b", Vector2.Zero, layer: SortingLayers.Background, order: 50);
        var c = Sprite("c", Vector2.Zero, order: 5);
        var d = Sprite("d", Vector2.Zero, order: -1);
        var e = Sprite("e", Vector2.Zero);
        e.SortingLayerName = "Foreground";
        // The red value serves as a name tag: draw commands are matched to their renderers by
        // tint.
        foreach (var (r, tint) in new[] { (a, 0.1f), (b, 0.2f), (c, 0.3f), (d, 0.4f), (e, 0.5f) }) r.Color = new Color(tint, 0, 0);
        host.Step();

        var first = host.Engine.DrawList.Commands[0];
        Assert.Equal(DrawKind.Rect, first.Kind);
        Assert.Equal(new PixelRect(0, 0, 400, 800), first.Rect);
        Assert.Equal(Color.Blue, first.Color);
        // This reads b, d, a, c, e. The background layer comes first despite its order of 50, then
        // the default layer by order, with a before c because it was created earlier, and the
        // foreground last.
        Assert.Equal([0.2f, 0.4f, 0.1f, 0.3f, 0.5f], Sprites(host).Select(s => s.Color.R));
    }

    [Fact]
    public void SpritesArePlacedInPixelsFromTheTopLeftWithPivotScaleAndFlip()
    {
        var (host, cam) = Scene();
        cam.Transform.Position = new Vector3(1, 1, -10);
        var wide = Sprite("wide", new Vector2(1, 1), sprite: "test-world/wide");
        // The negative X scale mirrors the sprite but leaves its width positive, and the Y scale
        // halves 100 pixels to 50. Centred on (200, 400), that gives a top-left corner of (100,
        // 375).
        wide.Transform.LocalScale = new Vector3(-1, 0.5f, 1);
        var foot = Sprite("foot", new Vector2(1, -1), order: 1, sprite: "test-world/foot");
        host.Step();

        var s = Sprites(host);
        // The camera's position is the screen's middle (200, 400).
        Assert.Equal(new PixelRect(100, 375, 200, 50), s[0].Rect);
        Assert.True(s[0].FlipX);
        // Its pivot is at the bottom: the sprite stands on (1, -1) = pixel y 600 and rises 200 pixels.
        Assert.Equal(new PixelRect(150, 400, 100, 200), s[1].Rect);
        Assert.False(s[1].FlipX);
    }

    [Fact]
    public void OffScreenAndDisabledRenderersAreSkipped()
    {
        var (host, _) = Scene();
        Sprite("on", Vector2.Zero).Color = Color.Green;
        // The view reaches 2 units to each side of the camera, so a sprite at x 50 is far outside
        // it.
        Sprite("far", new Vector2(50, 0));
        Sprite("off", Vector2.Zero).Enabled = false;
        var hidden = Sprite("hidden", Vector2.Zero);
        hidden.GameObject.SetActive(false);
        host.Step();
        Assert.Equal([Color.Green], Sprites(host).Select(c => c.Color));
    }

    [Fact]
    public void MissingSpriteDrawsASoftPlaceholderAndWarnsOnce()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var (host, _) = Scene();
            var r = Sprite("ghost", Vector2.Zero, sprite: "test-world/nobody-made-this");
            // An unregistered sprite has no picture to take a size from, so the placeholder uses
            // this one: 200 x 100 pixels around (200, 400).
            r.Size = new Vector2(2, 1);
            r.Color = Color.Red;
            host.Step();
            // The second step draws the placeholder again, which shows that the warning is not
            // repeated per frame.
            host.Step();

            var cmd = Assert.Single(Sprites(host));
            Assert.Equal(DrawKind.RoundedRect, cmd.Kind);
            Assert.Equal(new PixelRect(100, 350, 200, 100), cmd.Rect);
            Assert.Equal(1, log.Count("Sprite 'test-world/nobody-made-this' is not registered; drawing a placeholder."));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void TiledRendererCoversItsAreaAndCropsTheLastTiles()
    {
        var (host, cam) = Scene();
        // The camera looks at the middle of the 2.5 x 1.5 area, which keeps it wholly on screen;
        // otherwise tiles might be skipped and the count would be off.
        cam.Transform.Position = new Vector3(1.25f, 0.75f, -10);
        var road = new GameObject("road").AddComponent<TiledSpriteRenderer>();
        road.Sprite = "test-world/square";
        road.Size = new Vector2(2.5f, 1.5f);
        road.Pivot = Vector2.Zero;
        host.Step();

        var tiles = Sprites(host);
        // Columns are 100, 100 and 50 pixels wide and rows 100 and 50 high, so 3 x 2 tiles are
        // needed.
        Assert.Equal(6, tiles.Count);
        float area = tiles.Sum(t => t.Rect.W * t.Rect.H);
        Assert.Equal(250f * 150f, area, 1);
        var corner = tiles.Single(t => t.Rect.W < 99 && t.Rect.H < 99);
        // The corner tile is cut in both directions. Tiling starts at the lower left, so it keeps
        // the left half and the lower half of the picture, given as fractions of its size.
        Assert.Equal(new PixelRect(0, 0.5f, 0.5f, 0.5f), corner.Source);
    }

    [Fact]
    public void WorldPassRecordsNothingWithoutAnActiveCamera()
    {
        var (host, cam) = Scene();
        Sprite("s", Vector2.Zero);
        cam.Enabled = false;
        host.Step();
        // Not even the background rectangle is recorded, because it comes from the camera.
        Assert.Empty(host.Engine.DrawList.Commands);
    }
}
