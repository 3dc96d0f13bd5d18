/*
 * Plays a simulated economy forward purchase by purchase and prints the farm and forest purchases
 * as a Markdown table. Run parses the arguments, loads the content and hands one location's
 * settings to a GreedyPlayer, whose loop picks an option, lets time pass until the gold covers it,
 * then runs the option's purchase action. Gold, time, levels and worker counts live in the
 * player's fields and change between turns, so rates are computed afresh from them and an option
 * holds good only for the turn that made it. The summary figures are read from the player after
 * the play has ended.
 */
using System.Globalization;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// "balance": how long a greedy player takes to afford each of a location's first farms and forests,
/// estimated from the formulas alone (no scene). Every building is assumed to work without pause (a
/// manager or a prompt tap), at skill multipliers 1 and no booster.
/// Arguments: [location id] [--farms N] [--gold G] [--prestige LEVEL] [--content DIR].
/// </summary>
public static class BalanceBench
{
    public const string Name = "balance";

    public static int Run(IReadOnlyList<string> args)
    {
        int locationId = 1, farms = 10, prestige = 0;
        // Null means no --gold was given; the default depends on the location, so it is settled
        // after the content is loaded.
        double? gold = null;
        string dir = Path.Combine(AppContext.BaseDirectory, "content");
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is consumed here and not read again as a
            // location id.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--farms": farms = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--gold": gold = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--content": dir = Next(); break;
                case "--prestige": prestige = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: locationId = int.Parse(a, CultureInfo.InvariantCulture); break;
            }
        }

        GameContent content;
        // Only content errors become exit code 1; other exceptions pass to the caller.
        try { content = GameContent.Load(dir); }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }

        var location = content.Location(locationId);
        var levels = content.Prestige.data[locationId];
        // A prestige level past the end of the table takes its last entry, a negative one the
        // first.
        float multiplier = levels[Math.Clamp(prestige, 0, levels.Count - 1)].incomeMultiplier;
        var sim = new GreedyPlayer(location, gold ?? (locationId == 1 ? 20.0 : location.Settings.farm1Price), multiplier);
        // Capped because no farm is offered beyond maxFarmCount, so a higher target could not be
        // reached.
        var events = sim.PlayUntilFarm(Math.Min(farms, location.Settings.maxFarmCount));
        Print(location, sim, events);
        return 0;
    }

    private static void Print(LocationContent location, GreedyPlayer sim, IReadOnlyList<Milestone> events)
    {
        var s = location.Settings;
        Console.WriteLine($"Location {s.id} \"{s.farmName}\": greedy play from {Gold(sim.StartGold)} gold at prestige multiplier {sim.PrestigeMultiplier.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine();
        Console.WriteLine("| purchase | price | affordable at | after previous | income/s before | farm levels | barn | station |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        double previous = 0;
        foreach (var e in events)
        {
            // Only farms and forests have rows, so the level-ups bought in between are part of the
            // "after previous" time. The first row counts from zero.
            Console.WriteLine($"| {e.What} | {Gold(e.Price)} | {Clock(e.Time)} | {Clock(e.Time - previous)} | {Gold(e.IncomeBefore)} | {e.FarmLevels} | {e.BarnLevel} | {e.StationLevel} |");
            previous = e.Time;
        }

        Console.WriteLine();
        Console.WriteLine($"Purchases in the first 1 / 5 / 15 minutes: {sim.PurchasesBefore(60)} / {sim.PurchasesBefore(300)} / {sim.PurchasesBefore(900)}");
        Console.WriteLine($"Longest wait between two purchases before the last farm: {Clock(sim.LongestWait)}");
        Console.WriteLine($"Gold spent on farms and their levels / barn / station / forests: {sim.SpentShares()}");
    }

    /// <summary>
    /// From a million up the exponent form is used: 1234567 prints as 1.23e6, while 1234.56 prints
    /// as 1234.6.
    /// </summary>
    private static string Gold(double v) => v >= 1e6 ? v.ToString("0.00e0", CultureInfo.InvariantCulture) : v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Clock(double seconds)
    {
        // Also keeps huge estimates away from TimeSpan, which throws when a value exceeds its
        // range.
        if (seconds > 1e9) return "never";
        // Rounded first because the parts below are cut to whole seconds: 59.6 gives 1m 00s, and
        // 3725 gives 1h 02m 05s.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1:00}m {2:00}s", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1:00}s", t.Minutes, t.Seconds);
    }
}

/// <summary>
/// IncomeBefore is the rate just before the purchase, but the levels are taken after it, so a new
/// farm's row already lists that farm at level 1.
/// </summary>
internal sealed record Milestone(string What, double Price, double Time, double IncomeBefore, string FarmLevels, int BarnLevel, int StationLevel);

/// <summary>
/// A player who always lifts the slowest stage of the chain (farms, barn or station) with the purchase
/// of that stage that pays back soonest, counting the wait to afford it. The next farm, or the forest in
/// front of it, competes with the farm level-ups on the same terms.
/// </summary>
internal sealed class GreedyPlayer
{
    // Path lengths of the scene layout: barn door to farm 1, farm to farm, station to barn.
    private const double BarnToFirstFarm = 15.39, FarmToFarm = 13.05, StationToBarn = 14.92;
    private const double ScoopAndPour = 2.71, BuildTime = 3.5;
    /// <summary>
    /// Seconds of income: a next farm or forest costing no more than this is saved for ahead of any
    /// level-up.
    /// </summary>
    private const double SaveHorizon = 60;

    private readonly FarmLocationSettings _s;
    private readonly FormulaHandlerV1 _f = new();
    /// <summary>
    /// Entry 0 is farm 1. AnimalIndex starts at -1 and rises by the number of animals added, in
    /// step with Animals.
    /// </summary>
    private readonly List<(int Level, int AnimalIndex, int Animals)> _farms = [];
    private readonly List<double> _purchaseTimes = [];
    private readonly Dictionary<string, double> _spent = [];
    private int _barnLevel = 1, _barnIndex = -1, _barnWorkers, _stationLevel = 1, _stationIndex = -1, _stationWorkers;
    /// <summary>
    /// Forests cleared so far, and so also the index of the next one in the price and time
    /// settings.
    /// </summary>
    private int _forestIndex;
    /// <summary>
    /// NaN while no forest is being cleared. Comparisons with NaN are false, so the check in the
    /// play loop needs no separate test.
    /// </summary>
    private double _forestReadyAt = double.NaN;
    /// <summary>
    /// _incomeStartsAt stays 0 until the first farm is bought; Income is zero before that moment.
    /// </summary>
    private double _gold, _time, _incomeStartsAt;

    public GreedyPlayer(LocationContent location, double gold, float prestigeMultiplier)
    {
        PrestigeMultiplier = prestigeMultiplier;
        _s = location.Settings;
        _f.Init(location.Settings, location.HardSettings);
        _gold = StartGold = gold;
        _barnWorkers = _s.donkeyStartNumbers;
        _stationWorkers = _s.workerStartNumbers;
    }

    public double StartGold { get; }
    public float PrestigeMultiplier { get; }
    public double LongestWait { get; private set; }

    public int PurchasesBefore(double seconds) => _purchaseTimes.Count(t => t <= seconds);

    public string SpentShares()
    {
        double total = _spent.Values.Sum();
        return string.Join(" / ", new[] { "farms", "barn", "station", "forests" }
            .Select(k => (_spent.GetValueOrDefault(k) / total).ToString("P0", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Each turn chooses again, since the last purchase may have moved the bottleneck. Returns
    /// early, with fewer farms than asked, when nothing is left to buy and no forest is being
    /// cleared.
    /// </summary>
    public IReadOnlyList<Milestone> PlayUntilFarm(int lastFarm)
    {
        var events = new List<Milestone>();
        while (_farms.Count < lastFarm)
        {
            if (_time >= _forestReadyAt)
            {
                // The cleared forest is tapped away at once and the next plot is on offer.
                _forestIndex++;
                _forestReadyAt = double.NaN;
            }

            var choice = Choose();
            if (double.IsPositiveInfinity(choice.Cost))
            {
                if (double.IsNaN(_forestReadyAt)) break;
                // Nothing can be bought, so time jumps to the forest's clearing and the income of
                // that stretch is credited.
                _gold += Math.Max(0, _forestReadyAt - _time) * Income();
                _time = Math.Max(_time, _forestReadyAt);
                continue;
            }

            // On false, time stands at the forest's clearing and nothing is bought; the next turn
            // advances the forest index and chooses anew.
            if (!Wait(choice.Cost)) continue;
            // Read before the purchase, which changes the rates.
            double before = Income();
            choice.Buy();
            if (choice.Milestone is { } what) events.Add(new(what, choice.Cost, _time, before, FarmLevels(), _barnLevel, _stationLevel));
        }

        return events;
    }

    /// <summary>
    /// Gain is the gold per second added to the option's own stage, not to the whole chain.
    /// Milestone is null for level-ups, which get no row.
    /// </summary>
    private readonly record struct Option(double Cost, double Gain, Action Buy, string? Milestone = null);

    private Option Choose()
    {
        double farms = FarmsRate(), barn = BarnRate(), station = StationRate(), rate = Income();
        var next = new List<Option>();
        AddNextFarmOrForest(next);
        // The next farm, or the forest in front of it, is the goal: bought when affordable, saved for
        // when it costs less than a minute of income.
        if (next.Count > 0 && (next[0].Cost <= _gold || next[0].Cost <= SaveHorizon * rate)) return next[0];

        var options = new List<Option>();
        // Ties go to the farms, then the barn. With farms at 12, barn at 10 and station at 15 gold
        // per second, only the barn is offered.
        if (_farms.Count == 0 || (farms <= barn && farms <= station)) AddFarmLevelOptions(options);
        else if (barn <= station) AddBarnOption(options, barn);
        else AddStationOption(options, station);
        // The slowest stage has nothing left to sell, so barn and station are both tried; one at
        // its maximum adds nothing.
        if (options.Count == 0)
        {
            AddBarnOption(options, barn);
            AddStationOption(options, station);
        }

        // A farm or forest beyond the saving horizon gets in only here, once the level-ups above
        // have yielded nothing.
        if (options.Count == 0) options.AddRange(next);
        if (options.Count == 0)
        {
            // Everything within reach is at its maximum: all that is left is to wait for the forest.
            return new Option(double.PositiveInfinity, 0, () => { });
        }

        // Score is seconds to afford plus seconds to pay back. Cost 300 with 100 gold, income 10
        // and gain 5 gives 20 + 60 = 80. An option without gain ranks last; a quarter of the
        // maximum is used so that two such terms still sum to a finite number.
        return options.MinBy(o =>
        {
            double wait = rate > 0 ? Math.Max(0, o.Cost - _gold) / rate : (o.Cost <= _gold ? 0 : double.MaxValue / 4);
            return wait + (o.Gain > 0 ? o.Cost / o.Gain : double.MaxValue / 4);
        });
    }

    private void AddFarmLevelOptions(List<Option> options)
    {
        for (int i = 0; i < _farms.Count; i++)
        {
            var farm = _farms[i];
            if (farm.Level >= _s.maxFarmLevel) continue;
            // The action runs after the loop has ended and would otherwise see the final value of
            // the shared loop variable.
            int index = i;
            double cost = _f.GetNLevelUpPriceFarm(_f.FirstFarmLevelUpPrice(i + 1), farm.Level, 1);
            int added = _f.AddFarmAnimal(farm.Level + 1, farm.AnimalIndex);
            double gain = FarmRate(i + 1, farm.Level + 1, farm.Animals + added) - FarmRate(i + 1, farm.Level, farm.Animals);
            options.Add(new(cost, gain, () =>
            {
                Spend(cost);
                _farms[index] = (farm.Level + 1, farm.AnimalIndex + added, farm.Animals + added);
            }));
        }
    }

    private void AddNextFarmOrForest(List<Option> options)
    {
        int next = _farms.Count + 1;
        if (next > _s.maxFarmCount) return;
        double farmPrice = _f.GetNewFarmPrice(next);
        double farmGain = FarmRate(next, 1, _s.startingAnimalNumber);
        // A forest blocks the way after every fifth farm. At 5 farms with none cleared, 0 < 1
        // holds; once cleared, 1 < 1 fails and farm 6 is offered. While it is being cleared,
        // neither is offered.
        bool forestInFront = _farms.Count > 0 && _farms.Count % 5 == 0 && _forestIndex < _farms.Count / 5;
        if (forestInFront && double.IsNaN(_forestReadyAt))
        {
            double forestPrice = _s.obstacleRemovePrice[_forestIndex];
            // The farm's gain is split by price, so the forest pays back like the pair: 400 for
            // the forest, 600 for the farm and a gain of 50 give it 20, and 400 / 20 equals 1000 /
            // 50.
            options.Add(new(forestPrice, farmGain * forestPrice / (forestPrice + farmPrice), () =>
            {
                Spend(forestPrice, "forests");
                _forestReadyAt = _time + _s.obstacleRemoveTime[_forestIndex];
            }, $"forest {_forestIndex + 1} (clears in {_s.obstacleRemoveTime[_forestIndex]} s)"));
        }
        else if (!forestInFront)
        {
            options.Add(new(farmPrice, farmGain, () =>
            {
                Spend(farmPrice);
                _farms.Add((1, -1, _s.startingAnimalNumber));
                // Only the first farm waits for the chain to fill; later farms count in the rates
                // at once.
                if (_farms.Count == 1) _incomeStartsAt = _time + BuildTime + FirstPayoutDelay();
            }, $"farm {next}"));
        }
    }

    private void AddBarnOption(List<Option> options, double current)
    {
        if (_barnLevel >= _s.maxBarnLevel) return;
        double cost = _f.GetNLevelUpPriceBarn(_s.barn1Price, _barnLevel, 1);
        int added = _f.AddBarnWorker(_barnLevel + 1, _barnIndex);
        // Compares the raised barn with its current rate, leaving its level and workers untouched
        // until the purchase runs.
        double gain = BarnRate(_barnLevel + 1, _barnWorkers + added) - current;
        options.Add(new(cost, gain, () =>
        {
            Spend(cost, "barn");
            _barnLevel++;
            _barnIndex += added;
            _barnWorkers += added;
        }));
    }

    private void AddStationOption(List<Option> options, double current)
    {
        if (_stationLevel >= _s.maxStationLevel) return;
        double cost = _f.GetNLevelUpPriceStation(_s.station1Price, _stationLevel, 1);
        int added = _f.AddStationWorker(_stationLevel + 1, _stationIndex);
        double gain = StationRate(_stationLevel + 1, _stationWorkers + added) - current;
        options.Add(new(cost, gain, () =>
        {
            Spend(cost, "station");
            _stationLevel++;
            _stationIndex += added;
            _stationWorkers += added;
        }));
    }

    /// <summary>
    /// Does not check the balance; Wait must have returned true first. The default category covers
    /// both new farms and their level-ups.
    /// </summary>
    private void Spend(double cost, string what = "farms")
    {
        _spent[what] = _spent.GetValueOrDefault(what) + cost;
        _gold -= cost;
        _purchaseTimes.Add(_time);
    }

    /// <summary>
    /// Lets time pass until the gold covers <paramref name="cost"/>; false when a paid forest clears first,
    /// so the player can look again with the next farm on offer.
    /// </summary>
    private bool Wait(double cost)
    {
        double start = _time;
        bool affordable = true;
        if (_gold < cost)
        {
            // Nothing is earned before the first payout, so time skips there without adding gold.
            if (_time < _incomeStartsAt) _time = _incomeStartsAt;
            double rate = Income();
            if (rate <= 0) throw new InvalidOperationException("No income and nothing affordable: the location cannot progress.");
            // The rate is constant here because nothing is bought while waiting. Cost 500 with 200
            // gold at 10 per second takes 30 s; a forest clearing after 12 s stops it at 320 gold.
            double until = _time + (cost - _gold) / rate;
            if (!double.IsNaN(_forestReadyAt) && _forestReadyAt > _time && _forestReadyAt < until)
            {
                until = _forestReadyAt;
                affordable = false;
            }

            _gold += (until - _time) * rate;
            _time = until;
        }

        if (_purchaseTimes.Count > 0) LongestWait = Math.Max(LongestWait, _time - start);
        return affordable;
    }

    /// <summary>
    /// The chain delivers only what its slowest stage passes on.
    /// </summary>
    private double Income() => _time < _incomeStartsAt || _farms.Count == 0 ? 0 : Math.Min(FarmsRate(), Math.Min(BarnRate(), StationRate()));

    private double FarmCycle => ScoopAndPour + 2 * _s.feeding1Time + _s.animal1EatingTime;

    private double FarmRate(int index, int level, int animals) =>
        _f.GetFarmerIncome(_f.FirstLevelFarmIncome(index), index, level) * animals * PrestigeMultiplier / FarmCycle;

    private double FarmsRate()
    {
        double sum = 0;
        for (int i = 0; i < _farms.Count; i++) sum += FarmRate(i + 1, _farms[i].Level, _farms[i].Animals);
        return sum;
    }

    private double BarnRate() => BarnRate(_barnLevel, _barnWorkers);

    /// <summary>
    /// Level and workers are parameters so that an upgrade can be rated before it is bought.
    /// </summary>
    private double BarnRate(int level, int workers)
    {
        double scale = 1 + _s.donkeySpeedLevelAdd * (level - 1);
        // Reaches to the last farm, so each new farm lowers the barn's rate: three farms give
        // 15.39 + 2 × 13.05 = 41.49.
        double path = BarnToFirstFarm + Math.Max(0, _farms.Count - 1) * FarmToFarm;
        double cycle = 2 * (_s.donkey1UploadTime + path / (_s.donkey1Speed * scale));
        // Workers leave the barn one per 1.3 s of the speed scale, which caps a crowded barn.
        return _f.BarnWorkerLoadCapacityByLevelUp(level) * PrestigeMultiplier * Math.Min(workers / cycle, scale / 1.3);
    }

    private double StationRate() => StationRate(_stationLevel, _stationWorkers);

    private double StationRate(int level, int workers)
    {
        double scale = 1 + _s.workerSpeedLevelAdd * (level - 1);
        double cycle = 2 * (StationToBarn / (_s.worker1Speed * scale) + _s.worker1UoloadTime);
        // Departures cap the trips per second: at scale 1 and a 16 s cycle, ten workers reach 1 /
        // 1.6 = 0.625 and more add nothing.
        return _f.StationWorkerLoadCapacityByLevelUp(level) * PrestigeMultiplier * Math.Min(workers / cycle, scale / 1.6);
    }

    /// <summary>From the first farm's first cycle to the first train payout: farm, barn trip, station trip, half a train round.</summary>
    private double FirstPayoutDelay()
    {
        // Uses the base speeds and the path to farm 1, with a fifth of the usual upload time.
        double barnTrip = 2 * (_s.donkey1UploadTime * 0.2 + BarnToFirstFarm / _s.donkey1Speed);
        double stationTrip = 2 * (_s.worker1UoloadTime * 0.2 + StationToBarn / _s.worker1Speed);
        double trainRound = _s.trainStartInterval + 6.6 + _s.trainLoadTime;
        return FarmCycle + barnTrip + stationTrip + trainRound / 2;
    }

    private string FarmLevels() => string.Join(" ", _farms.Select(f => f.Level.ToString(CultureInfo.InvariantCulture)));
}
