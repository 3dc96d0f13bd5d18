/*
 * Moves a content rectangle inside a viewport in response to drags, the wheel, inertia and code.
 * Input handlers and LateUpdate work out a wanted position, correct it with CalculateOffset and
 * pass it to SetContentPosition, which locks disabled axes and raises OnValueChanged; the
 * normalized setters write the position themselves. The calculations share _viewBounds and
 * _contentBounds, both in the view's local space, so UpdateBounds must run before they are read
 * and again after the content moves. LateUpdate also measures the drag speed that becomes the
 * coasting velocity on release.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;

namespace Farmline.Engine.Ui;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no edge acts on the content. Elastic and
/// Clamped share the same edges and differ in how OnDrag and LateUpdate treat an overshoot.
/// </summary>
public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays inside its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/> (which clips
/// it) by dragging, with inertia after release, and by the mouse wheel. The content should be a direct
/// child of the viewport. Movement runs on unscaled time.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// Pointer position in the view's local space when the drag began; with _contentStart it gives
    /// the drag a fixed origin, so rounding or edge corrections don't add up from event to event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate that had time to run, from which the drag
    /// speed is measured.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared by the next LateUpdate with a positive time step; it makes the
    /// elastic spring three times slower for that step.
    /// </summary>
    private bool _scrolling;
    private Rect _viewBounds;
    private Rect _contentBounds;

    public RectTransform? Content { get; set; }

    public RectTransform RectTransform => GameObject.RectTransform!;

    /// <summary>The clipping window; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back into place.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? ViewRect => _viewport ?? GameObject.RectTransform;

    /// <summary>0..1 per axis: (0, 0) shows the bottom-left end of the content, (0, 1) the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Covers a view whose Viewport was never assigned, where the mask goes on this object itself.
    /// </summary>
    protected internal override void Start() => EnsureMask();

    protected internal override void OnDisable()
    {
        // A disabled view may not receive the end of its drag, so the state is dropped here and it
        // comes back at rest.
        _dragging = false;
        _scrolling = false;
        Velocity = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing on coasting content stops it at once, before any drag begins.
        if (eventData.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null || ViewRect is not { } view) return;
        UpdateBounds();
        _pointerStart = view.ScreenPointToLocalPoint(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || Content is null || ViewRect is not { } view) return;
        var cursor = view.ScreenPointToLocalPoint(eventData.Position);
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        // The bounds were measured at the current position, so the wanted position is passed as a
        // move from there, not from the drag's start.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // Adding the offset put the content exactly on its edge. Elastic then lets it past by a
        // damped share of the overshoot; Clamped stays on the edge, and Unrestricted had no
        // offset.
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is left as it is, so LateUpdate carries on from the speed of the drag.
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        UpdateBounds();
        // Wheel away from the user shows what lies above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // With one axis enabled, the stronger wheel direction drives it. In a horizontal view a
        // vertical notch of 1 is -1 in delta.Y, so the sign is turned back and the content moves
        // right by ScrollSensitivity.
        if (Vertical && !Horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }

        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // A wheel has no finger to let go of: it stops at the edges instead of springing back.
        if (MovementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        // Ends any coasting, which would otherwise carry on after the wheel step.
        Velocity = Vector2.Zero;
        SetContentPosition(position);
        _scrolling = true;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        // Guards the division by dt below; on such a frame the wheel flag and previous position
        // are kept for the next one.
        if (dt <= 0) return;
        UpdateBounds();
        // A zero move asks how far the content is out of place right now.
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? velocity.X : velocity.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The axes are handled separately, so one can spring back while the other coasts.
                // Speeds under 1 unit per second are cut to zero so that the movement ends.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float smooth = _scrolling ? Elasticity * 3 : Elasticity;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at a rate of 0.135, a
                    // speed of 1000 falls to 135 after one second, however many frames that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            if (MovementType == ScrollMovement.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            Velocity = velocity;
            SetContentPosition(position);
        }

        if (_dragging && Inertia)
        {
            // Blends the measured speed in instead of taking it whole, so one uneven frame doesn't
            // decide the throw: a step of 0.02 s gives it a weight of 0.2.
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10));
        }

        _prevPosition = Content.AnchoredPosition;
        _scrolling = false;
    }

    private void EnsureMask()
    {
        var view = ViewRect;
        // An existing mask is kept, so repeated calls don't add a second.
        if (view is not null && view.GameObject.GetComponent<RectMask>() is null) view.GameObject.AddComponent<RectMask>();
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        // No movement, no event. This also keeps a locked axis from raising OnValueChanged.
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
        // Layout is skipped here, as a rebuild for each move would be wasted; the bounds are
        // already fresh.
        OnValueChanged.Invoke(new Vector2(GetNormalized(0, false), GetNormalized(1, false)));
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        if (view is null || Content is null) return;
        _viewBounds = view.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Corners are brought into the view's space and boxed, so content that is scaled or
            // rotated against the view still gets an upright rectangle.
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // Content smaller than the view counts as filling it, placed by its pivot.
        var size = max - min;
        var centre = (min + max) / 2;
        // For example, content 100 wide at 0..100 with pivot 0 in a view of 0..400 has an excess
        // of 300. The centre moves from 50 to 200 and the width becomes 400, so the bounds match
        // the view and no offset results.
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }

        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }

        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // With the view at 0..400 and content at 50..850, the gap on the left gives an offset of
        // -50. UpdateBounds makes the content at least as large as the view, so an axis can't have
        // a gap at both ends. A disabled axis keeps zero.
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }

        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }

        return offset;
    }

    private float GetNormalized(int axis, bool layout = true)
    {
        if (layout && Content is not null) LayoutRebuilder.ForceRebuild(Content);
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        // Content that fits has no range to divide by, so the answer is one end or the other.
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1 : 0;
        // Content 1000 high with its bottom at -600, in a view of 0..400, gives 600 / 600 = 1: the
        // top is showing.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !float.IsFinite(value)) return;
        // Positions are read here, so a list filled this frame must be laid out first.
        LayoutRebuilder.ForceRebuild(Content);
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float hidden = (axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height);
        float vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        // The inverse of GetNormalized: with 600 hidden and the view starting at 0, a value of 0.5
        // puts the content's lower edge at -300. The value isn't limited to 0..1.
        float targetMin = vMin - value * hidden;
        var p = Content.AnchoredPosition;
        // The shift is measured in the view's space but added to AnchoredPosition, which fits when
        // the content is an unscaled direct child of the view.
        float shift = targetMin - cMin;
        if (Math.Abs(shift) < 0.001f) return;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        Content.AnchoredPosition = p;
        Velocity = Vector2.Zero;
        UpdateBounds();
        OnValueChanged.Invoke(new Vector2(GetNormalized(0, false), GetNormalized(1, false)));
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below viewSize. In a view of 550,
    /// pulling 100 too far gives (1 - 1 / 1.1) * 550 = 50, so the content follows half the way. The
    /// sign matches the offset's.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has passed the target from either side; it then lands on the target
        // with zero velocity, so the spring doesn't swing past.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }

        return output;
    }
}
