using Timberhaul.Game.Core;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The time the game counts with for its stamps, days, time away and cooldowns: the device clock, but
/// never earlier than the latest moment already trusted, which is kept in the store (with the alive
/// stamps as evidence from saves that predate it). A clock set back therefore stands still at that
/// moment until the real time has caught up: no day, cooldown or time away opens twice. A clock set
/// forward is believed, and so its jump is credited once. A network time answer raises the moment too.
/// </summary>
public static class TrustedTime
{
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

        return highest;
    }

    /// <summary><see cref="Now"/> as the store keeps stamps.</summary>
    public static int NowStamp => (int)Math.Clamp(Now(), int.MinValue, int.MaxValue);

    /// <summary>The latest trusted moment in epoch seconds (0 before the first).</summary>
    public static long Highest => Math.Max(
        PlayerPrefsManager.HighestTimeStamp,
        Math.Max(PlayerPrefsManager.OfflineTimeStamp, PlayerPrefsManager.OnlineTimeStamp));

    /// <summary>Takes a trusted moment (a checked network answer, say): later ones raise <see cref="Highest"/>.</summary>
    public static void Offer(long epochSeconds)
    {
        if (epochSeconds > PlayerPrefsManager.HighestTimeStamp)
        {
            PlayerPrefsManager.HighestTimeStamp = (int)Math.Min(epochSeconds, int.MaxValue);
        }
    }
}
