using System.Numerics;

namespace Timberhaul.Runtime.Rendering;

/// <summary>Shared unit primitives (white; tint them with the material colour).</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> CubeMesh = new(() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("Cube"));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => new MeshBuilder().AddCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 8, Color.White).Build("Cylinder"));
    private static readonly Lazy<Mesh> ConeMesh = new(() => new MeshBuilder().AddCone(new Vector3(0, -0.5f, 0), 0.5f, 1f, 8, Color.White).Build("Cone"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, 5, 8, Color.White).Build("Sphere"));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => new MeshBuilder().AddPlane(Vector3.Zero, 1f, 1f, Color.White).Build("Plane"));

    /// <summary>1 × 1 × 1 box around the origin.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>Octagonal prism, diameter 1 and height 1, centred on the origin.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>Octagonal cone, base diameter 1 and height 1, centred on the origin.</summary>
    public static Mesh Cone => ConeMesh.Value;

    /// <summary>Low-poly ball of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>1 × 1 square facing +Y.</summary>
    public static Mesh Plane => PlaneMesh.Value;
}
