using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.World;
using Game.Infrastructure;

namespace Game.Location.Controllers;

/// <summary>
/// Keeps the lower edge of the camera's bounds a little below the location's current forest, so the view
/// never scrolls past the trees that close the farm row; each cleared forest lowers it to the next one.
/// </summary>
/// <remarks>The bounds' first path runs top-left, bottom-left, bottom-right, top-right: points 1 and 2 are the lower edge.</remarks>
public class AdjustmentCameraScroll : Component, IInitializable, ISceneBound
{
    private static readonly InstanceSlot<AdjustmentCameraScroll> _instance = new();

    /// <summary>The polygon that confines the rig.</summary>
    public PolygonCollider2D? _collider;

    /// <summary>The rig's confiner that uses the polygon.</summary>
    public CameraConfiner? _confiner;

    /// <summary>How far below the current forest the lower edge runs.</summary>
    public float _offsetY = -15f;

    /// <summary>The same once only the last forest, which never clears, is left: the row's end needs less room.</summary>
    public float _offsetYOnEnd = -5f;

    private ForestController? _subscribed;

    public static AdjustmentCameraScroll Instance => _instance.Get();

    /// <summary>The lower edge's world y after the last update; none before the forest was known.</summary>
    public float? LowerEdgeY { get; private set; }

    public IPromise Initialize()
    {
        Subscribe();
        UpdateBounds();
        return Promise.Resolved();
    }

    protected override void Awake() => _instance.Set(this);

    protected override void Start()
    {
        Subscribe();
        UpdateBounds();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is { IsAlive: true } forest) forest.OnForestRemove.RemoveListener(UpdateBounds);
        _instance.Clear(this);
    }

    /// <summary>Moves the lower edge to the current forest; the forest calls it after each removal.</summary>
    public void UpdateBounds()
    {
        if (!ForestController.TryGetInstance(out var forest) || forest.ForestModel is not { } record) return;
        var forests = forest.forestTransforms;
        if (_collider is not { IsAlive: true } collider || forests.Length == 0) return;

        int index = record.forestIndex;
        if (index < 0 || index >= forests.Length)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"forestIndex: {index}"));
            index = Math.Clamp(index, 0, forests.Length - 1);
        }

        var path = collider.PathCount > 0 ? collider.GetPath(0) : [];
        if (path.Length < 3)
        {
            Log.Error("The camera bounds have no lower edge to move");
            return;
        }

        float offset = index + 1 == forests.Length ? _offsetYOnEnd : _offsetY;
        float y = offset + forests[index].Position.Y - collider.Transform.Position.Y;
        path[1] = path[1] with { Y = y };
        path[2] = path[2] with { Y = y };
        collider.SetPath(0, path);
        _confiner?.InvalidateCache();
        LowerEdgeY = y + collider.Transform.Position.Y;
    }

    private void Subscribe()
    {
        if (_subscribed is { IsAlive: true } || !ForestController.TryGetInstance(out var forest)) return;
        _subscribed = forest;
        forest.OnForestRemove.AddListener(UpdateBounds, this);
    }

    /// <summary>A rectangle path in the order the lower-edge update expects.</summary>
    public static Vector2[] BoundsPath(float left, float right, float top, float bottom) =>
        [new(left, top), new(left, bottom), new(right, bottom), new(right, top)];
}
