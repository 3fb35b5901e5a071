using System.CommandLine;
using System.CommandLine.Parsing;
using Timberhaul.Desktop.Tools;

namespace Timberhaul.Desktop;

/// <summary>The game's command line: options, their checks, and the result as <see cref="DesktopOptions"/>.</summary>
public sealed class DesktopCommandLine
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window: fixed time step, prints a summary at the end." };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Game seconds to run (headless default 30, window unlimited)." };
    private readonly Option<double> _fixedDt = new("--fixed-dt") { Description = "Time step of headless frames in seconds.", DefaultValueFactory = _ => 1.0 / 60.0 };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed of the game's random numbers (repeatable runs)." };
    private readonly Option<string?> _saveDir = new("--save-dir") { Description = "Data folder for the save, logs and screenshots." };
    private readonly Option<long?> _frames = new("--frames") { Description = "Frames to run (with --screenshot: the frame that is saved)." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Window runs: write the last frame to this PNG file and exit." };
    private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
    private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A bot plays: fells trees, sells the load, travels on (headless or in the window)." };
    private readonly Option<int> _travelStar = new("--autoplay-travel-star") { Description = "The star of each island after which the bot travels on (1 to 3; 1 opens the next island).", DefaultValueFactory = _ => 1 };
    private readonly Option<string?> _report = new("--report") { Description = "Write the balancing report (report.csv, report.png, stars.csv) into this folder at the end." };
    private readonly Option<int?> _benchFrames = new("--bench-frames") { Description = "Window: render N measured frames of the densest island with the bot cutting and print frame times." };
    private readonly Option<bool> _benchNoHud = new("--bench-no-hud") { Description = "With --bench-frames: switch the HUD off while measuring (compare with a run that has it)." };
    private readonly Option<bool> _benchBaseline = new("--bench-baseline") { Description = "With --bench-frames: also draw the same meshes with raw raylib calls and print the ratio." };
    private readonly Option<bool> _checkSave = new("--check-save") { Description = "Open the save in --save-dir, parse every record, print the last flush and its digest, and exit." };
    private readonly Option<string?> _ntpServer = new("--ntp-server") { Description = "Network time server that checks the clock (overrides ntpServer in settings.json).", HelpName = "HOST" };
    private readonly Option<string?> _holdStick = new("--hold-stick") { Description = "Hold the stick at X,Y (each -1 to 1; 0,1 is up the screen) from the start of play: a scripted drive.", HelpName = "X,Y" };
    private readonly Option<bool> _verbose = new("--verbose") { Description = "Also show the development trace lines on the console (the log file always has them)." };
    private readonly Option<bool> _dev = new("--dev") { Description = "Developer keys: N next island (once unlocked), H hit the trees around the truck, L load the whole field, B machine stage, Z X C V machine levels." };
    private readonly Option<string?> _audioOut = new("--audio-out") { Description = "Record everything the game plays (headless or in the window) into this WAV file (mono, 16-bit, 44.1 kHz).", HelpName = "FILE.wav" };
    private readonly Option<string?> _exportSave = new("--export-save") { Description = "Write the whole save of --save-dir to this file (a copyable save text) and exit.", HelpName = "FILE" };
    private readonly Option<string?> _importSave = new("--import-save") { Description = "Replace the save of --save-dir with an exported save file (backed up first) and exit.", HelpName = "FILE" };
    private readonly Option<bool> _force = new("--force") { Description = "With --import-save: import even when it would replace newer progress with older." };
    private readonly Option<double> _backupInterval = new("--backup-interval") { Description = "Seconds of play between two backups of the save (default 600).", HelpName = "SECONDS", DefaultValueFactory = _ => Timberhaul.Runtime.Storage.SaveBackupSystem.DefaultIntervalSeconds };
    private readonly Option<string?> _showcase = new("--showcase") { Description = "Show a developer scene instead of the game: saws (the seven saw machines and the truck bodies).", HelpName = "NAME" };

    /// <param name="run">Runs the game with the parsed options and returns the exit code.</param>
    public DesktopCommandLine(Func<DesktopOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Root = new RootCommand("Timberhaul: drive a lumber truck with a saw over an island, fell trees, sell the wood.")
        {
            _headless, _seconds, _fixedDt, _seed, _saveDir, _frames, _screenshot, _width, _height,
            _autoplay, _travelStar, _report, _benchFrames, _benchBaseline, _benchNoHud, _checkSave,
            _ntpServer, _showcase, _verbose, _audioOut, _exportSave, _importSave, _force, _backupInterval, _dev, _holdStick,
        };

        _seconds.Validators.Add(r => Check(r, r.GetValueOrDefault<double?>() is not double s || (double.IsFinite(s) && s > 0), "--seconds must be a positive number."));
        _fixedDt.Validators.Add(r => Check(r, r.GetValueOrDefault<double>() is var dt && double.IsFinite(dt) && dt > 0 && dt <= 1, "--fixed-dt must be above 0 and at most 1 second."));
        _frames.Validators.Add(r => Check(r, r.GetValueOrDefault<long?>() is not long f || f > 0, "--frames must be at least 1."));
        _width.Validators.Add(r => Check(r, r.GetValueOrDefault<int>() is >= 320 and <= 16384, "--width must be between 320 and 16384."));
        _height.Validators.Add(r => Check(r, r.GetValueOrDefault<int>() is >= 180 and <= 16384, "--height must be between 180 and 16384."));
        _saveDir.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string d || d.Trim().Length > 0, "--save-dir must name a folder."));
        _screenshot.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string f || f.Trim().Length > 0, "--screenshot must name a file."));
        _travelStar.Validators.Add(r => Check(r, r.GetValueOrDefault<int>() is >= 1 and <= 3, "--autoplay-travel-star must be 1, 2 or 3."));
        _report.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string d || d.Trim().Length > 0, "--report must name a folder."));
        _ntpServer.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string h || HostNameRule.IsValid(h), $"--ntp-server must be {HostNameRule.Description}."));
        _showcase.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string n || Array.IndexOf(DesktopOptions.Showcases, n) >= 0, $"--showcase must be one of: {string.Join(", ", DesktopOptions.Showcases)}."));
        _holdStick.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string t || Tools.HeldStick.TryParse(t, out _), "--hold-stick must be X,Y with both from -1 to 1, e.g. 0,1."));
        _audioOut.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is string file && AudioOutFile.Problem(file) is string problem)
            {
                r.AddError(problem);
            }
        });
        _benchFrames.Validators.Add(r => Check(r, r.GetValueOrDefault<int?>() is not int f || f is > 0 and <= 1_000_000, "--bench-frames must be between 1 and 1000000."));
        _exportSave.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string f || f.Trim().Length > 0, "--export-save must name a file."));
        _importSave.Validators.Add(r => Check(r, r.GetValueOrDefault<string?>() is not string f || f.Trim().Length > 0, "--import-save must name a file."));
        _backupInterval.Validators.Add(r => Check(r, r.GetValueOrDefault<double>() is var s && double.IsFinite(s) && s >= 0.1, "--backup-interval must be a number of seconds, at least 0.1."));
        Root.SetAction(result => run(ToOptions(result)));
        Root.Validators.Add(r =>
        {
            if (r.GetValue(_headless) && r.GetValue(_screenshot) != null)
            {
                r.AddError("--screenshot needs a window; leave out --headless.");
            }

            if (r.GetValue(_headless) && r.GetValue(_benchFrames) != null)
            {
                r.AddError("--bench-frames measures the window; leave out --headless.");
            }

            if (r.GetValue(_benchBaseline) && r.GetValue(_benchFrames) == null)
            {
                r.AddError("--bench-baseline needs --bench-frames N.");
            }

            if (r.GetValue(_benchNoHud) && r.GetValue(_benchFrames) == null)
            {
                r.AddError("--bench-no-hud needs --bench-frames N.");
            }

            if (r.GetValue(_checkSave) && (r.GetValue(_autoplay) || r.GetValue(_benchFrames) != null || r.GetValue(_report) != null || r.GetValue(_screenshot) != null))
            {
                r.AddError("--check-save only reads the save; it takes no run options besides --save-dir.");
            }

            if (r.GetValue(_holdStick) != null && (r.GetValue(_autoplay) || r.GetValue(_benchFrames) != null))
            {
                r.AddError("--hold-stick drives by itself; it takes no --autoplay or --bench-frames.");
            }

            bool transfer = r.GetValue(_exportSave) != null || r.GetValue(_importSave) != null;
            if (r.GetValue(_exportSave) != null && r.GetValue(_importSave) != null)
            {
                r.AddError("--export-save and --import-save cannot be used together.");
            }

            if (transfer && (r.GetValue(_headless) || r.GetValue(_autoplay) || r.GetValue(_benchFrames) != null || r.GetValue(_report) != null || r.GetValue(_screenshot) != null || r.GetValue(_checkSave) || r.GetValue(_showcase) != null))
            {
                r.AddError("--export-save and --import-save only move the save; they take no run options besides --save-dir.");
            }

            if (r.GetValue(_force) && r.GetValue(_importSave) == null)
            {
                r.AddError("--force only goes with --import-save.");
            }

            if (r.GetValue(_showcase) != null && (r.GetValue(_autoplay) || r.GetValue(_benchFrames) != null || r.GetValue(_report) != null || r.GetValue(_checkSave)))
            {
                r.AddError("--showcase shows a scene of its own; it takes no --autoplay, --report, --bench-frames or --check-save.");
            }
        });
    }

    public RootCommand Root { get; }

    public DesktopOptions ToOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new DesktopOptions
        {
            Headless = result.GetValue(_headless),
            Seconds = result.GetValue(_seconds),
            FixedDeltaTime = (float)result.GetValue(_fixedDt),
            Seed = result.GetValue(_seed),
            SaveDir = result.GetValue(_saveDir),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            WidthGiven = result.GetResult(_width) is { Implicit: false },
            HeightGiven = result.GetResult(_height) is { Implicit: false },
            Autoplay = result.GetValue(_autoplay),
            AutoplayTravelStar = result.GetValue(_travelStar),
            ReportDir = result.GetValue(_report),
            BenchFrames = result.GetValue(_benchFrames),
            BenchBaseline = result.GetValue(_benchBaseline),
            BenchNoHud = result.GetValue(_benchNoHud),
            CheckSave = result.GetValue(_checkSave),
            NtpServer = result.GetValue(_ntpServer),
            Showcase = result.GetValue(_showcase),
            HoldStick = Tools.HeldStick.TryParse(result.GetValue(_holdStick), out var stick) ? stick : null,
            Verbose = result.GetValue(_verbose),
            Dev = result.GetValue(_dev),
            AudioOut = result.GetValue(_audioOut),
            ExportSave = result.GetValue(_exportSave),
            ImportSave = result.GetValue(_importSave),
            Force = result.GetValue(_force),
            BackupInterval = result.GetValue(_backupInterval),
        };
    }

    /// <summary>
    /// Parses and runs: the game, or help and version output. A command line with errors prints them to
    /// <paramref name="error"/> and returns <see cref="ExitCodes.Usage"/> without starting anything.
    /// </summary>
    public int Invoke(string[] args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var result = Root.Parse(args);
        if (result.Errors.Count == 0)
        {
            return result.Invoke();
        }

        foreach (var e in result.Errors)
        {
            error.WriteLine(e.Message);
        }

        error.WriteLine("Run with --help to see the options.");
        return ExitCodes.Usage;
    }

    private static void Check(OptionResult result, bool ok, string message)
    {
        if (!ok)
        {
            result.AddError(message);
        }
    }
}
