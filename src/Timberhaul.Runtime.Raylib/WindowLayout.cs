namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// The window as the player arranged it: the size it has when not in full screen, and whether it is in
/// full screen. While in full screen the size stays the one the window returns to.
/// </summary>
public readonly record struct WindowLayout(int Width, int Height, bool Fullscreen);
