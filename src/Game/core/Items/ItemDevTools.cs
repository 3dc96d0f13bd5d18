/*
 * Fills a developer-panel section that tries out prices and item grants on the current player's
 * data. Register only wires the entries; their callbacks run later, so each looks up the stored
 * data at that moment. The currency readouts go through With, which never creates the storage,
 * while setting gold and building the test pack use Instance, which can create a missing
 * singleton.
 */
using System.Globalization;
using Farmline.Assets.Art;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Game.Core;
using Game.UI;

namespace Game.Models;

/// <summary>Developer-panel entries: pay prices, collect a test pack, set the gold for a price check.</summary>
public static class ItemDevTools
{
    public const string Section = "Items";

    /// <summary>
    /// The button labels in Register spell these prices out, so a changed value needs its label
    /// changed too.
    /// </summary>
    public const double TestGoldPrice = 100;
    public const int TestHardPrice = 5;

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "gold", () => With(d => d.SoftMoney.ToString("0.##", CultureInfo.InvariantCulture)));
        DevPanel.AddReadout(Section, "hard currency", () => With(d => d.HardMoney.ToString(CultureInfo.InvariantCulture)));
        // 99 is one short of TestGoldPrice and 100 exactly meets it, so the pair tries both sides
        // of the price.
        DevPanel.AddButton(Section, "set gold to 99", () => SetGold(99));
        DevPanel.AddButton(Section, "set gold to 100", () => SetGold(100));
        DevPanel.AddButton(Section, "buy for 100 gold", () => Buy(new SoftCurrencyPrice(TestGoldPrice)));
        DevPanel.AddButton(Section, "buy for 5 hard currency", () => Buy(new HardCurrencyPrice(TestHardPrice)));
        DevPanel.AddButton(Section, "collect test pack", () => TestPack().Collect());
        DevPanel.AddReadout(Section, "reward toasts queued", () =>
            Notices.QueuedRewardCount is { } queued ? queued.ToString(CultureInfo.InvariantCulture) : "-");
    }

    /// <summary>Gold worth ten minutes of offline income, 10 hard currency and one timed booster.</summary>
    public static PackModel TestPack()
    {
        var rewards = new List<ItemModel>
        {
            new SoftCurrency { Icon = SpriteNames.Coin, IdleDuration = 600 },
            new HardCurrency { Icon = SpriteNames.Gem, Amount = 10 },
        };
        // With no booster list, or an empty one, the pack still holds the two currencies.
        if (TestBoosterId() is { } id) rewards.Add(new BoosterModel { Id = id, Amount = 1 });
        return new PackModel { Icon = SpriteNames.Gift, TitleTerm = "", DescriptionTerm = "-", Reward = rewards.ToArray() };
    }

    /// <summary>The first timed booster of the list (entries 0 and 1 are the permanent and the video booster).</summary>
    public static int? TestBoosterId()
    {
        var list = BoosterController.Instance.boosterParamsList?.boosters;
        if (list is null || list.Count == 0) return null;
        // Index 2, or the last entry of a shorter list: five entries give index 2, two give 1, one
        // gives 0.
        return list[Math.Min(2, list.Count - 1)].id;
    }

    private static void Buy(IPrice price)
    {
        string what = price is SoftCurrencyPrice s
            ? string.Create(CultureInfo.InvariantCulture, $"{s.Amount} gold")
            : price is HardCurrencyPrice h ? string.Create(CultureInfo.InvariantCulture, $"{h.Amount} hard currency") : price.GetType().Name;
        price.Spend().Done(() => Log.Info($"Bought for {what}"), _ => Log.Info($"Not bought for {what}"));
    }

    private static void SetGold(double gold)
    {
        var data = DataStorage.Instance;
        // The storage is given a difference, not a total: with 250 held, a target of 99 passes
        // -151.
        data.AddGoldMoney(gold - data.SoftMoney, false);
    }

    private static string With(Func<DataStorage, string> read) =>
        DataStorage.TryGetInstance(out var data) && data.HasPlayerModel ? read(data) : "-";
}
