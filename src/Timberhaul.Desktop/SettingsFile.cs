using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Timberhaul.Game.Services.Settings;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>
/// settings.json in the data folder: the desktop's own values (<see cref="DesktopSettings"/>) and the
/// player's settings (<see cref="PlayerSettings"/>) side by side in one object. A missing file is created with the defaults; a file that is not a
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
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Every setting by its key in the file (any letter case), to read each value on its own.
    private static readonly Dictionary<string, PropertyInfo> Keys = KeysOf(typeof(DesktopSettings));
    private static readonly Dictionary<string, PropertyInfo> PlayerKeys = KeysOf(typeof(PlayerSettings));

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

    /// <summary>The player's settings as last read or saved (reduced motion is the desktop's value of the same key).</summary>
    public PlayerSettings Player { get; private set; } = new();

    /// <summary>Reads the settings (see the class summary for what a missing or broken file gives).</summary>
    public DesktopSettings Load()
    {
        Player = new PlayerSettings();
        _desktop = new DesktopSettings();
        if (!File.Exists(Path))
        {
            var defaults = new DesktopSettings();
            _desktop = defaults;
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

        DesktopSettings read;
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("it holds no settings object");
                return new DesktopSettings();
            }

            read = ReadValueByValue<DesktopSettings>(document.RootElement, Keys);
            Player = PlayerSettingsCheck.Checked(ReadValueByValue<PlayerSettings>(document.RootElement, PlayerKeys));
        }

        var checkedRead = Checked(read);
        _desktop = checkedRead;
        Player = Player with { ReduceMotion = checkedRead.ReduceMotion };
        return checkedRead;
    }

    /// <summary>Writes the settings through a temporary file. False (with a warning logged) when the file cannot be written.</summary>
    public bool Save(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _desktop = settings;
        Player = Player with { ReduceMotion = settings.ReduceMotion };
        return Write();
    }

    /// <summary>Writes the player's settings beside the last desktop values read or saved.</summary>
    public bool SavePlayer(PlayerSettings player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Player = player;
        _desktop = _desktop with { ReduceMotion = player.ReduceMotion };
        return Write();
    }

    private DesktopSettings _desktop = new();

    private static Dictionary<string, PropertyInfo> KeysOf(Type type) => type.GetProperties()
        .Where(p => p.GetCustomAttribute<JsonPropertyNameAttribute>() != null && p.GetCustomAttribute<JsonIgnoreAttribute>() == null)
        .ToDictionary(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()!.Name, StringComparer.OrdinalIgnoreCase);

    private bool Write()
    {
        var whole = JsonSerializer.SerializeToNode(_desktop, JsonOptions)!.AsObject();
        foreach (var (key, value) in JsonSerializer.SerializeToNode(Player, JsonOptions)!.AsObject())
        {
            if (!whole.ContainsKey(key))
            {
                whole[key] = value?.DeepClone();
            }
        }

        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, whole, JsonOptions);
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

    // Each known value is read on its own: one of the wrong type falls back to its default (an error line
    // names it) and the others are kept; unknown keys are left alone. The ranges are checked afterwards.
    private static T ReadValueByValue<T>(JsonElement root, Dictionary<string, PropertyInfo> keys)
        where T : new()
    {
        var kept = new JsonObject();
        foreach (var property in root.EnumerateObject())
        {
            if (!keys.TryGetValue(property.Name, out var setting))
            {
                continue;
            }

            try
            {
                JsonSerializer.Deserialize(property.Value, setting.PropertyType, JsonOptions);
                kept[setting.GetCustomAttribute<JsonPropertyNameAttribute>()!.Name] = JsonNode.Parse(property.Value.GetRawText());
            }
            catch (JsonException)
            {
                Log.Error($"[Settings] {property.Name} must be {Describe(setting.PropertyType)}; using its default");
            }
        }

        return kept.Deserialize<T>(JsonOptions) ?? new T();
    }

    private static string Describe(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : "a text";

    private static DesktopSettings Checked(DesktopSettings read)
    {
        var settings = read;
        if (string.IsNullOrWhiteSpace(read.NtpServer))
        {
            settings = settings with { NtpServer = new DesktopSettings().NtpServer };
        }
        else if (!HostNameRule.IsValid(read.NtpServer))
        {
            // The value itself stays out of the log: it is not known to be printable.
            settings = settings with { NtpServer = new DesktopSettings().NtpServer };
            Log.Error($"[Settings] ntpServer must be {HostNameRule.Description}; using {settings.NtpServer}");
        }

        if (!DesktopSettings.IsWindowWidth(read.WindowWidth))
        {
            settings = settings with { WindowWidth = DesktopSettings.DefaultWindowWidth };
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] windowWidth {read.WindowWidth} is outside {DesktopSettings.MinWindowSide} to {DesktopSettings.MaxWindowSide}; using {DesktopSettings.DefaultWindowWidth}"));
        }

        if (!DesktopSettings.IsWindowHeight(read.WindowHeight))
        {
            settings = settings with { WindowHeight = DesktopSettings.DefaultWindowHeight };
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] windowHeight {read.WindowHeight} is outside {DesktopSettings.MinWindowSide} to {DesktopSettings.MaxWindowSide}; using {DesktopSettings.DefaultWindowHeight}"));
        }

        var defaults = new DesktopSettings();
        if (!float.IsFinite(read.AdLoadDelay) || read.AdLoadDelay < 0f || read.AdLoadDelay > 600f)
        {
            settings = settings with { AdLoadDelay = defaults.AdLoadDelay };
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] adLoadDelay {read.AdLoadDelay} is outside 0 to 600 seconds; using {defaults.AdLoadDelay}"));
        }

        if (!float.IsFinite(read.AdFillRate) || read.AdFillRate < 0f || read.AdFillRate > 1f)
        {
            settings = settings with { AdFillRate = defaults.AdFillRate };
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] adFillRate {read.AdFillRate} is outside 0 to 1; using {defaults.AdFillRate}"));
        }

        if (!float.IsFinite(read.AdSeconds) || read.AdSeconds < 0.5f || read.AdSeconds > 120f)
        {
            settings = settings with { AdSeconds = defaults.AdSeconds };
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Settings] adSeconds {read.AdSeconds} is outside 0.5 to 120; using {defaults.AdSeconds}"));
        }

        return settings;
    }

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
