/*
 * Checks the colours a four-corner gradient gives to mesh vertices and image corners, and the text
 * that mirrors a slider's value. The gradient tests share Gradient, which sets a different colour
 * at each corner, and most build their meshes with Quad, whose vertex order the expected colours
 * follow. The slider test runs its own engine and canvas under a German culture.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.UI;

namespace Farmline.Game.Tests.Screen;

public class GradientAndSliderTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private static UIGradient Gradient()
    {
        // The reference is dropped on purpose: the host is created first so that the object below
        // belongs to a fresh engine.
        _ = new HeadlessHost();
        var g = new GameObject("Graphic", null, rect: true).AddComponent<UIGradient>();
        g.TopLeftColor = Red;
        g.TopRightColor = Green;
        g.BotLeftColor = Blue;
        g.BotRightColor = Color.White;
        return g;
    }

    /// <summary>
    /// Goes round from the lowest x and y: up the left side, across, then down the right side.
    /// </summary>
    private static List<UIVertex> Quad(float x0, float y0, float x1, float y1, Color c) =>
        [new(new(x0, y0), c), new(new(x0, y1), c), new(new(x1, y1), c), new(new(x1, y0), c)];

    [Fact]
    public void TheTopColoursLandOnTheLowestVerticesAndTheBottomOnesOnTheHighest()
    {
        var g = Gradient();
        var mesh = Quad(-50, 10, 150, 90, Color.White);
        mesh.Add(new(new(50, 50), new Color(0.5f, 0.5f, 0.5f, 0.5f)));
        g.ModifyMesh(mesh);

        // The vertical axis is flipped: the vertex at (-50, 10) takes the top-left red and the one
        // above it at (-50, 90) the bottom-left blue.
        Assert.Equal([Red, Blue, Color.White, Green], mesh.Take(4).Select(v => v.Color));
        // The centre mixes all four, times its own grey, in 8-bit steps.
        var centre = mesh[4].Color.ToBytes();
        // The point (50, 50) lies halfway on both axes. The four corners average 0.5 in red, green
        // and blue, and half of that is 0.25, or 64 of 255; alpha is 1 times 0.5, or 128.
        Assert.Equal(((byte)64, (byte)64, (byte)64, (byte)128), (centre.R, centre.G, centre.B, centre.A));
    }

    [Fact]
    public void AGraphicWithNoWidthOrHeightGetsFiniteColours()
    {
        var g = Gradient();
        // All x are equal, so a position worked out as offset over width would be 0/0. The
        // expected colours put the whole line on the left side.
        var line = Quad(5, 0, 5, 40, Color.White);
        g.ModifyVertices(line);
        Assert.Equal([Red, Blue, Blue, Red], line.Select(v => v.Color));

        var dot = Quad(5, 5, 5, 5, Color.White);
        g.ModifyVertices(dot);
        // With no height either, the dot counts as the lowest left corner, which is red.
        Assert.All(dot, v => Assert.Equal(Red, v.Color));
    }

    [Fact]
    public void ADisabledGradientLeavesTheMeshAlone()
    {
        var g = Gradient();
        g.Enabled = false;
        var mesh = Quad(0, 0, 10, 10, Color.White);
        g.ModifyMesh(mesh);
        Assert.All(mesh, v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void AnImageTakesTheGradientAtItsCorners()
    {
        var g = Gradient();
        IVertexColorModifier modifier = g;
        var corners = new CornerColors(Color.White);
        modifier.ModifyColors(ref corners);
        // The same flip as for meshes: the bottom corners of the image carry the gradient's top
        // colours.
        Assert.Equal((Red, Green, Blue, Color.White), (corners.BottomLeft, corners.BottomRight, corners.TopLeft, corners.TopRight));
    }

    [Fact]
    public void TheSliderTextIsTheValueInInvariantForm()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var host = new HeadlessHost();
            var canvas = UiFactory.Canvas("Canvas");
            var slider = UiFactory.Slider(canvas.Transform, 0.25f);
            var label = UiFactory.Label(canvas.Transform, "");
            var mirror = canvas.GameObject.AddComponent<SliderValueToText>();
            mirror.slider = slider;
            mirror.valueLabel = label;
            host.Step();
            Assert.Equal("0.25", label.Value);

            // The first text needed a step to appear, but a change of value has to reach the label
            // at once.
            slider.Value = 0.5f;
            Assert.Equal("0.5", label.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
