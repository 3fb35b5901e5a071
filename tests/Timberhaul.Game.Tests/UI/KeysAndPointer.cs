using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// Held keys, gamepad buttons, the left stick and the pointer as a test sets them, applied every frame as a
/// device would: whatever stays in the sets stays held.
/// </summary>
internal sealed class KeysAndPointer : IInputSource
{
    public HashSet<KeyCode> Held { get; } = new();

    public HashSet<GamepadButton> Pad { get; } = new();

    public System.Numerics.Vector2? Pointer { get; set; }

    public System.Numerics.Vector2 Stick { get; set; }

    public void Poll(InputState state)
    {
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
        {
            state.SetKey(key, Held.Contains(key));
        }

        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
        {
            state.SetButton(b, Pad.Contains(b));
        }

        state.GamepadLeftStick = Stick;
        state.PointerHeld = Pointer.HasValue;
        if (Pointer is { } at)
        {
            state.PointerPosition = at;
        }
    }
}
