using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Map;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// A new player travels by the world map only through the stick and the pointer: after the first star the map
/// building opens the map, the next island's sail button takes the truck there, the map sails back to island 1
/// and forward again, and an island left behind shows its cooldown (refused with the reason) until an ad
/// coupon skips it.
/// </summary>
public sealed class WorldMapTravelTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 0);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_map_sails_on_back_and_forward_again_and_an_island_left_behind_cools_down()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        var first = game.Level;
        Assert.True(game.StepUntil(() => first.isGameStart, first.gameStartDelay + 5f), "play never started");

        // Felling trees up to the first star unlocks island 2 and opens the map building.
        first.killTreeCount = (int)MathF.Ceiling(MainPanel.StarThresholds[0] * first.levelProgressDiscount * first.totalTreeCount) - 1;
        first.OnTreeDeath(0);
        game.Step(0.1f);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);

        var map = OpenMapByStick();
        Assert.Same(WorldMapScene.Live!.mapCamera, Camera.Main);
        Assert.False(first.camera!.GameObject.ActiveSelf, "the level camera stayed on under the map");
        var second = WorldMapScene.Live!.IslandOf(1)!;
        Assert.False(second.teleportBtn!.ActiveSelf, "sail buttons show before the first timer refresh");
        game.Step(1.1f);
        Assert.True(second.teleportBtn.ActiveSelf);
        Assert.True(second.guideAnimObj!.ActiveSelf, "a never-entered island shows no guide");
        Assert.True(WorldMapScene.Live.IslandOf(0)!.youAreHereHint!.ActiveSelf);

        Press(map, second, second.teleportBtn);
        Assert.True(game.StepUntilReloaded(first, 10f), "island 2 never loaded");
        Assert.Equal(1, PlayerPrefsManager.CurrentLevel);
        Assert.Equal(1, PlayerPrefsManager.MaxReachedLevel);

        // On island 2 its own first star opens the map again; sail back to island 1.
        _world.MaxReachedLevel = 1;
        PlayerPrefsManager.MaxUnlockedLevel = 2;
        var onSecond = game.Level;
        Assert.True(game.StepUntil(() => onSecond.isGameStart, onSecond.gameStartDelay + 5f));

        // The first arrival on island 2 offers a worker's trial and then asks the review question; each holds
        // the truck until answered, so Escape closes them as they come.
        for (int i = 0; i < 40 && (UIManager.Instance.IsModalUp || PlayerPrefsManager.Store.GetInt(Timberhaul.Game.Services.RateManager.AskedKey, 0) == 0); i++)
        {
            game.Step(0.5f);
            if (UIManager.Instance.IsModalUp)
            {
                _hands.Keys.Hold(KeyCode.Escape);
                game.Step(GameHarness.FrameTime);
                _hands.Keys.Release(KeyCode.Escape);
            }
        }

        Assert.True(game.StepUntil(() => !UIManager.Instance.IsModalUp, 2f), "Escape did not close the island's popups");
        map = OpenMapByStick();
        game.Step(1.1f);
        var home = WorldMapScene.Live!.IslandOf(0)!;
        // Island 1 was left behind with island 2 open, so it cools down first.
        Assert.True(home.timerObj!.ActiveSelf, "the island just left shows no cooldown");
        Assert.True(game.StepUntil(() => home.teleportBtn!.ActiveSelf, CooldownSeconds(onSecond)), "the cooldown never ended");
        DragBy(-200f);
        Press(map, home, home.teleportBtn!);
        Assert.True(game.StepUntilReloaded(onSecond, 10f), "island 1 never loaded");
        var back = game.Level;
        Assert.Equal(0, back.CurrentLevel);
        Assert.Equal(1, back.GetLevelEnterCount(0));
        Assert.InRange(back.GetLevelResetTimer(1), 1, back.levelResetCD);

        // Island 2 is cooling down: a timer instead of its sail button, and pressing it says why.
        Assert.True(game.StepUntil(() => back.isGameStart, back.gameStartDelay + 5f));
        map = OpenMapByStick();
        game.Step(1.1f);
        second = WorldMapScene.Live!.IslandOf(1)!;
        if (back.GetLevelResetTimer(1) > 0)
        {
            Assert.False(second.teleportBtn!.ActiveSelf);
            Assert.True(second.timerObj!.ActiveSelf);
            Assert.StartsWith("Island 2 can be entered again in 00:00:0", Press(map, second, second.canvas!.Transform.GetChild(0).GameObject));
            Assert.Equal(0, PlayerPrefsManager.CurrentLevel);
        }

        // An ad coupon skips the cooldown at once; then the sail button takes the player forward again.
        back.loadedGameData.levelTimerList[1] = back.levelResetCD;
        game.Step(1.1f);
        ItemManager.Instance.ChangeItemAmount(ItemType.AdCoupons, 3 - ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        game.Step(1.1f);
        Assert.Equal("3/1", second.adCouponsText!.Value);
        Press(map, second, second.adBtn!);
        Assert.Equal(0, back.GetLevelResetTimer(1));
        Assert.Equal(2, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        Assert.True(second.teleportBtn!.ActiveSelf);
        Press(map, second, second.teleportBtn);
        Assert.True(game.StepUntilReloaded(back, 10f), "island 2 never loaded again");
        Assert.Equal(1, PlayerPrefsManager.CurrentLevel);
        Assert.InRange(game.Level.GetLevelResetTimer(0), 1, back.levelResetCD);
    }

    [Fact]
    public void An_island_entered_up_to_the_daily_limit_shows_the_hint_and_refuses_with_the_reason()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        var level = game.Level;
        Assert.True(game.StepUntil(() => level.isGameStart, level.gameStartDelay + 5f));
        PlayerPrefsManager.MaxUnlockedLevel = 2;
        level.loadedGameData.levelEnterCountList[1] = level.levelEnterLimit;
        game.Step(0.1f);

        var map = OpenMapByStick();
        game.Step(1.1f);
        var island = WorldMapScene.Live!.IslandOf(1)!;
        Assert.Equal("(5/5)", island.levelEnterText1!.Value);
        Assert.True(island.enterlimitHint!.ActiveSelf);
        Assert.False(island.teleportBtn!.ActiveSelf);
        Assert.False(island.timerObj!.ActiveSelf);
        Assert.False(island.adBtn!.ActiveInHierarchy && island.HitOf(island.adBtn)!.ActiveSelf && island.timerObj.ActiveSelf);

        Assert.Equal("No entries left on island 2 today (5/5)", Press(map, island, island.canvas!.Transform.GetChild(0).GameObject));
        Assert.False(map.TryTravel(1));
        Assert.False(game.Engine.Scenes.IsLoading);

        // Escape closes the map and gives the level its camera back.
        _hands.Keys.Hold(KeyCode.Escape);
        game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Map));
        Assert.True(level.camera!.GameObject.ActiveSelf);
        Assert.False(WorldMapScene.Live.GameObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_map_scrolls_it_and_it_glides_on_after_the_release()
    {
        var game = _world.Game;
        var map = OpenMapWithFiveIslandsReached();
        var pivot = WorldMapScene.Live!.cameraPivot!;
        float start = pivot.Position.Z;

        // Drag downwards across the screen: the map follows the pointer, so the view moves on along the chain.
        var at = new Vector2(640f, 120f);
        _hands.Keys.Pointer = at;
        game.Step(GameHarness.FrameTime);
        for (int i = 0; i < 20; i++)
        {
            at.Y += 12f;
            _hands.Keys.Pointer = at;
            game.Step(GameHarness.FrameTime);
        }

        Assert.True(map.IsDragging);
        float released = pivot.Position.Z;
        Assert.True(released > start + 8f, $"the drag moved the map from {start} only to {released}");
        _hands.Keys.Pointer = null;
        game.Step(GameHarness.FrameTime);
        Assert.False(map.IsDragging);
        Assert.True(map.ScrollVelocity > 1f, "no glide after the release");
        game.Step(0.3f);
        Assert.True(pivot.Position.Z > released, "the map stopped dead at the release");
        game.Step(5f);
        Assert.Equal(0f, map.ScrollVelocity);
        Assert.InRange(pivot.Position.Z, map.ScrollRange.X - 0.01f, map.ScrollRange.Y + 0.01f);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_map_both_ways_and_it_springs_back_inside_its_range()
    {
        var game = _world.Game;
        var map = OpenMapWithFiveIslandsReached();
        var pivot = WorldMapScene.Live!.cameraPivot!;
        _hands.Keys.Hover = new Vector2(640f, 360f);

        // The map opens at the current island, the near end of its range: the wheel looks on along the chain.
        float start = pivot.Position.Z;
        Turn(3f);
        float along = pivot.Position.Z;
        Assert.True(Math.Abs(along - start) > 2f, $"the wheel moved the map from {start} only to {along}");
        Turn(-2f);
        Assert.True(Math.Abs(pivot.Position.Z - along) > 2f, "the wheel turned back did not move the map back");

        for (int i = 0; i < 30; i++)
        {
            Turn(5f);
        }

        game.Step(3f);
        Assert.InRange(pivot.Position.Z, map.ScrollRange.X - 0.01f, map.ScrollRange.Y + 0.01f);
        _hands.Keys.Hover = null;

        void Turn(float steps)
        {
            _hands.Keys.Scroll = steps;
            game.Step(GameHarness.FrameTime);
            game.Step(1f);
        }
    }

    // Drags the map by the pointer, holding still before the release so it does not glide on.
    private void DragBy(float pixels)
    {
        var at = new Vector2(640f, pixels < 0f ? 560f : 160f);
        for (int i = 0; i <= 20; i++)
        {
            _hands.Keys.Pointer = at + new Vector2(0f, pixels * i / 20f);
            _world.Game.Step(GameHarness.FrameTime);
        }

        _world.Game.Step(0.6f);
        _hands.Keys.Pointer = null;
        _world.Game.Step(0.5f);
    }

    private static float CooldownSeconds(LevelManager level) => level.levelResetCD + 2f;

    private MapPanel OpenMapByStick() => WorldMapByPointer.OpenByStick(_world, _hands);

    // Play has begun with islands 1 to 5 reached, and the map is open, reached by the stick.
    private MapPanel OpenMapWithFiveIslandsReached()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        var level = game.Level;
        Assert.True(game.StepUntil(() => level.isGameStart, level.gameStartDelay + 5f));
        PlayerPrefsManager.MaxUnlockedLevel = 4;
        _world.MaxReachedLevel = 4;
        PlayerPrefsManager.MaxReachedLevel = 4;
        return OpenMapByStick();
    }

    private string Press(MapPanel map, WorldMapIsland island, Runtime.Objects.GameObject widget) => WorldMapByPointer.Press(_world, _hands, map, island, widget);
}
