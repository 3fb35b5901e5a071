/*
 * Forwards each static read to the current engine's InputState and keeps no input itself.
 */
using System.Numerics;

namespace Timberhaul.Runtime.Input;

/// <summary>The current engine's input, for game code that reads input the usual way.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every read, so no engine's state is cached here.
    /// </summary>
    private static InputState State => Engine.Require().Input;

    public static float GetAxis(string name) => State.GetAxis(name);

    /// <summary>
    /// Skips the key ramp: a held key gives 1 or -1 at once.
    /// </summary>
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton() => State.PointerHeld;

    public static bool GetMouseButtonDown() => State.PointerDown;

    /// <summary>
    /// Compares against the pointer state copied at BeginFrame.
    /// </summary>
    public static bool GetMouseButtonUp() => State.PointerUp;

    public static Vector2 MousePosition => State.PointerPosition;
}
