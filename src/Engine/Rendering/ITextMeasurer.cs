using System.Numerics;

namespace Farmline.Engine.Rendering;

/// <summary>Measures text in the game font. Layout uses it; the desktop host supplies the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>The text's size; measured from its characters, so a label's own buffer needs no string.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size);
}

/// <summary>Font-free estimate for headless runs: every glyph is a fixed share of the size.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }

        return new Vector2(longest * size * 0.55f, lines * size * 1.15f);
    }
}

/// <summary>Text size as drawn now: the current engine's measurer, or the estimate when no engine runs.</summary>
public static class TextMeasure
{
    public static Vector2 Of(ReadOnlySpan<char> text, float size) =>
        (Core.GameEngine.HasCurrent ? Core.GameEngine.Current.TextMeasurer : ApproximateTextMeasurer.Instance).Measure(text, size);
}
