using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>A ball of <see cref="Radius"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
