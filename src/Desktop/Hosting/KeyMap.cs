/*
 * Pairs engine keys with raylib key codes in one fixed table, to be walked pair by pair, each
 * pair's codes being reduced to the single pressed and down flags that InputBridge.ApplyKey takes.
 */
using Farmline.Engine.Input;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>raylib key codes behind each key the game reads.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Codes is an array because several physical keys can stand for one engine key: with Enter and
    /// KpEnter both held, letting go of one must leave down true, or ApplyKey would release
    /// Key.Enter early.
    /// </summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey[] Codes)> Keys =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.PageUp, [KeyboardKey.PageUp]),
        (Key.PageDown, [KeyboardKey.PageDown]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.F2, [KeyboardKey.F2]),
        (Key.F3, [KeyboardKey.F3]),
        (Key.F4, [KeyboardKey.F4]),
        (Key.F5, [KeyboardKey.F5]),
        (Key.F6, [KeyboardKey.F6]),
        (Key.F7, [KeyboardKey.F7]),
        (Key.F8, [KeyboardKey.F8]),
        (Key.F9, [KeyboardKey.F9]),
        (Key.F10, [KeyboardKey.F10]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.F12, [KeyboardKey.F12]),
    ];
}
