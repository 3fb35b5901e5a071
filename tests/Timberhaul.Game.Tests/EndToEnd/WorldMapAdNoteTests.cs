/*
 * Opens the world map on an island that is cooling down and presses its ad button when neither an
 * ad nor a coupon can pay for the skip. The setup order matters: coupons and the timer are set
 * before the map opens, and the press waits until the map has refreshed its timers.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Map;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>With no ad to be had, the world map's cooldown skip tells the player so over the map and skips nothing.</summary>
public sealed class WorldMapAdNoteTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 2, configure: scene => GameHarness.FindIn<ADManager>(scene)!.settings = new AdSettings { FillRate = 0f, LoadDelaySeconds = 0.2f });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Skipping_a_cooldown_with_no_ad_ready_shows_the_note_over_the_map()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        var level = game.Level;
        Assert.True(game.StepUntil(() => level.isGameStart, level.gameStartDelay + 5f));
        // Adds the negative of the amount held, so 3 coupons change by -3 to 0; a coupon left over
        // could pay for the skip without an ad.
        ItemManager.Instance.ChangeItemAmount(ItemType.AdCoupons, -ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        PlayerPrefsManager.MaxUnlockedLevel = 2;
        // Index 1 is island 2. A hundred times the usual cooldown keeps it from running out during
        // the drive to the map, which would defeat the last assertion.
        level.loadedGameData.levelTimerList[1] = level.levelResetCD * 100;

        var map = OpenMap();
        // Just over a second lets the map's timer refresh run, which brings up the island's timer.
        game.Step(1.1f);
        var island = WorldMapScene.Live!.IslandOf(1)!;
        Assert.True(island.timerObj!.ActiveSelf);
        Press(map, island, island.adBtn!);

        var note = UIManager.Instance.noAdsPopup!;
        Assert.True(note.ActiveInHierarchy, "the no-ad note is hidden under the map");
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Map));
        Assert.True(level.GetLevelResetTimer(1) > 0, "the cooldown was skipped without an ad");
    }

    private MapPanel OpenMap() => WorldMapByPointer.OpenByStick(_world, _hands);

    private void Press(MapPanel map, WorldMapIsland island, Runtime.Objects.GameObject widget) => WorldMapByPointer.Press(_world, _hands, map, island, widget);
}
