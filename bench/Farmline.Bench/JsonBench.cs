/*
 * Builds a repeatable list of game-like records of about a million characters and times six
 * conversions between records, text and node tree. Run makes the records, the text and the token
 * once, outside the timings, and the six actions share them and discard their results. Each action
 * runs once untimed and then the asked number of times, and its median goes under its label into
 * one JSON line. The exit code is 0, or 2 for a bad argument.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Bench;

/// <summary>
/// Cost of the saved-game JSON layer on a document of about 1 MB of records: writing it, parsing it
/// into nodes, reading it back into records, and converting records to nodes and back.
/// </summary>
public static class JsonBench
{
    public const string Name = "json";

    public sealed class Skills
    {
        public float price = 1;
        public float speed = 1;
        public float time = 1;
        public float capacity = 1;
    }

    public sealed class Building
    {
        public int level;
        public int workerCount;
        public double loadCapacity;
        /// <summary>
        /// MakeLocation leaves this alone, so each building it makes carries four multipliers of 1.
        /// </summary>
        public Skills skillMultipliers = new();
        public double totalIncome;
    }

    public sealed class Location
    {
        public int locationIndex;
        public DateTime firstEnterTime;
        public DateTime? lastExitTime;
        public bool idleCashUnlocked;
        public double idleCash;
        public Dictionary<int, Building> farms = [];
        public List<int> rolls = [];
    }

    /// <param name="args">Optional: number of timed repetitions (default 20).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        int repeats = 20;
        // With no argument the test stops early and 20 stands; text that is no number, an
        // overflow, zero or a negative count ends the run with code 2.
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out repeats) || repeats < 1))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of repetitions");
            return 2;
        }

        var records = MakeRecords(targetBytes: 1_000_000);
        string text = JsonRecords.Serialize(records);
        JToken token = JsonRecords.Parse(text);

        // The order here is also the order of the timing keys in the printed line.
        var timings = new (string Label, Action Work)[]
        {
            ("serializeMs", () => JsonRecords.Serialize(records)),
            ("parseMs", () => JsonRecords.Parse(text)),
            ("deserializeMs", () => JsonRecords.Deserialize<List<Location>>(text)),
            ("toTokenMs", () => JsonRecords.ToToken(records)),
            ("fromTokenMs", () => JsonRecords.Deserialize<List<Location>>(token)),
            ("writeTokenMs", () => JsonRecords.Serialize(token)),
        };

        var line = new JsonObject
        {
            ["benchmark"] = Name,
            ["documentBytes"] = System.Text.Encoding.UTF8.GetByteCount(text),
            ["records"] = records.Count,
            ["repeats"] = repeats,
        };
        foreach (var (label, work) in timings)
        {
            // One untimed call first, so that first-call compilation stays out of the samples.
            work();
            var samples = new double[repeats];
            for (int i = 0; i < repeats; i++)
            {
                var watch = Stopwatch.StartNew();
                work();
                samples[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(samples);
            // After the sort the middle element is the median; with 20 repeats that is index 10,
            // the upper of the two middle ones.
            line[label] = Math.Round(samples[repeats / 2], 3);
        }
        output.WriteLine(line.ToJsonString());
        return 0;
    }

    private static List<Location> MakeRecords(int targetBytes)
    {
        // Location 0 is the yardstick, plus 1 for a separator. It has no exit time and zero
        // incomes, so later records tend to be longer; documentBytes reports the real size.
        int perRecord = JsonRecords.Serialize(MakeLocation(0)).Length + 1;
        return Enumerable.Range(0, targetBytes / perRecord + 1).Select(MakeLocation).ToList();
    }

    /// <summary>
    /// The result depends on i alone, so each run measures the same document.
    /// </summary>
    private static Location MakeLocation(int i)
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var loc = new Location
        {
            locationIndex = i + 1,
            firstEnterTime = start.AddTicks(i * 123_456_789L),
            lastExitTime = i % 3 == 0 ? null : start.AddSeconds(i * 17.25),
            idleCashUnlocked = i % 2 == 0,
            idleCash = i * 1.0 / 7,
        };
        for (int f = 1; f <= 20; f++)
        {
            loc.farms[f] = new Building
            {
                level = f * 7,
                workerCount = f % 5,
                loadCapacity = Math.Pow(1.15, f) * 3.3,
                totalIncome = Math.PI * f * i,
            };
        }
        // Ten consecutive numbers that wrap at 97: i = 3 gives 93, 94, 95, 96, 0 and on to 5.
        for (int r = 0; r < 10; r++) loc.rolls.Add((i * 31 + r) % 97);
        return loc;
    }
}
