using System.Numerics;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// A baked walkable surface: a grid of square cells on the ground plane, each holding its signed distance to
/// the surface's edge (positive on walkable ground, negative off it), so a query for a body of any radius
/// is one lookup. Heights are left alone: every query keeps the y it was given.
/// Positions move with <see cref="MoveAndSlide(Vector3, Vector3, Vector3, NavFootprint)"/>, which slides
/// along edges instead of stopping dead; queries never allocate.
/// </summary>
public sealed class WalkableGrid
{
    /// <summary>How far a body may reach over the edge and still count as on the surface (world units).</summary>
    public const float Tolerance = 0.02f;

    private const int ResolveIterations = 4;
    private const int MaxSubSteps = 32;

    private readonly float[] _distance;

    public WalkableGrid(Vector2 origin, float cellSize, int width, int height, float[] distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        if (width <= 0 || height <= 0 || distance.Length != width * height || !(cellSize > 0f))
        {
            throw new ArgumentException("The grid's size and its cells do not match.", nameof(distance));
        }

        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _distance = distance;
        for (int i = 0; i < distance.Length; i++)
        {
            if (distance[i] > 0f)
            {
                WalkableCells++;
            }
        }
    }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public int WalkableCells { get; }

    /// <summary>World (x, z) of the grid's upper corner.</summary>
    public Vector2 Max => Origin + (new Vector2(Width, Height) * CellSize);

    /// <summary>Signed distance to the edge at a cell's centre: positive on walkable ground.</summary>
    public float CellDistance(int x, int z) => _distance[(z * Width) + x];

    public bool IsCellWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && _distance[(z * Width) + x] > 0f;

    public Vector2 CellCenter(int x, int z) => Origin + (new Vector2(x + 0.5f, z + 0.5f) * CellSize);

    /// <summary>The cell under a point; false (and the nearest cell) when the point is off the grid.</summary>
    public bool TryGetCell(Vector2 p, out int x, out int z)
    {
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        x = Math.Clamp(cx, 0, Width - 1);
        z = Math.Clamp(cz, 0, Height - 1);
        return cx == x && cz == z;
    }

