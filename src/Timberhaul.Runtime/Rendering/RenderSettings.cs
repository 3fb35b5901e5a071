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

    /// <summary>Seconds the camera shake and screen flashes are allowed (reduce-motion turns this off).</summary>
    public bool ReduceMotion { get; set; }
}
