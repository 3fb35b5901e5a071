using System.Text.Json.Serialization;

namespace Timberhaul.Game.Services.Settings;

/// <summary>
/// The player's own settings, remembered in settings.json beside the save under these keys. Every value has
/// a range and a default (<see cref="PlayerSettingsCheck"/>); sound on/off and vibration on/off stay in the save.
/// </summary>
public sealed record PlayerSettings
{
    /// <summary>Percent, 0 … 100.</summary>
    [JsonPropertyName("masterVolume")]
    public int MasterVolume { get; init; } = 100;

    [JsonPropertyName("musicVolume")]
    public int MusicVolume { get; init; } = 70;

    [JsonPropertyName("effectsVolume")]
    public int EffectsVolume { get; init; } = 100;

    /// <summary>No sound while the window is unfocused or minimised.</summary>
    [JsonPropertyName("muteWhenUnfocused")]
    public bool MuteWhenUnfocused { get; init; } = true;

    /// <summary>Percent, 75 … 300: the size of every panel and the HUD.</summary>
    [JsonPropertyName("uiScale")]
    public int UiScale { get; init; } = 100;

    /// <summary>Percent, 80 … 150.</summary>
    [JsonPropertyName("textSize")]
    public int TextSize { get; init; } = 100;

    /// <summary>"short" (1.5K, 2.3aa with a legend) or "scientific" (1.5e3).</summary>
    [JsonPropertyName("numberFormat")]
    public string NumberFormat { get; init; } = PlayerSettingsCheck.ShortNumbers;

    /// <summary>No camera shake, flashes or coin bursts (kept in the file by the desktop's own key).</summary>
    [JsonIgnore]
    public bool ReduceMotion { get; init; }

    /// <summary>"auto" (the machine decides), "low", "medium" or "high".</summary>
    [JsonPropertyName("graphicsQuality")]
    public string GraphicsQuality { get; init; } = "auto";

    /// <summary>30, 60, -1 (the display's rate) or 0 (uncapped).</summary>
    [JsonPropertyName("frameRateCap")]
    public int FrameRateCap { get; init; } = 60;

    [JsonPropertyName("vsync")]
    public bool VSync { get; init; }

    /// <summary>Frames per second while unfocused or minimised, 1 … 60.</summary>
    [JsonPropertyName("unfocusedFrameRate")]
    public int UnfocusedFrameRate { get; init; } = 10;

    /// <summary>The full screen that F11 and the setting use: "borderless" or "exclusive".</summary>
    [JsonPropertyName("fullscreenMode")]
    public string FullscreenMode { get; init; } = "borderless";

    [JsonPropertyName("keyDriveUp")]
    public string KeyDriveUp { get; init; } = "W";

    [JsonPropertyName("keyDriveDown")]
    public string KeyDriveDown { get; init; } = "S";

    [JsonPropertyName("keyDriveLeft")]
    public string KeyDriveLeft { get; init; } = "A";

    [JsonPropertyName("keyDriveRight")]
    public string KeyDriveRight { get; init; } = "D";

    [JsonPropertyName("keyScreenshot")]
    public string KeyScreenshot { get; init; } = "F12";

    /// <summary>The "while you were away" popup at start.</summary>
    [JsonPropertyName("offlineProgressPopup")]
    public bool OfflineProgressPopup { get; init; } = true;

    /// <summary>Every "watch an ad" offer and the ad banner are hidden.</summary>
    [JsonPropertyName("hideAdOffers")]
    public bool HideAdOffers { get; init; }

    /// <summary>The gamepad rumbles where a phone would vibrate.</summary>
    [JsonPropertyName("gamepadRumble")]
    public bool GamepadRumble { get; init; } = true;
}
