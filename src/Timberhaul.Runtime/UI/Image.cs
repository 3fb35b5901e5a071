using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>A filled rectangle of its rect transform: plain rounded panel, or an icon from the atlas by sprite name.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Icon name in the icon atlas; null draws a plain (rounded) rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in canvas units for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws a soft drop shadow below the panel.</summary>
    public bool DropShadow { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Share of the image shown, 0 to 1, from the left (horizontal), bottom (vertical) or top clockwise (radial).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Greyed out (a disabled or locked look).</summary>
    public bool Grey { get; set; }

    /// <summary>Pointer presses hit this image (and stop at it).</summary>
    public bool RaycastTarget { get; set; }
}
