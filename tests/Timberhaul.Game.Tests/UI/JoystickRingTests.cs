/*
 * Drives a started game with scripted stick and pointer input and checks when the joystick ring is
 * active in the scene. The constructor swaps in the scripted input and waits up to 8 seconds for
 * the level to start, so both tests begin with play running. One test covers the ring with a
 * window or a popup and closes it by Escape; the other drops a pickup at the truck, then drags on
 * the ground to leave it.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Services;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The ground stick's ring shows only where the ground can be pressed: hidden under a building's window and a
/// modal popup, back once they close; an offer at a pickup leaves it, and a drag there drives the truck off.
/// </summary>
public sealed class JoystickRingTests : IDisposable
{
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 0);
    private readonly StickDriver _hands = new();

    public JoystickRingTests()
    {
        _world.Game.Engine.InputSource = _hands;
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, 8f));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks the ring up afresh on each read and asks for its state in the hierarchy, so a ring
    /// hidden through a parent counts as hidden too.
    /// </summary>
    private bool RingShown => UIManager.Instance.mainPanel!.GetComponentInChildren<JoystickView>()!.stickBase!.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData("upgrade window")]
    [InlineData("review question")]
    public void The_ring_hides_while_a_window_or_a_modal_takes_the_pointer_and_comes_back_after(string cover)
    {
        Assert.True(RingShown);
        if (cover == "upgrade window")
        {
            _world.DriveOntoByStick(_hands, BuildingType.Upgrade);
            Assert.True(_world.Game.StepUntil(() => UIManager.Instance.IsOpenedPanel(PanelType.Upgrade), 3f));
        }
        else
        {
            RateManager.Instance.RequestReview();
        }

        // The step runs for both covers, so the ring is judged after the window or popup has had
        // 1.2 seconds to settle.
        _world.Game.Step(1.2f);
        Assert.False(RingShown, "the ring shows over the " + cover);

        _hands.Keys.Hold(KeyCode.Escape);
        // Escape has to stay held through a stepped frame, because input is read only while the
        // game steps; releasing it before the step would lose the press.
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Escape);
        Assert.True(_world.Game.StepUntil(() => RingShown, 2f), "the ring did not come back after the " + cover);
    }

    [Fact]
    public void At_a_pickup_the_ring_stays_and_a_ground_drag_drives_off_and_closes_the_offer()
    {
        var truck = _world.Player;
        var pickup = ItemManager.Instance.SpawnItem(ItemType.AttackDamage, truck.Transform.Position)!.GetComponent<BuffPickup>()!;
        Assert.True(_world.Game.StepUntil(() => pickup.Popup != null, 3f), "the pickup offered nothing");
        _world.Game.Step(0.5f);
        Assert.True(RingShown, "the ring hid behind the pickup's offer");

        // A finger pressed low on the left, beside the offer's window, and dragged sideways.
        var start = truck.Transform.Position;
        var screen = _world.Game.Engine.Input.ScreenSize;
        // Screen Y grows downward, so 0.8 of the height is low on the screen: on a 1000 by 500
        // screen the press lands at (150, 400).
        var press = new Vector2(screen.X * 0.15f, screen.Y * 0.8f);
        _hands.Keys.Pointer = press;
        // This frame registers the press at its starting point. Moving the pointer before it would
        // make the finger land 80 pixels further right, with no drag at all.
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Pointer = press + new Vector2(80f, 0f);
        _world.Game.Step(1f);
        _hands.Keys.Pointer = null;
        _world.Game.Step(0.5f);

        Assert.True((truck.Transform.Position - start).Length() > 1f, "the drag did not drive the truck");
        Assert.Null(pickup.Popup);
    }
}
