/*
 * Checks that TreeSlotGrid keeps its cell count within the limit however far apart the slots lie,
 * and still finds each one.
 */
using Timberhaul.Game.World.Trees;

namespace Timberhaul.Game.Tests.World;

public sealed class TreeSlotGridTests
{
    [Theory]
    [InlineData(21474836.47f)]
    [InlineData(2000000f)]
    [InlineData(40f)]
    public void Slots_spread_far_apart_widen_the_cells_instead_of_growing_the_grid_and_are_still_found(float far)
    {
        var grid = new TreeSlotGrid();
        grid.Build([0f, 3f, far], [0f, 1f, -far]);

        Assert.InRange(grid.CellsX, 1, TreeSlotGrid.MaxCellsPerAxis);
        Assert.InRange(grid.CellsZ, 1, TreeSlotGrid.MaxCellsPerAxis);
        // At 21474836 floats lie 2 apart, so far - 1 and far + 1 both round to far and the second
        // box shrinks to a point. Distinct drops slots that both queries return.
        Assert.Equal([0, 1, 2], Query(grid, -1f, 4f, -1f, 2f).Concat(Query(grid, far - 1f, far + 1f, -far - 1f, -far + 1f)).Distinct().Order());
    }

    private static List<int> Query(TreeSlotGrid grid, float x0, float x1, float z0, float z1)
    {
        var found = new List<int>();
        if (grid.GetCellRange(x0, x1, z0, z1, out int cx0, out int cx1, out int cz0, out int cz1))
        {
            for (int cz = cz0; cz <= cz1; cz++)
            {
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    found.AddRange(grid.CellSlots(cx, cz).ToArray());
                }
            }
        }

        return found;
    }
}
