namespace Timberhaul.Runtime.Platform;

/// <summary>The device's wall clock and time zone. Game code reads time only through this, so tests can fake it.</summary>
public interface IDeviceClock
{
    /// <summary>The current moment in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The current moment in the device's time zone.</summary>
    DateTime LocalNow { get; }

    /// <summary>The device's time zone.</summary>
    TimeZoneInfo TimeZone { get; }

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    long UnixSeconds { get; }
}
