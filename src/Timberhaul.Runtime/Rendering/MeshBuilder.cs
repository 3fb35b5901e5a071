using System.Numerics;

namespace Timberhaul.Runtime.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from triangles and primitive shapes, each part with its own
/// colour and placement, so one model (a ship, a truck, a tree) can be a single mesh and a single draw.
/// Triangles wind counter-clockwise seen from the side their normal points to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Placement applied to the parts added after it is set.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int start = _vertices.Count;
        if (start + 3 > ushort.MaxValue)
        {
            throw new InvalidOperationException("Mesh is too large for 16-bit indices; split it.");
        }

        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
        _indices.Add((ushort)start);
        _indices.Add((ushort)(start + 1));
        _indices.Add((ushort)(start + 2));
        return this;
    }

    /// <summary>A quad a-b-c-d in counter-clockwise order.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        return AddTriangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (before <see cref="Transform"/>) around a centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Color? topColor = null)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var top = topColor ?? color;
        var side = color;
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);       // +Y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), side.Scaled(0.8f)); // -Y
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side);        // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), side);    // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side);        // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side);    // -X
        return this;
    }

    /// <summary>
    /// A prism or frustum along +Y from <paramref name="baseCenter"/>: <paramref name="sides"/> faces,
    /// bottom radius and top radius (0 makes a cone), with caps.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, Color? capColor = null, float angleOffsetDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var cap = capColor ?? color;
        var topCenter = baseCenter + new Vector3(0, height, 0);
        float offset = angleOffsetDegrees * MathUtil.Deg2Rad;
        for (int i = 0; i < sides; i++)
        {
            float a0 = offset + (MathF.Tau * i / sides);
            float a1 = offset + (MathF.Tau * (i + 1) / sides);
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + (d0 * bottomRadius);
            var b1 = baseCenter + (d1 * bottomRadius);
            var t0 = topCenter + (d0 * topRadius);
            var t1 = topCenter + (d1 * topRadius);

            if (topRadius > 1e-5f)
            {
                AddQuad(b0, b1, t1, t0, color);
                AddTriangle(topCenter, t0, t1, cap);
            }
            else
            {
                AddTriangle(b0, b1, topCenter, color);
            }

            if (bottomRadius > 1e-5f)
            {
                AddTriangle(baseCenter, b1, b0, cap.Scaled(0.8f));
            }
        }

        return this;
    }

    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int sides, Color color) =>
        AddCylinder(baseCenter, radius, 0f, height, sides, color);

    /// <summary>
    /// A low-poly ball made of latitude rings. Without <paramref name="bottomRing"/> the ring round the lowest
    /// point is left out (for balls resting on something that hides it).
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int rings, int segments, Color color, bool bottomRing = true)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        int lastRing = bottomRing ? rings : rings - 1;
        for (int r = 0; r < lastRing; r++)
        {
            float p0 = MathF.PI * r / rings;
            float p1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments;
                float a1 = MathF.Tau * (s + 1) / segments;
                var v00 = center + (Spherical(p0, a0) * radius);
                var v01 = center + (Spherical(p0, a1) * radius);
                var v10 = center + (Spherical(p1, a0) * radius);
                var v11 = center + (Spherical(p1, a1) * radius);
                if (r == 0)
                {
                    AddTriangle(v00, v10, v11, color);
                }
                else if (r == rings - 1)
                {
                    AddTriangle(v00, v10, v01, color);
                }
                else
                {
                    AddTriangle(v00, v10, v11, color);
                    AddTriangle(v00, v11, v01, color);
                }
            }
        }

        return this;
    }

    /// <summary>A flat rectangle facing +Y.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, Color color)
    {
        float hx = width * 0.5f;
        float hz = depth * 0.5f;
        return AddQuad(
            center + new Vector3(-hx, 0, -hz),
            center + new Vector3(-hx, 0, hz),
            center + new Vector3(hx, 0, hz),
            center + new Vector3(hx, 0, -hz),
            color);
    }

    public Mesh Build(string name) =>
        new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray());

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        Transform = Matrix4x4.Identity;
    }

    private static Vector3 Spherical(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
}
