/*
 * Tests the farm row of a location: the plot on offer, buying and building on it, and saving,
 * loading and repairing the row. Setup goes through BuildFarms, which adds farms directly, while
 * the purchase tests press the plot's buttons and so go through payment and the timed build. The
 * save tests send the game to the background, edit the stored blob, write it back and relaunch
 * without closing, so that the edited blob is what gets loaded. Farms are numbered from 1, but
 * their list is indexed from 0.
 */
using System.Numerics;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests.Location;

/// <summary>The farm row: where each farm goes, the plot on offer and its prices, the build, and the saved row.</summary>
public class FarmRowTests
{
    /// <summary>
    /// Converts seconds to whole frames, rounding up because a wait ends on the first frame at or
    /// after its time. Rounding to microseconds and taking off 1e-9 keeps floating-point noise from
    /// adding a frame to an exact multiple: at a step of 0.02, 3.5 s gives 175 and not 176.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(Math.Round(seconds * 1e6) / (HeadlessHost.DefaultStep * 1e6) - 1e-9);

    /// <summary>
    /// Looks the row up on each call, so after a relaunch it gives the row of the new game.
    /// </summary>
    private static FarmController Row(GameFixture game) => game.Location().FarmController;

    /// <summary>
    /// Builds without a purchase or the dust wait: the next plot is on offer as soon as this
    /// returns, with no frame stepped. A build that gives no farm fails the test here rather than
    /// in a later check.
    /// </summary>
    private static void BuildFarms(GameFixture game, int count)
    {
        for (int i = 0; i < count; i++) Assert.NotNull(Row(game).BuildNextFarm());
    }

    /// <summary>
    /// What the row must show after FarmsBuilt farms. Left holds for even counts and RowIndex is
    /// FarmsBuilt / 2, so with 3 built the fourth plot is on the right of row 1.
    /// </summary>
    public sealed record Slot(int FarmsBuilt, bool Left, int RowIndex, float Y, bool HardOffered)
    {
        public override string ToString() => $"{FarmsBuilt} built";
    }

    /// <summary>
    /// Each row lies 7 * 1.66 = 11.62 below the one before, which puts row 2 at -23.24. Only the
    /// very first plot comes without a hard-currency price.
    /// </summary>
    public static TheoryData<Slot> Layout => new()
    {
        new(0, true, 0, 0f, false),
        new(1, false, 0, 0f, true),
        new(2, true, 1, -7 * 1.66f, true),
        new(3, false, 1, -7 * 1.66f, true),
        new(4, true, 2, -14 * 1.66f, true),
    };

