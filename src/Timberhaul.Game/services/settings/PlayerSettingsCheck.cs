using System.Globalization;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services.Settings;

/// <summary>
/// Keeps every player setting within its range: a value out of range (or a key name that is not a key, or a
/// key bound twice) falls back to its default alone, with an error line naming it; the others are kept.
/// </summary>
public static class PlayerSettingsCheck
{
    public const string ShortNumbers = "short";
    public const string ScientificNumbers = "scientific";

    public static readonly string[] NumberFormats = { ShortNumbers, ScientificNumbers };
    public static readonly string[] Qualities = { "auto", "low", "medium", "high" };
    public static readonly string[] FullscreenModes = { "borderless", "exclusive" };
    public static readonly int[] FrameRateCaps = { 30, 60, -1, 0 };

    /// <summary>Keys the game keeps for itself (the menu, the focus, full screen), so they cannot drive.</summary>
    public static readonly KeyCode[] ReservedKeys = { KeyCode.Escape, KeyCode.Enter, KeyCode.Tab, KeyCode.F11, KeyCode.LeftAlt, KeyCode.RightAlt };

    public static PlayerSettings Checked(PlayerSettings read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var d = new PlayerSettings();
        var ranged = read with
        {
            MasterVolume = InRange("masterVolume", read.MasterVolume, 0, 100, d.MasterVolume),
            MusicVolume = InRange("musicVolume", read.MusicVolume, 0, 100, d.MusicVolume),
            EffectsVolume = InRange("effectsVolume", read.EffectsVolume, 0, 100, d.EffectsVolume),
            UiScale = InRange("uiScale", read.UiScale, 75, 300, d.UiScale),
            TextSize = InRange("textSize", read.TextSize, 80, 150, d.TextSize),
            UnfocusedFrameRate = InRange("unfocusedFrameRate", read.UnfocusedFrameRate, 1, 60, d.UnfocusedFrameRate),
            FrameRateCap = OneOf("frameRateCap", read.FrameRateCap, FrameRateCaps, d.FrameRateCap),
            NumberFormat = OneOf("numberFormat", read.NumberFormat, NumberFormats, d.NumberFormat),
            GraphicsQuality = OneOf("graphicsQuality", read.GraphicsQuality, Qualities, d.GraphicsQuality),
            FullscreenMode = OneOf("fullscreenMode", read.FullscreenMode, FullscreenModes, d.FullscreenMode),
        };
        return WithCheckedKeys(ranged);
    }

    /// <summary>The key a binding names, or null when the name is no bindable key.</summary>
    public static KeyCode? ParseKey(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || !Enum.TryParse<KeyCode>(name.Trim(), ignoreCase: true, out var key)
            || !Enum.IsDefined(key) || key is KeyCode.None or KeyCode.Count || Array.IndexOf(ReservedKeys, key) >= 0
            || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return null;
        }

        return key;
    }

    /// <summary>The bindings in the order they are checked: name in the file, value, default.</summary>
    public static (string Key, string Value, string Default)[] Bindings(PlayerSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var d = new PlayerSettings();
        return new[]
        {
            ("keyDriveUp", s.KeyDriveUp, d.KeyDriveUp),
            ("keyDriveDown", s.KeyDriveDown, d.KeyDriveDown),
            ("keyDriveLeft", s.KeyDriveLeft, d.KeyDriveLeft),
            ("keyDriveRight", s.KeyDriveRight, d.KeyDriveRight),
            ("keyScreenshot", s.KeyScreenshot, d.KeyScreenshot),
        };
    }

    // A binding that is no key, or a key an earlier binding already has, takes its default; when that
    // default is taken as well every binding goes back to its default, so no two ever share a key.
    private static PlayerSettings WithCheckedKeys(PlayerSettings s)
    {
        var bindings = Bindings(s);
        var used = new HashSet<KeyCode>();
        var names = new string[bindings.Length];
        for (int i = 0; i < bindings.Length; i++)
        {
            var (key, value, fallback) = bindings[i];
            var code = ParseKey(value);
            if (code == null || used.Contains(code.Value))
            {
                Log.Error($"[Settings] {key} {(code == null ? "names no key the game can bind" : "repeats a key bound above")}; using {fallback}");
                code = ParseKey(fallback)!.Value;
                if (used.Contains(code.Value))
                {
                    Log.Error("[Settings] the key bindings cannot be kept apart; using the default keys");
                    var d = new PlayerSettings();
                    return s with { KeyDriveUp = d.KeyDriveUp, KeyDriveDown = d.KeyDriveDown, KeyDriveLeft = d.KeyDriveLeft, KeyDriveRight = d.KeyDriveRight, KeyScreenshot = d.KeyScreenshot };
                }
            }

            used.Add(code.Value);
            names[i] = code.Value.ToString();
        }

        return s with { KeyDriveUp = names[0], KeyDriveDown = names[1], KeyDriveLeft = names[2], KeyDriveRight = names[3], KeyScreenshot = names[4] };
    }

    private static int InRange(string key, int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] {key} {value} is outside {min} to {max}; using {fallback}"));
        return fallback;
    }

    private static int OneOf(string key, int value, int[] allowed, int fallback)
    {
        if (Array.IndexOf(allowed, value) >= 0)
        {
            return value;
        }

        Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] {key} {value} is not one of {string.Join(", ", allowed)}; using {fallback}"));
        return fallback;
    }

    private static string OneOf(string key, string? value, string[] allowed, string fallback)
    {
        foreach (var option in allowed)
        {
            if (string.Equals(option, value, StringComparison.OrdinalIgnoreCase))
            {
                return option;
            }
        }

        // The value itself stays out of the log: it is not known to be printable.
        Log.Error($"[Settings] {key} must be one of {string.Join(", ", allowed)}; using {fallback}");
        return fallback;
    }
}
