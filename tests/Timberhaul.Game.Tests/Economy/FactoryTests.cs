/*
 * Plays the factory through a BuildingTestWorld: it produces while the game runs, credits the time
 * the game was closed, and sells through its panel. Begin supplies a world already in play, and
 * Relaunch ends that run and starts another, with a callback that can move the clock or edit the
 * store in between. FactoryManager is fetched through Instance after a relaunch, because the new
 * run has its own. Panel tests drive onto the building with the stick and then click with the
 * pointer, both through the one StickDriver.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Factory;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Factory;
using Timberhaul.Game.World;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>
/// The factory as a player meets it: production in play and while the game is closed (counted once per
/// absence, capped), the "while you were away" popup, and the factory panel driven by the stick and the pointer.
/// </summary>
public sealed class FactoryTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private BuildingTestWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Three absences: 1000 seconds, 100 days, which is enough to fill the store, and a clock
    /// turned back by a day.
    /// </summary>
    public static TheoryData<double, string> Absences() => new()
    {
        { 1000, "ceil" },
        { 100 * 86400.0, "cap" },
        { -86400, "none" },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Time_away_becomes_products_once_up_to_the_capacity(double secondsAway, string expect)
    {
        var world = Begin();
        var factory = FactoryManager.Instance;
        // Begin has relaunched once with no time passed, and that must not leave a report.
        Assert.Null(factory.OfflineReport);
        int before = FactoryManager.StoredCount;

        // The clock moves inside the callback, between the two runs, so the time counts as absence
        // and not as play.
        world.Game.Relaunch(_ => world.Game.Clock.Advance(TimeSpan.FromSeconds(secondsAway)));
        factory = FactoryManager.Instance;
        int stored = FactoryManager.StoredCount;
        switch (expect)
        {
            case "ceil":
                // A started product counts as a whole one: if a product took 30 seconds, 1000
                // seconds would give 34, not 33.
                Assert.Equal(before + (int)Math.Ceiling(1000 / factory.ProduceTime), stored);
                Assert.False(factory.OfflineReport!.ReachedCap);
                break;
            case "cap":
                Assert.Equal(factory.currCapacity, stored);
                Assert.True(factory.OfflineReport!.ReachedCap);
                break;
            default:
                // With the clock set back the stock stays as it was; a negative absence must not
                // take products away.
                Assert.Equal(before, stored);
                break;
        }

        // A journey inside the same run adds nothing for the same absence.
        var level = world.Game.Level;
        // This reloads the scene without ending the run, so the new FactoryManager must see that
        // the absence was already paid.
        level.ReloadGameScene();
        Assert.True(world.Game.StepUntilReloaded(level));
        Assert.Null(FactoryManager.Instance.OfflineReport);
        Assert.Equal(stored, FactoryManager.StoredCount);
    }

    [Fact]
    public void With_the_away_popup_turned_off_the_time_away_is_credited_without_it()
    {
        var world = Begin();
        int before = FactoryManager.StoredCount;
        // Set before the relaunch, so that the next run starts with the popup turned off.
        world.Game.SettingsStore = new Timberhaul.Game.Services.Settings.MemoryPlayerSettingsStore(new() { OfflineProgressPopup = false });
        world.Game.Relaunch(_ => world.Game.Clock.Advance(TimeSpan.FromHours(2)));
        var presenter = UIManager.Instance.GetComponent<AwayPopupPresenter>()!;
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 6f), "play never started");
        Assert.Null(presenter.OpenPopup);
        // The setting hides only the message; the products must still arrive.
        Assert.True(FactoryManager.StoredCount > before, "the time away was not credited");
    }

    [Fact]
    public void In_play_it_makes_one_product_per_production_time_and_stops_when_full()
    {
        Begin();
        var factory = FactoryManager.Instance;
        // There is room for two products but time for three, so the third production time shows
        // that the factory stops at its capacity.
        PlayerPrefsManager.CurrProductNum = factory.currCapacity - 2;
        _world!.Game.Step((factory.ProduceTime * 3f) + 0.5f);
        Assert.Equal(factory.currCapacity, FactoryManager.StoredCount);
        Assert.False(factory.IsRunning);
    }

    [Fact]
    public void A_pile_beyond_the_shown_maximum_shows_the_maximum_and_a_sale_clears_it()
    {
        // Begin is not used here: the sale is checked straight after the relaunch, with no steps
        // in which the stock could change.
        _world = new BuildingTestWorld(4);
        _world.Game.Relaunch(store => store.SetInt(UserData.CURR_PRODUCT_NUM, 5000));
        var factory = FactoryManager.Instance;
        Assert.Equal(factory.MaxPackSize, factory.ShownCount);

        // The price follows the 5000 stored products, not the smaller number shown.
        var expected = factory.GetProductValue(factory.CurrProductData) * factory.ProductQuality * 5000;
        Assert.Equal(expected, factory.SellProduct());
        Assert.Equal(0, factory.ShownCount);
        Assert.Equal(0, FactoryManager.StoredCount);
    }

    [Fact]
    public void A_player_comes_back_collects_the_popup_drives_in_sells_and_buys_the_next_product()
    {
        var world = Begin();
        world.Game.Relaunch(_ => world.Game.Clock.Advance(TimeSpan.FromHours(2)));
        world.Game.Engine.InputSource = _hands;
        var presenter = UIManager.Instance.GetComponent<AwayPopupPresenter>()!;
        Assert.True(world.Game.StepUntil(() => presenter.OpenPopup != null, 5f), "no away popup at start");
        Assert.Contains("2 h 0 min", presenter.OpenPopup!.awayText!.Value);
        // Play waits for the popup: the level starts only after the player has closed it.
        Assert.False(world.Game.Level.isGameStart);
        world.Game.Step(0.5f);
        Click(presenter.OpenPopup.okButton!);
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 2f), "closing the popup did not start play");

        int waiting = FactoryManager.StoredCount;
        Assert.True(waiting > 0);
        world.DriveOntoByStick(_hands, BuildingType.Factory);
        world.Game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Factory)!.GetComponent<FactoryPanel>()!;
        Assert.True(panel.IsOpen);

        // The sale flies to the counter and is credited when it lands.
        var factory = FactoryManager.Instance;
        var coins = PlayerPrefsManager.CoinValue;
        // Counted right before the click, because production goes on while the truck drives in,
        // and the sale empties the stock.
        int sold = FactoryManager.StoredCount;
        var expected = factory.GetProductValue(factory.CurrProductData) * factory.ProductQuality * sold;
        Click(panel.sellBtn!);
        Assert.Equal(0, FactoryManager.StoredCount);
        Assert.True(world.Game.StepUntil(() => PlayerPrefsManager.CoinValue > coins, 4f), "the sale never reached the coins");
        // The wait above ends at the first rise of the coins, so two more seconds let the rest of
        // the sale arrive before the total is compared.
        world.Game.Step(2f);
        // Formatted text is compared because adding BigFloat values in another order or in parts
        // can round differently.
        Assert.Equal((coins + expected).ToString(4), PlayerPrefsManager.CoinValue.ToString(4));

        // Too few coins change nothing; enough buy the next product.
        var next = panel.ProductWidgets[1];
        // With no coins the click must leave the product level alone and show the hint.
        PlayerPrefsManager.CoinValue = new BigFloat(0f, 0);
        Click(next.buyButton!);
        Assert.Equal(0, PlayerPrefsManager.ProductLevel);
        Assert.Equal(FactoryPanel.NotEnoughCoinHint, UIManager.Instance.LastHintText);

        // Ten coins more than the price, so exactly 10 should remain after the purchase.
        PlayerPrefsManager.CoinValue = factory.productDataList[1].cost + 10;
        PlayerPrefsManager.CurrProductNum = 7;
        // Buying a new product sells off the old stock. Its value is worked out beforehand at the
        // old product's price, since the current product changes with the click; the final balance
        // is then 10 plus the value of seven old products.
        var oldValue = factory.GetProductValue(factory.productDataList[0]) * factory.ProductQuality * 7;
        Click(next.buyButton!);
        Assert.Equal(1, PlayerPrefsManager.ProductLevel);
        Assert.Equal(0, FactoryManager.StoredCount);
        Assert.Equal(ProductState.Own, next.State);
        Assert.True(next.IsSelected);
        Assert.Equal(ProductState.Unlock, panel.ProductWidgets[2].State);
        world.Game.Step(3f);
        Assert.Equal((new BigFloat(10f, 0) + oldValue).ToString(4), PlayerPrefsManager.CoinValue.ToString(4));

        // The factory page's gem upgrade raises the capacity at once.
        Click(panel.factoryTabBtn!);
        Assert.False(panel.IsProductPage);
        // Read before the upgrade and compared without a step in between, so the new capacity has
        // to apply within the click.
        int capacity = factory.currCapacity;
        PlayerPrefsManager.GemValue = 1000;
        Click(panel.upgradeWidgets.Single(w => w.type == UpgradePropType.Factory_3).upgradeButton!);
        Assert.True(factory.currCapacity > capacity);
    }

    [Fact]
    public void With_ad_offers_hidden_the_factory_offers_only_the_plain_sale()
    {
        var world = Begin();
        world.Game.Engine.InputSource = _hands;
        // Set before the drive, so that the panel opens with the offers already hidden.
        Timberhaul.Game.Services.Ads.AdOffers.Hidden = true;
        world.DriveOntoByStick(_hands, BuildingType.Factory);
        world.Game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Factory)!.GetComponent<FactoryPanel>()!;
        Assert.False(panel.adSellBtn!.GameObject.ActiveInHierarchy);
        Assert.True(panel.sellBtn!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_ad_sell_button_pays_double_for_a_coupon_and_its_counter_follows_the_coupons()
    {
        var world = Begin();
        world.Game.Engine.InputSource = _hands;
        world.DriveOntoByStick(_hands, BuildingType.Factory);
        world.Game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Factory)!.GetComponent<FactoryPanel>()!;
        var counter = panel.adSellBtn!.GetComponent<Timberhaul.Game.UI.Ads.AdCouponsWidget>()!;
        // With no coupons the counter is hidden altogether instead of showing 0.
        Assert.False(counter.countRoot!.ActiveSelf);

        ItemManager.Instance.ChangeAdCouponsAmount(1);
        // No step lies between the change and this check, so the counter has to follow the coupon
        // count at once.
        Assert.True(counter.countRoot.ActiveSelf);
        Assert.Equal("1", counter.Num!.Value);

        var factory = FactoryManager.Instance;
        PlayerPrefsManager.CurrProductNum = 10;
        var coins = PlayerPrefsManager.CoinValue;
        // The plain price of ten products, times two for the coupon, worked out before the click
        // empties the stock.
        var doubled = factory.GetProductValue(factory.CurrProductData) * factory.ProductQuality * 10 * 2;
        Click(panel.adSellBtn);
        world.Game.Step(3f);
        Assert.Equal((coins + doubled).ToString(4), PlayerPrefsManager.CoinValue.ToString(4));
        // The single coupon was spent on the sale, which also hides the counter again.
        Assert.False(ItemManager.Instance.HasItem(ItemType.AdCoupons));
        Assert.False(counter.countRoot.ActiveSelf);
    }

    [Fact]
    public void The_factory_worker_comes_once_worker_one_was_tried_and_walks_to_and_fro_stopping_at_the_belt()
    {
        var world = Begin();
        Assert.Null(FactoryManager.Instance.Worker);

        // The flag is written between the runs, because a worker is expected only in a run that
        // starts with it set.
        world.Game.Relaunch(store => store.SetInt(UserData.Key(UserData.IsWorkerTried, 1), 1));
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 6f), "play never started");
        var factory = FactoryManager.Instance;
        var worker = factory.Worker!;
        Assert.NotNull(worker);
        var path = factory.workerPathPosList;

        // Each waypoint in turn, there and back: 0 → 1 → 2 → 1 → 0, a stop at each facing the belt.
        var reached = new List<int>();
        bool stoppedFacingBelt = false;
        // At most 40 seconds at 60 frames a second, so a worker that never moves ends the loop and
        // fails the comparison below instead of hanging the test.
        for (int i = 0; i < 60 * 40 && reached.Count < 4; i++)
        {
            world.Game.Step(1f / 60f);
            // A stop lasts many frames, so it is recorded only when the waypoint differs from the
            // last one. Going to and fro never stops twice running at the same point, so no stop
            // is lost.
            if (worker.state == FactoryWorker.State.Idle && (reached.Count == 0 || reached[^1] != worker.CurrentWaypoint))
            {
                reached.Add(worker.CurrentWaypoint);
                Assert.True(Vector3.Distance(worker.Transform.Position, path[worker.CurrentWaypoint].Position) < 0.01f, "it stopped off its waypoint");
                var toBelt = factory.workerLookAt!.Position - worker.Transform.Position;
                var forward = Vector3.Transform(Vector3.UnitZ, worker.Transform.Rotation);
                // The height is left out so that only the heading counts, and above 0.99 means
                // within about 8 degrees. One stop facing the belt is enough.
                stoppedFacingBelt |= Vector3.Dot(Vector3.Normalize(new Vector3(toBelt.X, 0f, toBelt.Z)), forward) > 0.99f;
            }
        }

        // The worker sets out from waypoint 0, so its first recorded stop is 1, and 2 appears once
        // because it turns round there.
        Assert.Equal(new[] { 1, 2, 1, 0 }, reached);
        Assert.True(stoppedFacingBelt, "it never faced the belt at a stop");
    }

    // The factory open, seen once already (no first-unlock show), play begun.
    private BuildingTestWorld Begin()
    {
        // The world is stored in the field before anything can fail, so Dispose ends it even if
        // play never starts.
        var world = _world = new BuildingTestWorld(4);
        world.Game.Step(0.1f);
        world.Game.Relaunch();
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 6f), "play never started");

        // Long enough for an alive stamp: the time away counts from it.
        world.Game.Step(3.5f);
        return world;
    }

    private void Click(Button button)
    {
        // The driver is installed at each click, so the click works whatever input source the run
        // had until then.
        _world!.Game.Engine.InputSource = _hands;
        _world.ClickByPointer(_hands, button);
    }
}
