using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Events;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>
/// Something an interface object draws: an image, a text. Graphics draw in hierarchy order (parents
/// before children, siblings in order) and are what the pointer hits.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;
    private bool _live;
    private RectTransform? _countedIn;

    /// <summary>Whether the pointer can hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            CountAsTarget();
        }
    }

    public RectTransform RectTransform =>
        GameObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' draws interface graphics but has a plain transform.");

    /// <summary>Opacity set by the widget that owns this graphic (a toggle's check mark), apart from <see cref="Color"/>.</summary>
    internal float StateAlpha { get; set; } = 1f;

    /// <summary>Whether the screen point lies on this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => GameObject.RectTransform is { } rt && rt.ContainsScreenPoint(screenPoint);

    protected internal sealed override void OnEnable()
    {
        _live = true;
        CountAsTarget();
        LayoutRebuilder.MarkChanged(this);
    }

    protected internal sealed override void OnDisable()
    {
        _live = false;
        CountAsTarget();
        LayoutRebuilder.MarkChanged(this);
    }

    /// <summary>
    /// Keeps the element's count of graphics the pointer can hit (see <see cref="RectTransform.RaycastTargets"/>):
    /// an enabled graphic in an active hierarchy that is a target counts once.
    /// </summary>
    private void CountAsTarget()
    {
        var rt = _live && _raycastTarget ? GameObject.RectTransform : null;
        if (ReferenceEquals(rt, _countedIn)) return;
        _countedIn?.AddRaycastTargets(-1);
        rt?.AddRaycastTargets(1);
        _countedIn = rt;
    }

    /// <summary>
    /// The size this graphic would like in its own units, for layout groups and size fitters. A graphic whose
    /// answer changes calls <see cref="SetLayoutDirty"/>, so the layout that reads it is computed again.
    /// </summary>
    public virtual Vector2 GetPreferredSize(float widthLimit = float.PositiveInfinity) => Vector2.Zero;

    /// <summary>Tells the layout that <see cref="GetPreferredSize"/> may answer differently now.</summary>
    protected void SetLayoutDirty() => LayoutRebuilder.MarkChanged(this);

    /// <summary>Records the graphic into the frame's draw list. <paramref name="ctx"/> is positioned on this element.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);

    /// <summary>The first enabled component of the object implementing <typeparamref name="T"/>.</summary>
    protected T? FindEffect<T>() where T : class
    {
        foreach (var c in GameObject.Components)
        {
            if (c is T t && c.Enabled && c.IsAlive) return t;
        }

        return null;
    }
}

/// <summary>
/// Where and how the current element draws: its rectangle in screen points and renderer pixels, the
/// pixels per local unit, and the opacity and tint inherited from canvas groups and widget states.
/// </summary>
public sealed class UiDrawContext
{
    private readonly List<(float K, Vector2 O)> _press = [];
    private float _k = 1f;
    private Vector2 _o;

    internal UiDrawContext(DrawList list, float screenHeight) => Reset(list, screenHeight);

    public DrawList List { get; private set; } = null!;
    public float ScreenHeight { get; private set; }

    /// <summary>Back to a fresh context for another pass: the canvas keeps one rather than making one a frame.</summary>
    internal void Reset(DrawList list, float screenHeight)
    {
        List = list;
        ScreenHeight = screenHeight;
        _press.Clear();
        _k = 1f;
        _o = Vector2.Zero;
        ScreenRect = default;
        Pixels = default;
        Scale = 1f;
        Alpha = 1f;
        Tint = Color.White;
        Desaturation = 0;
    }

    /// <summary>The element's rectangle in screen points (after press effects).</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>The element's rectangle in renderer pixels.</summary>
    public PixelRect Pixels { get; private set; }

    /// <summary>Renderer pixels per local unit of the element (canvas scale, element scale, press effects).</summary>
    public float Scale { get; private set; } = 1f;

    public float Alpha { get; internal set; } = 1f;
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>0 draws colours as they are, 1 in grey (disabled widgets).</summary>
    public float Desaturation { get; internal set; }

    /// <summary>A colour as it should be drawn here: tinted, greyed and faded by the groups and states above.</summary>
    public Color Apply(Color c)
    {
        float r = c.R * Tint.R, g = c.G * Tint.G, b = c.B * Tint.B;
        if (Desaturation > 0)
        {
            float lum = 0.3f * r + 0.59f * g + 0.11f * b;
            r += (lum - r) * Desaturation;
            g += (lum - g) * Desaturation;
            b += (lum - b) * Desaturation;
        }

        return new Color(r, g, b, c.A * Tint.A * Alpha);
    }

