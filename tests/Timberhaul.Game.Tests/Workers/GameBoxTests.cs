using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.Workers.Boxes;
using Timberhaul.Game.Workers.Wheel;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The game boxes of the first island played through the player's hands: drive to a gem mine or the cash box,
/// open its wheel from the offer, stop the needle (pointer or key) or take the plain reward, and the box
/// breaks and stays gone on that map.
/// </summary>
public sealed class GameBoxTests : IDisposable
{
    private readonly StationWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GameHarness Game => _world.World.Game;

    private MapManager Map => _world.Map;

    private ItemBox Box(ItemType kind) => (ItemBox)(kind == ItemType.GemPack ? Map.gemGameList[0] : Map.cashGameList[0]);

    [Fact]
    public void Driving_to_the_gem_mine_and_stopping_the_needle_with_a_coupon_pays_the_sector_and_the_mine_stays_gone()
    {
        var mine = Box(ItemType.GemPack);
        var popup = DriveToOffer(mine);
        Assert.True(popup.IsGameOffer);
        Assert.True(popup.freeButton!.GameObject.ActiveInHierarchy);
        Assert.False(popup.doubleButton!.GameObject.ActiveInHierarchy);

        // The offer's button opens the wheel; the truck stays put at the mine while it plays.
        _world.Click(popup.freeButton);
        var wheel = UIManager.Instance.popupNeedle!;
        Assert.True(wheel.IsOpen);
        Assert.Same(mine, wheel.Box);
        Assert.Same(mine.cameraPos, Game.Level.camera!.Anchor);
        var parked = _world.Truck.Transform.Position;
        _world.Hands.DriveVia(parked + new Vector3(0f, 0f, 10f));
        Game.Step(0.5f);
        _world.Hands.Stop();
        Assert.True(Vector3.Distance(parked, _world.Truck.Transform.Position) < 0.05f, "the truck drove off during the wheel");
        Assert.True(wheel.IsNeedleRunning);

        // A coupon pays the multiplied reward at once: STOP by the pointer.
        ItemManager.Instance.ChangeAdCouponsAmount(1);
        int gems = PlayerPrefsManager.GemValue;
        _world.Click(wheel.doubleBtn!);
        Assert.False(wheel.IsNeedleRunning);
        int multiple = wheel.Multiple;
        Assert.Equal(multiple, wheel.multipleList[wheel.SelectedSector]);
        Assert.True(Game.StepUntil(() => !wheel.IsOpen, 3f), "the wheel never paid");
        Landed(() => PlayerPrefsManager.GemValue, gems + (Game.Level.GetGameGem() * multiple));
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        Assert.Equal(multiple >= 2, mine.PlayedDouble);

        // The mine breaks apart and goes; its map remembers it, also after a restart.
        Assert.True(Game.StepUntil(() => !mine.GameObject.ActiveSelf, 4f), "the mine never went");
        Assert.Null(Game.Level.camera.Anchor);
        Assert.Equal(0, Game.Level.GetSavedGemGameList()[0]);
        Game.Relaunch();
        Assert.True(Game.StepUntil(() => Game.Level.isGameStart, 10f));
        Assert.False(((ItemBox)Game.Find<MapManager>().gemGameList[0]).GameObject.ActiveSelf);
        Assert.Equal(gems + (Game.Level.GetGameGem() * multiple), PlayerPrefsManager.GemValue);
    }

    [Fact]
    public void The_cash_box_is_played_by_keys_for_its_plain_cash_and_driving_off_closes_an_offer()
    {
        var cash = Box(ItemType.MergeCoinPack);
        var popup = DriveToOffer(cash);

        // Driving away closes the offer; coming back opens a new one.
        _world.Hands.DriveVia(cash.Position + new Vector3(0f, 0f, -6f));
        Assert.True(Game.StepUntil(() => popup.IsClosing || popup.GameObject.IsDestroyed, 4f), "the offer stayed open");
        Assert.Null(cash.Popup);
        popup = DriveToOffer(cash);

        using var log = Log.Capture();
        int money = PlayerPrefsManager.MergeCoin;
        Press(KeyCode.Enter);
        var wheel = UIManager.Instance.popupNeedle!;
        Assert.True(wheel.IsOpen);
        Assert.Equal(RewardType.DoubleCashGame, wheel.OfferRewardType);
        Game.Step(0.3f);
        Press(KeyCode.Escape);
        Assert.False(wheel.IsOpen);
        Landed(() => PlayerPrefsManager.MergeCoin, money + Game.Level.GetGameMerge());
        Assert.False(cash.PlayedDouble);
        Assert.Equal(0, Game.Level.GetSavedCashGameList()[0]);
        Assert.True(log.Contains(LogLevel.Debug, "OnCashGamePlayed 0"));
    }

