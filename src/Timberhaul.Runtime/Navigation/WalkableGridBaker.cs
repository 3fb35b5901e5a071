using System.Numerics;
using System.Runtime.CompilerServices;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// Bakes a <see cref="WalkableGrid"/> from shapes in world space: the cells whose centres lie inside a
/// walkable shape are ground, then every blocked shape cuts its cells out (blocked wins). The grid covers
/// the walkable shapes with a margin of blocked cells around them; each cell then gets its exact distance
/// to the nearest cell of the other kind.
/// </summary>
public static class WalkableGridBaker
{
    /// <summary>Most cells a grid may have; a larger surface is baked with coarser cells.</summary>
    public const int MaxCells = 16_000_000;

    /// <summary>Bakes the surface of <paramref name="shapes"/> (world x, z) with cells of <paramref name="cellSize"/>.</summary>
    /// <remarks>Its loops are compiled fully optimised at once: a grid is baked while a level starts, before tiering would.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static WalkableGrid Bake(IReadOnlyList<NavShape> shapes, float cellSize, float margin)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a size above 0.");
        }

        margin = float.IsFinite(margin) ? MathF.Max(margin, cellSize) : cellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var shape in shapes)
        {
            if (shape.Area == NavArea.Walkable)
            {
                Grow(shape, ref min, ref max);
            }
        }

        if (min.X > max.X)
        {
            // Nothing to walk on: a single blocked cell.
            return new WalkableGrid(Vector2.Zero, cellSize, 1, 1, new[] { -cellSize * 0.5f });
        }

        min -= new Vector2(margin);
        max += new Vector2(margin);
        var size = max - min;
        while ((double)MathF.Ceiling(size.X / cellSize) * MathF.Ceiling(size.Y / cellSize) > MaxCells)
        {
            cellSize *= 1.5f;
        }

        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int height = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        var cells = new bool[width * height];
        var crossings = new List<float>();
        foreach (var shape in shapes)
        {
            if (shape.Area == NavArea.Walkable)
            {
                Fill(cells, width, height, min, cellSize, shape, true, crossings);
            }
        }

        foreach (var shape in shapes)
        {
            if (shape.Area == NavArea.Blocked)
            {
                Fill(cells, width, height, min, cellSize, shape, false, crossings);
            }
        }

        var toBlocked = new double[cells.Length];
        var toWalkable = new double[cells.Length];
        DistanceTransform.Run(cells, false, width, height, toBlocked);
        DistanceTransform.Run(cells, true, width, height, toWalkable);

        // Cell centres sit half a cell inside the edge between a walkable and a blocked cell.
        var distance = new float[cells.Length];
        float far = (width + height) * cellSize;
        for (int i = 0; i < cells.Length; i++)
        {
            double squared = cells[i] ? toBlocked[i] : toWalkable[i];
            float d = squared >= DistanceTransform.Far ? far : ((float)Math.Sqrt(squared) - 0.5f) * cellSize;
            distance[i] = cells[i] ? d : -d;
        }

        return new WalkableGrid(min, cellSize, width, height, distance);
    }

    private static void Grow(NavShape shape, ref Vector2 min, ref Vector2 max)
    {
        if (shape.IsCircle)
        {
            min = Vector2.Min(min, shape.Center - new Vector2(shape.Radius));
            max = Vector2.Max(max, shape.Center + new Vector2(shape.Radius));
            return;
        }

        foreach (var c in shape.Corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fill(bool[] cells, int width, int height, Vector2 origin, float cellSize, NavShape shape, bool value, List<float> crossings)
    {
        if (shape.IsCircle)
        {
            FillCircle(cells, width, height, origin, cellSize, shape.Center, shape.Radius, value);
            return;
        }

        var corners = shape.Corners;
        float top = float.MinValue;
        float bottom = float.MaxValue;
        foreach (var c in corners)
        {
            top = MathF.Max(top, c.Y);
            bottom = MathF.Min(bottom, c.Y);
        }

        int z0 = Math.Max(0, (int)MathF.Floor(((bottom - origin.Y) / cellSize) - 0.5f));
        int z1 = Math.Min(height - 1, (int)MathF.Ceiling(((top - origin.Y) / cellSize) - 0.5f));
        int n = corners.Count;
        for (int z = z0; z <= z1; z++)
        {
            // Even-odd rule along the row through the cell centres.
            float zc = origin.Y + ((z + 0.5f) * cellSize);
            crossings.Clear();
            for (int i = 0; i < n; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % n];
                if ((a.Y <= zc) != (b.Y <= zc))
                {
                    crossings.Add(a.X + ((zc - a.Y) * (b.X - a.X) / (b.Y - a.Y)));
                }
            }

            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                FillSpan(cells, width, origin.X, cellSize, z, crossings[k], crossings[k + 1], value);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillCircle(bool[] cells, int width, int height, Vector2 origin, float cellSize, Vector2 center, float radius, bool value)
    {
        int z0 = Math.Max(0, (int)MathF.Floor(((center.Y - radius - origin.Y) / cellSize) - 0.5f));
        int z1 = Math.Min(height - 1, (int)MathF.Ceiling(((center.Y + radius - origin.Y) / cellSize) - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float dz = origin.Y + ((z + 0.5f) * cellSize) - center.Y;
            float halfSq = (radius * radius) - (dz * dz);
            if (halfSq < 0f)
            {
                continue;
            }

            float half = MathF.Sqrt(halfSq);
            FillSpan(cells, width, origin.X, cellSize, z, center.X - half, center.X + half, value);
        }
    }

    // Cells of row z whose centres lie in [left, right].
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillSpan(bool[] cells, int width, float originX, float cellSize, int z, float left, float right, bool value)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(((left - originX) / cellSize) - 0.5f));
        int x1 = Math.Min(width - 1, (int)MathF.Floor(((right - originX) / cellSize) - 0.5f));
        int row = z * width;
        for (int x = x0; x <= x1; x++)
        {
            cells[row + x] = value;
        }
    }
}
