using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;

namespace Game.Core;

/// <summary>Every price, income, capacity and arrival count of the production chain.</summary>
public class FormulaHandlerV1 : FormulaHandlerBase<FormulaHandlerV1>
{
    /// <summary>The highest hard price of buying the next farm at once.</summary>
    public const int MaxNewFarmHardPrice = 2500;

    /// <summary>Takes the records of the location that is being loaded.</summary>
    public override void Init()
    {
        var source = SceneManager.FindFirstObjectOfType<ILocationSettingsSource>();
        if (source is null)
        {
            Log.Error("FormulaHandlerV1: no location settings in the loaded scenes; the formulas keep their records.");
            return;
        }

        Init(source.Settings, source.HardSettings);
    }

    /// <summary>Takes the given records directly (tools and tests, which run without a location scene).</summary>
    public void Init(FarmLocationSettings settings, HardSettings hardSettings)
    {
        Settings = settings;
        HardSettings = hardSettings;
    }

    public override double GetNewFarmPrice(int newFarmIndex) =>
        MathUtility.GeometricProgression(Settings.farm1Price, Settings.farmPriceMultiplier, newFarmIndex);

    public override double FirstFarmLevelUpPrice(int farmIndex) =>
        MathUtility.GeometricProgression(Settings.farm1LevelUp1Price, Settings.farmPriceMultiplier, farmIndex);

    public override double FirstLevelFarmIncome(int farmIndex)
    {
        var s = Settings;
        if (farmIndex == 1) return s.animal1Income;
        float m = IncomeBands.Multiplier(s, IncomeBands.Of(farmIndex));
        return s.animal1Income * Math.Pow(m, farmIndex - 1);
    }

    public override double GetOneLevelUpPriceFarm(double firstFarmLevelUpPrice, int currentLevel) =>
        MathUtility.GeometricProgression(firstFarmLevelUpPrice, Settings.farmLevelUpMultiplier, currentLevel);

    public override double GetNLevelUpPriceFarm(double firstFarmLevelUpPrice, int currentLevel, int upgradeLevelsCount) =>
        MathUtility.GeometricProgressionSumm(firstFarmLevelUpPrice, Settings.farmLevelUpMultiplier, currentLevel, upgradeLevelsCount);

