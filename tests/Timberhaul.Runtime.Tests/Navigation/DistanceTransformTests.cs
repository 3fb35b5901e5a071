/*
 * Compares DistanceTransform.Run with a brute-force search on random grids of several shapes and
 * densities. Nearest tries every feature for every cell, which is slow but simple enough to serve
 * as the reference. The fixed seeds make a failing grid repeatable.
 */
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Runtime.Tests.Navigation;

/// <summary>The grid's distance transform, spread over the cores, against the plain search it must match exactly.</summary>
public sealed class DistanceTransformTests
{
    [Theory]
    [InlineData(1, 1, 0.5, 1)]
    [InlineData(97, 61, 0.02, 2)]
    [InlineData(61, 97, 0.3, 3)]
    [InlineData(200, 3, 0.1, 4)]
    [InlineData(40, 40, 0.0, 5)]
    public void Every_cell_gets_the_squared_distance_to_its_nearest_feature(int width, int height, double share, int seed)
    {
        var random = new Random(seed);
        var cells = new bool[width * height];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = random.NextDouble() < share;
        }

        var result = new double[cells.Length];
        DistanceTransform.Run(cells, true, width, height, result);

        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                // Compared without tolerance: squared distances between cells are whole numbers,
                // which a double holds exactly at these sizes.
                Assert.Equal(Nearest(cells, width, height, x, z), result[(z * width) + x]);
            }
        }
    }

    private static double Nearest(bool[] cells, int width, int height, int x, int z)
    {
        // Stays the answer when the grid has no feature, as in the case with share 0.
        double best = DistanceTransform.Far;
        for (int fz = 0; fz < height; fz++)
        {
            for (int fx = 0; fx < width; fx++)
            {
                if (cells[(fz * width) + fx])
                {
                    // The distance stays squared: a feature 3 cells across and 4 down gives 25,
                    // not 5.
                    best = Math.Min(best, ((double)(fx - x) * (fx - x)) + ((double)(fz - z) * (fz - z)));
                }
            }
        }

        return best;
    }
}
