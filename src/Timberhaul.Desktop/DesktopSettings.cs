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

    /// <summary>The smallest window the HUD is laid out for; smaller sizes are raised to it.</summary>
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;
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

    public static bool IsWindowWidth(int width) => width is >= MinWindowWidth and <= MaxWindowSide;

    public static bool IsWindowHeight(int height) => height is >= MinWindowHeight and <= MaxWindowSide;

    /// <summary>
    /// A window size that can open: each side at least the minimum and at most the screen's (when it is
    /// known) or <see cref="MaxWindowSide"/>.
    /// </summary>
    public static (int Width, int Height) ClampWindow(int width, int height, (int Width, int Height)? screen) => (
        Math.Clamp(width, MinWindowWidth, Math.Max(MinWindowWidth, Math.Min(MaxWindowSide, screen?.Width ?? MaxWindowSide))),
        Math.Clamp(height, MinWindowHeight, Math.Max(MinWindowHeight, Math.Min(MaxWindowSide, screen?.Height ?? MaxWindowSide))));
}
