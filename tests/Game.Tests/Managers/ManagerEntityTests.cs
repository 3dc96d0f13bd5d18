/*
 * Checks a hired manager's skill cycle, its saved form, its grade and type changes, and the
 * content that managers are built from. Most entity tests take a manager from Hire, which binds it
 * to generated presets and a FakeClock standing at Noon, and then compare the event texts that
 * Record collects. Time moves in two separate ways: ProcessActive and ProcessCooldown take elapsed
 * seconds directly, while Relaunch saves, reloads and rebuilds the remaining time from the stamps
 * and the clock. A test that sets the clock alone therefore changes nothing until Relaunch or
 * HardStop reads it. The content tests run the validator over the content folders and over copies
 * broken in one place each.
 */
using Farmline.Engine.Core;
using Farmline.Game.Tests.Content;
using Game.Core;
using Game.Location.Managers;
using Game.Models.Managers;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Managers;

public class ManagerEntityTests
{
    /// <summary>
    /// The kind is UTC because the stamps are compared with this value and must still be UTC after
    /// a save and load.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A type with three grades whose junior skill runs 30 s and cools down 60 s.</summary>
    private static List<ManagerGradesPreset> Presets()
    {
        var list = new List<ManagerGradesPreset>();
        // The presets are later picked by casting a type or grade to an index, so the lists must
        // follow the numeric order of the enums, which is the order GetValues returns.
        foreach (var type in Enum.GetValues<ManagerType>())
        {
            var g = new ManagerGradesPreset();
            foreach (var grade in Enum.GetValues<ManagerGrade>())
            {
                // Times grow with the grade: Junior (0) gets 30 s and 60 s, Senior (1) gets 60 s
                // and 120 s, Executive (2) gets 90 s and 180 s.
                g.managerPresets.Add(new ManagerPreset
                {
                    ManagerType = type,
                    managerGrade = grade,
                    bonusIcon = "icon/skill/price",
                    descTerm = "t",
                    skillValue = 0.5f,
                    skillTime = 30 * ((int)grade + 1),
                    skillCooldownTime = 60 * ((int)grade + 1),
                });
            }

            list.Add(g);
        }

        return list;
    }

    /// <summary>
    /// The manager comes back in its Normal state with no skill pressed. Recording starts last, so
    /// the list holds just what the test itself causes.
    /// </summary>
    private static (ManagerEntity Manager, FakeClock Clock, List<string> Events) Hire(ManagerType type = ManagerType.Price, ManagerGrade grade = ManagerGrade.Junior)
    {
        var presets = Presets();
        var g = presets[(int)type];
        var m = new ManagerEntity((int)type, g.managerPresets[(int)grade], g);
        Assert.True(m.SetPresets(presets));
        var clock = new FakeClock(Noon);
        m.Clock = clock;
        return (m, clock, Record(m));
    }

    /// <summary>
    /// Values are written with at most one decimal, so 0.5 reads "0.5" and 30 reads "30". That also
    /// hides small float errors when the texts are compared.
    /// </summary>
    private static List<string> Record(ManagerEntity m)
    {
        var events = new List<string>();
        m.OnSkillActiveStart.AddListener(() => events.Add("ActiveStart"));
        m.OnSkillActiveUpdate.AddListener(v => events.Add($"ActiveUpdate {v:0.#}"));
        m.OnSkillActiveEnd.AddListener(() => events.Add("ActiveEnd"));
        m.OnSkillCooldownStart.AddListener(() => events.Add("CooldownStart"));
        m.OnSkillCooldownUpdate.AddListener(v => events.Add($"CooldownUpdate {v:0.#}"));
        m.OnSkillCooldownEnd.AddListener(() => events.Add("CooldownEnd"));
        return events;
    }

