/*
 * Carries the balance values of one location as plain fields filled from JSON. GameContent.Read
 * takes it from the settings section of each location file and keeps it under its id. No field is
 * mapped to another JSON name, so renaming one means changing the content files too.
 */
using Farmline.Engine.Json;
namespace Game.Core;

/// <summary>
/// One location's balance values. Sprites are referred to by their registered name.
/// </summary>
public class FarmLocationSettings
{
    public string farmName = "";
    public string farmNameTerm = "";
    /// <summary>
    /// Must differ between location files, since GameContent.Read throws on a repeat. It also
    /// selects the unlock price, element id − 1 of MapSettings.locationPrice, so id 1 takes element
    /// 0.
    /// </summary>
    public int id;
    [ContentOptional] public string description = "";
    [ContentOptional] public string farmIcon = "";
    public int maxFarmLevel;
    public int maxBarnLevel;
    public int maxStationLevel;
    public int maxFarmCount;
    [ContentOptional] public float trainLoadTime = 2.0f;
    [ContentOptional] public float trainStartInterval = 5.0f;
    [ContentOptional] public int managerInitLevel;
    /// <summary>
    /// Shared with LocationContent.FarmLevelBonusList, which returns this same object, so a change
    /// to either shows in both.
    /// </summary>
    public LevelBonusList levelBonusList = new();
    public float farm1Price;
    public float farmPriceMultiplier;
    public float farm1LevelUp1Price;
    public float farmLevelUpMultiplier;
    public float animal1Income;
    public float farmerLevelIncomeIncrease;
    public float farmerNewFarmIncomeMultiplier;
    public float farmerNewFarmIncomeMultiplier2;
    public float farmerNewFarmIncomeMultiplier3;
    public float farmerNewFarmIncomeMultiplier4;
    public int startingAnimalNumber;
    public int[] newAnimalList = [];
    public float feeding1Time;
    public float animal1EatingTime;
    public float barn1Price;
    public float barnLevelMultiplier;
    public float donkey1LoadCapacity;
    public float donkeyLoadLevelMultiplier;
    public float donkeyLoadMultiplierCorrection;
    public float donkey1Speed;
    public float donkeySpeedLevelAdd;
    public float donkey1UploadTime;
    [ContentOptional] public float donkeyUploadSpeedLevelMultiplier;
    public int donkeyStartNumbers;
    public int[] newDonkeyList = [];
    public float station1Price;
    public float stationPriceLevelMultiplier;
    public float worker1LoadCapacity;
    public float workerLoadMultiplier;
    public float workerLoadMultiplierCorrection;
    public float worker1UoloadTime;
    [ContentOptional] public float workerUploadSpeedMultiplier;
    public float worker1Speed;
    public float workerSpeedLevelAdd;
    public int workerStartNumbers;
    public int[] newWorkerList = [];
    public float managerPriceRatio;
    public float[] obstacleRemovePrice = [];
    public int[] obstacleRemoveTime = [];

    /// <summary>
    /// Writes this record alone, without the hard prices and the barn and station bonus lists that
    /// stand beside it in a location file.
    /// </summary>
    public string ToJSON(bool prettyPrint) => ContentJson.Write(this, prettyPrint);

    /// <summary>
    /// Parses through ContentJson only; the ContentValidator pass belongs to GameContent.Load and
    /// does not run here.
    /// </summary>
    public static FarmLocationSettings FromJSON(string json) => ContentJson.Read<FarmLocationSettings>(json, "FarmLocationSettings");
}
