/*
 * Plays the passage from one island to the next through the inputs a player has: stick, keys,
 * pointer and pad, all fed in by one shared driver. The game moves on only when a test steps it,
 * so a change of input or of the tree count shows its effect after the next step. The sailing test
 * makes the driver the engine's input source before it drives or presses anything. The guide test
 * needs no driving: it fills the progress and reads the guide's target from the player.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// After the first island's first star the player sails to the second one without a developer key: the map
/// building opens at once, the guide points at it at full progress, and its panel's sail button (pressed by
/// the pointer, by Tab and Enter, or by the gamepad) loads the next island behind the loading screen.
/// </summary>
public sealed class SailOnTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 0);

    public void Dispose() => _world.Dispose();

    public enum Press
    {
        Pointer,
        TabAndEnter,
        Gamepad,
    }

    [Theory]
    [InlineData(Press.Pointer)]
    [InlineData(Press.TabAndEnter)]
    [InlineData(Press.Gamepad)]
    public void After_star_one_the_map_building_opens_and_its_sail_button_takes_the_player_to_island_two(Press press)
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        var first = game.Level;
        Assert.True(game.StepUntil(() => first.isGameStart, first.gameStartDelay + 5f), "play never started");
        var map = _world.Building(BuildingType.Map);
        // These two checks fix the starting state, so the same two values found true further down
        // are the work of the star.
        Assert.False(map.isUnlocked);
        Assert.False(map.IsModelOpaque);

        // Felling trees up to the first star: the progress bar unlocks the next island.
        first.killTreeCount = (int)MathF.Ceiling(MainPanel.StarThresholds[0] * first.levelProgressDiscount * first.totalTreeCount) - 1;
        // The count was set one short, and this report supplies the missing tree: for a product of
        // 12.4 the ceiling is 13, the field gets 12, and this death makes it 13.
        first.OnTreeDeath(0);
        game.Step(0.1f);
        Assert.Equal(1, PlayerPrefsManager.MaxUnlockedLevel);
        Assert.True(map.isUnlocked, "the map building stayed locked with the next island open");
        Assert.True(map.IsModelOpaque);

        _world.DriveOntoByStick(_hands, BuildingType.Map);
        game.Step(1f);
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Map), "the map building opened no map panel");
        var sail = UIManager.Instance.GetPanelInstance(PanelType.Map)!.GetComponent<SailOnStandIn>()!;
        // The label counts islands from one, while the stored level indices count from zero: index
        // 1 is island 2.
        Assert.Equal("Sail to island 2", sail.sailLabel!.Value);

        switch (press)
        {
            case Press.Pointer:
                _hands.Keys.Pointer = Centre(sail.sailButton!);
                game.Step(GameHarness.FrameTime);
                _hands.Keys.Pointer = null;
                break;
            case Press.TabAndEnter:
                Tap(KeyCode.Tab);
                // Checked before Enter, so a failure to move the focus is told apart from a button
                // that ignores the key.
                Assert.Same(sail.sailButton, UiEventSystem.For(game.Engine).Focus.Current);
                Tap(KeyCode.Enter);
                break;
            case Press.Gamepad:
                TapPad(GamepadButton.DpadLeft);
                Assert.Same(sail.sailButton, UiEventSystem.For(game.Engine).Focus.Current);
                TapPad(GamepadButton.South);
                break;
        }

        // In the pointer case this is the first frame without the pointer, the release that
        // completes the click; the two taps have already run theirs.
        game.Step(GameHarness.FrameTime);
        // A quick load may already be over, so a level other than the old one counts too, as does
        // having no level at all.
        Assert.True(game.Engine.Scenes.IsLoading || !ReferenceEquals(first, LevelManager.TryGetInstance(out var now) ? now : null), "the sail button started no level load");
        Assert.True(game.StepUntilReloaded(first, 10f), "island 2 never loaded");
        Assert.Equal(1, game.Level.CurrentLevel);
        Assert.Equal(1, PlayerPrefsManager.CurrentLevel);
        Assert.Equal(1, PlayerPrefsManager.MaxReachedLevel);
    }

    [Fact]
    public void At_full_progress_the_guide_points_at_the_open_map_building()
    {
        var game = _world.Game;
        var first = game.Level;
        Assert.True(game.StepUntil(() => first.isGameStart, first.gameStartDelay + 5f));
        PlayerPrefsManager.GuideStep = 2;

        // With no star threshold in the product this is the whole island's target, again set one
        // tree short.
        first.killTreeCount = (int)MathF.Ceiling(first.levelProgressDiscount * first.totalTreeCount) - 1;
        first.OnTreeDeath(0);
        game.Step(0.5f);

        var map = _world.Building(BuildingType.Map);
        Assert.True(map.isUnlocked);
        Assert.Same(map.trigger, _world.Player.guideTarget);
    }

    private void Tap(KeyCode key)
    {
        _hands.Keys.Hold(key);
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(key);
        _world.Game.Step(GameHarness.FrameTime);
    }

    private void TapPad(GamepadButton button)
    {
        _hands.Pad = button;
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Pad = null;
        _world.Game.Step(GameHarness.FrameTime);
    }

    /// <summary>
    /// Window pixel at the middle of a button: its rectangle is laid out in canvas units for the
    /// current window size, then scaled back with that same size. The button must sit under a
    /// canvas.
    /// </summary>
    private Vector2 Centre(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        return canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
    }
}
