/*
 * Checks that the fake clock moves only when told to, and that the system clock follows the
 * machine's time and zone.
 */
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Tests.Platform;

public sealed class FakeDeviceClockTests
{
    private static readonly TimeZoneInfo PlusEight =
        TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    [Fact]
    public void The_clock_stands_still_until_set_or_advanced()
    {
        var clock = new FakeDeviceClock(new DateTime(2026, 1, 1, 20, 0, 0, DateTimeKind.Utc), PlusEight);

        Assert.Equal(1767297600, clock.UnixSeconds);
        // 20:00 UTC plus eight hours is 04:00 on the next day.
        Assert.Equal(new DateTime(2026, 1, 2, 4, 0, 0), clock.LocalNow);

        clock.Advance(TimeSpan.FromHours(3.5));
        Assert.Equal(new DateTime(2026, 1, 1, 23, 30, 0, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(1767297600 + (int)(3.5 * 3600), clock.UnixSeconds);

        // This value carries no kind; the clock must take it as UTC, one minute after the Unix
        // epoch.
        clock.UtcNow = new DateTime(1970, 1, 1, 0, 1, 0);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(60, clock.UnixSeconds);
    }

    [Fact]
    public void The_system_clock_agrees_with_the_machine()
    {
        var clock = SystemDeviceClock.Instance;
        // The clock is read first, so the difference can only be zero or slightly negative.
        Assert.InRange(clock.UnixSeconds - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -2, 0);
        Assert.InRange((clock.UtcNow - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.Equal(TimeZoneInfo.Local, clock.TimeZone);
    }
}
