using Farmline.Engine.Core;

namespace Game.Models;

/// <summary>How a shop tile is placed.</summary>
public enum ShopLayoutType
{
    Vertical = 0,
    Grid = 1,
}

/// <summary>Decides whether a shop tile is shown.</summary>
public interface IViewFilter
{
    bool IsVisible();
}

/// <summary>The layout, tag and visibility of one shop tile.</summary>
public class ViewSettings
{
    public ShopLayoutType Layout = ShopLayoutType.Vertical;

    /// <summary>A name the shop can scroll to; empty for none.</summary>
    public string Tag = "";

    /// <summary>None: always shown.</summary>
    public IViewFilter? ViewFilter;

    public bool IsVisible() => ViewFilter?.IsVisible() ?? true;
}

/// <summary>A shop tile: the template it is made from and the item it sells.</summary>
public class ItemViewData
{
    public Prefab? ItemView;
    public ItemModel? ItemModel;
}

/// <summary>One entry of the shop: an item and its price.</summary>
public class ShopItemModel
{
    public ViewSettings ViewSettings = new();
    public ItemViewData ItemViewData = new();

    /// <summary>None: the entry is free.</summary>
    public IPrice? Price;
}

/// <summary>The shop catalogue, in display order.</summary>
public class ShopModel
{
    public ShopItemModel[] itemsModel = [];
}
