using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;

namespace Farmline.Engine.World;

/// <summary>
/// A virtual camera that follows a target with per-axis damping and drives a real camera: each
/// frame after LateUpdate it moves toward the target, lets a <see cref="CameraConfiner"/> on the same
/// object keep the view inside its polygon, writes the result into the camera (position and
/// orthographic size), and then the camera raises its updated event.
/// Damping is the time in seconds to cover 99 % of the distance; it is frame-rate independent.
/// </summary>
/// <remarks>While <see cref="TakesPointer"/> is on, the rig is the event system's background: a drag or a wheel
/// turn over the world (not over the interface, not taken by a scene object) is reported through
/// <see cref="Dragged"/> and <see cref="Scrolled"/> for the game's camera controls to act on.</remarks>
public sealed class CameraRig : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>ln(100): after one damping time 1 % of the distance is left.</summary>
    private const float DampingRate = 4.6f;

    private Camera? _camera;
    private float _orthographicSize = 5f;
    private bool _placed;
    private bool _takesPointer;

    public CameraRig() => WorldSystem.Current.Add(this);

    /// <summary>The camera the rig drives; by default the camera on its object, else the main camera.</summary>
    public Camera? Camera
    {
        get => _camera is { IsAlive: true } ? _camera : GetComponent<Camera>() ?? Camera.Main;
        set => _camera = value;
    }

    /// <summary>The object followed; with none, the view stays where it is (still confined).</summary>
    public Transform? Follow { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector2 FollowOffset { get; set; }

    /// <summary>Seconds of lag on each axis; 0 follows at once. Can change at any time.</summary>
    public Vector2 Damping { get; set; } = new(0.5f, 0.5f);

    public float XDamping
    {
        get => Damping.X;
        set => Damping = Damping with { X = value };
    }

    public float YDamping
    {
        get => Damping.Y;
        set => Damping = Damping with { Y = value };
    }

    /// <summary>Half the view's height in world units, given to the camera every update.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0.001f ? value : _orthographicSize;
    }

    /// <summary>The view's centre after the last update.</summary>
    public Vector2 Position { get; private set; }

    public CameraConfiner? Confiner => GetComponent<CameraConfiner>();

    /// <summary>Raised after each update, once the camera has been moved.</summary>
    public event Action<CameraRig>? Updated;

    /// <summary>A drag over the world moved by this many screen points (y up) since the last report.</summary>
    public event Action<Vector2>? Dragged;

    /// <summary>True from the drag's start over the world until its release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The wheel turned over the world by this many notches (positive = away from the user).</summary>
    public event Action<float>? Scrolled;

    /// <summary>Whether world drags and wheel turns come to this rig (it becomes the event system's background).</summary>
    public bool TakesPointer
    {
        get => _takesPointer;
        set
        {
            _takesPointer = value;
            if (!value) IsDragging = false;
            ClaimPointer();
        }
    }

    protected internal override void OnEnable() => ClaimPointer();

    protected internal override void OnDisable()
    {
        IsDragging = false;
        if (EventSystem.Exists && ReferenceEquals(EventSystem.Current.Background, GameObject)) EventSystem.Current.Background = null;
    }

    private void ClaimPointer()
    {
        if (!IsActiveAndEnabled) return;
        var events = EventSystem.Current;
        if (_takesPointer) events.Background = GameObject;
        else if (ReferenceEquals(events.Background, GameObject)) events.Background = null;
    }

    // The handlers also answer for objects parented under the rig; with the pointer not taken they stay quiet.
    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => IsDragging = _takesPointer;

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (IsDragging && eventData.Delta != Vector2.Zero) Dragged?.Invoke(eventData.Delta);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => IsDragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (_takesPointer && eventData.ScrollDelta.Y != 0) Scrolled?.Invoke(eventData.ScrollDelta.Y);
    }

    /// <summary>Jumps to the target on the next update, without damping.</summary>
    public void SnapToTarget() => _placed = false;

    /// <summary>One update of <paramref name="dt"/> seconds; the engine runs it after LateUpdate.</summary>
    internal void Step(float dt)
    {
        var camera = Camera;
        var current = _placed ? Position : camera is not null ? camera.Center : new Vector2(Transform.Position.X, Transform.Position.Y);
        var desired = current;
        if (Follow is { GameObject.IsDestroyed: false } target)
        {
            var p = target.Position;
            desired = new Vector2(p.X, p.Y) + FollowOffset;
        }

        Vector2 next;
        if (!_placed) next = desired;
        else
        {
            next = new Vector2(
                current.X + (desired.X - current.X) * Blend(Damping.X, dt),
                current.Y + (desired.Y - current.Y) * Blend(Damping.Y, dt));
        }

        if (camera is not null)
        {
            float aspect = camera.Aspect;
            var half = new Vector2(_orthographicSize * aspect, _orthographicSize);
            if (Confiner is { IsActiveAndEnabled: true } confiner) next = confiner.Confine(next, half);
        }

        _placed = true;
        Position = next;
        var own = Transform.Position;
        Transform.Position = new Vector3(next, own.Z);
        if (camera is not null)
        {
            camera.OrthographicSize = _orthographicSize;
            if (!ReferenceEquals(camera.Transform, Transform))
            {
                var cp = camera.Transform.Position;
                camera.Transform.Position = new Vector3(next, cp.Z);
            }
        }

        Updated?.Invoke(this);
    }

    /// <summary>Share of the remaining distance covered in <paramref name="dt"/> seconds.</summary>
    internal static float Blend(float damping, float dt)
    {
        if (!(damping > 0f)) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-DampingRate * dt / damping);
    }
}

