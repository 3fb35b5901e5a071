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