    /// <summary>Signed distance from a point to the surface's edge (positive on the surface), smoothly interpolated.</summary>
    public float DistanceAt(Vector2 p)
    {
        var min = Origin + new Vector2(CellSize * 0.5f);
        var max = Max - new Vector2(CellSize * 0.5f);
        var inside = Vector2.Clamp(p, min, max);
        float outside = Vector2.Distance(p, inside);
        float u = ((inside.X - Origin.X) / CellSize) - 0.5f;
        float v = ((inside.Y - Origin.Y) / CellSize) - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(u), 0, Width - 1);
        int z0 = Math.Clamp((int)MathF.Floor(v), 0, Height - 1);
        int x1 = Math.Min(x0 + 1, Width - 1);
        int z1 = Math.Min(z0 + 1, Height - 1);
        float tx = Math.Clamp(u - x0, 0f, 1f);
        float tz = Math.Clamp(v - z0, 0f, 1f);
        float a = _distance[(z0 * Width) + x0];
        float b = _distance[(z0 * Width) + x1];
        float c = _distance[(z1 * Width) + x0];
        float d = _distance[(z1 * Width) + x1];
        float near = a + ((b - a) * tx);
        float far = c + ((d - c) * tx);
        return near + ((far - near) * tz) - outside;
    }

    /// <summary>The direction in which the distance to the edge grows fastest (towards open ground); zero on a ridge.</summary>
    public Vector2 GradientAt(Vector2 p)
    {
        float h = CellSize;
        var g = new Vector2(
            DistanceAt(p + new Vector2(h, 0f)) - DistanceAt(p - new Vector2(h, 0f)),
            DistanceAt(p + new Vector2(0f, h)) - DistanceAt(p - new Vector2(0f, h)));
        float length = g.Length();
        return length > 1e-6f ? g / length : Vector2.Zero;
    }

    /// <summary>True when a disc of <paramref name="radius"/> at <paramref name="position"/> lies on the surface.</summary>
    public bool IsWalkable(Vector3 position, float radius = 0f) => DistanceAt(Flat(position)) >= radius - Tolerance;

    /// <summary>True when a body of <paramref name="footprint"/> facing <paramref name="forward"/> lies on the surface.</summary>
    public bool IsWalkable(Vector3 position, Vector3 forward, NavFootprint footprint) =>
        Penetration(Flat(position), Heading(forward), footprint) <= Tolerance;

    /// <summary>
    /// The point nearest to <paramref name="position"/> where a disc of <paramref name="radius"/> lies on the
    /// surface, no further than <paramref name="maxDistance"/>; false when there is none within it.
    /// </summary>
    public bool TryClosestPoint(Vector3 position, float radius, float maxDistance, out Vector3 closest)
    {
        var p = Flat(position);
        closest = position;
        if (DistanceAt(p) >= radius - Tolerance)
        {
            return true;
        }

        // Down the distance field: exact distances make this land on the edge in a step or two.
        var q = p;
        for (int i = 0; i < 8; i++)
        {
            float d = DistanceAt(q);
            if (d >= radius)
            {
                break;
            }

            var g = GradientAt(q);
            if (g == Vector2.Zero)
            {
                break;
            }

            q += g * (radius - d + (CellSize * 0.05f));
        }

        if (DistanceAt(q) >= radius - Tolerance && Vector2.Distance(p, q) <= maxDistance)
        {
            closest = new Vector3(q.X, position.Y, q.Y);
            return true;
        }

        // Where the field has ridges (narrow gaps, far out), look through the cells around the point instead.
        if (!NearestCellWithClearance(p, radius, maxDistance, out var cell))
        {
            return false;
        }

        closest = new Vector3(cell.X, position.Y, cell.Y);
        return true;
    }

    /// <summary>Moves a disc of <paramref name="radius"/> by <paramref name="delta"/>, sliding along the edges of the surface.</summary>
    public Vector3 MoveAndSlide(Vector3 from, Vector3 delta, float radius) => MoveAndSlide(from, delta, Vector3.UnitZ, NavFootprint.Disc(radius));

    /// <summary>
    /// Moves a body of <paramref name="footprint"/> facing <paramref name="forward"/> by <paramref name="delta"/>
    /// on the ground plane and returns where it ends: the whole move when the way is free; along the edge when
    /// it pushes into one (the part of the move that goes into the edge is dropped); short of a corner it
    /// cannot slide out of. A body that starts partly off the surface (it turned against an edge, or was put
    /// there) is eased back on over the next moves and never pushed further off.
    /// </summary>
    public Vector3 MoveAndSlide(Vector3 from, Vector3 delta, Vector3 forward, NavFootprint footprint)
    {
        var move = new Vector2(delta.X, delta.Z);
        float length = move.Length();
        if (!(length > 1e-7f))
        {
            return from;
        }

        var heading = Heading(forward);
        var p = Flat(from);
        float step = MathF.Max(MathF.Min(footprint.Radius * 0.5f, CellSize * 2f), CellSize * 0.5f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / step), 1, MaxSubSteps);
        var part = move / steps;
        float partLength = length / steps;
        float depth = Penetration(p, heading, footprint);
        for (int s = 0; s < steps; s++)
        {
            var q = Resolve(p + part, heading, footprint, (partLength * 1.5f) + Tolerance);
            float qDepth = Penetration(q, heading, footprint);
            if (qDepth > MathF.Max(depth, Tolerance))
            {
                // A corner: try the move's two axes on their own before giving up.
                if (!TryAxis(p, new Vector2(part.X, 0f), heading, footprint, depth, ref q, ref qDepth)
                    && !TryAxis(p, new Vector2(0f, part.Y), heading, footprint, depth, ref q, ref qDepth))
                {
                    break;
                }
            }

            p = q;
            depth = qDepth;
        }

        return new Vector3(p.X, from.Y, p.Y);
    }

    /// <summary>True when a disc of <paramref name="radius"/> can go straight from <paramref name="a"/> to <paramref name="b"/> on the surface.</summary>
    public bool IsClear(Vector3 a, Vector3 b, float radius)
    {
        var from = Flat(a);
        var to = Flat(b);
        float length = Vector2.Distance(from, to);
        float need = radius - Tolerance;
        if (length < 1e-6f)
        {
            return DistanceAt(from) >= need;
        }

        // March along the line by the room the field reports (no edge is nearer than that), never by less
        // than a fraction of a cell, so a long clear line costs a few lookups.
        var dir = (to - from) / length;
        float minStep = CellSize * 0.25f;
        float t = 0f;
        while (true)
        {
            float d = DistanceAt(from + (dir * t));
            if (d < need)
            {
                return false;
            }

            if (t >= length)
            {
                return true;
            }

            t = MathF.Min(length, t + MathF.Max(d - need, minStep));
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Heading(Vector3 forward)
    {
        var f = new Vector2(forward.X, forward.Z);
        float length = f.Length();
        return length > 1e-6f ? f / length : Vector2.UnitY;
    }

    // How far the body reaches over the edge at its deepest disc (0 when it lies on the surface).
    private float Penetration(Vector2 p, Vector2 heading, NavFootprint footprint)
    {
        float worst = 0f;
        for (int i = 0; i < footprint.DiscCount; i++)
        {
            float over = footprint.Radius - DistanceAt(p + footprint.DiscOffset(i, heading));
            worst = MathF.Max(worst, over);
        }

        return worst;
    }

    // Pushes each disc that reaches over the edge back out along the field, within a budget, so one move
    // never throws the body far.
    private Vector2 Resolve(Vector2 p, Vector2 heading, NavFootprint footprint, float budget)
    {
        for (int iteration = 0; iteration < ResolveIterations && budget > 0f; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < footprint.DiscCount; i++)
            {
                var c = p + footprint.DiscOffset(i, heading);
                float over = footprint.Radius - DistanceAt(c);
                if (over <= 0f)
                {
                    continue;
                }

                var g = GradientAt(c);
                if (g == Vector2.Zero)
                {
                    continue;
                }

                float push = MathF.Min(over, budget);
                p += g * push;
                budget -= push;
                pushed = true;
            }

            if (!pushed)
            {
                break;
            }
        }

        return p;
    }

    private bool TryAxis(Vector2 p, Vector2 part, Vector2 heading, NavFootprint footprint, float depth, ref Vector2 q, ref float qDepth)
    {
        float length = part.Length();
        if (length < 1e-7f)
        {
            return false;
        }

        var candidate = Resolve(p + part, heading, footprint, (length * 1.5f) + Tolerance);
        float candidateDepth = Penetration(candidate, heading, footprint);
        if (candidateDepth > MathF.Max(depth, Tolerance))
        {
            return false;
        }

        q = candidate;
        qDepth = candidateDepth;
        return true;
    }

    private bool NearestCellWithClearance(Vector2 p, float radius, float maxDistance, out Vector2 best)
    {
        best = p;
        TryGetCell(p, out int cx, out int cz);
        int reach = Math.Min((int)MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Height));
        float bestSq = maxDistance * maxDistance;
        bool found = false;
        float need = radius + (CellSize * 0.5f);
        for (int r = 0; r <= reach; r++)
        {
            // Cells on ring r are at least (r - 1) cells away: stop once nothing on it can beat the best.
            float ringNear = MathF.Max(0f, (r - 1) * CellSize);
            if (found && ringNear * ringNear > bestSq)
            {
                break;
            }

            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Height)
                {
                    continue;
                }

                bool edgeRow = z == cz - r || z == cz + r;
                int stride = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int x = cx - r; x <= cx + r; x += stride)
                {
                    if (x < 0 || x >= Width || _distance[(z * Width) + x] < need)
                    {
                        continue;
                    }

                    var c = CellCenter(x, z);
                    float dSq = Vector2.DistanceSquared(c, p);
                    if (dSq <= bestSq)
                    {
                        bestSq = dSq;
                        best = c;
                        found = true;
                    }
                }
            }
        }

        return found;
    }
}
