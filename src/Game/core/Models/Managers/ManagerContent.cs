using System.Globalization;
using Game.UI;
using Newtonsoft.Json;

namespace Game.Models.Managers;

/// <summary>Phase of a manager's skill; saved as its number.</summary>
public enum ManagerState
{
    Normal = 0,
    SkillActive = 1,
    SkillCooldown = 2,
}

/// <summary>Rank of a manager; its number is the index into a <see cref="ManagerGradesPreset"/>.</summary>
public enum ManagerGrade
{
    Junior = 0,
    Senior = 1,
    Executive = 2,
}

/// <summary>Which building multiplier the skill sets; its number indexes a collection's presets and lists.</summary>
public enum ManagerType
{
    Price = 0,
    Speed = 1,
    Time = 2,
    Capacity = 3,
}

/// <summary>One kind of manager: a type in a grade, with its skill's value and durations.</summary>
public class ManagerPreset
{
    /// <summary>Sprite of the portrait.</summary>
    public string managerIcon = "";

    /// <summary>Sprite of the skill icon.</summary>
    public string bonusIcon = "";

    public ManagerType ManagerType;
    public ManagerGrade managerGrade;

    /// <summary>Description term with {0} = <see cref="descValue"/> and {1} = the short skill duration.</summary>
    public string descTerm = "";
    public string descValue = "";

    /// <summary>The multiplier the building takes while the skill runs; 1 is no effect.</summary>
    public float skillValue = 1;

    /// <summary>Seconds the skill stays active.</summary>
    public float skillTime;

    /// <summary>Seconds the skill cools down after it ends.</summary>
    public float skillCooldownTime;

    [JsonIgnore]
    public string DescriptionLocalized => string.Format(CultureInfo.InvariantCulture,
        Farmline.Engine.Localization.Localization.Translate(descTerm), descValue, TimeExtensions.SecondsToTime(skillTime, true));

    [JsonIgnore]
    public string ManagerGradeLocalized => Farmline.Engine.Localization.Localization.Translate("Common/" + managerGrade);
}

/// <summary>The presets of one manager type, in grade order.</summary>
public class ManagerGradesPreset
{
    public List<ManagerPreset> managerPresets = [];
}

/// <summary>
/// Relative weights of the hiring and re-typing rolls. The entries' order is the order of the roll's
/// outcomes; an entry's own type or grade, not its position, names the result.
/// </summary>
public class ManagerRarityModel
{
    public List<WeightedManagerType> ManagerTypes = [];
    public List<WeightedManagerGrade> ManagerGrades = [];

    public class WeightedManagerType
    {
        /// <summary>0 to 100.</summary>
        public float Weight = 1;
        public ManagerType ManagerType;
    }

    public class WeightedManagerGrade
    {
        /// <summary>0 to 100.</summary>
        public float Weight = 1;
        public ManagerGrade ManagerGrade;
    }
}

/// <summary>The managers' content: the roll weights and, per collection, four type presets in type order.</summary>
public class ManagersContent
{
    public ManagerRarityModel rarity = new();
    public List<ManagerGradesPreset> barn = [];
    public List<ManagerGradesPreset> station = [];
    public List<ManagerGradesPreset> farm = [];

    /// <summary>The collections by their content name, in file order.</summary>
    [JsonIgnore]
    public IEnumerable<(string Name, List<ManagerGradesPreset> Presets)> Collections =>
        [("barn", barn), ("station", station), ("farm", farm)];
}
