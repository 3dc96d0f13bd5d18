using Farmline.Engine.Json;
using Newtonsoft.Json;

namespace Game.Core;

/// <summary>How an activated booster joins the income multiplier.</summary>
public enum CollectBoosterType
{
    Add = 0,
    Mult = 1,
}

/// <summary>One kind of income booster. Its group is <see cref="id"/> / 10.</summary>
public class BoosterParams
{
    public int id;
    [ContentOptional] public string icon = "";

    /// <summary>Seconds one booster runs; below 0 it never expires.</summary>
    public float time;

    /// <summary>Contribution to the income multiplier.</summary>
    public int value;
    public string descriptionTerm = "";
    public CollectBoosterType collectType;

    /// <summary>The translated description with {0} the value and {1} the short duration.</summary>
    [JsonIgnore]
    public string Description => BoosterDescription.Format(this);
}

/// <summary>Every booster kind. Entry 0 is the permanent booster, entry 1 the rewarded-video booster, then the timed addition boosters.</summary>
public class BoosterParamsList
{
    public List<BoosterParams> boosters = [];
}

/// <summary>Unlock prices of the locations: element id − 1 belongs to location id.</summary>
public class MapSettings
{
    public double[] locationPrice = [];
}

/// <summary>One parameter row of a building window: caption term and optional icon.</summary>
public class ParameterItem
{
    public string parameterNameTerm = "";
    [ContentOptional] public string parameterIcon = "";
}

/// <summary>The parameter rows of one building window, in row order.</summary>
public class ParameterItemListSettings
{
    public ParameterItem[] Parameters = [];
}

/// <summary>One prestige level of a location.</summary>
public class PrestigeItemModel
{
    public float incomeMultiplier;

    /// <summary>Gold price of reaching this level from the one below.</summary>
    public double upgradePrice;
    [ContentOptional] public string sprite = "";
}

/// <summary>
/// Prestige levels per location id (level 0 is a location that never signed a contract) and the
/// hard-currency contract price: <see cref="BasePrice"/> + contracts bought × <see cref="PriceAddByUpgrade"/>.
/// </summary>
public class PrestigeModel
{
    public int BasePrice;
    public int PriceAddByUpgrade;
    public Dictionary<int, List<PrestigeItemModel>> data = [];
}
