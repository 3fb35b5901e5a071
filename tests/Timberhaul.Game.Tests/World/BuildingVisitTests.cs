/*
 * Moves the truck onto and off the building pads and checks what a visit opens, whether it parks
 * the truck, and what ends it. Start builds the world for a test and then listens for CLOSE_PANEL,
 * so the list of closed panels holds every close the test causes, in order. That list is how the
 * tests tell one close from two. Most visits go through DriveOnto and DriveAway, which set the
 * truck's position directly and step the frames in which the building reacts.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.World;

/// <summary>Driving onto the pads: the sale, the building panels, the lock panel, and how visits end.</summary>
public sealed class BuildingVisitTests : IDisposable
{
    private readonly List<PanelType> _closed = new();
    /// <summary>
    /// Kept in a field so that the same delegate is handed to the dispatcher when adding and when
    /// removing.
    /// </summary>
    private readonly Action<PanelType> _onClose;
    private BuildingTestWorld? _world;

    public BuildingVisitTests()
    {
        _onClose = _closed.Add;
    }

    public void Dispose()
    {
        // The dispatcher is reached through a static instance and would go on calling a finished
        // test's list. It is released before the world, so closes during teardown are not
        // recorded.
        EventDispatcher.instance.RemoveListener(EventName.CLOSE_PANEL, _onClose);
        _world?.Dispose();
    }

    [Fact]
    public void A_locked_building_opens_its_lock_panel_with_the_island_number_and_driving_away_closes_it_once()
    {
        // Unlock levels count from 0 and the text counts islands from 1, so level 4 reads as
        // island 5.
        var world = Start(0, ship => ship.skinBuilding!.buildingData.unlockLevel = 4);
        var skin = world.Building(BuildingType.Skin);

        world.DriveOnto(BuildingType.Skin);
        var panel = skin.LockPanel;
        Assert.NotNull(panel);
        Assert.Equal("SKIN SHOP", panel.nameText!.Value);
        Assert.Equal("Opens at island 5", panel.unlockText!.Value);
        Assert.Equal(skin.buildingData.desc, panel.descText!.Value);
        Assert.True(skin.IsInteracting);

        // Distances count to the truck's body, whose bumper is 2.7 units ahead of its origin.
        world.DriveAway(BuildingType.Skin, 5.5f);
        Assert.True(panel.IsOpen);
        // The panel closes beyond three units from the truck's body: 5.5 - 2.7 leaves 2.8 and
        // keeps it open, 6 - 2.7 leaves 3.3 and closes it.
        world.DriveAway(BuildingType.Skin, 6f);
        Assert.False(panel.IsOpen);
        Assert.False(skin.IsInteracting);
        // Closing a closed panel again must not send a second event, which the single entry below
        // proves.
        panel.OnExitBtn();
        Assert.Equal(new[] { PanelType.BuildingLock }, _closed);

        // Put away for the next locked building, which shows it again with its own texts.
        world.Game.Step(1f);
        Assert.True(panel.IsPutAway);
        Assert.Same(panel, UIManager.Instance.OpenBuildingLockPanel());
        var worker = world.Building(BuildingType.Worker);
        panel.Init(worker.buildingData);
        Assert.True(panel.IsOpen);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(worker.buildingData.name, panel.nameText.Value);
        Assert.Equal($"Opens at island {worker.buildingData.unlockLevel + 1}", panel.unlockText.Value);
    }

    [Fact]
    public void After_the_lock_panel_is_closed_on_the_pad_the_building_opens_again_only_once_the_truck_has_driven_away()
    {
        var world = Start(0);
        world.DriveOnto(BuildingType.Worker);
        var first = world.Building(BuildingType.Worker).LockPanel!;
        first.OnExitBtn();

        // At 2 units the body still reaches over the pad, so the trigger never sees the truck
        // leave and coming back is no new visit.
        world.DriveAway(BuildingType.Worker, 2f);
        world.DriveOnto(BuildingType.Worker);
        Assert.Same(first, world.Building(BuildingType.Worker).LockPanel);

        // The truck's body is long: it leaves the pad's trigger only well past the closing distance.
        world.DriveAway(BuildingType.Worker, 6f);
        world.DriveOnto(BuildingType.Worker);
        Assert.Same(first, world.Building(BuildingType.Worker).LockPanel);
        // The panel instance is reused, so it being the same one proves nothing about opening;
        // only the open flag shows that the new visit counted.
        Assert.True(world.Building(BuildingType.Worker).LockPanel!.IsOpen);
    }

    [Fact]
    public void The_factory_opens_its_panel_without_parking_and_driving_more_than_three_units_away_closes_it()
    {
        // Level 2 is enough to unlock the factory, so its own panel opens instead of the lock
        // panel.
        var world = Start(2);
        world.DriveOnto(BuildingType.Factory);

        var panels = UIManager.Instance;
        Assert.True(panels.IsOpenedPanel(PanelType.Factory));
        Assert.NotNull(panels.GetPanelInstance(PanelType.Factory)!.GetComponent<Timberhaul.Game.UI.Factory.FactoryPanel>());
        // The truck stays free to drive, and so it is distance, not a button, that ends this
        // visit.
        Assert.False(world.Player.isAtBuilding);
        Assert.False(world.Building(BuildingType.Factory).IsInteracting);

        world.DriveAway(BuildingType.Factory, 5.5f);
        Assert.True(panels.IsOpenedPanel(PanelType.Factory));
        world.DriveAway(BuildingType.Factory, 6f);
        Assert.False(panels.IsOpenedPanel(PanelType.Factory));
        Assert.Equal(new[] { PanelType.Factory }, _closed);
    }

    [Fact]
    public void The_upgrade_building_parks_the_truck_and_closing_its_panel_by_escape_or_button_releases_it()
    {
        var world = Start(0);
        var keys = new PlayerControllerKeys();
        world.Game.Engine.InputSource = keys;
        // Play is started by hand, flag first and then the player's callback, instead of stepping
        // through the level's start delay.
        world.Game.Level.isGameStart = true;
        world.Player.OnGameStart();

        var upgrade = world.Building(BuildingType.Upgrade);
        world.DriveOnto(BuildingType.Upgrade);
        Assert.True(world.Player.isAtBuilding);
        Assert.Equal(PlayerController.State.AtBuilding, world.Player.state);
        // The truck is moved to its parking place over playerMoveTime; the extra tenth of a second
        // lets it arrive, so the positions can be compared exactly.
        world.Game.Step(upgrade.playerMoveTime + 0.1f);
        Assert.Equal(upgrade.playerPos!.Position, world.Player.Transform.Position);

        keys.Hold(KeyCode.Escape);
        world.Game.Step(GameHarness.FrameTime);
        keys.Release(KeyCode.Escape);
        Assert.Equal(new[] { PanelType.Upgrade }, _closed);
        Assert.False(world.Player.isAtBuilding);
        Assert.Equal(PlayerController.State.Idle, world.Player.state);

        // The truck is still on the pad: nothing reopens until it has driven away and back.
        world.Game.Step(1f);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Upgrade));
        world.DriveAway(BuildingType.Upgrade, 6f);
        world.DriveOnto(BuildingType.Upgrade);
        // The panel is fetched again after the second visit, as this is the one now open.
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Upgrade)!.GetComponent<Timberhaul.Game.UI.Upgrade.UpgradePanel>()!;

        // A click (press and release) on the close button closes it too, once its opening lock has passed.
        world.Game.Step(panel.exitLockSeconds);
        keys.Pointer = ButtonCentre(panel.exitBtn!.GameObject.GetComponent<RectTransform>()!);
        world.Game.Step(GameHarness.FrameTime);
        // The press alone must not close the panel; the button acts when the pointer is let go.
        Assert.True(panel.IsOpen);
        keys.Pointer = null;
        world.Game.Step(GameHarness.FrameTime);
        Assert.False(panel.IsOpen);
        // The list still holds the close by Escape, so the second entry is the one from the
        // button.
        Assert.Equal(new[] { PanelType.Upgrade, PanelType.Upgrade }, _closed);
    }

    [Fact]
    public void The_sell_shop_sells_the_whole_load_to_its_hopper_and_does_nothing_without_wood()
    {
        var world = Start(0);
        // Packed wood in the trunk with a wood value of 0 starts no sale: it is the value that
        // decides.
        world.Player.packedTrunkAmount = 6;
        PlayerPrefsManager.WoodValue = 0;

        world.DriveOnto(BuildingType.Sell);
        Assert.False(world.Player.isSelling);
        Assert.Empty(_closed);

        // The truck has to leave the pad first, or the second drive onto it would not count as a
        // new visit.
        world.DriveAway(BuildingType.Sell, 6f);
        PlayerPrefsManager.WoodValue = 60;
        world.DriveOnto(BuildingType.Sell);
        Assert.True(world.Player.isSelling);
        // A limit of -1 stands for no limit, so the whole load is sold.
        Assert.Equal(-1, world.Player.limitSellCount);
        Assert.Equal(world.Ship.SellReceivePoint!.Position, world.Player.receiveWoodPos);
    }

    [Fact]
    public void Every_building_panel_that_closes_lets_the_truck_drive_and_other_panels_do_not()
    {
        var world = Start(0);
        // The truck is put into its parked state directly, without a pad, so that only the
        // dispatched events can release it.
        world.Player.OnBuildingPanelOpen();
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Shop);
        Assert.True(world.Player.isAtBuilding);

        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.BuildingLock);
        Assert.False(world.Player.isAtBuilding);
    }

    /// <summary>
    /// The world is stored in the field for Dispose, and the listener is added only once the game
    /// has started, so closes during the start are left out of the list.
    /// </summary>
    private BuildingTestWorld Start(int maxReached, Action<BaseShip>? tune = null)
    {
        _world = new BuildingTestWorld(maxReached, tune);
        EventDispatcher.instance.AddListener(EventName.CLOSE_PANEL, _onClose);
        return _world;
    }

    private static PlaceholderPanel FindPanel(PanelType type) =>
        UIManager.Instance.GetPanelInstance(type)!.GetComponent<PlaceholderPanel>()!;

    // The button's centre in window pixels, once the window has popped in.
    private Vector2 ButtonCentre(RectTransform button)
    {
        // This lets half a second of game time pass, so a caller must not count on the frame
        // staying the same.
        _world!.Game.Step(0.5f);
        var canvas = button.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        // The rectangle is in canvas units, so its centre is turned into window pixels with the
        // same screen size that gave the canvas size.
        var rect = button.GetCanvasRect(canvas.CanvasSize(screen));
        return canvas.CanvasToScreen(rect.Center, screen);
    }
}
