using System.Globalization;

namespace Game.Core;

/// <summary>
/// The developer panel's view of the current location's formulas: a few prices, counts and capacities
/// that show at a glance whether a location's numbers are sane.
/// </summary>
public static class FormulaOverview
{
    private static readonly int[] FarmLevelSteps = [1, 10, 50];
    private static readonly int[] CapacityLevels = [1, 10, 11, 50];

    /// <summary>
    /// Rows of (label, value text) for the handler's location and the given gold; <paramref name="number"/>
    /// writes the amounts (six significant digits when none is given).
    /// </summary>
    public static IReadOnlyList<(string Label, string Value)> Rows(FormulaHandlerV1 formulas, double gold, int farm1Level = 1, Func<double, string>? number = null)
    {
        var format = number ?? Plain;
        var rows = new List<(string, string)>();
        for (int farm = 1; farm <= 5; farm++)
            rows.Add(($"Farm {farm} price", format(formulas.GetNewFarmPrice(farm))));

        double farm1First = formulas.FirstFarmLevelUpPrice(1);
        foreach (int count in FarmLevelSteps)
            rows.Add(($"Farm 1 Lv {Whole(farm1Level)} x{Whole(count)}", format(formulas.GetNLevelUpPriceFarm(farm1First, farm1Level, count))));

        rows.Add(($"Farm 1 Lv {Whole(farm1Level)} affordable with {format(gold)}",
            Whole(formulas.CalculateFarmLevelAmountForUpgrade(farm1First, farm1Level, gold, 1f))));

        foreach (int level in CapacityLevels)
            rows.Add(($"Barn capacity Lv {Whole(level)}", format(formulas.BarnWorkerLoadCapacityByLevelUp(level))));
        foreach (int level in CapacityLevels)
            rows.Add(($"Station capacity Lv {Whole(level)}", format(formulas.StationWorkerLoadCapacityByLevelUp(level))));

        return rows;
    }

    private static string Plain(double value) => value.ToString("G6", CultureInfo.InvariantCulture);
    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
