namespace Timberhaul.Runtime.Physics;

/// <summary>The collider shapes.</summary>
public enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}
