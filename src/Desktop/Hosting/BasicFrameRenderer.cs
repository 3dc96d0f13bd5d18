/*
 * Replays a draw list through raylib's immediate shape calls, keeping no textures or fonts of its
 * own. Draw opens a zoomed camera and the clip stack, hands the commands one by one to DrawOne in
 * list order, then closes both. DrawOne picks a raylib call by command kind, and the meaning of A,
 * B, C and D changes with that kind. Clip commands alter state that affects the commands after
 * them, so the order must be kept.
 */
using System.Numerics;
using Farmline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Farmline.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// Draws the vector primitives of a draw list with raylib's shape functions and default font.
/// Sprites show as tinted outlines. Used until the atlas renderer is plugged in, and as a safe stand-in.
/// </summary>
public sealed class BasicFrameRenderer : IFrameRenderer
{
    /// <summary>
    /// Steps per rounded corner; full circles and rings use twice as many.
    /// </summary>
    private const int Segments = 24;
    private readonly ClipStack _clip = new();

    public void Init()
    {
    }

    public void Draw(DrawList list, float scale, int targetWidth, int targetHeight)
    {
        // A camera scales the shapes; raylib leaves scissor rectangles alone, so the clip stack scales those.
        Raylib.BeginMode2D(new Camera2D { Zoom = scale });
        _clip.Begin(scale);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++) DrawOne(commands[i]);
        // Must follow the last command: a scissor left open would go on cutting whatever is drawn
        // after this list.
        _clip.End();
        Raylib.EndMode2D();
    }

    public void Dispose()
    {
    }

    private void DrawOne(in DrawCommand c)
    {
        var col = ToRaylib(c.Color);
        // With no default case, an unlisted kind, an empty text or a polygon under three points
        // draws nothing.
        switch (c.Kind)
        {
            case DrawKind.Rect:
                Raylib.DrawRectangleRec(Rect(c.Rect), col);
                break;
            case DrawKind.RoundedRect:
                Raylib.DrawRectangleRounded(Rect(c.Rect), Roundness(c.Rect, c.A), Segments, col);
                break;
            case DrawKind.RoundedRectOutline:
                Raylib.DrawRectangleRoundedLinesEx(Rect(c.Rect), Roundness(c.Rect, c.A), Segments, c.B, col);
                break;
            case DrawKind.GradientV:
                // This call takes whole numbers: the position is cut and the size rounded up, so X
                // 10.6 and W 20.2 become 10 and 21.
                Raylib.DrawRectangleGradientV((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.W), (int)MathF.Ceiling(c.Rect.H), col, ToRaylib(c.Color2));
                break;
            case DrawKind.GradientH:
                Raylib.DrawRectangleGradientH((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.W), (int)MathF.Ceiling(c.Rect.H), col, ToRaylib(c.Color2));
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(c.P0, c.A, col);
                break;
            case DrawKind.CircleOutline:
                // A is the outer radius and B the thickness, growing inwards; B above A gives a
                // full disc.
                Raylib.DrawRing(c.P0, Math.Max(0, c.A - c.B), c.A, 0, 360, Segments * 2, col);
                break;
            case DrawKind.Ellipse:
                Raylib.DrawEllipse((int)c.P0.X, (int)c.P0.Y, c.A, c.B, col);
                break;
            case DrawKind.Ring:
                // Unlike the outline above, A is the inner radius here and B the outer; C and D
                // are the start and end angles in degrees.
                Raylib.DrawRing(c.P0, c.A, c.B, c.C, c.D, Segments * 2, col);
                break;
            case DrawKind.Triangle:
                Triangle(c.P0, c.P1, c.P2, col);
                break;
            case DrawKind.Polygon when c.Points is { Length: >= 3 } pts:
                // A fan from the first point: five points give triangles 0-1-2, 0-2-3 and 0-3-4.
                // This fits convex shapes.
                for (int i = 1; i + 1 < pts.Length; i++) Triangle(pts[0], pts[i], pts[i + 1], col);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(c.P0, c.P1, c.A, col);
                break;
            case DrawKind.Text when !c.Text.IsEmpty:
                // The fallback when the real renderer cannot start: a string per text is no matter here.
                Raylib.DrawTextEx(Raylib.GetFontDefault(), c.Text.ToString(), c.P0, c.A, c.A / 10f, col);
                break;
            case DrawKind.Sprite or DrawKind.NineSlice:
                Raylib.DrawRectangleLinesEx(Rect(c.Rect), 1, col);
                break;
            case DrawKind.PushClip:
                _clip.Push(c.Rect);
                break;
            case DrawKind.PopClip:
                _clip.Pop();
                break;
        }
    }

    /// <summary>raylib fills only counter-clockwise triangles (as seen on a y-down screen).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // For (0,0), (10,0), (0,10) cross is 100, clockwise on screen, so the last two corners
        // swap.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// raylib wants the radius as a share of half the shorter side: 100 by 40 with radius 10 gives
    /// 0.5, and radius 30 is capped at 1. An empty side returns 0, avoiding the division.
    /// </summary>
    private static float Roundness(PixelRect r, float radius)
    {
        float side = Math.Min(r.W, r.H);
        return side <= 0 ? 0 : Math.Clamp(2 * radius / side, 0, 1);
    }

    private static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.W, r.H);

    internal static RColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
