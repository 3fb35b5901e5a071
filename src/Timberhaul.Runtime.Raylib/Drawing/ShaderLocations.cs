namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>
/// Vertex attribute slots of the scene shader. The per-instance ones sit above raylib's default slots
/// (0 to 7), so they never meet raylib's own attribute bindings.
/// </summary>
internal static class ShaderLocations
{
    public const uint Position = 0;
    public const uint Normal = 1;
    public const uint Color = 2;

    /// <summary>First of the four columns of the instance's model matrix (8 to 11).</summary>
    public const uint InstanceModel = 8;

    public const uint InstanceTint = 12;
}
