using System.Globalization;

namespace Game.UI;

/// <summary>
/// Gold amounts as players read them: at most three significant digits, truncated (never rounded),
/// then a suffix for the power of 1000: K, M, B, T, then aa, ab … zz.
/// </summary>
public class ScientificNotation
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ushort exponent;
    public double significand;
    public ushort befor;
    public ushort after;
    public double baseValue;
    public string name = "";
    public readonly string[] names = ["K", "M", "B", "T"];
    public readonly string[] alphas = Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray();

    public ScientificNotation(double value)
    {
        // An infinite amount would have no digits at all; show the largest representable one instead.
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        if (value == 0 || double.IsNaN(value)) return;

        baseValue = value;
        exponent = TruncToUShort(Math.Log(value) / Math.Log(1000));
        significand = value * Math.Pow(0.001, exponent);
        (befor, after) = SplitDigits(value, exponent);
        name = Suffix(exponent);
    }

    /// <summary>
    /// Integer part and first three decimals of value / 1000^exp, truncated. The digits come from the
    /// shortest text that round-trips the value, shifted by whole powers of ten, so 1200 reads 1.20K
    /// where double arithmetic (1200 × 0.001 is stored just below 1.2) would give 1.19K.
    /// </summary>
    private static (ushort Befor, ushort After) SplitDigits(double value, int exp)
    {
        if (!(value > 0)) return (0, 0);
        var text = value.ToString("R", Inv);
        int e = 0;
        int ePos = text.IndexOfAny(['E', 'e']);
        if (ePos >= 0)
        {
            e = int.Parse(text[(ePos + 1)..], NumberStyles.AllowLeadingSign, Inv);
            text = text[..ePos];
        }

        int dot = text.IndexOf('.', StringComparison.Ordinal);
        string digits = dot < 0 ? text : text.Remove(dot, 1);
        int point = (dot < 0 ? text.Length : dot) + e - 3 * exp;
        string whole = point <= 0 ? "0" : point >= digits.Length ? digits + new string('0', point - digits.Length) : digits[..point];
        string frac = point >= digits.Length ? "" : point < 0 ? new string('0', -point) + digits : digits[point..];
        frac = (frac + "000")[..3];
        return (TruncToUShort(double.Parse(whole, Inv)), ushort.Parse(frac, Inv));
    }

    private string Suffix(int exp)
    {
        if (exp == 0) return "";
        if (exp <= 4) return names[exp - 1];
        int i = exp - 5;
        return alphas[Math.Clamp(i / 26, 0, 25)] + alphas[Math.Clamp(i % 26, 0, 25)];
    }

    /// <summary>Truncation toward zero into 0..65535: not-a-number and negatives give 0.</summary>
    private static ushort TruncToUShort(double v)
    {
        if (double.IsNaN(v) || v <= 0) return 0;
        return v >= ushort.MaxValue ? ushort.MaxValue : (ushort)Math.Truncate(v);
    }

    private string AfterDigits(int count) => after.ToString(Inv)[..count];

    public override string ToString()
    {
        if (baseValue == 0) return "0";
        if (after == 0) return string.Format(Inv, "{0}{1}", befor, name);
        if (befor < 10)
        {
            if (after < 10) return string.Format(Inv, "{0}{1}", befor, name);
            if (after < 100) return string.Format(Inv, "{0}.0{1}{2}", befor, AfterDigits(1), name);
            return string.Format(Inv, "{0}.{1}{2}", befor, AfterDigits(2), name);
        }

        if (befor < 100)
        {
            if (after < 100) return string.Format(Inv, "{0}{1}", befor, name);
            return string.Format(Inv, "{0}.{1}{2}", befor, AfterDigits(1), name);
        }

        return string.Format(Inv, "{0}{1}", befor, name);
    }

    /// <summary>Income per second, e.g. "1.50K/s".</summary>
    public string ToPerSeconds() => string.Format(Inv, "{0}/{1}", ToString(), TimeExtensions.Translate(TimeExtensions.CommonSecond));

    /// <summary>Power-of-1000 view: "12.34xT^1".</summary>
    public string ToExpView()
    {
        if (after == 0) return exponent == 0 ? befor.ToString(Inv) : string.Format(Inv, "{0}xT^{1}", befor, exponent);
        if (after < 10) return string.Format(Inv, "{0}xT^{1}", befor, exponent);
        if (after < 100) return string.Format(Inv, "{0}.0{1}xT^{2}", befor, AfterDigits(1), exponent);
        return string.Format(Inv, "{0}.{1}xT^{2}", befor, AfterDigits(2), exponent);
    }
}
