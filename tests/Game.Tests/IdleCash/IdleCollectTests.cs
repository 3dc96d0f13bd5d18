/*
 * Follows one location's idle gold through both ways of collecting it: a single offer with a
 * multiplier, and the sweep over all records. Either way the record is emptied, so the same gold
 * cannot be collected again.
 */
using Game.Core;

namespace Farmline.Game.Tests.IdleCash;

public class IdleCollectTests
{
    [Fact]
    public void Collecting_all_offline_gold_clears_every_location_and_a_welcome_back_pays_its_amount_once()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        var data = game.Data;
        var one = data.GetOrCreateLocationModel(1);
        one.softFromIdleCash = 40;
        double gold = data.SoftMoney;

        // The last argument multiplies the payout: 40 × 2 = 80 is credited while the record, which
        // held 40, drops to 0.
        IdleCashController.Instance.CollectIdleFromLocation(new IdleAmountAndTime(1, 40, TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(5)), 2);
        Assert.Equal(gold + 80, data.SoftMoney);
        Assert.Equal(0, one.softFromIdleCash);

        one.softFromIdleCash = 5;
        one.localBoosterKoef = 3;
        Assert.Equal(5, IdleCashController.Instance.CollectAllIdleGold());
        Assert.Equal((0.0, 0.0), (one.softFromIdleCash, one.localBoosterKoef));
        // A second sweep finds nothing left.
        Assert.Equal(0, IdleCashController.Instance.CollectAllIdleGold());
    }
}
