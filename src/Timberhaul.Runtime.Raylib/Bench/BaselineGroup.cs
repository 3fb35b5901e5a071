using System.Numerics;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;
using RuntimeMesh = Timberhaul.Runtime.Rendering.Mesh;

namespace Timberhaul.Runtime.Raylib.Bench;

/// <summary>Every copy of one mesh in a <see cref="BaselineScene"/>: the world matrices (System.Numerics layout) and the first copy's colour.</summary>
public sealed class BaselineGroup
{
    public BaselineGroup(RuntimeMesh mesh, RuntimeColor color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
        Color = color;
    }

    public RuntimeMesh Mesh { get; }

    public RuntimeColor Color { get; }

    public List<Matrix4x4> Worlds { get; } = new();
}