/// <summary>
/// Keeps a rig's view rectangle inside a polygon: either the paths of a <see cref="PolygonCollider2D"/>
/// (<see cref="BoundingShape"/>) or points set here in world units. The world shape is cached; call
/// <see cref="InvalidateCache"/> after rewriting a path. Changes made through the collider's
/// SetPath or by moving its object are noticed as well. Rectangles are confined exactly; other
/// convex shapes by their horizontal extent at the view's top and bottom edges.
/// </summary>
public sealed class CameraConfiner : Component
{
    private PolygonCollider2D? _shape;
    private Vector2[] _points = [];
    private List<Vector2[]>? _cache;
    private int _cachedVersion = -1;
    private Matrix3x2 _cachedMatrix;

    public PolygonCollider2D? BoundingShape
    {
        get => _shape;
        set
        {
            _shape = value;
            InvalidateCache();
        }
    }

    /// <summary>The bounding polygon in world units, used when no <see cref="BoundingShape"/> is set.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public void SetPath(IEnumerable<Vector2> worldPoints)
    {
        _points = worldPoints.ToArray();
        InvalidateCache();
    }

    /// <summary>Drops the cached shape; the next update rebuilds it from the current paths.</summary>
    public void InvalidateCache() => _cache = null;

    private List<Vector2[]> Shape()
    {
        if (_shape is { IsAlive: true } shape)
        {
            var m = shape.Transform.LocalToWorld;
            if (_cache is null || _cachedVersion != shape.Version || _cachedMatrix != m)
            {
                _cache = shape.WorldPaths();
                _cachedVersion = shape.Version;
                _cachedMatrix = m;
            }

            return _cache;
        }

        return _cache ??= [_points];
    }

    /// <summary>The nearest centre to <paramref name="center"/> whose view (half size <paramref name="half"/>) stays inside.</summary>
    public Vector2 Confine(Vector2 center, Vector2 half)
    {
        var paths = Shape();
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var path in paths)
        {
            foreach (var p in path)
            {
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        if (minY > maxY) return center;
        float y = ClampSpan(center.Y, minY, maxY, half.Y);
        var (loTop, hiTop) = ExtentAt(paths, MathF.Min(y + half.Y, maxY));
        var (loBottom, hiBottom) = ExtentAt(paths, MathF.Max(y - half.Y, minY));
        float lo = MathF.Max(loTop, loBottom), hi = MathF.Min(hiTop, hiBottom);
        if (lo > hi) (lo, hi) = (MathF.Min(loTop, loBottom), MathF.Max(hiTop, hiBottom));
        float x = float.IsFinite(lo) && float.IsFinite(hi) ? ClampSpan(center.X, lo, hi, half.X) : center.X;
        return new Vector2(x, y);
    }

    /// <summary>Clamps a centre so [v - half, v + half] stays in [lo, hi]; a span too small centres it.</summary>
    private static float ClampSpan(float v, float lo, float hi, float half) =>
        hi - lo <= 2f * half ? (lo + hi) * 0.5f : Math.Clamp(v, lo + half, hi - half);

    /// <summary>Leftmost and rightmost points of the shape on the horizontal line at <paramref name="y"/>.</summary>
    private static (float Lo, float Hi) ExtentAt(List<Vector2[]> paths, float y)
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var path in paths)
        {
            for (int i = 0; i < path.Length; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % path.Length];
                if (y < MathF.Min(a.Y, b.Y) || y > MathF.Max(a.Y, b.Y)) continue;
                if (a.Y == b.Y)
                {
                    lo = MathF.Min(lo, MathF.Min(a.X, b.X));
                    hi = MathF.Max(hi, MathF.Max(a.X, b.X));
                    continue;
                }

                float x = a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                lo = MathF.Min(lo, x);
                hi = MathF.Max(hi, x);
            }
        }

        return (lo, hi);
    }
}
