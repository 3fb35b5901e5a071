/*
 * Checks nearest-rank percentiles of frame times, first on a sorted array and then through the
 * statistics built from a list.
 */
using Timberhaul.Desktop.Tools;

namespace Timberhaul.Desktop.Tests.Autoplay;

public sealed class FrameTimeStatsTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(95, 95)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(0.5, 1)]
    public void Percentiles_are_nearest_rank_over_the_sorted_times(double percentile, double expected)
    {
        // 1 … 100 in a scrambled order.
        double[] times = Enumerable.Range(1, 100).Select(i => (double)((i * 37) % 100) + 1).ToArray();
        // Percentile expects ascending input. With the values 1 to 100, rank and value agree, and
        // 0.5 rounds up to rank 1.
        var sorted = times.OrderBy(t => t).ToArray();

        Assert.Equal(expected, FrameTimeStats.Percentile(sorted, percentile));
    }

    [Fact]
    public void A_few_slow_frames_move_the_tail_and_not_the_median()
    {
        var times = Enumerable.Repeat(10.0, 97).Concat(new[] { 40.0, 50.0, 60.0 }).ToList();

        var stats = FrameTimeStats.Of(times);

        Assert.Equal(10.0, stats.Median);
        Assert.Equal(10.0, stats.P95);
        // Ranks 98 to 100 hold 40, 50 and 60, so rank 99 is 50.
        Assert.Equal(50.0, stats.P99);
        Assert.Equal(100, stats.Frames);
    }
}
