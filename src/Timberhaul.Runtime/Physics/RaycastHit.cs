using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>What a ray met first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
