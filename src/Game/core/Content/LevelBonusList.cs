namespace Game.Core;

/// <summary>One level bonus: hard currency paid on reaching <see cref="level"/>, and the farm income multiplier from it on.</summary>
public class LevelBonusItem
{
    public int level;
    public int hardAmount;
    public float incomeMult;
}

/// <summary>A building's level bonuses, ascending by level. Farm income reads entries 3 and 4, so a list has at least five.</summary>
public class LevelBonusList
{
    public List<LevelBonusItem> bonusAtLevels = [];
}
