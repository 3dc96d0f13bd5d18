namespace Game.Core;

/// <summary>
/// The one place where the economy turns a floating-point value into a whole number. The rules are
/// written out here instead of relying on what the runtime's cast happens to do with NaN or overflow.
/// </summary>
public static class NumberConversion
{
    /// <summary>
    /// Truncates toward zero. NaN (a logarithm of a value at or below 0, 0/0 …) becomes 0; values beyond
    /// the int range, infinities included, stop at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/>.
    /// </summary>
    public static int TruncToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(value);
    }
}
