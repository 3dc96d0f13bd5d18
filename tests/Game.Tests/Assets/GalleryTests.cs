/*
 * Checks the sprite gallery by drawing its pages and animation strip into a DrawList and comparing
 * the recorded sprite commands with SpriteRegistry. The constructor registers the art first,
 * because the expected names and frame counts come from that shared registry.
 */
using Farmline.Assets.Art;
using Farmline.Engine.Rendering;

namespace Farmline.Game.Tests.Assets;

[Collection(SpriteRegistryCollection.Name)]
public class GalleryTests
{
    public GalleryTests() => ArtKit.RegisterAll();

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
            list.Clear();
            Gallery.Draw(list, width, height, page);
            shown.AddRange(list.Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.NineSlice).Select(c => c.Sprite!));
            Assert.Contains(list.Commands, c => c.Kind == DrawKind.Text);
        }

        // Both sides are sorted and keep duplicates, so a sprite left out and a sprite drawn on
        // two pages both fail.
        Assert.Equal(SpriteRegistry.All.Select(d => d.Name).Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void APageBeyondTheLastShowsTheLast()
    {
        int pages = Gallery.PageCount(540, 960);
        var last = new DrawList();
        var beyond = new DrawList();
        Gallery.Draw(last, 540, 960, pages - 1);
        // Pages count from zero, so pages - 1 is the last one and a larger index must draw the
        // same sprites.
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
            // The order of drawing counts too: a sprite with three frames must appear as exactly
            // 0, 1, 2.
            Assert.Equal(Enumerable.Range(0, def.Frames), frames);
        }
    }
}
