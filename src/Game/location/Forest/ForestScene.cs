using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.World;
using Game.Location.Views;
using Game.Models;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// Places a location's forests. Forest i stands on the plot of the farm that would follow the (5 × (i + 1))-th
/// and covers the five plots up to the next forest; one more forest closes the row after the last farm.
/// </summary>
public static class ForestScene
{
    /// <summary>The row length assumed when a scene has no settings.</summary>
    public const int DefaultFarmCount = 30;

    /// <summary>The size of one stand of trees over a plot, in world units.</summary>
    public static readonly Vector2 StandSize = new(14f, 6.2f);

    /// <summary>The first farm a forest covers.</summary>
    public static int FirstFarm(int index) => 5 * (index + 1) + 1;

    /// <summary>Forest <paramref name="index"/>'s point: the plot of its first farm.</summary>
    public static Vector2 ForestPosition(int index) => FarmController.FarmPosition(FirstFarm(index));

    /// <summary>Number of forest objects for a row of <paramref name="maxFarmCount"/> farms.</summary>
    public static int ForestCount(int maxFarmCount) => Math.Max(1, maxFarmCount / 5 + 1);

    public static ForestController Build(int maxFarmCount)
    {
        var controller = new GameObject(nameof(ForestController)).AddComponent<ForestController>();
        int count = ForestCount(maxFarmCount);
        var forests = new Transform[count];
        var view = controller.GameObject.AddComponent<ForestView>();
        for (int i = 0; i < count; i++)
        {
            var forest = new GameObject("Forest " + (i + 1).ToString(CultureInfo.InvariantCulture), controller.Transform);
            var at = ForestPosition(i);
            forest.Transform.LocalPosition = new Vector3(at, 0);
            forests[i] = forest.Transform;
            for (int k = 0; k < 5; k++)
            {
                var plot = FarmController.FarmPosition(FirstFarm(i) + k) - at;
                var front = Stand(forest, plot + new Vector2(0, -10f));
                Stand(forest, plot + new Vector2(0, -5.6f));
                Stand(forest, plot + new Vector2(0, -1.4f));
                if (k == 0) view.Fronts.Add(front);
            }
        }

        controller.forestTransforms = forests;

        // Sawdust and leaves burst where the trees fall.
        var burst = new GameObject("Felling Dust", controller.Transform);
        var dust = burst.AddComponent<ParticleSystem>();
        dust.Sprite = "fx/dust";
        dust.BurstCount = 0;
        dust.Speed = new FloatRange(2f, 6f);
        dust.Direction = 90f;
        dust.Spread = 160f;
        dust.EmitRadius = 4f;
        dust.Gravity = new Vector2(0, -6f);
        dust.Drag = 1.5f;
        dust.Lifetime = new FloatRange(0.7f, 1.3f);
        dust.StartSize = new FloatRange(0.8f, 1.6f);
        dust.EndSizeFactor = 1.6f;
        dust.StartColor = Farmline.Engine.Rendering.Color.Hex("#C9A36B");
        dust.SortingLayer = SortingLayers.Foreground;
        controller._fellingDust = dust;

        // The panel's anchor point; the forest moves it to the forest on offer.
        var point = new GameObject("Forest Panel Point", controller.Transform);
        var anchor = new GameObject("Forest Panel Anchor", controller.Transform);
        var align = anchor.AddComponent<WorldRectTransformAlign>();
        align.uiObject = ForestPanelView.Template;
        align.uiWorldTarget = point.Transform;
        align.parentContainer = HudView.Find()?.WorldAnchors;
        controller._rectTransformAlign = align;
        return controller;
    }

    private static SpriteRenderer Stand(GameObject forest, Vector2 feet)
    {
        var go = new GameObject("Trees", forest.Transform);
        go.Transform.LocalPosition = new Vector3(feet, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteNames.ForestDense;
        r.Size = StandSize;
        r.SortingLayer = SortingLayers.Default;
        r.SortingOrder = FarmLocationScene.Order(forest.Transform.LocalPosition.Y + feet.Y);
        r.FlipX = ((int)MathF.Round(feet.Y) & 1) == 0;
        return r;
    }
}

/// <summary>Shows the current forest being cleared (fewer trees, stumps) while its countdown runs or waits for the tap.</summary>
public class ForestView : Component
{
    /// <summary>The front stand of each forest, in forest order.</summary>
    public readonly List<SpriteRenderer> Fronts = [];

    protected override void LateUpdate()
    {
        if (!ForestController.TryGetInstance(out var forest) || forest.ForestModel is not { } record) return;
        bool clearing = record.uiState is ForestModel.ForestUIState.ShowProgressPanel or ForestModel.ForestUIState.ShowUnlockPanel;
        for (int i = 0; i < Fronts.Count; i++)
        {
            Fronts[i].Sprite = clearing && i == record.forestIndex ? SpriteNames.ForestClearing : SpriteNames.ForestDense;
        }
    }
}
