using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The player: first start, last pause, locations reached and the two currencies.</summary>
public class PlayerModel
{
    public DateTime? FirstApplicationStart;

    /// <summary>When the application last went to the background; null before the first time.</summary>
    public DateTime? LastApplicationPauseOn;

    /// <summary>The location being played; start-up loads its scene.</summary>
    public int LastLocationIndex;

    /// <summary>The highest unlocked location id, 1 to 10.</summary>
    public int MaxActivatedLocationId;

    /// <summary>Gold; changed only through the game state so its change event fires.</summary>
    public double GoldAmount;

    public int HardAmount;

    /// <summary>Prestige contracts bought with hard currency; raises the next one's hard price.</summary>
    public int PrestigeUpgradeCount;

    [LoadingConstructor]
    public PlayerModel(DateTime? firstApplicationStart, DateTime? lastApplicationPauseOn, int lastLocationIndex,
        int maxActivatedLocationId, double goldAmount, int hardAmount, int prestigeUpgradeCount)
    {
        FirstApplicationStart = firstApplicationStart;
        LastApplicationPauseOn = lastApplicationPauseOn;
        LastLocationIndex = lastLocationIndex;
        MaxActivatedLocationId = maxActivatedLocationId;
        GoldAmount = goldAmount;
        HardAmount = hardAmount;
        PrestigeUpgradeCount = prestigeUpgradeCount;
    }
}
