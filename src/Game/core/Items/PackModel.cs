namespace Game.Models;

/// <summary>A bundle of items, granted in order, each with its own toast; the pack itself shows none.</summary>
public class PackModel : ItemModelWithIcon
{
    public string TitleTerm = "";

    /// <summary>Localization term of the description; "-" means the rewards are listed instead.</summary>
    public string DescriptionTerm = "";

    public ItemModel[] Reward = [];

    public override void Collect() => ItemCollection.CollectAll(Reward);
}

/// <summary>What a prestige contract grants besides the multiplier.</summary>
public class PrestigeRewardModel
{
    public ItemModel[] Reward = [];

    public void Collect() => ItemCollection.CollectAll(Reward);
}

internal static class ItemCollection
{
    public static void CollectAll(ItemModel?[]? items)
    {
        if (items is null) return;
        foreach (var item in items) item?.Collect();
    }
}
