/*
 * Tests the JSON-lines sink alone, writing hand-built records to a temporary folder and reading
 * the files back. It covers the exact text of a line, the choice of file by UTC day, appending and
 * clearing old days across runs, and a folder that cannot be created. xUnit makes a new instance
 * for each test, so each has its own folder, which Dispose deletes if it exists.
 */
using Game.Core;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Analytics;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "farmline-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Service and kind are fixed, so tests vary only time, name and parameters. Parameter keys
    /// must differ, because ToDictionary throws on a duplicate.
    /// </summary>
    private static AnalyticsRecord Record(DateTime utc, string name, params (string Key, object Value)[] parameters) =>
        new(utc, AnalyticsServiceKind.User, "event", name, parameters.ToDictionary(p => p.Key, p => p.Value));

    [Fact]
    public void Each_record_is_one_json_line_in_the_file_of_its_utc_day()
    {
        // One second before midnight UTC. Two seconds later it is 00:00:01 on 5 May, so two
        // records from one sink must land in two files.
        var day = new DateTime(2026, 5, 4, 23, 59, 59, DateTimeKind.Utc);
        using (var sink = new JsonLinesAnalyticsSink(_folder))
        {
            sink.Write(Record(day, "Windows", ("Shop", "Bottom")));
            sink.Write(Record(day.AddSeconds(2), "Crow", ("Out", 1)));
        }

        var first = File.ReadAllLines(Path.Combine(_folder, "analytics-20260504.jsonl"));
        var line = JObject.Parse(Assert.Single(first));
        Assert.Equal("""{"time":"2026-05-04T23:59:59.000Z","service":"user","kind":"event","name":"Windows","params":{"Shop":"Bottom"}}""", first[0]);
        Assert.Equal("Bottom", (string?)line["params"]!["Shop"]);
        Assert.Equal("""{"time":"2026-05-05T00:00:01.000Z","service":"user","kind":"event","name":"Crow","params":{"Out":1}}""",
            Assert.Single(File.ReadAllLines(Path.Combine(_folder, "analytics-20260505.jsonl"))));
    }

    [Fact]
    public void A_later_run_of_the_same_day_appends_and_only_the_newest_days_are_kept()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Each run writes 1 to 14 January through a sink of its own, so the second run meets files
        // the first one left.
        for (int run = 0; run < 2; run++)
        {
            using var sink = new JsonLinesAnalyticsSink(_folder);
            for (int d = 0; d < 14; d++) sink.Write(Record(start.AddDays(d), "Windows"));
        }

        // The names carry the date as year, month and day, so ordinal order is also date order.
        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Range(4, 10) gives the offsets 4 to 13, so the ten files of 5 to 14 January remain and
        // the first four days are gone.
        Assert.Equal(Enumerable.Range(4, 10).Select(d => JsonLinesAnalyticsSink.FileName(start.AddDays(d))), files);
        // The newest day holds one line from each run.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_folder, files[^1]!)).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_drops_the_records_with_one_error_line()
    {
        var log = new Farmline.Engine.Diagnostics.CapturingLogSink();
        Farmline.Engine.Diagnostics.Log.AddSink(log);
        try
        {
            // A plain file at the folder's path keeps the directory from being created, with no
            // need to change access rights.
            File.WriteAllText(_folder, "a file where the folder should be");
            using var sink = new JsonLinesAnalyticsSink(_folder);
            sink.Write(Record(DateTime.UtcNow, "Windows"));
            sink.Write(Record(DateTime.UtcNow, "Windows"));

            // Two writes give one error line: neither write throws, and the second failure is not
            // reported again.
            Assert.Single(log.Messages(Farmline.Engine.Diagnostics.LogLevel.Error), m => m.StartsWith("Analytics records can't be written", StringComparison.Ordinal));
        }
        finally
        {
            Farmline.Engine.Diagnostics.Log.RemoveSink(log);
            // Dispose removes only a directory, so the blocking file has to be deleted here.
            File.Delete(_folder);
        }
    }
}
