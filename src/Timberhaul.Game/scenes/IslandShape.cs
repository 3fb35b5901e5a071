using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The coastline and the grass edge of an island on the ground plane (x, z), with the landing at z = 0,
/// made from its description. The island mesh and the walkable surface both follow this one outline.
/// </summary>
public sealed class IslandShape
{
    private IslandShape(Vector2[] coast, Vector2[] inner, Vector2 center, Vector2 radii)
    {
        Coast = coast;
        Inner = inner;
        Center = center;
        Radii = radii;
    }

    public Vector2[] Coast { get; }

    public Vector2[] Inner { get; }

    public Vector2 Center { get; }

    public Vector2 Radii { get; }

    public static IslandShape Create(IslandDescription island)
    {
        ArgumentNullException.ThrowIfNull(island);
        island.Sanitize();
        var o = island.outline;
        int n = o.points;
        var random = new SeededRandom(o.seed);
        var radii = new Vector2(island.size.x * 0.5f, island.size.z * 0.5f);

        var lobeAmp = new float[o.lobes];
        var lobePhase = new float[o.lobes];
        for (int k = 0; k < o.lobes; k++)
        {
            lobeAmp[k] = o.lobeStrength / (k + 1) * random.Range(0.6f, 1.2f);
            lobePhase[k] = random.Range(0f, MathF.Tau);
        }

        // Smoothed per-corner jitter: each corner blends its own draw with its neighbours'.
        var jitter = new float[n];
        for (int i = 0; i < n; i++)
        {
            jitter[i] = random.Range(-1f, 1f) * o.roughness;
        }

        var coast = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float theta = MathF.Tau * i / n;
            float wobble = 0f;
            for (int k = 0; k < o.lobes; k++)
            {
                wobble += lobeAmp[k] * MathF.Cos(((k + 2) * theta) + lobePhase[k]);
            }

            float smooth = (jitter[(i + n - 1) % n] + (2f * jitter[i]) + jitter[(i + 1) % n]) * 0.25f;

            // The south shore (theta = pi) stays a calm curve, so the ship has a straight landing.
            float south = MathF.Abs(MathUtilAngle(theta - MathF.PI));
            float calm = Math.Clamp(south / 0.6f, 0f, 1f);
            float factor = 1f + ((wobble + smooth) * calm);
            // The ellipse's radius in the direction theta, so every corner lies exactly at its angle.
            float sx = MathF.Sin(theta) / radii.X;
            float cz = MathF.Cos(theta) / radii.Y;
            float radius = 1f / MathF.Sqrt((sx * sx) + (cz * cz));
            coast[i] = new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * (radius * factor);
        }

        // Move the landing (the southern-most point near x = 0) onto z = 0.
        float landing = float.MaxValue;
        foreach (var p in coast)
        {
            if (MathF.Abs(p.X) < radii.X * 0.25f)
            {
                landing = MathF.Min(landing, p.Y);
            }
        }

        var shift = new Vector2(0f, -landing);
        for (int i = 0; i < n; i++)
        {
            coast[i] += shift;
        }

        var center = shift;
        var inner = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var fromCenter = coast[i] - center;
            float length = fromCenter.Length();
            float keep = Math.Max(0.2f, 1f - (island.beachWidth / Math.Max(1e-3f, length)));
            inner[i] = center + (fromCenter * keep);
        }

        return new IslandShape(coast, inner, center, radii);
    }

    /// <summary>Island coordinates (u, v in −1 … 1 across width and length) to the ground plane.</summary>
    public Vector2 FromIsland(float u, float v) => Center + new Vector2(u * Radii.X * 0.85f, v * Radii.Y * 0.85f);

    /// <summary>The point pushed outwards from the centre by <paramref name="distance"/>.</summary>
    public Vector2 Expand(Vector2 p, float distance) => p + (Outward(p) * distance);

    public Vector2 Outward(Vector2 p)
    {
        var d = p - Center;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The ground height at a point: the grass top inside the rim, the sloped sand on the rim.</summary>
    public float SurfaceHeight(Vector2 p)
    {
        var (coast, inner) = EdgesAt(p);
        float r = (p - Center).Length();
        if (r <= inner)
        {
            return IslandModel.GrassHeight;
        }

        float t = Math.Clamp((r - inner) / Math.Max(1e-3f, coast - inner), 0f, 1f);
        return MathUtilLerp(IslandModel.GrassHeight, IslandModel.RimHeight, t);
    }

    /// <summary>The point, pulled back inside the coastline if it lies outside.</summary>
    public Vector2 ClampInside(Vector2 p)
    {
        var (coast, _) = EdgesAt(p);
        var d = p - Center;
        float r = d.Length();
        float limit = coast * 0.97f;
        return r > limit && r > 1e-6f ? Center + (d / r * limit) : p;
    }

    // Radii of the coast and of the grass edge in the direction of p (the outline is star-shaped around the centre).
    private (float Coast, float Inner) EdgesAt(Vector2 p)
    {
        var d = p - Center;
        float theta = MathF.Atan2(d.X, d.Y);
        if (theta < 0f)
        {
            theta += MathF.Tau;
        }

        int n = Coast.Length;
        float f = theta / MathF.Tau * n;
        int i = (int)MathF.Floor(f) % n;
        int j = (i + 1) % n;
        float t = f - MathF.Floor(f);
        float coast = MathUtilLerp((Coast[i] - Center).Length(), (Coast[j] - Center).Length(), t);
        float inner = MathUtilLerp((Inner[i] - Center).Length(), (Inner[j] - Center).Length(), t);
        return (coast, inner);
    }

    private static float MathUtilLerp(float a, float b, float t) => a + ((b - a) * t);

    private static float MathUtilAngle(float radians)
    {
        float a = radians % MathF.Tau;
        if (a > MathF.PI)
        {
            a -= MathF.Tau;
        }
        else if (a < -MathF.PI)
        {
            a += MathF.Tau;
        }

        return a;
    }
}
