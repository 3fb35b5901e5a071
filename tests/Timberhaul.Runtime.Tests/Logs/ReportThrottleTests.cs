/*
 * Checks that ReportThrottle picks Warning for the first failure of an interval and Debug for the
 * repeats, using a clock the test sets by hand.
 */
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Tests.Logs;

public sealed class ReportThrottleTests
{
    [Fact]
    public void A_repeating_failure_warns_once_per_interval_and_again_at_once_after_a_success()
    {
        long now = 0;
        var throttle = new ReportThrottle(TimeSpan.FromMinutes(5), () => now);
        var levels = new List<LogLevel>();
        // At 299,999 ms the interval is one short; at 300,000 it is over and the warning returns.
        foreach (long at in new long[] { 0, 5_000, 10_000, 299_999, 300_000, 305_000 })
        {
            now = at;
            levels.Add(throttle.Next());
        }

        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Debug, LogLevel.Debug, LogLevel.Debug, LogLevel.Warning, LogLevel.Debug }, levels);

        throttle.Reset();
        // Only 6 s after the last warning, so the reset alone explains the new one.
        now = 306_000;
        Assert.Equal(LogLevel.Warning, throttle.Next());
    }
}
