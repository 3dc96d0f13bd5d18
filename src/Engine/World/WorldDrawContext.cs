using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>
/// What a world renderer draws with: the camera's mapping from world units to the renderer's pixels
/// and sprite drawing that stands a soft placeholder in for a sprite nobody registered.
/// </summary>
public sealed class WorldDrawContext
{
    private readonly WorldSystem _world;

    internal WorldDrawContext(WorldSystem world) => _world = world;

    public Camera Camera { get; private set; } = null!;
    public DrawList DrawList { get; private set; } = null!;
    public WorldRect View { get; private set; }
    public float PixelsPerUnit { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Numbers the world passes, so a renderer can tell its culling of this pass from an older one; -1 outside a pass.</summary>
    internal int Pass { get; private set; } = -1;

    internal void Begin(Camera camera, DrawList list)
    {
        Pass = Pass == int.MaxValue ? 0 : Pass + 1;
        Camera = camera;
        DrawList = list;
        View = camera.ViewRect;
        PixelsPerUnit = camera.PixelsPerUnit;
        var s = _world.Engine.Screen;
        ScreenWidth = s.Width;
        ScreenHeight = s.Height;
    }

    /// <summary>Records into another list for a while (the static scenery's own list).</summary>
    internal void UseList(DrawList list) => DrawList = list;

    public Vector2 WorldToPixel(Vector2 world) => Camera.WorldToPixel(world);

    /// <summary>
    /// A sprite centred on a world point. Rotation is in degrees counter-clockwise as in the world;
    /// <paramref name="source"/> picks part of the sprite (0..1, top-left origin) for cropped tiles.
    /// </summary>
    public void DrawSprite(string? sprite, Vector2 worldCenter, Vector2 worldSize, float rotationDeg, Color tint,
        int frame = 0, bool flipX = false, bool flipY = false, PixelRect? source = null)
    {
        if (tint.A <= 0f || worldSize.X <= 0f || worldSize.Y <= 0f) return;
        var c = WorldToPixel(worldCenter);
        float w = worldSize.X * PixelsPerUnit, h = worldSize.Y * PixelsPerUnit;
        var dest = new PixelRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        // The screen's y points down, so a counter-clockwise world turn is a clockwise-negative one here.
        float screenRotation = -rotationDeg;
        var def = sprite is null ? null : SpriteRegistry.Get(sprite);
        if (def is null)
        {
            if (sprite is not null) _world.ReportMissingSprite(sprite);
            DrawPlaceholder(dest, tint);
            return;
        }

        Record(def, dest, screenRotation, tint, frame, flipX, flipY, source);
    }

    /// <summary>As <see cref="DrawSprite(string?, Vector2, Vector2, float, Color, int, bool, bool, PixelRect?)"/> for a sprite already looked up.</summary>
    public void DrawSprite(SpriteDef def, Vector2 worldCenter, Vector2 worldSize, float rotationDeg, Color tint,
        int frame = 0, bool flipX = false, bool flipY = false, PixelRect? source = null)
    {
        if (tint.A <= 0f || worldSize.X <= 0f || worldSize.Y <= 0f) return;
        var c = WorldToPixel(worldCenter);
        float w = worldSize.X * PixelsPerUnit, h = worldSize.Y * PixelsPerUnit;
        Record(def, new PixelRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), -rotationDeg, tint, frame, flipX, flipY, source);
    }

    private void Record(SpriteDef def, PixelRect dest, float screenRotation, Color tint, int frame, bool flipX, bool flipY, PixelRect? source)
    {
        int f = def.Frames > 1 ? ((frame % def.Frames) + def.Frames) % def.Frames : 0;
        DrawList.Sprite(def.Name, dest, tint, f, flipX, flipY, screenRotation, source);
    }

    /// <summary>A soft rounded shape in the tint, standing in for a missing sprite.</summary>
    public void DrawPlaceholder(PixelRect dest, Color tint)
    {
        float radius = MathF.Min(dest.W, dest.H) * 0.3f;
        DrawList.RoundedRect(dest, radius, tint with { A = tint.A * 0.75f });
    }
}
