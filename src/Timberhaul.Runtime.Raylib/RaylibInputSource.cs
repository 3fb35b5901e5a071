/*
 * Copies the current state of the keyboard, mouse and first gamepad into the engine's InputState.
 * RaylibHost plugs an instance into the engine when its window opens and takes it out again on
 * dispose. Two static tables pair raylib's keys and buttons with the engine's codes, and Poll
 * walks both, writing held states rather than press events. Data also flows back once: a rumble
 * request left in the state is played and cleared. The host uses ToRaylib to look up the key table
 * in reverse for its screenshot hotkey.
 */
using System.Numerics;
using Raylib_cs;
using Timberhaul.Runtime.Input;
using RL = Raylib_cs.Raylib;
using RuntimeButton = Timberhaul.Runtime.Input.GamepadButton;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// Reads raylib's keyboard, mouse (as the primary pointer, like a finger) and first gamepad into the
/// engine's input each frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// One row per engine key code. A second physical key for the same code goes in Alternate, not
    /// in a row of its own, because Poll reports each row separately and ToRaylib stops at the
    /// first match.
    /// </summary>
    private static readonly (KeyboardKey Key, KeyboardKey Alternate, KeyCode Code)[] Keys = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position, so the bottom one is South whatever label the pad
    /// prints on it.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Pad, RuntimeButton Button)[] Buttons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, RuntimeButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, RuntimeButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, RuntimeButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, RuntimeButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, RuntimeButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, RuntimeButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleRight, RuntimeButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, RuntimeButton.Select),
        (Raylib_cs.GamepadButton.LeftFaceUp, RuntimeButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, RuntimeButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, RuntimeButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, RuntimeButton.DpadRight),
    };

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, alternate, code) = Keys[i];
            // Either key holds the code down: with Enter released and keypad Enter held, Enter
            // still reads as down. Null marks a row without an alternate.
            state.SetKey(code, RL.IsKeyDown(key) || (alternate != KeyboardKey.Null && RL.IsKeyDown(alternate)));
        }

        state.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        state.PointerPosition = RL.GetMousePosition();
        state.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        state.ScrollDelta = RL.GetMouseWheelMove();

        bool pad = RL.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        // raylib's stick Y grows downwards, so it is negated: a stick pushed fully up reads -1 and
        // is stored as +1.
        state.GamepadLeftStick = pad
            ? new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        // Without a pad each button is still written, as up, so one held while the pad is
        // unplugged does not stay down.
        for (int i = 0; i < Buttons.Length; i++)
        {
            state.SetButton(Buttons[i].Button, pad && RL.IsGamepadButtonDown(0, Buttons[i].Pad));
        }

        // Rumble is the desktop's vibration: played on the first gamepad, dropped without one.
        var (strength, seconds) = state.PendingRumble;
        if (seconds > 0f)
        {
            if (pad)
            {
                float s = Math.Clamp(strength, 0f, 1f);
                RL.SetGamepadVibration(0, s, s, MathF.Min(seconds, 2f));
            }

            // Cleared even when no pad played it, so an old request cannot start when one is
            // connected later.
            state.PendingRumble = default;
        }
    }

    /// <summary>raylib's key for one of the game's keys (Null for none).</summary>
    public static KeyboardKey ToRaylib(KeyCode code)
    {
        // Gives only the main key, never the alternate: Alpha3 yields the top-row Three, not
        // keypad 3.
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Code == code)
            {
                return Keys[i].Key;
            }
        }

        return KeyboardKey.Null;
    }

    private static (KeyboardKey, KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        const KeyboardKey none = KeyboardKey.Null;
        var map = new List<(KeyboardKey, KeyboardKey, KeyCode)>();
        // The offsets need both enums to number these keys consecutively in the same order; i = 25
        // pairs Z with Z. The digit and function key loops rely on the same.
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, none, KeyCode.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyboardKey.Kp0 + i, KeyCode.Alpha0 + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, none, KeyCode.F1 + i));
        }

        map.AddRange(new[]
        {
            (KeyboardKey.Up, none, KeyCode.Up),
            (KeyboardKey.Down, none, KeyCode.Down),
            (KeyboardKey.Left, none, KeyCode.Left),
            (KeyboardKey.Right, none, KeyCode.Right),
            (KeyboardKey.Space, none, KeyCode.Space),
            (KeyboardKey.Enter, KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Escape, none, KeyCode.Escape),
            (KeyboardKey.Tab, none, KeyCode.Tab),
            (KeyboardKey.Backspace, none, KeyCode.Backspace),
            (KeyboardKey.Delete, none, KeyCode.Delete),
            (KeyboardKey.Home, none, KeyCode.Home),
            (KeyboardKey.End, none, KeyCode.End),
            (KeyboardKey.PageUp, none, KeyCode.PageUp),
            (KeyboardKey.PageDown, none, KeyCode.PageDown),
            (KeyboardKey.LeftShift, none, KeyCode.LeftShift),
            (KeyboardKey.RightShift, none, KeyCode.RightShift),
            (KeyboardKey.LeftControl, none, KeyCode.LeftControl),
            (KeyboardKey.RightControl, none, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, none, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, none, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyboardKey.KpSubtract, KeyCode.Minus),
            (KeyboardKey.Equal, none, KeyCode.Equals),
            (KeyboardKey.Comma, none, KeyCode.Comma),
            (KeyboardKey.Period, KeyboardKey.KpDecimal, KeyCode.Period),
            (KeyboardKey.Slash, KeyboardKey.KpDivide, KeyCode.Slash),
            (KeyboardKey.Grave, none, KeyCode.Backquote),
        });

        return map.ToArray();
    }
}
