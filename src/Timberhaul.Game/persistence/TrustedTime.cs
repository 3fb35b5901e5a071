using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The time the game counts with for its stamps, days, time away and cooldowns: the device clock, but
/// never earlier than the latest moment already trusted, which is kept in the store (with the alive
/// stamps as evidence from saves that predate it). A clock set back therefore stands still at that
/// moment until the real time has caught up: no day, cooldown or time away opens twice. A clock set
/// forward is believed, and so its jump is credited once.
/// <para>
/// A stored moment can also be wrong (a device clock that once ran years ahead and was corrected, a
/// damaged save), and would freeze the game's time until that date. So a checked network answer is
/// trusted over it: when both the network and the device put the real time more than
/// <see cref="NetworkToleranceSeconds"/> before the stored moment, the moment and every stamp beyond it
/// come back to the network time. Without a network answer, a stored moment more than
/// <see cref="ImpossibleLeadSeconds"/> ahead of the device clock is taken as damaged and the stamps come
/// back to the device time; nobody sets a clock back by a month to replay a day, and a network answer
/// later in the run puts a genuine moment back.
/// </para>
/// </summary>
public static class TrustedTime
{
    /// <summary>How far the network may put the real time before the stored moment before it is corrected (device clocks drift).</summary>
    public const long NetworkToleranceSeconds = 3600;

    /// <summary>A stored moment further ahead of the device clock than this (30 days), with no network answer, is damaged.</summary>
    public const long ImpossibleLeadSeconds = 30L * 86400;

    // The store the last network answer was offered for: a new store (a test, a restored save) has none yet.
    private static object? s_answeredStore;

    /// <summary>Epoch seconds now (see the class summary); remembers a later device time as trusted.</summary>
    public static long Now()
    {
        long device = GameServices.Clock.UnixSeconds;
        long highest = Highest;
        if (device > highest)
        {
            Offer(device);
            return device;
        }

        if (highest - device > ImpossibleLeadSeconds && !ReferenceEquals(s_answeredStore, PlayerPrefsManager.Store))
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture,
                "[TrustedTime] The trusted time {0:u} lies {1} days ahead of the device clock and no network time confirms it: taken as damaged, the time stamps come back to the device time",
                DateTimeOffset.FromUnixTimeSeconds(highest).UtcDateTime,
                (highest - device) / 86400));
            BringBack(device);
            return device;
        }

        return highest;
    }

    /// <summary><see cref="Now"/> as the store keeps stamps.</summary>
    public static int NowStamp => (int)Math.Clamp(Now(), int.MinValue, int.MaxValue);

    /// <summary>The latest trusted moment in epoch seconds (0 before the first).</summary>
    public static long Highest => Math.Max(
        PlayerPrefsManager.HighestTimeStamp,
        Math.Max(PlayerPrefsManager.OfflineTimeStamp, PlayerPrefsManager.OnlineTimeStamp));

    /// <summary>Takes a trusted moment: later ones raise <see cref="Highest"/>.</summary>
    public static void Offer(long epochSeconds)
    {
        if (epochSeconds > PlayerPrefsManager.HighestTimeStamp)
        {
            PlayerPrefsManager.HighestTimeStamp = (int)Math.Min(epochSeconds, int.MaxValue);
        }
    }

    /// <summary>
    /// Takes a checked network answer (epoch seconds): a later one raises <see cref="Highest"/>; one that,
    /// with the device clock, puts the real time well before it brings it and the stamps beyond back.
    /// </summary>
    public static void OfferNetwork(long epochSeconds)
    {
        s_answeredStore = PlayerPrefsManager.Store;
        long highest = Highest;
        long realAtLeast = Math.Max(epochSeconds, GameServices.Clock.UnixSeconds);
        if (highest - realAtLeast > NetworkToleranceSeconds)
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture,
                "[TrustedTime] The network time {0:u} is {1} hours before the trusted time {2:u}: the time stamps come back to the network time",
                DateTimeOffset.FromUnixTimeSeconds(epochSeconds).UtcDateTime,
                (highest - epochSeconds) / 3600,
                DateTimeOffset.FromUnixTimeSeconds(highest).UtcDateTime));
            BringBack(epochSeconds);
            return;
        }

        Offer(epochSeconds);
    }

    // Every stamp the game's time is measured from, lowered to the given moment where it lies beyond it.
    private static void BringBack(long epochSeconds)
    {
        int to = (int)Math.Clamp(epochSeconds, 0, int.MaxValue);
        PlayerPrefsManager.HighestTimeStamp = Math.Min(PlayerPrefsManager.HighestTimeStamp, to);
        PlayerPrefsManager.OfflineTimeStamp = Math.Min(PlayerPrefsManager.OfflineTimeStamp, to);
        PlayerPrefsManager.OnlineTimeStamp = Math.Min(PlayerPrefsManager.OnlineTimeStamp, to);
        foreach (int timer in TimeBankManager.TimerIds)
        {
            if (PlayerPrefsManager.GetStartTimerStamp(timer) > to)
            {
                PlayerPrefsManager.SetStartTimerStamp(timer, to);
            }
        }
    }
}
