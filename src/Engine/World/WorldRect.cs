/*
 * Holds bounds as two corners and derives the rest; nothing reorders the corners, so a minimum
 * above its maximum gives a negative size and makes Contains false for every point.
 */
using System.Numerics;

namespace Farmline.Engine.World;

/// <summary>An axis-aligned rectangle in world units (y up).</summary>
public readonly record struct WorldRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Min => new(MinX, MinY);
    public Vector2 Max => new(MaxX, MaxY);
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    public Vector2 Size => new(Width, Height);

    public static WorldRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;

    /// <summary>
    /// Edges count, so x ranges 0..1 and 1..2 overlap when the y ranges also meet.
    /// </summary>
    public bool Overlaps(WorldRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public WorldRect Encapsulate(Vector2 p) =>
        new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y));

    /// <summary>The smallest rectangle holding every point; empty input gives a zero rectangle at the origin.</summary>
    public static WorldRect Around(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        // Seeded from the first point because growing a default rectangle would pull in the
        // origin: (2,3) and (4,5) must give 2,3,4,5, not 0,0,4,5.
        var r = new WorldRect(points[0].X, points[0].Y, points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) r = r.Encapsulate(points[i]);
        return r;
    }
}
