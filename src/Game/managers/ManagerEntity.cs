using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Game.Core;
using Game.Infrastructure;
using Game.Models.Managers;
using Newtonsoft.Json.Linq;
using RandomNameGenerator;

namespace Game.Location.Managers;

/// <summary>
/// One hired manager: name, type, grade and a timed skill that runs, cools down and is ready again.
/// The remaining seconds count down on the owner's fixed-step ticks and are rebuilt from UTC stamps
/// at load and at resume. It knows nothing of buildings; the collection that owns it does.
/// </summary>
public class ManagerEntity
{
    public const string ManagerNameKey = "ManagerName";
    public const string GradeIndexKey = "GradeIndex";
    public const string TypePresetsIndexKey = "TypePresetsIndex";
    public const string BuildingIndexKey = "BuildingIndex";
    public const string ActiveStartTimeKey = "activeStartTime";
    public const string CooldownStartTimeKey = "cooldownStartTime";
    public const string IsActiveKey = "IsActive";
    public const string StateKey = "State";
    public const string CooldownTimeKey = "CooldownTime";
    public const string ActiveTimeKey = "ActiveTime";

    public ManagerPreset? managerPreset;
    public ManagerGradesPreset? gradesPreset;

    private IReadOnlyList<ManagerGradesPreset>? _collectionPresets;

    public string ManagerName = "";
    public int GradeIndex;
    public int TypePresetsIndex;

    /// <summary>The 1-based number of the farm the manager serves; -1 when not on a farm.</summary>
    public int BuildingIndex;

    public DateTime? activeStartTime;

    /// <summary>When the current or next cooldown begins: set to the skill's end already when it starts.</summary>
    public DateTime? cooldownStartTime;

    /// <summary>Assigned to a building; whoever assigns sets it.</summary>
    public bool IsActive;

    public readonly ChangeEvent OnSkillActiveStart = new();
    public readonly FloatEvent OnSkillActiveUpdate = new();
    public readonly ChangeEvent OnSkillActiveEnd = new();
    public readonly ChangeEvent OnSkillCooldownStart = new();
    public readonly FloatEvent OnSkillCooldownUpdate = new();
    public readonly ChangeEvent OnSkillCooldownEnd = new();

    /// <summary>
    /// A new hire of the type <paramref name="presetIndex"/>: a fresh name, not assigned, skill ready.
    /// With <paramref name="collectionPresets"/> (the hiring collection's, by type) it can change type at once;
    /// otherwise <see cref="SetPresets"/> binds it later.
    /// </summary>
    public ManagerEntity(int presetIndex, ManagerPreset managerPreset, ManagerGradesPreset gradesPreset,
        IReadOnlyList<ManagerGradesPreset>? collectionPresets = null)
    {
        _collectionPresets = collectionPresets;
        this.managerPreset = managerPreset;
        this.gradesPreset = gradesPreset;
        ManagerName = NameGenerator.Generate(Gender.Male);
        GradeIndex = (int)managerPreset.managerGrade;
        TypePresetsIndex = presetIndex;
        BuildingIndex = -1;
        State = ManagerState.Normal;
    }

    /// <summary>A saved manager, as read back; the owning collection sets the presets before any timer call.</summary>
    public ManagerEntity(string managerName, int gradeIndex, int typePresetsIndex, DateTime? activeStartTime, DateTime? cooldownStartTime,
        bool isActive, ManagerState state, float cooldownTime, float activeTime, int buildingIndex)
    {
        ManagerName = managerName;
        GradeIndex = gradeIndex;
        TypePresetsIndex = typePresetsIndex;
        this.activeStartTime = activeStartTime;
        this.cooldownStartTime = cooldownStartTime;
        IsActive = isActive;
        State = state;
        CooldownTime = cooldownTime;
        ActiveTime = activeTime;
        BuildingIndex = buildingIndex;
    }

    public ManagerState State { get; private set; }

