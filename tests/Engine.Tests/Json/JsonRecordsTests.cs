/*
 * Exercises JsonRecords from outside: sample records or hand-written JSON texts go through
 * writing, reading, populating and token conversion, and the tests compare the resulting text,
 * values or log lines. The record types carry the marks and constructors that decide what is saved
 * and how an object is built. xUnit makes a new instance of the class for each test case, so the
 * log sink is attached in the constructor and detached in Dispose. Tests about form compare exact
 * text, while round-trip tests compare the loaded fields.
 */
using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Farmline.Engine.Tests.Json;

public sealed class JsonRecordsTests : IDisposable
{
    /// <summary>
    /// The last seven digits, 1234567, are the fraction of a second in 100 ns ticks, so a writer
    /// that stops at milliseconds would lose 4567 and fail the equality checks.
    /// </summary>
    private static readonly DateTime Tick = new(638_800_000_001_234_567, DateTimeKind.Utc);
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// Log is static and outlives the test instance, so the sink added here has to be removed in
    /// Dispose or it would go on receiving entries from later tests.
    /// </summary>
    public JsonRecordsTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Fills saved and unsaved members alike with values that differ from their defaults. A member
    /// that leaks into the text, or gets lost on the way back, then shows up as a difference. 0.1 +
    /// 0.2 gives 0.30000000000000004, which survives only if the writer keeps 17 significant
    /// digits.
    /// </summary>
    private static Farmstead SampleFarmstead()
    {
        var f = new Farmstead
        {
            FirstStart = Tick,
            LastPause = null,
            Index = 4,
            Gold = 0.1 + 0.2,
            Mood = Mood.Busy,
            worker = new Worker { loadTime = 0.3f, workerSpeed = 2.5f, loadCapacity = 1e21 },
            rolls = [3, 1, 2],
            passed = [7, 9],
            active = true,
            ignoredByAttribute = 11,
            Plain = 12,
            Marked = 13,
            Secret = "kept",
        };
        // Key 10 goes in before key 2, so sorting by number would change the order that the tests
        // expect.
        f.byFarm[10] = new Worker { loadTime = 1 };
        f.byFarm[2] = new Worker { loadTime = 2 };
        // A subscriber makes the event's backing delegate non-null, so the event would be noticed
        // if the writer treated it as a field.
        f.Changed += () => { };
        return f;
    }

    [Fact]
    public void Record_is_written_field_by_field_in_declaration_order()
    {
        var obj = JsonRecords.ParseObject(JsonRecords.Serialize(SampleFarmstead()));

        // The list is exact, so it also proves what stays out: active and ignoredByAttribute by
        // their attributes, Plain and _notMarked for want of a mark, and OnIndexChange, callback
        // and Changed. A new saved field in Farmstead must be added here at its declared position.
        Assert.Equal(
            ["FirstStart", "LastPause", "Index", "Gold", "Mood", "worker", "byFarm", "rolls", "passed", "_secret", "Marked", "sfx"],
            obj.Properties().Select(p => p.Name));
        // Dictionary keys become property names in insertion order; sorting them either as numbers
        // or as text would be wrong for some set of keys.
        Assert.Equal(["10", "2"], ((JObject)obj["byFarm"]!).Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Null, obj["LastPause"]!.Type);
        Assert.Equal(3, (int)obj["Mood"]!);
        // Casting to int could also succeed on a numeric string, so the token type is checked
        // separately.
        Assert.Equal(JTokenType.Integer, obj["Mood"]!.Type);
        Assert.Equal(JTokenType.Array, obj["passed"]!.Type);
    }

