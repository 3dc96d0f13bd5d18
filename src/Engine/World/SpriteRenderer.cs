using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>
/// Draws one sprite of the <see cref="SpriteRegistry"/> at its object. Its size in the world is the
/// sprite's pixel size over <see cref="PixelsPerUnit"/> times the transform's scale, unless
/// <see cref="Size"/> overrides it; the sprite's pivot sits on the object's position. A negative
/// scale mirrors the sprite as a flip does.
/// </summary>
public class SpriteRenderer : WorldRenderer
{
    /// <summary>Sprite pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Name of the sprite in the registry; null draws nothing.</summary>
    public string? Sprite { get; set; }

    /// <summary>Frame of an animated sprite (wraps around its frame count).</summary>
    public int Frame { get; set; }

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units before the transform's scale; null takes the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    public SpriteDef? Definition => SpriteRegistry.Get(Sprite);

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 LocalSize => Size ?? (Definition is { } d ? d.Size / PixelsPerUnit : Vector2.One);

    /// <summary>Size in world units after the transform's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            var local = LocalSize;
            return new Vector2(local.X * MathF.Abs(s.X), local.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Where the middle of the drawn sprite is, and how it is turned and mirrored.</summary>
    private (Vector2 Center, Vector2 Size, float Rotation, bool FlipX, bool FlipY) Placement()
    {
        var scale = Transform.LossyScale;
        var size = WorldSize;
        bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
        var pivot = Definition?.Pivot ?? new Vector2(0.5f, 0.5f);
        // Offset from the pivot to the middle; a mirrored sprite mirrors about its pivot.
        var offset = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        if (fx) offset.X = -offset.X;
        if (fy) offset.Y = -offset.Y;
        float rotation = Transform.Rotation;
        if (rotation != 0f) offset = Rotate(offset, rotation);
        var p = Transform.Position;
        return (new Vector2(p.X, p.Y) + offset, size, rotation, fx, fy);
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override WorldRect? GetWorldBounds()
    {
        if (Sprite is null) return null;
        var (center, size, rotation, _, _) = Placement();
        if (rotation == 0f) return WorldRect.FromCenter(center, size);
        // A turned sprite's bounds: its half-diagonal is the farthest any corner gets from the middle.
        float half = size.Length() * 0.5f;
        return WorldRect.FromCenter(center, new Vector2(half * 2f, half * 2f));
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is null) return;
        var (center, size, rotation, fx, fy) = Placement();
        context.DrawSprite(Sprite, center, size, rotation, Color, Frame, fx, fy);
    }
}
