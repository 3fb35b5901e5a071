using System.Text.Json.Serialization;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Desktop;

/// <summary>
/// The player's settings kept beside the save in settings.json: the network time server, full screen and
/// the window size, and reduced motion. Sound and vibration stay in the save with the rest of the game.
/// </summary>
public sealed record DesktopSettings
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>
    /// The smallest window the HUD is laid out for is 640 × 360, either way round (a portrait window is
    /// 360 × 640): each side at least <see cref="MinWindowSide"/>, the longer one at least <see cref="MinLongSide"/>.
    /// </summary>
    public const int MinWindowSide = 360;
    public const int MinLongSide = 640;
    public const int MaxWindowSide = 16384;

    /// <summary>Host name or address of the SNTP server that checks the device clock.</summary>
    [JsonPropertyName("ntpServer")]
    public string NtpServer { get; init; } = NetworkTimeSettings.DefaultServerHost;

    /// <summary>The window opens in full screen.</summary>
    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; init; }

    /// <summary>Size of the window when not in full screen, as the player last left it.</summary>
    [JsonPropertyName("windowWidth")]
    public int WindowWidth { get; init; } = DefaultWindowWidth;

    [JsonPropertyName("windowHeight")]
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>No camera shake and other motion that is only for show.</summary>
    [JsonPropertyName("reduceMotion")]
    public bool ReduceMotion { get; init; }

    /// <summary>Seconds the local ad stand-in takes to load an ad.</summary>
    [JsonPropertyName("adLoadDelay")]
    public float AdLoadDelay { get; init; } = 1.5f;

    /// <summary>Share of ad loads that find an ad (0 … 1); below 1 the "not ready" paths run.</summary>
    [JsonPropertyName("adFillRate")]
    public float AdFillRate { get; init; } = 1f;

    /// <summary>Seconds a rewarded ad of the stand-in plays.</summary>
    [JsonPropertyName("adSeconds")]
    public float AdSeconds { get; init; } = 5f;

    /// <summary>The ad banner strip shows at the bottom of the screen.</summary>
    [JsonPropertyName("adBanner")]
    public bool AdBanner { get; init; } = true;

    public static bool IsWindowWidth(int width) => width is >= MinWindowSide and <= MaxWindowSide;

    public static bool IsWindowHeight(int height) => height is >= MinWindowSide and <= MaxWindowSide;

    /// <summary>
    /// A window size that can open: each side at most the screen's (when it is known) and
    /// <see cref="MaxWindowSide"/>, and never below the smallest window (which wins on a smaller screen).
    /// </summary>
    public static (int Width, int Height) ClampWindow(int width, int height, (int Width, int Height)? screen)
    {
        int w = Math.Clamp(width, MinWindowSide, Math.Max(MinWindowSide, Math.Min(MaxWindowSide, screen?.Width ?? MaxWindowSide)));
        int h = Math.Clamp(height, MinWindowSide, Math.Max(MinWindowSide, Math.Min(MaxWindowSide, screen?.Height ?? MaxWindowSide)));
        if (Math.Max(w, h) < MinLongSide)
        {
            if (w >= h)
            {
                w = MinLongSide;
            }
            else
            {
                h = MinLongSide;
            }
        }

        return (w, h);
    }
}
