namespace Timberhaul.Runtime.Input;

/// <summary>Gamepad buttons by position (south is A on most pads).</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Count,
}
