namespace Timberhaul.Runtime.Platform;

/// <summary>The real clock of the machine and its local time zone.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    /// <summary>The shared instance; the clock has no state of its own.</summary>
    public static SystemDeviceClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, TimeZone);

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;

    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
