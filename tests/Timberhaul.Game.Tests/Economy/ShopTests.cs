/*
 * Plays the shop on a running game by pointer, keys and gamepad, and checks the chest table code
 * directly. Shop tests begin with OpenShop, which builds _world, makes _hands the input source and
 * leaves the panel open; Click, Back, PressPad and ScrollIntoView depend on that world. A purchase
 * goes from a widget or ShopManager to StoreStandIn, whose dialog the test confirms or cancels,
 * and the result is read from PlayerPrefsManager or the saved shop data. The chest table tests
 * build ChestPools from rows in memory and need no world.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tables;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>
/// The shop as a player uses it: opened from the HUD, scrolled by keys, a chest bought for gems and opened
/// card by card, gems bought through the test-purchase dialog (exactly once, also across a kill), the free
/// chest's cooldown, gift pack limits across restarts, and the chest table's content checks.
/// </summary>
public sealed class ShopTests : IDisposable
{
    private readonly StickDriver _hands = new();
    /// <summary>
    /// Stays null in the tests that only build chest pools, hence the null check in Dispose.
    /// </summary>
    private BuildingTestWorld? _world;

    public void Dispose() => _world?.Dispose();

    [Fact]
    public void A_chest_bought_for_gems_falls_opens_and_credits_every_card_then_a_tap_closes_it()
    {
        var shop = OpenShop();
        PlayerPrefsManager.GemValue = 100;
        var chest = shop.chestItemList[1];
        // The price is taken from the chest's own data, so a new price does not break the test as
        // long as 100 gems cover it.
        int price = (int)chest.Data!.price;
        Click(ScrollIntoView(shop, chest.buyButton!));
        Assert.Equal(100 - price, PlayerPrefsManager.GemValue);

        var panel = UIManager.Instance.GetPanelInstance(PanelType.Chest)!.GetComponent<ChestPanel>()!;
        Assert.True(panel.IsOpen);
        int cards = panel.DrawnItems.Count;
        // A chest gives one card for each of its pools, looked up by the chest's value.
        Assert.Equal(ChestPools.Load().GetPools(chest.Data.value)!.Count, cards);

        // The first card opens by itself after the fall; the others on taps.
        int cash = PlayerPrefsManager.MergeCoin;
        // Both balances are read before the first card shows. What the chest draws is not fixed
        // here, so the check at the end accepts a rise in either one.
        var coins = PlayerPrefsManager.CoinValue;
        Assert.True(_world!.Game.StepUntil(() => panel.ShownCount == 1, 3f));
        while (panel.ShownCount < cards)
        {
            // The wait lets the card on show finish coming in; each tap then brings the next one,
            // until all drawn cards have been shown.
            _world.Game.Step(1.2f);
            Click(panel.overlayButton!);
        }

        _world.Game.Step(1.5f);
        Assert.True(PlayerPrefsManager.MergeCoin > cash || PlayerPrefsManager.CoinValue > coins, "the chest paid nothing");
        // With no card left, the same overlay button that brought the cards now closes the panel.
        Click(panel.overlayButton!);
        Assert.False(panel.IsOpen);
    }

    /// <summary>
    /// False presses Escape, true the gamepad's East button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_b_never_cuts_a_chest_short_every_card_is_credited_once_and_the_last_press_closes_it(bool gamepad)
    {
        var shop = OpenShop();
        PlayerPrefsManager.GemValue = 100;
        // The menu is closed and may be inactive, so the search has to include inactive objects.
        // It is watched because a back or Start press must not open it over the chest.
        var menu = UIManager.Instance.GetComponentInChildren<PauseMenu>(includeInactive: true)!;
        using var log = Runtime.Logging.Log.Capture();
        Click(ScrollIntoView(shop, shop.chestItemList[1].buyButton!));
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Chest)!.GetComponent<ChestPanel>()!;
        int cards = panel.DrawnItems.Count;
        // With a single card the test could not tell one step per press from skipping to the end.
        Assert.True(cards > 1, "the test needs a chest of several cards");

        // While the chest falls the press waits: nothing is skipped, closed or opened over it (Start neither).
        Back(gamepad);
        PressPad(GamepadButton.Start);
        Assert.True(panel.IsOpen);
        Assert.False(menu.IsOpen);

        // Pressed over and over (also while a card comes in), it moves on one card at a time and closes after the last.
        int presses = 0;
        // The limit turns a panel that never closes into a failed check instead of an endless
        // loop; 200 presses are a little over 20 seconds of game time.
        while (panel.IsOpen && presses < 200)
        {
            Back(gamepad);
            presses++;
        }

        Assert.False(panel.IsOpen);
        Assert.False(menu.IsOpen);
        Assert.Equal(cards, panel.ShownCount);
        // One log line stands for one credited card: a card credited twice would give more lines
        // than cards, a skipped one fewer.
        Assert.Equal(cards, log.Lines.Count(l => l.Message.Contains("[ChestItemWidget]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Too_few_gems_change_nothing_and_say_why()
    {
        var shop = OpenShop();
        PlayerPrefsManager.GemValue = 5;
        Click(ScrollIntoView(shop, shop.chestItemList[1].buyButton!));
        Assert.Equal(5, PlayerPrefsManager.GemValue);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Chest));
        // The refusal must reach the player as a hint, not just leave the gems alone.
        Assert.Equal(ShopManager.NotEnoughGemHint, UIManager.Instance.LastHintText);
    }

    [Fact]
    public void A_gem_pack_goes_through_the_test_purchase_dialog_and_arrives_once_even_across_a_kill()
    {
        var shop = OpenShop();
        PlayerPrefsManager.GemValue = 0;
        var pack = shop.gemItemList[1];
        var store = StoreStandIn.Instance;

        // Cancel fails it as cancelled.
        Click(ScrollIntoView(shop, pack.buyButton!));
        var dialog = store.OpenDialog!;
        Assert.Contains(StoreStandIn.TestPurchaseNote, dialog.descText!.Value);
        Assert.Contains("$1.99", dialog.descText.Value);
        _world!.Game.Step(0.4f);
        Click(dialog.cancelButton!);
        // Cancelling leaves the balance at 0, so the 80 gems further down can come only from the
        // confirmed purchase.
        Assert.Equal(0, PlayerPrefsManager.GemValue);

        // Confirm; then the game is killed before the delivery reaches the disk.
        Click(ScrollIntoView(shop, pack.buyButton!));
        _world.Game.Step(0.4f);
        Click(store.OpenDialog!.confirmButton!);
        Assert.Equal(80, PlayerPrefsManager.GemValue);
        _world.Game.Crash();
        // After the kill the balance must be 80 again: 0 would mean the paid gems were lost, 160
        // that they were delivered twice.
        Assert.Equal(80, PlayerPrefsManager.GemValue);
        _world.Game.Step(4f);
        // A second, ordinary launch is the other chance for a double delivery. A purchase still on
        // the books would be handed out again here and make 160.
        _world.Game.Relaunch();
        Assert.Equal(80, PlayerPrefsManager.GemValue);
        // Once delivered, the purchase must be gone from the store's list, which is what keeps
        // later launches from repeating it.
        Assert.Empty(StoreStandIn.Instance.Purchases);
    }

    [Fact]
    public void An_unknown_product_fails_with_a_message_and_delivers_nothing_and_remove_ads_is_restored()
    {
        OpenShop();
        var results = new List<(bool, string, PurchaseFailureReason)>();
        StoreStandIn.Instance.PurchaseCompleted += (ok, id, why) => results.Add((ok, id, why));
        StoreStandIn.Instance.RequestPurchase("com.tornveil.qz.nothing");
        // The failure arrives within the call itself, with no step in between, and Single also
        // fails if it is reported twice.
        Assert.Equal((false, "com.tornveil.qz.nothing", PurchaseFailureReason.ProductUnavailable), results.Single());
        Assert.Null(StoreStandIn.Instance.OpenDialog);

        ShopManager.Instance.RequestPurchase(ShopManager.RemoveAdsProduct);
        _world!.Game.Step(0.4f);
        Click(StoreStandIn.Instance.OpenDialog!.confirmButton!);
        Assert.True(PlayerPrefsManager.IsRemovedAd);
        // The saved flag is cleared between the two launches, so finding it set afterwards shows
        // that it was restored and not just read back.
        _world.Game.Relaunch(store => store.SetInt(UserData.IS_REMOVED_AD, 0));
        Assert.True(PlayerPrefsManager.IsRemovedAd);
    }

    [Fact]
    public void The_free_chest_is_free_first_then_waits_its_cooldown_by_the_trusted_clock()
    {
        OpenShop();
        var shop = ShopManager.Instance;
        Assert.Equal(ShopOutcome.Done, shop.TryFreeChest());
        // The first free chest starts no cooldown; only the next one does.
        Assert.Equal(0, shop.CooldownLeft(ShopManager.FreeChestTimer));
        UIManager.Instance.ClosePanel(PanelType.Chest);

        // Later chests cost an ad. With coupons in hand the call returns Done at once, without an
        // ad being played.
        ItemManager.Instance.ChangeAdCouponsAmount(3);
        Assert.Equal(ShopOutcome.Done, shop.TryFreeChest());
        Assert.Equal(2, PlayerPrefsManager.FreeChestCount);
        _world!.Game.Clock.Advance(TimeSpan.FromMinutes(20));
        // The cooldown is 30 minutes, or 1800 seconds; 20 minutes take off 1200 and leave 600. The
        // range allows for a second lost in between.
        Assert.InRange(shop.CooldownLeft(ShopManager.FreeChestTimer), 599, 600);
        Assert.Equal(ShopOutcome.CoolingDown, shop.TryFreeChest());

        // A clock set back shortens nothing.
        _world.Game.Clock.Advance(TimeSpan.FromHours(-5));
        Assert.InRange(shop.CooldownLeft(ShopManager.FreeChestTimer), 599, 600);
        // Undoes the five hours and adds eleven minutes, which makes 31 minutes since the chest
        // and ends the 30-minute wait.
        _world.Game.Clock.Advance(TimeSpan.FromHours(5) + TimeSpan.FromMinutes(11));
        Assert.Equal(0, shop.CooldownLeft(ShopManager.FreeChestTimer));
    }

    // After the first free chest the next ones cost an ad: hidden ad offers take that button away.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_chest_after_the_first_is_offered_for_an_ad_only_while_ad_offers_are_shown(bool hidden)
    {
        var panel = OpenShop();
        ShopManager.HasGetFirstChest = true;
        Timberhaul.Game.Services.Ads.AdOffers.Hidden = hidden;
        var chest = panel.chestItemList.First(w => w.IsFree);
        // The widget was drawn when the shop opened, before the two flags were set, so it has to
        // be refreshed to show them.
        chest.Refresh(true);
        Assert.False(chest.freeButton!.GameObject.ActiveSelf);
        Assert.Equal(!hidden, chest.adButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gift_packs_purchase_limit_and_time_window_hold_across_restarts()
    {
        OpenShop();
        var shop = ShopManager.Instance;
        shop.isIAPButtonClicked = true;
        shop.OnIAPEvent(true, ShopManager.iapKeyPackList[4], PurchaseFailureReason.None);
        // The same success reported twice must count once, since the limit of this pack is a
        // single purchase.
        shop.OnIAPEvent(true, ShopManager.iapKeyPackList[4], PurchaseFailureReason.None);
        Assert.Equal(1, shop.savedShopData.giftPackDataList[4].buyCount);
        Assert.Equal(0, shop.GiftPackGetTimeSpan(0));

        _world!.Game.Step(4f);
        // The clock moves while the game is not running, so the pack's window must be worked out
        // from saved time and not from time played.
        _world.Game.Relaunch(_ => _world.Game.Clock.Advance(TimeSpan.FromHours(3)));
        // The reference from before the relaunch belongs to the game that ended, so the manager is
        // fetched again.
        shop = ShopManager.Instance;
        Assert.Equal(1, shop.savedShopData.giftPackDataList[4].buyCount);
        Assert.True(shop.GiftPackIsTimeOut(0));
        // Pack 0 was never bought here; its expired window alone closes it.
        Assert.False(shop.GiftPackCanBuy(shop.giftPackDataList[0]));
    }

    [Fact]
    public void A_tried_workers_gift_pack_shows_in_the_shop_and_a_double_press_buys_it_once()
    {
        var shop = OpenShop();
        PlayerPrefsManager.Store.SetInt(UserData.Key(UserData.IsWorkerTried, 0), 1);
        // The shop is closed and opened again so that it picks up the tried flag written a moment
        // ago.
        Click(shop.exitButton!);
        Click(UIManager.Instance.mainPanel!.shopBtn!);
        _world!.Game.Step(0.5f);
        var widget = shop.giftPackList[0];
        Assert.True(widget.GameObject.ActiveInHierarchy, "the tried worker's pack is not on offer");
        Assert.Equal("$4.99", widget.priceText!.Value);
        Assert.True(widget.timerObj!.ActiveSelf);

        var store = StoreStandIn.Instance;
        Click(ScrollIntoView(shop, widget.buyButton!));
        var dialog = store.OpenDialog;
        Assert.NotNull(dialog);
        // This click is sent straight to the button, not through the pointer, so it arrives even
        // with the dialog open. The dialog must stay the same object: a second request would
        // replace it.
        widget.buyButton!.Click();
        Assert.Same(dialog, store.OpenDialog);
        _world.Game.Step(0.4f);
        Click(dialog.confirmButton!);
        Assert.Equal(1, ShopManager.Instance.savedShopData.giftPackDataList[0].buyCount);
        // Confirming delivers the pack through the chest panel, and the pack, now at its limit,
        // leaves the list.
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Chest));
        Assert.False(widget.GameObject.ActiveInHierarchy);

        // A press that still reaches the bought-up pack asks the store for nothing.
        widget.buyButton.Click();
        Assert.Null(store.OpenDialog);
        Assert.Equal(1, ShopManager.Instance.savedShopData.giftPackDataList[0].buyCount);
    }

    [Fact]
    public void The_starter_pack_window_sells_at_half_price_until_its_time_runs_out_and_delivers_nothing()
    {
        OpenShop();
        var ui = UIManager.Instance;
        var panel = ui.OpenPanel(PanelType.GiftPacks)!.GetComponent<GiftPacksPanel>()!;
        _world!.Game.Step(0.2f);
        Assert.True(panel.limitTimeText!.GameObject.ActiveSelf);
        Assert.Equal("$0.99", panel.priceText!.Value);
        Assert.Equal("72:0:0", panel.limitTimeText.Value);
        _world.Game.Clock.Advance(TimeSpan.FromSeconds(61));
        _world.Game.Step(0.1f);
        // 72:0:0 less 61 seconds is 71:58:59. The parts of the time are not padded with zeros.
        Assert.Equal("71:58:59", panel.limitTimeText.Value);

        // Three days are the whole 72 hours, and 61 seconds had already gone, so the offer is over
        // and the full price returns.
        _world.Game.Clock.Advance(TimeSpan.FromDays(3));
        _world.Game.Step(0.1f);
        Assert.False(panel.limitTimeText.GameObject.ActiveSelf);
        Assert.Equal("$1.99", panel.priceText.Value);

        int gems = PlayerPrefsManager.GemValue;
        Click(panel.buyButton!);
        var dialog = StoreStandIn.Instance.OpenDialog!;
        Assert.Contains("$1.99", dialog.descText!.Value);
        _world.Game.Step(0.4f);
        Click(dialog.confirmButton!);
        // The purchase is confirmed, yet the gem balance must stay as it was before the click.
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        Click(panel.exitButton!);
        Assert.False(ui.IsOpenedPanel(PanelType.GiftPacks));
    }

    [Fact]
    public void The_shop_red_dot_shows_while_a_free_gift_waits_and_five_free_chests_a_day_reset_at_midnight()
    {
        OpenShop();
        var dot = UIManager.Instance.mainPanel!.shopRedDot!;
        Assert.True(dot.ActiveSelf, "a fresh game's free gems should light the red dot");

        var shop = ShopManager.Instance;
        // The reasons for the red dot are taken away one after another: the free gems are claimed,
        // the chest count is put at its daily limit and the offline time starts from now. Leaving
        // one out could keep the dot lit.
        shop.TryFreeGems(Vector2.Zero);
        ShopManager.HasGetFirstChest = true;
        PlayerPrefsManager.FreeChestCount = shop.freeChestNum;
        PlayerPrefsManager.OfflineTimeStampNet = ShopManager.Clock;
        TimeBankManager.Instance.CheckShowRedDot();
        Assert.False(dot.ActiveSelf);
        // The limit is reported as DailyLimit, which callers can tell apart from CoolingDown.
        Assert.Equal(ShopOutcome.DailyLimit, shop.TryFreeChest());

        // Five seconds past midnight is surely the next day, and CheckNewDay then sets the chest
        // count back to 0.
        _world!.Game.Clock.Advance(TimeSpan.FromSeconds(ShopManager.SecondsToMidnight() + 5));
        shop.CheckNewDay();
        Assert.Equal(0, PlayerPrefsManager.FreeChestCount);
    }

    /// <summary>
    /// A row lists id, pool, item, least amount, greatest amount and weight, then a piece of the
    /// error expected. In order: a negative weight, a negative least amount, a least amount of 3
    /// above a greatest of 2, an item that is not configured, a pool whose weights add up to 0, and
    /// a chest whose only pool is number 1 although pools count from 0.
    /// </summary>
    public static TheoryData<string, string> BadRows() => new()
    {
        { "1,0,100,1,2,-5", "物品权重" },
        { "1,0,100,-1,2,5", "数量范围" },
        { "1,0,100,3,2,5", "数量范围" },
        { "1,0,4242,1,2,5", "道具未配置 4242" },
        { "1,0,100,1,2,0", "weighs 0" },
        { "1,1,100,1,2,5", "奖池" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_chest_row_is_a_content_error_naming_its_line_and_opening_never_fails(string row, string error)
    {
        var parts = row.Split(',');
        var entity = new ChestEntity { id = int.Parse(parts[0]), poolId = int.Parse(parts[1]), itemId = int.Parse(parts[2]), minNum = float.Parse(parts[3]), maxNum = float.Parse(parts[4]), weight = int.Parse(parts[5]) };
        // The second argument says which items exist; here all do except 4242.
        var pools = ChestPools.Build(new[] { entity }, type => type != (ItemType)4242);
        Assert.Contains(pools.Errors, e => e.Contains(error, StringComparison.Ordinal) && (e.Contains("line 2", StringComparison.Ordinal) || e.Contains("pool", StringComparison.Ordinal)));
        var items = new List<ItemType>();
        var amounts = new List<float>();
        // The result is not checked: the draw only has to come back without an exception, whatever
        // the row held.
        pools.Draw(1, new SeededRandom(3), items, amounts, log: false);
    }

    [Fact]
    public void Amounts_round_halves_to_even_except_coins_and_every_pool_gives_one_item()
    {
        var rows = new[]
        {
            new ChestEntity { id = 7, poolId = 0, itemId = 102, minNum = 2.5f, maxNum = 2.5f, weight = 1 },
            new ChestEntity { id = 7, poolId = 1, itemId = 102, minNum = 3.5f, maxNum = 3.5f, weight = 0 },
            new ChestEntity { id = 7, poolId = 2, itemId = 100, minNum = 1.5f, maxNum = 1.5f, weight = 1 },
        };
        var pools = ChestPools.Build(rows, _ => true);
        var items = new List<ItemType>();
        var amounts = new List<float>();
        Assert.True(pools.Draw(7, new SeededRandom(1), items, amounts, log: false));
        // Each pool has a single row, so the seed cannot change the outcome. 2.5 becomes 2 and 3.5
        // becomes 4, halves going to the even number, while coins (item 100) keep 1.5. The middle
        // pool gives its item although its weight is 0.
        Assert.Equal(new[] { 2f, 4f, 1.5f }, amounts);
        // No row has id 8, and an unknown chest is answered with false, not an exception.
        Assert.False(pools.Draw(8, new SeededRandom(1), items, amounts, log: false));
    }

    [Fact]
    public void The_list_scrolls_by_keys_and_a_request_shows_a_row()
    {
        var shop = OpenShop();
        var content = shop.svContent!;
        float top = content.AnchoredPosition.Y;
        _hands.Keys.Hold(KeyCode.PageDown);
        _world!.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.PageDown);
        _world.Game.Step(GameHarness.FrameTime);
        // Scrolling down lowers the content's Y; the top of the list is 0, where Home brings it
        // back.
        Assert.True(content.AnchoredPosition.Y < top);

        shop.SetViewPos(ShopPanelView.Gem, -1);
        float end = content.AnchoredPosition.Y;
        // 99 is not a defined view, and such a request must leave the list where it is.
        shop.SetViewPos((ShopPanelView)99, -1);
        Assert.Equal(end, content.AnchoredPosition.Y);
        _hands.Keys.Hold(KeyCode.Home);
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Home);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    // Escape or the gamepad's B, pressed for a frame and let go for a tenth of a second.
    private void Back(bool gamepad)
    {
        if (gamepad)
        {
            PressPad(GamepadButton.East);
        }
        else
        {
            _hands.Keys.Hold(KeyCode.Escape);
            _world!.Game.Step(GameHarness.FrameTime);
            _hands.Keys.Release(KeyCode.Escape);
        }

        _world!.Game.Step(0.1f);
    }

    /// <summary>
    /// Holds the button for one frame and lets go for one, so that the next call counts as a new
    /// press and not as the same one still held.
    /// </summary>
    private void PressPad(GamepadButton button)
    {
        _hands.Pad = button;
        _world!.Game.Step(GameHarness.FrameTime);
        _hands.Pad = null;
        _world.Game.Step(GameHarness.FrameTime);
    }

    // Skin building open (the shop button shows from then on), play begun, the shop opened by its HUD button.
    private ShopPanel OpenShop()
    {
        var world = _world = new BuildingTestWorld(4);
        world.Game.Step(0.1f);
        world.Game.Relaunch();
        world.Game.Engine.InputSource = _hands;
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 6f), "play never started");
        var button = UIManager.Instance.mainPanel!.shopBtn!;
        Assert.True(button.GameObject.ActiveInHierarchy, "no shop button on the HUD");
        Click(button);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Shop)!.GetComponent<ShopPanel>()!;
        Assert.True(panel.IsOpen);
        // Gives the panel half a second to finish opening before a test measures or clicks
        // anything in it.
        world.Game.Step(0.5f);
        return panel;
    }

    // Page Down until the button is inside the list's window, as a player would scroll to it.
    private Button ScrollIntoView(ShopPanel shop, Button button)
    {
        var view = shop.scroll!.Viewport!;
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        // Twenty tries bound the search; a button that cannot be reached ends in the exception
        // below, which names it.
        for (int i = 0; i < 20; i++)
        {
            // Both boxes are measured again in each turn, because the last key press has moved the
            // content.
            var size = view.CurrentCanvasSize;
            var box = rect.GetCanvasRect(size);
            var window = view.GetCanvasRect(size);
            // The whole button must lie inside the window. With a window from 100 to 500, a button
            // at 480 to 520 still counts as out of view.
            if (box.Y >= window.Y && box.Bottom <= window.Bottom)
            {
                return button;
            }

            // Y grows downwards here, so a button starting above the window needs Page Up. This
            // also brings back one that an earlier scroll has passed.
            var key = box.Y < window.Y ? KeyCode.PageUp : KeyCode.PageDown;
            _hands.Keys.Hold(key);
            _world!.Game.Step(GameHarness.FrameTime);
            _hands.Keys.Release(key);
            _world.Game.Step(GameHarness.FrameTime);
        }

        throw new InvalidOperationException(button.GameObject.Name + " never came into view");
    }

    private void Click(Button button) => _world!.ClickByPointer(_hands, button);
}
