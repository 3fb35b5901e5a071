using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Counts play days by calendar days of the player's time zone. The day of the trusted time (local midnight
/// to midnight, the zone's offset at that moment, so daylight saving moves nothing) counts once it lies
/// after the highest day counted so far, which is kept: a clock set back, a flight west or a summer-time
/// change back into an earlier day opens nothing again, and a clock far ahead gives one day, not many.
/// </summary>
public static class PlayDayCounter
{
    /// <summary>The local calendar day (days since 1970-01-01) of an epoch-seconds moment in a zone.</summary>
    public static long LocalDayOf(long epochSeconds, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var utc = DateTimeOffset.FromUnixTimeSeconds(epochSeconds).UtcDateTime;
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return (long)(local.Date - DateTime.UnixEpoch.Date).TotalDays;
    }

    /// <summary>
    /// Whether <paramref name="today"/> opens a new play day after <paramref name="lastCounted"/> (null before
    /// the first), and the day to keep: the higher of the two.
    /// </summary>
    public static (bool NewDay, long Keep) Next(long? lastCounted, long today) =>
        lastCounted is long last && today <= last ? (false, last) : (true, today);

    /// <summary>
    /// Counts today in the save when it is a new play day: adds one to the play-day count and keeps the day.
    /// A save from before the kept day counts from its last alive stamp. True when a day was added.
    /// </summary>
    public static bool CountToday(TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        long now = TrustedTime.Now();
        long today = LocalDayOf(now, zone);
        var store = PlayerPrefsManager.Store;
        long? last = store.HasKey(UserData.LAST_PLAY_DAY) ? store.GetInt(UserData.LAST_PLAY_DAY, 0)
            : PlayerPrefsManager.OfflineTimeStamp > 0 ? LocalDayOf(PlayerPrefsManager.OfflineTimeStamp, zone) : null;
        var (newDay, keep) = Next(last, today);
        store.SetInt(UserData.LAST_PLAY_DAY, (int)Math.Clamp(keep, 0, int.MaxValue));
        if (newDay)
        {
            PlayerPrefsManager.PlayDayCount = PlayerPrefsManager.PlayDayCount + 1;
        }

        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"[PlayDayCounter] day {today}, last counted {(last?.ToString(CultureInfo.InvariantCulture) ?? "none")}: {(newDay ? "a new play day" : "the same play day")} ({PlayerPrefsManager.PlayDayCount})"));
        return newDay;
    }
}
