using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Generates the slots of a tree field from its weight texture and areas. Areas 0 to 2 walk their own grid
/// and read their density from the red, green and blue channel; a pixel whose three channels all exceed
/// 0.1 belongs to area 3 alone, with the smallest channel as density. A cell keeps a tree with probability
/// equal to its density (densities of 0.1 and less never grow), unless a reserved position is within the
/// keep-out radius, and its kind is drawn by the area's kind weights.
/// </summary>
public static class TreeFieldGenerator
{
    /// <summary>Densities at or below this grow nothing; it is also the white-pixel threshold.</summary>
    public const float MinDensity = 0.1f;

    /// <summary>Areas a field can have (red, green, blue and white).</summary>
    public const int MaxAreas = 4;

    /// <summary>
    /// Appends the generated slots (state NotLoad, positions local to the tree manager) to <paramref name="output"/>.
    /// A missing texture or no kinds grows nothing. Areas without kinds or with zero total weight are skipped.
    /// </summary>
    public static void Generate(
        WeightTexture? texture,
        IReadOnlyList<TreeAreaData?>? areas,
        int kindCount,
        in TreeFieldShape shape,
        IReadOnlyList<Vector3>? reservedPositions,
        Vector3 managerWorldPosition,
        IRandomSource random,
        List<SavedTree> output)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(output);
        if (texture == null || areas == null || kindCount <= 0)
        {
            return;
        }

        var cumulative = new float[kindCount];
        int areaCount = Math.Min(areas.Count, MaxAreas);
        for (int a = 0; a < areaCount; a++)
        {
            var area = areas[a];
            if (area == null || area.treeGap <= 0f || !BuildCumulativeWeights(area, cumulative))
            {
                continue;
            }

            GenerateArea(texture, a, area, cumulative, shape, reservedPositions, managerWorldPosition, random, output);
        }
    }

    /// <summary>
    /// Running sums of the kind weights of an area in kind order, divided by the total (kinds the area does
    /// not list store 0). False when the area defines no kind with a positive weight.
    /// </summary>
    public static bool BuildCumulativeWeights(TreeAreaData area, float[] cumulative)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(cumulative);
        Array.Clear(cumulative);
        var spawns = area.treeSpawnDataList;
        if (spawns == null || spawns.Count == 0)
        {
            return false;
        }

        // Weights per kind first (a kind listed twice counts with both weights).
        for (int i = 0; i < spawns.Count; i++)
        {
            var spawn = spawns[i];
            if (spawn != null && spawn.treeId >= 0 && spawn.treeId < cumulative.Length && spawn.weight > 0f && float.IsFinite(spawn.weight))
            {
                cumulative[spawn.treeId] += spawn.weight;
            }
        }

        float sum = 0f;
        for (int k = 0; k < cumulative.Length; k++)
        {
            if (cumulative[k] > 0f)
            {
                sum += cumulative[k];
                cumulative[k] = sum;
            }
        }

        if (sum <= 0f)
        {
            return false;
        }

        for (int k = 0; k < cumulative.Length; k++)
        {
            cumulative[k] /= sum;
        }

        return true;
    }

    /// <summary>The first kind whose cumulative weight exceeds <paramref name="u"/> (the last listed kind if rounding leaves none).</summary>
    public static int PickKind(float[] cumulative, float u)
    {
        int last = 0;
        for (int k = 0; k < cumulative.Length; k++)
        {
            if (cumulative[k] > u)
            {
                return k;
            }

            if (cumulative[k] > 0f)
            {
                last = k;
            }
        }

        return last;
    }

    /// <summary>The density a pixel gives area <paramref name="areaIndex"/>.</summary>
    public static float Density(int areaIndex, float r, float g, float b)
    {
        if (r > MinDensity && g > MinDensity && b > MinDensity)
        {
            return areaIndex == 3 ? MathF.Min(r, MathF.Min(g, b)) : 0f;
        }

        return areaIndex switch
        {
            0 => r,
            1 => g,
            2 => b,
            _ => 0f,
        };
    }

    private static void GenerateArea(
        WeightTexture texture,
        int areaIndex,
        TreeAreaData area,
        float[] cumulative,
        in TreeFieldShape shape,
        IReadOnlyList<Vector3>? reserved,
        Vector3 managerWorldPosition,
        IRandomSource random,
        List<SavedTree> output)
    {
        float gap = area.treeGap;
        int stepsX = (int)(shape.Width / gap);
        int stepsZ = (int)(shape.Length / gap);
        float halfJitter = area.randomIntensity / 2f;
        float spaceSq = shape.SpaceRadius * shape.SpaceRadius;
        for (int ix = 0; ix < stepsX; ix++)
        {
            for (int iz = 0; iz < stepsZ; iz++)
            {
                float x = ix * gap;
                float z = iz * gap;
                if (shape.IsRandomPos)
                {
                    float r1 = random.Range(-halfJitter, halfJitter);
                    float r2 = random.Range(-halfJitter, halfJitter);
                    x += r1 * shape.MaxRandomRadius;
                    z += r2 * shape.MaxRandomRadius;
                }

                int px = (int)(texture.Width * x / shape.Width);
                int pz = (int)(texture.Height * z / shape.Length);
                texture.GetPixel(px, pz, out float r, out float g, out float b);
                float density = Density(areaIndex, r, g, b);
                if (density <= MinDensity || random.NextFloat() >= density)
                {
                    continue;
                }

                var local = new Vector3(x + shape.Origin.X, shape.Origin.Y, z + shape.Origin.Z);
                if (IsReserved(local + managerWorldPosition, reserved, spaceSq))
                {
                    continue;
                }

                int kind = PickKind(cumulative, random.NextFloat());
                output.Add(new SavedTree(kind, local));
            }
        }
    }

    private static bool IsReserved(Vector3 world, IReadOnlyList<Vector3>? reserved, float spaceSq)
    {
        if (reserved == null)
        {
            return false;
        }

        for (int i = 0; i < reserved.Count; i++)
        {
            if (Vector3.DistanceSquared(world, reserved[i]) <= spaceSq)
            {
                return true;
            }
        }

        return false;
    }
}
