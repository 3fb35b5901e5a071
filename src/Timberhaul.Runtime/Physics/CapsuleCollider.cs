using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>An upright capsule (along the object's up axis) of <see cref="Radius"/> and total <see cref="Height"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float r = Radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, (Height * s.Y * 0.5f) - r);
        var c = t.TransformPoint(Center);
        var up = t.Up;
        return WorldShape.Capsule(c - (up * half), c + (up * half), r);
    }
}