    public override int CalculateFarmLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice) =>
        MathUtility.GeometricProgressionExponentFromAmount(firstFarmLevelUpPrice, Settings.farmLevelUpMultiplier, currentLevel, goldAmount, bonusPrice);

    /// <summary>Gold per animal per work cycle of a farm at a level.</summary>
    public override double GetFarmerIncome(double firstLevelFarmerIncome, int farmIndex, int farmLevel)
    {
        var s = Settings;
        float g = s.farmerLevelIncomeIncrease + s.farmerLevelIncomeIncrease * farmLevel;
        double baseIncome = firstLevelFarmerIncome + g * firstLevelFarmerIncome * (farmLevel - 1);

        var bonuses = s.levelBonusList.bonusAtLevels;
        float mult = 1.0f;
        for (int i = 0; i < bonuses.Count && bonuses[i].level <= farmLevel; i++) mult = bonuses[i].incomeMult;

        // A list too short for entries 3 and 4 is refused when content loads; should one get here anyway,
        // the missing entry counts as never reached instead of failing every income.
        int entry3Level = bonuses.Count > 3 ? bonuses[3].level : int.MaxValue;
        int entry4Level = bonuses.Count > 4 ? bonuses[4].level : int.MaxValue;
        if ((farmIndex <= 10 && farmLevel >= entry3Level) || (farmIndex <= 20 && farmLevel > entry4Level))
            mult += (31 - farmIndex) / 4;

        return baseIncome * mult;
    }

    public override int AddFarmAnimal(int nextFarmLevel, int currentAnimalListIndex) =>
        ArrivalScan(Settings.newAnimalList, nextFarmLevel, currentAnimalListIndex);

    public override double GetOneLevelUpPriceBarn(int currentLevel) =>
        MathUtility.GeometricProgression(Settings.barn1Price, Settings.barnLevelMultiplier, currentLevel);

    public override double GetNLevelUpPriceBarn(double firstBarnLevelUpPrice, int currentLevel, int upgradeLevelsCount) =>
        MathUtility.GeometricProgressionSumm(firstBarnLevelUpPrice, Settings.barnLevelMultiplier, currentLevel, upgradeLevelsCount);

    public override int CalculateBarnLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice) =>
        MathUtility.GeometricProgressionExponentFromAmount(firstFarmLevelUpPrice, Settings.barnLevelMultiplier, currentLevel, goldAmount, bonusPrice);

    public override double BarnWorkerLoadCapacityByLevelUp(int level) =>
        LoadCapacity(Settings.donkey1LoadCapacity, Settings.donkeyLoadLevelMultiplier, Settings.donkeyLoadMultiplierCorrection, level);

    public override int AddBarnWorker(int nextBarnLevel, int currentWorkerListIndex) =>
        ArrivalScan(Settings.newDonkeyList, nextBarnLevel, currentWorkerListIndex);

    public override double GetOneLevelUpPriceStation(int currentLevel) =>
        MathUtility.GeometricProgression(Settings.station1Price, Settings.stationPriceLevelMultiplier, currentLevel);

    public override double GetNLevelUpPriceStation(double firstStationLevelUpPrice, int currentLevel, int upgradeLevelsCount) =>
        MathUtility.GeometricProgressionSumm(firstStationLevelUpPrice, Settings.stationPriceLevelMultiplier, currentLevel, upgradeLevelsCount);

    public override int CalculateStationLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice) =>
        MathUtility.GeometricProgressionExponentFromAmount(firstFarmLevelUpPrice, Settings.stationPriceLevelMultiplier, currentLevel, goldAmount, bonusPrice);

    public override double StationWorkerLoadCapacityByLevelUp(int level) =>
        LoadCapacity(Settings.worker1LoadCapacity, Settings.workerLoadMultiplier, Settings.workerLoadMultiplierCorrection, level);

    public override int AddStationWorker(int nextStationLevel, int currentWorkerListIndex) =>
        ArrivalScan(Settings.newWorkerList, nextStationLevel, currentWorkerListIndex);

    public override double FarmManagerNPrice(int managerNumber) =>
        GetNewFarmPrice(managerNumber) * Settings.managerPriceRatio;

    public override double BarnManagerNPrice(int managerNumber) =>
        GetNewFarmPrice(3 * managerNumber - 2) * Settings.managerPriceRatio;

    public override double StationManagerNPrice(int managerNumber) =>
        GetNewFarmPrice(3 * managerNumber - 2) * Settings.managerPriceRatio;

    /// <summary>
    /// Hard price of buying the next farm at once: it grows with the seconds of offline income that the
    /// gold price stands for, between the location's minimum and <see cref="MaxNewFarmHardPrice"/>.
    /// </summary>
    public int GetNewFarmHardPrice(double newFarmGoldPrice, double idleCashSumm)
    {
        var hard = Hard;
        int minPrice = NumberConversion.TruncToInt(hard.BarmBuidingMinPrice);
        if (idleCashSumm <= 0) return minPrice;

        float x = (float)(newFarmGoldPrice / idleCashSumm);
        if (float.IsNaN(x) || x <= 1f) return minPrice;
        if (float.IsPositiveInfinity(x)) return Math.Max(minPrice, MaxNewFarmHardPrice);

        // log_x(p) · x falls from a pole at x = 1 to its lowest point at x = e and only then rises; a
        // payback shorter than e seconds is priced as e seconds, so a cheaper farm never costs more.
        if (x < MathF.E) x = MathF.E;
        float log = (float)(Math.Log(hard.FarmBuildingMinutePrice) / Math.Log(x));
        float product = log * x;
        int v = Math.Min(NumberConversion.TruncToInt(product), MaxNewFarmHardPrice);
        return hard.BarmBuidingMinPrice >= v ? minPrice : v;
    }

    /// <summary>Hard price of finishing a forest clearing with <paramref name="timeSecond"/> left.</summary>
    public int GetForestRemovePrice(double timeSecond)
    {
        var hard = Hard;
        int v = NumberConversion.TruncToInt(hard.ForestRemoveMinutePrice * timeSecond / 60);
        return hard.ForestRemoveMinPrice >= v ? NumberConversion.TruncToInt(hard.ForestRemoveMinPrice) : v;
    }

    private HardSettings Hard => HardSettings ?? throw new InvalidOperationException("FormulaHandlerV1 was used before Init gave it a location's hard settings.");

    /// <summary>How many further entries of an ascending level list the next level reaches.</summary>
    private static int ArrivalScan(int[]? list, int nextLevel, int currentIndex)
    {
        if (list is null) return 0;
        for (int j = list.Length - 1; j >= currentIndex + 1; j--)
        {
            if (nextLevel >= list[j]) return j - currentIndex;
        }

        return 0;
    }

    private static double LoadCapacity(float firstCapacity, float growth, float correction, int level)
    {
        int t = level / 10;
        float kt = correction * t;
        double q = growth - (double)kt;
        return firstCapacity * Math.Pow(q, level - 1);
    }
}
