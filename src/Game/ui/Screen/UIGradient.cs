using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>One corner of an interface graphic: its position in the graphic's units (y up) and its colour.</summary>
public record struct UIVertex(Vector2 Position, Color Color);

/// <summary>
/// Tints the graphic on the same object with a four-corner gradient multiplied into its colours. The
/// colours named top land on the lowest vertices and those named bottom on the highest.
/// </summary>
public class UIGradient : Component, IVertexColorModifier
{
    private Color _topRightColor = Color.White;
    private Color _topLeftColor = Color.Black;
    private Color _botRightColor = Color.White;
    private Color _botLeftColor = Color.Black;

    public Color TopRightColor { get => _topRightColor; set => _topRightColor = value; }
    public Color TopLeftColor { get => _topLeftColor; set => _topLeftColor = value; }
    public Color BotRightColor { get => _botRightColor; set => _botRightColor = value; }
    public Color BotLeftColor { get => _botLeftColor; set => _botLeftColor = value; }

    /// <summary>Runs the gradient over a graphic's vertices, in place.</summary>
    public void ModifyMesh(List<UIVertex> mesh)
    {
        if (!IsActiveAndEnabled) return;
        var vertices = new List<UIVertex>(mesh);
        ModifyVertices(vertices);
        mesh.Clear();
        mesh.AddRange(vertices);
    }

    public void ModifyVertices(List<UIVertex> vertices)
    {
        if (!IsActiveAndEnabled || vertices.Count == 0) return;
        GetTopAndBottomPosition(vertices, vertices.Count, out float topX, out float bottomX, out float topY, out float bottomY);
        float width = topX - bottomX, height = topY - bottomY;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            // A graphic with no width or no height has nothing to spread the colours over: it takes the first ones.
            float tx = width > 0 ? (v.Position.X - bottomX) / width : 0f;
            float ty = height > 0 ? (v.Position.Y - bottomY) / height : 0f;
            var top = Color.Lerp(_topLeftColor, _topRightColor, tx);
            var bottom = Color.Lerp(_botLeftColor, _botRightColor, tx);
            var c = Color.Lerp(top, bottom, ty);
            vertices[i] = v with { Color = To8Bit(v.Color * c) };
        }
    }

    /// <summary>The extent of the first <paramref name="count"/> vertices: largest and smallest x, largest and smallest y.</summary>
    public static void GetTopAndBottomPosition(IReadOnlyList<UIVertex> vertices, int count, out float topX, out float bottomX, out float topY,
        out float bottomY)
    {
        topX = bottomX = vertices[0].Position.X;
        topY = bottomY = vertices[0].Position.Y;
        for (int i = 1; i < count; i++)
        {
            var p = vertices[i].Position;
            topX = Math.Max(topX, p.X);
            bottomX = Math.Min(bottomX, p.X);
            topY = Math.Max(topY, p.Y);
            bottomY = Math.Min(bottomY, p.Y);
        }
    }

    /// <summary>The image's four corners run through the gradient as the vertices of a unit quad.</summary>
    void IVertexColorModifier.ModifyColors(ref CornerColors colors)
    {
        var quad = new List<UIVertex>(4)
        {
            new(new Vector2(0, 0), colors.BottomLeft),
            new(new Vector2(0, 1), colors.TopLeft),
            new(new Vector2(1, 1), colors.TopRight),
            new(new Vector2(1, 0), colors.BottomRight),
        };
        ModifyMesh(quad);
        colors.BottomLeft = quad[0].Color;
        colors.TopLeft = quad[1].Color;
        colors.TopRight = quad[2].Color;
        colors.BottomRight = quad[3].Color;
    }

    private static Color To8Bit(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }
}