    /// <summary>Seconds of cooldown left.</summary>
    public float CooldownTime { get; private set; }

    /// <summary>Seconds of active skill left.</summary>
    public float ActiveTime { get; private set; }

    /// <summary>The clock "now" is read from; the engine's unless a test gives its own.</summary>
    public IClock? Clock { get; set; }

    /// <summary>The presets of the collection the manager belongs to, indexed by type; set with <see cref="SetPresets"/>.</summary>
    public IReadOnlyList<ManagerGradesPreset>? CollectionPresets => _collectionPresets;

    private DateTime Now => (Clock ?? GameEngine.Current.Clock).UtcNow;

    private ManagerPreset Preset => managerPreset ?? throw new InvalidOperationException($"Manager '{ManagerName}' has no preset yet");

    /// <summary>
    /// Binds the manager to its collection's presets by its saved type and grade. False, with an error
    /// logged and nothing changed, when either index lies outside them.
    /// </summary>
    public bool SetPresets(IReadOnlyList<ManagerGradesPreset> collectionPresets)
    {
        if (TypePresetsIndex < 0 || TypePresetsIndex >= collectionPresets.Count
            || collectionPresets[TypePresetsIndex]?.managerPresets is not { } grades
            || GradeIndex < 0 || GradeIndex >= grades.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Manager '{0}' has type {1} and grade {2}, outside the presets", ManagerName, TypePresetsIndex, GradeIndex));
            return false;
        }

        _collectionPresets = collectionPresets;
        gradesPreset = collectionPresets[TypePresetsIndex];
        managerPreset = grades[GradeIndex];
        return true;
    }

    // ---- skill timer ------------------------------------------------------------------------------

    public void InitActivation(DateTime startDateTime)
    {
        var preset = Preset;
        State = ManagerState.SkillActive;
        activeStartTime = Utc(startDateTime);
        cooldownStartTime = activeStartTime.Value.AddSeconds(preset.skillTime);
        ActiveTime = preset.skillTime;
        OnSkillActiveStart.Invoke();
        ProcessActive(0);
    }

    public void ProcessActive(float deltaTime)
    {
        ActiveTime -= deltaTime;
        if (ActiveTime <= 0)
        {
            OnSkillActiveEnd.Invoke();
            // Stamped at the moment the skill was due to end, not at the tick that noticed it.
            var start = activeStartTime ?? Now.AddSeconds(-Preset.skillTime);
            InitCooldown(start.AddSeconds(Preset.skillTime));
        }
        else
        {
            OnSkillActiveUpdate.Invoke(ActiveTime);
        }
    }

    public void InitCooldown(DateTime startDateTime)
    {
        State = ManagerState.SkillCooldown;
        activeStartTime = null;
        cooldownStartTime = Utc(startDateTime);
        CooldownTime = Preset.skillCooldownTime;
        OnSkillCooldownStart.Invoke();
        ProcessCooldown(0);
    }

    public void ProcessCooldown(float deltaTime)
    {
        CooldownTime -= deltaTime;
        if (CooldownTime <= 0)
        {
            State = ManagerState.Normal;
            OnSkillCooldownEnd.Invoke();
        }
        else
        {
            OnSkillCooldownUpdate.Invoke(CooldownTime);
        }
    }

    /// <summary>Ends the skill now: a full cooldown from this moment, whatever the state was.</summary>
    public void HardStop()
    {
        OnSkillActiveEnd.Invoke();
        InitCooldown(Now);
    }

    /// <summary>Rebuilds an active skill from its start stamp, at load and at resume.</summary>
    public void ResetActive()
    {
        var preset = Preset;
        State = ManagerState.SkillActive;
        if (activeStartTime is { } start)
        {
            ActiveTime = preset.skillTime - (float)Elapsed(start);
            if (ActiveTime >= 0)
            {
                OnSkillActiveStart.Invoke();
                ProcessActive(0);
                return;
            }

            // The skill ended while the game was away; the cooldown began at its end, already stamped.
            activeStartTime = null;
            State = ManagerState.SkillCooldown;
            CooldownTime = preset.skillCooldownTime + ActiveTime;
            OnSkillCooldownStart.Invoke();
            ProcessCooldown(0);
            return;
        }

        State = ManagerState.SkillCooldown;
        CooldownTime = preset.skillCooldownTime;
        OnSkillCooldownStart.Invoke();
        ProcessCooldown(0);
    }

