using System.Globalization;

namespace Timberhaul.Desktop.Tools;

/// <summary>Median and tail percentiles of frame times in milliseconds (nearest-rank percentiles).</summary>
public readonly record struct FrameTimeStats(int Frames, double Median, double P95, double P99, double Mean)
{
    public static FrameTimeStats Of(IReadOnlyList<double> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (times.Count == 0)
        {
            return default;
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        return new FrameTimeStats(sorted.Length, Percentile(sorted, 50), Percentile(sorted, 95), Percentile(sorted, 99), sorted.Average());
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value with at least p % of the values at or below it.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Length == 0)
        {
            return 0;
        }

        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"median {Median:0.00}, p95 {P95:0.00}, p99 {P99:0.00}, mean {Mean:0.00} over {Frames} frames");
}
