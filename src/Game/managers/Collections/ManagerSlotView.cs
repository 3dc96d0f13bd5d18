using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;
using Game.Location.Controllers;
using Game.UI;
using Game.UI.Controllers;

namespace Game.Location.Managers;

/// <summary>
/// Builds what a manager slot shows in the world: the empty figure (a shaded stand-in with the hint arrow
/// as its first child), one hidden figure per manager type, and the badge kept over them.
/// </summary>
public static class ManagerSlotView
{
    /// <summary>Height of the badge's point over the slot's feet.</summary>
    public const float BadgeHeight = 5.2f;

    /// <summary>Height of the hint arrow over the empty figure's feet, under the badge.</summary>
    public const float ArrowHeight = 2.0f;

    public const float FigureScale = 0.9f;

    /// <summary>The tint of the empty slot's stand-in figure.</summary>
    public static readonly Color StandInColor = new(0.32f, 0.36f, 0.42f, 0.7f);

    /// <summary>Gives <paramref name="collection"/> its objects at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static void Build(ManagerCollectionController collection, Transform parent, Vector3 localPosition)
    {
        var root = new GameObject("Manager Slot", parent);
        root.Transform.LocalPosition = localPosition;

        var empty = new GameObject("Empty Manager", root.Transform);
        // The arrow must stay the first child: the collection finds it there.
        var arrow = new GameObject("Hint Arrow", empty.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, ArrowHeight, 0);
        arrow.Transform.LocalScale = new Vector3(2.0f, 2.0f, 1);
        var arrowArt = arrow.AddComponent<SpriteRenderer>();
        arrowArt.Sprite = SpriteNames.HintArrow;
        arrowArt.SortingLayer = SortingLayers.UiWorld;
        arrow.SetActive(false);
        // A shaded stand-in of a manager: the place waits for one.
        var standIn = new GameObject("Stand-in", empty.Transform);
        standIn.Transform.LocalScale = new Vector3(FigureScale, FigureScale, 1);
        string[] parts = [SpriteNames.ManagerBody(0), SpriteNames.ManagerHead(0)];
        for (int i = 0; i < parts.Length; i++)
        {
            var shade = new GameObject(i == 0 ? "Body" : "Head", standIn.Transform).AddComponent<SpriteRenderer>();
            shade.Sprite = parts[i];
            shade.Color = StandInColor;
            shade.SortingLayer = SortingLayers.Foreground;
            shade.SortingOrder = i + 1;
        }
        collection.emptyManager = empty;

        for (int i = 0; i < collection.managerTypes.Length; i++)
            collection.managerTypes[i] = ManagerFigures.Create(root.Transform, (Models.Managers.ManagerType)i, FigureScale);

        var point = new GameObject("Badge Point", root.Transform);
        point.Transform.LocalPosition = new Vector3(0, BadgeHeight, 0);
        var align = root.AddComponent<WorldRectTransformAlign>();
        align.uiObject = ManagerUIController.Template;
        align.uiWorldTarget = point.Transform;
        align.parentContainer = HudView.Find()?.WorldAnchors;
        collection.rectTransformAlign = align;
    }
}

/// <summary>Every farm's manager slot: made with the farm, found by farm number.</summary>
public static class FarmSlots
{
    /// <summary>Where a farm's manager stands, from the farm's centre, on the road side.</summary>
    public static Vector3 SlotOffset(float farmX) => new(farmX < 0 ? 4.4f : -4.4f, 2.2f, 0);

    /// <summary>
    /// Gives a farm just made (bought, loaded or rebuilt) its manager slot, initialised, with the empty
    /// figure hidden while the tutorial hides the manager slots.
    /// </summary>
    public static FarmManagerController? Attach(FarmEntity farm, FarmLocationController location, bool loaded)
    {
        if (location.FarmManagerStorage is not { } pool) return null;
        var go = new GameObject("Farm Manager Slot", farm.Transform);
        var slot = go.AddComponent<FarmManagerController>();
        slot.storage = pool;
        slot.farmEntity = farm;
        ManagerSlotView.Build(slot, go.Transform, SlotOffset(farm.Transform.Position.X));
        if (loaded) slot.LoadFromSave(null);
        else slot.Init();
        if (location.FarmController.HideManagerOnFarmInit) slot.HideEmptyManagerModel();
        farm.FarmManagerController = slot;
        return slot;
    }

    /// <summary>The slot of farm number <paramref name="farmNumber"/> (from 1); none when that farm is not built.</summary>
    public static FarmManagerController? SlotOf(FarmLocationController location, int farmNumber)
    {
        if (farmNumber < 1) return null;
        var farm = location.FarmController.FarmEntities.OfType<FarmEntity>().FirstOrDefault(f => f.Index == farmNumber);
        return farm?.FarmManagerController as FarmManagerController;
    }

    /// <summary>The built farms' slots in row order.</summary>
    public static IEnumerable<FarmManagerController> All(FarmLocationController location) =>
        location.FarmController.FarmEntities.OfType<FarmEntity>().Select(f => f.FarmManagerController).OfType<FarmManagerController>();
}
