using System.Numerics;

namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>Projection and culling maths in System.Numerics layout (row vectors, v * M).</summary>
internal static class ViewMath
{
    /// <summary>
    /// A GL perspective (clip depth -1 to 1) for a right-handed view looking down -Z. System.Numerics'
    /// own perspective maps depth to 0..1, which GL would clip at the near half.
    /// </summary>
    public static Matrix4x4 GlPerspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        aspect = MathF.Max(aspect, 0.01f);
        near = MathF.Max(near, 0.001f);
        far = MathF.Max(far, near + 0.01f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The six planes (inside has a non-negative distance) of a view-projection matrix.</summary>
    public static void ExtractFrustum(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The largest axis scale of a transform, so a bounding sphere stays conservative.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = MathF.Sqrt((plane.X * plane.X) + (plane.Y * plane.Y) + (plane.Z * plane.Z));
        return length > 1e-12f ? plane / length : plane;
    }
}
