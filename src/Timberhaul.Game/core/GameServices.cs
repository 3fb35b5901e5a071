using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Core;

/// <summary>
/// The host's services as game code reaches them: the device clock, the seeded random source and the
/// running application version. The bootstrap sets them from the engine's services; tests may set them.
/// </summary>
public static class GameServices
{
    private static IDeviceClock? _clock;
    private static IRandomSource? _random;

    /// <summary>The device clock (wall time and time zone).</summary>
    public static IDeviceClock Clock
    {
        get => _clock ?? throw new InvalidOperationException("GameServices.Clock is not set; GameBootstrap.Configure sets it.");
        set => _clock = value;
    }

    /// <summary>True once a clock is set (tools that check a save outside a game run have none).</summary>
    public static bool HasClock => _clock != null;

    /// <summary>The gameplay random source; a seed replays a run.</summary>
    public static IRandomSource Random
    {
        get => _random ?? throw new InvalidOperationException("GameServices.Random is not set; GameBootstrap.Configure sets it.");
        set => _random = value;
    }

    /// <summary>Notices about the save for the player (a repaired file, a save from a newer version); shown as popups.</summary>
    public static SaveNoticeQueue SaveNotices { get; set; } = new();

    /// <summary>The running application version ("major.minor.patch").</summary>
    public static string AppVersion { get; set; } = "1.0.0";

    /// <summary>Whole seconds since 1970-01-01 UTC by the device clock, as the store keeps time stamps.</summary>
    public static int NowStamp => (int)Math.Clamp(Clock.UnixSeconds, int.MinValue, int.MaxValue);
}
