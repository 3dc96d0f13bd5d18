namespace Game.Core;

/// <summary>One farm of the current row as the analytics see it: its number in the row and its level.</summary>
public readonly record struct FarmProgress(int Index, int Level);

/// <summary>
/// The current location's farm row as the analytics read it for the user properties. The location provides
/// it when its row is loaded; without it only the per-location properties of the game state are sent.
/// </summary>
public interface IFarmRowProgress
{
    /// <summary>The row holds at least one farm.</summary>
    bool HaveFarms { get; }

    /// <summary>The farms in row order.</summary>
    IReadOnlyList<FarmProgress> Farms { get; }
}
