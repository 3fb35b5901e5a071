/*
 * Drives the truck onto building pads with a simulated stick and checks when panels open, stay,
 * close and open again. Begin builds the world for a given progress, makes _hands the engine's
 * input source and steps until play starts; it has to run before the driving helpers and Centre,
 * which use _world. DriveIn and DriveBackToTheLane move the truck, while IsOpen and CloseButton
 * look at the building's own panel when it is unlocked and at its lock panel otherwise. Escape and
 * clicks go through the same StickDriver, so closing also passes through the input system.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// Driving onto the pads by the stick, as a player does: the truck's bumper reaches the pad while its origin
/// is still several units short, and what opened must stay open until the player closes it or drives away.
/// </summary>
public sealed class BuildingDriveInTests : IDisposable
{
    private readonly StickDriver _hands = new();
    /// <summary>
    /// Stays null until Begin runs, which is why Dispose allows for null.
    /// </summary>
    private BuildingTestWorld? _world;

    public void Dispose() => _world?.Dispose();

    public enum Close
    {
        Escape,
        Button,
    }

    /// <summary>
    /// The number is the highest island reached, counted from zero: 4 stands for island 5. It
    /// decides whether a row meets the building's panel or its lock panel.
    /// </summary>
    public static TheoryData<BuildingType, int, Close> Visits() => new()
    {
        // Open buildings (every one is open from island 5 on).
        { BuildingType.Upgrade, 4, Close.Escape },
        { BuildingType.Factory, 4, Close.Button },
        { BuildingType.Map, 4, Close.Escape },
        { BuildingType.Skin, 4, Close.Button },
        { BuildingType.Worker, 4, Close.Button },

        // Locked ones on the first island: their lock panel.
        { BuildingType.Factory, 0, Close.Escape },
        { BuildingType.Map, 0, Close.Button },
        { BuildingType.Skin, 0, Close.Button },
        { BuildingType.Worker, 0, Close.Escape },
    };

    public static TheoryData<BuildingType, int> DriveAwayVisits() => new()
    {
        // The visits that leave the truck free to drive: the factory's panel and every lock panel.
        { BuildingType.Factory, 4 },
        { BuildingType.Factory, 0 },
        { BuildingType.Map, 0 },
        { BuildingType.Skin, 0 },
        { BuildingType.Worker, 0 },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void What_opens_on_driving_in_stays_open_until_closed_and_does_not_reopen_on_the_pad(BuildingType type, int maxReached, Close close)
    {
        var world = Begin(maxReached);
        var building = world.Building(type);
        // Guards the table itself: a row whose progress does not give the expected lock state
        // fails here, before any driving.
        Assert.Equal(maxReached >= building.buildingData.unlockLevel, building.isUnlocked);

        DriveIn(type);
        world.Game.Step(2f);
        Assert.True(IsOpen(building), $"{type} closed again on its own");

        if (close == Close.Escape)
        {
            // The key is down for a single frame, which makes one press; the release is seen in
            // the step shared by both branches.
            _hands.Keys.Hold(KeyCode.Escape);
            world.Game.Step(GameHarness.FrameTime);
            _hands.Keys.Release(KeyCode.Escape);
        }
        else
        {
            // A click: pressed and released on the close button.
            _hands.Keys.Pointer = Centre(CloseButton(building));
            world.Game.Step(GameHarness.FrameTime);
            // Taking the pointer away is the release. The click completes only in the next step,
            // so the panel is checked after that one.
            _hands.Keys.Pointer = null;
        }

        world.Game.Step(GameHarness.FrameTime);
        Assert.False(IsOpen(building), $"{close} left {type} open");

        // Still on the pad: nothing opens again until the truck has driven off and come back.
        world.Game.Step(1f);
        Assert.False(IsOpen(building), $"{type} reopened while the truck stood on its pad");
        // A closed panel must also let go of the truck, or the drive back below could not begin.
        Assert.False(world.Player.isAtBuilding, "the truck is still held after the panel closed");

        DriveBackToTheLane(type);
        Assert.False(IsOpen(building));
        DriveIn(type);
        world.Game.Step(0.5f);
        Assert.True(IsOpen(building), $"{type} did not open on the second visit");
    }

    [Theory]
    [MemberData(nameof(DriveAwayVisits))]
    public void Driving_away_closes_what_opened(BuildingType type, int maxReached)
    {
        var world = Begin(maxReached);
        var building = world.Building(type);
        DriveIn(type);
        world.Game.Step(1f);
        Assert.True(IsOpen(building));

        DriveBackToTheLane(type);
        world.Game.Step(0.5f);
        Assert.False(IsOpen(building), $"{type} stayed open after the truck drove away");
    }

    [Fact]
    public void Driving_onto_the_sell_shops_pad_with_wood_sells_it()
    {
        var world = Begin(0);
        // Trunk count and wood value are separate, so both are set: six trunks worth 60 together.
        world.Player.packedTrunkAmount = 6;
        PlayerPrefsManager.WoodValue = 60;
        DriveIn(BuildingType.Sell);
        Assert.True(world.Game.StepUntil(() => world.Player.isSelling, 1f), "driving onto the sell shop sold nothing");
    }

    private BuildingTestWorld Begin(int maxReached)
    {
        // The field is assigned before the wait, so Dispose still cleans the world up when the
        // start check fails.
        var world = _world = new BuildingTestWorld(maxReached);
        world.Game.Engine.InputSource = _hands;
        // The limit follows the level's own start delay plus five seconds, so a longer delay does
        // not fail the test.
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, world.Game.Level.gameStartDelay + 5f), "play never started");
        return world;
    }

    private void DriveIn(BuildingType type)
    {
        _world!.DriveOntoByStick(_hands, type);
        // Checked on arrival, so a drive that misses its pad is reported here and not as a panel
        // that closed too early.
        Assert.True(_world.Building(type).IsPanelOpened, $"driving onto the {type} pad opened nothing");
    }

    private void DriveBackToTheLane(BuildingType type) => _world!.DriveBackByStick(_hands, type);

    /// <summary>
    /// An unlocked building's panel is asked for each known panel component in turn. A missing
    /// component yields null and passes on to the next, so a skin panel falls through two lookups
    /// before its exitBtn is found. The last link has no such fallback: a panel of a further kind
    /// would throw there and needs its own link.
    /// </summary>
    private static Button CloseButton(BuildingController building) =>
        building.isUnlocked
            ? (UIManager.Instance.GetPanelInstance(building.PanelType)!.GetComponent<PlaceholderPanel>()?.closeButton
                ?? UIManager.Instance.GetPanelInstance(building.PanelType)!.GetComponent<Timberhaul.Game.UI.Worker.WorkerPanel>()?.exitBtn
                ?? UIManager.Instance.GetPanelInstance(building.PanelType)!.GetComponent<Timberhaul.Game.UI.Skin.SkinPanel>()?.exitBtn
                ?? UIManager.Instance.GetPanelInstance(building.PanelType)!.GetComponent<Timberhaul.Game.UI.Factory.FactoryPanel>()!.exitBtn)!
            : building.LockPanel!.closeButton!;

    /// <summary>
    /// The pointer works in screen coordinates while the button's rectangle is in canvas units, so
    /// the centre is converted using the current screen size.
    /// </summary>
    private Vector2 Centre(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world!.Game.Engine.Input.ScreenSize;
        return canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
    }

    /// <summary>
    /// A locked building without a lock panel counts as closed, because the pattern does not match
    /// null.
    /// </summary>
    private static bool IsOpen(BuildingController building) =>
        building.isUnlocked ? UIManager.Instance.IsOpenedPanel(building.PanelType) : building.LockPanel is { IsOpen: true };
}
