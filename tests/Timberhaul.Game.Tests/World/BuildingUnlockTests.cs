/*
 * Checks how the highest reached level, the stored unlock flag and the authored flag together
 * decide whether a ship building is open, and how a fresh unlock is shown. Each test starts its
 * own BuildingTestWorld with a chosen level; at the start a building takes its unlocked state, and
 * the ship plays the unlock show only after a delay. Tests therefore read the state at once and
 * step frames before they look for the banner or the animation.
 */
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.World;

public sealed class BuildingUnlockTests
{
    /// <summary>
    /// The unlock level itself counts as reached: the factory is locked at 1 and open at 2. Being
    /// unlocked and looking solid are separate, since a building with a show stays see-through
    /// until that show has run.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Sell, 0, true, true, true)] // no unlock show: solid at once
    [InlineData(BuildingType.Upgrade, 0, true, true, true)]
    [InlineData(BuildingType.Map, 0, false, false, false)]
    [InlineData(BuildingType.Factory, 1, false, false, false)]
    [InlineData(BuildingType.Factory, 2, true, true, false)] // see-through until its show
    [InlineData(BuildingType.Worker, 9, true, true, false)]
    public void The_highest_reached_level_decides_the_unlock_and_a_first_unlock_is_stored(BuildingType type, int maxReached, bool unlocked, bool first, bool opaque)
    {
        using var world = new BuildingTestWorld(maxReached);
        var building = world.Building(type);

        Assert.Equal(unlocked, building.isUnlocked);
        Assert.Equal(first, building.isFirstUnlocked);
        Assert.Equal(unlocked, building.IsUnlockedSave);
        Assert.Equal(unlocked, world.Ship.IsBuildingUnlocked(type));
        Assert.Equal(opaque, building.IsModelOpaque);
        // The material has to agree with the flag on each renderer, so a locked building is drawn
        // see-through as well.
        Assert.All(Renderers(building), r => Assert.Equal(!opaque, r.Material!.Transparent));
    }

    [Fact]
    public void A_worker_building_first_seen_unlocked_plays_its_show_once_and_later_loads_keep_it_open()
    {
        // The test keeps the store in hand to read the raw key, which has to outlast the relaunch
        // below.
        var store = new InMemoryKeyValueStore();
        // With the unlock level and the reached level both at 5, the building is only just
        // unlocked.
        using var world = new BuildingTestWorld(5, ship => ship.workerBuilding!.buildingData.unlockLevel = 5, store);
        var worker = world.Building(BuildingType.Worker);
        Assert.True(worker.isFirstUnlocked);
        Assert.False(worker.IsModelOpaque);
        Assert.Equal(1, store.GetInt("UNLOCK_Worker", 0));

        // The ship starts the show after the level's start delay; the banner carries the building's name.
        Assert.True(world.Game.StepUntil(() => UIManager.Instance.LastHintBanner != null, 5f));
        Assert.Equal("WORKER CAMP UNLOCKED", UIManager.Instance.LastHintBanner);
        Assert.True(worker.IsModelOpaque);
        Assert.Equal(1, worker.buildingAnim!.PlayCount);
        world.Game.Step(3f);
        Assert.True(worker.triggerAnim!.IsGuiding);

        // The relaunch builds the scene anew, so the building is looked up again; the old
        // reference belongs to the run before.
        world.Game.Relaunch();
        worker = world.Building(BuildingType.Worker);
        Assert.False(worker.isFirstUnlocked);
        Assert.True(worker.isUnlocked);
        Assert.True(worker.IsModelOpaque);
        Assert.False(world.Ship.CheckShowUnlockEffect());
        Assert.Equal(1, store.GetInt("UNLOCK_Worker", 0));
        // Four seconds is meant to outlast the start delay, so a show played a second time would
        // have left its banner by now.
        world.Game.Step(4f);
        Assert.Null(UIManager.Instance.LastHintBanner);
    }

