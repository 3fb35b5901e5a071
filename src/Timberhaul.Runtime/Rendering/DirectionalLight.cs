/*
 * Holds the sun's colour and strength, and joins the engine's registry of lights on enable and
 * leaves it on disable, so lookups there skip disabled lights.
 */
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Rendering;

/// <summary>The sun: light travels along the object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.FromHex("#FFF1D6");

    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => Engine.Registry<DirectionalLight>().Add(this);

    protected override void OnDisable() => Engine.Registry<DirectionalLight>().Remove(this);
}
