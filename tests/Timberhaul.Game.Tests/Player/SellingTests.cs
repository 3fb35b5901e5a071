/*
 * Runs truck sales frame by frame in a small player world and checks the burst sizes, the wood
 * taken, the coins paid and the trunks shown. A test usually puts a load on the truck with Load,
 * starts the sale with BeginSell or SellAndRecordBursts, and then reads the player and the static
 * PlayerPrefsManager balances. The number of trunks counted and the number shown on the truck are
 * separate values, and several tests depend on how they differ. A limit of -1 sells the whole
 * load.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Player;

public sealed class SellingTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    /// <summary>
    /// Worked out from the player's position on each read, so a sale's start and the later landing
    /// check agree only while the truck stands still.
    /// </summary>
    private Vector3 Receiver => Player.Transform.Position + new Vector3(8f, 2f, 0f);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each case gives the expected burst list, whose last entry is the remainder: 25 trunks go as
    /// four bursts of 6 and one of 1. Bursts come about half a second apart, so ten of them must
    /// take between 4.5 and 5.6 seconds.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(30, new[] { 6, 6, 6, 6, 6 })]
    [InlineData(25, new[] { 6, 6, 6, 6, 1 })]
    [InlineData(4, new[] { 4 })]
    public void A_load_sells_in_bursts_sized_to_finish_in_the_sale_time(int trunks, int[] bursts)
    {
        Load(trunks, wood: trunks * 10f);
        var sold = SellAndRecordBursts(-1, out float seconds);

        Assert.Equal(bursts, sold);
        Assert.InRange(seconds, (bursts.Length - 1) * 0.5f, (bursts.Length * 0.55f) + 0.1f);
        Assert.False(Player.isSelling);
        Assert.Equal(0, Player.packedTrunkAmount);
        Assert.Equal(0, Player.ShownTrunkCount);
    }

    [Fact]
    public void A_limited_sale_stops_at_its_limit_and_leaves_the_rest_on_the_truck()
    {
        // 500 wood on 50 trunks is 10 per trunk. Selling 20 takes 200 and leaves 300, and the last
        // burst shrinks to 2 because 6 + 6 + 6 has already used 18 of the limit.
        Load(50, wood: 500f);
        var sold = SellAndRecordBursts(20, out _);

        Assert.Equal(new[] { 6, 6, 6, 2 }, sold);
        Assert.Equal(30, Player.packedTrunkAmount);
        Assert.True(Player.ShownTrunkCount > 0);
        Assert.Equal(new BigFloat(300f, 0), PlayerPrefsManager.WoodValue);
    }

    [Fact]
    public void Coins_are_the_wood_sold_at_its_average_per_trunk_times_the_coin_factor()
    {
        Load(3, wood: 1000f);
        var coins = PlayerPrefsManager.CoinValue;
        float factor = _world.Game.Level.GetCurrCoinFactorAB();
        using var cap = Log.Capture();
        SellAndRecordBursts(-1, out _);

        // 1000 wood over 3 trunks is 333.33, but the value per trunk keeps only the whole 333. The
        // sale therefore takes 999 wood and leaves 1, and the coins are 999 times the factor.
        Assert.Equal(333f, Player.valuePerTrunk);
        Assert.Equal(1.0, PlayerControllerWorld.Value(PlayerPrefsManager.WoodValue), 3);
        Assert.Equal(PlayerControllerWorld.Value(coins) + (999.0 * factor), PlayerControllerWorld.Value(PlayerPrefsManager.CoinValue), 2);
        Assert.Equal(factor, Player.coinFactor);
        Assert.True(cap.Contains("[PlayerController] Coins " + PlayerPrefsManager.CoinValue.ToString()), "each burst logs the new balance");

        var ledger = WoodSoldLedger.For(Runtime.Engine.Require());
        Assert.Equal(999.0, PlayerControllerWorld.Value(ledger.WoodSold(WoodSoldLedger.TruckSource)), 2);
        Assert.Equal(999.0 * factor, PlayerControllerWorld.Value(ledger.CoinsEarned(WoodSoldLedger.TruckSource)), 2);
        Assert.Equal(1.0, ledger.ShareOf(WoodSoldLedger.TruckSource), 6);
    }

    [Fact]
    public void Wood_below_the_trunk_count_sells_each_trunk_for_one_without_taking_the_stock_below_zero()
    {
        // 2 wood over 5 trunks is 0.4 each, which is raised to 1. The player is paid for 5 while
        // the stock holds 2, so the balance has to stop at zero instead of reaching -3.
        Load(5, wood: 2f);
        var coins = PlayerPrefsManager.CoinValue;
        float factor = _world.Game.Level.GetCurrCoinFactorAB();
        var sold = SellAndRecordBursts(-1, out _);

        Assert.Equal(new[] { 5 }, sold);
        Assert.Equal(1f, Player.valuePerTrunk);
        Assert.Equal(default(BigFloat), PlayerPrefsManager.WoodValue);
        Assert.Equal(coins + new BigFloat(5f * factor, 0), PlayerPrefsManager.CoinValue);

        using var cap = Log.Capture();
        _world.Game.Relaunch();
        Assert.False(cap.Contains(LogLevel.Error, UserData.WOOD_VALUE));
        Assert.Equal(new BigFloat(10f, 0), PlayerPrefsManager.WoodValue);
    }

    [Fact]
    public void Trunks_counted_beyond_the_shown_stack_come_off_the_count_before_the_stack()
    {
        Load(125, wood: 1250f);
        Assert.Equal(Player.MaxPackSize, Player.ShownTrunkCount);
        Player.BeginSell(Receiver, -1);
        _world.Frames(1);

        // The first burst of 12 takes the count from 125 to 113, while the shown stack stands at
        // 108, five below the count.
        Assert.Equal(12, Player.flyTrunkPerTime);
        Assert.Equal(113, Player.packedTrunkAmount);
        Assert.Equal(108, Player.ShownTrunkCount);
    }

    [Fact]
    public void An_empty_load_does_not_start_a_sale_and_a_running_sale_ignores_a_second_start()
    {
        using var cap = Log.Capture();
        Player.BeginSell(Receiver, -1);
        Assert.True(cap.Contains("NotEnoughWood"));
        Assert.False(Player.isSelling);

        Load(40, wood: 400f);
        Player.BeginSell(Receiver, -1);
        Player.BeginSell(Receiver, 10);
        Assert.True(Player.isSelling);
        // The limit is still -1, which proves that the second call with 10 changed nothing in the
        // running sale.
        Assert.Equal(-1, Player.limitSellCount);
        Assert.True(cap.Contains("BeginSell True 0 "));
        Assert.True(cap.Contains("flyTrunkPerTime: 4"));
    }

    [Fact]
    public void Sold_trunks_fly_off_in_a_burst_of_at_most_the_shown_number_and_land_at_the_receiver()
    {
        Load(100, wood: 1000f);
        Player.maxFlyTrunkShowNum = 4;
        Player.BeginSell(Receiver, -1);
        _world.Frames(1);

        // ToList fixes the set while the trunks are in the air. A lazy query would run again after
        // the landing and find none, leaving nothing to check.
        var flying = _world.Game.Engine.FindObjectsOfType<WoodFlyController>().Where(f => f.isFlying).ToList();
        Assert.Equal(4, flying.Count);
        _world.Step(1.1f);
        Assert.All(flying, f => Assert.False(f.isFlying));
        Assert.All(flying, f => Assert.Equal(Receiver, f.Transform.Position));
    }

    [Fact]
    public void A_sale_that_ends_with_trunks_but_none_shown_shows_one()
    {
        Load(20, wood: 200f);
        // Empties the shown stack but leaves the count at 20, which is why selling 6 ends with 14.
        // The sale then has trunks left and nothing to show them with.
        Player.ConsumePackedTrunk(100);
        Player.BeginSell(Receiver, 6);
        _world.Step(1f);

        Assert.False(Player.isSelling);
        Assert.Equal(14, Player.packedTrunkAmount);
        Assert.Equal(1, Player.ShownTrunkCount);
    }

    [Fact]
    public void Selling_a_full_load_clears_the_full_marker()
    {
        Load(Player.TruckCapacity, wood: 100f);
        Player.EnableEffect(EffectType.FullPack);
        Player.BeginSell(Receiver, -1);
        _world.Frames(1);

        Assert.False(Player.IsEffectShown(EffectType.FullPack));
    }

    /// <summary>
    /// Clears the old stack, sets the count, then shows as many trunks as fit. The count is written
    /// directly because the stack calls leave it alone, so a load above MaxPackSize keeps its full
    /// count.
    /// </summary>
    private void Load(int trunks, float wood)
    {
        Player.ConsumePackedTrunk(Player.ShownTrunkCount);
        Player.packedTrunkAmount = trunks;
        Player.AddPackedTrunk(Math.Min(trunks, Player.MaxPackSize));
        _world.SetWood(wood);
    }

    /// <summary>
    /// Finds bursts by comparing the count after each frame, so two bursts within one frame would
    /// be recorded as one. The 1200-frame cap keeps a sale that never ends from hanging the run;
    /// isSelling is then still true.
    /// </summary>
    private List<int> SellAndRecordBursts(int limit, out float seconds)
    {
        var bursts = new List<int>();
        Player.BeginSell(Receiver, limit);
        int last = Player.packedTrunkAmount;
        int frames = 0;
        while (Player.isSelling && frames < 1200)
        {
            _world.Frames(1);
            frames++;
            if (Player.packedTrunkAmount != last)
            {
                bursts.Add(last - Player.packedTrunkAmount);
                last = Player.packedTrunkAmount;
            }
        }

        seconds = frames * PlayerControllerWorld.Dt;
        return bursts;
    }
}