    /// <summary>Like a relaunch: the saved form read back, bound to the presets, then rebuilt from its stamps.</summary>
    private static (ManagerEntity Manager, List<string> Events) Relaunch(ManagerEntity saved, FakeClock clock)
    {
        // Going through text and back, rather than handing over the JObject, makes the test cover
        // what really survives in a stored file.
        var loaded = ManagerEntity.LoadFromSave(JObject.Parse(saved.DataForSave().ToString()));
        Assert.True(loaded.SetPresets(Presets()));
        loaded.Clock = clock;
        // The listeners must be in place before the reset below, because the reset raises the
        // start, update and end events that callers compare.
        var events = Record(loaded);
        // The saved state decides which rebuild runs. ResetActive may itself move on to the
        // cooldown when the active time ran out meanwhile; a Normal manager needs no rebuild.
        if (loaded.State == ManagerState.SkillActive) loaded.ResetActive();
        else if (loaded.State == ManagerState.SkillCooldown) loaded.ResetCooldown();
        return (loaded, events);
    }

    [Fact]
    public void A_skill_resumed_mid_way_keeps_its_remaining_active_and_cooldown_times()
    {
        var (m, clock, events) = Hire();
        m.InitActivation(clock.UtcNow);
        Assert.Equal(["ActiveStart", "ActiveUpdate 30"], events);
        // The press already stamps when the cooldown will begin, Noon + 30 s. A manager reloaded
        // after that moment can work out its cooldown from this stamp alone.
        Assert.Equal(Noon.AddSeconds(30), m.cooldownStartTime);

        clock.Set(Noon.AddSeconds(20));
        var (at20, e20) = Relaunch(m, clock);
        Assert.Equal(ManagerState.SkillActive, at20.State);
        Assert.Equal(10, at20.ActiveTime, 3);
        Assert.Equal(["ActiveStart", "ActiveUpdate 10"], e20);

        // The active phase ended at 30 s, so at 60 s the cooldown has run for 30 of its 60 s and
        // 30 s remain.
        clock.Set(Noon.AddSeconds(60));
        var (at60, e60) = Relaunch(at20, clock);
        Assert.Equal(ManagerState.SkillCooldown, at60.State);
        Assert.Equal(30, at60.CooldownTime, 3);
        Assert.Null(at60.activeStartTime);
        Assert.Equal(Noon.AddSeconds(30), at60.cooldownStartTime);
        Assert.Equal(["CooldownStart", "CooldownUpdate 30"], e60); // no ActiveEnd while away

        // The stamp still says Noon + 30 s after two reloads, so 40 s of cooldown have passed and
        // 20 s remain. Repeated relaunches must not restart the count.
        clock.Set(Noon.AddSeconds(70));
        var (at70, _) = Relaunch(at60, clock);
        Assert.Equal(20, at70.CooldownTime, 3);

        // Now 90 s have passed since the cooldown stamp, more than its 60 s. The rebuild goes
        // straight to ready and raises no CooldownUpdate in between.
        clock.Set(Noon.AddSeconds(120));
        var (at120, e120) = Relaunch(at70, clock);
        Assert.Equal(ManagerState.Normal, at120.State);
        Assert.Equal(["CooldownStart", "CooldownEnd"], e120);
    }

    [Fact]
    public void Ticks_run_the_skill_through_its_phases_and_stamp_the_cooldown_when_it_was_due()
    {
        var (m, clock, events) = Hire();
        m.InitActivation(clock.UtcNow);
        events.Clear();
        m.ProcessActive(29.5f);
        // 0.5 s was left, so this tick ends the phase. It raises no ActiveUpdate of its own, and
        // the cooldown begins within the same call.
        m.ProcessActive(1.7f); // overshoots the end by 1.2 s
        Assert.Equal(["ActiveUpdate 0.5", "ActiveEnd", "CooldownStart", "CooldownUpdate 60"], events);
        // The clock has stood at Noon throughout, so this value can only come from the stamp made
        // at the press, not from the time of the tick.
        Assert.Equal(Noon.AddSeconds(30), m.cooldownStartTime);
        Assert.Equal(60, m.CooldownTime); // the overshoot is not taken off
        events.Clear();
        // A tick of exactly the remaining time is enough to finish; the cooldown ends at zero, not
        // below it.
        m.ProcessCooldown(60);
        Assert.Equal(["CooldownEnd"], events);
        Assert.Equal(ManagerState.Normal, m.State);
    }

