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
        Assert.Equal("159.374", rows["Farm 1 Lv 1 x10"]);
        Assert.Equal("7", rows["Farm 1 Lv 1 affordable with 100"]); // 1.1^7 < 2 < 1.1^8
        Assert.Equal("10", rows["Barn capacity Lv 1"]);
        Assert.Equal(["Barn capacity Lv 1", "Barn capacity Lv 10", "Barn capacity Lv 11", "Barn capacity Lv 50"],
            rows.Keys.Where(k => k.StartsWith("Barn", StringComparison.Ordinal)));
        Assert.Equal(4, rows.Keys.Count(k => k.StartsWith("Station capacity", StringComparison.Ordinal)));
        Assert.Contains("Farm 1 Lv 1 x50", rows.Keys);
    }
}
