/*
 * Gives colliders a cheap axis-by-axis box test ahead of the exact shape test; inclusive
 * comparisons make boxes that only touch count as overlapping.
 */
using System.Numerics;

namespace Timberhaul.Runtime.Physics;

/// <summary>An axis-aligned bounding box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Vector3 Center => (Min + Max) * 0.5f;
}
