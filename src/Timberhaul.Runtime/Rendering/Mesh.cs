using System.Numerics;

namespace Timberhaul.Runtime.Rendering;

/// <summary>
/// Triangle mesh data built in code. Faces are flat shaded by giving each face its own vertices.
/// Front faces wind counter-clockwise seen from outside. Change <see cref="Version"/> (via
/// <see cref="MarkChanged"/>) after editing, so hosts upload the new data.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        if (vertices.Length != normals.Length)
        {
            throw new ArgumentException("Every vertex needs a normal.");
        }

        if (vertices.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {ushort.MaxValue} fit 16-bit indices.");
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Per-vertex tint multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    public ushort[] Indices { get; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
