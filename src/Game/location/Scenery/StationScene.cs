using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.Location.Characters;
using Game.Location.Controllers;
using Game.UI;

namespace Game.Location.Views;

/// <summary>
/// The station's side of a location scene: the porters' path from the station's door over the track
/// to the barn, the porter template and the train on the track with its smoke, sparkles and cargo.
/// </summary>
public static class StationScene
{
    /// <summary>The porters' path: the station's door, across the track, along the road, up to the barn's side.</summary>
    public static readonly Vector3[] WorkerPath =
    [
        new(-8.2f, 12.4f, 0), new(-7.2f, 9.4f, 0), new(-6.0f, 7.2f, 0), new(1.1f, 7.2f, 0), new(2.0f, 9.2f, 0),
    ];

    /// <summary>Where the train stands while it unloads: its engine by the platform.</summary>
    public static readonly Vector3 PlatformStop = new(-8.0f, FarmLocationScene.TrackY, 0);

    /// <summary>The grid cell of the train's mover; the track is level, so the train only moves sideways.</summary>
    public static readonly Vector2 TrainCell = new(2f, 0f);

    /// <summary>Half cells per second: 9 world units a second along the track.</summary>
    public const float TrainSpeed = 9f;

    /// <summary>The train starts where 3.1 s of driving bring it to the platform.</summary>
    public static Vector3 TrainStart => PlatformStop + new Vector3(TrainSpeed * TrainCell.X / 2 * TrainController.DriveInTime, 0, 0);

    public const float PorterScale = 2.4f;

    public static void Build(GameObject station, StationEntity entity, StationController controller)
    {
        var path = station.AddComponent<WayPointCollection>();
        path.points = [.. WorkerPath];
        entity.workerPath = path;
        entity.workersParent = new GameObject("Station Workers").Transform;
        entity.workerTemplate = Porter;
        controller.Train = BuildTrain(controller);
    }

    /// <summary>A porter with its label over its head, not yet initialised; the station sets its path and calls Init.</summary>
    public static MovableStationWorker Porter(Transform? parent)
    {
        var worker = CharacterRigs.BuildWorker<MovableStationWorker>("Station Worker", SpriteNames.Porter, parent, PorterScale, new Vector2(1.6f, 2.2f));
        var anchor = new GameObject("Label Anchor", worker.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 3.0f, 0);
        if (HudView.Find() is { } hud)
        {
            var align = worker.GameObject.AddComponent<WorldRectTransformAlign>();
            align.uiObject = PorterLabel();
            align.uiWorldTarget = anchor.Transform;
            align.parentContainer = hud.WorldAnchors;
            worker._rectTransformAlign = align;
        }

        return worker;
    }

    /// <summary>The label over a porter: the gold it carries over its loading bar.</summary>
    public static Prefab PorterLabel() =>
        WorkerLabelController.Template<StationWorkerUIController>("Station Worker Label", (ui, gold) => ui.goldText = gold);

    public static TrainController BuildTrain(StationController station)
    {
        var root = new GameObject("Train");
        var move = root.AddComponent<GridMove>();
        move.changeSprite = false;
        move.cellSize = TrainCell;

        int order = FarmLocationScene.Order(FarmLocationScene.TrackY) + 5;
        var engine = Part(root, "Engine", SpriteNames.TrainEngine, new Vector2(1.6f, 0), order);
        var animator = engine.GameObject.AddComponent<Animator>();
        var c = new AnimatorController("train").AddBool("Move");
        c.AddState("still", AnimationClip.FromSheet("still", SpriteNames.TrainEngine, 1f, true, 1));
        c.AddState("run", AnimationClip.FromSheet("run", SpriteNames.TrainEngine, 0.08f, true, 4));
        c.SetDefaultState("still");
        c.AddAnyStateTransition("run").If("Move");
        c.AddAnyStateTransition("still").IfNot("Move");
        animator.Controller = c;
        animator.Renderer = engine;
        Part(root, "Wagon", SpriteNames.TrainWagon, new Vector2(-4.6f, 0), order);
        var cargo = Part(root, "Cargo", "train/wagon_loaded", new Vector2(-4.6f, 0), order + 1).GameObject;

        var smoke = Effect(root, "Smoke", "train/smoke", new Vector2(3.6f, 4.0f), order + 2);
        smoke.Loop = true;
        smoke.Rate = 6;
        smoke.BurstCount = 0;
        smoke.Direction = 100;
        smoke.Spread = 30;
        smoke.Speed = new FloatRange(1.5f, 2.5f);
        smoke.Lifetime = new FloatRange(1.2f, 1.8f);
        smoke.StartSize = new FloatRange(0.8f, 1.2f);
        smoke.EndSizeFactor = 2.2f;
        smoke.StartColor = Color.Hex("#F2F2F2");

        var sparkles = Effect(root, "Sparkles", "fx/sparkle", new Vector2(-4.6f, 2.2f), order + 3);
        sparkles.Loop = true;
        sparkles.Rate = 10;
        sparkles.BurstCount = 6;
        sparkles.EmitRadius = 1.6f;
        sparkles.Speed = new FloatRange(0.5f, 1.5f);
        sparkles.Lifetime = new FloatRange(0.5f, 0.9f);
        sparkles.StartSize = new FloatRange(0.5f, 0.9f);
        sparkles.Stop();

        var train = root.AddComponent<TrainController>();
        train.stationController = station;
        train.startPosition = TrainStart;
        train.speed = TrainSpeed;
        train.gridMove = move;
        train.cargo = cargo;
        train.smoke = smoke;
        train.vfxs = [sparkles];
        root.Transform.LocalPosition = TrainStart;
        return train;
    }

    private static SpriteRenderer Part(GameObject root, string name, string sprite, Vector2 at, int order)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(FarmLocationScene.BuildingScale, FarmLocationScene.BuildingScale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = order;
        return r;
    }

    private static ParticleSystem Effect(GameObject root, string name, string sprite, Vector2 at, int order)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.SortingLayer = SortingLayers.Default;
        p.SortingOrder = order;
        return p;
    }
}
