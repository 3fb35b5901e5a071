using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Clips the widgets below to this widget's rectangle, for drawing and for the pointer (scroll lists).
/// The clip is the rectangle's screen bounds, so a turned mask clips to its bounding box.
/// </summary>
public sealed class RectMask : Component
{
}
