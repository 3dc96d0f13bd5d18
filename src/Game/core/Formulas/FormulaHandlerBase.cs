/*
 * Declares the prices, incomes, capacities and arrival counts that FormulaHandlerV1 computes from
 * a location's balance record. Settings must be filled, normally through Init, before a formula
 * reads it. A farm's first level-up price or first-level income is obtained from its index, then
 * passed with the level into the level-dependent methods. Farm indexes and levels count from 1.
 */
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// The economy's formulas for the current location. Every operation is a pure function of the two
/// settings records taken at <see cref="Init"/> and of its arguments.
/// </summary>
public abstract class FormulaHandlerBase<T> : Singleton<T> where T : FormulaHandlerBase<T>, new()
{
    private FarmLocationSettings? _settings;

    /// <summary>The current location's balance record.</summary>
    public FarmLocationSettings Settings
    {
        get => _settings ?? throw new InvalidOperationException($"{GetType().Name} was used before Init gave it a location's settings.");
        set => _settings = value;
    }

    /// <summary>The current location's hard-currency prices.</summary>
    public HardSettings? HardSettings;

    /// <summary>
    /// With no location source loaded, FormulaHandlerV1 logs an error and keeps the records it had.
    /// </summary>
    public abstract void Init();
    public abstract double GetNewFarmPrice(int newFarmIndex);
    public abstract double FirstFarmLevelUpPrice(int farmIndex);
    public abstract double FirstLevelFarmIncome(int farmIndex);
    public abstract double GetOneLevelUpPriceFarm(double firstFarmLevelUpPrice, int currentLevel);
    /// <summary>
    /// Sums prices from currentLevel on: first price 100, multiplier 2, level 3 and 2 upgrades cost
    /// 400 + 800 = 1200.
    /// </summary>
    public abstract double GetNLevelUpPriceFarm(double firstFarmLevelUpPrice, int currentLevel, int upgradeLevelsCount);
    /// <summary>
    /// Inverts the sum above with each price scaled by bonusPrice; 0 when the next level alone
    /// costs too much.
    /// </summary>
    public abstract int CalculateFarmLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice);
    public abstract double GetFarmerIncome(double firstLevelFarmerIncome, int farmIndex, int farmLevel);
    /// <summary>
    /// Counts only entries past the current index: for arrival levels 1, 10, 25, index 0 and level
    /// 25 give 2.
    /// </summary>
    public abstract int AddFarmAnimal(int nextFarmLevel, int currentAnimalListIndex);
    public abstract double GetOneLevelUpPriceBarn(int currentLevel);
    public abstract double GetNLevelUpPriceBarn(double firstBarnLevelUpPrice, int currentLevel, int upgradeLevelsCount);
    public abstract int CalculateBarnLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice);
    public abstract double BarnWorkerLoadCapacityByLevelUp(int level);
    public abstract int AddBarnWorker(int nextBarnLevel, int currentWorkerListIndex);
    public abstract double GetOneLevelUpPriceStation(int currentLevel);
    public abstract double GetNLevelUpPriceStation(double firstStationLevelUpPrice, int currentLevel, int upgradeLevelsCount);
    public abstract int CalculateStationLevelAmountForUpgrade(double firstFarmLevelUpPrice, int currentLevel, double goldAmount, float bonusPrice);
    public abstract double StationWorkerLoadCapacityByLevelUp(int level);
    public abstract int AddStationWorker(int nextStationLevel, int currentWorkerListIndex);
    public abstract double FarmManagerNPrice(int managerNumber);
    /// <summary>
    /// Uses the new-farm price at 3n − 2, so managers 1, 2, 3 follow farms 1, 4, 7.
    /// </summary>
    public abstract double BarnManagerNPrice(int managerNumber);
    public abstract double StationManagerNPrice(int managerNumber);
}
