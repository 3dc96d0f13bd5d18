using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>
/// The scene side of one engine: cameras and rigs, world renderers, animators and colliders. Scene
/// components enrol here when they are made, so a subclass that overrides a lifecycle callback without
/// calling the base can't drop out; destroyed ones are pruned as the lists are walked.
/// Frame work: animators advance in the tweens phase, rigs move and cameras report after LateUpdate,
/// triggers are checked on each fixed step, and the world is drawn by the render pass at order 0.
/// </summary>
internal sealed class WorldSystem
{
    /// <summary>Render pass order of the world; the interface draws above it.</summary>
    public const int RenderOrder = 0;

    private static readonly object Key = new();

    private readonly GameEngine _engine;
    private readonly List<Camera> _cameras = [];
    private readonly List<CameraRig> _rigs = [];
    private readonly List<WorldRenderer> _renderers = [];
    private readonly List<Animator> _animators = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<WorldRenderer> _visible = [];
    private readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);
    private readonly HashSet<WorldRenderer> _failedRenderers = [];
    private readonly WorldDrawContext _context;
    private DrawList _staticShown = new(256);
    private DrawList _staticNext = new(256);
    private int _staticVersion;

    private WorldSystem(GameEngine engine)
    {
        _engine = engine;
        _context = new WorldDrawContext(this);
        Triggers = new TriggerTracker(this);
        engine.AddSystem(FramePhase.Tweens, TickAnimators);
        engine.AddSystem(FramePhase.AfterLateUpdate, TickCameras);
        engine.AddSystem(FramePhase.FixedStep, Triggers.Step);
        engine.AddRenderPass(RenderOrder, Render);
        // Pointer events that no interface element takes go to the scene objects under the pointer.
        if (ReferenceEquals(engine, GameEngine.Current))
        {
            var events = Input.EventSystem.Current;
            if (events.SceneRaycaster is null) events.UseSceneRaycaster(p => RaycastScreen(p, null).Select(h => h.GameObject), TopAtScreen);
        }
    }

    public static WorldSystem For(GameEngine engine) => engine.GetLocal(Key, () => new WorldSystem(engine));

    public static WorldSystem Current => For(GameEngine.Current);

    public GameEngine Engine => _engine;

    public TriggerTracker Triggers { get; }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Add(CameraRig r) => _rigs.Add(r);
    internal void Add(WorldRenderer r) => _renderers.Add(r);
    internal void Add(Animator a) => _animators.Add(a);
    internal void Add(Collider2D c) => _colliders.Add(c);

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Prune(_cameras);
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Active colliders in creation order.</summary>
    /// <summary>Whether any live, enabled collider is a trigger; the trigger pass has nothing to pair otherwise.</summary>
    public bool AnyActiveTrigger()
    {
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && c.IsActiveAndEnabled) return true;
        }

        return false;
    }

    public List<Collider2D> ActiveColliders(List<Collider2D> into)
    {
        Prune(_colliders);
        into.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsActiveAndEnabled) into.Add(c);
        }

        return into;
    }

    public List<Collider2D> OverlapPointAll(Vector2 worldPoint, bool includeTriggers)
    {
        var hits = new List<Collider2D>();
        foreach (var c in ActiveColliders([]))
        {
            if (!includeTriggers && c.IsTrigger) continue;
            if (c.OverlapPoint(worldPoint)) hits.Add(c);
        }

        Physics2D.SortTopmostFirst(hits);
        return hits;
    }

    public List<SceneHit> RaycastScreen(Vector2 screenPoint, Camera? camera)
    {
        camera ??= MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return [];
        var w = camera.ScreenToWorldPoint(screenPoint);
        var world = new Vector2(w.X, w.Y);
        return OverlapPointAll(world, includeTriggers: true).Select(c => new SceneHit(c, world)).ToList();
    }

    /// <summary>The first object <see cref="RaycastScreen"/> would give through the main camera, found without making its lists.</summary>
    internal GameObject? TopAtScreen(Vector2 screenPoint)
    {
        var camera = MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return null;
        var w = camera.ScreenToWorldPoint(screenPoint);
        var world = new Vector2(w.X, w.Y);
        Prune(_colliders);
        Collider2D? best = null;
        (int Layer, int Order) bestSorting = default;
        float bestZ = 0;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(world)) continue;
            var sorting = c.HitSorting();
            float z = c.Transform.Position.Z;
            if (best is null || Physics2D.CompareTopmostFirst(sorting, z, c, bestSorting, bestZ, best) < 0)
            {
                (best, bestSorting, bestZ) = (c, sorting, z);
            }
        }

        return best?.GameObject;
    }

    /// <summary>Warns once per engine about a sprite name nobody registered.</summary>
    internal void ReportMissingSprite(string name)
    {
        if (_missingSprites.Add(name)) Log.Warning($"Sprite '{name}' is not registered; drawing a placeholder.");
    }

    private readonly ScratchCopies<Animator> _animatorCopies = new();
    private readonly ScratchCopies<CameraRig> _rigCopies = new();
    private readonly ScratchCopies<Camera> _cameraCopies = new();

    private static void Prune<T>(List<T> list) where T : Component
    {
        // Most frames nothing went: skip the predicate delegate RemoveAll would need.
        foreach (var c in list)
        {
            if (c.Destroyed || c.GameObject is null)
            {
                list.RemoveAll(static x => x.Destroyed || x.GameObject is null);
                return;
            }
        }
    }

    private void TickAnimators()
    {
        Prune(_animators);
        float dt = (float)TimeState.ToSeconds(_engine.Time.DeltaTicks);
        float unscaled = (float)TimeState.ToSeconds(_engine.Time.UnscaledDeltaTicks);
        var animators = _animatorCopies.Take(_animators);
        foreach (var a in animators)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(a.UseUnscaledTime ? unscaled : dt); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        _animatorCopies.Return(animators);
    }

    private void TickCameras()
    {
        Prune(_rigs);
        Prune(_cameras);
        float dt = (float)TimeState.ToSeconds(_engine.Time.DeltaTicks);
        var rigs = _rigCopies.Take(_rigs);
        foreach (var r in rigs)
        {
            if (!r.IsActiveAndEnabled) continue;
            try { r.Step(dt); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        _rigCopies.Return(rigs);
        var cameras = _cameraCopies.Take(_cameras);
        foreach (var c in cameras)
        {
            if (c.IsActiveAndEnabled) c.RaiseUpdated();
        }

        _cameraCopies.Return(cameras);
    }

    private void Render(DrawList list)
    {
        var camera = MainCamera;
        if (camera is null) return;
        _context.Begin(camera, list);
        var screen = new PixelRect(0, 0, _context.ScreenWidth, _context.ScreenHeight);
        // From here on nothing wholly off screen is recorded, the interface's drawing included.
        list.CullTo(screen);

        Prune(_renderers);
        _failedRenderers.RemoveWhere(r => r.Destroyed);
        var view = _context.View;
        _visible.Clear();
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || !r.DrawsInWorld) continue;
            var bounds = r.CullBounds(_context.Pass);
            if (bounds is { } b && !b.Overlaps(view)) continue;
            _visible.Add(r);
        }

        _visible.Sort(CompareDrawOrder);
        int first = ComposeStaticScenery(camera, screen, list);
        if (first == 0) list.Rect(screen, camera.BackgroundColor);
        for (int i = first; i < _visible.Count; i++) DrawOne(_visible[i]);
    }

    private void DrawOne(WorldRenderer r)
    {
        try { r.Draw(_context); }
        catch (Exception ex)
        {
            // One faulty renderer must not stop the scene; say so once, not every frame.
            if (_failedRenderers.Add(r)) Log.Exception(ex);
        }
    }

    /// <summary>Times the static scenery's drawing changed (the version of its composed picture).</summary>
    internal int StaticSceneryVersion => _staticVersion;

    /// <summary>
    /// The background and the static renderers that draw before every other one go into a list of their
    /// own, drawn as one layer; its version changes only when that drawing does (the view moved, the
    /// screen changed size, a sprite changed), so the host can compose it once and show the picture.
    /// Returns how many of the visible renderers it took.
    /// </summary>
    private int ComposeStaticScenery(Camera camera, PixelRect screen, DrawList list)
    {
        int count = 0;
        // The picture replaces the background: over an opaque one it is the same whatever lay beneath.
        if (camera.BackgroundColor.A < 1f) return 0;
        while (count < _visible.Count && _visible[count].IsStatic) count++;
        if (count == 0) return 0;

        var next = _staticNext;
        next.Clear();
        next.CullTo(screen);
        next.Rect(screen, camera.BackgroundColor);
        _context.UseList(next);
        for (int i = 0; i < count; i++) DrawOne(_visible[i]);
        _context.UseList(list);
        if (!next.SameDrawingAs(_staticShown))
        {
            (_staticShown, _staticNext) = (next, _staticShown);
            _staticVersion++;
        }

        list.Layer(_staticShown, _staticVersion, screen);
        return count;
    }

    /// <summary>Back to front: layer, then order, then creation.</summary>
    internal static int CompareDrawOrder(WorldRenderer a, WorldRenderer b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
