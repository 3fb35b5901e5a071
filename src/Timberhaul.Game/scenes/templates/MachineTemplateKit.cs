using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// Shape and object helpers shared by the saw machine and truck body templates: oriented cylinders and
/// boxes, toothed discs, thick arcs, and child objects with renderers.
/// </summary>
internal static class MachineTemplateKit
{
    /// <summary>An empty child object at a local pose.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return go;
    }

    /// <summary>A child object that draws <paramref name="mesh"/>.</summary>
    public static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = Node(name, parent, localPosition, localRotation);
        return Draw(go, mesh, material);
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Adds parts to <paramref name="mb"/> under an extra placement.</summary>
    public static void Placed(MeshBuilder mb, Matrix4x4 placement, Action<MeshBuilder> add)
    {
        var saved = mb.Transform;
        mb.Transform = placement * saved;
        add(mb);
        mb.Transform = saved;
    }

    /// <summary>Turns +Y onto <paramref name="axis"/> (one of the unit axes).</summary>
    public static Matrix4x4 UpTo(Vector3 axis)
    {
        if (axis == Vector3.UnitX)
        {
            return Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        }

        if (axis == -Vector3.UnitX)
        {
            return Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        }

        if (axis == Vector3.UnitZ)
        {
            return Matrix4x4.CreateRotationX(MathF.PI / 2f);
        }

        if (axis == -Vector3.UnitZ)
        {
            return Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        }

        return axis == -Vector3.UnitY ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity;
    }

    /// <summary>A cylinder (or frustum) along a unit axis, centred on <paramref name="center"/>.</summary>
    public static void Cylinder(MeshBuilder mb, Vector3 center, Vector3 axis, float radius, float length, int sides, Color color, Color? cap = null, float topRadius = -1f)
    {
        float top = topRadius < 0f ? radius : topRadius;
        var placement = UpTo(axis) * Matrix4x4.CreateTranslation(center - (axis * (length / 2f)));
        Placed(mb, placement, b => b.AddCylinder(Vector3.Zero, radius, top, length, sides, color, cap));
    }

    /// <summary>A cone along a unit axis from its base centre.</summary>
    public static void Cone(MeshBuilder mb, Vector3 baseCenter, Vector3 axis, float radius, float length, int sides, Color color)
    {
        var placement = UpTo(axis) * Matrix4x4.CreateTranslation(baseCenter);
        Placed(mb, placement, b => b.AddCone(Vector3.Zero, radius, length, sides, color));
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public static void Box(MeshBuilder mb, Vector3 center, Vector3 size, Quaternion rotation, Color color, Color? top = null)
    {
        var placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        Placed(mb, placement, b => b.AddBox(Vector3.Zero, size, color, top));
    }

    /// <summary>A box between two points, <paramref name="thickness"/> square (a strut or a beam).</summary>
    public static void Strut(MeshBuilder mb, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
        {
            return;
        }

        var rotation = Runtime.MathUtil.LookRotation(d / length, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitZ : Vector3.UnitY);
        Box(mb, (from + to) / 2f, new Vector3(thickness, thickness, length), rotation, color);
    }

    /// <summary>A triangle turned to face <paramref name="outward"/>.</summary>
    public static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            mb.AddTriangle(a, c, b, color);
        }
        else
        {
            mb.AddTriangle(a, b, c, color);
        }
    }

    /// <summary>A quad a-b-c-d (in order around its edge) turned to face <paramref name="outward"/>.</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            mb.AddQuad(a, d, c, b, color);
        }
        else
        {
            mb.AddQuad(a, b, c, d, color);
        }
    }

    /// <summary>A closed solid from a flat polygon (given in order) pushed along <paramref name="depth"/>.</summary>
    public static void Prism(MeshBuilder mb, ReadOnlySpan<Vector3> outline, Vector3 depth, Color color, Color? sideColor = null)
    {
        var centre = Vector3.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Length;
        var side = sideColor ?? color;
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            Tri(mb, outline[0], outline[i], outline[i + 1], -depth, color);
            Tri(mb, outline[0] + depth, outline[i] + depth, outline[i + 1] + depth, depth, color);
        }

        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var mid = (a + b) / 2f;
            Quad(mb, a, b, b + depth, a + depth, mid - centre, side);
        }
    }

    /// <summary>
    /// A circular saw blade lying in the xz plane around the origin: a disc of <paramref name="radius"/> with
    /// <paramref name="teeth"/> hooked teeth on its rim and a hub.
    /// </summary>
    public static void ToothedDisc(MeshBuilder mb, float radius, float thickness, int teeth, float toothHeight, Color blade, Color toothColor, Color hub, float hubRadius)
    {
        mb.AddCylinder(new Vector3(0f, -thickness / 2f, 0f), radius, radius, thickness, teeth, blade, blade);
        mb.AddCylinder(new Vector3(0f, -thickness, 0f), hubRadius, hubRadius, thickness * 2f, 8, hub, hub.Scaled(1.15f));
        float step = MathF.Tau / teeth;
        var up = new Vector3(0f, thickness / 2f, 0f);
        Span<Vector3> tooth = stackalloc Vector3[3];
        for (int i = 0; i < teeth; i++)
        {
            float a = step * i;
            var p0 = Rim(a, radius * 0.97f);
            var p1 = Rim(a + (step * 0.8f), radius * 0.97f);
            var tip = Rim(a + (step * 0.12f), radius + toothHeight);
            tooth[0] = p0 - up;
            tooth[1] = tip - up;
            tooth[2] = p1 - up;
            Prism(mb, tooth, up * 2f, toothColor);
        }
    }

    /// <summary>
    /// A thick arc in the yz plane around (0, 0, <paramref name="centerZ"/>): angle φ gives the point
    /// (y, z) = (R cos φ, centerZ + R sin φ), from <paramref name="from"/> to <paramref name="to"/> radians.
    /// </summary>
    public static void ArcBand(MeshBuilder mb, float centerZ, float innerRadius, float outerRadius, float halfWidth, float from, float to, int segments, Color color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = from + ((to - from) * i / segments);
            float a1 = from + ((to - from) * (i + 1) / segments);
            var d0 = new Vector3(0f, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0f, MathF.Cos(a1), MathF.Sin(a1));
            var c = new Vector3(0f, 0f, centerZ);
            var x = new Vector3(halfWidth, 0f, 0f);
            var o0 = c + (d0 * outerRadius);
            var o1 = c + (d1 * outerRadius);
            var i0 = c + (d0 * innerRadius);
            var i1 = c + (d1 * innerRadius);
            var mid = (d0 + d1) / 2f;
            Quad(mb, o0 - x, o1 - x, o1 + x, o0 + x, mid, color);
            Quad(mb, i0 - x, i1 - x, i1 + x, i0 + x, -mid, color.Scaled(0.8f));
            Quad(mb, o0 + x, o1 + x, i1 + x, i0 + x, Vector3.UnitX, color.Scaled(0.9f));
            Quad(mb, o0 - x, o1 - x, i1 - x, i0 - x, -Vector3.UnitX, color.Scaled(0.9f));
        }
    }

    /// <summary>
    /// A closed belt loop in the yz plane round two pulleys on the z axis (at 0 and <paramref name="gap"/>):
    /// straight upper and lower runs and two half-round bends.
    /// </summary>
    public static void BeltLoop(MeshBuilder mb, float gap, float innerRadius, float outerRadius, float halfWidth, int bendSegments, Color color)
    {
        float thickness = outerRadius - innerRadius;
        float mid = (innerRadius + outerRadius) / 2f;
        mb.AddBox(new Vector3(0f, mid, gap / 2f), new Vector3(halfWidth * 2f, thickness, gap), color);
        mb.AddBox(new Vector3(0f, -mid, gap / 2f), new Vector3(halfWidth * 2f, thickness, gap), color);
        ArcBand(mb, gap, innerRadius, outerRadius, halfWidth, 0f, MathF.PI, bendSegments, color);
        ArcBand(mb, 0f, innerRadius, outerRadius, halfWidth, MathF.PI, MathF.Tau, bendSegments, color);
    }

    private static Vector3 Rim(float angle, float radius) => new(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
}
