namespace Timberhaul.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const double DefaultHeadlessSeconds = 30;

    /// <summary>Frames a window run renders for a screenshot when no frame count is given.</summary>
    public const long DefaultScreenshotFrames = 60;

    /// <summary>The developer scene <see cref="Showcase"/> can name: the saw machines and truck bodies.</summary>
    public const string SawShowcase = "saws";

    /// <summary>The developer scene of the driver and transport skins.</summary>
    public const string LooksShowcase = "looks";

    /// <summary>The game with the world map opened by itself once play starts.</summary>
    public const string WorldMapShowcase = "worldmap";

    /// <summary>The first start's analytics consent question, asked even in a screenshot run.</summary>
    public const string ConsentShowcase = "consent";

    /// <summary>The game with the skin panel opened once play starts and a better truck equipped.</summary>
    public const string SkinShowcase = "skins";

    /// <summary>Every name <see cref="Showcase"/> accepts.</summary>
    public static readonly string[] Showcases = { SawShowcase, Timberhaul.Game.DevTools.SpendShowcase.Upgrade, Timberhaul.Game.DevTools.SpendShowcase.Pickup, Timberhaul.Game.DevTools.SpendShowcase.Ad, Timberhaul.Game.DevTools.SpendShowcase.Booster, Timberhaul.Game.DevTools.MenuShowcase.Pause, Timberhaul.Game.DevTools.MenuShowcase.Settings, Timberhaul.Game.DevTools.MenuShowcase.Daily, Timberhaul.Game.DevTools.MenuShowcase.Controls, WorldMapShowcase, ConsentShowcase, SkinShowcase, LooksShowcase, Timberhaul.Game.DevTools.BoxShowcase.GemMine, Timberhaul.Game.DevTools.BoxShowcase.CoinBoxName };

    public bool Headless { get; init; }

    /// <summary>Developer switches of this run as KEY=VALUE, already checked (--debug).</summary>
    public IReadOnlyList<string> DebugSwitches { get; init; } = Array.Empty<string>();

    /// <summary>"low" or "high" for this run (--quality); null: settings, then the machine decide.</summary>
    public string? Quality { get; init; }

    /// <summary>Game seconds to run; null: 30 headless, unlimited in the window.</summary>
    public double? Seconds { get; init; }

    /// <summary>Time step of headless frames.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Seed of the game's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Data folder override; null uses the user's data folder.</summary>
    public string? SaveDir { get; init; }

    /// <summary>Frames to run; ends the run before <see cref="Seconds"/> when both are given.</summary>
    public long? Frames { get; init; }

    /// <summary>Window runs write their last frame to this PNG.</summary>
    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>--width was given: it wins over the size saved in the settings file.</summary>
    public bool WidthGiven { get; init; }

    /// <summary>--height was given: it wins over the size saved in the settings file.</summary>
    public bool HeightGiven { get; init; }

    /// <summary>The developer keys work (--dev).</summary>
    public bool Dev { get; init; }

    /// <summary>A bot plays through the player's input axes (see the autoplay bot).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Holds the stick at this position from the start of play (a scripted drive), when set.</summary>
    public System.Numerics.Vector2? HoldStick { get; init; }

    /// <summary>The star of each island after which the bot travels on (1 to 3).</summary>
    public int AutoplayTravelStar { get; init; } = 1;

    /// <summary>Writes the balancing report (CSV and PNG) into this folder at the end of the run.</summary>
    public string? ReportDir { get; init; }

    /// <summary>Window runs: render this many measured frames of the densest island and print frame-time percentiles.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Only a bare raylib window: one frame, the time from the process start to it printed.</summary>
    public bool BenchBareWindow { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: also draw the same meshes with raw raylib calls and print the ratio.</summary>
    public bool BenchBaseline { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: the HUD is switched off while measuring.</summary>
    public bool BenchNoHud { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: the measured frames switch between low and high quality in blocks (--bench-quality-ab).</summary>
    public bool BenchQualityAb { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: then open the world map and time as many frames while dragging it (--bench-map).</summary>
    public bool BenchMap { get; init; }

    /// <summary>Opens the save, parses every record, prints the flush sequence and digest, and exits.</summary>
    public bool CheckSave { get; init; }

    /// <summary>Network time server; null uses the settings file's (already checked against <see cref="HostNameRule"/>).</summary>
    public string? NtpServer { get; init; }

    /// <summary>
    /// Whether the first start asks for the analytics consent: in window runs a person plays, not in headless,
    /// bot, benchmark, screenshot, timed or scripted runs (nobody would answer), except the consent showcase.
    /// </summary>
    public static bool AsksConsent(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Showcase == ConsentShowcase)
        {
            return true;
        }

        return !options.Headless && !options.Autoplay && options.BenchFrames == null && options.Screenshot == null && options.HoldStick == null
            && options.Showcase == null && options.Seconds == null && options.Frames == null;
    }

    /// <summary>A developer scene to show instead of the game (one of <see cref="Showcases"/>); null plays the game.</summary>
    public string? Showcase { get; init; }

    /// <summary>The console shows the debug lines too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Records everything the game plays into this WAV file (headless or in the window).</summary>
    public string? AudioOut { get; init; }

    /// <summary>Write the whole save as one export file and exit.</summary>
    public string? ExportSave { get; init; }

    /// <summary>Replace the save with an export file and exit.</summary>
    public string? ImportSave { get; init; }

    /// <summary>With <see cref="ImportSave"/>: import even when it loses progress.</summary>
    public bool Force { get; init; }

    /// <summary>Seconds of play between two backups of the save (default 600; the crash run asks for less).</summary>
    public double BackupInterval { get; init; } = Timberhaul.Runtime.Storage.SaveBackupSystem.DefaultIntervalSeconds;
}
