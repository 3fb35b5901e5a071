using System.Numerics;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// A keyboard and a finger for tests: what is held is applied after the frame starts, as a device would,
/// so a press shows as a key-down or pointer-down edge.
/// </summary>
internal sealed class PlayerControllerKeys : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();

    /// <summary>Where the finger (the mouse) is held down; null when lifted.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Where the mouse rests while no button is held (for the wheel); null leaves the last position.</summary>
    public Vector2? Hover { get; set; }

    /// <summary>Wheel steps turned before the next frame; taken once.</summary>
    public float Scroll { get; set; }

    public void Hold(KeyCode key) => _held.Add(key);

    public void Release(KeyCode key) => _held.Remove(key);

    public void Poll(InputState state)
    {
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
        {
            state.SetKey(key, _held.Contains(key));
        }

        state.PointerHeld = Pointer.HasValue;
        if ((Pointer ?? Hover) is Vector2 at)
        {
            state.PointerPosition = at;
        }

        state.ScrollDelta = Scroll;
        Scroll = 0f;
    }
}
