using Farmline.Engine.Core;
using Farmline.Engine.Events;
using Game.Infrastructure;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>The forests that close the farm row, in the order they are cleared; their state lives in the location record.</summary>
public class ForestController : Singleton<ForestController>, ISceneBound
{
    /// <summary>The forest objects, nearest first; the last one closes the row for good.</summary>
    public Transform[] forestTransforms = [];

    /// <summary>Raised after a forest was removed.</summary>
    public readonly ChangeEvent OnForestRemove = new();

    /// <summary>The location's forest record; none before <see cref="Init"/>.</summary>
    public ForestModel? ForestModel { get; private set; }

    public void Init()
    {
        ForestModel = FarmLocationController.Instance.LocationModel.forestModel;
    }
}
