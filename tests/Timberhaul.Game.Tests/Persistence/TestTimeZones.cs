namespace Timberhaul.Game.Tests.Persistence;

/// <summary>Time zones for the calendar tests, made by hand so they do not depend on the machine's zone database.</summary>
internal static class TestTimeZones
{
    /// <summary>Central European time with summer time (last Sunday of March 02:00 → 03:00, last Sunday of October 03:00 → 02:00).</summary>
    public static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Berlin",
        TimeSpan.FromHours(1),
        "Test Berlin",
        "CET",
        "CEST",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });
}
