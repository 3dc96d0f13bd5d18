/*
 * Checks the prices, incomes, arrival counts and capacities of FormulaHandlerV1 against numbers
 * worked out by hand from the test content. TestContent.Formulas lets a test change the settings
 * of location 1 and only then calls Init, so the handler starts from the changed values. Price
 * sums are also rebuilt level by level, and the reverse question, how many levels some gold buys,
 * is fed with prices from the forward formula. Two private classes at the end supply settings from
 * a component and an overridden farm price.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Game.Tests.Content;
using Game.Core;

namespace Farmline.Game.Tests.Formulas;

/// <summary>The formulas on the test location: farm 20 gold ×10, level-ups 10 gold ×1.1, bonuses at 10/25/50/100/200.</summary>
public class FormulaHandlerV1Tests
{
    private readonly FormulaHandlerV1 _f = TestContent.Formulas();

    /// <summary>
    /// Each farm multiplies both prices by 10: farm 3 costs 20 × 10² = 2000, and its first level-up
    /// 10 × 10² = 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 20.0, 10.0)]
    [InlineData(2, 200.0, 100.0)]
    [InlineData(3, 2000.0, 1000.0)]
    [InlineData(6, 2e6, 1e6)]
    public void NewFarmAndFirstLevelUpPricesGrowByTheFarmRatio(int farm, double price, double firstLevelUp)
    {
        Assert.Equal(price, _f.GetNewFarmPrice(farm), 9);
        Assert.Equal(firstLevelUp, _f.FirstFarmLevelUpPrice(farm), 9);
    }

    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(8, 128.0)] // 2^7: farms 1 to 8 use the first multiplier
    [InlineData(9, 6561.0)] // 3^8: from farm 9 the second one, applied to every step
    [InlineData(17, 43046721.0)] // 3^16
    [InlineData(18, 17179869184.0)] // 4^17
    [InlineData(25, 5.9604644775390625e16)] // 5^24
    public void LevelOneIncomeTakesTheBandOfTheFarm(int farm, double income)
    {
        // The tolerance is relative because the incomes span sixteen powers of ten: it is 1e-12 at
        // farm 1 and about 60,000 at farm 25.
        Assert.Equal(income, _f.FirstLevelFarmIncome(farm), income * 1e-12);
    }

    [Fact]
    public void FarmOneEarnsTheAnimalIncomeWhateverTheMultipliers()
    {
        var f = TestContent.Formulas(s =>
        {
            s.farmerNewFarmIncomeMultiplier = 77f;
            s.farmerNewFarmIncomeMultiplier2 = 0.5f;
        });
        // The multiplier is raised to the farm number minus one, so for farm 1 the power is 0 and
        // neither setting matters.
        Assert.Equal(1.0, f.FirstLevelFarmIncome(1));
    }

    [Fact]
    public void LevelOneIncomeWithNoBonusReachedIsTheFirstIncome()
    {
        Assert.Equal(5.0, _f.GetFarmerIncome(5.0, 1, 1));
        Assert.Equal(5.0, _f.GetFarmerIncome(5.0, 30, 1));
    }

    [Theory]
    [InlineData(2, 1.3)] // 1 × (1 + 0.1 × 3)
    [InlineData(9, 9.0)] // 1 + 0.1 × 80, the last level before the first bonus
    [InlineData(10, 21.8)] // 10.9 × the first bonus' 2
    [InlineData(25, 190.2)] // 63.4 × 3
    public void IncomeGrowsWithTheSquareOfTheLevelTimesTheBonusReached(int level, double income)
    {
        // Farm 21 lies past the low numbers that get an extra multiplier, so only the level and
        // its bonus show. Level 25 gives 1 + 2.6 × 24 = 63.4, times 3 is 190.2.
        Assert.Equal(income, _f.GetFarmerIncome(1.0, 21, level), 4);
        Assert.Equal(income * 3, _f.GetFarmerIncome(3.0, 21, level), 4);
    }

    /// <summary>
    /// The extra is added to the bonus, not multiplied with it: farm 10 at level 100 has 5 + 5 =
    /// 10. Farms 1 to 10 get it once entry 3 is reached, farms 11 to 20 only past level 200, so
    /// farm 11 has 6 at level 200 and 11 at 201. Farm 21 gets none.
    /// </summary>
    public static TheoryData<int, int, float> LowIndexBonusCases => new()
    {
        // entry 3 is level 100 (×5), entry 4 level 200 (×6)
        { 10, 99, 4f },
        { 10, 100, 5f + 5 },
        { 11, 100, 5f },
        { 11, 200, 6f },
        { 11, 201, 6f + 5 },
        { 20, 100, 5f },
        { 20, 200, 6f },
        { 20, 201, 6f + 2 },
        { 21, 100, 5f },
        { 21, 201, 6f },
        { 1, 100, 5f + 7 },
        { 3, 100, 5f + 7 },
        { 4, 100, 5f + 6 },
        { 8, 200, 6f + 5 },
        { 12, 201, 6f + 4 },
        { 19, 201, 6f + 3 },
    };

    [Theory]
    [MemberData(nameof(LowIndexBonusCases))]
    public void LowFarmNumbersGetAnExtraMultiplierFromEntryThreeOrAboveEntryFour(int farm, int level, float mult)
    {
        // This has to stay in single precision: the rounding error of 0.1f is multiplied by the
        // level and the bonus, and a double could miss the expected income at six decimals.
        float g = 0.1f + 0.1f * level;
        double baseIncome = 1 + g * 1.0 * (level - 1);
        Assert.Equal(baseIncome * mult, _f.GetFarmerIncome(1.0, farm, level), 6);
    }

    [Fact]
    public void ABonusListTooShortForEntriesThreeAndFourNeverReachesThemInsteadOfFailing()
    {
        // Removing two entries leaves levels 10, 25 and 50, so level 500 takes the last bonus, ×4,
        // and farm 1 never gets its extra 7.
        var f = TestContent.Formulas(s => s.levelBonusList.bonusAtLevels.RemoveRange(3, 2));
        float g = 0.1f + 0.1f * 500;
        Assert.Equal((1 + g * 499.0) * 4f, f.GetFarmerIncome(1.0, 1, 500), 6);
    }

    [Theory]
    [InlineData(1, 1, 10.0)]
    [InlineData(1, 2, 21.0)]
    [InlineData(3, 2, 25.41)] // 12.1 + 13.31
    [InlineData(1, 10, 159.374246)]
    public void NLevelPriceIsTheSumOfTheSingleLevelPrices(int level, int count, double price)
    {
        Assert.Equal(price, _f.GetNLevelUpPriceFarm(10, level, count), 3); // the ratio is the single-precision 1.1
        double single = 0;
        // The level passed in is the first one paid for: level 3 with count 2 adds the prices at
        // levels 3 and 4.
        for (int l = level; l < level + count; l++) single += _f.GetOneLevelUpPriceFarm(10, l);
        Assert.Equal(single, _f.GetNLevelUpPriceFarm(10, level, count), 6);
    }

    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(1, 7, 1f)]
    [InlineData(1, 25, 1f)]
    [InlineData(1, 50, 1f)]
    [InlineData(7, 10, 1f)]
    [InlineData(40, 3, 1f)]
    [InlineData(1, 10, 0.5f)]
    [InlineData(12, 33, 2f)]
    public void AffordableCountIsExactAtThePriceAndOneLessAUnitShort(int level, int n, float bonusPrice)
    {
        double first = _f.FirstFarmLevelUpPrice(1);
        // Gold exactly equal to the price is the edge where rounding could cost a level.
        // bonusPrice scales the whole price, so at 0.5 half the gold is enough.
        double gold = _f.GetNLevelUpPriceFarm(first, level, n) * bonusPrice;
        Assert.Equal(n, _f.CalculateFarmLevelAmountForUpgrade(first, level, gold, bonusPrice));
        Assert.Equal(n - 1, _f.CalculateFarmLevelAmountForUpgrade(first, level, gold - 1e-6 * gold, bonusPrice));
        // One gold less still pays for n - 1 levels, because the last level costs at least 10 in
        // these cases; ten levels at half price end with one of about 11.8.
        Assert.Equal(n - 1, _f.CalculateFarmLevelAmountForUpgrade(first, level, gold - 1, bonusPrice));
    }

    [Fact]
    public void A1000GoldFarmOneAffordsTwentyFiveLevels()
    {
        Assert.Equal(25, _f.CalculateFarmLevelAmountForUpgrade(10, 1, 1000, 1f));
        // The 25 levels leave 16.53 gold, and the 26th would cost 10 × 1.1^25, about 108.
        Assert.Equal(983.47, _f.GetNLevelUpPriceFarm(10, 1, 25), 2);
    }

    [Theory]
    [InlineData(9.99)]
    [InlineData(0.0)]
    [InlineData(-500.0)]
    [InlineData(double.NaN)]
    public void GoldBelowTheNextLevelAffordsNothing(double gold)
    {
        // The next farm level costs 10 and the next barn level 30, so even 9.99 buys neither;
        // negative gold and NaN also count as nothing to spend.
        Assert.Equal(0, _f.CalculateFarmLevelAmountForUpgrade(10, 1, gold, 1f));
        Assert.Equal(0, _f.CalculateBarnLevelAmountForUpgrade(30, 1, gold, 1f));
    }

    [Fact]
    public void BarnAndStationUseTheirOwnRatios()
    {
        var f = TestContent.Formulas(s =>
        {
            s.barnLevelMultiplier = 2f;
            s.stationPriceLevelMultiplier = 3f;
        });
        // Level 4 is three steps above the first, hence 2³ = 8 here and 3³ = 27 for the station.
        // The single-level methods take the starting price of 30 from the settings, while the
        // N-level ones are given it.
        Assert.Equal(30.0 * 8, f.GetOneLevelUpPriceBarn(4));
        Assert.Equal(30.0 * 27, f.GetOneLevelUpPriceStation(4));
        Assert.Equal(30.0 * (8 + 16), f.GetNLevelUpPriceBarn(30, 4, 2));
        Assert.Equal(30.0 * (27 + 81), f.GetNLevelUpPriceStation(30, 4, 2));
        Assert.Equal(2, f.CalculateBarnLevelAmountForUpgrade(30, 4, 30.0 * 24, 1f));
        // Two levels cost 30 × 108, so 30 × 107 buys just one.
        Assert.Equal(1, f.CalculateStationLevelAmountForUpgrade(30, 4, 30.0 * 107, 1f));
    }

    [Fact]
    public void ARatioOfExactlyOneMakesPlainProducts()
    {
        var f = TestContent.Formulas(s =>
        {
            s.farmLevelUpMultiplier = 1f;
            s.barnLevelMultiplier = 1f;
            s.stationPriceLevelMultiplier = 1f;
        });
        // A ratio of 1 needs a path of its own, since the closed form of a geometric sum divides
        // by the ratio minus one.
        Assert.Equal(70.0, f.GetNLevelUpPriceFarm(10, 5, 7));
        Assert.Equal(300.0, f.GetNLevelUpPriceBarn(30, 40, 10));
        // At 10 gold a level, 75 buys 7 and leaves 5 unspent; at half price it buys exactly 15.
        Assert.Equal(7, f.CalculateFarmLevelAmountForUpgrade(10, 5, 75, 1f));
        Assert.Equal(15, f.CalculateFarmLevelAmountForUpgrade(10, 5, 75, 0.5f));
        Assert.Equal(3, f.CalculateStationLevelAmountForUpgrade(30, 9, 90, 1f));
    }

    /// <summary>
    /// The index is that of the last entry already reached, -1 for none, and the scan goes on after
    /// it. Level 300 from index 3 finds 200 and 300, so 2; from index 5, the last entry, nothing is
    /// left to find.
    /// </summary>
    [Theory]
    [InlineData(9, -1, 0)]
    [InlineData(10, -1, 1)]
    [InlineData(50, -1, 3)]
    [InlineData(60, 2, 0)]
    [InlineData(100, 2, 1)]
    [InlineData(300, 3, 2)]
    [InlineData(1000, -1, 6)]
    [InlineData(1000, 5, 0)]
    public void ArrivalScanCountsTheFurtherEntriesTheNextLevelReaches(int nextLevel, int index, int added)
    {
        // animals arrive at 10, 25, 50, 100, 200, 300
        Assert.Equal(added, _f.AddFarmAnimal(nextLevel, index));
    }

    [Fact]
    public void WorkersArriveFromTheirOwnLists()
    {
        var f = TestContent.Formulas(s => s.newWorkerList = [5, 6]);
        // The replaced list serves only the station: the barn still counts 10, 25 and 50 from its
        // own.
        Assert.Equal(3, f.AddBarnWorker(50, -1));
        Assert.Equal(2, f.AddStationWorker(6, -1));
        Assert.Equal(0, f.AddStationWorker(6, 1));
    }

    [Fact]
    public void TheCorrectedCapacityGrowthAppliesToEveryStep()
    {
        Assert.Equal(10.0, _f.BarnWorkerLoadCapacityByLevelUp(1));
        Assert.Equal(10 * Math.Pow(1.05f, 8), _f.BarnWorkerLoadCapacityByLevelUp(9), 9);
        // The growth factor loses 0.0001 for every full ten levels, and the reduced factor applies
        // to all steps from level 1. Level 9 keeps 1.05, level 10 uses 1.0499 for its nine steps,
        // and level 55 loses five times 0.0001.
        Assert.Equal(10 * Math.Pow(1.05f - (double)0.0001f, 9), _f.BarnWorkerLoadCapacityByLevelUp(10), 9);
        float kt = 0.0001f * 5;
        Assert.Equal(10 * Math.Pow(1.05f - (double)kt, 54), _f.StationWorkerLoadCapacityByLevelUp(55), 9);
    }

    /// <summary>
    /// The payback is the gold price divided by the idle income, in seconds. 1e300 over 1e-300 is
    /// infinite even in double precision and has to end at the cap, while a NaN price falls to the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(100.0, 0.0, 10)] // no offline income: the minimum
    [InlineData(100.0, -3.0, 10)]
    [InlineData(6000.0, 60.0, 65)] // 100 s of income
    [InlineData(216000.0, 60.0, 1317)] // an hour
    [InlineData(1e9, 1.0, 2500)] // a very long payback is capped
    [InlineData(50.0, 100.0, 10)] // half a second: the minimum
    [InlineData(100.0, 100.0, 10)] // exactly one second: the minimum, not the cap
    [InlineData(100.1, 100.0, 10)] // just above one second: priced as e seconds, not near the cap
    [InlineData(1e300, 1e-300, 2500)] // beyond single precision: still the cap
    [InlineData(double.NaN, 1.0, 10)]
    public void NewFarmHardPriceFollowsThePaybackBetweenMinimumAndCap(double goldPrice, double idle, int hard)
    {
        Assert.Equal(hard, _f.GetNewFarmHardPrice(goldPrice, idle));
    }

    [Fact]
    public void ThePaybackPriceNeverFallsAsThePaybackGrows()
    {
        var f = TestContent.Formulas();
        // The usual minimum of 10 would hide a dip among the short paybacks, so it is lowered to
        // 1. The handler keeps the settings object itself, so a change after Init still counts.
        f.HardSettings!.BarmBuidingMinPrice = 1;
        int last = 0;
        // With an idle income of 1 the gold price equals the payback. Steps of 1% from half a
        // second up cross the one-second boundary and try more than a thousand prices.
        for (double seconds = 0.5; seconds < 20000; seconds *= 1.01)
        {
            int price = f.GetNewFarmHardPrice(seconds, 1.0);
            Assert.True(price >= last, $"{seconds} s costs {price}, less than {last}");
            last = price;
        }

        Assert.Equal(2500, last);
    }

    /// <summary>
    /// 150 seconds are 2.5 minutes, which at 2 a minute is exactly the minimum of 5; 600 seconds
    /// cost 20.
    /// </summary>
    [Theory]
    [InlineData(0.0, 5)]
    [InlineData(59.0, 5)]
    [InlineData(150.0, 5)]
    [InlineData(600.0, 20)]
    [InlineData(3600.0, 120)]
    [InlineData(-10.0, 5)]
    public void ForestPriceIsTwoPerMinuteLeftWithAMinimumOfFive(double seconds, int hard)
    {
        Assert.Equal(hard, _f.GetForestRemovePrice(seconds));
    }

    [Fact]
    public void ManagerPricesAreAShareOfAFarmPrice()
    {
        Assert.Equal(10.0, _f.FarmManagerNPrice(1));
        Assert.Equal(1000.0, _f.FarmManagerNPrice(3));
        Assert.Equal(_f.FarmManagerNPrice(1), _f.BarnManagerNPrice(1));
        // Barn and station manager n cost half the price of farm 3n - 2: farm 1 for the first,
        // farm 4 for the second and farm 7 for the third. Farm manager n simply uses farm n.
        Assert.Equal(_f.GetNewFarmPrice(4) * 0.5, _f.BarnManagerNPrice(2));
        Assert.Equal(_f.BarnManagerNPrice(2), _f.StationManagerNPrice(2));
        Assert.Equal(_f.GetNewFarmPrice(7) * 0.5, _f.StationManagerNPrice(3));
    }

    [Fact]
    public void ManagerPricesFollowAnOverriddenFarmPrice()
    {
        var location = TestContent.Load().Location(1);
        var f = new FlatFarmPrices();
        f.Init(location.Settings, location.HardSettings);
        // The overridden price of farm 4 is 4, so manager 2 costs 2. This holds only while the
        // manager formulas call the virtual GetNewFarmPrice.
        Assert.Equal(0.5 * 4, f.BarnManagerNPrice(2));
        Assert.Equal(0.5 * 3, f.FarmManagerNPrice(3));
    }

    [Fact]
    public void InitTakesTheRecordsOfTheLoadedLocation()
    {
        _ = new HeadlessHost(contentDirectory: TestContent.Directory);
        var location = TestContent.Load().Location(2);
        var holder = new GameObject("Location").AddComponent<SettingsHolder>();
        holder.Settings = location.Settings;
        holder.HardSettings = location.HardSettings;

        // Init without arguments takes its records from the holder component, so the holder must
        // exist and have both of them set before this call.
        FormulaHandlerV1.Instance.Init();

        Assert.Same(location.Settings, FormulaHandlerV1.Instance.Settings);
        Assert.Same(location.HardSettings, FormulaHandlerV1.Instance.HardSettings);
    }

    [Fact]
    public void FormulasBeforeInitSayWhatIsMissing()
    {
        // Init is left out here, so the first formula that needs the settings must throw and name
        // the missing call.
        var f = new FormulaHandlerV1();
        var ex = Assert.Throws<InvalidOperationException>(() => f.GetNewFarmPrice(1));
        Assert.Contains("Init", ex.Message);
    }

    private sealed class SettingsHolder : Component, ILocationSettingsSource
    {
        public FarmLocationSettings Settings { get; set; } = new();
        public HardSettings HardSettings { get; set; } = new();
    }

    private sealed class FlatFarmPrices : FormulaHandlerV1
    {
        public override double GetNewFarmPrice(int newFarmIndex) => newFarmIndex;
    }
}
