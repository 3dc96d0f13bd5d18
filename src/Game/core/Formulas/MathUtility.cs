namespace Game.Core;

/// <summary>Progression maths shared by every price and affordable-level formula.</summary>
public static class MathUtility
{
    public static double ArithmeticProgression(double first, double increaseNumber, int index) =>
        first + (index - 1) * increaseNumber;

    /// <summary>Sum of <paramref name="count"/> terms starting at term <paramref name="startIndex"/>.</summary>
    public static double ArithmeticProgressionSumm(double first, double increaseNumber, int startIndex, int count) =>
        (2 * (first + (startIndex - 1) * increaseNumber) + (count - 1) * increaseNumber) * 0.5 * count;

    public static double GeometricProgression(double first, double multiplierNumber, int index) =>
        Math.Pow(multiplierNumber, index - 1) * first;

    /// <summary>Sum of <paramref name="count"/> terms starting at term <paramref name="startIndex"/>, in closed form.</summary>
    public static double GeometricProgressionSumm(double first, double multiplierNumber, int startIndex, int count)
    {
        double factor = multiplierNumber == 1.0
            ? count
            : (Math.Pow(multiplierNumber, count) - 1) / (multiplierNumber - 1);
        return GeometricProgression(first, multiplierNumber, startIndex) * factor;
    }

    /// <summary>
    /// How many consecutive terms from <paramref name="startIndex"/> on can be paid with
    /// <paramref name="summAmount"/> when every term is scaled by <paramref name="bonusPrice"/>:
    /// the largest n with sum × bonusPrice ≤ amount.
    /// </summary>
    public static int GeometricProgressionExponentFromAmount(double first, double multiplierNumber, int startIndex, double summAmount, float bonusPrice)
    {
        double next = GeometricProgression(first, multiplierNumber, startIndex);
        double d = next * bonusPrice;
        if (!(d > 0) || !double.IsFinite(d)) return 0;
        if (!(summAmount >= d)) return 0;

        int n = multiplierNumber == 1.0
            ? NumberConversion.TruncToInt(summAmount / d)
            : NumberConversion.TruncToInt(Math.Floor(Math.Log(1 - (1 - multiplierNumber) * summAmount / d, multiplierNumber)));

        // The logarithm can land a hair either side of a whole number. Settle the boundary with the very
        // product the buildings charge (sum × price skill), so a count shown as affordable is always payable.
        if (n > 0 && n < int.MaxValue)
        {
            for (int i = 0; i < 2 && n > 0 && Cost(n) > summAmount; i++) n--;
            for (int i = 0; i < 2 && n < int.MaxValue && Cost(n + 1) <= summAmount; i++) n++;
        }

        return n;

        double Cost(int count) => GeometricProgressionSumm(first, multiplierNumber, startIndex, count) * bonusPrice;
    }
}
