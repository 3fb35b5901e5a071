/*
 * Walks the keyboard or gamepad focus through open windows and checks after each input that the
 * focused button still lies under the expected root. The constructor installs the scripted input
 * and waits for play to start, because the building windows open by driving onto the buildings.
 * Press and Push each step two frames, input on and then off, so the focus can be read straight
 * after the call. The last test stacks a popup over a window to see which of the two owns the
 * focus and Escape.
 */
using System.Numerics;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// Every building's window, and every panel opened from the HUD, keeps the keyboard and gamepad focus on its
/// own buttons, so Tab, the arrows, the d-pad and the stick never reach the HUD behind its backdrop; Escape or
/// B closes it.
/// </summary>
public sealed class PanelFocusTests : IDisposable
{
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 4);
    private readonly KeysAndPad _input = new();

    public PanelFocusTests()
    {
        _world.Game.Engine.InputSource = _input;
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, _world.Game.Level.gameStartDelay + 5f), "play never started");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pairs each of the five building types with keyboard (false) and gamepad (true), giving ten
    /// cases.
    /// </summary>
    public static TheoryData<BuildingType, bool> Windows()
    {
        var data = new TheoryData<BuildingType, bool>();
        foreach (var type in new[] { BuildingType.Upgrade, BuildingType.Factory, BuildingType.Map, BuildingType.Skin, BuildingType.Worker })
        {
            data.Add(type, false);
            data.Add(type, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_focus_stays_inside_the_building_window_and_escape_or_b_closes_it(BuildingType type, bool gamepad)
    {
        var game = _world.Game;
        var building = _world.Building(type);
        // Checked first, so that a building still locked at this level fails with its own message
        // and not as a panel that did not open.
        Assert.True(building.isUnlocked, $"the {type} building is locked");
        _world.DriveOnto(type);
        Assert.True(game.StepUntil(() => UIManager.Instance.IsOpenedPanel(building.PanelType), 3f), $"the {type} panel did not open");
        game.Step(1.2f);
        var window = UIManager.Instance.GetPanelInstance(building.PanelType)!.Transform;
        var focus = UiEventSystem.For(game.Engine).Focus;

        var visited = new HashSet<Button>();
        // Runs after each input. It confirms that a focus exists before reading it, then that the
        // button sits under the window, and records it in visited for the count further down.
        void Check(string after)
        {
            Assert.True(focus.IsActive, $"{type}: no focus after {after}");
            var current = focus.Current!;
            Assert.True(current.Transform.IsChildOf(window), $"{type}: {after} moved the focus to {Path(current.Transform)}, outside the window");
            visited.Add(current);
        }

        if (gamepad)
        {
            var pad = new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadLeft };
            // Kept in the same order as the d-pad array (down, right, up, left), since both are
            // read with one index; stick Y is negative for down.
            var sticks = new[] { new Vector2(0f, -1f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-1f, 0f) };
            // The direction changes every six turns, with the d-pad on even turns and the stick on
            // odd ones, so each direction gets three of each before the next. For i = 7 the index
            // is 7 / 6 % 4 = 1, a push to the right.
            for (int i = 0; i < 40; i++)
            {
                if (i % 2 == 0)
                {
                    _input.Press(game, pad[(i / 6) % 4]);
                    Check(pad[(i / 6) % 4].ToString());
                }
                else
                {
                    _input.Push(game, sticks[(i / 6) % 4]);
                    Check("the stick");
                }
            }
        }
        else
        {
            var arrows = new[] { KeyCode.Down, KeyCode.Right, KeyCode.Up, KeyCode.Left };
            // Forty presses must be at least the number of buttons, or the later check that Tab
            // reached them all would fail on a larger window.
            for (int i = 0; i < 40; i++)
            {
                _input.Press(game, KeyCode.Tab);
                Check("Tab");
            }

            for (int i = 0; i < 10; i++)
            {
                _input.Press(game, KeyCode.Tab, KeyCode.LeftShift);
                Check("Shift+Tab");
            }

            // Six presses in each of the four directions, enough to run up against the window's
            // edges and try to leave it.
            for (int i = 0; i < 24; i++)
            {
                _input.Press(game, arrows[(i / 6) % 4]);
                Check(arrows[(i / 6) % 4].ToString());
            }
        }

        // Tab reaches every button of the window; the d-pad and the stick at least move between them.
        int buttons = window.GameObject.GetComponentsInChildren<Button>().Count(b => b.IsInteractable);
        if (gamepad)
        {
            // With a single button the focus has nowhere to go, so one visited button is accepted
            // only in that case.
            Assert.True(visited.Count > 1 || buttons == 1, $"{type}: the focus never moved ({buttons} buttons)");
        }
        else
        {
            Assert.Equal(buttons, visited.Count);
        }

        if (gamepad)
        {
            _input.Press(game, GamepadButton.East);
        }
        else
        {
            _input.Press(game, KeyCode.Escape);
        }

        game.Step(0.5f);
        Assert.False(UIManager.Instance.IsOpenedPanel(building.PanelType), $"{type}: {(gamepad ? "B" : "Escape")} did not close the window");
    }

    [Theory]
    [InlineData(PanelType.Shop)]
    [InlineData(PanelType.AdCoupons)]
    [InlineData(PanelType.GiftPacks)]
    public void The_focus_stays_inside_a_panel_opened_from_the_hud(PanelType type)
    {
        var game = _world.Game;
        var panel = UIManager.Instance.OpenPanel(type)!.Transform;
        game.Step(1.2f);
        var focus = UiEventSystem.For(game.Engine).Focus;
        for (int i = 0; i < 40; i++)
        {
            if (i % 2 == 0)
            {
                _input.Press(game, KeyCode.Tab);
            }
            else
            {
                // Odd turns alternate: i % 4 is 1 for a push to the right and 3 for a push to the
                // left, with a Tab between them.
                _input.Push(game, new Vector2(i % 4 == 1 ? 1f : -1f, 0f));
            }

            Assert.True(focus.Current!.Transform.IsChildOf(panel), $"{type}: the focus went to {Path(focus.Current.Transform)}, outside the panel");
        }
    }

    [Fact]
    public void A_popup_over_a_building_window_keeps_the_focus_and_escape_even_when_the_window_was_made_after_it()
    {
        var game = _world.Game;
        var popup = UIManager.Instance.OpenWorkerTrialPopup(0)!;
        game.Step(0.5f);
        _world.DriveOnto(BuildingType.Upgrade);
        Assert.True(game.StepUntil(() => UIManager.Instance.IsOpenedPanel(PanelType.Upgrade), 3f), "the upgrade panel did not open");
        game.Step(1.2f);
        var window = UIManager.Instance.GetPanelInstance(PanelType.Upgrade)!;
        // Guards the setup: a later object has the higher Id, so this shows that the window is
        // newer than the popup. If it were older, the test would not cover the case it is for.
        Assert.True(window.Id > popup.Id, "the window was made before the popup");

        var focus = UiEventSystem.For(game.Engine).Focus;
        for (int i = 0; i < 12; i++)
        {
            // Two Tabs and then a Down, four times over, so both ways of moving the focus are
            // tried against the popup.
            _input.Press(game, i % 3 == 2 ? KeyCode.Down : KeyCode.Tab);
            Assert.True(focus.Current!.Transform.IsChildOf(popup.Transform), $"the focus went to {Path(focus.Current.Transform)} under the popup");
        }

        // Each Escape may close only the topmost layer: the first takes the popup and leaves the
        // window open, and the second takes the window.
        _input.Press(game, KeyCode.Escape);
        game.Step(0.6f);
        Assert.True(popup.IsDestroyed, "Escape did not close the popup on top");
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Upgrade), "Escape closed the window under the popup");
        _input.Press(game, KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Upgrade));
    }

    /// <summary>
    /// Builds the name path from the root down for failure messages, such as
    /// "Root/Window/ExitButton", by recursing until there is no parent.
    /// </summary>
    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
