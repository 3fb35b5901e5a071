using System.Numerics;

namespace Timberhaul.Runtime.Rendering;

/// <summary>Surface look shared by many renderers: a base colour, lit or unlit, opaque or see-through.</summary>
public sealed class Material
{
    public Material(string name, Color baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    public string Name { get; }

    /// <summary>"_BaseColor": multiplied with the mesh's vertex colours.</summary>
    public Color BaseColor { get; set; }

    /// <summary>Drawn after opaque objects with alpha blending (the locked-building look, ghosts, glows).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (sky, glows, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Extra self-lit amount in [0, 1], for things that glow a little.</summary>
    public float Emission { get; set; }

    /// <summary>"_SpeedUV": stripes scroll by this many units per second along the mesh (belts, treads).</summary>
    public Vector2 SpeedUV { get; set; }

    /// <summary>Stripe count per unit along the scroll direction when <see cref="SpeedUV"/> is set.</summary>
    public float StripeDensity { get; set; } = 4f;

    public Material Clone(string? name = null) => new(name ?? Name, BaseColor)
    {
        Transparent = Transparent,
        Unlit = Unlit,
        Emission = Emission,
        SpeedUV = SpeedUV,
        StripeDensity = StripeDensity,
    };
}
