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
    public readonly string[] names = Names;
    public readonly string[] alphas = Alphas;

    private static readonly string[] Names = ["K", "M", "B", "T"];
    private static readonly string[] Alphas = Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray();

    // The texts made lately, by the digits they show: labels showing an amount they (or any label) showed
    // before reuse the text, so a running location makes no new text once its amounts have all been shown.
    // Four places for each key's set: a full location shows a few thousand texts over thirty farms'
    // powers of 1000 without one pushing another out.
    private const int SetBits = 11;
    private const int Sets = 1 << SetBits;
    private const int Ways = 4;
    private static readonly string?[] Cache = new string?[Sets * Ways];

    public ScientificNotation(double value)
    {
        // An infinite amount would have no digits at all; show the largest representable one instead.
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        if (value == 0 || double.IsNaN(value)) return;

        baseValue = value;
        exponent = ExponentOf(value);
        significand = value * Math.Pow(0.001, exponent);
        (befor, after) = SplitDigits(value, exponent);
        name = Suffix(exponent);
    }

    /// <summary>
    /// The same text as <c>new ScientificNotation(value).ToString()</c>, made without garbage when a text
    /// with the same digits was made lately.
    /// </summary>
    public static string Format(double value)
    {
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        if (value == 0 || double.IsNaN(value)) return "0";
        ushort exp = ExponentOf(value);
        var (whole, frac) = SplitDigits(value, exp);
        // The decimals the text shows (see ToString): two under 10, one under 100, none above.
        int shown = whole < 10 ? frac / 10 : whole < 100 && frac >= 100 ? frac / 100 : 0;
        // The text is written on the stack first: a kept one is found by its characters, and only a text never
        // made before (or pushed out since) costs a string. The digits pick the set.
        Span<char> chars = stackalloc char[MaxLength];
        var text = chars[..Write(exp, whole, frac, chars)];
        ulong key = ((ulong)exp << 32) | ((ulong)whole << 16) | (uint)shown;
        int set = (int)((key * 0x9E3779B97F4A7C15UL) >> (64 - SetBits));
        int first = set * Ways;
        // Each set is kept most recently used first: a hit moves to the front, a new text goes in front and the
        // set's least recently used one drops out. Engines on other threads may interleave these moves; the
        // worst they do is keep a text twice or drop one, never hand out a wrong one (texts are compared).
        for (int i = first; i < first + Ways; i++)
        {
            if (Cache[i] is not { } entry) break;
            if (!entry.AsSpan().SequenceEqual(text)) continue;
            for (int j = i; j > first; j--) Cache[j] = Cache[j - 1];
            Cache[first] = entry;
            return entry;
        }

        string made = new(text);
        for (int j = first + Ways - 1; j > first; j--) Cache[j] = Cache[j - 1];
        Cache[first] = made;
        return made;
    }

    /// <summary>Longest text <see cref="Write(double, Span{char})"/> writes ("65535zz" and room to spare).</summary>
    public const int MaxLength = 16;

    /// <summary>
    /// Writes the text of <see cref="Format"/> into <paramref name="destination"/> (at least
    /// <see cref="MaxLength"/> long) and returns its length: labels that change every frame show it without a string.
    /// </summary>
    public static int Write(double value, Span<char> destination)
    {
        if (double.IsPositiveInfinity(value)) value = double.MaxValue;
        if (value == 0 || double.IsNaN(value))
        {
            destination[0] = '0';
            return 1;
        }

        ushort exp = ExponentOf(value);
        var (whole, frac) = SplitDigits(value, exp);
        return Write(exp, whole, frac, destination);
    }

    // ToString's text from the digits alone, written into a span (no notation object, no boxed arguments);
    // returns its length.
    private static int Write(int exp, ushort befor, ushort after, Span<char> text)
    {
        int i = exp - 5;
        char first = exp switch { 0 => '\0', 1 => 'K', 2 => 'M', 3 => 'B', 4 => 'T', _ => (char)('a' + Math.Clamp(i / 26, 0, 25)) };
        char second = exp > 4 ? (char)('a' + Math.Clamp(i % 26, 0, 25)) : '\0';
        int decimals = 0;
        int shown = 0;
        if (after != 0 && befor < 10 && after >= 10)
        {
            decimals = 2;
            shown = after / 10;
        }
        else if (after != 0 && befor is >= 10 and < 100 && after >= 100)
        {
            decimals = 1;
            shown = after / 100;
        }

        befor.TryFormat(text, out int length, default, Inv);
        if (decimals > 0)
        {
            text[length++] = '.';
            if (decimals == 2) text[length++] = (char)('0' + shown / 10);
            text[length++] = (char)('0' + shown % 10);
        }

        if (first != '\0') text[length++] = first;
        if (second != '\0') text[length++] = second;
        return length;
    }

    private static ushort ExponentOf(double value) => TruncToUShort(Math.Log(value) / Math.Log(1000));

    /// <summary>
    /// Integer part and first three decimals of value / 1000^exp, truncated. The digits come from the
    /// shortest text that round-trips the value, shifted by whole powers of ten, so 1200 reads 1.20K
    /// where double arithmetic (1200 × 0.001 is stored just below 1.2) would give 1.19K.
    /// </summary>
    private static (ushort Befor, ushort After) SplitDigits(double value, int exp)
    {
        if (!(value > 0)) return (0, 0);
        // Worked on the characters in place: this runs for every label update.
        Span<char> text = stackalloc char[40];
        if (!value.TryFormat(text, out int length, "R", Inv)) return SplitDigitsSlow(value, exp);
        text = text[..length];
        int e = 0;
        int ePos = text.IndexOfAny('E', 'e');
        if (ePos >= 0)
        {
            e = int.Parse(text[(ePos + 1)..], NumberStyles.AllowLeadingSign, Inv);
            text = text[..ePos];
        }

        int dot = text.IndexOf('.');
        Span<char> digits = stackalloc char[40];
        int count = 0;
        foreach (char c in text)
        {
            if (c != '.') digits[count++] = c;
        }

        digits = digits[..count];
        int point = (dot < 0 ? text.Length : dot) + e - 3 * exp;

        double whole;
        if (point <= 0) whole = 0;
        else if (point > 64) return SplitDigitsSlow(value, exp);
        else
        {
            Span<char> wholeText = stackalloc char[point];
            for (int i = 0; i < point; i++) wholeText[i] = i < count ? digits[i] : '0';
            whole = double.Parse(wholeText, NumberStyles.Float | NumberStyles.AllowThousands, Inv);
        }

        // The first three decimals, zeros where the digits run out.
        int frac = 0;
        for (int j = 0; j < 3; j++)
        {
            int at = point + j;
            int digit = point >= count || at < 0 || at >= count ? 0 : digits[at] - '0';
            frac = frac * 10 + digit;
        }

        return (TruncToUShort(whole), (ushort)frac);
    }

    // The text-based reading, kept for shapes of "R" text the fast reading does not expect.
    private static (ushort Befor, ushort After) SplitDigitsSlow(double value, int exp)
    {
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
