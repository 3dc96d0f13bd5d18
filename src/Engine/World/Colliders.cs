using System.Numerics;
using Farmline.Engine.Core;

namespace Farmline.Engine.World;

/// <summary>
/// A 2D shape on a scene object for pointer hit-tests and trigger checks. Shapes follow the object's
/// position, rotation and scale. A collider takes part in trigger checks when it, or the other one,
/// is a trigger (<see cref="IsTrigger"/>).
/// </summary>
public abstract class Collider2D : Component
{
    protected Collider2D() => WorldSystem.Current.Add(this);

    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>The shape's world bounds.</summary>
    public abstract WorldRect Bounds { get; }

    /// <summary>The world outline (a closed polygon) or, for circles, null.</summary>
    internal abstract Vector2[]? WorldOutline();

    /// <summary>For circles: the world centre and radius.</summary>
    internal virtual (Vector2 Center, float Radius) WorldCircle() => (Bounds.Center, 0f);

    /// <summary>
    /// Layer and order used to pick the topmost collider under a point: those of the renderer on the
    /// same object, else the first one below it, else the nearest one above it.
    /// </summary>
    public (int Layer, int Order) HitSorting()
    {
        var r = GameObject.GetComponent<WorldRenderer>()
            ?? GameObject.GetComponentInChildren<WorldRenderer>()
            ?? GameObject.GetComponentInParent<WorldRenderer>();
        return r is null ? (SortingLayers.Default, 0) : (r.SortingLayer, r.SortingOrder);
    }

    internal long CreationOrder => Order;
}

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        return MathF.Abs(local.X) <= MathF.Abs(Size.X) * 0.5f && MathF.Abs(local.Y) <= MathF.Abs(Size.Y) * 0.5f;
    }

    public override WorldRect Bounds => WorldRect.Around(WorldOutline());

    internal override Vector2[] WorldOutline()
    {
        var h = Size * 0.5f;
        var m = Transform.LocalToWorld;
        return
        [
            Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m),
            Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m),
            Vector2.Transform(Offset + new Vector2(h.X, h.Y), m),
            Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m),
        ];
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>, scaled by the larger scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override (Vector2 Center, float Radius) WorldCircle()
    {
        var s = Transform.LossyScale;
        return (Transform.TransformPoint(Offset), MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var (c, r) = WorldCircle();
        return Vector2.DistanceSquared(c, worldPoint) <= r * r;
    }

    public override WorldRect Bounds
    {
        get
        {
            var (c, r) = WorldCircle();
            return WorldRect.FromCenter(c, new Vector2(2 * r, 2 * r));
        }
    }

    internal override Vector2[]? WorldOutline() => null;
}

/// <summary>
/// One or more closed paths in local units; a point is inside when it is inside an odd number of
/// them, so an inner path cuts a hole. The camera confiner reads these paths as its bounds.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> _paths = [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]];

    /// <summary>Rises with every path change, so users of the shape know to rebuild what they cached.</summary>
    public int Version { get; private set; }

    public int PathCount => _paths.Count;

    /// <summary>A copy of one path's points (local units, Offset not applied).</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Replaces a path; an index equal to the path count adds one.</summary>
    public void SetPath(int index, IEnumerable<Vector2> points)
    {
        var copy = points.ToArray();
        if (index == _paths.Count) _paths.Add(copy);
        else _paths[index] = copy;
        Version++;
    }

    /// <summary>The first path.</summary>
    public Vector2[] Points
    {
        get => GetPath(0);
        set => SetPath(0, value);
    }

    public void SetPathCount(int count)
    {
        count = Math.Max(0, count);
        while (_paths.Count > count) _paths.RemoveAt(_paths.Count - 1);
        while (_paths.Count < count) _paths.Add([]);
        Version++;
    }

    /// <summary>Every path in world units.</summary>
    public List<Vector2[]> WorldPaths()
    {
        var m = Transform.LocalToWorld;
        var result = new List<Vector2[]>(_paths.Count);
        foreach (var path in _paths)
        {
            var w = new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++) w[i] = Vector2.Transform(path[i] + Offset, m);
            result.Add(w);
        }

        return result;
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        bool inside = false;
        foreach (var path in _paths)
        {
            if (Geometry2D.PointInPolygon(local, path)) inside = !inside;
        }

        return inside;
    }

    public override WorldRect Bounds
    {
        get
        {
            WorldRect? r = null;
            foreach (var p in WorldPaths())
            {
                if (p.Length == 0) continue;
                var b = WorldRect.Around(p);
                r = r is { } a ? a.Encapsulate(b.Min).Encapsulate(b.Max) : b;
            }

            return r ?? WorldRect.FromCenter(Transform.TransformPoint(Offset), Vector2.Zero);
        }
    }

    internal override Vector2[]? WorldOutline()
    {
        var paths = WorldPaths();
        return paths.Count > 0 ? paths[0] : [];
    }

    internal List<Vector2[]> WorldOutlines() => WorldPaths();
}

/// <summary>Plane geometry shared by hit-tests, trigger checks and the camera confiner.</summary>
internal static class Geometry2D
{
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b))
            || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static bool PolygonsOverlap(Vector2[] a, Vector2[] b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        for (int i = 0; i < a.Length; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (int j = 0; j < b.Length; j++)
            {
                if (SegmentsIntersect(a0, a1, b[j], b[(j + 1) % b.Length])) return true;
            }
        }

        return PointInPolygon(a[0], b) || PointInPolygon(b[0], a);
    }

    public static bool CirclePolygonOverlap(Vector2 c, float r, Vector2[] poly)
    {
        if (poly.Length == 0) return false;
        if (PointInPolygon(c, poly)) return true;
        float r2 = r * r;
        for (int i = 0; i < poly.Length; i++)
        {
            if (DistanceSquaredToSegment(c, poly[i], poly[(i + 1) % poly.Length]) <= r2) return true;
        }

        return false;
    }

    /// <summary>Whether two colliders' shapes touch or overlap.</summary>
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!a.Bounds.Overlaps(b.Bounds)) return false;
        bool ca = a is CircleCollider2D, cb = b is CircleCollider2D;
        if (ca && cb)
        {
            var (p, r) = a.WorldCircle();
            var (q, s) = b.WorldCircle();
            return Vector2.DistanceSquared(p, q) <= (r + s) * (r + s);
        }

        if (ca || cb)
        {
            var circle = ca ? a : b;
            var other = ca ? b : a;
            var (c, r) = circle.WorldCircle();
            return Outlines(other).Any(o => CirclePolygonOverlap(c, r, o));
        }

        var la = Outlines(a);
        var lb = Outlines(b);
        foreach (var pa in la)
        {
            foreach (var pb in lb)
            {
                if (PolygonsOverlap(pa, pb)) return true;
            }
        }

        return false;
    }

    private static List<Vector2[]> Outlines(Collider2D c) =>
        c is PolygonCollider2D p ? p.WorldOutlines() : [c.WorldOutline() ?? []];
}
