/*
 * Checks the shipped level rows against the island files and against each other, so that a slip in
 * the data fails here. Rows are walked in order, each compared with the one before it.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Tables;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Content;

/// <summary>A lint of the level table and the island files as shipped.</summary>
public sealed class LevelTableContentTests
{
    [Fact]
    public void The_level_table_has_one_row_per_island_in_level_order_and_grows_like_an_idle_game()
    {
        // Makes Load read the table afresh inside this test, so that its errors reach the log
        // capture.
        DataTables.ClearCache();
        using var cap = Log.Capture();
        var rows = LevelDataTable.Load().Sheet1;
        int islands = IslandDescriptions.LoadAll().Count;

        Assert.Empty(cap.Errors);
        Assert.True(rows.Count >= 10);
        Assert.Equal(islands, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i, rows[i].level);
            Assert.True(BigFloat.TryParse(rows[i].rewardCoin, out var coins) && coins > new BigFloat(0f, 0), $"row {i}");
            Assert.True(rows[i].spawnTime1 > 0f && rows[i].spawnTime5 > 0f);
            if (i == 0)
            {
                continue;
            }

            var previous = BigFloat.Parse(rows[i - 1].rewardCoin);
            // The coin reward must grow by a factor of 1.5 to 3 per level: after 100, anything
            // from 150 to 300 passes.
            double growth = Magnitude(coins) / Magnitude(previous);
            Assert.InRange(growth, 1.5f, 3f);
            Assert.True(rows[i].rewardGem >= rows[i - 1].rewardGem);
            Assert.True(rows[i].coinFactor1 > rows[i - 1].coinFactor1);
            Assert.True(rows[i].spawnTime1 >= rows[i - 1].spawnTime1);
        }
    }

    /// <summary>
    /// Folds the value and its exponent into one double, so that rewards with different exponents
    /// can be divided.
    /// </summary>
    private static double Magnitude(BigFloat number) => number.value * Math.Pow(BigFloat.DELTA, number.nID);
}