    [Fact]
    public void A_hard_stop_starts_a_full_cooldown_from_now()
    {
        var (m, clock, events) = Hire();
        m.InitActivation(clock.UtcNow);
        clock.Set(Noon.AddSeconds(12));
        events.Clear();
        m.HardStop();
        Assert.Equal(["ActiveEnd", "CooldownStart", "CooldownUpdate 60"], events);
        // The planned stamp of Noon + 30 s is replaced by the moment of the stop. Left as it was,
        // a reload would count the cooldown from 18 s too late.
        Assert.Equal(Noon.AddSeconds(12), m.cooldownStartTime);
        Assert.Null(m.activeStartTime);
    }

    [Theory]
    [InlineData(-600)] // the clock was set back: no time has passed
    [InlineData(0)]
    public void A_stamp_in_the_future_counts_as_no_time_passed(int secondsFromPress)
    {
        var (m, clock, _) = Hire();
        m.InitActivation(Noon);
        // At -600 the clock stands ten minutes before the press. Taking the difference as it is
        // would leave 630 s of skill; the result must stay at the full 30 s.
        clock.Set(Noon.AddSeconds(secondsFromPress));
        var (loaded, _) = Relaunch(m, clock);
        Assert.Equal(30, loaded.ActiveTime, 3);
    }

    [Fact]
    public void A_saved_cooldown_without_its_stamp_loads_ready()
    {
        // State 2 is the cooldown. With no stamp there is nothing to count from, so the rebuild
        // ends the cooldown at once instead of holding the manager in it.
        var json = new JObject { ["State"] = 2, ["ManagerName"] = "Aaron Smith", ["cooldownStartTime"] = null };
        var m = ManagerEntity.LoadFromSave(json);
        m.SetPresets(Presets());
        var events = Record(m);
        m.ResetCooldown();
        Assert.Equal(ManagerState.Normal, m.State);
        Assert.Equal(["CooldownEnd"], events);
    }

    public static TheoryData<string> States => new() { "new hire", "active", "cooling down", "ready again" };

    [Theory]
    [MemberData(nameof(States))]
    public void The_saved_form_reads_back_the_same_in_each_state(string state)
    {
        var (m, clock, _) = Hire(ManagerType.Time, ManagerGrade.Senior);
        m.BuildingIndex = 3;
        m.IsActive = state != "new hire";
        // The odd number of ticks, about 0.123 s, gives the stamps a fraction of a second, so a
        // save that rounds to whole seconds or milliseconds would fail here.
        if (state != "new hire") m.InitActivation(clock.UtcNow.AddTicks(1234567));
        // A Senior skill lasts 60 s, so 61.25 s ends it and leaves the cooldown running. The 500 s
        // below are well past its 120 s.
        if (state is "cooling down" or "ready again") m.ProcessActive(61.25f);
        if (state == "ready again") m.ProcessCooldown(500);

        string text = m.DataForSave().ToString();
        var back = ManagerEntity.LoadFromSave(JObject.Parse(text));

        Assert.Equal(text, back.DataForSave().ToString());
        Assert.Equal((m.ManagerName, m.GradeIndex, m.TypePresetsIndex, m.BuildingIndex, m.IsActive, m.State, m.CooldownTime, m.ActiveTime),
            (back.ManagerName, back.GradeIndex, back.TypePresetsIndex, back.BuildingIndex, back.IsActive, back.State, back.CooldownTime, back.ActiveTime));
        Assert.Equal(m.activeStartTime, back.activeStartTime);
        Assert.Equal(m.cooldownStartTime, back.cooldownStartTime);
        // A manager that has no cooldown stamp gets a UTC default in its place, so the check only
        // bites when a stamp was really read back.
        Assert.Equal(DateTimeKind.Utc, (back.cooldownStartTime ?? DateTime.SpecifyKind(default, DateTimeKind.Utc)).Kind);
    }

