/*
 * Draws small scenes through SoftCanvas.RenderToArray and checks the returned bytes, so no window
 * or graphics card is needed. The array holds four bytes per pixel with alpha last, row after row
 * from the top. Most shapes are opaque white on an empty canvas, which makes alpha a direct
 * measure of how much of a pixel is covered; Alpha reads one pixel and AlphaSum adds them all up.
 */
using System.Numerics;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Tests.Rendering;

public class RasterTests
{
    /// <summary>
    /// The width must be that of the rendered image, or the index lands on another pixel: in a 10
    /// wide image, pixel (2, 3) has its alpha at 32 * 4 + 3 = 131.
    /// </summary>
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    private static long AlphaSum(byte[] px) => Enumerable.Range(0, px.Length / 4).Sum(i => (long)px[i * 4 + 3]);

    [Fact]
    public void RectanglesCoverWholeAndPartPixelsByArea()
    {
        // The rectangle spans 2.5 to 6.5 across and 2 to 5 down. Columns 2 and 6 are half covered,
        // giving about 127.5, and row 5 is already outside.
        var px = SoftCanvas.RenderToArray(10, 10, 1, p => p.Rect(new PixelRect(2.5f, 2, 4, 3), Color.White));
        Assert.InRange(Alpha(px, 10, 2, 3), 127, 129);
        Assert.Equal(255, Alpha(px, 10, 3, 3));
        Assert.Equal(255, Alpha(px, 10, 5, 4));
        Assert.InRange(Alpha(px, 10, 6, 4), 127, 129);
        Assert.Equal(0, Alpha(px, 10, 3, 5));
        Assert.Equal(0, Alpha(px, 10, 7, 3));
    }

    [Theory]
    [InlineData(1f, 12f)]
    [InlineData(2f, 12f)]
    [InlineData(1f, 31.3f)]
    public void CirclesCoverTheirAreaWithSmoothEdges(float scale, float radius)
    {
        int size = (int)MathF.Ceiling((radius * 2 + 4) * scale);
        // The centre is in drawing units, so the pixel size is divided by the scale: 56 pixels at
        // scale 2 put it at 14.
        float c = size / 2f / scale;
        var px = SoftCanvas.RenderToArray(size, size, scale, p => p.Circle(new Vector2(c, c), radius, Color.White));
        double area = AlphaSum(px) / 255.0;
        double expected = MathF.PI * radius * radius * scale * scale;
        Assert.InRange(area, expected * 0.99, expected * 1.01);
        // Hard edges would give only 0 and 255, so some value in between proves the smoothing.
        Assert.Contains(Enumerable.Range(0, size * size), i => px[i * 4 + 3] is > 20 and < 235);
    }

    [Fact]
    public void TranslucentColourIsStoredPremultiplied()
    {
        var px = SoftCanvas.RenderToArray(4, 4, 1, p => p.Rect(new PixelRect(0, 0, 4, 4), new Color(1, 0.5f, 0, 0.5f)));
        // Colour is multiplied by alpha before storing: green is 0.5 * 0.5 * 255, about 64.
        Assert.Equal(new byte[] { 128, 64, 0, 128 }, px[..4], new ByteTolerance(1));

        // Over an opaque layer the result stays opaque and mixes the colours.
        px = SoftCanvas.RenderToArray(4, 4, 1, p =>
        {
            p.Rect(new PixelRect(0, 0, 4, 4), new Color(0, 0, 1));
            p.Rect(new PixelRect(0, 0, 4, 4), new Color(1, 1, 1, 0.5f));
        });
        Assert.Equal(new byte[] { 128, 128, 255, 255 }, px[..4], new ByteTolerance(1));
    }

    [Fact]
    public void DrawingInBandsGivesTheSameImageAsDrawingWhole()
    {
        void Scene(IPainter p)
        {
            p.GradientV(new PixelRect(0, 0, 40, 60), Color.Red, Color.Blue);
            p.Ellipse(new Vector2(20, 30), 18, 25, new Color(0.2f, 0.8f, 0.3f, 0.7f));
            p.Ring(new Vector2(20, 30), 5, 12, 30, 250, Color.White);
            p.Polygon([new(2, 2), new(38, 10), new(20, 20), new(36, 50), new(4, 56)], new Color(1, 1, 0, 0.6f));
            p.RoundedRectOutline(new PixelRect(3, 3, 34, 54), 8, 3, Color.Black);
        }

        var whole = SoftCanvas.RenderToArray(80, 120, 2, Scene);
        // Bands count pixel rows, with the bottom one excluded. The array keeps its full size, and
        // rows outside the band stay zero.
        var top = SoftCanvas.RenderToArray(80, 120, 2, Scene, bandTop: 0, bandBottom: 37);
        var bottom = SoftCanvas.RenderToArray(80, 120, 2, Scene, bandTop: 37, bandBottom: 120);
        int split = 37 * 80 * 4;
        Assert.Equal(whole[..split], top[..split]);
        Assert.Equal(whole[split..], bottom[split..]);
        Assert.All(top[split..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void AnOriginShiftsTheDrawing()
    {
        void Dot(IPainter p) => p.Circle(new Vector2(14, 9), 3, Color.White);
        // The origin is subtracted from positions: (14, 9) less (6, 2) gives the (8, 7) drawn
        // below.
        var shifted = SoftCanvas.RenderToArray(16, 16, 1, Dot, origin: new Vector2(6, 2));
        var plain = SoftCanvas.RenderToArray(16, 16, 1, p => p.Circle(new Vector2(8, 7), 3, Color.White));
        Assert.Equal(plain, shifted);
    }

    [Fact]
    public void ConcavePolygonsFillWithoutSeamsBetweenTheirTriangles()
    {
        // An L shape: the fan from the first corner splits it along inner diagonals.
        Vector2[] l = [new(2, 2), new(10, 2), new(10, 20), new(22, 20), new(22, 28), new(2, 28)];
        var px = SoftCanvas.RenderToArray(24, 30, 1, p => p.Polygon(l, Color.White));
        // The loops stay a pixel inside the outline, where coverage must be full. Two half-covered
        // triangle edges blended over each other would give only about 191 and show as a seam.
        for (int y = 3; y < 27; y++)
        {
            for (int x = 3; x < 9; x++) Assert.Equal(255, Alpha(px, 24, x, y));
        }

        for (int x = 11; x < 21; x++) Assert.Equal(255, Alpha(px, 24, x, 24));
        Assert.Equal(0, Alpha(px, 24, 16, 10));
    }

    [Fact]
    public void TrianglesDrawTheSameInEitherWinding()
    {
        var a = SoftCanvas.RenderToArray(20, 20, 1, p => p.Triangle(new(2, 2), new(18, 4), new(6, 17), Color.White));
        var b = SoftCanvas.RenderToArray(20, 20, 1, p => p.Triangle(new(2, 2), new(6, 17), new(18, 4), Color.White));
        Assert.Equal(a, b);
        // Two blank images would also be equal, so something must have been drawn.
        Assert.True(AlphaSum(a) > 0);
    }

    private sealed class ByteTolerance(int tolerance) : IEqualityComparer<byte>
    {
        public bool Equals(byte x, byte y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Bytes that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(byte obj) => 0;
    }
}
