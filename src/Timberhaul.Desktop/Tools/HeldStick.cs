using System.Globalization;
using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// A scripted drive for screenshots and checks: holds the virtual stick (the on-screen joystick's axes) at
/// one position from the moment play begins, so the truck drives one way until something stops it.
/// A person's own input still reaches the game.
/// </summary>
public sealed class HeldStick : IInputSource
{
    private readonly IInputSource? _inner;

    public HeldStick(Vector2 stick, IInputSource? inner)
    {
        Stick = stick;
        _inner = inner;
    }

    public Vector2 Stick { get; }

    /// <summary>Reads "x,y" with both in −1 … 1 (invariant culture); false for anything else.</summary>
    public static bool TryParse(string? text, out Vector2 stick)
    {
        stick = Vector2.Zero;
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !(x >= -1f && x <= 1f) || !(y >= -1f && y <= 1f))
        {
            return false;
        }

        stick = new Vector2(x, y);
        return true;
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _inner?.Poll(state);
        if (LevelManager.TryGetInstance(out var level) && level.isGameStart)
        {
            state.VirtualAxes = Stick;
        }
    }
}
