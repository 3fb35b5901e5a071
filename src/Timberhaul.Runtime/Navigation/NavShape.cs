using System.Numerics;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// One flat shape on the ground plane for the walkable surface: a polygon (x, z corners), a box turned
/// about the vertical axis, or a circle, in the local space of the <see cref="NavSource"/> that holds it.
/// </summary>
public sealed class NavShape
{
    private NavShape(NavArea area, Vector2[] corners, Vector2 center, float radius)
    {
        Area = area;
        Corners = corners;
        Center = center;
        Radius = radius;
    }

    public NavArea Area { get; }

    /// <summary>Corners of a polygon or box (x, z), in order around it; empty for a circle.</summary>
    public IReadOnlyList<Vector2> Corners { get; }

    /// <summary>Centre of a circle (x, z).</summary>
    public Vector2 Center { get; }

    /// <summary>Radius of a circle; 0 for a polygon or box.</summary>
    public float Radius { get; }

    public bool IsCircle => Radius > 0f;

    /// <summary>A polygon through <paramref name="corners"/> (x, z), clockwise or not; at least three corners.</summary>
    public static NavShape Polygon(IEnumerable<Vector2> corners, NavArea area)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var points = corners.ToArray();
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        }

        return new NavShape(area, points, Vector2.Zero, 0f);
    }

    /// <summary>A box of <paramref name="size"/> (x, z) around <paramref name="center"/>, turned <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public static NavShape Box(Vector2 center, Vector2 size, NavArea area, float yawDegrees = 0f)
    {
        var half = size * 0.5f;
        float yaw = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(yaw);
        float sin = MathF.Sin(yaw);
        Vector2 Corner(float x, float z) => center + new Vector2((x * cos) + (z * sin), (-x * sin) + (z * cos));
        return new NavShape(area, new[] { Corner(-half.X, -half.Y), Corner(half.X, -half.Y), Corner(half.X, half.Y), Corner(-half.X, half.Y) }, Vector2.Zero, 0f);
    }

    /// <summary>A box between two corners (x, z).</summary>
    public static NavShape Rect(Vector2 min, Vector2 max, NavArea area) => Box((min + max) * 0.5f, max - min, area);

    public static NavShape Circle(Vector2 center, float radius, NavArea area)
    {
        if (!(radius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A circle needs a radius above 0.");
        }

        return new NavShape(area, Array.Empty<Vector2>(), center, radius);
    }
}
