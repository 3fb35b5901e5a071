namespace Timberhaul.Runtime.Animation;

/// <summary>What a clip track animates, and how many curves (channels) it takes.</summary>
public enum ClipProperty
{
    /// <summary>Transform local position: x, y, z.</summary>
    LocalPosition = 0,

    /// <summary>Transform local scale: x, y, z.</summary>
    LocalScale = 1,

    /// <summary>Transform local rotation as Euler degrees: x, y, z.</summary>
    LocalEuler = 2,

    /// <summary>Transform turn about Z in degrees (a widget's turn, positive counter-clockwise on screen).</summary>
    RotationZ = 3,

    /// <summary>Rect transform anchored position: x, y (canvas units, Y down).</summary>
    AnchoredPosition = 4,

    /// <summary>Rect transform size delta: x, y.</summary>
    SizeDelta = 5,

    /// <summary>Rect transform uniform scale.</summary>
    RectScale = 6,

    /// <summary>Canvas group alpha.</summary>
    GroupAlpha = 7,

    /// <summary>Image colour: r, g, b, a from 0 to 1.</summary>
    ImageColor = 8,

    /// <summary>Image fill amount.</summary>
    ImageFill = 9,

    /// <summary>Text colour: r, g, b, a from 0 to 1.</summary>
    TextColor = 10,
}
