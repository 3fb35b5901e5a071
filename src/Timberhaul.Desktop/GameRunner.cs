/*
 * Takes one run from parsed options to a process exit code. Run serves the save tools and the bare
 * window bench first, then claims the save and starts workers that open the store and read the
 * settings while BeginStart opens the window on the calling thread. RunWithStore joins those
 * results, registers the services, loads the first scene, runs the headless or window loop and
 * makes the final save. Cleanup is split by ownership: RunWithStore releases the signals, the
 * audio file and the window, and only afterwards does Run close the store and then the log sinks.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Timberhaul.Desktop.Tools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Hosting;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop;

/// <summary>
/// One run of the game: claims the save, sets up the log, the engine and its services, runs the chosen
/// host, and ends the way a phone app does when it is closed (pause, quit, shut down, flush).
/// </summary>
public static class GameRunner
{
    /// <summary>The running version ("1.0.0"), as the game compares it with the saved one.</summary>
    public static string AppVersion { get; } = ReadVersion();

    // Lines the log file always keeps: every store flush (the crash run checks each one) and the window
    // library's own report, which comes in one burst at start and says which GPU and driver ran.
    private static readonly string[] NeverLimited = { "[Store] ", "[raylib] " };

    /// <summary>
    /// Returns one of the ExitCodes values. Failures before the log file exists go to the error
    /// console, and each return between adding the buffer sink and the last try block has to remove
    /// that sink itself, because the finally that normally does so is not yet in force.
    /// </summary>
    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The four modes below end the run before this method claims the save or sets up logging.
        // When several are given the first test wins: a save check goes ahead of an export, an
        // export ahead of an import, an import ahead of the bare window.
        if (options.CheckSave)
        {
            return SaveCheck.Run(options, Console.Out, Console.Error);
        }

        if (options.ExportSave != null)
        {
            return SaveTransferTool.Export(options, AppVersion, Console.Out, Console.Error);
        }

        if (options.ImportSave != null)
        {
            return SaveTransferTool.Import(options, AppVersion, Console.Out, Console.Error);
        }

        if (options.BenchBareWindow)
        {
            return BareWindowBench.Run(options, Console.Out, Console.Error);
        }

        // The returned options replace the given ones, so everything from here on, including the
        // consent rule and the frame limits, sees the prepared values.
        options = RunInstruments.Prepare(options);
        string dataFolder;
        try
        {
            // A bad --save-dir value can fail here as a malformed path as well as an unusable
            // folder; both end as SaveUnavailable with a message instead of an unhandled
            // exception.
            dataFolder = DataFolder.Resolve(options.SaveDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder {options.SaveDir ?? "(default)"} cannot be used: {ex.Message}");
            return ExitCodes.SaveUnavailable;
        }

        // A window run reads the window's few settings on a worker while the save is claimed (reading leaves no trace).
        var windowValues = options.Headless ? null : Task.Run(() => WindowStartSettings.Read(dataFolder));

        // The save is claimed before anything is written, so a refused second game leaves no trace;
        // what the store logs while opening waits in a buffer until the log file is ours.
        var early = new BufferedLogSink();
        Log.AddSink(early);
        string savePath = Path.Combine(dataFolder, DataFolder.DefaultSaveFileName);
        var backups = new SaveBackups(savePath);
        // A null result means the folder can be written; a string is the reason it cannot. Testing
        // this ahead of the claim lets the player read about disk space or permissions rather than
        // a failure to open the save.
        if (DataFolder.WriteProblem(dataFolder) is string unwritable)
        {
            Log.RemoveSink(early);
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be written ({unwritable}). Free some space or make the folder writable, or pick another one with --save-dir.");
            return ExitCodes.SaveUnavailable;
        }

        SaveLock claimed;
        try
        {
            // A lock held by another game and a save that cannot be opened get different exit
            // codes (3 and 5), so a calling script can tell "already running" from "broken or
            // unreachable".
            claimed = SaveLock.Claim(savePath);
        }
        catch (SaveLockedException ex)
        {
            Log.RemoveSink(early);
            Console.Error.WriteLine(ex.Message);
            return ExitCodes.SaveLocked;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.RemoveSink(early);
            Console.Error.WriteLine($"The save in {dataFolder} cannot be opened: {ex.Message}");
            return ExitCodes.SaveUnavailable;
        }

        // The save is ours now, so a second game has been refused already; the store itself (SQLite's start, the
        // repair check, reading every row) opens on a worker while this thread opens the window.
        if (!options.Headless)
        {
            JitProfile.Start(dataFolder);
        }

        // The claim is handed to the store here. The task is joined twice: RunWithStore takes the
        // store from it, and the finally below waits again to dispose it, even if the run ended
        // before it needed the store.
        var opening = Task.Run(() => new SqliteKeyValueStore(claimed, backups: backups));
        FileLogSink? file = null;
        // The level filter is outermost, so a line below the chosen level is dropped before the
        // repeat limit sees it. Without the verbose option an Info line goes no further than the
        // filter, while a Warning passes on to the repeat limit and the console.
        var console = new LevelFilterSink(new RepeatLimitSink(new ConsoleLogSink()), options.Verbose ? LogLevel.Debug : LogLevel.Warning);
        Log.AddSink(console);

        // A window run opens its window now, ahead of the log file and the game (see EarlyStart).
        var start = BeginStart(options, dataFolder, windowValues);
        try
        {
            // A log file that cannot be written does not end the run: file stays null, the buffer
            // is handed a null sink, and the console sink already added carries on.
            file = new FileLogSink(Path.Combine(dataFolder, "logs", "timberhaul.log"), LogFileLimit.Bytes(Environment.GetEnvironmentVariable(LogFileLimit.Variable)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file cannot be written ({ex.Message}); logging to the console only.");
        }

        ILogSink? fileSink = null;
        if (file != null)
        {
            // Lines starting with one of the NeverLimited prefixes are exempt from the repeat
            // limit; the others pass through it before they reach the file.
            fileSink = new RepeatLimitSink(new StoreLinesFlushedSink(file), NeverLimited);
        }

        // The buffer stays the file's way in for the whole run: the store's worker logs while the window opens,
        // and swapping sinks under it could lose or double a line.
        early.HandOver(fileSink);
        AppDomain.CurrentDomain.UnhandledException += LogUnhandled;
        try
        {
            return RunWithStore(options, dataFolder, opening, backups, start);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= LogUnhandled;
            // The order matters: the store closes while the sinks are still attached, so what it
            // logs on the way out can be recorded, and the file is disposed last because the
            // buffer sink writes into it.
            OpenedStore(opening)?.Dispose();
            Log.RemoveSink(console);
            Log.RemoveSink(early);
            file?.Dispose();
        }
    }

    /// <summary>
    /// Gives back a window, a problem, or neither. Null windowValues marks a headless run, which
    /// gets only the engine and the settings read. The full settings task is started ahead of the
    /// window so that both proceed side by side.
    /// </summary>
    private static EarlyStart BeginStart(DesktopOptions options, string dataFolder, Task<(DesktopSettings, Timberhaul.Game.Services.Settings.PlayerSettings)>? windowValues)
    {
        // The full settings (their first read costs tens of milliseconds) are read on a worker meanwhile.
        var settingsFile = new SettingsFile(dataFolder);
        var settingsRead = Task.Run(settingsFile.Load);
        var engine = new Engine();
        if (windowValues == null)
        {
            return new EarlyStart(engine, settingsFile, settingsRead, null, null);
        }

        // Blocks until the worker has the window's few values, since size, full screen mode and
        // frame rate must be known before the window is made.
        var (windowSettings, windowPlayer) = windowValues.GetAwaiter().GetResult();
        var window = new RaylibHost(engine, RunInstruments.AdjustWindow(options, WindowOptions(options, windowSettings, windowPlayer, dataFolder)));
        try
        {
            window.Open();
            return new EarlyStart(engine, settingsFile, settingsRead, window, null);
        }
        catch (Exception ex)
        {
            // The half-opened host is released here because the caller gets no reference to it.
            // The exception is returned, not thrown, so that RunWithStore can report it after the
            // log sinks are in place.
            window.Dispose();
            return new EarlyStart(engine, settingsFile, settingsRead, null, ex);
        }
    }

    /// <summary>
    /// Joins the work begun earlier, plays the run and saves. An early return still passes through
    /// the finally below, and the store is left for Run to dispose, so it must not be closed here.
    /// </summary>
    private static int RunWithStore(DesktopOptions options, string dataFolder, Task<SqliteKeyValueStore> opening, SaveBackups saveBackups, EarlyStart start)
    {
        // The seed is written to the log on the next line, so a run that took its seed from the
        // clock can be repeated by passing the same number.
        int seed = options.Seed ?? TimeSeed();
        Log.Info($"[Desktop] Timberhaul {AppVersion} {(options.Headless ? "headless" : "window")} run, data folder {dataFolder}, seed {seed.ToString(CultureInfo.InvariantCulture)}");
        SqliteKeyValueStore? store = null;
        RaylibHost? window = start.Window;
        HeadlessHost? headless = null;
        WindowSettingsKeeper? windowKeeper = null;
        var signals = new List<PosixSignalRegistration>();
        AudioOutFile? audioOut = null;
        var settingsRead = start.SettingsRead;
        try
        {
            // Opened before anything is joined or registered: an output path that cannot be used
            // ends the run as a usage error.
            if (options.AudioOut != null && (audioOut = AudioOutFile.Open(options.AudioOut, Console.Error)) == null)
            {
                return ExitCodes.Usage;
            }

            var settingsFile = start.SettingsFile;
            var engine = start.Engine;
            IAudioBackend audio;
            if (options.Headless)
            {
                headless = new HeadlessHost(engine, options.FixedDeltaTime);
                // There is no window to report a size, so the input system is given the one from
                // the options.
                engine.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
                audio = new SilentAudioBackend();
            }
            else if (start.WindowProblem is WindowUnavailableException noWindow)
            {
                Log.Error($"[Desktop] {noWindow.Message}");
                return ExitCodes.NoWindow;
            }
            else if (window == null)
            {
                // With no window in a window run, WindowProblem is set. Throwing it through
                // ExceptionDispatchInfo keeps its first stack trace, and the catch below logs it
                // and returns Failure. The return after it only satisfies the compiler, which does
                // not know that Throw never returns.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(start.WindowProblem!);
                return ExitCodes.Failure;
            }
            else
            {
                audio = window.Audio;
            }

            // A failed settings read surfaces here and is handled by the general catch. Later
            // steps need the result: reduced motion, the window keeper, the ad settings and the
            // time server.
            var settings = settingsRead.GetAwaiter().GetResult();
            engine.RenderSettings.ReduceMotion = settings.ReduceMotion;
            if (window != null)
            {
                // The extra non-null local is what the event handler captures; windowKeeper stays
                // nullable because a headless run has none and the end of the run checks for that.
                var keeper = windowKeeper = new WindowSettingsKeeper(settingsFile, settings);
                window.LayoutChanged += layout => keeper.LayoutChanged(layout, engine.Clock.UnscaledTimeExact);
                engine.AddSystem(keeper);
            }

            // Made once the window is open: starting its worker thread is no part of the window's start.
            var backups = new SaveBackupSystem(saveBackups, options.BackupInterval);

            try
            {
                // Waits for the store's worker. If opening failed, store stays null and the run
                // ends as SaveUnavailable; exceptions of other kinds fall to the general catch,
                // which then has nothing to flush.
                store = opening.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Console.Error.WriteLine($"The save in {dataFolder} cannot be opened: {ex.Message}");
                return ExitCodes.SaveUnavailable;
            }

            var notices = new SaveNoticeQueue();
            if (store.Recovery is { } recovery)
            {
                notices.Post(recovery.ToNotice(DateTime.UtcNow));
            }

            // Comes before the bootstrap, so the version recorded in the save is compared with
            // this one before the game is set up on it.
            NewerSaveKeeper.KeepIfNewer(store, AppVersion, notices);
            var opened = store;
            GameSaveTransfer.Backup = () =>
            {
                // Pending changes are flushed first, otherwise the backup would miss the latest
                // progress. PathOrThrow turns a failed backup into an exception for whoever asked
                // for it.
                opened.Flush();
                return backups.Backups.Create(SaveTransferTool.BackupName).PathOrThrow();
            };

            // Ctrl+C and a polite kill end the run like closing the window, so the game saves.
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Cancelling the signal's default action keeps the process alive. The handler
                    // runs on another thread, so it only asks the host to stop; the loop returns
                    // by itself and the normal closing steps below follow. Just one of the two
                    // hosts exists in a run.
                    context.Cancel = true;
                    headless?.RequestStop();
                    window?.RequestStop();
                }));
            }

            engine.Services.Register<IKeyValueStore>(store);
            engine.Services.Register<Timberhaul.Game.Services.Settings.IPlayerSettingsStore>(new PlayerSettingsFile(settingsFile));
            engine.Services.Register<IDeviceClock>(SystemDeviceClock.Instance);
            engine.Services.Register<IRandomSource>(new SeededRandom(seed));
            if (audioOut != null)
            {
                // The wrapping must come before the registration below, so that the game is handed
                // the recording backend and not the bare one.
                audio = audioOut.Wrap(audio);
                audioOut.Attach(engine);
            }

            engine.Services.Register<IAudioBackend>(audio);
            engine.Services.Register(notices);
            engine.AddSystem(backups);
            // The services registered above are in place by now. The options passed here combine
            // command line values with the ad settings from the settings file.
            GameBootstrap.Configure(engine, new GameOptions
            {
                DataFolder = dataFolder,
                Seed = seed,
                AppVersion = AppVersion,
                Headless = options.Headless,
                AskConsent = DesktopOptions.AsksConsent(options),
                DeveloperKeys = options.Dev,
                DebugSwitches = options.DebugSwitches,
                Quality = options.Quality,
                RendererName = window?.RendererName ?? string.Empty,
                Ads = new Timberhaul.Game.Services.Ads.AdSettings
                {
                    LoadDelaySeconds = settings.AdLoadDelay,
                    FillRate = settings.AdFillRate,
                    RewardedSeconds = settings.AdSeconds,
                    BannerEnabled = settings.AdBanner,
                },
            });
            // Attached after the game is configured but before the first scene loads, so the tools
            // are present from the first frame on.
            var tools = RunInstruments.Attach(options, engine, seed, headless, window);
            // The command line wins over the settings file for this run; the file itself is not
            // changed.
            NetworkTimeSettings.ServerHost = options.NtpServer ?? settings.NtpServer;
            Log.Info($"[Desktop] Network time server {NetworkTimeSettings.ServerHost}{(options.NtpServer != null ? " (--ntp-server)" : string.Empty)}");
            LoadFirstScene(engine, options);

            IReadOnlyList<KeyValuePair<string, string>>? summary = null;
            bool screenshotMissing = false;
            if (headless != null)
            {
                long frames = HeadlessFrames(options);
                // BeforeLoop and AfterLoop enclose just the frame loop, leaving the loading and
                // the closing steps outside.
                tools.BeforeLoop();
                long ran = headless.RunFrames(frames);
                tools.AfterLoop();
                Log.Info($"[Desktop] Headless frames done: {ran.ToString(CultureInfo.InvariantCulture)}");
                // The figures are gathered into a list while the engine is still up, because the
                // shutdown comes next; they are printed only after the final save.
                var lines = GameBootstrap.Summary(engine).Concat(tools.Finish(engine, engine.Clock.UnscaledTimeExact)).ToList();
                if (audioOut != null)
                {
                    lines.Add(audioOut.Figure());
                }

                summary = lines;
            }
            else
            {
                // Returns when the window closes, a frame or time limit is reached, or a stop is
                // requested.
                var result = window!.Run();
                windowKeeper?.Finish();
                tools.AfterWindowRun(window);
                foreach (var (label, value) in tools.Finish(engine, engine.Clock.UnscaledTimeExact))
                {
                    Console.Out.WriteLine($"{label}: {value}");
                }

                if (audioOut != null)
                {
                    var (audioLabel, audioValue) = audioOut.Figure();
                    Console.Out.WriteLine($"{audioLabel}: {audioValue}");
                }

                Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Desktop] Window run ended: {result.Frames} frames in {result.Seconds:0.00} s ({result.AverageFps:0.0} fps){(result.ClosedByUser ? ", closed by the player" : string.Empty)}"));
                // A missing screenshot does not cut the run short: the game still quits and saves,
                // and only the exit code becomes Failure.
                if (options.Screenshot != null && !result.ScreenshotWritten)
                {
                    Log.Error($"[Desktop] The requested screenshot {options.Screenshot} was not written.");
                    screenshotMissing = true;
                }
            }

            // A minimised or unfocused window has told the game already; it saves once, not twice.
            if (window == null || !window.ApplicationPaused)
            {
                engine.SendApplicationPause(true);
            }

            // Quit and shutdown go ahead of the flush, so whatever the game writes to the store
            // while closing is included in the last save.
            engine.SendApplicationQuit();
            engine.Shutdown();
            int saved = FinalSave.Flush(store);

            // Finished after the final flush, while the store is still open.
            backups.Finish();

            if (summary != null)
            {
                foreach (var (label, value) in summary)
                {
                    Console.Out.WriteLine($"{label}: {value}");
                }

                Console.Out.Flush();
            }

            // A failed save outranks a missing screenshot or report, so its own exit code is
            // returned first.
            if (saved != ExitCodes.Success)
            {
                return saved;
            }

            return !screenshotMissing && !tools.ReportFailed ? ExitCodes.Success : ExitCodes.Failure;
        }
        catch (Exception ex)
        {
            Log.Error($"[Desktop] The game stopped on an unexpected error: {ex}");
            try
            {
                // Tries to keep the progress made before the error. A second failure is only
                // logged, so it cannot hide the first one or escape without an exit code.
                store?.Flush();
            }
            catch (Exception flushError)
            {
                Log.Error($"[Desktop] The save could not be flushed after the error: {flushError.Message}");
            }

            return ExitCodes.Failure;
        }
        finally
        {
            // The handlers refer to the hosts, so they are unregistered before the window is
            // disposed.
            foreach (var signal in signals)
            {
                signal.Dispose();
            }

            // A run that ended early still lets the settings read finish, so it never leaves a half-written file.
            Finished(settingsRead);

            audioOut?.Dispose();
            window?.Dispose();

            // The analytics files take what is still queued before the process ends.
            Timberhaul.Game.Services.Analytics.AnalyticsFiles.Stop();
        }
    }

    // The worker is waited for even when the run ended before it was needed, so the save is always closed
    // properly; a failure to open was reported where the run needed the store.
    private static SqliteKeyValueStore? OpenedStore(Task<SqliteKeyValueStore> opening)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Waits for the end of the task without caring how it ended; Wait wraps a failure in an
    /// AggregateException, which is swallowed.
    /// </summary>
    private static void Finished(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Reported where the run used its result.
        }
    }

    /// <summary>
    /// Only records the error: this event does not stop the runtime from ending the process.
    /// </summary>
    private static void LogUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Log.Error($"[Desktop] Unhandled error on a background thread: {e.ExceptionObject}");

    /// <summary>
    /// Where the window opens: each side from the command line when given, else as saved, kept within the
    /// screen (when known) and never below the smallest window; full screen as saved unless the command
    /// line asked for a size.
    /// </summary>
    internal static (int Width, int Height, bool Fullscreen) WindowStart(DesktopOptions options, DesktopSettings settings, (int Width, int Height)? screen = null)
    {
        // Each side is chosen separately. With 1600 × 900 saved and only a width of 800 given, the
        // window is 800 × 900 if the screen allows it. A request for 400 × 400 becomes 640 × 400,
        // because the longer side has a minimum of its own.
        var (width, height) = DesktopSettings.ClampWindow(
            options.WidthGiven ? options.Width : settings.WindowWidth,
            options.HeightGiven ? options.Height : settings.WindowHeight,
            screen);
        return (width, height, settings.Fullscreen && !options.WidthGiven && !options.HeightGiven);
    }

    /// <summary>
    /// The saw and looks showcases load a scene of their own and return. The others leave the
    /// game's startup scene in place and, apart from the consent question, add a system that acts
    /// inside it.
    /// </summary>
    private static void LoadFirstScene(Engine engine, DesktopOptions options)
    {
        if (options.Showcase == DesktopOptions.SawShowcase)
        {
            SawShowcase.Register(engine);
            Log.Info($"[Desktop] Showing {SawShowcase.SceneName} instead of the game");
            engine.Scenes.LoadScene(SawShowcase.SceneName);
            return;
        }

        if (options.Showcase == DesktopOptions.LooksShowcase)
        {
            LooksShowcase.Register(engine);
            Log.Info($"[Desktop] Showing {LooksShowcase.SceneName} instead of the game");
            engine.Scenes.LoadScene(LooksShowcase.SceneName);
            return;
        }

        if (options.Showcase is DesktopOptions.WorldMapShowcase or DesktopOptions.SkinShowcase)
        {
            engine.AddSystem(new Game.DevTools.PanelShowcase(options.Showcase == DesktopOptions.SkinShowcase ? Game.UI.PanelType.Skin : Game.UI.PanelType.Map));
            Log.Info($"[Desktop] Showing the {options.Showcase} showcase in the game");
        }
        else if (options.Showcase == DesktopOptions.ConsentShowcase)
        {
            // Nothing needs adding here, because AsksConsent has already returned true for this
            // showcase when the game options were built.
            Log.Info("[Desktop] Showing the consent question of a first start");
        }
        else if (options.Showcase != null && Array.IndexOf(Timberhaul.Game.DevTools.BoxShowcase.Names, options.Showcase) >= 0)
        {
            engine.AddSystem(new Timberhaul.Game.DevTools.BoxShowcase(options.Showcase));
            Log.Info($"[Desktop] Showing the {options.Showcase} showcase in the game");
        }
        else if (options.Showcase != null && Array.IndexOf(Timberhaul.Game.DevTools.MenuShowcase.Names, options.Showcase) >= 0)
        {
            engine.AddSystem(new Timberhaul.Game.DevTools.MenuShowcase(options.Showcase));
            Log.Info($"[Desktop] Showing the {options.Showcase} showcase in the game");
        }
        else if (options.Showcase != null)
        {
            // The spending screens in the real game on the second island.
            Timberhaul.Game.DevTools.SpendShowcase.PrepareSave();
            // This branch takes each name not matched above, so a new showcase needs its own test
            // before it. The save is prepared first, ahead of the scene load at the end.
            engine.AddSystem(new Timberhaul.Game.DevTools.SpendShowcase(options.Showcase));
            Log.Info($"[Desktop] Showing the {options.Showcase} showcase in the game");
        }

        engine.Scenes.LoadScene(GameBootstrap.StartupScene);
    }

    private static RaylibHostOptions WindowOptions(DesktopOptions options, DesktopSettings settings, Timberhaul.Game.Services.Settings.PlayerSettings player, string dataFolder)
    {
        long? frames = options.Frames;
        // A screenshot run with no limit of its own stops after 60 frames; given seconds are used
        // alone and leave the frame count unlimited.
        if (options.Screenshot != null && frames == null && options.Seconds == null)
        {
            frames = DesktopOptions.DefaultScreenshotFrames;
        }

        var (width, height, fullscreen) = WindowStart(options, settings, ScreenSizeProbe.Size());
        // Any full screen mode other than "exclusive" means borderless. The screenshot path is
        // made absolute here, so a later change of the working directory cannot move the file.
        return new RaylibHostOptions
        {
            Width = width,
            Height = height,
            Fullscreen = fullscreen,
            FullscreenMode = player.FullscreenMode == "exclusive" ? Timberhaul.Runtime.Rendering.WindowMode.Fullscreen : Timberhaul.Runtime.Rendering.WindowMode.Borderless,
            TargetFps = player.FrameRateCap,
            DataFolder = dataFolder,
            MaxFrames = frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
        };
    }

    private static long HeadlessFrames(DesktopOptions options)
    {
        // The default of 30 seconds limits a run only when no frame count is given. At 1/60 s a
        // frame it makes about 1800 frames; 5000 frames alone run in full, but 5000 frames with 10
        // seconds stop at about 600.
        long bySeconds = HeadlessHost.FramesFor(options.Seconds ?? DesktopOptions.DefaultHeadlessSeconds, options.FixedDeltaTime);
        return options.Frames is long frames && (options.Seconds == null || frames < bySeconds) ? frames : bySeconds;
    }

    private static int TimeSeed()
    {
        // Mixes the wall clock with the uptime. The next line folds the upper 32 bits into the
        // lower ones and clears the sign bit, so the seed lies between 0 and int.MaxValue.
        long ticks = DateTime.UtcNow.Ticks ^ Environment.TickCount64;
        return (int)((ticks ^ (ticks >> 32)) & int.MaxValue);
    }

    private static string ReadVersion()
    {
        var assembly = typeof(GameRunner).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // Build metadata after a plus sign is cut off, so "1.2.0+abc" becomes "1.2.0" and two
            // builds of one version compare as equal.
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        var version = assembly.GetName().Version;
        return version == null ? "1.0.0" : version.ToString(3);
    }
}
