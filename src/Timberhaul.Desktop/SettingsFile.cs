using System.Globalization;
using System.Text.Json;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>
/// settings.json in the data folder. A missing file is created with the defaults; a file that is not a
/// JSON object is moved aside as settings.json.bad-&lt;time&gt; and the defaults are used; a value of the
/// wrong type or out of range falls back to its default, value by value. Writes go to a temporary file that then replaces the old one, so a crash
/// mid-write leaves the previous settings whole. Nothing here throws for a bad or unwritable file.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Func<DateTime> _utcNow;

    /// <param name="dataFolder">The game's data folder.</param>
    /// <param name="utcNow">Clock for the name of a file moved aside; the system clock unless given.</param>
    public SettingsFile(string dataFolder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    /// <summary>Reads the settings (see the class summary for what a missing or broken file gives).</summary>
    public DesktopSettings Load()
    {
        if (!File.Exists(Path))
        {
            var defaults = new DesktopSettings();
            if (Save(defaults))
            {
                Log.Info($"[Settings] Created {Path} with the defaults");
            }

            return defaults;
        }

        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is: the player's file may be fine once the folder is readable again.
            Log.Error($"[Settings] {Path} cannot be read ({ex.Message}); using the defaults");
            return new DesktopSettings();
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException ex)
        {
            MoveAside(ex.Message);
            return new DesktopSettings();
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("it holds no settings object");
                return new DesktopSettings();
            }

            return Read(document.RootElement);
        }
    }

    /// <summary>Writes the settings through a temporary file. False (with a warning logged) when the file cannot be written.</summary>
    public bool Save(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, settings, JsonOptions);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] {Path} could not be written: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    // Each known key is read on its own: a value of the wrong type or out of range falls back to its
    // default (an error line names the key) and the others are kept. Unknown keys are left alone.
    private static DesktopSettings Read(JsonElement root)
    {
        var defaults = new DesktopSettings();
        var settings = defaults;
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name.ToLowerInvariant())
            {
                case "ntpserver":
                    if (value.ValueKind == JsonValueKind.String && value.GetString() is string host && !string.IsNullOrWhiteSpace(host))
                    {
                        if (HostNameRule.IsValid(host))
                        {
                            settings = settings with { NtpServer = host.Trim() };
                        }
                        else
                        {
                            // The value itself stays out of the log: it is not known to be printable.
                            Log.Error($"[Settings] ntpServer must be {HostNameRule.Description}; using {defaults.NtpServer}");
                        }
                    }
                    else if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    {
                        WrongType("ntpServer", "a host name or address", defaults.NtpServer);
                    }

                    break;
                case "fullscreen":
                    settings = settings with { Fullscreen = Flag(value, "fullscreen", defaults.Fullscreen) };
                    break;
                case "reducemotion":
                    settings = settings with { ReduceMotion = Flag(value, "reduceMotion", defaults.ReduceMotion) };
                    break;
                case "windowwidth":
                    settings = settings with { WindowWidth = Side(value, "windowWidth", DesktopSettings.IsWindowWidth, DesktopSettings.MinWindowWidth, defaults.WindowWidth) };
                    break;
                case "windowheight":
                    settings = settings with { WindowHeight = Side(value, "windowHeight", DesktopSettings.IsWindowHeight, DesktopSettings.MinWindowHeight, defaults.WindowHeight) };
                    break;
            }
        }

        return settings;
    }

    private static bool Flag(JsonElement value, string key, bool fallback)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        WrongType(key, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    private static int Side(JsonElement value, string key, Func<int, bool> inRange, int min, int fallback)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int side))
        {
            WrongType(key, "a whole number of pixels", fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        if (!inRange(side))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] {key} {side} is outside {min} to {DesktopSettings.MaxWindowSide}; using {fallback}"));
            return fallback;
        }

        return side;
    }

    private static void WrongType(string key, string expected, string fallback) =>
        Log.Error($"[Settings] {key} must be {expected}; using {fallback}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save overwrites it.
        }
    }

    private void MoveAside(string problem)
    {
        string stamp = _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path + ".bad-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = Path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(Path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not overwritten either: the player's file stays until it can be moved.
            Log.Error($"[Settings] {Path} does not parse ({problem}) and cannot be moved aside ({ex.Message}); using the defaults");
            return;
        }

        Log.Error($"[Settings] {Path} does not parse ({problem}); moved aside as {System.IO.Path.GetFileName(aside)}, using the defaults");
        Save(new DesktopSettings());
    }
}