    public PixelRect ToPixels(Rect screenRect) => ScreenSpace.ToRenderer(Press(screenRect), ScreenHeight);

    public Vector2 ToPixels(Vector2 screenPoint) => ScreenSpace.ToRenderer(screenPoint * _k + _o, ScreenHeight);

    internal Rect Press(Rect r) => Rect.MinMax(r.Min * _k + _o, r.Max * _k + _o);

    internal void SetElement(RectTransform rt)
    {
        var screen = rt.ScreenRect;
        ScreenRect = Press(screen);
        Pixels = ScreenSpace.ToRenderer(ScreenRect, ScreenHeight);
        Scale = MathF.Abs(rt.LossyScale.Y) * _k;
    }

    /// <summary>Scales everything drawn until the matching pop about <paramref name="centre"/> (screen points, before earlier presses).</summary>
    internal void PushPress(Vector2 centre, float s)
    {
        _press.Add((_k, _o));
        _o = _k * (1 - s) * centre + _o;
        _k *= s;
    }

    internal void PopPress()
    {
        (_k, _o) = _press[^1];
        _press.RemoveAt(_press.Count - 1);
    }
}

/// <summary>A darker copy of the object's graphic drawn first, offset: the soft drop shadow of panels and labels.</summary>
public sealed class Shadow : Component
{
    /// <summary>Offset in the element's units (y up: negative drops the shadow below).</summary>
    public Vector2 Offset { get; set; } = new(0, -8);

    public Color Color { get; set; } = new(0, 0, 0, 0.28f);

    /// <summary>How much wider the shadow is on each side, in the element's units (images only).</summary>
    public float Spread { get; set; }

    /// <summary>Width of the blurred rim, in the element's units; 0 draws a crisp shadow (shapes only).</summary>
    public float Softness { get; set; }
}

/// <summary>An outline around text, for labels over busy art.</summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Width in the element's units.</summary>
    public float Width { get; set; } = 2f;
}

/// <summary>Colours at the four corners of a graphic, top meaning the screen's top.</summary>
public struct CornerColors
{
    public Color TopLeft;
    public Color TopRight;
    public Color BottomLeft;
    public Color BottomRight;

    public CornerColors(Color all)
    {
        TopLeft = TopRight = BottomLeft = BottomRight = all;
    }

    public readonly bool IsUniform => TopLeft == TopRight && TopLeft == BottomLeft && TopLeft == BottomRight;
    public readonly Color Top => Color.Lerp(TopLeft, TopRight, 0.5f);
    public readonly Color Bottom => Color.Lerp(BottomLeft, BottomRight, 0.5f);
    public readonly Color Left => Color.Lerp(TopLeft, BottomLeft, 0.5f);
    public readonly Color Right => Color.Lerp(TopRight, BottomRight, 0.5f);
    public readonly Color Average => Color.Lerp(Top, Bottom, 0.5f);
}

/// <summary>
/// Changes the corner colours of the image on the same object before it draws (gradients). Images
/// without a sprite draw the result as a vertical or horizontal gradient; sprites take the average tint.
/// </summary>
public interface IVertexColorModifier
{
    void ModifyColors(ref CornerColors colors);
}

/// <summary>A top-to-bottom colour gradient multiplied into the image's colour.</summary>
public sealed class Gradient : Component, IVertexColorModifier
{
    public Color Top { get; set; } = Color.White;
    public Color Bottom { get; set; } = new(0.8f, 0.8f, 0.8f);

    public void ModifyColors(ref CornerColors colors)
    {
        colors.TopLeft *= Top;
        colors.TopRight *= Top;
        colors.BottomLeft *= Bottom;
        colors.BottomRight *= Bottom;
    }
}

/// <summary>An event of the interface widgets: listeners run in the order they were added.</summary>
public sealed class UiEvent : ChangeEvent
{
}

/// <summary>An event of the interface widgets with a value.</summary>
public sealed class UiEvent<T> : ChangeEvent<T>
{
}

/// <summary>Children outside this rectangle are not drawn and cannot be hit (scroll views use it).</summary>
public sealed class RectMask : Component
{
}
