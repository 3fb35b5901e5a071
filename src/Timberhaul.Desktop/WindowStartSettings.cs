using System.Text;
using System.Text.Json;
using Timberhaul.Game.Services.Settings;

namespace Timberhaul.Desktop;

/// <summary>
/// The few values of settings.json the window opens with (its size, full screen and its kind, the frame-rate
/// cap), read with the plain JSON reader so the window need not wait for the full settings, whose first read
/// costs tens of milliseconds. They come out as <see cref="SettingsFile.Load"/> gives them: a file that is
/// missing or does not parse gives the defaults, a value of the wrong type or out of range its default, and
/// the last good value of a key written twice wins. Reads only, logs nothing: the full read on a worker
/// reports the problems and repairs the file.
/// </summary>
public static class WindowStartSettings
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The window's values from the settings file in <paramref name="dataFolder"/> (every other value at its default).</summary>
    public static (DesktopSettings Desktop, PlayerSettings Player) Read(string dataFolder)
    {
        var desktop = new DesktopSettings();
        var player = new PlayerSettings();
        byte[] utf8;
        try
        {
            // Read as the full settings read does (a byte-order mark honoured, bad bytes replaced), then parsed as UTF-8.
            utf8 = Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(dataFolder, SettingsFile.FileName)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (desktop, player);
        }

        try
        {
            var read = ReadValues(utf8);
            if (read == null)
            {
                return (desktop, player);
            }

            var (fullscreen, width, height, mode, cap) = read.Value;
            desktop = desktop with
            {
                Fullscreen = fullscreen ?? desktop.Fullscreen,
                WindowWidth = width is int w && DesktopSettings.IsWindowWidth(w) ? w : desktop.WindowWidth,
                WindowHeight = height is int h && DesktopSettings.IsWindowHeight(h) ? h : desktop.WindowHeight,
            };
            player = player with
            {
                FullscreenMode = Array.Find(PlayerSettingsCheck.FullscreenModes, m => string.Equals(m, mode, StringComparison.OrdinalIgnoreCase)) ?? player.FullscreenMode,
                FrameRateCap = cap is int c && Array.IndexOf(PlayerSettingsCheck.FrameRateCaps, c) >= 0 ? c : player.FrameRateCap,
            };
            return (desktop, player);
        }
        catch (JsonException)
        {
            return (new DesktopSettings(), new PlayerSettings());
        }
    }

    // The whole text is read, so a fault anywhere gives the defaults as it does for the full read; null when
    // the top level is no object (the defaults too).
    private static (bool? Fullscreen, int? Width, int? Height, string? Mode, int? Cap)? ReadValues(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        bool? fullscreen = null;
        int? width = null;
        int? height = null;
        string? mode = null;
        int? cap = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (Is(name, "fullscreen") && Bool(ref reader) is bool b)
            {
                fullscreen = b;
            }
            else if (Is(name, "windowWidth") && Int(ref reader) is int w)
            {
                width = w;
            }
            else if (Is(name, "windowHeight") && Int(ref reader) is int h)
            {
                height = h;
            }
            else if (Is(name, "frameRateCap") && Int(ref reader) is int c)
            {
                cap = c;
            }
            else if (Is(name, "fullscreenMode") && reader.TokenType is JsonTokenType.String or JsonTokenType.Null)
            {
                mode = reader.GetString();
            }

            reader.Skip();
        }

        while (reader.Read())
        {
        }

        return (fullscreen, width, height, mode, cap);
    }

    private static bool Is(string name, string key) => string.Equals(name, key, StringComparison.OrdinalIgnoreCase);

    private static bool? Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => null,
    };

    private static int? Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : null;
}
