/*
 * Keeps one number inside a range and maps it both ways between pointer position, value and
 * anchors. Pointer handlers go through SetFromPointer to NormalizedValue, whose setter scales 0..1
 * to the range. That write, the bound setters and the value setters all end in Set, which clamps,
 * stores, redraws and then notifies. UpdateVisuals reads the stored value back as a fraction, so
 * the anchors follow the value after clamping and rounding, not the raw pointer.
 */
using System.Numerics;
using Farmline.Engine.Input;

namespace Farmline.Engine.Ui;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle and a
/// handle. Pressing or dragging on it sets the value at the pointer (no drag threshold). <see cref="OnValueChanged"/>
/// runs only when the value really changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fill;
    private RectTransform? _handle;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            // Moving a bound can push the value along: with the defaults, a minimum of 10 makes
            // the range 1..10, so the value goes from 0 to 1 and listeners hear of it.
            _min = Finite(value);
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value);
            Set(_value, true);
        }
    }

    /// <summary>Stretched from the start of the area to the value; its anchors are driven.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value; its anchors are driven.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero. A reversed range still works: from 10 to 0, 7.5 gives
        // -2.5 / -10 = 0.25.
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value), 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The parent is measured because the driven anchors are fractions of it, which keeps the
        // handle under the pointer.
        var area = (_handle?.Parent ?? _fill?.Parent) as RectTransform ?? GameObject.RectTransform;
        if (area is null) return;
        var local = area.ScreenPointToLocalPoint(screenPoint);
        var r = area.Rect;
        // With XMin -50 and width 100, a local X of 25 gives 0.75, which right-to-left turns into
        // 0.25.
        float t = Axis == 0
            ? r.Width > 0 ? (local.X - r.XMin) / r.Width : 0
            : r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float input, bool notify)
    {
        // The bounds may be in either order, and Math.Clamp throws when its minimum exceeds its
        // maximum.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Math.Clamp(Finite(input), lo, hi);
        // Halves round to the even number: 2.5 gives 2, 3.5 gives 4.
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value)
        {
            // An unchanged value can still need a redraw, since a bound or a rect may have just
            // changed.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        bool rev = Reversed;
        if (_fill is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (axis == 0)
            {
                // At 0.25 the reversed fill spans 0.75..1, so it grows from the far edge.
                if (rev) min.X = 1 - n;
                else max.X = n;
            }
            else
            {
                if (rev) min.Y = 1 - n;
                else max.Y = n;
            }

            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }

        if (_handle is not null)
        {
            float p = rev ? 1 - n : n;
            _handle.AnchorMin = axis == 0 ? new Vector2(p, 0) : new Vector2(0, p);
            _handle.AnchorMax = axis == 0 ? new Vector2(p, 1) : new Vector2(1, p);
        }
    }

    /// <summary>
    /// NaN would pass through Math.Clamp and never equal the stored value; infinities also become
    /// 0, not a bound.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
