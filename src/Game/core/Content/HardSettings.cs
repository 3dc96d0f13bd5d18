/*
 * Holds the prices read from the hardSettings section of a location file into LocationContent.
 * Fields without ContentOptional are the forest and farm building prices, and JSON is matched by
 * field name, so keep the spellings in step with the content files.
 */
using Farmline.Engine.Json;
namespace Game.Core;

/// <summary>Hard-currency prices of one location. Only the forest and new-farm prices are used by the game.</summary>
public class HardSettings
{
    [ContentOptional] public string farmName = "";
    /// <summary>
    /// Text, and not the lookup key: GameContent finds a location by the integer Settings.id.
    /// </summary>
    [ContentOptional] public string id = "";
    [ContentOptional] public string description = "";
    public float ForestRemoveMinutePrice;
    public float ForestRemoveMinPrice;
    [ContentOptional] public float MarketTripMinutePrice;
    [ContentOptional] public float WheelSpinFirstPrice;
    [ContentOptional] public float WheelSpinPiceIncrease;
    [ContentOptional] public float PrestigeComfortPrice;
    [ContentOptional] public float PrestigeComfortPriceIncrease;
    public float FarmBuildingMinutePrice;
    public float BarmBuidingMinPrice;
    [ContentOptional] public float CoinsPrice1;
    [ContentOptional] public float CoinsPrice2;
    [ContentOptional] public float CoinsPrice3;
    [ContentOptional] public float CoinsRate1;
    [ContentOptional] public float CoinsRate2;
    [ContentOptional] public float CoinsRate3;
}
