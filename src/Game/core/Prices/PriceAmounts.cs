using System.Globalization;
using Farmline.Engine.Diagnostics;

namespace Game.Models;

internal static class PriceAmounts
{
    /// <summary>
    /// A negative amount would pay the player for buying, and one that is not a finite number cannot be
    /// paid at all; both are broken content or a broken formula, not a player short of money.
    /// </summary>
    public static bool IsValid(double amount, out Exception? problem)
    {
        if (double.IsFinite(amount) && amount >= 0)
        {
            problem = null;
            return true;
        }

        string message = string.Create(CultureInfo.InvariantCulture, $"Amount: {amount}");
        Log.Error(message);
        problem = new InvalidOperationException("A price cannot be paid: " + message);
        return false;
    }
}
