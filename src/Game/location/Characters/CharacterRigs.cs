using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.World;

namespace Game.Location.Characters;

/// <summary>
/// Builds the scene objects of walking characters from the art kit: the animated sprite, the shadow,
/// the hint arrow and the tap area, with an animator that turns "moveDirection" (and "loaded") into
/// the walk, idle and carrying frames. The barn and the station build their workers with it.
/// </summary>
public static class CharacterRigs
{
    public const float WalkFrameTime = 0.12f;
    public const float IdleFrameTime = 0.5f;
    public const int WalkFrames = 4;
    public const int IdleFrames = 2;

    /// <summary>
    /// An animator for a worker of the art kit ("worker/donkey", "worker/porter"): back views for the
    /// backward values, front views for the forward ones and for 0, loaded or empty art by "loaded".
    /// </summary>
    public static AnimatorController WorkerAnimator(string worker)
    {
        var c = new AnimatorController(worker).AddInt("moveDirection").AddBool("loaded");
        foreach (bool loaded in new[] { false, true })
        {
            foreach (var (value, state) in Looks)
            {
                string name = StateName(value, loaded);
                bool moving = value is -1 or 1;
                c.AddState(name, AnimationClip.FromSheet(name, SpriteNames.Worker(worker, state, loaded),
                    moving ? WalkFrameTime : IdleFrameTime, true, moving ? WalkFrames : IdleFrames));
            }
        }

        c.SetDefaultState(StateName(0, false));
        foreach (bool loaded in new[] { false, true })
        {
            foreach (var (value, _) in Looks)
            {
                var t = c.AddAnyStateTransition(StateName(value, loaded)).WhenEquals("moveDirection", value);
                if (loaded) t.If("loaded");
                else t.IfNot("loaded");
            }
        }

        return c;
    }

    /// <summary>The animator state a worker shows for a "moveDirection" value and its cargo.</summary>
    public static string StateName(int moveDirection, bool loaded) =>
        moveDirection switch
        {
            -2 => "idle_back",
            -1 => "walk_back",
            1 => "walk_front",
            2 => "idle_front",
            _ => "still_front",
        } + (loaded ? "_loaded" : "_empty");

    // Animator value -> the art kit's state drawn for it (back views are the "up" art, front the "down").
    private static readonly (int Value, int State)[] Looks =
    [
        (-2, (int)StateDirection.IdleUp),
        (-1, (int)StateDirection.MoveUp),
        (0, (int)StateDirection.IdleDown),
        (1, (int)StateDirection.MoveDown),
        (2, (int)StateDirection.IdleDown),
    ];

    /// <summary>
    /// A walking worker under <paramref name="parent"/>: the component <typeparamref name="T"/> on the root,
    /// the sprite with its animator on a child, a shadow and a hint arrow. The caller sets the path and speed, then calls Init.
    /// </summary>
    public static T BuildWorker<T>(string name, string worker, Transform? parent, float scale, Vector2 tapSize) where T : MovableWorker, new()
    {
        var root = new GameObject(name, parent);
        var flip = new GameObject("Flip Root", root.Transform);

        var shadow = new GameObject("Shadow", flip.Transform);
        shadow.Transform.LocalScale = new Vector3(scale, scale, 1);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.Sprite = "worker/cart_shadow";
        shadowRenderer.SortingLayer = SortingLayers.Default;

        var body = new GameObject("Sprite", root.Transform);
        body.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Worker(worker, (int)StateDirection.IdleDown, false);
        sprite.SortingLayer = SortingLayers.Foreground;
        body.AddComponent<Animator>().Controller = WorkerAnimator(worker);

        var tap = root.AddComponent<BoxCollider2D>();
        tap.Size = tapSize;
        tap.Offset = new Vector2(0, tapSize.Y / 2);

        var component = root.AddComponent<T>();
        component._flipRoot = flip.Transform;
        component._workerShadow = shadowRenderer;
        component.characterDirections = CharacterBase.DiagonalDirections();
        component.arrow = HintArrow(root.Transform, tapSize.Y + 0.8f);
        return component;
    }

    /// <summary>The bobbing hint arrow object, pointing down at its owner, inactive until shown.</summary>
    public static Transform HintArrow(Transform owner, float height)
    {
        var go = new GameObject("Hint Arrow", owner);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        go.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteNames.HintArrow;
        r.SortingLayer = SortingLayers.UiWorld;
        go.SetActive(false);
        return go.Transform;
    }
}