    [Fact]
    public void The_saved_form_keeps_its_member_order_and_a_new_hire_has_no_stamps()
    {
        var (m, _, _) = Hire();
        var json = m.DataForSave();
        Assert.Equal(["ManagerName", "GradeIndex", "TypePresetsIndex", "BuildingIndex", "activeStartTime", "cooldownStartTime", "IsActive", "State", "CooldownTime", "ActiveTime"],
            json.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Null, json["activeStartTime"]!.Type);
        Assert.Equal(JTokenType.Null, json["cooldownStartTime"]!.Type);
        // -1 means that the manager serves no farm; 0 is not used for that.
        Assert.Equal(-1, (int)json["BuildingIndex"]!);
        Assert.False((bool)json["IsActive"]!);
        Assert.Equal(0, (int)json["State"]!);
    }

    [Fact]
    public void Reading_ignores_key_case_and_gives_missing_or_unreadable_members_their_empty_value()
    {
        // One damaged member must not spoil the rest: the name and grade are still read, while a
        // word for the state, a letter for the time and a number for the stamp fall back to
        // Normal, 0 and null.
        var m = ManagerEntity.LoadFromSave(JObject.Parse("""{"managername":"Wm Ng","GRADEINDEX":2,"State":"soon","ActiveTime":"x","activeStartTime":17}"""));
        Assert.Equal(("Wm Ng", 2, 0, ManagerState.Normal, 0f, 0f, (DateTime?)null, false),
            (m.ManagerName, m.GradeIndex, m.TypePresetsIndex, m.State, m.ActiveTime, m.CooldownTime, m.activeStartTime, m.IsActive));
    }

    [Theory]
    [InlineData(ManagerGrade.Junior, true)]
    [InlineData(ManagerGrade.Senior, true)]
    [InlineData(ManagerGrade.Executive, false)]
    public void The_grade_rises_until_the_top_and_then_stays(ManagerGrade grade, bool canRise)
    {
        var (m, _, _) = Hire(ManagerType.Speed, grade);
        string name = m.ManagerName;
        Assert.Equal(canRise, m.CanIncreaseGrade());
        m.IncreaseGrade();
        // Junior goes from 0 to 1 and Senior from 1 to 2, but Executive stays at 2 because no
        // fourth grade exists.
        int expected = (int)grade + (canRise ? 1 : 0);
        Assert.Equal(expected, m.GradeIndex);
        Assert.Equal((ManagerGrade)expected, m.managerPreset!.managerGrade);
        Assert.Equal(name, m.ManagerName);
    }

    [Fact]
    public void Saved_indices_outside_the_presets_are_refused()
    {
        // There are four types, so 7 is out of range. SetPresets reports this by returning false
        // and leaves the preset unset rather than throwing.
        var m = ManagerEntity.LoadFromSave(new JObject { ["TypePresetsIndex"] = 7 });
        Assert.False(m.SetPresets(Presets()));
        Assert.Null(m.managerPreset);
    }

    [Fact]
    public void A_type_change_takes_its_own_collections_presets_and_keeps_everything_but_type_and_name()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var own = TestContent.Load().Managers.farm;
        var other = TestContent.Load().Managers.barn;
        var seen = new HashSet<ManagerType>();
        // The new type is rolled, so one pass proves little. If the three other types are equally
        // likely, 30 rolls miss one of them about once in 64,000 runs.
        for (int i = 0; i < 30; i++)
        {
            // The fourth argument hands the manager the preset lists of its own collection, which
            // is where the type change has to look up the new presets.
            var m = new ManagerEntity(0, own[0].managerPresets[1], own[0], own);
            m.Clock = game.Clock;
            m.InitActivation(game.Clock.UtcNow);
            m.BuildingIndex = 4;
            m.IsActive = true;
            var before = (m.GradeIndex, m.State, m.ActiveTime, m.activeStartTime, m.cooldownStartTime);

            m.ChangeManagerType();

            var type = m.managerPreset!.ManagerType;
            Assert.NotEqual(ManagerType.Price, type);
            Assert.Equal((int)type, m.TypePresetsIndex);
            Assert.Same(own[(int)type], m.gradesPreset);
            Assert.DoesNotContain(other, g => ReferenceEquals(g, m.gradesPreset));
            Assert.Equal(before, (m.GradeIndex, m.State, m.ActiveTime, m.activeStartTime, m.cooldownStartTime));
            Assert.Equal((4, true), (m.BuildingIndex, m.IsActive));
            seen.Add(type);
        }

