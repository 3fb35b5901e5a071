/*
 * Turns the desktop game's arguments into a DesktopOptions object and an exit code, refusing bad
 * input before the run callback is reached. The option fields hold the rules for single values,
 * and a validator added in the constructor holds the rules between options. Invoke parses through
 * Root; when there are no errors, the action set in the constructor converts the parse result with
 * ToOptions and passes it to the callback. No parse result is stored in the instance, so Root can
 * also be parsed alone and ToOptions called on the outcome.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Timberhaul.Desktop.Tools;

namespace Timberhaul.Desktop;

/// <summary>
/// The game's command line: options, their checks, and the result as <see cref="DesktopOptions"/>. Every
/// option with a value is declared through <see cref="OptionValues"/>, so a value that does not parse or
/// is out of range is refused with its rule and exit code 2 before anything starts.
/// </summary>
public sealed class DesktopCommandLine
{
    /// <summary>Longest run --seconds takes (about 115 days).</summary>
    public const double MaxSeconds = 10_000_000;

    /// <summary>Shortest headless time step (a smaller one rounds to nothing as a float frame time).</summary>
    public const double MinFixedDeltaTime = 0.0001;

    /// <summary>
    /// Upper end of --frames, included in the range. It is far above int.MaxValue (2,147,483,647),
    /// which is why that option is read as a long.
    /// </summary>
    public const long MaxFrames = 1_000_000_000_000;

    /// <summary>
    /// Plain switches are built directly because they have no value rule, and read as false when
    /// absent. Options with a value use nullable types, so null means "not given" and ToOptions can
    /// tell that from a typed default.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window: fixed time step, prints a summary at the end." };
    /// <summary>
    /// Zero is refused and MaxSeconds itself is accepted. NaN fails both comparisons and infinity
    /// fails the upper one, so neither gets through. The defaults named in the help are not applied
    /// here: Seconds stays null when the option is absent.
    /// </summary>
    private readonly Option<double?> _seconds = OptionValues.Number("--seconds", "Game seconds to run (headless default 30, window unlimited).", $"a positive number of seconds, at most {MaxSeconds}", s => s is > 0 and <= MaxSeconds, "S");
    /// <summary>
    /// Both ends are accepted. The check runs on the double, and ToOptions narrows it to float
    /// afterwards, so the lower limit has to stay large enough to be useful as a float.
    /// </summary>
    private readonly Option<double?> _fixedDt = OptionValues.Number("--fixed-dt", "Time step of headless frames in seconds (default 1/60).", $"a time step from {MinFixedDeltaTime} to 1 second", dt => dt is >= MinFixedDeltaTime and <= 1, "S");
    /// <summary>
    /// The predicate accepts every int, negative ones and zero included, so the one way to fail is
    /// text that does not parse as an int.
    /// </summary>
    private readonly Option<int?> _seed = OptionValues.WholeNumber("--seed", "Seed of the game's random numbers (repeatable runs).", "a whole number", _ => true);
    private readonly Option<string?> _saveDir = OptionValues.Text("--save-dir", "Data folder for the save, logs and screenshots.", "a folder", d => d.Trim().Length > 0, "DIR");
    private readonly Option<long?> _frames = OptionValues.LongNumber("--frames", "Frames to run (with --screenshot: the frame that is saved).", $"a whole number of frames from 1 to {MaxFrames}", f => f is >= 1 and <= MaxFrames);
    private readonly Option<string?> _screenshot = OptionValues.OutputFile("--screenshot", "Window runs: write the last frame to this PNG file and exit.");
    /// <summary>
    /// The message quotes the two limits while DesktopSettings.IsWindowWidth decides, so a change
    /// to the rule must keep both in step. The same holds for the height.
    /// </summary>
    private readonly Option<int?> _width = OptionValues.WholeNumber("--width", "Window width in pixels (at most the screen's).", $"a whole number of pixels from {DesktopSettings.MinWindowSide} to {DesktopSettings.MaxWindowSide}", DesktopSettings.IsWindowWidth);
    private readonly Option<int?> _height = OptionValues.WholeNumber("--height", "Window height in pixels (at most the screen's).", $"a whole number of pixels from {DesktopSettings.MinWindowSide} to {DesktopSettings.MaxWindowSide}", DesktopSettings.IsWindowHeight);
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A bot plays: fells trees, sells the load, travels on (headless or in the window)." };
    /// <summary>
    /// Null when absent; ToOptions then uses 1, so the bot travels on after the first star.
    /// </summary>
    private readonly Option<int?> _travelStar = OptionValues.WholeNumber("--autoplay-travel-star", "The star of each island after which the bot travels on (1 to 3; 1 opens the next island).", "1, 2 or 3", s => s is >= 1 and <= 3);
    private readonly Option<string?> _report = OptionValues.Folder("--report", "Write the balancing report (report.csv, report.png, stars.csv) into this folder at the end.");
    private readonly Option<int?> _benchFrames = OptionValues.WholeNumber("--bench-frames", "Window: render N measured frames of the densest island with the bot cutting and print frame times.", "a whole number of frames from 1 to 1000000", f => f is >= 1 and <= 1_000_000);
    private readonly Option<bool> _benchNoHud = new("--bench-no-hud") { Description = "With --bench-frames: switch the HUD off while measuring (compare with a run that has it)." };
    private readonly Option<bool> _benchBaseline = new("--bench-baseline") { Description = "With --bench-frames: also draw the same meshes with raw raylib calls and print the ratio." };
    private readonly Option<bool> _benchBareWindow = new("--bench-bare-window") { Description = "Open a bare raylib window of --width x --height, show one frame, print the time from the process start to it, and exit (the yardstick of a window start)." };
    private readonly Option<bool> _benchMap = new("--bench-map") { Description = "With --bench-frames: then open the world map and time as many frames again while dragging it." };
    private readonly Option<bool> _benchQualityAb = new("--bench-quality-ab") { Description = "With --bench-frames: switch between low and high quality every 30 measured frames and print each one's frame times and their ratio." };
    private readonly Option<bool> _checkSave = new("--check-save") { Description = "Open the save in --save-dir, parse every record, print the last flush and its digest, and exit." };
    private readonly Option<string?> _ntpServer = OptionValues.Text("--ntp-server", "Network time server that checks the clock (overrides ntpServer in settings.json).", HostNameRule.Description, HostNameRule.IsValid, "HOST");
    private readonly Option<bool> _verbose = new("--verbose") { Description = "Also show the development trace lines on the console (the log file always has them)." };
    private readonly Option<bool> _dev = new("--dev") { Description = "Developer keys: N next island (once unlocked), H hit the trees around the truck, L load the whole field, B machine stage, Z X C V machine levels." };
    /// <summary>
    /// Checked works the other way round from the predicate helpers: its function returns null to
    /// accept the text and the complete error message to refuse it. The option keeps the raw text,
    /// so the stick is parsed once here as a check and again in ToOptions for its value.
    /// </summary>
    private readonly Option<string?> _holdStick = OptionValues.Checked("--hold-stick", "Hold the stick at X,Y (each -1 to 1; 0,1 is up the screen) from the start of play: a scripted drive.", t => Tools.HeldStick.TryParse(t, out _) ? null : "--hold-stick must be X,Y with both from -1 to 1, e.g. 0,1.", "X,Y");
    /// <summary>
    /// The error message and the test both read DesktopOptions.Showcases, so a new name there is
    /// accepted and listed at once. The scene names in the help text are written by hand and need
    /// their own edit. The match is case-sensitive.
    /// </summary>
    private readonly Option<string?> _showcase = OptionValues.Text("--showcase", "Show a developer scene instead of the game: saws (the seven saw machines and the truck bodies), worldmap (the game with the world map opened once play starts).", $"one of: {string.Join(", ", DesktopOptions.Showcases)}", n => Array.IndexOf(DesktopOptions.Showcases, n) >= 0, "NAME");
    private readonly Option<string?> _audioOut = OptionValues.Checked("--audio-out", "Record everything the game plays (headless or in the window) into this WAV file (mono, 16-bit, 44.1 kHz).", AudioOutFile.Problem, "FILE.wav");
    private readonly Option<string?> _exportSave = OptionValues.Checked("--export-save", "Write the whole save of --save-dir to this file (a copyable save text) and exit.", f => f.Trim().Length > 0 ? null : "--export-save must name a file.", "FILE");
    private readonly Option<string?> _importSave = OptionValues.Checked("--import-save", "Replace the save of --save-dir with an exported save file (backed up first) and exit.", f => f.Trim().Length > 0 ? null : "--import-save must name a file.", "FILE");
    private readonly Option<bool> _force = new("--force") { Description = "With --import-save: import even when it would replace newer progress with older." };
    private readonly Option<string[]> _debug = OptionValues.CheckedList("--debug", "Set a developer switch for this run (repeatable), e.g. --debug oneChopMan=true; a wrong name or value lists the known switches.", Timberhaul.Game.DevTools.DebugSwitches.Problem, "KEY=VALUE");
    /// <summary>
    /// The match is exact: "low" passes, "Low" is refused. Null when absent, which leaves the
    /// choice to the other sources named in the help.
    /// </summary>
    private readonly Option<string?> _quality = OptionValues.Text("--quality", "Graphics quality for this run, over the machine's choice and settings.json.", "low or high", q => q is "low" or "high", "low|high");
    /// <summary>
    /// The 600 in the help text is typed by hand, while the value used when the option is absent is
    /// SaveBackupSystem.DefaultIntervalSeconds, so a change to one needs a change to the other.
    /// </summary>
    private readonly Option<double?> _backupInterval = OptionValues.Number("--backup-interval", "Seconds of play between two backups of the save (default 600).", $"a number of seconds from 0.1 to {MaxSeconds}", s => s is >= 0.1 and <= MaxSeconds, "SECONDS");

    /// <param name="run">Runs the game with the parsed options and returns the exit code.</param>
    public DesktopCommandLine(Func<DesktopOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        // The parser knows an option only if it is in this list. A new option therefore needs
        // three edits: its field, an entry here and an assignment in ToOptions. Help and version
        // come with RootCommand itself.
        Root = new RootCommand("Timberhaul: drive a lumber truck with a saw over an island, fell trees, sell the wood.")
        {
            _headless, _seconds, _fixedDt, _seed, _saveDir, _frames, _screenshot, _width, _height,
            _autoplay, _travelStar, _report, _benchFrames, _benchBaseline, _benchNoHud, _benchMap, _benchQualityAb, _checkSave,
            _ntpServer, _showcase, _verbose, _audioOut, _exportSave, _importSave, _force, _backupInterval, _dev, _holdStick,
            _debug, _quality, _benchBareWindow,
        };

        // Setting the action runs nothing yet. It is called by ParseResult.Invoke, and the
        // callback's return value becomes the exit code.
        Root.SetAction(result => run(ToOptions(result)));

        // The combinations look only at which options were given: a value that did not parse has its own error already.
        Root.Validators.Add(r =>
        {
            // The checks are separate ifs, not a chain, so one attempt reports all broken rules:
            // --headless --screenshot a.png --bench-frames 100 gives this error and the next one.
            // Switches are read by value, so an explicit "--headless false" counts as off.
            if (r.GetValue(_headless) && Given(r, _screenshot))
            {
                r.AddError("--screenshot needs a window; leave out --headless.");
            }

            if (r.GetValue(_headless) && Given(r, _benchFrames))
            {
                r.AddError("--bench-frames measures the window; leave out --headless.");
            }

            // This switch and the three after it only modify a measured run and carry no frame
            // count of their own. So --bench-map alone is refused, while --bench-map
            // --bench-frames 300 passes.
            if (r.GetValue(_benchBaseline) && !Given(r, _benchFrames))
            {
                r.AddError("--bench-baseline needs --bench-frames N.");
            }

            if (r.GetValue(_benchNoHud) && !Given(r, _benchFrames))
            {
                r.AddError("--bench-no-hud needs --bench-frames N.");
            }

            if (r.GetValue(_benchMap) && !Given(r, _benchFrames))
            {
                r.AddError("--bench-map needs --bench-frames N.");
            }

            if (r.GetValue(_benchQualityAb) && !Given(r, _benchFrames))
            {
                r.AddError("--bench-quality-ab needs --bench-frames N.");
            }

            if (r.GetValue(_checkSave) && (r.GetValue(_autoplay) || Given(r, _benchFrames) || Given(r, _report) || Given(r, _screenshot)))
            {
                r.AddError("--check-save only reads the save; it takes no run options besides --save-dir.");
            }

            // True when the save is to be moved in either direction, so the rule on run options is
            // written once for both. Using both options together with --headless breaks two rules
            // and gives two errors.
            bool transfer = Given(r, _exportSave) || Given(r, _importSave);
            if (Given(r, _exportSave) && Given(r, _importSave))
            {
                r.AddError("--export-save and --import-save cannot be used together.");
            }

            if (transfer && (r.GetValue(_headless) || r.GetValue(_autoplay) || Given(r, _benchFrames) || Given(r, _report) || Given(r, _screenshot) || r.GetValue(_checkSave) || Given(r, _showcase)))
            {
                r.AddError("--export-save and --import-save only move the save; they take no run options besides --save-dir.");
            }

            if (r.GetValue(_force) && !Given(r, _importSave))
            {
                r.AddError("--force only goes with --import-save.");
            }

            if (Given(r, _holdStick) && (r.GetValue(_autoplay) || Given(r, _benchFrames)))
            {
                r.AddError("--hold-stick drives by itself; it takes no --autoplay or --bench-frames.");
            }

            // --screenshot and --headless are not refused here; together they still meet the first
            // rule.
            if (Given(r, _showcase) && (r.GetValue(_autoplay) || Given(r, _benchFrames) || Given(r, _report) || r.GetValue(_checkSave)))
            {
                r.AddError("--showcase shows a scene of its own; it takes no --autoplay, --report, --bench-frames or --check-save.");
            }
        });
    }

    /// <summary>
    /// Parsing through Root runs the option checks and the combination rules but not the game; that
    /// takes Invoke on the result.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>
    /// Expects a result parsed by this instance's Root, since values are looked up by these option
    /// objects, and one without errors, as Invoke ensures. Defaults are filled in here with ??,
    /// except where null is passed on for the reader of the options to handle. WidthGiven and
    /// HeightGiven keep what the defaults would hide: typing the default width gives the same Width
    /// as leaving it out, but WidthGiven is true.
    /// </summary>
    public DesktopOptions ToOptions(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return new DesktopOptions
        {
            Headless = result.GetValue(_headless),
            Seconds = result.GetValue(_seconds),
            FixedDeltaTime = (float)(result.GetValue(_fixedDt) ?? 1.0 / 60.0),
            Seed = result.GetValue(_seed),
            SaveDir = result.GetValue(_saveDir),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Width = result.GetValue(_width) ?? DesktopSettings.DefaultWindowWidth,
            Height = result.GetValue(_height) ?? DesktopSettings.DefaultWindowHeight,
            WidthGiven = result.GetValue(_width) != null,
            HeightGiven = result.GetValue(_height) != null,
            Autoplay = result.GetValue(_autoplay),
            AutoplayTravelStar = result.GetValue(_travelStar) ?? 1,
            ReportDir = result.GetValue(_report),
            BenchFrames = result.GetValue(_benchFrames),
            BenchBaseline = result.GetValue(_benchBaseline),
            BenchNoHud = result.GetValue(_benchNoHud),
            BenchMap = result.GetValue(_benchMap),
            BenchQualityAb = result.GetValue(_benchQualityAb),
            CheckSave = result.GetValue(_checkSave),
            BenchBareWindow = result.GetValue(_benchBareWindow),
            NtpServer = result.GetValue(_ntpServer),
            Showcase = result.GetValue(_showcase),
            Verbose = result.GetValue(_verbose),
            Dev = result.GetValue(_dev),
            HoldStick = Tools.HeldStick.TryParse(result.GetValue(_holdStick), out var stick) ? stick : null,
            AudioOut = result.GetValue(_audioOut),
            ExportSave = result.GetValue(_exportSave),
            ImportSave = result.GetValue(_importSave),
            Force = result.GetValue(_force),
            DebugSwitches = result.GetValue(_debug) ?? Array.Empty<string>(),
            Quality = result.GetValue(_quality),
            BackupInterval = result.GetValue(_backupInterval) ?? Timberhaul.Runtime.Storage.SaveBackupSystem.DefaultIntervalSeconds,
        };
    }

    /// <summary>
    /// Parses and runs: the game, or help and version output. A command line with errors prints them to
    /// <paramref name="error"/> and returns <see cref="ExitCodes.Usage"/> without starting anything.
    /// </summary>
    public int Invoke(string[] args, TextWriter error)
    {
        // Checked up front, because otherwise a null writer would go unnoticed until the first
        // command line with an error.
        ArgumentNullException.ThrowIfNull(error);

        // No "@file" response files: the game reads no arguments from files, and a name that is no path crashed the parser.
        var result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count == 0)
        {
            // Runs the constructor's action, or the library's own one for help and version, and
            // returns its exit code.
            return result.Invoke();
        }

        // Prints all errors, one to a line, so several mistakes can be corrected in one go.
        foreach (var e in result.Errors)
        {
            error.WriteLine(e.Message);
        }

        error.WriteLine("Run with --help to see the options.");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// True when the option was typed, even with a bad value. GetResult gives null for an option
    /// that is absent, and Implicit marks a result the parser made from a default; both count as
    /// not given. With --bench-map --bench-frames abc the frames count as given, so the "needs
    /// --bench-frames" error is not added to the one about the value.
    /// </summary>
    private static bool Given(CommandResult result, Option option) => result.GetResult(option) is { Implicit: false };
}
