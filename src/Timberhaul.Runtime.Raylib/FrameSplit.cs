namespace Timberhaul.Runtime.Raylib;

/// <summary>Where one window frame's time went, in milliseconds.</summary>
/// <param name="UpdateMs">Engine tick and sound feeding.</param>
/// <param name="SceneMs">Building and submitting the 3D scene.</param>
/// <param name="HudMs">Submitting the canvases (world-space bars and the screen HUD).</param>
/// <param name="PresentMs">
/// Swap, input polling and the wait for the target frame rate; software GL rasterises the frame's draws
/// here, so this share grows with what the other phases sent.
/// </param>
public readonly record struct FrameSplit(double UpdateMs, double SceneMs, double HudMs, double PresentMs);
