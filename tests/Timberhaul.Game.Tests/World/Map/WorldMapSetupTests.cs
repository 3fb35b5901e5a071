/*
 * Checks how the world map presents saved progress and which reasons TravelRules gives against a
 * trip. Tests set the progress in the harness's AfterBuild callback, start the game, adjust timers
 * and entry counts in the loaded data, and open the map through the OpenMap helper. They then read
 * the islands from WorldMapScene.Live or ask TravelRules directly. Level indexes start at 0 while
 * the texts for the player start at 1, so index 4 appears as island 5.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Map;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;

namespace Timberhaul.Game.Tests.World.Map;

/// <summary>What the map shows for a given progress, and what a trip is refused for.</summary>
public sealed class WorldMapSetupTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_map_shows_three_islands_past_the_furthest_reached_and_puts_the_boat_at_the_current_one()
    {
        _game.AfterBuild(_ =>
        {
            PlayerPrefsManager.MaxReachedLevel = 3;
            PlayerPrefsManager.MaxUnlockedLevel = 4;
            PlayerPrefsManager.CurrentLevel = 3;
        }).Start();
        var map = OpenMap();
        var world = WorldMapScene.Live!;

        // Levels 0 to 3 are reached, which makes four islands, and three more are shown beyond
        // them.
        Assert.Equal(7, world.Islands.Count);
        var current = world.IslandOf(3)!;
        // The boat is compared in X and Z only, so its height is free to differ from the mooring
        // point.
        Assert.Equal(current.boatPos2!.Position.X, world.boat!.Position.X, 3);
        Assert.Equal(current.boatPos2.Position.Z, world.boat.Position.Z, 3);
        Assert.True(current.youAreHereHint!.ActiveSelf);
        // Index 5 lies above the highest unlocked level 4, so it shows a lock with no number or
        // stars. Index 4 is unlocked, though not yet reached, and shows its number.
        Assert.True(world.IslandOf(5)!.lockImage!.ActiveSelf);
        Assert.Equal(string.Empty, world.IslandOf(5)!.levelText!.Value);
        Assert.False(world.IslandOf(5)!.starGroup!.ActiveSelf);
        Assert.Equal("5", world.IslandOf(4)!.levelText!.Value);
        // The scroll must reach at least as far as the current island, or the player could not
        // bring the boat into view.
        Assert.True(map.ScrollRange.Y >= world.SlotPosition(3).Z);
    }

    [Fact]
    public void The_skip_button_counts_the_coupons_owned()
    {
        _game.AfterBuild(_ =>
        {
            PlayerPrefsManager.MaxReachedLevel = 2;
            PlayerPrefsManager.MaxUnlockedLevel = 2;
            PlayerPrefsManager.CurrentLevel = 2;
        }).Start();
        // A running cooldown is needed, since the skip button belongs to an island that is still
        // closed.
        _game.Level.loadedGameData.levelTimerList[1] = 100;
        OpenMap();
        var island = WorldMapScene.Live!.IslandOf(1)!;
        foreach (var (coupons, text) in new[] { (1, "1/1"), (3, "3/1") })
        {
            // ChangeItemAmount takes a difference, so the amount owned is subtracted first. This
            // gives exactly 1 and then 3 coupons, whatever the game started with.
            ItemManager.Instance.ChangeItemAmount(ItemType.AdCoupons, coupons - ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
            WorldMapScene.Live.RefreshTimers();
            // The text reads owned/needed, and the owned part is not capped at the price: 3
            // coupons show as 3/1.
            Assert.Equal(text, island.adCouponsText!.Value);
            Assert.False(island.adIcon!.ActiveSelf);
            Assert.Equal(island.adCouponBgSpr, island.adBgImage!.Color);
        }

        Assert.True(island.timerObj!.ActiveSelf);
        // The seconds are left open because the timer runs while the map opens. From 100 seconds
        // (1:40) the prefix holds until fewer than 60 are left.
        Assert.StartsWith("00:01:", island.timerText!.Value);
        Assert.False(island.teleportBtn!.ActiveSelf);
    }

    // Hidden ad offers take the skip button off a cooling island; its timer still counts down to the sail button.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cooling_island_offers_its_skip_only_while_ad_offers_are_shown(bool hidden)
    {
        _game.AfterBuild(_ =>
        {
            PlayerPrefsManager.MaxReachedLevel = 2;
            PlayerPrefsManager.MaxUnlockedLevel = 2;
            PlayerPrefsManager.CurrentLevel = 2;
        }).Start();
        Timberhaul.Game.Services.Ads.AdOffers.Hidden = hidden;
        _game.Level.loadedGameData.levelTimerList[1] = 100;
        OpenMap();
        // A little over a second gives the once-a-second timer display a chance to run, so the
        // button's state must hold after a refresh as well.
        _game.Step(1.1f);
        var island = WorldMapScene.Live!.IslandOf(1)!;
        Assert.True(island.timerObj!.ActiveSelf);
        Assert.Equal(!hidden, island.adBtn!.ActiveInHierarchy);
        // The button has a separate hit object. It must follow the button, or a hidden skip could
        // still be pressed.
        Assert.Equal(!hidden, island.HitOf(island.adBtn)!.ActiveSelf);

        // Shortened so that the cooldown ends within the test. The sail button must appear in both
        // cases, as hiding the offers does not change the cooldown itself.
        _game.Level.loadedGameData.levelTimerList[1] = 2;
        Assert.True(_game.StepUntil(() => island.teleportBtn!.ActiveSelf, 8f), $"the timer never ran out ({_game.Level.GetLevelResetTimer(1)} s left)");
    }

    [Fact]
    public void Trips_that_cannot_go_ahead_now_give_the_reason()
    {
        _game.AfterBuild(_ =>
        {
            PlayerPrefsManager.MaxReachedLevel = 3;
            PlayerPrefsManager.MaxUnlockedLevel = 3;
            PlayerPrefsManager.CurrentLevel = 3;
        }).Start();
        var level = _game.Level;
        level.loadedGameData.levelTimerList[1] = 65;
        // Each level gets a single obstacle: 1 has time left, 2 has its entries used up, 4 is
        // locked and 0 has none. Each refusal therefore has one possible reason.
        level.loadedGameData.levelEnterCountList[2] = level.levelEnterLimit;

        // MaxLevel is one past the last valid index. With 12 levels that is index 12, shown as
        // island 13; index -1 becomes island 0.
        Assert.Equal("There is no island 13", TravelRules.Refusal(level, level.MaxLevel));
        Assert.Equal("There is no island 0", TravelRules.Refusal(level, -1));
        Assert.Equal("Island 5 is locked: earn the first star on island 4", TravelRules.Refusal(level, 4));
        // 65 seconds are written as 00:01:05. The exact text can be expected because no time has
        // passed since the timer was set; the map, which needs steps to open, comes later.
        Assert.Equal("Island 2 can be entered again in 00:01:05", TravelRules.Refusal(level, 1));
        Assert.Equal("No entries left on island 3 today (5/5)", TravelRules.Refusal(level, 2));
        // A null result means that the trip may go ahead.
        Assert.Null(TravelRules.Refusal(level, 0));

        // A sale in progress holds every trip back: the reload would cut its coins off.
        var map = OpenMap();
        level.player!.isSelling = true;
        // Level 0 was free a moment ago, so the sale alone causes this refusal. TryTravel must
        // return false, show the same text on the panel and start no load.
        Assert.Equal(TravelRules.SellingText, TravelRules.Refusal(level, 0));
        Assert.False(map.TryTravel(0));
        Assert.Equal(TravelRules.SellingText, map.LastMessage);
        Assert.False(_game.Engine.Scenes.IsLoading);
        level.player.isSelling = false;
    }

    /// <summary>
    /// The map is opened only once the game has started, and the short step lets the panel set
    /// itself up. Callers that set a timer beforehand must allow for the time spent here.
    /// </summary>
    private MapPanel OpenMap()
    {
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, _game.Level.gameStartDelay + 5f));
        var panel = UIManager.Instance.OpenMapPanel(false)!.GetComponent<MapPanel>()!;
        _game.Step(0.1f);
        return panel;
    }
}
