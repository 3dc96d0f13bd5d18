using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>
/// Repeats a sprite over a rectangle (backgrounds, roads, fields). Tiles start at the rectangle's
/// bottom-left corner; the last row and column are cropped to fit. The rectangle follows the
/// object's position and scale; rotation is not applied.
/// </summary>
public sealed class TiledSpriteRenderer : WorldRenderer
{
    public string? Sprite { get; set; }
    public int Frame { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Size of the covered rectangle in world units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Size of one tile in world units before scale; null takes the sprite's own size.</summary>
    public Vector2? TileSize { get; set; }

    /// <summary>Where the object's position sits in the rectangle (0..1 from the bottom-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper bound of tiles drawn per frame, so a tiny tile size can't flood the draw list.</summary>
    public const int MaxTiles = 4096;

    public override WorldRect? GetWorldBounds() => Area();

    private WorldRect Area()
    {
        var s = Transform.LossyScale;
        var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        var p = Transform.Position;
        float minX = p.X - Pivot.X * size.X, minY = p.Y - Pivot.Y * size.Y;
        return new WorldRect(minX, minY, minX + size.X, minY + size.Y);
    }

    private Vector2 WorldTileSize()
    {
        var s = Transform.LossyScale;
        var local = TileSize ?? (SpriteRegistry.Get(Sprite) is { } d ? d.Size / SpriteRenderer.PixelsPerUnit : Vector2.One);
        return new Vector2(local.X * MathF.Abs(s.X), local.Y * MathF.Abs(s.Y));
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is null) return;
        var area = Area();
        var tile = WorldTileSize();
        if (area.Width <= 0 || area.Height <= 0 || tile.X <= 1e-4f || tile.Y <= 1e-4f) return;
        if (SpriteRegistry.Get(Sprite) is not { } def)
        {
            context.DrawSprite(Sprite, area.Center, area.Size, 0, Color);
            return;
        }

        var view = context.View;
        int cols = (int)MathF.Ceiling(area.Width / tile.X - 1e-4f);
        int rows = (int)MathF.Ceiling(area.Height / tile.Y - 1e-4f);
        int firstCol = Math.Max(0, (int)MathF.Floor((view.MinX - area.MinX) / tile.X));
        int lastCol = Math.Min(cols - 1, (int)MathF.Floor((view.MaxX - area.MinX) / tile.X));
        int firstRow = Math.Max(0, (int)MathF.Floor((view.MinY - area.MinY) / tile.Y));
        int lastRow = Math.Min(rows - 1, (int)MathF.Floor((view.MaxY - area.MinY) / tile.Y));
        int drawn = 0;
        for (int row = firstRow; row <= lastRow; row++)
        {
            float y0 = area.MinY + row * tile.Y;
            float h = MathF.Min(tile.Y, area.MaxY - y0);
            for (int col = firstCol; col <= lastCol; col++)
            {
                if (++drawn > MaxTiles) return;
                float x0 = area.MinX + col * tile.X;
                float w = MathF.Min(tile.X, area.MaxX - x0);
                float fx = w / tile.X, fy = h / tile.Y;
                // A cropped top row shows the sprite's lower part: sources count from the sprite's top.
                PixelRect? source = fx < 0.9999f || fy < 0.9999f ? new PixelRect(0, 1 - fy, fx, fy) : null;
                context.DrawSprite(def, new Vector2(x0 + w * 0.5f, y0 + h * 0.5f), new Vector2(w, h), 0, Color, Frame, source: source);
            }
        }
    }
}
