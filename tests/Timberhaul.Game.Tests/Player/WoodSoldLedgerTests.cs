/*
 * Feeds a ledger sales from two sources and two refused ones, then checks totals, shares, counts
 * and coins.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Player;

public sealed class WoodSoldLedgerTests
{
    [Fact]
    public void Shares_split_the_wood_sold_by_source_and_an_unknown_source_is_refused_with_an_error_line()
    {
        var ledger = new WoodSoldLedger();
        // With nothing recorded the total is zero, and the share must come out as 0 instead of a
        // division by zero.
        Assert.Equal(0, ledger.ShareOf(WoodSoldLedger.TruckSource));

        ledger.Record(WoodSoldLedger.TruckSource, new BigFloat(300f, 0), new BigFloat(600f, 0));
        ledger.Record(3, new BigFloat(100f, 0), new BigFloat(200f, 0));
        // The exponent counts thousands, so 0.6 with exponent 1 is 600. Source 3 then holds 700 of
        // 1000 wood, and a refused sale would have swamped that total.
        ledger.Record(3, new BigFloat(0.6f, 1), new BigFloat(1.2f, 1));
        using var cap = Log.Capture();
        ledger.Record(4, new BigFloat(1f, 3), new BigFloat(1f, 3));
        ledger.Record(-2, new BigFloat(1f, 3), new BigFloat(1f, 3));

        Assert.True(cap.Contains("[WoodSoldLedger] unknown source 4"));
        Assert.Equal(new BigFloat(1f, 1), ledger.TotalWood);
        Assert.Equal(0.3, ledger.ShareOf(WoodSoldLedger.TruckSource), 5);
        Assert.Equal(0.7, ledger.ShareOf(3), 5);
        Assert.Equal(2, ledger.SaleCount(3));
        Assert.Equal(1400.0, PlayerControllerWorld.Value(ledger.CoinsEarned(3)), 2);
        Assert.Equal(0, ledger.ShareOf(0));
        Assert.Equal("transport worker", WoodSoldLedger.SourceName(3));
    }
}
