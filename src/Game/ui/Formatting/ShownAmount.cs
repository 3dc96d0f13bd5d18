namespace Game.UI;

/// <summary>
/// A gold amount as a label shows it, kept as characters: labels take them without a string, and the string
/// (for whoever reads the shown text) is made only when asked for, once per change.
/// </summary>
public sealed class ShownAmount
{
    private readonly char[] _chars = new char[ScientificNotation.MaxLength];
    private int _length;
    private string? _text;

    /// <param name="initial">The text shown before the first amount.</param>
    public ShownAmount(string initial = "")
    {
        initial.AsSpan(0, Math.Min(initial.Length, _chars.Length)).CopyTo(_chars);
        _length = Math.Min(initial.Length, _chars.Length);
        _text = initial;
    }

    /// <summary>The shown text as a string.</summary>
    public string Text => _text ??= new string(_chars, 0, _length);

    /// <summary>Takes <paramref name="value"/> and returns its characters (valid until the next call).</summary>
    public ReadOnlySpan<char> Set(double value)
    {
        Span<char> chars = stackalloc char[ScientificNotation.MaxLength];
        var text = chars[..ScientificNotation.Write(value, chars)];
        if (!text.SequenceEqual(_chars.AsSpan(0, _length)))
        {
            text.CopyTo(_chars);
            _length = text.Length;
            _text = null;
        }

        return _chars.AsSpan(0, _length);
    }
}
