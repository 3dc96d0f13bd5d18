using System.Numerics;
using System.Text;
using Farmline.Engine.Input;

namespace Farmline.Desktop.Hosting;

/// <summary>Turns what the window reports into the engine's device state (screen points: origin bottom-left, y up).</summary>
internal static class InputBridge
{
    public static Vector2 ToScreenPoints(Vector2 window, int height) => new(window.X, height - window.Y);

    /// <summary>A key is held while any of its codes is down; a press is an edge the host saw this frame.</summary>
    public static void ApplyKey(RawInput input, Key key, bool pressed, bool down)
    {
        if (pressed) input.Press(key);
        else if (!down && input.IsHeld(key)) input.Release(key);
    }

    /// <summary>Typed characters as text; code points that are not characters (lone surrogates, out of range) are dropped.</summary>
    public static string Typed(IEnumerable<int> codepoints)
    {
        // Nearly every frame types nothing: no enumerator for an empty list.
        if (codepoints is ICollection<int> { Count: 0 }) return "";
        StringBuilder? sb = null;
        foreach (int cp in codepoints)
        {
            if (!Rune.IsValid(cp) || cp < 0x20 || cp == 0x7F) continue;
            (sb ??= new StringBuilder()).Append(new Rune(cp).ToString());
        }

        return sb?.ToString() ?? "";
    }
}
