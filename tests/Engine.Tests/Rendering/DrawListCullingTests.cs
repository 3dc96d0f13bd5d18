/*
 * Checks that a draw list leaves out drawings wholly outside its cull rectangle and counts them,
 * while keeping whatever reaches the screen. The theory sends one drawing at a time through a list
 * bounded by CullTo, and two facts cover nested clips and the reset done by Clear. Recorded
 * commands and the Culled counter are read together, so a dropped drawing has to show up in the
 * counter and not just go missing.
 */
using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Tests.Drawing;

public class DrawListCullingTests
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);

    /// <summary>
    /// Two rows end one unit inside the edge: the rect at x -60 with width 61 stops at 1, and the
    /// circle at y -20 with radius 21 reaches down to 1. A negative width extends to the left of X,
    /// so 20 with -50 covers -30 to 20.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, bool> Drawings => new()
    {
        { "rect inside", l => l.Rect(new PixelRect(10, 10, 50, 50), Color.White), true },
        { "rect below the screen", l => l.Rect(new PixelRect(10, 1000, 50, 50), Color.White), false },
        { "rect reaching in from the left", l => l.Rect(new PixelRect(-60, 10, 61, 50), Color.White), true },
        { "mirrored sprite (negative width) ending on screen", l => l.Sprite("s", new PixelRect(20, 10, -50, 50), Color.White), true },
        { "mirrored sprite wholly left", l => l.Sprite("s", new PixelRect(-10, 10, -50, 50), Color.White), false },
        { "turned sprite whose corner reaches in", l => l.Sprite("s", new PixelRect(-95, 100, 100, 100), Color.White, rotationDeg: 45), true },
        { "circle above the screen", l => l.Circle(new Vector2(100, -30), 20, Color.White), false },
        { "circle touching the top", l => l.Circle(new Vector2(100, -20), 21, Color.White), true },
        { "line far right", l => l.Line(new Vector2(600, 10), new Vector2(700, 20), 4, Color.White), false },
        { "text to the left whose glyphs reach in", l => l.Text("Hello", new Vector2(-150, 100), 32, Color.White), true },
        { "text wholly above", l => l.Text("Hello\nworld", new Vector2(100, -200), 32, Color.White), false },
        { "polygon straddling the edge", l => l.Polygon([new(530, 10), new(600, 10), new(560, 50)], Color.White), true },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void OnlyWhatIsWhollyOffScreenIsLeftOut(string what, Action<DrawList> draw, bool kept)
    {
        var list = new DrawList();
        list.CullTo(Screen);
        draw(list);
        Assert.True(kept == (list.Count == 1), what);
        Assert.Equal(kept ? 0 : 1, list.Culled);
    }

    [Fact]
    public void DrawingOutsideTheClipIsLeftOutButTheClipsStay()
    {
        var list = new DrawList();
        list.CullTo(Screen);
        list.PushClip(new PixelRect(100, 100, 200, 200));
        list.Rect(new PixelRect(10, 10, 50, 50), Color.White);
        list.Rect(new PixelRect(150, 150, 50, 50), Color.White);
        // This clip does not overlap the outer one. The next rect lies inside the outer clip but
        // outside this one, so it is dropped, while the push and its pop are still recorded to
        // keep the pairs balanced.
        list.PushClip(new PixelRect(0, 0, 50, 50));
        list.Rect(new PixelRect(150, 150, 50, 50), Color.White);
        list.PopClip();
        list.PopClip();
        list.Rect(new PixelRect(10, 10, 50, 50), Color.White);

        Assert.Equal(
            [DrawKind.PushClip, DrawKind.Rect, DrawKind.PushClip, DrawKind.PopClip, DrawKind.PopClip, DrawKind.Rect],
            list.Commands.Select(c => c.Kind));
        Assert.Equal(2, list.Culled);
    }

    [Fact]
    public void CullingLastsUntilTheListIsCleared()
    {
        var list = new DrawList();
        var offScreen = new PixelRect(10, 1000, 50, 50);
        list.Rect(offScreen, Color.White);
        list.CullTo(Screen);
        list.Rect(offScreen, Color.White);
        list.Clear();
        // Had the bounds survived Clear, this rect would give Count 0 and Culled 1.
        list.Rect(offScreen, Color.White);

        Assert.Equal(1, list.Count);
        Assert.Equal(0, list.Culled);
    }
}
