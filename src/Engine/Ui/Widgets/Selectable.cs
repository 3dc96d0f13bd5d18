using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>How a widget shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>Tinted by state, greyed while disabled, slightly smaller while pressed.</summary>
    TintAndScale,

    /// <summary>Tinted and greyed, never scaled.</summary>
    Tint,

    /// <summary>Always drawn as it is (progress bars made of sliders, invisible hit areas).</summary>
    None,
}

/// <summary>Tints for the states of a widget, multiplied into everything it draws.</summary>
public readonly record struct StateTints(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly StateTints Default = new(
        Color.White,
        new Color(1.06f, 1.06f, 1.06f),
        new Color(0.84f, 0.84f, 0.84f),
        new Color(0.95f, 0.95f, 0.95f, 0.92f));

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the widgets the player presses: an interactable switch (combined with the canvas groups
/// above), and a pressed, highlighted and disabled look: a tint of the widget and its children, and a
/// slight shrink while pressed. The look animates on unscaled time, so it works while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float TintSpeed = 14f;
    private const float ScaleSpeed = 18f;
    private const float FlashSeconds = 0.12f;

    private bool _pointerDown;
    private bool _pointerInside;
    private float _flash;
    private Color _tint = Color.White;
    private float _scale = 1f;
    private float _grey;
    private bool _snap = true;

    public bool Interactable { get; set; } = true;

    private sealed class CreatedHooks
    {
        public readonly List<Action<Selectable>> Hooks = [];
    }

    private static readonly EngineLocal<CreatedHooks> Created = new(() => new CreatedHooks());

    /// <summary>
    /// Runs <paramref name="hook"/> for every widget the current engine creates from now on (buttons,
    /// toggles, sliders), as each is added: the place to give every widget something the game wants on all
    /// of them, such as its press sound.
    /// </summary>
    public static void OnEveryCreated(Action<Selectable> hook) => Created.Value.Hooks.Add(hook);

    protected internal override void Awake()
    {
        base.Awake();
        if (!Created.HasValue) return;
        foreach (var hook in Created.Value.Hooks.ToArray()) hook(this);
    }


    public SelectableTransition Transition { get; set; } = SelectableTransition.TintAndScale;

    public StateTints Tints { get; set; } = StateTints.Default;

    /// <summary>How grey the widget and its children turn while disabled (0 keeps the colours).</summary>
    public float DisabledDesaturation { get; set; } = 0.85f;

    /// <summary>Scale while pressed; 1 switches the effect off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Whether the state tint also applies to the children (labels, icons); off tints nothing but draws normally.</summary>
    public bool TintChildren { get; set; } = true;

    /// <summary>The graphic that shows the widget's body; its size is the widget's hit area when nothing else is hit.</summary>
    public Graphic? TargetGraphic { get; set; }

    public RectTransform RectTransform => GameObject.RectTransform!;

    internal Color CurrentTint => _tint;
    internal float CurrentScale => _scale;
    internal float CurrentDesaturation => _grey;

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(Transform).Interactable;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside || _flash > 0) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsPressed => CurrentState == SelectionState.Pressed;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    /// <summary>Shows the pressed look briefly, as when pressed from code.</summary>
    protected void FlashPressed() => _flash = FlashSeconds;

    protected internal override void OnEnable() => _snap = true;

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        _flash = 0;
        _tint = Color.White;
        _scale = 1f;
        _grey = 0;
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_flash > 0) _flash = Math.Max(0, _flash - dt);
        var state = CurrentState;
        bool look = Transition != SelectableTransition.None;
        var targetTint = look ? Tints.For(state) : Color.White;
        float targetScale = Transition == SelectableTransition.TintAndScale && state == SelectionState.Pressed ? PressedScale : 1f;
        float targetGrey = look && state == SelectionState.Disabled ? Math.Clamp(DisabledDesaturation, 0f, 1f) : 0f;
        if (_snap)
        {
            _tint = targetTint;
            _scale = targetScale;
            _grey = targetGrey;
            _snap = false;
            return;
        }

        float k = 1 - MathF.Exp(-TintSpeed * dt);
        _tint = Color.Lerp(_tint, targetTint, k);
        _grey += (targetGrey - _grey) * k;
        _scale += (targetScale - _scale) * (1 - MathF.Exp(-ScaleSpeed * dt));
        if (Math.Abs(_scale - targetScale) < 0.001f) _scale = targetScale;
    }
}
