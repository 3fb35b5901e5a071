namespace Timberhaul.Runtime.Rendering;

/// <summary>How the window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A window without borders covering the monitor at the desktop's video mode (fast to switch).</summary>
    Borderless = 1,

    /// <summary>Exclusive full screen.</summary>
    Fullscreen = 2,
}
