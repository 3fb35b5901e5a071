/*
 * Checks that the arrow keys serve either the focused button or the truck, and not both at once.
 * The single test drives onto the worker building to open its lock panel, takes the focus with
 * Tab, and holds Down to see the truck stay still. It then closes the panel with Escape and holds
 * Down again to see the truck move.
 */
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The keyboard focus on a panel's buttons and driving by the arrow keys do not fight over the arrows.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 0);
    private readonly PlayerControllerKeys _keys = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void With_a_button_focused_the_arrows_move_the_focus_only_and_escape_closes_the_panel_and_gives_them_back_to_the_truck()
    {
        var game = _world.Game;
        game.Engine.InputSource = _keys;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        var truck = _world.Player;
        var focus = UiEventSystem.For(game.Engine).Focus;

        // The lock panel leaves the truck free to drive while it is open.
        _world.DriveOnto(BuildingType.Worker);
        var panel = _world.Building(BuildingType.Worker).LockPanel!;
        Press(KeyCode.Tab);
        Assert.Same(panel.closeButton, focus.Current);
        var start = truck.Transform.Position;
        _keys.Hold(KeyCode.Down);
        game.Step(1f);
        _keys.Release(KeyCode.Down);
        // The comparison is exact: a full second with Down held must not shift the truck at all,
        // while the focus stays active.
        Assert.Equal(start, truck.Transform.Position);
        Assert.True(focus.IsActive);

        Press(KeyCode.Escape);
        Assert.False(panel.IsOpen, "Escape did not close the panel");
        Assert.False(focus.IsActive, "Escape kept the focus");
        _keys.Hold(KeyCode.Down);
        game.Step(0.5f);
        _keys.Release(KeyCode.Down);
        Assert.True((truck.Transform.Position - start).Length() > 1f, "the arrows did not drive once the focus was dropped");
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up, so the game sees a complete press and
    /// the next press of the same key starts as a new one.
    /// </summary>
    private void Press(KeyCode key)
    {
        _keys.Hold(key);
        _world.Game.Step(GameHarness.FrameTime);
        _keys.Release(key);
        _world.Game.Step(GameHarness.FrameTime);
    }
}
