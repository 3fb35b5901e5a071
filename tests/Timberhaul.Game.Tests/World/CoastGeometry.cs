using System.Numerics;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// Plain polygon checks the world tests judge the game's placement and driving by, written apart from the
/// walkable-surface code they test.
/// </summary>
internal static class CoastGeometry
{
    /// <summary>Whether <paramref name="p"/> lies inside the polygon (even-odd rule).</summary>
    public static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The distance from <paramref name="p"/> to the nearest edge of the polygon.</summary>
    public static float DistanceToEdge(Vector2[] polygon, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }
}
