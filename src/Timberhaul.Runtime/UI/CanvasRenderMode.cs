namespace Timberhaul.Runtime.UI;

/// <summary>Where a canvas is drawn: over the whole window, or placed in the 3D world facing the camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    WorldSpace = 1,
}
