namespace Timberhaul.Runtime.Input;

/// <summary>Fills the frame's raw input (keys, pointer, gamepad) from a device, a script or a bot.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
