using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Hosting;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// The measuring tools of one run, as the command line asked for them: the autoplay bot or a held stick on
/// the player's input, the balancing sampler, the headless speed figures and the frame benchmark. The game runner
/// calls it at fixed points of the run; without any tool option it does nothing.
/// </summary>
public sealed class RunInstruments
{
    /// <summary>Game seconds of a headless run whose allocations are not counted (loading and start-up).</summary>
    public const double WarmupSeconds = 10;

    private readonly DesktopOptions _options;
    private readonly BalanceSampler? _sampler;
    private readonly RunSpeed? _speed;
    private readonly FlushFrameTimes? _flushFrames;
    private readonly FrameBench? _bench;
    private readonly QualityInterleave? _interleave;

    private RunInstruments(DesktopOptions options, Engine engine, int seed, HeadlessHost? headless, RaylibHost? window)
    {
        _options = options;
        if (options.Autoplay || options.BenchFrames != null)
        {
            Bot = new AutoplayBot(engine, new AutoplaySettings { Seed = seed, TravelOn = options.BenchFrames == null, TravelAtStar = options.AutoplayTravelStar }, engine.InputSource);
            engine.InputSource = Bot;
            Log.Info($"[Autoplay] The bot plays, seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        if (options.HoldStick is { } stick)
        {
            engine.InputSource = new HeldStick(stick, engine.InputSource);
        }

        if (options.ReportDir != null)
        {
            _sampler = new BalanceSampler();
            engine.AddSystem(_sampler);
        }

        if (headless != null)
        {
            _speed = new RunSpeed(HeadlessHost.FramesFor(WarmupSeconds, headless.FixedDeltaTime), HeadlessHost.FramesFor(60, headless.FixedDeltaTime));
            headless.FrameCompleted += _ => _speed.FrameDone();
            if (engine.Services.TryGet<IKeyValueStore>() is KeyValueStoreBase saves)
            {
                _flushFrames = new FlushFrameTimes(saves, HeadlessHost.FramesFor(WarmupSeconds, headless.FixedDeltaTime));
                headless.FrameCompleted += _ => _flushFrames.FrameDone();
            }
        }

        if (options.BenchFrames is int frames)
        {
            _bench = new FrameBench(engine, frames, options.BenchBaseline, options.BenchNoHud);
            if (options.BenchMap)
            {
                var drag = new MapDragInput(engine, engine.InputSource);
                engine.InputSource = drag;
                _bench.UseMapDrag(drag);
            }

            if (window != null)
            {
                _bench.UseWindow(window);
            }

            engine.AddSystem(_bench);
            if (options.BenchQualityAb)
            {
                _interleave = new QualityInterleave(_bench);
                engine.AddSystem(_interleave);
            }
        }
    }

    /// <summary>The bot when one plays.</summary>
    public AutoplayBot? Bot { get; }

    /// <summary>
    /// Adjusts the options before the save is opened: a benchmark plays on a fresh save of its own (never the
    /// player's) and, without a seed, on seed 1, so two benchmarks measure the same island field.
    /// </summary>
    public static DesktopOptions Prepare(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.BenchFrames == null)
        {
            return options;
        }

        options = options with { Seed = options.Seed ?? 1 };
        if (options.SaveDir != null)
        {
            return options;
        }

        string folder = Path.Combine(Path.GetTempPath(), "timberhaul-bench");
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A benchmark still running holds it; the lock will say so.
        }

        return options with { SaveDir = folder };
    }

    /// <summary>Hooks the tools into a configured engine (after the game's services and scenes are registered).</summary>
    public static RunInstruments Attach(DesktopOptions options, Engine engine, int seed, HeadlessHost? headless, RaylibHost? window)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(engine);
        var tools = new RunInstruments(options, engine, seed, headless, window);
        tools._bench?.RegisterScene();
        return tools;
    }

    /// <summary>
    /// The window options a benchmark needs: no frame-rate cap, no full screen, no sound, and a time limit in
    /// case the scene never gets going; the rest as the run asked.
    /// </summary>
    public static RaylibHostOptions AdjustWindow(DesktopOptions options, RaylibHostOptions window)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(window);
        if (options.BenchFrames == null)
        {
            return window;
        }

        return new RaylibHostOptions
        {
            Width = window.Width,
            Height = window.Height,
            Title = window.Title + " (frame benchmark)",

            // A fixed window size, whatever the player's settings say, so benchmarks compare.
            Fullscreen = false,
            TargetFps = 0,
            Msaa = window.Msaa,
            Audio = false,
            DataFolder = window.DataFolder,
            FontFolder = window.FontFolder,
            MaxFrames = null,
            MaxSeconds = FrameBench.TimeLimitSeconds,
            ScreenshotPath = window.ScreenshotPath,
        };
    }

    /// <summary>Just before the headless frame loop.</summary>
    public void BeforeLoop()
    {
        _speed?.Start();
        _flushFrames?.Start();
    }

    /// <summary>Just after the headless frame loop.</summary>
    public void AfterLoop() => _speed?.Stop();

    /// <summary>After the window loop, with the window still open: the benchmark's figures and its baseline.</summary>
    public void AfterWindowRun(RaylibHost window)
    {
        ArgumentNullException.ThrowIfNull(window);
        _bench?.Finish(window);
    }

    /// <summary>The balancing report was asked for and could not be written: the run must not end as a success.</summary>
    public bool ReportFailed { get; private set; }

    /// <summary>The tools' summary lines, after the game's own; writes the report. Call before the engine shuts down.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Finish(Engine engine, double gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var lines = new List<KeyValuePair<string, string>>();
        if (_speed != null)
        {
            lines.AddRange(_speed.Figures(gameSeconds));
            if (_flushFrames != null)
            {
                lines.Add(_flushFrames.Figure());
            }
        }

        if (Bot != null)
        {
            lines.AddRange(Bot.Figures());
        }

        if (_sampler != null && _options.ReportDir != null)
        {
            _sampler.Finish(engine);
            try
            {
                lines.AddRange(BalanceReportWriter.Write(_options.ReportDir, _sampler, Path.Combine(AppContext.BaseDirectory, "fonts", "OpenSans-Regular.ttf")));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Desktop] The balancing report could not be written to {_options.ReportDir}: {ex.Message}");
                ReportFailed = true;
            }
        }

        if (_bench != null)
        {
            lines.AddRange(_bench.Figures());
            lines.AddRange(_interleave?.Figures() ?? Array.Empty<KeyValuePair<string, string>>());
        }

        return lines;
    }
}