    [Fact]
    public void Only_the_factory_skin_and_worker_buildings_have_a_show_and_the_debug_switch_opens_them_at_once()
    {
        // Level 9 unlocks the map building for the first time too, yet it has no show to play and
        // answers false.
        using var world = new BuildingTestWorld(9);
        Assert.True(world.Building(BuildingType.Map).isFirstUnlocked);
        Assert.False(world.Building(BuildingType.Map).CheckShowUnlockEffect());

        // The switch is set before any frame is stepped, so the ship's own delayed show has not
        // begun and the call below does the opening.
        DebugManager.Instance.skipUnlockAnim = true;
        // False here means that no show was started, not that nothing happened: the buildings turn
        // solid and the banner text is set, while the play count stays at zero.
        Assert.False(world.Ship.CheckShowUnlockEffect());
        Assert.True(world.Building(BuildingType.Factory).IsModelOpaque);
        Assert.True(world.Building(BuildingType.Skin).IsModelOpaque);
        Assert.Equal("WORKER CAMP UNLOCKED", UIManager.Instance.LastHintBanner);
        Assert.Equal(0, world.Building(BuildingType.Factory).buildingAnim!.PlayCount);
    }

    [Fact]
    public void A_building_authored_as_unlocked_is_open_below_its_unlock_level_without_storing_the_flag()
    {
        // The flag is set before the scene starts, as if it had been saved in the scene, with the
        // reached level still at 0.
        using var world = new BuildingTestWorld(0, ship => ship.mapBuilding!.isUnlocked = true);
        var map = world.Building(BuildingType.Map);

        Assert.True(map.isUnlocked);
        Assert.True(map.IsModelOpaque);
        Assert.False(map.IsUnlockedSave);
        // The ship's answer follows the stored flag, not the building's own, so the two differ for
        // this building.
        Assert.False(world.Ship.IsBuildingUnlocked(BuildingType.Map));

        world.DriveOnto(BuildingType.Map);
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Map));
        Assert.Null(map.LockPanel);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(720f, 1280f)]
    public void The_unlock_banner_stands_clear_of_the_building_it_announces(float width, float height)
    {
        using var world = new BuildingTestWorld(2);
        // The window size is changed before the banner appears, so that the banner is placed for
        // the shape under test.
        world.Game.Engine.Input.ScreenSize = new Vector2(width, height);
        var hud = UIManager.Instance;
        Assert.True(world.Game.StepUntil(() => hud.ShownHintBanner != null, 5f));

        // The banner at its full size (it pops in from nothing), both boxes measured from the canvas centre.
        var rect = hud.ShownHintBanner!.GetComponent<RectTransform>()!;
        // The anchored position is the banner's centre, so half the size is taken off to get the
        // corner. A banner of 400 by 100 centred at (0, 200) gives X -200 and Y 150, with its far
        // edges at 200 and 250.
        var banner = new UiRect(rect.AnchoredPosition.X - (rect.SizeDelta.X / 2f), rect.AnchoredPosition.Y - (rect.SizeDelta.Y / 2f), rect.SizeDelta.X, rect.SizeDelta.Y);
        Assert.True(hud.TryGetScreenBox(world.Building(BuildingType.Factory).modelGroup!, out var box));
        // Two boxes overlap only if they do so on both axes; edges that merely touch do not count.
        bool overlaps = banner.X < box.Right && box.X < banner.Right && banner.Y < box.Bottom && box.Y < banner.Bottom;
        Assert.False(overlaps, $"the banner {banner} covers the building at {box} on a {hud.CanvasSize} canvas");
        // Measured from the centre, a canvas 720 high runs from -360 to 360, and the banner has to
        // fit between.
        Assert.True(banner.Y > -hud.CanvasSize.Y / 2f && banner.Bottom < hud.CanvasSize.Y / 2f, $"the banner {banner} is on the screen");
        Assert.Equal("FACTORY UNLOCKED", hud.ShownHintBanner.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// Inactive children are included, so that a part hidden at the moment is checked as well.
    /// </summary>
    private static List<MeshRenderer> Renderers(BuildingController building) =>
        building.modelGroup!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
}