    [Theory]
    [MemberData(nameof(Layout))]
    public void The_next_plot_alternates_columns_and_goes_down_a_row_every_two_farms(Slot slot)
    {
        using var game = GameFixture.Started();
        BuildFarms(game, slot.FarmsBuilt);
        var row = Row(game);

        Assert.Equal(slot.Left, row.IsLeftFarm);
        Assert.Equal(slot.RowIndex, row.FarmIndexOffset);
        Assert.Equal(new Vector2(slot.Left ? -FarmController.ColumnX : FarmController.ColumnX, slot.Y), row.ShownEmptyPlot!.Value, new Vector2Comparer());
        var plot = row.NextPlot!;
        Assert.True(plot.GroundShown);
        // The price goes by the number of the farm to be bought, one more than the farms already
        // built.
        Assert.Equal(FormulaHandlerV1.Instance.GetNewFarmPrice(slot.FarmsBuilt + 1), plot.GoldPrice);
        Assert.Equal(slot.HardOffered, plot.UI!.HardButtonShown);
        Assert.True(plot.UI.IsShown);
        // Two plot objects take turns, one for each column, so the one not on offer must have its
        // ground hidden.
        var other = slot.Left ? row._rightEmptyFarmEntity! : row._leftEmptyFarmEntity!;
        Assert.False(other.GroundShown);
        // A built farm stands PenDrop below its grid position. Entry k of the list is farm number
        // k + 1.
        for (int k = 0; k < slot.FarmsBuilt; k++)
            Assert.Equal(new Vector2(FarmController.FarmPosition(k + 1).X, FarmController.FarmPosition(k + 1).Y - FarmTemplate.PenDrop), new Vector2(row.FarmEntities[k].Transform.Position.X, row.FarmEntities[k].Transform.Position.Y), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Positions are sums and products of floats, so they are compared within a small distance
        /// and not bit for bit.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Two points that count as equal can differ in their bits, so a hash made from the
        /// coordinates could break the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Short is how many coins are missing from the price: 0 can pay, 1 must be refused.
    /// </summary>
    public sealed record Purchase(string Name, bool Hard, int Short)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Purchase> Purchases => new()
    {
        new("gold, exactly the price", false, 0),
        new("gold, one short", false, 1),
        new("hard currency, exactly the price", true, 0),
        new("hard currency, one short", true, 1),
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_plot_sells_its_farm_for_exactly_its_price_and_refuses_one_coin_less(Purchase purchase)
    {
        using var game = GameFixture.Started();
        // The first farm is sold for gold only; the hard-currency case buys the second.
        if (purchase.Hard) BuildFarms(game, 1);
        // Taken after the possible setup build, because that build moves the offer to the other
        // plot.
        var row = Row(game);
        var plot = row.NextPlot!;
        var data = game.Data;
        // The currency not being tested is set to zero, so a purchase that goes through can only
        // have been paid with the intended one.
        game.SetGold(purchase.Hard ? 0 : plot.GoldPrice - purchase.Short);
        // AddHardMoney takes a change, not a new balance, so the present balance is subtracted
        // first. For the second farm at 10 and one short, this leaves 9.
        data.AddHardMoney(-data.HardMoney + (purchase.Hard ? plot.HardPrice - purchase.Short : 0));
        bool affordable = purchase.Short == 0;
        int farmsBefore = row.FarmEntities.Count;

        // The alert on a button follows the balance before anything is pressed. The arrow is
        // checked for gold only.
        if (purchase.Hard) Assert.Equal(!affordable, plot.UI!.HardAlertShown);
        else
        {
            Assert.Equal(!affordable, plot.UI!.GoldAlertShown);
            Assert.Equal(affordable, plot.UI.IsArrowShown);
        }

        (purchase.Hard ? plot.UI.hardBuy! : plot.UI.goldBuy!).Press();

        Assert.Equal(farmsBefore + (affordable ? 1 : 0), row.FarmEntities.Count);
        // A refused press must leave the panel open and both balances as they were, and tell the
        // player through a single notice.
        if (!affordable)
        {
            Assert.True(plot.UI.IsShown);
            Assert.Equal(purchase.Hard ? 0 : plot.GoldPrice - 1, data.SoftMoney);
            Assert.Equal(purchase.Hard ? plot.HardPrice - 1 : 0, data.HardMoney);
            Assert.Equal([LocationHelpers.NoticeText(global::Game.UI.NoticeId.NoMoney)], Toasts.ShownTexts());
            return;
        }

        // With exactly the price in hand, a zero balance shows that the full price was taken, and
        // taken once.
        Assert.Equal(0, data.SoftMoney);
        Assert.Equal(0, data.HardMoney);
        Assert.False(plot.UI.IsShown);
        // A second press during the build buys nothing.
        game.SetGold(1e12);
        (purchase.Hard ? plot.UI.hardBuy! : plot.UI.goldBuy!).Press();
        // The gold now covers another farm easily, so an unchanged row and balance mean the press
        // itself was ignored.
        Assert.Equal(farmsBefore + 1, row.FarmEntities.Count);
        Assert.Equal(1e12, data.SoftMoney);
    }

    [Fact]
    public void A_bought_farm_builds_behind_dust_for_three_and_a_half_seconds_and_then_the_next_plot_is_offered()
    {
        using var game = GameFixture.Started();
        var row = Row(game);
        var plot = row._leftEmptyFarmEntity!;
        var created = new List<(int Frame, int Count)>();
        // Keeps the frame next to the count, so the check below covers both when the event fires
        // and that it fires once.
        row.OnNewFarmCreated.AddListener(n => created.Add((Farmline.Engine.Core.Time.FrameCount, n)));
        game.SetGold(plot.GoldPrice);

        int bought = Farmline.Engine.Core.Time.FrameCount;
        plot.OnGoldBuyPress();
        var farm = row.FarmEntities.Single();
        // The farm is in the row and counts towards the location level from the moment of
        // purchase; only its presentation waits for the build.
        Assert.Equal(1, farm.Index);
        Assert.Equal(1, game.Location().LocationLevel);
        Assert.True(row._buildVfx_L!.IsEmitting);
        Assert.False(plot.UI!.IsShown);
        Assert.True(plot.GroundShown);
        Assert.NotNull(farm.Overlay);

        // Stops one frame short of the end, so the single step after it has to be the one that
        // finishes the build.
        game.Step(Frames(FarmController.BuildVfxDuration) - 1);
        Assert.Empty(created);
        // Nothing to tap on a farm still growing in.
        Assert.Equal(0f, farm.Overlay.GetAlpha());
        game.Step();

        Assert.Equal([(bought + Frames(FarmController.BuildVfxDuration), 1)], created);
        Assert.False(row._buildVfx_L.IsEmitting);
        // The bought plot keeps its ground under the dust and gives it up only when the farm is
        // done, at the moment the right-hand plot appears.
        Assert.False(plot.GroundShown);
        Assert.True(row._rightEmptyFarmEntity!.GroundShown);
        Assert.Equal(FormulaHandlerV1.Instance.GetNewFarmPrice(2), row._rightEmptyFarmEntity.GoldPrice);
        Assert.Equal(10, row._rightEmptyFarmEntity.HardPrice);
        // The overlay starts its fade-in when the build ends, so it counts as shown only after its
        // own animation time.
        game.RunFor(farm.Overlay.AnimationDuration + 0.1);
        Assert.True(farm.Overlay.IsShown);
    }

    /// <summary>
    /// Both cases follow the same farm through half the build and past its end. The hired case
    /// takes on the manager while everything is still hidden, which must take effect only at
    /// completion.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_farm_being_built_shows_its_farmer_and_manager_slot_only_once_it_is_done(bool hiredDuringBuild)
    {
        using var game = GameFixture.Started();
        var row = Row(game);
        // Gold for a hire too, so the slot's hint arrow asks to be shown.
        game.SetGold(1e9);
        row._leftEmptyFarmEntity!.OnGoldBuyPress();
        var farm = row.FarmEntities.Single();
        var slot = Assert.IsType<FarmManagerController>(farm.FarmManagerController);
        var farmer = farm._farmWorker!;
        // The hint arrow is the first child of the empty slot, so this lookup depends on the order
        // of the children.
        var arrow = slot.emptyManager!.Transform.GetChild(0).GameObject;
        game.RunFor(FarmController.BuildVfxDuration / 2);

        Assert.True(farm.UnderConstruction);
        Assert.False(farmer.GameObject.ActiveInHierarchy);
        Assert.False(slot.emptyManager.ActiveInHierarchy);
        Assert.False(arrow.ActiveInHierarchy);
        Assert.False(slot.Badge!.GameObject.ActiveInHierarchy);
        // An order to work during construction is dropped, not queued: in the case without a
        // manager the farmer is still idle after the build.
        farm.DoBuildingAction();
        Assert.False(farmer.isWorking);
        if (hiredDuringBuild) slot.SimulateHireAndActivate();

        game.RunFor(FarmController.BuildVfxDuration / 2 + 0.1);
        Assert.False(farm.UnderConstruction);
        Assert.True(farmer.GameObject.ActiveInHierarchy);
        Assert.True(slot.Badge.GameObject.ActiveInHierarchy);
        // A manager hired during the build sets the farmer to work once it ends, and his figure
        // takes the place of the empty slot and its arrow.
        Assert.Equal(hiredDuringBuild, farmer.isWorking);
        Assert.Equal(!hiredDuringBuild, slot.emptyManager.ActiveInHierarchy);
        Assert.Equal(!hiredDuringBuild, arrow.ActiveInHierarchy);
        Assert.Equal(hiredDuringBuild, slot.ShownFigure is { GameObject.ActiveInHierarchy: true });
    }

    [Fact]
    public void A_relaunch_keeps_the_row_and_a_hand_ordered_row_loads_in_number_order()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 3);
        game.SetGold(1e9);
        // Six upgrades from level 1 give 7, a level that marks farm 2, so the check after loading
        // can tell a wrong order from a right one.
        LocationDevTools.UpgradeBuilding(Row(game).Farm(2)!, 6);
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        var saved = (JObject)blob["FarmController"]!;
        // The saved row is an object keyed by farm number, not an array, so its members can end up
        // in any order.
        Assert.Equal(["1", "2", "3"], saved.Properties().Select(p => p.Name));
        // The members written out of order load by their numbers.
        blob["FarmController"] = new JObject(saved.Properties().Reverse());
        game.Data.SetLocationData(1, blob);
        // The edited blob must be written before the relaunch, and the old game is not closed, so
        // the new one starts from this hand-made row.
        game.Data.WriteSaveData();

        game = game.Restart(close: false);
        using var _ = game;
        var row = Row(game);
        Assert.Equal([1, 2, 3], row.FarmEntities.Select(f => f.Index));
        Assert.Equal([1, 7, 1], row.FarmEntities.Select(f => f.Model.level));
        Assert.False(row.DataIsCorrupted);
        Assert.Equal(["1", "2", "3"], row.DataForSave().Properties().Select(p => p.Name));
        // Three farms are built, so the fourth plot is due on the right.
        Assert.True(row._rightEmptyFarmEntity!.GroundShown);
    }

    /// <summary>
    /// The rule for the last farm goes before the one for the first three: a single farm gets 10,
    /// not 50, and in a row of five only the fourth gets 25.
    /// </summary>
    public static TheoryData<int, int[]> RebuildLevels => new()
    {
        { 1, [10] },
        { 3, [50, 50, 10] },
        { 5, [50, 50, 50, 25, 10] },
    };

    [Theory]
    [MemberData(nameof(RebuildLevels))]
    public void A_damaged_row_is_rebuilt_at_fifty_for_the_first_three_twenty_five_after_and_ten_for_the_last(int farms, int[] levels) =>
        Assert.Equal(levels, Enumerable.Range(1, farms).Select(i => FarmController.RebuildLevel(i, farms)));

    /// <summary>
    /// Farms 1 and 3 still have good data, yet one gap makes the whole row count as damaged: each
    /// farm gets a rebuild level, and barn and station are set to 45.
    /// </summary>
    [Fact]
    public void A_saved_row_missing_a_farm_logs_the_corruption_reports_it_and_rebuilds_the_row_the_barn_and_the_station()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 3);
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        ((JObject)blob["FarmController"]!).Remove("2");
        game.Data.SetLocationData(1, blob);
        game.Data.WriteSaveData();
        // The report quotes the blob as compact JSON, so the text is taken in that format before
        // the relaunch replaces the stored data.
        string expectedBlob = blob.ToString(Newtonsoft.Json.Formatting.None);

