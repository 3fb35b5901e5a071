namespace Timberhaul.Runtime.Rendering;

/// <summary>Scene-wide look: sky gradient, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = Color.FromHex("#5DB8F0");

    public Color SkyHorizon { get; set; } = Color.FromHex("#CDEBFA");

    /// <summary>Light from above on shadowed sides: a cool sky tint so shade reads blue-grey, not black.</summary>
    public Color AmbientSky { get; set; } = Color.FromHex("#8FB3D9");

    public Color AmbientGround { get; set; } = Color.FromHex("#6B7A5A");

    public Color FogColor { get; set; } = Color.FromHex("#CDEBFA");

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 160f;

    /// <summary>Fraction of the window resolution the 3D scene is drawn at (quality setting).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// Cheaper shading for weak machines: the same light, with the fog's distance worked out per vertex
    /// instead of per pixel. Belt stripes and blob shadows keep the full shading.
    /// </summary>
    public bool SimpleShading { get; set; }

    /// <summary>Renderers beyond their LOD distance draw their coarse far mesh where they have one (weak machines).</summary>
    public bool CoarseLod { get; set; }

    /// <summary>Soft round shadows under renderers that ask for one (off at the low quality level).</summary>
    public bool BlobShadows { get; set; } = true;

    /// <summary>Seconds the camera shake and screen flashes are allowed (reduce-motion turns this off).</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Player's size of the interface: every screen canvas scales by it on top of its window scaling (0.75 … 3).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>
    /// The display's own scale (the window's DPI scale: 2 on a screen that wants everything twice as large),
    /// set by the window host; every screen canvas scales by it on top of <see cref="UiScale"/>. 1 headless.
    /// </summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>Player's text size: every text is drawn this much larger (or smaller), shrinking to fit its box.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Frames per second the window aims for: a number, <see cref="DisplayFrameRate"/> or <see cref="Uncapped"/>.</summary>
    public int FrameRateCap { get; set; } = 60;

    /// <summary>Frames per second while the window is unfocused or minimised, so an idle game stays cool.</summary>
    public int UnfocusedFrameRate { get; set; } = 10;

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; }

    /// <summary>How the window sits on the desktop.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary><see cref="FrameRateCap"/> value: the display's own refresh rate.</summary>
    public const int DisplayFrameRate = -1;

    /// <summary><see cref="FrameRateCap"/> value: as fast as the machine goes.</summary>
    public const int Uncapped = 0;
}