    [Fact]
    public void Without_a_coupon_stop_waits_for_the_rewarded_ad_and_an_ad_closed_early_gives_the_needle_back()
    {
        var mine = Box(ItemType.GemPack);
        _world.Click(DriveToOffer(mine).freeButton!);
        var wheel = UIManager.Instance.popupNeedle!;
        Assert.True(Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 10f), "no ad ever loaded");

        // The ad card is closed early: no reward, and the needle swings again.
        Press(KeyCode.Space);
        Assert.True(wheel.IsWaitingForAd);
        Assert.True(ADManager.Instance.presenter!.IsShowing);
        ((Timberhaul.Game.UI.Ads.AdCard)ADManager.Instance.presenter!).OnCloseBtn();
        Assert.True(Game.StepUntil(() => wheel.IsNeedleRunning, 2f), "the needle stayed stopped");
        Assert.Equal(1, Game.Level.GetSavedGemGameList()[0]);

        // Watched to its end, the ad pays the stopped sector.
        Assert.True(Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 10f));
        int gems = PlayerPrefsManager.GemValue;
        Press(KeyCode.Space);
        int multiple = wheel.Multiple;
        Assert.True(Game.StepUntil(() => !wheel.IsOpen, 30f), "the ad never paid");
        Landed(() => PlayerPrefsManager.GemValue, gems + (Game.Level.GetGameGem() * multiple));
    }

    [Fact]
    public void A_mine_played_during_a_level_change_pays_once_and_its_mark_stays_on_its_own_map()
    {
        var mine = Box(ItemType.GemPack);
        _world.Click(DriveToOffer(mine).freeButton!);
        var wheel = UIManager.Instance.popupNeedle!;
        ItemManager.Instance.ChangeAdCouponsAmount(1);
        int gems = PlayerPrefsManager.GemValue;
        Press(KeyCode.Space);
        int multiple = wheel.Multiple;

        // The level changes while the won multiplier still grows: it is paid as the scene goes.
        var first = Game.Level;
        DebugManager.Instance.PassLevel();
        Assert.True(Game.StepUntil(() => LevelManager.TryGetInstance(out var next) && next != first && next.isGameStart, 20f));
        _world.World.LandEverything();
        Game.Step(3f);
        Assert.Equal(gems + (first.GetGameGem() * multiple), PlayerPrefsManager.GemValue);

        // The next island's record starts with every box to play.
        Assert.All(Game.Level.GetSavedGemGameList(), entry => Assert.Equal(1, entry));
        Assert.True(((ItemBox)Game.Find<MapManager>().gemGameList[0]).GameObject.ActiveSelf);
    }

    [Fact]
    public void Driving_up_playing_the_wheel_and_the_break_allocate_nothing_once_the_popups_have_been_used()
    {
        // The cash box is played first, so the offer, the wheel and the reward burst have all been built once;
        // the gem burst's template is used once too.
        ItemManager.Instance.ChangeAdCouponsAmount(2);
        _world.Click(DriveToOffer(Box(ItemType.MergeCoinPack)).freeButton!);
        Press(KeyCode.Space);
        var wheel = UIManager.Instance.popupNeedle!;
        Assert.True(Game.StepUntil(() => !wheel.GameObject.ActiveSelf, 3f));
        UIManager.Instance.ShowFlySplitGemV2(3, 0f, Vector2.Zero);
        Game.Step(6f);

        // Then every frame of the gem mine's game: driving up, the offer, the swinging needle, the stop, the
        // payout's flight and the burst.
        // Left out, as in the steady-play guard: frames that save or flush, and the texts the store keeps; the
        // frame that pays (its analytics line and the map's saved record), the frame that spends the coupon (the
        // inventory is saved), the two frames that hide and show the truck's parts (the truck's own code) and the
        // frame the gems land on their counter (the HUD's new number).
        var mine = Box(ItemType.GemPack);
        var texts = new Timberhaul.Game.Tests.Performance.StoredTextMeter(PlayerPrefsManager.Store);
        PlayerPrefsManager.Store = texts;
        long garbage = 0;
        int frames = 0;
        bool Measure(Func<bool> done, float seconds)
        {
            for (float t = 0f; t < seconds; t += GameHarness.FrameTime)
            {
                long flushes = texts.FlushCount;
                long records = LevelManager.SavedRecordCount;
                bool paying = wheel.IsRewarding;
                bool shown = _world.Truck.carModel!.GameObject.ActiveSelf;
                int coupons = ItemManager.Instance.GetItemAmount(ItemType.AdCoupons);
                int gems = PlayerPrefsManager.GemValue;
                texts.Reset();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Game.Engine.Tick(GameHarness.FrameTime);
                long g = GC.GetAllocatedBytesForCurrentThread() - before - texts.NewTextBytes;
                if (texts.FlushCount != flushes || LevelManager.SavedRecordCount != records || (paying && !wheel.IsRewarding)
                    || shown != _world.Truck.carModel!.GameObject.ActiveSelf || coupons != ItemManager.Instance.GetItemAmount(ItemType.AdCoupons)
                    || gems != PlayerPrefsManager.GemValue)
                {
                    g = 0;
                }

                garbage += g;
                frames++;
                if (done())
                {
                    return true;
                }
            }

            return false;
        }

        var at = _world.Truck.Transform.Position;
        _world.Hands.DriveVia(new Vector3(mine.Position.X, at.Y, mine.Position.Z - 2f));
        Assert.True(Measure(() => mine.Popup != null, 40f), "no offer at the mine");
        _world.Hands.Stop();
        Assert.False(Measure(() => false, 0.4f));
        _world.Hands.Keys.Pointer = _world.World.ScreenCenterOf(mine.Popup!.freeButton!.GetComponent<Runtime.UI.RectTransform>()!);
        Measure(() => false, GameHarness.FrameTime);
        _world.Hands.Keys.Pointer = null;
        Assert.True(Measure(() => wheel.IsOpen, 0.5f), "the wheel never opened");
        Measure(() => false, 2f);
        _world.Hands.Keys.Hold(KeyCode.Space);
        Measure(() => false, GameHarness.FrameTime);
        _world.Hands.Keys.Release(KeyCode.Space);
        Assert.True(Measure(() => !mine.GameObject.ActiveSelf, 8f), "the mine never broke");
        Measure(() => false, 3f);
        Assert.True(frames > 300, $"only {frames} frames");
        Assert.Equal(0, garbage);
    }

    [Theory]
    [InlineData(1)] // the grid, rippling out from the middle
    [InlineData(2)] // the authored list
    public void The_saw_breaks_the_coin_box_its_coins_pop_up_around_it_and_the_truck_collects_them(int layout)
    {
        var box = Game.Engine.FindObjectOfType<Timberhaul.Game.Workers.Enemies.CoinBox>()!;
        var enemy = box.GetComponent<Timberhaul.Game.Workers.Enemies.EnemyController>()!;
        box.type = layout;
        var coins = PlayerPrefsManager.CoinValue;

        // The truck drives at the box with the saw in front until it breaks.
        var at = _world.Truck.Transform.Position;
        _world.Hands.DriveVia(new Vector3(0f, at.Y, at.Z), new Vector3(0f, at.Y, 3f), new Vector3(box.Transform.Position.X, at.Y, box.Transform.Position.Z - 5f), new Vector3(box.Transform.Position.X, at.Y, box.Transform.Position.Z - 2.2f));
        Assert.True(Game.StepUntil(() => enemy.IsDead, 40f), $"the box never broke (health {enemy.CurrentHealth})");
        _world.Hands.Stop();

        // Its coins pop up one after another, as many as the layout holds, and fly onto the truck nearby.
        Assert.True(Game.StepUntil(() => box.LayoutCoins > 0 && box.ShownCoins == box.LayoutCoins, 5f), "not every coin came up");
        Assert.Equal(16, box.LayoutCoins);
        Assert.True(box.CoinValue > new Timberhaul.Game.Core.BigFloat(0f, 0));
        foreach (var coin in box.coins)
        {
            _world.Hands.DriveVia(coin.Transform.Position);
        }

        Assert.True(Game.StepUntil(() => !box.GameObject.ActiveSelf, 30f), "the coins were never all collected");
        _world.World.LandEverything();
        var expected = coins + (box.CoinValue * new Timberhaul.Game.Core.BigFloat(16f, 0));
        var got = PlayerPrefsManager.CoinValue;
        Assert.True(got > expected * new Timberhaul.Game.Core.BigFloat(0.999f, 0) && got < expected * new Timberhaul.Game.Core.BigFloat(1.001f, 0), $"{got} coins, not {expected}");
    }

    [Theory]
    [InlineData(30f, 0)] // from the first end to the first limit: the first sector's
    [InlineData(150f, 3)] // through the top to the fourth limit: the fourth sector's
    public void A_needle_stopped_on_a_sector_limit_pays_the_sector_it_shows(float travel, int sector)
    {
        var wheel = UIManager.Instance.popupNeedle!;
        wheel.needleSpeed = 0f;
        _world.Click(DriveToOffer(Box(ItemType.GemPack)).freeButton!);
        Assert.Equal(NeedleDial.LeftEnd, wheel.NeedleAngle);

        // One frame of swing lands the needle exactly on the limit; there it is stopped.
        wheel.needleSpeed = travel / GameHarness.FrameTime;
        Game.Step(GameHarness.FrameTime);
        wheel.needleSpeed = 0f;
        Assert.Equal(NeedleDial.Normalize(NeedleDial.LeftEnd - travel), wheel.NeedleAngle);
        Assert.Equal(sector, wheel.SelectedSector);
        Assert.True(wheel.selectImageList[sector].GameObject.ActiveSelf);
        Assert.Single(wheel.selectImageList, image => image.GameObject.ActiveSelf);

        // The stopped needle stays put while the wheel finishes popping in; then STOP.
        Game.Step(0.5f);
        Assert.Equal(sector, wheel.SelectedSector);
        ItemManager.Instance.ChangeAdCouponsAmount(1);
        int gems = PlayerPrefsManager.GemValue;
        _world.Click(wheel.doubleBtn!);
        Assert.True(Game.StepUntil(() => !wheel.IsOpen, 3f), "STOP did not pay");
        Assert.Equal(wheel.multipleList[sector], wheel.Multiple);
        Landed(() => PlayerPrefsManager.GemValue, gems + (Game.Level.GetGameGem() * wheel.multipleList[sector]));
    }

    // With ad offers hidden the wheel has no STOP for an ad: TAKE alone pays, and STOP's key does nothing.
    [Fact]
    public void With_ad_offers_hidden_the_wheel_offers_only_the_plain_reward()
    {
        var popup = DriveToOffer(Box(ItemType.GemPack));
        AdOffers.Hidden = true;
        _world.Click(popup.freeButton!);
        var wheel = UIManager.Instance.popupNeedle!;
        Game.Step(0.5f);
        Assert.False(wheel.doubleBtn!.GameObject.ActiveInHierarchy);
        Assert.True(wheel.freeBtn!.GameObject.ActiveInHierarchy);
        Press(KeyCode.Space);
        Assert.True(wheel.IsNeedleRunning);

        int gems = PlayerPrefsManager.GemValue;
        _world.Click(wheel.freeBtn);
        Assert.True(Game.StepUntil(() => !wheel.IsOpen, 3f), "TAKE did not pay");
        Landed(() => PlayerPrefsManager.GemValue, gems + Game.Level.GetGameGem());
    }

    // Down the gangway and up to the box by the stick, until its offer opens.
    private ItemPopup DriveToOffer(ItemBox box)
    {
        var at = _world.Truck.Transform.Position;
        if (at.Z < 0f)
        {
            _world.Hands.DriveVia(new Vector3(0f, at.Y, at.Z), new Vector3(0f, at.Y, 3f));
        }

        var goal = box.Position;
        _world.Hands.DriveVia(new Vector3(goal.X, at.Y, goal.Z - 2f));
        Assert.True(Game.StepUntil(() => box.Popup != null, 40f), $"no offer at the box (truck at {_world.Truck.Transform.Position}, box at {goal})");
        _world.Hands.Stop();
        Game.Step(0.4f);
        return box.Popup!;
    }

    // The reward's pieces fly to their counter and are credited as they land, once: the value gets there and stays.
    private void Landed(Func<int> value, int expected)
    {
        Assert.True(Game.StepUntil(() => value() == expected, 10f), $"the counter reached {value()}, not {expected}");
        Game.Step(2f);
        Assert.Equal(expected, value());
    }

    private void Press(KeyCode key)
    {
        _world.Hands.Keys.Hold(key);
        Game.Step(GameHarness.FrameTime);
        _world.Hands.Keys.Release(key);
        Game.Step(GameHarness.FrameTime);
    }
}
