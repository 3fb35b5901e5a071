using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>An oriented box of <see cref="Size"/> (local units) around the centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(Center), Vector3.Abs(Size * scale * 0.5f), t.Rotation);
    }
}
