using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>
/// The root of an interface drawn over the screen. Its rectangle covers the window; with a
/// <see cref="CanvasScaler"/> its units are the scaler's reference units. Canvases draw in their own
/// render pass (100 + <see cref="SortOrder"/>): a higher order draws later and receives the pointer first.
/// A canvas under another canvas is part of that canvas and has no effect of its own.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The context this canvas records with, kept from pass to pass.</summary>
    internal UiDrawContext? DrawContext { get; set; }

    /// <summary>Render pass order of sort order 0; the world draws at 0.</summary>
    public const int RenderPassBase = 100;

    private Action<DrawList>? _pass;
    private int _sortOrder;
    private bool _warnedNoRect;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (_pass is null) return;
            Unregister();
            Register();
        }
    }

    /// <summary>
    /// The way before layout was tracked, for comparing and measuring: every element is laid out before
    /// every draw and tested against the pointer, hidden windows included, instead of only what changed
    /// and what can be seen.
    /// </summary>
    public bool LayoutEverything { get; set; }

    /// <summary>Fits the canvas to the screen and computes the layout waiting; before each draw and each pointer test.</summary>
    internal void PrepareLayout(bool forDraw)
    {
        UpdateRect();
        if (RectTransform is not { } rt) return;
        // Untracked, the layout ran only before drawing.
        if (LayoutEverything && !forDraw) return;
        var stats = LayoutRebuilder.Stats.Of(GameObject.Engine);
        long start = stats.Timing ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        LayoutRebuilder.Update(rt, LayoutEverything);
        if (stats.Timing) stats.AddTime(System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Screen points per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>True when no ancestor carries a canvas: this one draws and receives the pointer.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            }

            return true;
        }
    }

    /// <summary>Registration order among canvases of the same sort order (later is on top).</summary>
    internal long Sequence { get; private set; }

    /// <summary>The canvas's units per screen point, for converting pointer deltas into layout units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenDelta) => screenDelta / ScaleFactor;

    protected internal override void OnEnable()
    {
        Input.EventSystem.EnsureCreated();
        Register();
        UpdateRect();
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    /// <summary>Fits the canvas rectangle to the screen; runs before each draw and each pointer dispatch.</summary>
    public void UpdateRect()
    {
        var rt = RectTransform;
        if (rt is null)
        {
            if (!_warnedNoRect) Log.Error($"Canvas on '{Name}' needs an interface object (new GameObject(name, parent, rect: true)).");
            _warnedNoRect = true;
            return;
        }

        if (!IsRootCanvas) return;
        var screen = GameObject.Engine.Screen;
        float s = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ComputeScaleFactor(screen.Width, screen.Height) : 1f;
        if (!(s > 0) || !float.IsFinite(s)) s = 1f;
        ScaleFactor = s;
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != 0) rt.LocalRotation = 0;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != Vector2.Zero || rt.SizeDelta != size || rt.AnchoredPosition != Vector2.Zero)
        {
            rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        }
    }

    private void Register()
    {
        if (_pass is not null) return;
        _pass = Draw;
        var engine = GameObject.Engine;
        var registry = CanvasRegistry.Current;
        registry.Add(this);
        Sequence = registry.NextSequence();
        engine.AddRenderPass(RenderPassBase + _sortOrder, _pass);
    }

    private void Unregister()
    {
        if (_pass is null) return;
        GameObject.Engine.RemoveRenderPass(_pass);
        if (GameEngine.HasCurrent && ReferenceEquals(GameEngine.Current, GameObject.Engine)) CanvasRegistry.Current.Remove(this);
        _pass = null;
    }

    private void Draw(DrawList list)
    {
        if (!IsActiveAndEnabled || !IsRootCanvas || RectTransform is null) return;
        PrepareLayout(forDraw: true);
        UiRenderer.Draw(this, list);
    }
}

/// <summary>How a <see cref="CanvasScaler"/> sizes the canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>Canvas units are screen points times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow the screen relative to <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a canvas so a layout made for the reference resolution fits other windows. With
/// <see cref="MatchWidthOrHeight"/> 0 the width decides, 1 the height, values between blend the two
/// on a logarithmic scale, so 0.5 keeps the area balanced whichever way the window is stretched.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * _match);
    }
}

/// <summary>The enabled canvases of one engine.</summary>
internal sealed class CanvasRegistry
{
    private static readonly EngineLocal<CanvasRegistry> Local = new(() => new CanvasRegistry());

    private readonly List<Canvas> _canvases = [];
    private long _sequence;

    public static CanvasRegistry Current => Local.Value;

    public void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    public void Remove(Canvas c) => _canvases.Remove(c);

    public long NextSequence() => ++_sequence;

    /// <summary>Fills <paramref name="list"/> with the root canvases that draw, the one on top first.</summary>
    public void TopFirst(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.RectTransform is not null) list.Add(c);
        }

        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : b.Sequence.CompareTo(a.Sequence));
    }
}

/// <summary>
/// The one conversion from screen points (origin bottom-left, y up) to the renderer's pixels
/// (origin top-left, y down).
/// </summary>
public static class ScreenSpace
{
    public static PixelRect ToRenderer(Rect screenRect, float screenHeight) =>
        new(screenRect.X, screenHeight - screenRect.YMax, screenRect.Width, screenRect.Height);

    public static Vector2 ToRenderer(Vector2 screenPoint, float screenHeight) => new(screenPoint.X, screenHeight - screenPoint.Y);

    public static Rect FromRenderer(PixelRect r, float screenHeight) => new(r.X, screenHeight - r.Bottom, r.W, r.H);

    public static Vector2 FromRenderer(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