        game = game.Restart(close: false);
        using var _ = game;
        Assert.True(game.IsInitialized);
        string details = $"LocationId: 1\nJson LocationData:\n{expectedBlob}";
        Assert.Contains(game.Logs.Messages(LogLevel.Exception), m => m.Contains(FarmController.CorruptedRowMessage + "\n" + details, StringComparison.Ordinal));
        // The report has to match in full, while the log entry only has to contain the text, since
        // an exception message can carry more around it.
        Assert.Contains(AnalyticsServices.Memory.Records, r => r.Kind == "error" && r.Name == FarmController.CorruptedRowMessage && (string)r.Parameters["details"] == details);
        var row = Row(game);
        Assert.True(row.DataIsCorrupted);
        Assert.Equal([1, 2, 3], row.FarmEntities.Select(f => f.Index));
        Assert.Equal([50, 50, 10], row.FarmEntities.Select(f => f.Model.level));
        Assert.Equal(45, game.Barn().Model.level);
        Assert.Equal(45, game.Station().Model.level);
    }

    [Fact]
    public void A_blob_without_its_farm_row_still_opens_the_location_with_the_row_rebuilt()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 2);
        game.Background(TimeSpan.FromSeconds(1));
        var blob = game.StoredBlob(1);
        // The member stays in the blob with a null value, unlike the missing farm above, where the
        // row object itself was still there.
        blob["FarmController"] = JValue.CreateNull();
        game.Data.SetLocationData(1, blob);
        game.Data.WriteSaveData();

        game = game.Restart(close: false);
        using var _ = game;
        Assert.True(game.IsInitialized);
        Assert.Contains(game.Logs.Messages(LogLevel.Exception), m => m.Contains("asked to load an empty saved farm row", StringComparison.Ordinal));
        // Two farms come back although the row held nothing, so their number does not come from
        // the row data. The last one gets 10 and the other 50.
        Assert.Equal([50, 10], Row(game).FarmEntities.Select(f => f.Model.level));
        Assert.True(Row(game)._leftEmptyFarmEntity!.GroundShown);
    }

    /// <summary>
    /// A farm counts as owned from its purchase, so closing mid-build must not lose it or the
    /// forest step that follows the fifth farm.
    /// </summary>
    [Fact]
    public void Quitting_during_the_build_of_the_fifth_farm_offers_its_forest_at_the_next_launch()
    {
        var game = GameFixture.Started();
        BuildFarms(game, 4);
        var row = Row(game);
        game.SetGold(row.BuildFarmSoftPrice);
        row.NextPlot!.OnGoldBuyPress();
        // Ten frames are well within the build time, so the game closes while the dust is still
        // up.
        game.Step(10);
        Assert.True(row.IsBuilding);
        game.Host.Close();

        game = game.Restart(close: false);
        using var _ = game;
        Assert.Equal(5, game.Location().LocationLevel);
        Assert.Equal(5, Row(game).FarmEntities.Count);
        Assert.Equal(ForestModel.ForestUIState.ShowRemovePanel, game.Location().LocationModel.forestModel.uiState);
        // While the forest waits to be removed, no further plot is offered.
        Assert.Null(Row(game).ShownEmptyPlot);
    }
}