    [Fact]
    public void Text_is_compact_and_culture_invariant()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so any formatting that follows the current culture
            // would give 0,3 and break the JSON.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var text = JsonRecords.Serialize(new Worker { loadTime = 0.3f, workerSpeed = 1.5f, loadCapacity = 1234.5 });
            // The float must be written in its own shortest form. Widened to double first, 0.3f
            // would appear as 0.30000001192092896.
            Assert.Equal("{\"loadTime\":0.3,\"workerSpeed\":1.5,\"loadCapacity\":1234.5}", text);
            Assert.Equal(1234.5, JsonRecords.Deserialize<Worker>(text).loadCapacity);
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Round_trip_keeps_every_saved_value()
    {
        var back = JsonRecords.Deserialize<Farmstead>(JsonRecords.Serialize(SampleFarmstead()));

        Assert.Equal(Tick, back.FirstStart);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Utc, back.FirstStart!.Value.Kind);
        Assert.Null(back.LastPause);
        Assert.Equal(4, back.Index);
        Assert.Equal(0.1 + 0.2, back.Gold);
        Assert.Equal(Mood.Busy, back.Mood);
        Assert.Equal(0.3f, back.worker.loadTime);
        Assert.Equal(1e21, back.worker.loadCapacity);
        Assert.Equal([10, 2], back.byFarm.Keys);
        Assert.Equal(2f, back.byFarm[2].loadTime);
        Assert.Equal([3, 1, 2], back.rolls);
        // A HashSet promises no enumeration order, so the values are sorted before comparing.
        Assert.Equal([7, 9], back.passed.Order());
        Assert.Equal("kept", back.Secret);
        Assert.Equal(13, back.Marked);
        // The sample set active to true, ignoredByAttribute to 11 and Plain to 12. Since none of
        // them is written, the loaded record shows the plain defaults.
        Assert.False(back.active);
        Assert.Equal(0, back.ignoredByAttribute);
        Assert.Equal(0, back.Plain);
    }

    /// <summary>
    /// Text without an offset is taken as UTC, and an offset is applied: 08:06 at +03:00 becomes
    /// 05:06Z. The two ends of the DateTime range are included because shifting them by a time zone
    /// would overflow or clamp.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T05:06:07.1234567Z", "2026-03-04T05:06:07.1234567Z")]
    [InlineData("2026-03-04T05:06:07.1234567", "2026-03-04T05:06:07.1234567Z")]
    [InlineData("2026-03-04T08:06:07.1234567+03:00", "2026-03-04T05:06:07.1234567Z")]
    [InlineData("0001-01-01T00:00:00.0000000", "0001-01-01T00:00:00.0000000Z")]
    [InlineData("9999-12-31T23:59:59.9999999Z", "9999-12-31T23:59:59.9999999Z")]
    public void Dates_read_as_utc_and_write_back_with_every_tick(string stored, string written)
    {
        // The date reaches the field through the marked Plot constructor, so this also covers
        // conversion of a constructor argument.
        var plot = JsonRecords.Deserialize<Plot>($"{{\"lastExitTime\":\"{stored}\"}}");

        Assert.Equal(DateTimeKind.Utc, plot.lastExitTime.Kind);
        Assert.Equal($"\"{written}\"", JsonRecords.ToToken(plot)["lastExitTime"]!.ToString(Formatting.None));
    }

    [Fact]
    public void Unspecified_and_local_dates_are_written_as_the_same_instant_in_utc()
    {
        var local = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local);
        Assert.Equal(JsonRecords.Serialize(local.ToUniversalTime()), JsonRecords.Serialize(local));
        // This value is DateTime.MinValue with an unspecified kind. It has to come out with the
        // same clock time and a Z, so an unspecified date counts as UTC and not as local time.
        Assert.Equal("\"0001-01-01T00:00:00.0000000Z\"", JsonRecords.Serialize(new Plot(3).lastExitTime));
    }

    [Fact]
    public void Loading_constructor_takes_members_by_name_regardless_of_case()
    {
        // The text says builtByLoader is false, yet the field must end up true. That shows both
        // that the marked constructor ran and that the unsaved member in the text was ignored.
        // lateField is no constructor parameter and has to be set after construction.
        var plot = JsonRecords.Deserialize<Plot>(
            "{\"locationIndex\":3,\"locationLevel\":5,\"lastExitTime\":\"2026-01-02T03:04:05.0000000Z\",\"idleCash\":1.25,\"lateField\":7.5,\"builtByLoader\":false}");

        Assert.True(plot.builtByLoader);
        Assert.Equal(3, plot.locationIndex);
        Assert.Equal(5, plot.locationLevel);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), plot.lastExitTime);
        Assert.Equal(1.25, plot.idleCash);
        Assert.Equal(7.5, plot.lateField);
    }

    [Fact]
    public void A_single_constructor_loads_and_the_members_it_does_not_take_are_set_afterwards()
    {
        // The constructor sets totalIncome to 0, so 12.5 survives only if the remaining members
        // are assigned after it has run.
        var b = JsonRecords.Deserialize<Building>("{\"level\":4,\"workerModel\":{\"loadTime\":2},\"totalIncome\":12.5,\"prestigeMultiplier\":3}");

        Assert.Equal(4, b.level);
        Assert.Equal(2f, b.workerModel.loadTime);
        Assert.Equal(12.5, b.totalIncome);
        Assert.Equal(3, b.prestigeMultiplier);
    }

    [Fact]
    public void A_record_with_several_unmarked_constructors_is_refused()
    {
        // The text would fit the int constructor by parameter name, but the reader still has to
        // refuse instead of picking one.
        Assert.ThrowsAny<JsonException>(() => JsonRecords.Deserialize<Ambiguous>("{\"a\":1}"));
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_ignored()
    {
        // The $type member is treated like any unknown member, so the text cannot choose which
        // type gets created.
        var farm = JsonRecords.Deserialize<Farmstead>("{\"Index\":2,\"someday\":{\"x\":[1,2]},\"$type\":\"Evil, Evil\"}");
        Assert.Equal(2, farm.Index);
        // 0.5 and "hidden" come from field initializers, which run during construction and must
        // not be overwritten for members the text leaves out.
        Assert.Equal(0.5f, farm.sfx);
        Assert.Equal("hidden", farm.Secret);
        Assert.Null(farm.FirstStart);
        Assert.NotNull(farm.worker);

        // None of the constructor's parameters is in the text, so they receive default values: 0
        // for the numbers and the default DateTime for the date.
        var plot = JsonRecords.Deserialize<Plot>("{\"lateField\":2,\"unknown\":1}");
        Assert.True(plot.builtByLoader);
        Assert.Equal(0, plot.locationIndex);
        Assert.Equal(default, plot.lastExitTime);
        Assert.Equal(2, plot.lateField);
    }

    [Fact]
    public void Collections_in_the_text_replace_the_ones_a_constructor_made()
    {
        // Json.NET by default adds to a collection that already exists. The records need
        // replacement, otherwise each load would append to whatever the constructor or the caller
        // had put there.
        var farm = JsonRecords.Deserialize<Farmstead>("{\"rolls\":[5],\"byFarm\":{\"1\":{\"loadTime\":3}}}");
        Assert.Equal([5], farm.rolls);
        Assert.Equal([1], farm.byFarm.Keys);

        var existing = SampleFarmstead();
        JsonRecords.PopulateOverwrite("{\"rolls\":[8]}", existing);
        // Appending would have given [3, 1, 2, 8].
        Assert.Equal([8], existing.rolls);
    }

    [Fact]
    public void Populate_overwrites_present_members_and_keeps_the_others()
    {
        var farm = SampleFarmstead();
        JsonRecords.PopulateOverwrite("{\"Index\":9,\"_secret\":\"new\",\"worker\":{\"workerSpeed\":4},\"unknown\":true}", farm);

        Assert.Equal(9, farm.Index);
        Assert.Equal("new", farm.Secret);
        Assert.Equal(4f, farm.worker.workerSpeed);
        Assert.Equal(Tick, farm.FirstStart);
        Assert.Equal(Mood.Busy, farm.Mood);
        Assert.Equal([3, 1, 2], farm.rolls);
        // active is unsaved and was true before the call, so populating must not reset it either.
        Assert.True(farm.active);

        // The listener object has to stay the same instance; replacing it would silently drop its
        // subscribers.
        var listening = farm.OnIndexChange;
        JsonRecords.PopulateOverwrite("{\"OnIndexChange\":{},\"callback\":null}", farm);
        Assert.Same(listening, farm.OnIndexChange);

        // Empty text and a null token leave the target untouched here, whereas Deserialize throws
        // on empty text and on null.
        JsonRecords.PopulateOverwrite("", farm);
        JsonRecords.PopulateOverwrite(JValue.CreateNull(), farm);
        Assert.Equal(9, farm.Index);
    }

    [Fact]
    public void Enumeration_keys_are_written_as_numbers()
    {
        // Busy has the value 3 and Calm 0, so the keys are the numeric values and not the names or
        // positions, and they keep insertion order.
        var text = JsonRecords.Serialize(new Dictionary<Mood, int> { [Mood.Busy] = 1, [Mood.Calm] = 2 });

        Assert.Equal("{\"3\":1,\"0\":2}", text);
        Assert.Equal(2, JsonRecords.Deserialize<Dictionary<Mood, int>>(text)[Mood.Calm]);
    }

    [Fact]
    public void Callbacks_run_around_writing_reading_and_populating()
    {
        // ticks is not saved itself. The callback before writing copies it into _ticksText, and
        // the one after reading parses it back, so 42 survives only if both run at the right
        // moment.
        var text = JsonRecords.Serialize(new WithCallbacks { ticks = 42 });
        Assert.Equal("{\"_ticksText\":\"42\"}", text);

        Assert.Equal(42, JsonRecords.Deserialize<WithCallbacks>(text).ticks);

        var existing = new WithCallbacks { ticks = 5 };
        JsonRecords.PopulateOverwrite("{\"_ticksText\":\"77\"}", existing);
        Assert.Equal(77, existing.ticks);
        // Populating runs the after-callback exactly once; a nested or repeated call would raise
        // this count.
        Assert.Equal(1, existing.afterCalls);
    }

    [Fact]
    public void Non_finite_numbers_are_replaced_and_logged_with_the_field()
    {
        var farm = new Farmstead { Gold = double.NaN, worker = new Worker { loadTime = float.PositiveInfinity } };

        var obj = JsonRecords.ParseObject(JsonRecords.Serialize(farm));

        Assert.Equal(0.0, (double)obj["Gold"]!);
        Assert.Equal(0.0, (double)obj["worker"]!["loadTime"]!);
        // The counts are read before the later Serialize calls, so they cover a single write.
        Assert.Equal(1, _log.Count("Non-finite value in Farmstead.Gold replaced by 0"));
        Assert.Equal(1, _log.Count("Non-finite value in Worker.loadTime replaced by 0"));
        Assert.DoesNotContain("NaN", JsonRecords.Serialize(farm));
        Assert.DoesNotContain("Infinity", JsonRecords.Serialize(farm));
    }

    [Fact]
    public void Non_finite_numbers_take_the_safe_default_and_never_survive_collections_or_nodes()
    {
        // price carries SafeDefault(1) and so becomes 1, while plain has no such mark and becomes
        // 0. List elements and document nodes belong to no declared field, so their log lines give
        // the path, such as history[1], instead of Type.field.
        var m = new Multipliers { price = float.NaN, plain = double.NegativeInfinity, history = [1, double.NaN] };
        var node = new JObject { ["blob"] = new JObject { ["incomeValue"] = double.PositiveInfinity } };

        Assert.Equal("{\"price\":1.0,\"plain\":0.0,\"history\":[1.0,0.0]}", JsonRecords.Serialize(m));
        Assert.Equal("{\"blob\":{\"incomeValue\":0.0}}", JsonRecords.Serialize(node));
        Assert.Contains("Non-finite value in Multipliers.price replaced by 1", _log.Messages(LogLevel.Error));
        Assert.Contains("Non-finite value at history[1] replaced by 0", _log.Messages(LogLevel.Error));
        Assert.Contains("Non-finite value at blob.incomeValue replaced by 0", _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Non_finite_numbers_in_a_save_read_back_as_the_safe_value()
    {
        // Covers bare and quoted forms. 1e400 is valid JSON but too large for a double, so it
        // counts as non-finite, while the 30-digit integer exceeds 64 bits yet fits a double and
        // must be kept.
        var m = JsonRecords.Deserialize<Multipliers>("{\"price\":NaN,\"plain\":\"Infinity\",\"history\":[-Infinity,1e400,123456789012345678901234567890]}");

        Assert.Equal(1f, m.price);
        Assert.Equal(0, m.plain);
        Assert.Equal([0.0, 0.0, 1.2345678901234568E+29], m.history);
        Assert.Contains("Non-finite value in Multipliers.plain replaced by 0", _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Documents_keep_member_order_and_date_texts()
    {
        // Json.NET normally turns date-like strings into date tokens. Here they must stay strings,
        // or writing the document again could change the text.
        var text = "{\"b\":1,\"a\":\"2026-01-01T00:00:00.0000000Z\",\"c\":[1.5,null]}";
        var doc = JsonRecords.ParseObject(text);

        Assert.Equal(JTokenType.String, doc["a"]!.Type);
        Assert.Equal(text, JsonRecords.Serialize(doc));
        // The clone is nested beside the source document to show that copying and nesting keep
        // both member order and texts.
        var copy = (JObject)doc.DeepClone();
        var outer = new JObject { ["x"] = doc, ["y"] = copy };
        Assert.Equal($"{{\"x\":{text},\"y\":{text}}}", JsonRecords.Serialize(outer));
    }

    /// <summary>
    /// The cases are no content, blank content, a literal null, cut-off text, a second document
    /// after the first, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"Index\":")]
    [InlineData("{\"Index\":1} {}")]
    [InlineData("{\"Index\":\"many\"}")]
    public void Bad_text_throws_a_json_exception(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonRecords.Deserialize<Farmstead>(text));
    }

    [Fact]
    public void Required_names_the_missing_or_null_member()
    {
        var doc = JsonRecords.ParseObject("{\"PlayerModel\":{\"Gold\":1},\"Settings\":null,\"Data\":{\"1\":{\"x\":1}},\"List\":[]}");

        Assert.Equal(1, (int)JsonRecords.RequiredObject(doc, "PlayerModel")["Gold"]!);
        // Assert.Throws accepts only the exact exception type, so a more general JSON exception
        // would fail here.
        Assert.Equal("Member \"Missing\" is missing", Assert.Throws<JsonRecordException>(() => JsonRecords.Required(doc, "Missing")).Message);
        Assert.Equal("Member \"Settings\" is null", Assert.Throws<JsonRecordException>(() => JsonRecords.Required(doc, "Settings")).Message);
        Assert.Equal("Member \"List\" is not an object", Assert.Throws<JsonRecordException>(() => JsonRecords.RequiredObject(doc, "List")).Message);
        var inner = JsonRecords.RequiredObject(JsonRecords.RequiredObject(doc, "Data"), "1");
        // The path is counted from the document root, although the lookup started at the inner
        // object.
        Assert.Equal("Data.1.y", Assert.Throws<JsonRecordException>(() => JsonRecords.Required(inner, "y")).JsonPath);
        Assert.Equal(1.0, JsonRecords.Required<Farmstead>(doc, "PlayerModel").Gold);
    }

    [Fact]
    public void To_token_and_back_matches_the_text_path()
    {
        var farm = SampleFarmstead();
        var token = JsonRecords.ToObject(farm);

        Assert.Equal(JsonRecords.Serialize(farm), JsonRecords.Serialize(token));
        // Dates become strings in the token tree too; a date token would make this route differ
        // from the text route.
        Assert.Equal(JTokenType.String, token["FirstStart"]!.Type);
        Assert.Equal(Tick, JsonRecords.Deserialize<Farmstead>(token).FirstStart);

        // 0.9 differs from the initializer's 0.5, so a populate that resets absent members would
        // be caught.
        var existing = new Farmstead { sfx = 0.9f };
        JsonRecords.PopulateOverwrite(new JObject { ["Index"] = 6 }, existing);
        Assert.Equal(6, existing.Index);
        Assert.Equal(0.9f, existing.sfx);
    }
}
