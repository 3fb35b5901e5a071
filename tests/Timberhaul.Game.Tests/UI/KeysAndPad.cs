using System.Numerics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// A keyboard and a gamepad for tests, applied after each frame starts as a device would: a press holds for
/// one frame and is let go for the next, so it shows as one key-down or button-down edge.
/// </summary>
internal sealed class KeysAndPad : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<GamepadButton> _buttons = new();
    private Vector2 _stick;

    public void Poll(InputState state)
    {
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
        {
            state.SetKey(key, _keys.Contains(key));
        }

        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
        {
            state.SetButton(b, _buttons.Contains(b));
        }

        state.GamepadConnected = true;
        state.GamepadLeftStick = _stick;
        state.PointerHeld = false;
    }

    /// <summary>Presses a key (with the others held meanwhile, Shift for Shift+Tab say) and lets go.</summary>
    public void Press(GameHarness game, KeyCode key, params KeyCode[] holding)
    {
        _keys.UnionWith(holding);
        _keys.Add(key);
        game.Step(GameHarness.FrameTime);
        _keys.Clear();
        game.Step(GameHarness.FrameTime);
    }

    public void Press(GameHarness game, GamepadButton button)
    {
        _buttons.Add(button);
        game.Step(GameHarness.FrameTime);
        _buttons.Clear();
        game.Step(GameHarness.FrameTime);
    }

    /// <summary>Pushes the left stick all the way one way and lets it back to the middle.</summary>
    public void Push(GameHarness game, Vector2 stick)
    {
        _stick = stick;
        game.Step(GameHarness.FrameTime);
        _stick = Vector2.Zero;
        game.Step(GameHarness.FrameTime);
    }
}