        Assert.Equal(3, seen.Count);
    }
}

/// <summary>
/// Guards the manager content: the validator must accept the folders in use and must name the exact
/// path of each fault it finds.
/// </summary>
public class ManagerContentTests
{
    [Fact]
    public void Shipped_and_test_manager_content_pass_the_checks()
    {
        foreach (string dir in new[] { TestContent.Directory, TestContent.ShippedDirectory })
        {
            var problems = new List<ContentProblem>();
            ContentValidator.ValidateManagers(GameContent.Read(dir).Managers, problems);
            Assert.Empty(problems);
        }
    }

    /// <summary>
    /// Each row pairs a breakage, applied by the switch in the test below, with the path the
    /// validator must report. A new row needs a matching case there.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "one type only", "rarity.ManagerTypes" },
        { "preset out of place", "barn[1].managerPresets[0].ManagerType" },
        { "two grades", "station[2].managerPresets" },
        { "an hour long", "farm[0].managerPresets[2].skillTime" },
        { "price skill that raises prices", "barn[0].managerPresets[0].skillValue" },
        { "negative weight", "rarity.ManagerGrades[0].Weight" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_manager_content_is_refused_with_its_path(string breakage, string path)
    {
        // The content is read afresh for each row, so one breakage cannot leak into the next.
        var m = GameContent.Read(TestContent.Directory).Managers;
        switch (breakage)
        {
            case "one type only": m.rarity.ManagerTypes.RemoveRange(1, 3); break;
            case "preset out of place": m.barn[1].managerPresets[0].ManagerType = ManagerType.Price; break;
            case "two grades": m.station[2].managerPresets.RemoveAt(2); break;
            case "an hour long": m.farm[0].managerPresets[2].skillTime = 3600; break;
            // A price skill multiplies the cost, so 1.2 would make upgrades 20% dearer; it has to
            // stay a discount.
            case "price skill that raises prices": m.barn[0].managerPresets[0].skillValue = 1.2f; break;
            case "negative weight": m.rarity.ManagerGrades[0].Weight = -1; break;
        }

        var problems = new List<ContentProblem>();
        ContentValidator.ValidateManagers(m, problems);
        // Looks for the expected path among the problems, so further problems caused by the same
        // breakage do not fail the test.
        Assert.Contains(problems, p => p.File == GameContent.ManagersFile && p.Path == path);
    }

    [Theory]
    [InlineData("English", "Upgrades cost -40% for 1m", "Senior")]
    [InlineData("Russian", "Улучшения стоят -40% на 1м", "Старший")]
    public void A_preset_describes_its_skill_and_grade_in_the_players_language(string language, string description, string grade)
    {
        using var game = GameFixture.Started();
        // The language and the current content are reached through static members, so this game's
        // engine is made current before they are used.
        game.Engine.MakeCurrent();
        Farmline.Engine.Localization.Localization.CurrentLanguage = language;
        var preset = GameContent.Current.Managers.barn[0].managerPresets[1];
        Assert.Equal((description, grade), (preset.DescriptionLocalized, preset.ManagerGradeLocalized));
    }

    [Fact]
    public void The_game_state_reads_the_roll_weights_from_the_content()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        Assert.Equal([25f, 25f, 25f, 25f], game.Data.ManagerRarityModel.ManagerTypes.Select(t => t.Weight));
    }
}
