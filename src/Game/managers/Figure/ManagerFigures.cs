using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;
using Game.Models.Managers;

namespace Game.Location.Managers;

/// <summary>
/// Builds the manager figures: the light suit (tinted by the figure's colour) with the face, hands and
/// clipboard drawn over it, a normal stance, an active pose and four flourishes, and the skill's halo.
/// </summary>
public static class ManagerFigures
{
    /// <summary>Suit tints by type: price, speed, time, capacity.</summary>
    public static readonly Color[] TypeColors = [Color.Hex("#F2B33D"), Color.Hex("#E4553F"), Color.Hex("#3E8EDE"), Color.Hex("#5CBB45")];

    public const string NormalState = "normal";
    public const string ActiveState = "active";

    /// <summary>The figure of one type under <paramref name="parent"/>, hidden until its manager is shown.</summary>
    public static ManagerCharacter Create(Transform parent, ManagerType type, float scale = 1f)
    {
        int variant = (int)type % SpriteNames.ManagerVariants;
        var root = new GameObject($"Manager Figure {type}", parent);
        root.SetActive(false);
        root.Transform.LocalScale = new Vector3(scale, scale, 1);

        var glowObject = new GameObject("Glow", root.Transform);
        var glow = glowObject.AddComponent<SpriteRenderer>();
        glow.Sprite = "char/manager/glow";
        glow.SortingLayer = SortingLayers.Foreground;
        glow.Enabled = false;

        var pose = new GameObject("Pose", root.Transform);
        var body = new GameObject("Body", pose.Transform).AddComponent<SpriteRenderer>();
        body.Sprite = SpriteNames.ManagerBody(variant);
        body.SortingLayer = SortingLayers.Foreground;
        body.SortingOrder = 1;
        var head = new GameObject("Head", pose.Transform).AddComponent<SpriteRenderer>();
        head.Sprite = SpriteNames.ManagerHead(variant);
        head.SortingLayer = SortingLayers.Foreground;
        head.SortingOrder = 2;

        // The suit's animator moves the shared pose; the face's only follows the frames.
        var bodyAnimator = pose.AddComponent<Animator>();
        bodyAnimator.Renderer = body;
        bodyAnimator.Controller = Controller(body.Sprite, SpriteNames.ManagerCheerBody(variant), withPoses: true);
        var headAnimator = head.GameObject.AddComponent<Animator>();
        headAnimator.Renderer = head;
        headAnimator.Controller = Controller(head.Sprite, SpriteNames.ManagerCheerHead(variant), withPoses: false);

        var figure = root.AddComponent<ManagerCharacter>();
        figure.glow = glow;
        figure.normalColor = TypeColors[(int)type % TypeColors.Length];
        return figure;
    }

    private static AnimatorController Controller(string stand, string cheer, bool withPoses)
    {
        var c = new AnimatorController("manager").AddInt("Idle").AddBool("Active").AddTrigger("PlayRandom");
        // Standing frames: 0 stand, 1 breathe (blink). Skill frames: 0 arms up, 1 arms wide, 2 fist pumped, 3 pointing.
        c.AddState(NormalState, Clip(NormalState, stand, [0, 0, 1, 0], 0.45f, true, null));
        c.AddState(ActiveState, Clip(ActiveState, cheer, [1, 1], 0.35f, true, withPoses ? t => Pose.Offset2(0, 0.04f * MathF.Abs(MathF.Sin(t * MathF.PI * 2))) : null));
        c.AddState("random_1", Clip("random_1", cheer, [0, 0, 2, 0], 0.2f, false, withPoses ? t => Pose.Offset2(0, 0.35f * MathF.Sin(t * MathF.PI)) : null)); // hop
        c.AddState("random_2", Clip("random_2", cheer, [1, 1, 1, 1], 0.2f, false, withPoses ? t => Pose.Identity with { Rotation = 12f * MathF.Sin(t * MathF.PI * 4) } : null)); // wiggle
        c.AddState("random_3", Clip("random_3", cheer, [2, 1, 2, 1], 0.2f, false, withPoses ? t => Pose.Identity with { Scale = new Vector2(1 + 0.12f * MathF.Sin(t * MathF.PI * 2), 1 - 0.1f * MathF.Sin(t * MathF.PI * 2)) } : null)); // fist pump
        c.AddState("random_4", Clip("random_4", cheer, [3, 3, 3, 3], 0.2f, false, withPoses ? t => Pose.Offset2(0.12f * MathF.Sin(t * MathF.PI * 2), 0) : null)); // point and shuffle
        c.SetDefaultState(NormalState);

        c.AddTransition(NormalState, ActiveState).If("Active");
        c.AddTransition(ActiveState, NormalState).IfNot("Active");
        for (int i = 1; i <= 4; i++)
        {
            string name = "random_" + i;
            c.AddAnyStateTransition(name).If("PlayRandom").WhenEquals("Idle", i).AllowTransitionToSelf();
            c.AddTransition(name, NormalState).IfNot("Active");
            c.AddTransition(name, ActiveState).WithExitTime(1f);
        }

        return c;
    }

    private static AnimationClip Clip(string name, string sprite, int[] frames, float frameTime, bool loop, Func<float, Pose>? pose) => new(name)
    {
        Frames = frames.Select(f => new SpriteFrame(sprite, f)).ToArray(),
        FrameTime = frameTime,
        Loop = loop,
        Pose = pose,
    };
}
