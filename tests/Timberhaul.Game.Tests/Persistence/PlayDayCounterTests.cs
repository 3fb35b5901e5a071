/*
 * Checks when a start of the game opens a new play day, judged by the calendar of the player's
 * time zone. Each case sets the fake clock and zone, asks PlayDayCounter, then writes the alive
 * stamp as a running game would, so the next start is judged against what the previous one left in
 * the store. The store and clock are static properties, which is why the class shares a serial
 * collection with the other time bank tests.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// Play days by the player's calendar: starts of the game at moments given in UTC, each in a time zone,
/// and which of them opened a new play day.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class PlayDayCounterTests : IDisposable
{
    private static readonly TimeZoneInfo Berlin = TestTimeZones.Berlin;

    /// <summary>
    /// Custom zones without adjustment rules keep one offset all year and do not depend on the zone
    /// data of the machine. Berlin is the zone used for the summer time cases.
    /// </summary>
    private static readonly TimeZoneInfo NewYork = TimeZoneInfo.CreateCustomTimeZone("Test/NewYork", TimeSpan.FromHours(-5), "Test New York", "EST");
    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.CreateCustomTimeZone("Test/Tokyo", TimeSpan.FromHours(9), "Test Tokyo", "JST");

    private readonly InMemoryKeyValueStore _store = new();
    private readonly FakeDeviceClock _clock = new();

    public PlayDayCounterTests()
    {
        PlayerPrefsManager.Store = _store;
        GameServices.Clock = _clock;
    }

    public void Dispose() => _store.Dispose();

    // Each start: "UTC moment @ zone". Expected: "new" or "-" for each start.
    [Theory]
    [InlineData("the same day twice", "03-10 08:00 @B, 03-10 20:00 @B", "new -")]
    [InlineData("local midnight, not UTC midnight", "03-10 22:30 @B, 03-10 23:10 @B", "new new")]
    [InlineData("summer time begins overnight", "03-28 22:30 @B, 03-29 00:30 @B, 03-29 21:30 @B", "new new -")]
    [InlineData("summer time ends: the repeated hour is the same day", "10-25 00:30 @B, 10-25 01:30 @B, 10-25 22:59 @B", "new - -")]
    [InlineData("a flight west back into yesterday opens nothing", "03-10 23:30 @B, 03-11 02:00 @N, 03-11 06:00 @N, 03-12 06:00 @N", "new - - new")]
    [InlineData("a flight east into tomorrow counts once", "03-10 15:00 @N, 03-10 16:00 @T, 03-10 20:00 @T", "new new -")]
    [InlineData("a clock set back replays no day", "03-10 12:00 @B, 03-08 12:00 @B, 03-10 18:00 @B", "new - -")]
    [InlineData("a clock far ahead gives one day", "03-10 12:00 @B, 04-30 12:00 @B, 04-30 18:00 @B", "new new -")]
    public void A_play_day_opens_once_per_calendar_day_of_the_players_zone(string situation, string starts, string expected)
    {
        // The date that counts is the local one. 03-10 23:10 UTC is already 00:10 on 03-11 in
        // Berlin, so it opens a day. After 03-10 23:30 in Berlin (local 03-11), 03-11 02:00 in New
        // York is 21:00 on 03-10, an earlier date, and opens nothing.
        var seen = new List<string>();
        foreach (string start in starts.Split(", "))
        {
            var parts = start.Split(" @");
            _clock.UtcNow = DateTime.ParseExact("2026-" + parts[0], "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            // A letter other than B or N falls through to Tokyo, so a mistyped zone in a new case
            // would not fail here.
            _clock.TimeZone = parts[1] switch { "B" => Berlin, "N" => NewYork, _ => Tokyo };
            seen.Add(PlayDayCounter.CountToday(_clock.TimeZone) ? "new" : "-");
            // Written after the count, so a start is compared with the stamp of the start before
            // it and not with its own.
            PlayerPrefsManager.OfflineTimeStamp = TrustedTime.NowStamp;
        }

        Assert.True(string.Join(" ", seen) == expected, $"{situation}: {string.Join(" ", seen)}");
        Assert.Equal(seen.Count(s => s == "new"), PlayerPrefsManager.PlayDayCount);
    }

    [Fact]
    public void A_save_from_before_the_kept_day_counts_from_its_last_alive_stamp()
    {
        _clock.UtcNow = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        // One hour earlier is 11:00 on the same UTC day. Only this stamp and the total are set, as
        // the save holds no counted day yet.
        PlayerPrefsManager.OfflineTimeStamp = TrustedTime.NowStamp - 3600;
        PlayerPrefsManager.PlayDayCount = 4;

        Assert.False(PlayDayCounter.CountToday(TimeZoneInfo.Utc));
        _clock.Advance(TimeSpan.FromDays(1));
        Assert.True(PlayDayCounter.CountToday(TimeZoneInfo.Utc));
        // 4 plus one: the first call added nothing, since the stamp already lay in that day, and
        // the call a day later added 1.
        Assert.Equal(5, PlayerPrefsManager.PlayDayCount);
    }
}
