/*
 * Checks loaded game content against its rules and collects the problems in one list instead of
 * stopping at the first. Validate goes through the expected locations, then the boosters, map,
 * window parameters, prestige levels and managers. Each of these checks wraps the shared list in a
 * Checker bound to one file name, which supplies the number tests and knows whether its own run
 * has added a problem. A location is checked in two stages: its plain fields first, then figures
 * computed by FormulaHandlerV1, which are evaluated only when the fields passed. An empty result
 * means that no rule was broken.
 */
using System.Globalization;
using Game.Models.Managers;

namespace Game.Core;

/// <summary>
/// The rules content must keep for the formulas and the screens to behave: checked at start-up and in
/// tests. Every problem names its file and the JSON path of the field.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Five entries make indexes 0 to 4 valid, which covers entries 3 and 4 that farm income reads.
    /// </summary>
    public const int MinLevelBonusEntries = 5;
    public const int BuildingWindowRows = 5;

    public static IReadOnlyList<ContentProblem> Validate(GameContent content)
    {
        var problems = new List<ContentProblem>();
        for (int id = 1; id <= GameInfo.LocationCount; id++)
        {
            if (!content.HasLocation(id))
            {
                // No loaded file exists to name here, so the problem carries the file name this id
                // would have. The loop then goes on, so several missing locations are reported
                // together.
                problems.Add(new(GameContent.LocationFileName(id), "", $"location {id} is missing"));
                continue;
            }

            ValidateLocation(content.Location(id), content.LocationFile(id), id, problems);
        }

        // The loop above asks only for ids from 1 to LocationCount, so a surplus id such as 0
        // would go unnoticed without this pass.
        foreach (int id in content.LocationIds.Where(i => i is < 1 or > GameInfo.LocationCount))
            problems.Add(new(content.LocationFile(id), "settings.id", $"location ids run from 1 to {GameInfo.LocationCount}, not {id}"));

        // These checks run whatever the locations produced, so one run reports problems across the
        // different files.
        ValidateBoosters(content.Boosters, problems);
        ValidateMap(content.Map, problems);
        ValidateParameters(content.BuildingParameters, problems);
        ValidatePrestige(content.Prestige, problems);
        ValidateManagers(content.Managers, problems);
        return problems;
    }

    /// <summary>Checks one location's records; <paramref name="expectedId"/> is the id the game looks it up by.</summary>
    public static void ValidateLocation(LocationContent location, string file, int expectedId, List<ContentProblem> problems)
    {
        // The Checker notes the list's length at this point, so c.Failed below reflects this
        // location alone, even when earlier locations have already added problems.
        var c = new Checker(file, problems);
        var s = location.Settings;
        const string S = "settings.";

        if (s.id != expectedId) c.Fail(S + "id", $"is {s.id}, expected {expectedId}");
        if (string.IsNullOrWhiteSpace(s.farmName)) c.Fail(S + "farmName", "is empty");
        if (string.IsNullOrWhiteSpace(s.farmNameTerm)) c.Fail(S + "farmNameTerm", "is empty");
        // A maximum of at least 2 leaves one upgrade to buy, so the "maximum - 1" passed to the
        // price formulas in ValidateDerived is never below 1.
        c.AtLeast(S + "maxFarmLevel", s.maxFarmLevel, 2);
        c.AtLeast(S + "maxBarnLevel", s.maxBarnLevel, 2);
        c.AtLeast(S + "maxStationLevel", s.maxStationLevel, 2);
        c.AtLeast(S + "maxFarmCount", s.maxFarmCount, 5);
        // Both farm count tests are needed: 0 passes this one but not the minimum of 5, while 12
        // passes the minimum but leaves a remainder of 2.
        if (s.maxFarmCount % 5 != 0) c.Fail(S + "maxFarmCount", $"is {s.maxFarmCount}; a forest closes the row after every fifth farm, so it must be a multiple of 5");
        c.Positive(S + "trainLoadTime", s.trainLoadTime);
        c.Positive(S + "trainStartInterval", s.trainStartInterval);

        ValidateBonusList(c, S + "levelBonusList", s.levelBonusList);
        ValidateBonusList(c, "barnLevelBonusList", location.BarnLevelBonusList);
        ValidateBonusList(c, "stationLevelBonusList", location.StationLevelBonusList);

        c.Positive(S + "farm1Price", s.farm1Price);
        // A growth multiplier may be exactly 1 but not less. There is no upper limit here; one
        // that is too large shows up in ValidateDerived when a price is no longer finite.
        c.AtLeast(S + "farmPriceMultiplier", s.farmPriceMultiplier, 1);
        c.Positive(S + "farm1LevelUp1Price", s.farm1LevelUp1Price);
        c.AtLeast(S + "farmLevelUpMultiplier", s.farmLevelUpMultiplier, 1);
        c.Positive(S + "animal1Income", s.animal1Income);
        c.NotNegative(S + "farmerLevelIncomeIncrease", s.farmerLevelIncomeIncrease);
        // Goes through the bands by index and asks IncomeBands for both the value and the field
        // name, so the reported path matches the value tested.
        for (int band = 0; band < IncomeBands.FirstFarms.Count; band++)
            c.Positive(S + IncomeBands.MultiplierField(band), IncomeBands.Multiplier(s, band));
        c.AtLeast(S + "startingAnimalNumber", s.startingAnimalNumber, 1);
        ValidateArrivals(c, S + "newAnimalList", s.newAnimalList);
        c.Positive(S + "feeding1Time", s.feeding1Time);
        c.Positive(S + "animal1EatingTime", s.animal1EatingTime);

        c.Positive(S + "barn1Price", s.barn1Price);
        c.AtLeast(S + "barnLevelMultiplier", s.barnLevelMultiplier, 1);
        c.Positive(S + "donkey1LoadCapacity", s.donkey1LoadCapacity);
        c.AtLeast(S + "donkeyLoadLevelMultiplier", s.donkeyLoadLevelMultiplier, 1);
        // Zero is allowed and turns up no problem here; a correction that is too large is found
        // later by CapacityNeverFalls, which needs the whole level curve.
        c.NotNegative(S + "donkeyLoadMultiplierCorrection", s.donkeyLoadMultiplierCorrection);
        c.Positive(S + "donkey1Speed", s.donkey1Speed);
        c.NotNegative(S + "donkeySpeedLevelAdd", s.donkeySpeedLevelAdd);
        c.Positive(S + "donkey1UploadTime", s.donkey1UploadTime);
        c.AtLeast(S + "donkeyStartNumbers", s.donkeyStartNumbers, 1);
        ValidateArrivals(c, S + "newDonkeyList", s.newDonkeyList);

        c.Positive(S + "station1Price", s.station1Price);
        c.AtLeast(S + "stationPriceLevelMultiplier", s.stationPriceLevelMultiplier, 1);
        c.Positive(S + "worker1LoadCapacity", s.worker1LoadCapacity);
        c.AtLeast(S + "workerLoadMultiplier", s.workerLoadMultiplier, 1);
        c.NotNegative(S + "workerLoadMultiplierCorrection", s.workerLoadMultiplierCorrection);
        c.Positive(S + "worker1UoloadTime", s.worker1UoloadTime);
        c.Positive(S + "worker1Speed", s.worker1Speed);
        c.NotNegative(S + "workerSpeedLevelAdd", s.workerSpeedLevelAdd);
        c.AtLeast(S + "workerStartNumbers", s.workerStartNumbers, 1);
        ValidateArrivals(c, S + "newWorkerList", s.newWorkerList);

        c.Positive(S + "managerPriceRatio", s.managerPriceRatio);
        ValidateForests(c, s);

        var h = location.HardSettings;
        const string H = "hardSettings.";
        // This id is text and may be left empty. When filled in, it must equal the plain digits of
        // the expected id: for location 3, "3" passes and "03" fails.
        if (h.id.Length > 0 && h.id != expectedId.ToString(CultureInfo.InvariantCulture))
            c.Fail(H + "id", $"is \"{h.id}\", expected \"{expectedId.ToString(CultureInfo.InvariantCulture)}\"");
        c.Positive(H + "ForestRemoveMinutePrice", h.ForestRemoveMinutePrice);
        c.Positive(H + "ForestRemoveMinPrice", h.ForestRemoveMinPrice);
        // The negated comparison also catches NaN, for which every ordering test is false. Exactly
        // 1 is refused because its logarithm is 0.
        if (!(h.FarmBuildingMinutePrice > 1) || !float.IsFinite(h.FarmBuildingMinutePrice))
            c.Fail(H + "FarmBuildingMinutePrice", $"is {Text(h.FarmBuildingMinutePrice)}; the new-farm hard price takes its logarithm, so it must be above 1");
        c.Positive(H + "BarmBuidingMinPrice", h.BarmBuidingMinPrice);

        // Failed also covers the bonus lists, arrivals, forests and hard settings, so a problem in
        // the derived figures can first appear once the plain fields are right.
        if (c.Failed) return;
        // Derived figures need sound inputs; they are checked only once the fields themselves pass.
        var formulas = new FormulaHandlerV1();
        formulas.Init(s, h);
        ValidateDerived(c, formulas, s);
    }

    /// <summary>
    /// Evaluates the formulas at the last farm and the last level, where repeated growth is largest
    /// and an overflow to infinity would show. Several fields feed each figure, but the problem is
    /// filed under one of them. The caller must have initialized the formulas with these same
    /// settings.
    /// </summary>
    private static void ValidateDerived(Checker c, FormulaHandlerV1 f, FarmLocationSettings s)
    {
        const string S = "settings.";
        c.FiniteDerived(S + "farmPriceMultiplier", "the price of the last farm", f.GetNewFarmPrice(s.maxFarmCount));
        double lastFirst = f.FirstFarmLevelUpPrice(s.maxFarmCount);
        // The last upgrade starts one level below the maximum: with a maximum of 100 the call
        // passes 99 and asks for 1 level.
        c.FiniteDerived(S + "farmLevelUpMultiplier", "the last farm's price of its last level", f.GetNLevelUpPriceFarm(lastFirst, s.maxFarmLevel - 1, 1));
        c.FiniteDerived(S + BandField(s.maxFarmCount), "the last farm's income at its last level",
            f.GetFarmerIncome(f.FirstLevelFarmIncome(s.maxFarmCount), s.maxFarmCount, s.maxFarmLevel));
        c.FiniteDerived(S + "barnLevelMultiplier", "the barn's price of its last level", f.GetNLevelUpPriceBarn(s.barn1Price, s.maxBarnLevel - 1, 1));
        c.FiniteDerived(S + "stationPriceLevelMultiplier", "the station's price of its last level", f.GetNLevelUpPriceStation(s.station1Price, s.maxStationLevel - 1, 1));
        c.FiniteDerived(S + "managerPriceRatio", "the barn's price of a manager for every farm", f.BarnManagerNPrice(s.maxFarmCount));

        // Each band's multiplier applies to all of a farm's steps, so a band lower than the one before
        // can make a new farm earn less than the cheaper farm before it.
        for (int farm = 2; farm <= s.maxFarmCount; farm++)
        {
            double before = f.FirstLevelFarmIncome(farm - 1), income = f.FirstLevelFarmIncome(farm);
            // Equal incomes pass. The negated comparison also rejects NaN, and the second test
            // rejects an infinite income, which would otherwise count as a rise.
            if (!(income >= before) || !double.IsFinite(income))
            {
                c.Fail(S + BandField(farm), $"makes farm {farm} earn {Text(income)} at level 1, less than farm {farm - 1}'s {Text(before)}");
                // Stops at the first drop, so a drop at a later farm is reported only after this
                // one is gone.
                break;
            }
        }

        // The capacity formula is passed in as a function, so the barn and the station share one
        // walk over the levels.
        CapacityNeverFalls(c, S + "donkeyLoadMultiplierCorrection", "barn", s.maxBarnLevel, f.BarnWorkerLoadCapacityByLevelUp);
        CapacityNeverFalls(c, S + "workerLoadMultiplierCorrection", "station", s.maxStationLevel, f.StationWorkerLoadCapacityByLevelUp);
    }

    private static string BandField(int farm) => IncomeBands.MultiplierField(IncomeBands.Of(farm));

    // The correction applies to every step of the growth, not only to the levels after it, so at each
    // tenth level the capacity can drop below the level before unless the correction is small enough.
    private static void CapacityNeverFalls(Checker c, string path, string building, int maxLevel, Func<int, double> capacity)
    {
        // Level 1 is the baseline, and each later level is compared with the one directly before
        // it. Capacities of 100, 110 and 105 fail at level 3, although 105 is still above the
        // start; equal capacities pass.
        double previous = capacity(1);
        for (int level = 2; level <= maxLevel; level++)
        {
            double current = capacity(level);
            // This test must come before the comparison: NaN < previous is false, so a NaN would
            // pass as if the capacity had not fallen.
            if (!double.IsFinite(current))
            {
                c.Fail(path, $"the {building} worker's capacity is not a finite number at level {level}");
                return;
            }

            if (current < previous)
            {
                c.Fail(path, $"the {building} worker's capacity falls from {Text(previous)} at level {level - 1} to {Text(current)} at level {level}; lower the correction or the maximum level");
                return;
            }

            previous = current;
        }
    }

    private static void ValidateBonusList(Checker c, string path, LevelBonusList? list)
    {
        // A missing list object and a missing array inside it both end up as null, which is
        // reported as 0 entries.
        var entries = list?.bonusAtLevels;
        if (entries is null || entries.Count < MinLevelBonusEntries)
        {
            c.Fail(path + ".bonusAtLevels", $"has {entries?.Count ?? 0} entries; farm income reads entries 3 and 4, so at least {MinLevelBonusEntries} are needed");
            return;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            string at = $"{path}.bonusAtLevels[{i}]";
            var e = entries[i];
            if (e is null)
            {
                c.Fail(at, "is empty");
                continue;
            }

            if (e.level < 1) c.Fail(at + ".level", $"is {e.level}; bonus levels start at 1");
            // The pattern skips the comparison when the previous entry is null, which its own turn
            // has already reported. Levels 10, 25, 25 fail at index 2, because equal levels do not
            // ascend.
            if (i > 0 && entries[i - 1] is { } prev && e.level <= prev.level)
                c.Fail(at + ".level", $"is {e.level}, not above the previous entry's {prev.level}; bonuses must ascend by level");
            if (e.hardAmount < 0) c.Fail(at + ".hardAmount", $"is {e.hardAmount}; it cannot be negative");
            c.Positive(at + ".incomeMult", e.incomeMult);
        }
    }

    private static void ValidateArrivals(Checker c, string path, int[]? list)
    {
        // Only a missing array is a problem; an empty one passes and means that nobody arrives
        // through upgrades.
        if (list is null)
        {
            c.Fail(path, "is missing");
            return;
        }

        for (int i = 0; i < list.Length; i++)
        {
            // Arrivals are applied on reaching a level by an upgrade, so level 1 can never be one.
            if (list[i] < 2) c.Fail($"{path}[{i}]", $"is {list[i]}; arrival levels start at 2");
            // The order is strict, so [10, 10] fails at index 1. This test is separate from the
            // minimum above, so one entry can break both rules.
            if (i > 0 && list[i] <= list[i - 1]) c.Fail($"{path}[{i}]", $"is {list[i]}, not above the previous entry's {list[i - 1]}; arrival levels must ascend");
        }
    }

    /// <summary>
    /// Works out how many forests can be cleared: 30 farms have 30 / 5 = 6 forests, and without the
    /// closing one 5 prices and 5 times are needed. With 5 farms none are needed, so missing arrays
    /// pass.
    /// </summary>
    private static void ValidateForests(Checker c, FarmLocationSettings s)
    {
        // A forest stands after every fifth farm; the one after the last farm closes the row for good.
        int needed = s.maxFarmCount / 5 - 1;
        var prices = s.obstacleRemovePrice ?? [];
        var times = s.obstacleRemoveTime ?? [];
        // Only too few entries fail. Surplus ones are accepted, but the loops below still check
        // their values.
        if (prices.Length < needed) c.Fail("settings.obstacleRemovePrice", $"has {prices.Length} entries; {s.maxFarmCount} farms need {needed}, one per forest that can be cleared");
        if (times.Length < needed) c.Fail("settings.obstacleRemoveTime", $"has {times.Length} entries; {s.maxFarmCount} farms need {needed}, one per forest that can be cleared");
        for (int i = 0; i < prices.Length; i++) c.Positive($"settings.obstacleRemovePrice[{i}]", prices[i]);
        for (int i = 0; i < times.Length; i++)
        {
            if (times[i] < 1) c.Fail($"settings.obstacleRemoveTime[{i}]", $"is {times[i]}; clearing takes at least 1 second");
        }
    }

    private static void ValidateBoosters(BoosterParamsList list, List<ContentProblem> problems)
    {
        var c = new Checker(GameContent.BoostersFile, problems);
        var boosters = list.boosters ?? [];
        // Later rules depend on the position of an entry, so without the two fixed entries the
        // check stops here.
        if (boosters.Count < 2)
        {
            c.Fail("boosters", $"has {boosters.Count} entries; entry 0 (the permanent booster) and entry 1 (the video booster) are required");
            return;
        }

        // Ids must be unique because inventory calls name a booster by its id alone.
        var seen = new HashSet<int>();
        for (int i = 0; i < boosters.Count; i++)
        {
            string at = $"boosters[{i}]";
            var b = boosters[i];
            if (b is null)
            {
                c.Fail(at, "is empty");
                continue;
            }

            // Add returns false for an id already in the set, so the later of two equal entries is
            // the one reported.
            if (!seen.Add(b.id)) c.Fail(at + ".id", $"{b.id} is used by an earlier entry");
            if (b.value < 1) c.Fail(at + ".value", $"is {b.value}; a booster multiplies income by at least 1");
            if (string.IsNullOrWhiteSpace(b.descriptionTerm)) c.Fail(at + ".descriptionTerm", "is empty");
            // An enum variable can hold a number that has no named member, so the value is tested
            // and then printed as a number.
            if (!Enum.IsDefined(b.collectType)) c.Fail(at + ".collectType", $"is {(int)b.collectType}, not a booster type");
            // The finite test comes first because positive infinity would pass as a positive time.
            // Permanence is expressed by a negative time on entry 0, not by infinity.
            if (!float.IsFinite(b.time)) c.Fail(at + ".time", "is not a finite number");
            else if (i == 0 && b.time >= 0) c.Fail(at + ".time", $"is {Text(b.time)}; entry 0 is the permanent booster and needs a time below 0");
            else if (i > 0 && !(b.time > 0)) c.Fail(at + ".time", $"is {Text(b.time)}; timed boosters need a positive time");
            // Entry 0 and entry 1 may have any defined type; from index 2 on only Add is accepted.
            if (i >= 2 && b.collectType != CollectBoosterType.Add)
                c.Fail(at + ".collectType", "timed boosters from entry 2 on must be addition boosters (0)");
        }
    }

    private static void ValidateMap(MapSettings map, List<ContentProblem> problems)
    {
        var c = new Checker(GameContent.MapFile, problems);
        var prices = map.locationPrice ?? [];
        if (prices.Length < GameInfo.LocationCount) c.Fail("locationPrice", $"has {prices.Length} entries; {GameInfo.LocationCount} locations need {GameInfo.LocationCount}");
        // Starts at 1 because the first location may be free: a price of 0 is accepted at index 0
        // by the next check but at no later index.
        for (int i = 1; i < prices.Length; i++) c.Positive($"locationPrice[{i}]", prices[i]);
        if (prices.Length > 0 && !(prices[0] >= 0 && double.IsFinite(prices[0]))) c.Fail("locationPrice[0]", "must be a finite number of at least 0");
    }

    private static void ValidateParameters(BuildingParameters parameters, List<ContentProblem> problems)
    {
        var c = new Checker(GameContent.BuildingParametersFile, problems);
        Rows("farm", parameters.Farm);
        Rows("barn", parameters.Barn);
        Rows("station", parameters.Station);

        void Rows(string window, ParameterItemListSettings rows)
        {
            // A missing array counts as 0 rows and so fails the range test below.
            var items = rows.Parameters ?? [];
            if (items.Length is < 1 or > BuildingWindowRows)
                c.Fail($"{window}.Parameters", $"has {items.Length} rows; the window shows 1 to {BuildingWindowRows}");
            for (int i = 0; i < items.Length; i++)
            {
                // A null row is reported the same way as a blank term. Rows beyond the window's
                // limit are checked too.
                if (string.IsNullOrWhiteSpace(items[i]?.parameterNameTerm)) c.Fail($"{window}.Parameters[{i}].parameterNameTerm", "is empty");
            }
        }
    }

    private static void ValidatePrestige(PrestigeModel prestige, List<ContentProblem> problems)
    {
        var c = new Checker(GameContent.PrestigeFile, problems);
        if (prestige.BasePrice < 1) c.Fail("BasePrice", $"is {prestige.BasePrice}; a contract costs at least 1");
        if (prestige.PriceAddByUpgrade < 0) c.Fail("PriceAddByUpgrade", $"is {prestige.PriceAddByUpgrade}; it cannot be negative");
        var data = prestige.data ?? [];
        for (int id = 1; id <= GameInfo.LocationCount; id++)
        {
            string at = $"data.{id.ToString(CultureInfo.InvariantCulture)}";
            // An absent key, a null list and an empty list are treated alike, since none of them
            // provides level 0.
            if (!data.TryGetValue(id, out var levels) || levels is null || levels.Count == 0)
            {
                c.Fail(at, $"location {id} has no prestige levels; level 0 is needed at least");
                continue;
            }

            for (int i = 0; i < levels.Count; i++)
            {
                var level = levels[i];
                if (level is null)
                {
                    c.Fail($"{at}[{i}]", "is empty");
                    continue;
                }

                // Every building's income is multiplied by this; 0 would silently stop the location.
                c.Positive($"{at}[{i}].incomeMultiplier", level.incomeMultiplier);
                // Level 0 is where a location begins, so only the levels reached by an upgrade
                // need a price.
                if (i > 0) c.Positive($"{at}[{i}].upgradePrice", level.upgradePrice);
                // The rise must be strict: multipliers 1, 2, 2 fail at index 2. A null level below
                // is skipped here because it was reported on its own turn.
                if (i > 0 && levels[i - 1] is { } prev && level.incomeMultiplier <= prev.incomeMultiplier)
                    c.Fail($"{at}[{i}].incomeMultiplier", $"is {Text(level.incomeMultiplier)}, not above the level below ({Text(prev.incomeMultiplier)}); a contract must pay");
            }
        }
    }

    /// <summary>Skill durations stay below an hour: the badge and window timers print minutes and seconds only.</summary>
    public const float MaxManagerSkillSeconds = 3600;

    public static void ValidateManagers(ManagersContent managers, List<ContentProblem> problems)
    {
        var c = new Checker(GameContent.ManagersFile, problems);
        // A missing rarity section is replaced by a fresh model, so the rules below can run
        // without a null check at each step.
        var rarity = managers.rarity ?? new ManagerRarityModel();
        var types = rarity.ManagerTypes ?? [];
        var seenTypes = new HashSet<ManagerType>();
        for (int i = 0; i < types.Count; i++)
        {
            string at = $"rarity.ManagerTypes[{i}]";
            if (types[i] is not { } t)
            {
                c.Fail(at, "is empty");
                continue;
            }

            // Only defined types reach the set, so an undefined number neither counts as a
            // duplicate nor satisfies the test below that each type has an entry.
            if (!Enum.IsDefined(t.ManagerType)) c.Fail(at + ".ManagerType", $"is {(int)t.ManagerType}, not a manager type");
            else if (!seenTypes.Add(t.ManagerType)) c.Fail(at + ".ManagerType", $"{t.ManagerType} is listed twice");
            Weight(at + ".Weight", t.Weight);
        }

        // The type re-roll draws among the types other than the manager's own: with one type it has nothing to draw.
        foreach (var type in Enum.GetValues<ManagerType>().Where(t => !seenTypes.Contains(t)))
            c.Fail("rarity.ManagerTypes", $"has no entry for {type}; every type must be hireable and reachable by a re-roll");

        var grades = rarity.ManagerGrades ?? [];
        var seenGrades = new HashSet<ManagerGrade>();
        for (int i = 0; i < grades.Count; i++)
        {
            string at = $"rarity.ManagerGrades[{i}]";
            if (grades[i] is not { } g)
            {
                c.Fail(at, "is empty");
                continue;
            }

            if (!Enum.IsDefined(g.ManagerGrade)) c.Fail(at + ".ManagerGrade", $"is {(int)g.ManagerGrade}, not a manager grade");
            else if (!seenGrades.Add(g.ManagerGrade)) c.Fail(at + ".ManagerGrade", $"{g.ManagerGrade} is listed twice");
            Weight(at + ".Weight", g.Weight);
        }

        // Unlike types, grades need not all be listed; only an empty list is refused.
        if (grades.Count == 0) c.Fail("rarity.ManagerGrades", "is empty; a hire rolls a grade");
        // A single entry may have weight 0, so the draw needs at least one positive weight
        // overall. The Count test is there because All is true for an empty list, which has
        // already been reported.
        if (types.Count > 0 && types.All(t => t is null || !(t.Weight > 0))) c.Fail("rarity.ManagerTypes", "has no positive weight");
        if (grades.Count > 0 && grades.All(g => g is null || !(g.Weight > 0))) c.Fail("rarity.ManagerGrades", "has no positive weight");

        // The collection's name serves as the path prefix and also decides which speed rule
        // applies below.
        foreach (var (name, collection) in managers.Collections)
        {
            var list = collection ?? [];
            // The expected sizes come from the enums, so adding a type or a grade makes each
            // collection need matching presets.
            int typeCount = Enum.GetValues<ManagerType>().Length, gradeCount = Enum.GetValues<ManagerGrade>().Length;
            if (list.Count != typeCount) c.Fail(name, $"has {list.Count} type presets; a collection needs {typeCount}, one per type in type order");
            // Loops over the entries present, not the expected count, so a collection of the wrong
            // length is still checked without running past its end.
            for (int ti = 0; ti < list.Count; ti++)
            {
                var presets = list[ti]?.managerPresets ?? [];
                string at = $"{name}[{ti}].managerPresets";
                if (presets.Count != gradeCount) c.Fail(at, $"has {presets.Count} presets; a type needs {gradeCount}, one per grade in grade order");
                for (int gi = 0; gi < presets.Count; gi++)
                {
                    string pat = $"{at}[{gi}]";
                    if (presets[gi] is not { } p)
                    {
                        c.Fail(pat, "is empty");
                        continue;
                    }

                    // The collections file a manager by its preset's type and raise grades by position.
                    if ((int)p.ManagerType != ti) c.Fail(pat + ".ManagerType", $"is {(int)p.ManagerType}; the presets at position {ti} are of type {ti}");
                    // Position and stored values must agree: the preset at [2].managerPresets[1]
                    // must carry type 2 and grade 1.
                    if ((int)p.managerGrade != gi) c.Fail(pat + ".managerGrade", $"is {(int)p.managerGrade}; the preset at position {gi} is of grade {gi}");
                    if (string.IsNullOrWhiteSpace(p.descTerm)) c.Fail(pat + ".descTerm", "is empty");
                    if (string.IsNullOrWhiteSpace(p.bonusIcon)) c.Fail(pat + ".bonusIcon", "is empty");
                    c.Positive(pat + ".skillValue", p.skillValue);
                    Duration(pat + ".skillTime", p.skillTime);
                    Duration(pat + ".skillCooldownTime", p.skillCooldownTime);
                    if (p.skillValue == 1) c.Fail(pat + ".skillValue", "is 1; the skill would change nothing");
                    // Price and Time skills must reduce: 0.8 passes and 1.2 fails. Exactly 1 is
                    // left to the check above, so it is not reported twice for these types.
                    if (p is { ManagerType: ManagerType.Price or ManagerType.Time } && p.skillValue > 1)
                        c.Fail(pat + ".skillValue", $"is {Text(p.skillValue)}; a {p.ManagerType} skill multiplies a price or a duration, so it must be below 1 to help");
                    if (p.ManagerType == ManagerType.Capacity && p.skillValue < 1)
                        c.Fail(pat + ".skillValue", $"is {Text(p.skillValue)}; a capacity skill must be above 1 to help");
                    // The farm's speed skill is a duration factor (the animation runs at 2 − value), the others a walk speed.
                    if (p.ManagerType == ManagerType.Speed && name == "farm" && !(p.skillValue < 1))
                        c.Fail(pat + ".skillValue", $"is {Text(p.skillValue)}; the farm's speed skill shortens the work, so it must lie between 0 and 1");
                    // Outside the farm the direction is reversed: 1.5 passes here but would fail
                    // as the farm's speed skill, while 0.5 does the opposite.
                    if (p.ManagerType == ManagerType.Speed && name != "farm" && !(p.skillValue > 1))
                        c.Fail(pat + ".skillValue", $"is {Text(p.skillValue)}; a walking speed skill must be above 1 to help");
                }
            }
        }

        void Weight(string path, float w)
        {
            // Weight 0 is valid and keeps an entry listed without a share in the draw; infinite
            // and NaN weights fail the first test.
            if (!float.IsFinite(w) || w < 0 || w > 100) c.Fail(path, $"is {Text(w)}; weights run from 0 to 100");
        }

        void Duration(string path, float seconds)
        {
            // The upper limit is excluded: 3599 seconds still fits as 59:59, while 3600 would need
            // an hours part.
            if (!float.IsFinite(seconds) || !(seconds > 0) || seconds >= MaxManagerSkillSeconds)
                c.Fail(path, $"is {Text(seconds)}; it must be above 0 and below {Text(MaxManagerSkillSeconds)} seconds (the timers show minutes and seconds)");
        }
    }

    /// <summary>
    /// Nine significant digits are enough to tell any two floats apart. Floats are widened to
    /// double first, so 0.1f is printed as 0.100000001. The invariant culture keeps the decimal
    /// point the same on every machine.
    /// </summary>
    private static string Text(double value) => value.ToString("G9", CultureInfo.InvariantCulture);

    /// <summary>
    /// Ties the shared problem list to one file name. The tests take double, so int and float
    /// fields go through the same methods, and each failed test adds a problem instead of throwing.
    /// </summary>
    private sealed class Checker(string file, List<ContentProblem> problems)
    {
        /// <summary>
        /// Set when the Checker is created; only problems added after that moment count towards
        /// Failed. Another check writing to the same list in between would count as well.
        /// </summary>
        private readonly int _start = problems.Count;

        public bool Failed => problems.Count > _start;

        /// <summary>
        /// The problem text follows the file and path in the final message, so callers phrase it as
        /// a predicate, such as "is empty".
        /// </summary>
        public void Fail(string path, string problem) => problems.Add(new ContentProblem(file, path, problem));

        public void Positive(string path, double value)
        {
            // Infinity passes the comparison with 0, so the finite test is needed as well; zero
            // itself fails.
            if (!double.IsFinite(value) || !(value > 0)) Fail(path, $"is {Text(value)}; it must be a finite number above 0");
        }

        public void NotNegative(string path, double value)
        {
            if (!double.IsFinite(value) || !(value >= 0)) Fail(path, $"is {Text(value)}; it must be a finite number of at least 0");
        }

        public void AtLeast(string path, double value, double min)
        {
            if (!double.IsFinite(value) || !(value >= min)) Fail(path, $"is {Text(value)}; it must be a finite number of at least {Text(min)}");
        }

        public void FiniteDerived(string path, string what, double value)
        {
            // Zero is accepted for a computed figure, unlike in Positive; the aim is to catch
            // overflow, NaN and negative amounts.
            if (!double.IsFinite(value) || value < 0) Fail(path, $"makes {what} {Text(value)}, not a finite amount");
        }
    }
}
