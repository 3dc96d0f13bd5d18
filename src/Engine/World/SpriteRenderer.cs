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

    // The registry entry of the sprite, looked up again only when the name or the registry changes:
    // the world pass asks for it several times per sprite and frame.
    private SpriteDef? _def;
    private string? _defName;
    private int _defVersion = -1;

    // The placement worked out while culling, reused by the draw that follows in the same world pass.
    private (Vector2 Center, Vector2 Size, float Rotation, bool FlipX, bool FlipY) _placed;
    private int _placedPass = -1;

    public SpriteDef? Definition
    {
        get
        {
            var name = Sprite;
            if (name is null) return null;
            int version = SpriteRegistry.Version;
            if (version != _defVersion || !string.Equals(name, _defName, StringComparison.Ordinal))
            {
                _def = SpriteRegistry.Get(name);
                _defName = name;
                _defVersion = version;
            }

            return _def;
        }
    }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 LocalSize => Size ?? (Definition is { } d ? d.Size / PixelsPerUnit : Vector2.One);

    /// <summary>Size in world units after the transform's scale.</summary>
    public Vector2 WorldSize => ScaledSize(Transform.LossyScale);

    private Vector2 ScaledSize(Vector3 s)
    {
        var local = LocalSize;
        return new Vector2(local.X * MathF.Abs(s.X), local.Y * MathF.Abs(s.Y));
    }

    /// <summary>Where the middle of the drawn sprite is, and how it is turned and mirrored.</summary>
    private (Vector2 Center, Vector2 Size, float Rotation, bool FlipX, bool FlipY) Placement()
    {
        var scale = Transform.LossyScale;
        var size = ScaledSize(scale);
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
        return Bounds(Placement());
    }

    internal override WorldRect? CullBounds(int pass)
    {
        if (Sprite is null) return null;
        _placed = Placement();
        _placedPass = pass;
        return Bounds(_placed);
    }

    private static WorldRect Bounds((Vector2 Center, Vector2 Size, float Rotation, bool FlipX, bool FlipY) placed)
    {
        var (center, size, rotation, _, _) = placed;
        if (rotation == 0f) return WorldRect.FromCenter(center, size);
        // A turned sprite's bounds: its half-diagonal is the farthest any corner gets from the middle.
        float half = size.Length() * 0.5f;
        return WorldRect.FromCenter(center, new Vector2(half * 2f, half * 2f));
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is null) return;
        var (center, size, rotation, fx, fy) = _placedPass == context.Pass && context.Pass >= 0 ? _placed : Placement();
        _placedPass = -1;
        if (Definition is { } def) context.DrawSprite(def, center, size, rotation, Color, Frame, fx, fy);
        else context.DrawSprite(Sprite, center, size, rotation, Color, Frame, fx, fy);
    }
}
