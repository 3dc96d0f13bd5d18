using Farmline.Engine.Input;

namespace Farmline.Engine.Ui;

/// <summary>
/// An on/off widget. A click flips it; <see cref="OnValueChanged"/> runs only when the value really
/// changes. In a <see cref="ToggleGroup"/> switching one on switches the others off first, so their
/// "off" events come before its "on".
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            if (_isOn && IsActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        FlashPressed();
        IsOn = !IsOn;
    }

    /// <summary>Sets the value without asking the group (the group itself uses it).</summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Set(bool value, bool notify)
    {
        bool old = _isOn;
        _isOn = value;
        var group = _group;
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || !group.AnyTogglesOn() && !group.AllowSwitchOff)
            {
                // A group that needs one toggle on keeps this one on.
                _isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }

        UpdateGraphic();
        if (notify && _isOn != old) OnValueChanged.Invoke(_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void UpdateGraphic()
    {
        if (_graphic is not null) _graphic.StateAlpha = _isOn ? 1f : 0f;
    }
}

/// <summary>Makes toggles exclusive: at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Core.Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other toggle of the group off; <paramref name="toggle"/> is the one that is on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle)) throw new ArgumentException($"Toggle '{toggle.Name}' is not in group '{Name}'.", nameof(toggle));
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, toggle)) t.SetFromGroup(false, sendCallback);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? FirstActiveToggle => _toggles.Find(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray()) t.SetFromGroup(false, sendCallback);
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>A group that needs one toggle on switches the first on when none is, and keeps only the first of several.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
            return;
        }

        var on = _toggles.Where(t => t.IsOn).ToList();
        for (int i = 1; i < on.Count; i++) on[i].IsOn = false;
    }
}
