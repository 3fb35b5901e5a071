using System.Numerics;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// The ground a body covers, as a row of discs of one radius along its facing: from <see cref="Back"/> to
/// <see cref="Front"/> (offsets along the facing, back ≤ front), at most a radius apart. A single disc when
/// both are 0. A long vehicle is a capsule of discs; a walker is one disc.
/// </summary>
public readonly struct NavFootprint
{
    public NavFootprint(float radius, float back = 0f, float front = 0f)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        }

        Radius = radius;
        Back = MathF.Min(back, front);
        Front = MathF.Max(back, front);
        float length = Front - Back;
        DiscCount = length < 1e-4f ? 1 : 1 + (int)MathF.Ceiling(length / MathF.Max(radius, 0.05f));
    }

    public float Radius { get; }

    public float Back { get; }

    public float Front { get; }

    /// <summary>Number of discs along the body (1 for a single disc).</summary>
    public int DiscCount { get; }

    /// <summary>A single disc at the body's position.</summary>
    public static NavFootprint Disc(float radius) => new(radius);

    /// <summary>Where disc <paramref name="index"/> lies from the body's position, for a facing <paramref name="forward"/> (x, z, unit length).</summary>
    public Vector2 DiscOffset(int index, Vector2 forward)
    {
        if (DiscCount == 1)
        {
            return forward * Back;
        }

        float along = Back + ((Front - Back) * index / (DiscCount - 1));
        return forward * along;
    }
}
