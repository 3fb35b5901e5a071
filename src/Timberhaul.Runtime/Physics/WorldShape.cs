/*
 * Describes a sphere, capsule or box as one immutable value that can be bounded for the grid and
 * tested against another for contact. Spheres and capsules are both handled as a segment with a
 * radius, a sphere's segment having no length. That leaves three tests, which Overlaps chooses
 * between: segment to segment, segment to box and box to box. The segment to box test takes its
 * distances from ClosestPoint.
 */
using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>A collider's shape in world space, and the overlap tests between shapes.</summary>
public readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector3 a, Vector3 b, float radius, Quaternion rotation)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        Rotation = rotation;
    }

    public ShapeKind Kind { get; }

    /// <summary>Sphere and box: the centre. Capsule: one end of the axis.</summary>
    public Vector3 A { get; }

    /// <summary>Box: half extents. Capsule: the other end of the axis.</summary>
    public Vector3 B { get; }

    public float Radius { get; }

    public Quaternion Rotation { get; }

    /// <summary>
    /// The centre fills both ends, so the segment code handles a ball without a case of its own.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, center, radius, Quaternion.Identity);

    /// <summary>
    /// Half extents must not be negative, since ClosestPoint clamps between -B and B; BoxCollider
    /// passes absolute values.
    /// </summary>
    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) => new(ShapeKind.Box, center, halfExtents, 0f, rotation);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new(ShapeKind.Capsule, a, b, radius, Quaternion.Identity);

    public Aabb Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Aabb(A - new Vector3(Radius), A + new Vector3(Radius));
            case ShapeKind.Capsule:
                return new Aabb(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
            default:
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Each matrix row is one of the box's axes in world space, so the absolute values
                // add up how far all three reach along a world axis. Half extents (2, 1, 1) turned
                // 90 degrees about Y give (1, 1, 2).
                var e = new Vector3(
                    (MathF.Abs(m.M11) * B.X) + (MathF.Abs(m.M21) * B.Y) + (MathF.Abs(m.M31) * B.Z),
                    (MathF.Abs(m.M12) * B.X) + (MathF.Abs(m.M22) * B.Y) + (MathF.Abs(m.M32) * B.Z),
                    (MathF.Abs(m.M13) * B.X) + (MathF.Abs(m.M23) * B.Y) + (MathF.Abs(m.M33) * B.Z));
                return new Aabb(A - e, A + e);
        }
    }

    /// <summary>True when the two shapes touch or overlap.</summary>
    public bool Overlaps(in WorldShape other)
    {
        if (Kind == ShapeKind.Box && other.Kind == ShapeKind.Box)
        {
            return BoxBox(this, other);
        }

        if (Kind == ShapeKind.Box)
        {
            // Swapping sides lets one segment to box routine serve both orders. It recurses only
            // once, because the other shape is not a box here.
            return other.Overlaps(this);
        }

        // This is a sphere or a capsule: a segment with a radius.
        switch (other.Kind)
        {
            case ShapeKind.Box:
                return SegmentBoxDistanceSquared(A, B, other) <= Radius * Radius;
            default:
                float r = Radius + other.Radius;
                return SegmentSegmentDistanceSquared(A, B, other.A, other.B) <= r * r;
        }
    }

    /// <summary>The closest point of the shape's surface or inside to a point.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var inv = Quaternion.Inverse(Rotation);
                // In the box's own frame the faces line up with the axes, so clamping each
                // coordinate gives the closest point.
                var local = Vector3.Transform(p - A, inv);
                local = Vector3.Clamp(local, -B, B);
                return A + Vector3.Transform(local, Rotation);
            default:
                var onAxis = ClosestOnSegment(A, B, p);
                var d = p - onAxis;
                float len = d.Length();
                // A point within the radius is its own answer, which also keeps a zero length out
                // of the division.
                return len <= Radius ? p : onAxis + (d / len * Radius);
        }
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Finds the closest points at fractions s and t of the two segments. For (0,0,0)-(4,0,0) and
    /// (6,3,0)-(6,1,0), s and t both come out as 1.5 and clamp to 1, so the ends (4,0,0) and
    /// (6,1,0) give 5.
    /// </summary>
    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return r.LengthSquared();
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments bring the denominator to about zero; any s then serves as a
                // start, and t is fitted to it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Clamping t to an end moves the target point, so s must be solved again for that
                // end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        var c1 = p1 + (d1 * s);
        var c2 = p2 + (d2 * t);
        return (c1 - c2).LengthSquared();
    }

    // Distance from a segment to a box: sample along the segment and refine around the best sample.
    private static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        if ((b - a).LengthSquared() < 1e-12f)
        {
            return (box.ClosestPoint(a) - a).LengthSquared();
        }

        float best = float.MaxValue;
        float bestT = 0f;
        const int Samples = 8;
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            var p = Vector3.Lerp(a, b, t);
            float d = (box.ClosestPoint(p) - p).LengthSquared();
            if (d < best)
            {
                best = d;
                bestT = t;
            }
        }

        // Distance to a box has a single valley along a segment, so the minimum lies within one
        // sample step of the best sample. A best at 0.5 leaves 0.375 to 0.625, and each round
        // below drops the third beyond the worse probe.
        float lo = Math.Max(0f, bestT - (1f / Samples));
        float hi = Math.Min(1f, bestT + (1f / Samples));
        for (int i = 0; i < 12; i++)
        {
            float m1 = lo + ((hi - lo) / 3f);
            float m2 = hi - ((hi - lo) / 3f);
            var p1 = Vector3.Lerp(a, b, m1);
            var p2 = Vector3.Lerp(a, b, m2);
            float d1 = (box.ClosestPoint(p1) - p1).LengthSquared();
            float d2 = (box.ClosestPoint(p2) - p2).LengthSquared();
            if (d1 < d2)
            {
                hi = m2;
                best = Math.Min(best, d1);
            }
            else
            {
                lo = m1;
                best = Math.Min(best, d2);
            }
        }

        return best;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when some face normal or cross product of
    /// their edges shows a gap. The six face normals go first, then the nine cross products.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axesA = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> axesB = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        var d = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, a.B, axesA, b.B, axesB) || Separated(axesB[i], d, a.B, axesA, b.B, axesB))
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to normalize, and the face
                // normals already cover that case.
                if (axis.LengthSquared() > 1e-8f && Separated(Vector3.Normalize(axis), d, a.B, axesA, b.B, axesB))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the summed reach of both boxes. With
    /// reaches of 1 each, centres 3 apart are separated, while 2 apart still touch.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, Vector3 ea, ReadOnlySpan<Vector3> aa, Vector3 eb, ReadOnlySpan<Vector3> ab)
    {
        float ra = (ea.X * MathF.Abs(Vector3.Dot(aa[0], axis))) + (ea.Y * MathF.Abs(Vector3.Dot(aa[1], axis))) + (ea.Z * MathF.Abs(Vector3.Dot(aa[2], axis)));
        float rb = (eb.X * MathF.Abs(Vector3.Dot(ab[0], axis))) + (eb.Y * MathF.Abs(Vector3.Dot(ab[1], axis))) + (eb.Z * MathF.Abs(Vector3.Dot(ab[2], axis)));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
