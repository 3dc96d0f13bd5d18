/*
 * Checks the table of formula results in two forms. The first test takes the raw rows for the test
 * content set and a given amount of gold. The second starts a game and parses the text the
 * developer panel prints, one "label: value" pair a line. Both turn the rows into a dictionary by
 * label, so a repeated label fails the test before any assertion runs.
 */
using Farmline.Game.Tests.Content;
using Game.Core;

namespace Farmline.Game.Tests.Formulas;

public class FormulaOverviewTests
{
    [Fact]
    public void RowsShowPricesCountsAndCapacitiesOfTheLocation()
    {
        var rows = FormulaOverview.Rows(TestContent.Formulas(), 100).ToDictionary(r => r.Label, r => r.Value);

        Assert.Equal("20", rows["Farm 1 price"]);
        Assert.Equal("200000", rows["Farm 5 price"]);
        Assert.Equal("10", rows["Farm 1 Lv 1 x1"]);
        // Ten purchases from 10 growing by 1.1 cost 10 × (1.1^10 − 1) / 0.1 = 159.374, unrounded
        // here.
        Assert.Equal("159.374", rows["Farm 1 Lv 1 x10"]);
        Assert.Equal("7", rows["Farm 1 Lv 1 affordable with 100"]); // 1.1^7 < 2 < 1.1^8
        Assert.Equal("10", rows["Barn capacity Lv 1"]);
        Assert.Equal(["Barn capacity Lv 1", "Barn capacity Lv 10", "Barn capacity Lv 11", "Barn capacity Lv 50"],
            rows.Keys.Where(k => k.StartsWith("Barn", StringComparison.Ordinal)));
        Assert.Equal(4, rows.Keys.Count(k => k.StartsWith("Station capacity", StringComparison.Ordinal)));
        Assert.Contains("Farm 1 Lv 1 x50", rows.Keys);
    }

    [Fact]
    public void TheDeveloperPanelShowsTheAmountsAsThePlayerReadsThem()
    {
        using var game = GameFixture.Started();
        // The panel's affordable row depends on the gold held, so the amount is set before the
        // text is built.
        game.SetGold(123456.789);

        var rows = FormulaDevTools.Describe().Split('\n').Select(l => l.Split(": ")).ToDictionary(p => p[0], p => p[1]);

        Assert.Equal("2K", rows["Farm 3 price"]);
        Assert.Equal("200K", rows["Farm 5 price"]);
        Assert.Equal("159", rows["Farm 1 Lv 1 x10"]);
        Assert.Equal("11.6K", rows["Farm 1 Lv 1 x50"]);
        Assert.Equal("15.4", rows["Barn capacity Lv 10"]);
        // 123456.789 × 0.1 / 10 + 1 is about 1235.6, which lies between 1.1^74 and 1.1^75, hence
        // 74. The label itself carries the shortened amount.
        Assert.Equal("74", rows["Farm 1 Lv 1 affordable with 123K"]);
        // At most three significant digits and a suffix, as on the counters and the overlays.
        Assert.All(rows.Values, v => Assert.Matches(@"^\d{1,3}(\.\d{1,2})?[A-Za-z]{0,2}$", v));
    }
}
