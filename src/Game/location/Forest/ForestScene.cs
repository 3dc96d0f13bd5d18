using System.Numerics;
using Farmline.Engine.Core;

namespace Game.Location.Controllers;

/// <summary>Places a location's forests: one over the plot after every fifth farm, and one more that closes the row.</summary>
public static class ForestScene
{
    /// <summary>Vertical distance from one row of farms to the next.</summary>
    public const float RowStep = -11.62f;

    /// <summary>Horizontal distance of a farm's centre from the road.</summary>
    public const float ColumnX = 8f;

    /// <summary>Where farm <paramref name="farmNumber"/> (from 1) stands: odd numbers left, even right, two a row.</summary>
    public static Vector2 FarmPosition(int farmNumber)
    {
        int row = (farmNumber - 1) / 2;
        return new Vector2(farmNumber % 2 == 1 ? -ColumnX : ColumnX, RowStep * row);
    }

    /// <summary>Forest <paramref name="index"/> covers the plot of the farm that would follow the next fifth one.</summary>
    public static Vector2 ForestPosition(int index) => FarmPosition(5 * (index + 1) + 1);

    /// <summary>Number of forest objects for a row of <paramref name="maxFarmCount"/> farms.</summary>
    public static int ForestCount(int maxFarmCount) => Math.Max(1, maxFarmCount / 5 + 1);

    public static ForestController Build(int maxFarmCount)
    {
        var controller = new GameObject(nameof(ForestController)).AddComponent<ForestController>();
        int count = ForestCount(maxFarmCount);
        var forests = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var forest = new GameObject("Forest " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), controller.Transform);
            forest.Transform.LocalPosition = new Vector3(ForestPosition(i), 0);
            forests[i] = forest.Transform;
        }

        controller.forestTransforms = forests;
        return controller;
    }
}
