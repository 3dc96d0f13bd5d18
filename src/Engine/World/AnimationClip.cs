using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>One frame of a sprite animation: a registered sprite and its frame index.</summary>
public readonly record struct SpriteFrame(string Sprite, int Frame = 0);

/// <summary>
/// A procedural pose relative to the animated transform's rest state: an offset in local units, a
/// turn in degrees (counter-clockwise) and a scale factor per axis.
/// </summary>
public readonly record struct Pose(Vector2 Offset, float Rotation, Vector2 Scale)
{
    public static readonly Pose Identity = new(Vector2.Zero, 0f, Vector2.One);

    public static Pose Offset2(float x, float y) => Identity with { Offset = new Vector2(x, y) };
}

/// <summary>
/// What an animator state plays: a sequence of sprite frames, a procedural pose, or both. Its length is
/// <see cref="Duration"/> when set, else the frame count times <see cref="FrameTime"/>. A clip of no
/// length is a still: it counts as ended at once.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SpriteFrame> Frames { get; init; } = [];

    /// <summary>Seconds each frame shows.</summary>
    public float FrameTime { get; init; } = 0.1f;

    public bool Loop { get; init; } = true;

    /// <summary>Length in seconds; 0 takes it from the frames.</summary>
    public float Duration { get; init; }

    /// <summary>Pose at a normalized time in 0..1 of the current cycle; null leaves the transform alone.</summary>
    public Func<float, Pose>? Pose { get; init; }

    public float Length => Duration > 0f ? Duration : Frames.Count * MathF.Max(0f, FrameTime);

    /// <summary>The frame shown <paramref name="time"/> seconds into the clip.</summary>
    public SpriteFrame? FrameAt(float time)
    {
        if (Frames.Count == 0) return null;
        if (Frames.Count == 1 || FrameTime <= 0f) return Frames[0];
        int i = (int)MathF.Floor(time / FrameTime);
        i = Loop ? ((i % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(i, 0, Frames.Count - 1);
        return Frames[i];
    }

    /// <summary>The frames of one registered sprite, in order (its own frame count unless given).</summary>
    public static AnimationClip FromSheet(string name, string sprite, float frameTime, bool loop = true, int? frameCount = null)
    {
        int n = frameCount ?? SpriteRegistry.Get(sprite)?.Frames ?? 1;
        return new AnimationClip(name)
        {
            Frames = Enumerable.Range(0, Math.Max(1, n)).Select(i => new SpriteFrame(sprite, i)).ToArray(),
            FrameTime = frameTime,
            Loop = loop,
        };
    }

    /// <summary>One sprite per frame.</summary>
    public static AnimationClip FromSprites(string name, float frameTime, bool loop, params string[] sprites) =>
        new(name) { Frames = sprites.Select(s => new SpriteFrame(s)).ToArray(), FrameTime = frameTime, Loop = loop };

    /// <summary>A single sprite that does not move.</summary>
    public static AnimationClip Still(string name, string sprite, int frame = 0) =>
        new(name) { Frames = [new SpriteFrame(sprite, frame)], FrameTime = 0f, Loop = false };

    /// <summary>A pose over time, leaving the sprite as it is.</summary>
    public static AnimationClip Procedural(string name, float duration, bool loop, Func<float, Pose> pose) =>
        new(name) { Duration = duration, Loop = loop, Pose = pose };
}