    /// <summary>Rebuilds a cooldown from its start stamp, at load and at resume.</summary>
    public void ResetCooldown()
    {
        var preset = Preset;
        State = ManagerState.SkillCooldown;
        if (cooldownStartTime is not { } start)
        {
            State = ManagerState.Normal;
            OnSkillCooldownEnd.Invoke();
            return;
        }

        CooldownTime = preset.skillCooldownTime - (float)Elapsed(start);
        OnSkillCooldownStart.Invoke();
        ProcessCooldown(0);
    }

    // A stamp in the future (the clock was set back) counts as no time passed.
    private double Elapsed(DateTime stamp) => Math.Max(0, (Now - Utc(stamp)).TotalSeconds);

    private static DateTime Utc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    // ---- grade and type ---------------------------------------------------------------------------

    public bool CanIncreaseGrade() => managerPreset is { } p && gradesPreset is { } g && (int)p.managerGrade < g.managerPresets.Count - 1;

    /// <summary>One grade up; at the top grade nothing changes.</summary>
    public void IncreaseGrade()
    {
        if (!CanIncreaseGrade())
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Manager '{0}' is already at the top grade", ManagerName));
            return;
        }

        GradeIndex++;
        managerPreset = gradesPreset!.managerPresets[GradeIndex];
    }

    /// <summary>Re-rolls the type among the other types, keeping the grade, and gives a new name.</summary>
    public void ChangeManagerType()
    {
        var current = Preset.ManagerType;
        var grade = Preset.managerGrade;
        var candidates = DataStorage.Instance.ManagerRarityModel.ManagerTypes.Where(t => t is not null && t.ManagerType != current).ToArray();
        if (candidates.Length == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Manager '{0}' cannot change type: the content has no other type", ManagerName));
            return;
        }

        // A fresh array each time: the roll writes its adjusted chances into it.
        float[] weights = candidates.Select(t => t.Weight).ToArray();
        int i = Math.Clamp(DependentRandomHelper.Instance.Roll(DependentRandomHelper.ChangeManagerTypeRoll, weights), 0, candidates.Length - 1);
        ChangeManager(candidates[i].ManagerType, grade);
    }

    /// <summary>
    /// The manager becomes the given type and grade from its own collection's presets (not whatever
    /// collection a window shows) and gets a new name. Nothing changes when they are not there.
    /// </summary>
    public void ChangeManager(ManagerType managerType, ManagerGrade managerGrade)
    {
        var presets = _collectionPresets;
        if (presets is null || (int)managerType < 0 || (int)managerType >= presets.Count
            || presets[(int)managerType]?.managerPresets is not { } grades || (int)managerGrade < 0 || (int)managerGrade >= grades.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Manager '{0}' cannot become {1} {2}: its collection's presets are not set or lack it",
                ManagerName, managerType, managerGrade));
            return;
        }

        TypePresetsIndex = (int)managerType;
        gradesPreset = presets[(int)managerType];
        managerPreset = grades[(int)managerGrade];
        ManagerName = NameGenerator.Generate(Gender.Male);
    }

    // ---- saved form -------------------------------------------------------------------------------

    /// <summary>The saved JSON object, members in their fixed order; presets and events are never written.</summary>
    public JObject DataForSave() => new()
    {
        [ManagerNameKey] = ManagerName,
        [GradeIndexKey] = GradeIndex,
        [TypePresetsIndexKey] = TypePresetsIndex,
        [BuildingIndexKey] = BuildingIndex,
        [ActiveStartTimeKey] = DateText(activeStartTime),
        [CooldownStartTimeKey] = DateText(cooldownStartTime),
        [IsActiveKey] = IsActive,
        [StateKey] = (int)State,
        [CooldownTimeKey] = CooldownTime,
        [ActiveTimeKey] = ActiveTime,
    };

    /// <summary>
    /// Reads a saved manager: keys matched ignoring case, a missing key gives its empty value. A value
    /// of the wrong kind is logged and read as empty too, so one bad member never loses the manager.
    /// </summary>
    public static ManagerEntity LoadFromSave(JObject json)
    {
        var state = Read(json, StateKey, t => (ManagerState)t.Value<int>(), ManagerState.Normal);
        if (!Enum.IsDefined(state))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A saved manager has the unknown state {0}; it is read as ready", (int)state));
            state = ManagerState.Normal;
        }

        return new ManagerEntity(
            Read(json, ManagerNameKey, t => t.Value<string>() ?? "", ""),
            Read(json, GradeIndexKey, t => t.Value<int>(), 0),
            Read(json, TypePresetsIndexKey, t => t.Value<int>(), 0),
            Read(json, ActiveStartTimeKey, ParseDate, null),
            Read(json, CooldownStartTimeKey, ParseDate, null),
            Read(json, IsActiveKey, t => t.Value<bool>(), false),
            state,
            Read(json, CooldownTimeKey, t => Finite(t.Value<float>()), 0f),
            Read(json, ActiveTimeKey, t => Finite(t.Value<float>()), 0f),
            Read(json, BuildingIndexKey, t => t.Value<int>(), 0));
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("not a finite number");

    /// <summary>The saved object as <see cref="DataForSave"/> makes it, straight to the saved text.</summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(ManagerNameKey);
        writer.WriteValue(ManagerName);
        writer.WritePropertyName(GradeIndexKey);
        writer.WriteValue(GradeIndex);
        writer.WritePropertyName(TypePresetsIndexKey);
        writer.WriteValue(TypePresetsIndex);
        writer.WritePropertyName(BuildingIndexKey);
        writer.WriteValue(BuildingIndex);
        writer.WritePropertyName(ActiveStartTimeKey);
        WriteDate(writer, activeStartTime);
        writer.WritePropertyName(CooldownStartTimeKey);
        WriteDate(writer, cooldownStartTime);
        writer.WritePropertyName(IsActiveKey);
        writer.WriteValue(IsActive);
        writer.WritePropertyName(StateKey);
        writer.WriteValue((int)State);
        writer.WritePropertyName(CooldownTimeKey);
        writer.WriteValue(CooldownTime);
        writer.WritePropertyName(ActiveTimeKey);
        writer.WriteValue(ActiveTime);
        writer.WriteEndObject();
    }

    private static void WriteDate(Newtonsoft.Json.JsonWriter writer, DateTime? t)
    {
        if (t is { } d) writer.WriteValue(Utc(d).ToString("o", CultureInfo.InvariantCulture));
        else writer.WriteNull();
    }

    private static JToken DateText(DateTime? t) =>
        t is { } d ? new JValue(Utc(d).ToString("o", CultureInfo.InvariantCulture)) : JValue.CreateNull();

    private static DateTime? ParseDate(JToken token)
    {
        if (token.Type == JTokenType.Date) return Utc(token.Value<DateTime>());
        string text = token.Value<string>() ?? throw new FormatException("not a date");
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    private static T Read<T>(JObject json, string key, Func<JToken, T> convert, T empty)
    {
        var token = json.GetValue(key, StringComparison.OrdinalIgnoreCase);
        if (token is null || token.Type == JTokenType.Null) return empty;
        try
        {
            return convert(token);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Warning($"A saved manager's \"{key}\" is not readable ({token.Type}); it is read as empty");
            return empty;
        }
    }
}

/// <summary>A manager that was just hired.</summary>
public class ManagerEntityEvent : ChangeEvent<ManagerEntity>;
