using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.World;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Location.Overlays;

namespace Game.Location.Views;

/// <summary>
/// Fills a location scene: the scenery, the rail track, the station by it, the barn at the head of the
/// road, the farm row below with its empty plot, and the manager collections and forest the location
/// controller holds. Positions are world units with y up; farm 1 stands at y 0.
/// </summary>
public static class FarmLocationScene
{
    /// <summary>The rail track's height; the train runs along it across the whole location.</summary>
    public const float TrackY = 11.4f;

    /// <summary>Where the barn stands (its feet): its door opens on the road at about (2, 9.2).</summary>
    public static readonly Vector2 BarnPosition = new(4.6f, 8.6f);

    /// <summary>Where the station stands (its feet), its door at about (-8.2, 12.8), beside the track.</summary>
    public static readonly Vector2 StationPosition = new(-8.4f, 12.4f);

    /// <summary>Where the barn's and the station's managers stand, from the building's feet.</summary>
    public static readonly Vector3 BarnManagerOffset = new(-4.2f, -1.2f, 0);

    public static readonly Vector3 StationManagerOffset = new(4.4f, -1.0f, 0);

    /// <summary>How much larger the art kit's buildings are drawn than their own pixel size.</summary>
    public const float BuildingScale = 3.0f;

    /// <summary>A plot's art (2.56 units wide) enlarged to the farm footprint of about 10 units.</summary>
    public const float PlotScale = 3.9f;

    public static void Populate(FarmLocationController controller, LocationContent? content, int id)
    {
        var camera = LocationScenery.Build(id);

        var track = new GameObject("Rail Track");
        track.Transform.LocalPosition = new Vector3(0, TrackY, 0);
        var rails = track.AddComponent<TiledSpriteRenderer>();
        rails.Sprite = "train/rails";
        rails.Size = new Vector2(140, 0.32f * BuildingScale);
        rails.TileSize = new Vector2(1.28f * BuildingScale, 0.32f * BuildingScale);
        rails.SortingLayer = SortingLayers.Default;
        rails.SortingOrder = Order(TrackY);

        var station = Building("Station", SpriteNames.Station, StationPosition);
        Decor(station, "Platform", "building/platform", new Vector2(0.4f, -0.3f), 1);
        var stationEntity = station.AddComponent<StationEntity>();
        stationEntity.LevelBonusList = content?.StationLevelBonusList ?? new();
        var stationController = station.AddComponent<StationController>();
        stationController.StationEntity = stationEntity;
        var stationOverlay = station.AddComponent<BuildingOverlayHost>();
        stationOverlay.Building = stationEntity;
        stationOverlay.Kind = OverlayKind.Station;
        StationScene.Build(station, stationEntity, stationController);

        var barn = Building("Barn", SpriteNames.Barn, BarnPosition);
        var barnEntity = barn.AddComponent<BarnEntity>();
        barnEntity.LevelBonusList = content?.BarnLevelBonusList ?? new();
        var barnController = barn.AddComponent<BarnController>();
        barnController.BarnEntity = barnEntity;
        var barnOverlay = barn.AddComponent<BuildingOverlayHost>();
        barnOverlay.Building = barnEntity;
        barnOverlay.Kind = OverlayKind.Barn;

        var row = new GameObject(nameof(FarmController));
        var farms = row.AddComponent<FarmController>();
        var container = new GameObject("Farms", row.Transform);
        farms._farmContainer = container.Transform;
        farms._leftEmptyFarmEntity = EmptyFarmEntity.Build(row.Transform, left: true);
        farms._rightEmptyFarmEntity = EmptyFarmEntity.Build(row.Transform, left: false);
        farms._buildVfx_L = BuildDust(row.Transform, "Build Dust Left");
        farms._buildVfx_R = BuildDust(row.Transform, "Build Dust Right");

        controller.FarmController = farms;
        controller.BarnController = barnController;
        controller.StationController = stationController;
        var stationManagers = new GameObject(nameof(StationManagerController)).AddComponent<StationManagerController>();
        stationManagers.stationController = stationController;
        ManagerSlotView.Build(stationManagers, station.Transform, StationManagerOffset);
        controller.StationManagerController = stationManagers;
        var barnManagers = new GameObject(nameof(BarnManagerController)).AddComponent<BarnManagerController>();
        barnManagers.barnController = barnController;
        ManagerSlotView.Build(barnManagers, barn.Transform, BarnManagerOffset);
        controller.BarnManagerController = barnManagers;
        controller.FarmManagerStorage = new GameObject(nameof(FarmManagerStorage)).AddComponent<FarmManagerStorage>();
        controller.ForestController = ForestScene.Build(content?.Settings.maxFarmCount ?? ForestScene.DefaultFarmCount);
        FarmCamera.Build(camera);
    }

    /// <summary>The dust and wood chips of a farm being built: a burst, then a steady cloud until the build stops it.</summary>
    private static ParticleSystem BuildDust(Transform parent, string name)
    {
        var dust = LoopingEffects.Emitter(parent, name, "fx/dust", rate: 26f, burst: 24, speed: new FloatRange(0.8f, 2.6f), spread: 160f,
            radius: 3.6f, lifetime: new FloatRange(0.7f, 1.5f), size: new FloatRange(0.9f, 1.9f));
        LoopingEffects.Emitter(dust.Transform, name + " Chips", "fx/sparkle", rate: 10f, burst: 10, speed: new FloatRange(2f, 4f), spread: 120f,
            radius: 2.4f, lifetime: new FloatRange(0.4f, 0.8f), size: new FloatRange(0.3f, 0.6f));
        return dust;
    }

    /// <summary>Lower objects draw over higher ones.</summary>
    public static int Order(float y) => (int)(-y * 100);

    private static GameObject Building(string name, string sprite, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var art = new GameObject(name + " Art", go.Transform);
        art.Transform.LocalScale = new Vector3(BuildingScale, BuildingScale, 1);
        var r = art.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = Order(at.Y);
        return go;
    }

    private static void Decor(GameObject parent, string name, string sprite, Vector2 offset, int orderOffset)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(offset, 0);
        go.Transform.LocalScale = new Vector3(BuildingScale, BuildingScale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = Order(parent.Transform.LocalPosition.Y + offset.Y) + orderOffset;
    }
}
