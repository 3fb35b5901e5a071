/*
 * Checks that a sale splits wood and coins among the sources of a load in proportion to what each
 * brought, with the truck taking the rest.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;

namespace Timberhaul.Game.Tests.Player;

public sealed class LoadWoodSourcesTests
{
    [Fact]
    public void Each_burst_credits_the_workers_their_part_of_the_load_and_the_rest_is_the_trucks()
    {
        var ledger = new WoodSoldLedger();
        var load = new LoadWoodSources();
        load.Collect(2, new BigFloat(30f, 0));
        load.Collect(0, new BigFloat(10f, 0));
        load.Collect(WoodSoldLedger.TruckSource, new BigFloat(60f, 0));
        load.Collect(7, new BigFloat(5f, 0));

        // Half of a load of 100 sold for 100 coins, then the other half.
        load.RecordSale(ledger, new BigFloat(50f, 0), new BigFloat(100f, 0), new BigFloat(100f, 0));
        // Selling 50 of 100 takes half of worker 2's 30, which is 15, and 15 / 50 of the 100
        // coins, which is 30.
        Assert.Equal(15.0, PlayerControllerWorld.Value(ledger.WoodSold(2)), 3);
        Assert.Equal(30.0, PlayerControllerWorld.Value(ledger.CoinsEarned(2)), 3);
        Assert.Equal(5.0, PlayerControllerWorld.Value(ledger.WoodSold(0)), 3);
        Assert.Equal(30.0, PlayerControllerWorld.Value(ledger.WoodSold(WoodSoldLedger.TruckSource)), 3);
        load.RecordSale(ledger, new BigFloat(50f, 0), new BigFloat(100f, 0), new BigFloat(50f, 0));

        // Over both sales worker 2 has 30 of 100. The three shares add up to 1, so the 5 collected
        // from source 7 get no share.
        Assert.Equal(0.3, ledger.ShareOf(2), 4);
        Assert.Equal(0.1, ledger.ShareOf(0), 4);
        Assert.Equal(0.6, ledger.ShareOf(WoodSoldLedger.TruckSource), 4);
        Assert.Equal(0.0, PlayerControllerWorld.Value(load.WoodOf(2)), 4);

        // A load sold with nothing of the workers on it is all the truck's.
        load.RecordSale(ledger, new BigFloat(10f, 0), new BigFloat(20f, 0), new BigFloat(10f, 0));
        // The 60 from before plus all 10 of this sale.
        Assert.Equal(70.0, PlayerControllerWorld.Value(ledger.WoodSold(WoodSoldLedger.TruckSource)), 3);
    }
}
