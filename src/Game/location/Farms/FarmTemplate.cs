/*
 * Puts a farm's object tree together in code and hands the parts to its FarmEntity through that
 * entity's fields. Build derives a side sign, a base draw order and the animal kind, then makes
 * the children in turn; the trough's place is computed early because the feed, sparkles, farmer
 * and animal facing depend on it. The pen ground, animal places and overlay anchor hang from the
 * root, while the fence, trough, crate, farmer and animal container hang from Content and so
 * switch with it. Farmer and AnimalTemplate pair their objects with the controllers from
 * FarmerAnimator and AnimalAnimator, whose parameter names must match what the components set.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.World;
using Game.Location.Overlays;
using Game.Location.Views;
using Game.UI;
using Game.UI.Controllers;

namespace Game.Location.Controllers;

/// <summary>
/// Builds a farm's scene objects: the pen of the location's animal kind, the trough with its feed, the
/// crate, the farmer with his two places, the animal places, the sparkles and the overlay. Odd farms
/// stand left of the road and even ones right; each keeps its crate and farmer on the road side.
/// </summary>
public static class FarmTemplate
{
    /// <summary>How far below its row position a farm's pen has its feet (the pen is drawn upward from them).</summary>
    public const float PenDrop = 4f;

    /// <summary>
    /// Applied to the farmer's Sprite child alone, so changing it leaves his tap box and walking
    /// places as they are.
    /// </summary>
    public const float FarmerScale = 3.0f;
    public const float AnimalScale = 2.4f;

    /// <summary>Animal places on the yard in arrival order, for a farm left of the road: (x, y, eats, sits).</summary>
    private static readonly (float X, float Y, bool Eats, bool Sits)[] Places =
    [
        (-1.9f, 2.9f, true, false),
        (0.6f, 3.3f, true, false),
        (-2.2f, 1.4f, true, false),
        (0.3f, 1.0f, true, false),
        (-3.4f, 3.7f, false, true),
        (-0.9f, 4.2f, true, false),
        (-3.5f, 1.0f, false, false),
        (1.6f, 4.3f, false, true),
        (-1.4f, 0.5f, true, false),
        (-3.9f, 2.3f, false, false),
    ];

    /// <summary>
    /// Wraps any id onto the list, with id 1 as the first kind. The second remainder keeps ids
    /// below 1 in range: with 4 kinds, id 5 gives 4 % 4 = 0, and id 0 gives -1, then (-1 + 4) % 4 =
    /// 3. An empty list would throw on the remainder by zero.
    /// </summary>
    public static string AnimalKind(int locationId) => SpriteNames.AnimalKinds[((locationId - 1) % SpriteNames.AnimalKinds.Count + SpriteNames.AnimalKinds.Count) % SpriteNames.AnimalKinds.Count];

    /// <summary>Builds farm <paramref name="farmNumber"/> under <paramref name="parent"/>, not yet initialised.</summary>
    public static FarmEntity Build(Transform? parent, int farmNumber, int locationId)
    {
        var at = FarmController.FarmPosition(farmNumber);
        // Mirrors every x below: the crate's 3.9 stays right of the middle on an odd farm and
        // becomes -3.9 on an even one.
        float sx = farmNumber % 2 == 1 ? 1f : -1f;
        string kind = AnimalKind(locationId);
        var root = new GameObject($"Farm {farmNumber}", parent);
        root.Transform.Position = new Vector3(at.X, at.Y - PenDrop, 0);
        // Taken from the same dropped height as the root's position, so place and depth agree. The
        // orders below are offsets from it; a part standing at height y mostly gets -(y * 40),
        // which puts higher parts further back.
        int baseOrder = FarmLocationScene.Order(at.Y - PenDrop);

        var farm = root.AddComponent<FarmEntity>();
        var content = new GameObject("Content", root.Transform);
        farm._content = content;

        // The ground hangs from the root with its renderer off, so it is shown through
        // _tilemapRenderer and not by switching Content. The offset -400 keeps it behind the
        // rearmost animal place, which at y 4.3 gets -172.
        var ground = Sprite(root.Transform, "Pen", SpriteNames.Pen(kind), Vector2.Zero, FarmLocationScene.PlotScale, baseOrder - 400);
        ground.FlipX = sx < 0;
        ground.Enabled = false;
        farm._tilemapRenderer = ground;
        // At +300 the front fence covers everything standing in the pen; the nearest animal place,
        // at y 0.5, only reaches -20.
        var fence = Sprite(content.Transform, "Pen Front", SpriteNames.Pen(kind) + "_front", Vector2.Zero, FarmLocationScene.PlotScale, baseOrder + 300);
        fence.FlipX = sx < 0;

        // The sign is opposite to the crate's, so the trough stands on the side away from the
        // road: x -0.9 on an odd farm, 0.9 on an even one.
        var troughAt = new Vector2(-sx * 0.9f, 2.1f);
        // The extra -1 puts the empty trough just behind the feed picture, which shares its place;
        // with equal orders the two could draw either way round.
        Sprite(content.Transform, "Trough", "farm/trough", troughAt, 2.6f, baseOrder - (int)(troughAt.Y * 40) - 1);
        var feed = new GameObject("Feed", content.Transform);
        var feedSprite = Sprite(feed.Transform, "Feed Sprite", "farm/trough", troughAt, 2.6f, baseOrder - (int)(troughAt.Y * 40));
        // Frame 1 of the trough's own sheet, at the same place and scale, so switching the Feed
        // object on covers the empty trough exactly.
        feedSprite.Frame = 1;
        feed.SetActive(false);
        farm._feedContainer = feed;

        farm._box = Sprite(content.Transform, "Crate", "farm/crate", new Vector2(sx * 3.9f, 1.9f), 2.2f, baseOrder - 70);

        var vfx = LoopingEffects.Emitter(content.Transform, "Sparkles", "fx/sparkle", rate: 5f, burst: 0, speed: new FloatRange(0.3f, 0.9f), spread: 70f,
            radius: 1.2f, lifetime: new FloatRange(0.6f, 1.1f), size: new FloatRange(0.35f, 0.6f));
        vfx.Transform.LocalPosition = new Vector3(troughAt, 0);
        farm._cargoIncomeVfx = vfx;

        farm._farmWorker = Farmer(content.Transform, sx, troughAt, baseOrder);

        var animals = new GameObject("Animals", content.Transform);
        farm._animalContainer = animals.Transform;
        // Keeps the order of Places, so an index here means the same place as in that table.
        var places = new AnimalPoint[Places.Length];
        for (int i = 0; i < Places.Length; i++)
        {
            var (x, y, eats, sits) = Places[i];
            // The places are children of the root, not of the Animals container, so clearing or
            // switching that container leaves them in place.
            var p = new GameObject($"Animal Place {i}", root.Transform);
            p.Transform.LocalPosition = new Vector3(x * sx, y, 0);
            // Animals turn towards the trough; lower ones draw over higher ones.
            bool faceLeft = x * sx > troughAt.X;
            // Place 0 on an odd farm has x -1.9, left of the trough at -0.9, so it faces right; on
            // an even farm 1.9 lies right of 0.9 and it faces left. Its order is the base minus
            // 116 on both.
            places[i] = new AnimalPoint(p.Transform, baseOrder - (int)(y * 40), faceLeft, sits, eats);
        }

        farm._animalPoints = places;
        // This is only the recipe for an animal; no animal stands in the farm when Build returns.
        farm._chickenTemplate = AnimalTemplate(kind);

        var anchor = new GameObject("Overlay Anchor", root.Transform);
        // Measured from the dropped root, so the overlay's point lies 7.6 - 4 = 3.6 above the
        // farm's row position.
        anchor.Transform.LocalPosition = new Vector3(0, 7.6f, 0);
        // The overlay needs the HUD's anchor layer as its parent. Without a HUD the farm is still
        // built, but _rectTransformAlign is left unset, so readers must allow for that.
        if (HudView.Find() is { } hud)
        {
            var align = root.AddComponent<WorldRectTransformAlign>();
            align.uiObject = BuildingOverlay.Template(OverlayKind.Farm);
            align.uiWorldTarget = anchor.Transform;
            align.parentContainer = hud.WorldAnchors;
            align.keepInsideSideways = true;
            farm._rectTransformAlign = align;
        }

        return farm;
    }

    private static FarmWorker Farmer(Transform parent, float sx, Vector2 troughAt, int baseOrder)
    {
        var go = new GameObject("Farmer", parent);
        // Both places are siblings of the farmer, not his children; otherwise they would move
        // along with him and he would never reach them.
        var start = new GameObject("Farmer Start", parent);
        start.Transform.LocalPosition = new Vector3(sx * 3.3f, 0.9f, 0);
        var atTrough = new GameObject("Farmer At Trough", parent);
        // He stops on the road side of the trough: x is -0.9 + 1.1 = 0.2 on an odd farm and -0.2
        // on an even one.
        atTrough.Transform.LocalPosition = new Vector3(troughAt.X + sx * 1.1f, troughAt.Y - 0.1f, 0);
        go.Transform.LocalPosition = start.Transform.LocalPosition;

        var body = new GameObject("Sprite", go.Transform);
        body.Transform.LocalScale = new Vector3(FarmerScale, FarmerScale, 1);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.FarmerPose(SpriteNames.State(3));
        sprite.SortingLayer = SortingLayers.Default;
        // A fixed order, not changed as he walks: he draws over the crate (-70) and trough (-85),
        // while an animal place at y 1.4 gets -56 and lies in front of him.
        sprite.SortingOrder = baseOrder - 60;
        // The art faces right, so on an odd farm, where he starts right of the trough, it is
        // flipped to look towards it.
        sprite.FlipX = sx > 0;
        body.AddComponent<Animator>().Controller = FarmerAnimator();

        var tap = go.AddComponent<BoxCollider2D>();
        tap.Size = new Vector2(1.8f, 2.6f);
        // Half the height, so the box spans 0 to 2.6 above his feet. It sits on the object that
        // holds FarmWorker, which takes the presses.
        tap.Offset = new Vector2(0, 1.3f);

        var farmer = go.AddComponent<FarmWorker>();
        // The order is fixed by FarmWorker, which walks to index 1 to feed and to index 0 to go
        // home.
        farmer.points = [start.Transform, atTrough.Transform];
        farmer.arrow = Characters.CharacterRigs.HintArrow(go.Transform, 3.4f);
        return farmer;
    }

    /// <summary>The farmer's animator: scoop, walk out, pour, an occasional bucket set-down, walk back, idle.</summary>
    public static AnimatorController FarmerAnimator()
    {
        // One sheet serves both walks; FarmWorker flips the sprite by the direction of travel.
        string walk = SpriteNames.FarmerPose(SpriteNames.State(5));
        var c = new AnimatorController("Farmer")
            .AddInt("moveDirection").AddTrigger("grain_scooping").AddTrigger("pour_grain").AddTrigger("put_bucket");
        c.AddState("idle", AnimationClip.FromSheet("idle", SpriteNames.FarmerPose(SpriteNames.State(3)), 0.5f, true, 2));
        c.AddState("scoop", Looping("scoop", SpriteNames.FarmerPose("scoop"), 4, 0.15f, FarmWorker.GrainScoopingAnimTime));
        c.AddState("walk_out", AnimationClip.FromSheet("walk_out", walk, 0.12f, true, 4));
        c.AddState("pour", Looping("pour", SpriteNames.FarmerPose("pour"), 4, 0.15f, FarmWorker.PourGrainAnimTime));
        c.AddState("put_bucket", AnimationClip.FromSheet("put_bucket", SpriteNames.FarmerPose("put_bucket"), 0.15f, false, 3));
        c.AddState("walk_back", AnimationClip.FromSheet("walk_back", walk, 0.12f, true, 4));
        c.SetDefaultState("idle");
        // Scoop has no transition of its own back to idle: it lasts until FarmWorker sets
        // moveDirection for the walk out.
        c.AddAnyStateTransition("scoop").If("grain_scooping");
        c.AddAnyStateTransition("pour").If("pour_grain");
        c.AddAnyStateTransition("put_bucket").If("put_bucket");
        // FarmWorker casts AnimationDirection to this parameter, so -1, 1 and 0 here must stay
        // equal to that enum's numbers, or the walks won't play.
        c.AddAnyStateTransition("walk_out").WhenEquals("moveDirection", -1);
        c.AddAnyStateTransition("walk_back").WhenEquals("moveDirection", 1);
        c.AddTransition("walk_out", "idle").WhenEquals("moveDirection", 0);
        c.AddTransition("walk_back", "idle").WhenEquals("moveDirection", 0);
        // Pour and put_bucket start from triggers, which have no "off" value to wait for, so they
        // return to idle by exit time.
        c.AddTransition("pour", "idle").WithExitTime(1f);
        c.AddTransition("put_bucket", "idle").WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// Sets the clip's length apart from its frames, so the animation can fill a step timed
    /// elsewhere. The scoop's 4 frames take 0.6 s and repeat almost twice within its 1.17 s.
    /// </summary>
    private static AnimationClip Looping(string name, string sprite, int frames, float frameTime, float length) =>
        new(name)
        {
            Frames = Enumerable.Range(0, frames).Select(i => new SpriteFrame(sprite, i)).ToArray(),
            FrameTime = frameTime,
            Loop = true,
            Duration = length,
        };

    /// <summary>An animal of a kind: idle, two random idle clips, eating and sitting.</summary>
    public static Prefab AnimalTemplate(string kind) => new($"Animal {kind}", parent =>
    {
        var go = new GameObject($"Animal {kind}", parent);
        var shadow = new GameObject("Shadow", go.Transform);
        shadow.Transform.LocalScale = new Vector3(AnimalScale * 0.9f, AnimalScale * 0.9f, 1);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.Sprite = "fx/shadow";
        shadowRenderer.SortingLayer = SortingLayers.Default;
        var body = new GameObject("Sprite", go.Transform);
        body.Transform.LocalScale = new Vector3(AnimalScale, AnimalScale, 1);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Animal(kind, "idle");
        sprite.SortingLayer = SortingLayers.Default;
        body.AddComponent<Animator>().Controller = AnimalAnimator(kind);
        var animal = go.AddComponent<FarmAnimal>();
        animal._shadowRenderer = shadowRenderer;
        // Must equal the number of random_ states in AnimalAnimator; both read the same constant,
        // so a draw below this count has a clip.
        animal.randomIdleClipCount = SpriteNames.RandomIdleClips;
        return go;
    });

    /// <summary>
    /// Builds the states an animal switches between, with eating ranked above sitting: sit requires
    /// Eat to be off, so the two any-state transitions cannot both hold and pull the animal back
    /// and forth.
    /// </summary>
    public static AnimatorController AnimalAnimator(string kind)
    {
        var c = new AnimatorController("Animal " + kind)
            .AddBool("Seating").AddBool("Eat").AddTrigger("PlayRandom").AddInt("RandomIdle");
        c.AddState("idle", AnimationClip.FromSheet("idle", SpriteNames.Animal(kind, "idle"), 0.5f, true, 2));
        c.AddState("eat", AnimationClip.FromSheet("eat", SpriteNames.Animal(kind, "eat"), 0.16f, true, 4));
        c.AddState("sit", AnimationClip.FromSheet("sit", SpriteNames.Animal(kind, "sit"), 0.6f, true, 2));
        for (int i = 0; i < SpriteNames.RandomIdleClips; i++)
            c.AddState($"random_{i}", AnimationClip.FromSheet($"random_{i}", SpriteNames.RandomIdle(kind, i), 0.16f, false, 4));
        c.SetDefaultState("idle");
        c.AddAnyStateTransition("eat").If("Eat");
        c.AddAnyStateTransition("sit").If("Seating").IfNot("Eat");
        c.AddTransition("eat", "idle").IfNot("Eat");
        for (int i = 0; i < SpriteNames.RandomIdleClips; i++)
        {
            // Needs the trigger and a matching number together: PlayRandom with RandomIdle 1 plays
            // random_1. It leaves from idle only, so a random clip doesn't break into eating or
            // sitting.
            c.AddTransition("idle", $"random_{i}").If("PlayRandom").WhenEquals("RandomIdle", i);
            c.AddTransition($"random_{i}", "idle").WithExitTime(1f);
        }

        return c;
    }

    /// <summary>
    /// Makes a child with one sprite on the default layer. The position is local to the parent, but
    /// the order is final, so callers add the farm's base order themselves.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, string sprite, Vector2 at, float scale, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = order;
        return r;
    }
}
