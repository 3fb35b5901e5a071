using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// The primary pointer as the widget events see it. One instance is reused for every event, so handlers
/// read it during the call and keep copies of the values they need, not the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer position in units of <see cref="Canvas"/> (the canvas of the widget the event is about).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Pointer movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Pointer movement since the last frame, in canvas units.</summary>
    public Vector2 CanvasDelta { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel movement this frame (for scroll events).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost widget under the pointer (the raycast hit), if any.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>The widget that received the press.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The canvas that <see cref="CanvasPosition"/> is measured on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>True once the press has moved far enough to be a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Window size in pixels, for handlers that convert positions.</summary>
    public Vector2 ScreenSize { get; internal set; }
}
