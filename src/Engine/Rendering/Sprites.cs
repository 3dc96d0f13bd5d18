using System.Numerics;

namespace Farmline.Engine.Rendering;

/// <summary>Nine-slice borders in sprite pixels.</summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom)
{
    public static SliceBorder All(float v) => new(v, v, v, v);
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A named procedural sprite: its size in pixels, pivot (0..1 from the bottom-left, as scene objects
/// use it), optional nine-slice borders, a frame count for animations, and the drawing itself in
/// local pixels (0,0 top-left to Width,Height).
/// </summary>
public sealed class SpriteDef
{
    public SpriteDef(string name, int width, int height, Action<IPainter, int> draw, int frames = 1)
    {
        Name = name;
        Width = width;
        Height = height;
        Draw = draw;
        Frames = Math.Max(1, frames);
    }

    public SpriteDef(string name, int width, int height, Action<IPainter> draw)
        : this(name, width, height, (p, _) => draw(p)) { }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Frames { get; }
    public Action<IPainter, int> Draw { get; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public SliceBorder Border { get; init; }

    /// <summary>Where the gallery groups it ("icons", "ui" …).</summary>
    public string Category { get; init; } = "misc";

    /// <summary>Seconds per frame when played as an animation.</summary>
    public float FrameTime { get; init; } = 0.1f;

    public Vector2 Size => new(Width, Height);
}

/// <summary>Every sprite of the game by name. Filled once at start-up; read-only afterwards.</summary>
public static class SpriteRegistry
{
    private static readonly Dictionary<string, SpriteDef> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static int Version { get; private set; }

    public static void Register(SpriteDef def)
    {
        lock (Gate)
        {
            ByName[def.Name] = def;
            Version++;
        }
    }

    public static bool TryGet(string name, out SpriteDef def)
    {
        lock (Gate) return ByName.TryGetValue(name, out def!);
    }

    public static SpriteDef? Get(string? name)
    {
        if (name is null) return null;
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    public static bool Contains(string name)
    {
        lock (Gate) return ByName.ContainsKey(name);
    }

    public static IReadOnlyList<SpriteDef> All
    {
        get { lock (Gate) return ByName.Values.ToArray(); }
    }
}
