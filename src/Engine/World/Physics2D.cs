using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.World;

/// <summary>
/// Receives trigger events of the colliders on its object. Every component of either object that
/// implements it hears about the other collider; disabled components hear it too, so they can wake up.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>A collider under a screen or world point.</summary>
public readonly record struct SceneHit(Collider2D Collider, Vector2 WorldPoint)
{
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Point queries over the active colliders of the current engine.</summary>
public static class Physics2D
{
    /// <summary>Every active collider containing the world point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 worldPoint, bool includeTriggers = true) =>
        WorldSystem.Current.OverlapPointAll(worldPoint, includeTriggers);

    /// <summary>The topmost active collider containing the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint, bool includeTriggers = true)
    {
        var all = OverlapPointAll(worldPoint, includeTriggers);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// The scene objects under a screen point (pixels, origin bottom-left, y up) as seen by a camera
    /// (the main camera when none is given), topmost first. Empty when no camera is active. The
    /// event system asks this for pointer events that no interface element takes.
    /// </summary>
    public static List<SceneHit> RaycastAll(Vector2 screenPoint, Camera? camera = null) =>
        WorldSystem.Current.RaycastScreen(screenPoint, camera);

    /// <summary>Whether two colliders' shapes touch or overlap.</summary>
    public static bool Overlaps(Collider2D a, Collider2D b) => Geometry2D.Overlap(a, b);

    /// <summary>
    /// Topmost first: higher sorting layer, then higher sorting order, then nearer the camera (smaller z),
    /// then the later-made one, as it draws last.
    /// </summary>
    internal static void SortTopmostFirst(List<Collider2D> hits)
    {
        if (hits.Count < 2) return;
        var keyed = hits.Select(c => (c, s: c.HitSorting(), z: c.Transform.Position.Z)).ToList();
        keyed.Sort((a, b) => CompareTopmostFirst(a.s, a.z, a.c, b.s, b.z, b.c));
        hits.Clear();
        hits.AddRange(keyed.Select(k => k.c));
    }

    /// <summary>The order of <see cref="SortTopmostFirst"/> for two colliders with their sorting and depth read: negative when the first is above.</summary>
    internal static int CompareTopmostFirst((int Layer, int Order) sa, float za, Collider2D a, (int Layer, int Order) sb, float zb, Collider2D b)
    {
        int r = sb.Layer.CompareTo(sa.Layer);
        if (r != 0) return r;
        r = sb.Order.CompareTo(sa.Order);
        if (r != 0) return r;
        r = za.CompareTo(zb);
        return r != 0 ? r : b.CreationOrder.CompareTo(a.CreationOrder);
    }
}

/// <summary>
/// Trigger enter and exit between overlapping colliders, checked once per fixed step. A pair ends
/// (exit) when the shapes part or when either collider is disabled, deactivated or destroyed.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly WorldSystem _world;
    private readonly List<Collider2D> _active = [];
    private HashSet<(Collider2D A, Collider2D B)> _touching = [];
    private HashSet<(Collider2D A, Collider2D B)> _next = [];

    public TriggerTracker(WorldSystem world) => _world = world;


    public int PairCount => _touching.Count;

    public void Step()
    {
        // Without an active trigger no pair can begin, and with none touching none can end.
        if (_touching.Count == 0 && !_world.AnyActiveTrigger()) return;
        var active = _world.ActiveColliders(_active);
        _next.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            for (int j = i + 1; j < active.Count; j++)
            {
                var b = active[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (Geometry2D.Overlap(a, b)) _next.Add((a, b));
            }
        }

        foreach (var pair in _touching)
        {
            if (_next.Contains(pair)) continue;
            Send(pair.A, pair.B, enter: false);
            Send(pair.B, pair.A, enter: false);
        }

        foreach (var pair in _next)
        {
            if (_touching.Contains(pair)) continue;
            Send(pair.A, pair.B, enter: true);
            Send(pair.B, pair.A, enter: true);
        }

        (_touching, _next) = (_next, _touching);
    }

    private static void Send(Collider2D to, Collider2D other, bool enter)
    {
        var go = to.GameObject;
        if (go is null || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not ITriggerHandler h || !c.IsAlive) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
