using System.Numerics;

namespace Farmline.Engine.Input;

/// <summary>Keys the game reacts to. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

/// <summary>
/// The device state the host reports at the start of each frame. Positions are screen points:
/// pixels with the origin at the bottom-left and y up (the host converts from its own space).
/// </summary>
public sealed class RawInput
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _held = [];

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPresent { get; set; } = true;

    /// <summary>Wheel movement this frame, in notches (positive = away from the user).</summary>
    public float Wheel { get; set; }

    public string TypedText { get; set; } = "";

    public IReadOnlySet<Key> PressedThisFrame => _pressed;
    public IReadOnlySet<Key> Held => _held;

    public bool WasPressed(Key key) => _pressed.Contains(key);
    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Hosts (and tests) call this for a key that went down this frame.</summary>
    public void Press(Key key)
    {
        _pressed.Add(key);
        _held.Add(key);
    }

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Called by the engine at the end of each frame: per-frame edges are cleared.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        Wheel = 0;
        TypedText = "";
    }
}
