/*
 * Pins the progression sums behind prices and the conversion of doubles to whole numbers. Terms
 * are numbered from 1, and the sums start at any term. The affordability cases invert the
 * geometric sum: they ask how many terms from a start fit in an amount. A ratio of 1 has its own
 * cases, because the closed formula would divide by zero there.
 */
using Game.Core;

namespace Farmline.Game.Tests.Formulas;

public class MathUtilityTests
{
    [Theory]
    [InlineData(2.0, 3.0, 1, 2.0)]
    [InlineData(2.0, 3.0, 4, 11.0)]
    public void ArithmeticProgressionTerm(double first, double step, int index, double term)
    {
        Assert.Equal(term, MathUtility.ArithmeticProgression(first, step, index));
    }

    [Theory]
    [InlineData(2.0, 3.0, 1, 3, 15.0)] // 2 + 5 + 8
    [InlineData(2.0, 3.0, 3, 2, 19.0)] // 8 + 11
    public void ArithmeticProgressionSumFromATerm(double first, double step, int start, int count, double sum)
    {
        Assert.Equal(sum, MathUtility.ArithmeticProgressionSumm(first, step, start, count));
    }

    [Theory]
    [InlineData(3.0, 2.0, 1, 1, 3.0)]
    [InlineData(3.0, 2.0, 2, 3, 42.0)] // 6 + 12 + 24
    [InlineData(3.0, 1.0, 9, 4, 12.0)]
    [InlineData(3.0, 2.0, 5, 0, 0.0)]
    public void GeometricProgressionSumFromATerm(double first, double ratio, int start, int count, double sum)
    {
        // Start 2 with first 3 and ratio 2 begins at 6, not 3. Equality holds to nine decimals.
        Assert.Equal(sum, MathUtility.GeometricProgressionSumm(first, ratio, start, count), 9);
    }

    [Theory]
    [InlineData(3.0, 2.0, 2, 42.0, 3)]
    [InlineData(3.0, 2.0, 2, 41.99, 2)]
    [InlineData(3.0, 2.0, 2, 5.99, 0)]
    [InlineData(3.0, 1.0, 2, 10.0, 3)]
    public void AffordableTermsFromAnAmount(double first, double ratio, int start, double amount, int count)
    {
        // From term 2 the running sums are 6, 18 and 42, so 42 buys three, 41.99 two and 5.99
        // none.
        Assert.Equal(count, MathUtility.GeometricProgressionExponentFromAmount(first, ratio, start, amount, 1f));
    }

    [Fact]
    public void AnEndlessAmountAffordsTheMostThereIs()
    {
        Assert.Equal(int.MaxValue, MathUtility.GeometricProgressionExponentFromAmount(3, 1, 2, double.PositiveInfinity, 1f));
        // A last argument of 0 gives no terms, although 100 would cover four at 1 (6 + 12 + 24 +
        // 48 = 90).
        Assert.Equal(0, MathUtility.GeometricProgressionExponentFromAmount(3, 2, 2, 100, 0f));
    }

    /// <summary>
    /// Fractions drop toward zero on both sides, values beyond the int range stop at its ends, and
    /// NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, int.MaxValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(3e9, int.MaxValue)]
    [InlineData(-3e9, int.MinValue)]
    [InlineData(2.99, 2)]
    [InlineData(-2.99, -2)]
    [InlineData(0.0, 0)]
    public void TruncationToWholeNumbers(double value, int whole)
    {
        Assert.Equal(whole, NumberConversion.TruncToInt(value));
    }
}
