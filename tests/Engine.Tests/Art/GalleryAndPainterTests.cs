/*
 * Checks the sprite gallery and the painters that wrap another painter. Drawing goes into a
 * DrawList or a BoundsPainter, so the tests read back recorded commands or measured bounds instead
 * of pixels. The gallery tests compare those commands with the sprite registry, which the
 * constructor fills before each test.
 */
using System.Numerics;
using Farmline.Engine.Art;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Tests.Art;

/// <summary>
/// The registry is shared by the whole process; xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection(SpriteRegistryCollection.Name)]
public class GalleryAndPainterTests
{
    public GalleryAndPainterTests() => ArtKit.RegisterAll();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1400)]
    [InlineData(2400, 6000)]
    public void TheGalleryPagesShowEverySpriteOnce(int width, int height)
    {
        int pages = Gallery.PageCount(width, height);
        Assert.True(pages >= 1);
        var shown = new List<string>();
        var list = new DrawList();
        for (int page = 0; page < pages; page++)
        {
            // Without clearing, the sprites of earlier pages would be counted again.
            list.Clear();
            Gallery.Draw(list, width, height, page);
            shown.AddRange(list.Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.NineSlice).Select(c => c.Sprite!));
            Assert.Contains(list.Commands, c => c.Kind == DrawKind.Text);
        }

        // Both lists are sorted, so page order does not matter, but a missing or repeated sprite
        // makes them differ.
        Assert.Equal(SpriteRegistry.All.Select(d => d.Name).Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void APageBeyondTheLastShowsTheLast()
    {
        int pages = Gallery.PageCount(540, 960);
        var last = new DrawList();
        var beyond = new DrawList();
        Gallery.Draw(last, 540, 960, pages - 1);
        Gallery.Draw(beyond, 540, 960, pages + 5);
        Assert.Equal(last.Commands.Select(c => c.Sprite), beyond.Commands.Select(c => c.Sprite));
    }

    [Fact]
    public void TheAnimationStripShowsEveryFrameOfItsSprites()
    {
        var list = new DrawList();
        Gallery.DrawAnimationStrip(list, 1280, 1400);
        foreach (var name in Gallery.StripSprites)
        {
            var def = SpriteRegistry.Get(name);
            Assert.NotNull(def);
            var frames = list.Commands.Where(c => c.Kind == DrawKind.Sprite && c.Sprite == name).Select(c => c.Frame).ToList();
            // The order counts too: a sprite with 4 frames must appear as 0, 1, 2, 3, each once.
            Assert.Equal(Enumerable.Range(0, def.Frames), frames);
        }
    }

    [Fact]
    public void ClippingKeepsOnlyTheOverlap()
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Vector2[] shifted = [new(5, 5), new(15, 5), new(15, 15), new(5, 15)];
        var cut = ClipPainter.ClipConvex(square, shifted);
        // The squares share 5 to 10 on both axes, an area of 25. The sign depends on the winding,
        // so only the size is compared.
        Assert.Equal(25, MathF.Abs(ClipPainter.SignedArea(cut.ToArray())), 3);

        Vector2[] far = [new(20, 20), new(30, 20), new(30, 30)];
        Assert.Empty(ClipPainter.ClipConvex(far, square));
    }

    [Fact]
    public void ClipPainterKeepsShapesInsideTheRegion()
    {
        var bounds = new BoundsPainter();
        var clip = ClipPainter.ToCircle(bounds, new Vector2(50, 50), 20);
        clip.Rect(new PixelRect(0, 0, 100, 100), Color.White);
        clip.Ellipse(new Vector2(50, 80), 60, 30, Color.White);
        clip.Line(new Vector2(0, 50), new Vector2(100, 50), 4, Color.White);
        var b = bounds.Bounds;
        // The circle reaches from 30 to 70. The range allows one unit inward, for a curve made of
        // straight edges, and a tenth outward for rounding.
        Assert.InRange(b.X, 29.9f, 31);
        Assert.InRange(b.Right, 69, 70.1f);
        Assert.InRange(b.Y, 29.9f, 31);
    }

    [Fact]
    public void MirroringFlipsPositionsAndArcs()
    {
        var list = new DrawList();
        var mirror = new TransformPainter(list, new Vector2(0, 0), 1, mirrorX: true, mirrorWidth: 100);
        mirror.Rect(new PixelRect(10, 5, 20, 8), Color.White);
        mirror.Ring(new Vector2(30, 30), 2, 4, -30, 60, Color.White);
        mirror.GradientH(new PixelRect(0, 0, 10, 10), Color.Red, Color.Blue);
        // Mirroring maps x to 100 - x, so the right edge at 30 becomes the left edge at 70.
        Assert.Equal(new PixelRect(70, 5, 20, 8), list.Commands[0].Rect);
        Assert.Equal(new Vector2(70, 30), list.Commands[1].P0);
        // An angle a becomes 180 - a, which swaps the ends: 60 gives 120 and -30 gives 210, so the
        // smaller still comes first.
        Assert.Equal((120f, 210f), (list.Commands[1].C, list.Commands[1].D));
        // The left edge is now the right one, so the colours trade places.
        Assert.Equal((Color.Blue, Color.Red), (list.Commands[2].Color, list.Commands[2].Color2));
    }
}
