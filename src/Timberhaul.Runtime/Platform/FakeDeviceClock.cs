namespace Timberhaul.Runtime.Platform;

/// <summary>A clock that stands still until a test sets or advances it.</summary>
public sealed class FakeDeviceClock : IDeviceClock
{
    private DateTime _utcNow;

    /// <summary>Starts at <paramref name="utcNow"/> (an unspecified kind counts as UTC) in the given zone, UTC if none.</summary>
    public FakeDeviceClock(DateTime utcNow, TimeZoneInfo? timeZone = null)
    {
        UtcNow = utcNow;
        TimeZone = timeZone ?? TimeZoneInfo.Utc;
    }

    /// <summary>Starts at 2026-01-01 00:00:00 UTC.</summary>
    public FakeDeviceClock()
        : this(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))
    {
    }

    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        };
    }

    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(_utcNow, TimeZone);

    public TimeZoneInfo TimeZone { get; set; }

    public long UnixSeconds => new DateTimeOffset(_utcNow).ToUnixTimeSeconds();

    /// <summary>Moves the clock forward (or back, with a negative span).</summary>
    public void Advance(TimeSpan span) => _utcNow = _utcNow.Add(span);
}
