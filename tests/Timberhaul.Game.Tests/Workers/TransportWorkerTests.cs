/*
 * Plays the transport worker inside a started HUD world and checks its load count, sales, resting
 * and rebuilding. The constructor stores the worker's card level before it starts the world, then
 * steps until play has begun, so a test finds an owned worker waiting. Tests hand trunks over
 * through OnTrunkStartFly and OnTrunkReached, or set state directly, then step simulated time and
 * read carts, coins and the sale ledger. The worker is looked up anew through the roster on each
 * access, because a level change replaces the instance.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The transport worker of an owned card (level 0: two carts of 200 trunks) on the first island: how its train
/// counts and fills, how its sale is sized and paid, where it goes with nothing to do, and how its card level
/// and the app's pause reach it.
/// </summary>
public sealed class TransportWorkerTests : IDisposable
{
    private readonly HudWorld _world;

    public TransportWorkerTests()
    {
        _world = new HudWorld(skipStart: true, trees: true);
        _world.Game.Store.SetInt(UserData.Key(UserData.SKIN_LEVEL, TransportWorker.CardId), 0);
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f), "play never started");
    }

    private static TransportWorker Worker => WorkerManager.Instance.transportWorker!;

    private static WoodSoldLedger Ledger => WoodSoldLedger.For(Engine.Require());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Two_carts_count_full_at_400_with_trunks_in_flight_and_the_201st_landing_starts_the_second_cart_with_a_ripple()
    {
        // Places are taken when a trunk takes off, not when it lands: 399 take-offs leave one of
        // the 2 x 200 places free, and the 400th fills the train although nothing has landed yet.
        var worker = Worker;
        Assert.Equal(2, worker.Carts.Count);
        for (int i = 0; i < 399; i++)
        {
            worker.OnTrunkStartFly();
        }

        Assert.True(worker.CanCollectWood);
        worker.OnTrunkStartFly();
        Assert.True(worker.IsPackFull);
        Assert.False(worker.CanCollectWood);

        // Exactly 200 landings fill cart 0, yet it stays the current cart: the index moves with
        // the next landing, not with the last one that fits. The trunks shown stop at
        // MaxShownPerCart, which is counted apart from Loaded.
        for (int i = 0; i < 200; i++)
        {
            worker.OnTrunkReached(new BigFloat(1f, 0));
        }

        Assert.Equal(0, worker.CurrentCartId);
        Assert.False(worker.IsRippling);
        Assert.Equal(worker.MaxShownPerCart, worker.Carts[0].ShownCount);

        worker.OnTrunkReached(new BigFloat(1f, 0));
        Assert.Equal(1, worker.CurrentCartId);
        Assert.True(worker.IsRippling);
        Assert.Equal((200, 1), (worker.Carts[0].Loaded, worker.Carts[1].Loaded));
        Assert.Equal(new BigFloat(201f, 0), worker.CurrWoodValue);

        // The ripple runs down the train, one cart after another, and each settles back to its idle clip.
        _world.Step(0.05f);
        // At 0.05 s only the first cart ripples; at 0.45 s the second does; by 1.65 s both clips
        // have ended and the flag has dropped.
        Assert.Equal(TransportCart.RippleClip, worker.Carts[0].CurrentClip);
        Assert.Equal(TransportCart.IdleClip, worker.Carts[1].CurrentClip);
        _world.Step(0.4f);
        Assert.Equal(TransportCart.RippleClip, worker.Carts[1].CurrentClip);
        _world.Step(1.2f);
        Assert.All(worker.Carts, cart => Assert.Equal(TransportCart.IdleClip, cart.CurrentClip));
        Assert.False(worker.IsRippling);
    }

    /// <summary>
    /// 100 trunks leave in four bursts of 25, while loads of 10 and 0 are both lifted to the floor
    /// of six.
    /// </summary>
    [Theory]
    [InlineData(100, 25)]
    [InlineData(10, 6)]
    [InlineData(0, 6)]
    public void A_sale_takes_the_load_off_in_bursts_sized_to_its_time_and_at_least_six(int trunks, int perBurst)
    {
        var worker = Worker;
        // Only the count is set, with no landings, so the burst size is shown to follow from
        // packedTrunkAmount.
        worker.packedTrunkAmount = trunks;
        using var log = Log.Capture();
        worker.BeginSell();

        Assert.Equal(perBurst, worker.FlyTrunkPerTime);
        Assert.Equal(trunks == 0, log.Contains("NotEnoughWood"));
    }

    [Fact]
    public void Pausing_the_game_pays_a_half_full_train_at_once_and_empties_the_carts()
    {
        var worker = Worker;
        // Thirty trunks worth 10 each make a load of 300 and take 30 of the 400 places, so the
        // train would not count as full.
        for (int i = 0; i < 30; i++)
        {
            worker.OnTrunkStartFly();
            worker.OnTrunkReached(new BigFloat(10f, 0));
        }

        // The balances and the coin factor are read before the pause, which pays within the call
        // itself: no step runs between it and the checks.
        var coins = PlayerPrefsManager.CoinValue;
        var wood = PlayerPrefsManager.WoodValue;
        float factor = _world.Level.GetCurrCoinFactorAB();
        _world.Game.Engine.SendApplicationPause(true);

        Assert.Equal(PlayerControllerWorldValue(coins) + (300.0 * factor), PlayerControllerWorldValue(PlayerPrefsManager.CoinValue), 2);
        // The worker's load is paid straight into coins, so the player's own wood must not move.
        Assert.Equal(wood, PlayerPrefsManager.WoodValue);
        Assert.Equal(0, worker.packedTrunkAmount);
        Assert.All(worker.Carts, cart => Assert.Equal((0, 0), (cart.Loaded, cart.ShownCount)));
        // The ledger records the wood's worth before the coin factor, hence a plain 300, booked as
        // one sale.
        Assert.Equal(300.0, PlayerControllerWorldValue(Ledger.WoodSold(TransportWorker.WorkerId)), 2);
        Assert.Equal(1, Ledger.SaleCount(TransportWorker.WorkerId));
    }

    [Fact]
    public void With_no_felled_tree_and_nothing_loaded_it_walks_to_its_rest_point_and_stays_there()
    {
        var worker = Worker;
        Assert.True(_world.Game.StepUntil(() => worker.state == TransportWorker.State.Idle, 30f), $"it never came to rest ({worker.state})");
        Assert.True(MyUtils.DistanceXZ(worker.Transform.Position, worker.RestPos) < worker.arriveDistance);
        var at = worker.Transform.Position;
        // Two further seconds must leave the position exactly equal, so a worker that kept
        // creeping towards the point would fail.
        _world.Step(2f);
        Assert.Equal(TransportWorker.State.Idle, worker.state);
        Assert.Equal(at, worker.Transform.Position);
        Assert.All(worker.Carts, cart => Assert.True(Vector3.Distance(cart.Transform.Position, worker.Transform.Position) < 25f));
    }

    [Fact]
    public void Without_carts_it_counts_as_full_and_holds_empty_sales_that_pay_nothing()
    {
        var worker = Worker;
        // No carts means no places, so an empty load already counts as full and sends the worker
        // to the shop.
        worker.InitTransportCarts(0);
        Assert.True(worker.IsPackFull);
        var coins = PlayerPrefsManager.CoinValue;
        using var log = Log.Capture();
        Assert.True(_world.Game.StepUntil(() => worker.state == TransportWorker.State.Sell, 40f), $"it never reached the sale ({worker.state})");
        Assert.True(log.Contains("NotEnoughWood"));
        // Two sale lengths and a half-second margin leave time for a second empty sale, which logs
        // its own message.
        _world.Step((worker.sellTime * 2f) + 0.5f);
        Assert.True(log.Lines.Count(l => l.Message == "NotEnoughWood") >= 2, "the empty sales did not go on");
        Assert.Equal(coins, PlayerPrefsManager.CoinValue);
        Assert.Equal(0, Ledger.SaleCount(TransportWorker.WorkerId));
    }

    [Fact]
    public void A_higher_card_level_rebuilds_the_train_and_pays_the_load_of_the_old_one_first()
    {
        var worker = Worker;
        worker.OnTrunkStartFly();
        worker.OnTrunkReached(new BigFloat(50f, 0));
        var coins = PlayerPrefsManager.CoinValue;

        // Level 2 of card 13003 tows three carts.
        PlayerPrefsManager.UpgradeSkinLevel(TransportWorker.CardId);
        // The second raise takes the stored level from 0 to 2. The event follows both, so the
        // rebuild sees the final level.
        PlayerPrefsManager.UpgradeSkinLevel(TransportWorker.CardId);
        EventDispatcher.instance.Dispatch(EventName.UPGRADE_LEVEL, Timberhaul.Game.Economy.Upgrades.UpgradeType.Worker, TransportWorker.CardId);
        _world.Step(0.1f);

        var rebuilt = Worker;
        // The local still holds the old worker, which lets the test prove that a new instance took
        // its place.
        Assert.NotSame(worker, rebuilt);
        Assert.Equal(3, rebuilt.Carts.Count);
        Assert.True(PlayerPrefsManager.CoinValue > coins, "the old train's load was lost");
        // The old worker must leave the tree manager's collectors, or two transport workers would
        // be registered there.
        Assert.Single(_world.Level.treeManager!.Collectors, c => c is TransportWorker);
    }

    /// <summary>
    /// Turns the scaled number into a plain double: value times DELTA to the power nID. With nID 0
    /// the power is 1, so (300, 0) gives 300.
    /// </summary>
    private static double PlayerControllerWorldValue(BigFloat value) => value.value * Math.Pow(BigFloat.DELTA, value.nID);
}
