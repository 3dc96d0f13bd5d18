using Game.UI;

namespace Game.Models;

/// <summary>
/// Anything the game can grant: boosters, currencies, packs of other items, game-event facts. Content
/// records hold them (the shop, packs, rewards) and <see cref="Collect"/> grants one.
/// </summary>
public class ItemModel
{
    /// <summary>Grants the item. The base grants nothing and queues the reward toast for the item.</summary>
    public virtual void Collect() => Notices.ShowReward(this);
}

/// <summary>An item with a picture of its own.</summary>
public class ItemModelWithIcon : ItemModel
{
    /// <summary>Sprite name.</summary>
    public string? Icon;
}

/// <summary>The header of a shop section; grants nothing of its own.</summary>
public class AnchorModel : ItemModel
{
    /// <summary>Localization term of the section title.</summary>
    public string TitleTerm = "";
}
