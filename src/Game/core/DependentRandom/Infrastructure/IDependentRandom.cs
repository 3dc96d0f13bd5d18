namespace Orvel.DependentRandom.Infrastructure;

/// <summary>
/// Draws whose odds depend on the key's history: an outcome that has not come up for a while becomes
/// likelier, one that just came up less likely.
/// </summary>
public interface IDependentRandom : IDisposable
{
    /// <summary>One yes-or-no draw with <paramref name="chance"/> a fraction from 0 to 1.</summary>
    bool Roll(string key, float chance);

    /// <summary>
    /// Picks an outcome index from relative weights (non-negative values). The array is overwritten with
    /// the draw's final chances, so a caller drawing again with it starts from them.
    /// </summary>
    int Roll(string key, float[] chances);
}
