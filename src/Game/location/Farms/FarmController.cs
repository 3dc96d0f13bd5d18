using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

// Minimal version to be completed with the farms: the row's layout, the empty plot on offer and the saved
// farm objects, kept exactly as they were read so a save made now loads unchanged later.

/// <summary>The location's row of farms, two columns that alternate left and right going down.</summary>
public class FarmController : Component, IInitializable
{
    /// <summary>The row height unit of the layout.</summary>
    public const float CellSizeY = 1.66f;

    /// <summary>Vertical distance from one row of farms to the next.</summary>
    public const float FarmYOffset = -7 * CellSizeY;

    /// <summary>Horizontal distance of a farm's centre from the road.</summary>
    public const float ColumnX = 8f;

    public const float FirstFarmYPosition = -3.0f;

    private JObject _savedFarms = [];

    /// <summary>The last load found a farm list that did not match the location's farm count.</summary>
    public bool DataIsCorrupted;

    /// <summary>The farms in row order.</summary>
    public readonly List<BaseBuilding> FarmEntities = [];

    /// <summary>The plot on offer: the next farm's position; none until it is shown.</summary>
    public Vector2? ShownEmptyPlot { get; private set; }

    /// <summary>Raised with the plot's position each time the next plot is offered.</summary>
    public event Action<Vector2>? EmptyPlotShown;

    public bool HaveFarms => FarmEntities.Count > 0;

    /// <summary>At least one farm has a manager; no farm has one yet.</summary>
    public bool OneOrMoreManagers => false;

    /// <summary>Where farm <paramref name="farmNumber"/> (from 1) stands: odd numbers left, even right, two a row.</summary>
    public static Vector2 FarmPosition(int farmNumber)
    {
        int row = (farmNumber - 1) / 2;
        float x = farmNumber % 2 == 1 ? -ColumnX : ColumnX;
        return new Vector2(x, FarmYOffset * row);
    }

    public IPromise Initialize()
    {
        FarmEntities.Clear();
        _savedFarms = [];
        ShownEmptyPlot = null;
        return Promise.Resolved();
    }

    /// <summary>Offers the plot of the next farm.</summary>
    public void ShowNextEmpty()
    {
        int next = (FarmLocationController.TryGetInstance(out var location) ? location.LocationLevel : 0) + 1;
        var position = FarmPosition(next);
        ShownEmptyPlot = position;
        EmptyPlotShown?.Invoke(position);
    }

    public JObject DataForSave() => (JObject)_savedFarms.DeepClone();

    /// <summary>Reads the row's object; a missing one is a row never built (logged), not a load that never ends.</summary>
    public IPromise LoadFromSave(JToken? value)
    {
        if (value is not JObject farms)
        {
            Log.Warning($"{nameof(FarmController)}: the saved data has no farm row; the row starts as on a first visit");
            _savedFarms = [];
            return Promise.Resolved();
        }

        _savedFarms = (JObject)farms.DeepClone();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{nameof(FarmController)}: {_savedFarms.Count} saved farms kept"));
        return Promise.Resolved();
    }
}
