namespace Game.Core;

/// <summary>
/// The farms of a location fall into four income bands. A farm's first-level income grows from the first
/// farm's by its band's multiplier (from the location's settings) once per farm before it.
/// </summary>
public static class IncomeBands
{
    /// <summary>The first farm of each band, ascending.</summary>
    public static readonly IReadOnlyList<int> FirstFarms = [1, 9, 18, 25];

    /// <summary>The band of a farm: 0 for the first farms, up to <see cref="FirstFarms"/>.Count − 1.</summary>
    public static int Of(int farmIndex)
    {
        for (int band = FirstFarms.Count - 1; band > 0; band--)
        {
            if (farmIndex >= FirstFarms[band]) return band;
        }
        return 0;
    }

    public static float Multiplier(FarmLocationSettings s, int band) => band switch
    {
        0 => s.farmerNewFarmIncomeMultiplier,
        1 => s.farmerNewFarmIncomeMultiplier2,
        2 => s.farmerNewFarmIncomeMultiplier3,
        _ => s.farmerNewFarmIncomeMultiplier4,
    };

    /// <summary>The settings field that holds a band's multiplier, for content problems.</summary>
    public static string MultiplierField(int band) =>
        band == 0 ? nameof(FarmLocationSettings.farmerNewFarmIncomeMultiplier) : $"{nameof(FarmLocationSettings.farmerNewFarmIncomeMultiplier)}{band + 1}";
}
