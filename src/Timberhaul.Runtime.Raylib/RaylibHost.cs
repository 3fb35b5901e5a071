using System.Diagnostics;
using Raylib_cs;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Raylib.Drawing;
using Timberhaul.Runtime.Raylib.Sound;
using Timberhaul.Runtime.Raylib.Widgets;
using RenderSettings = Timberhaul.Runtime.Rendering.RenderSettings;
using WindowMode = Timberhaul.Runtime.Rendering.WindowMode;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib;

/// <summary>
/// The window host: opens a resizable window, then each frame reads the devices into the engine's input,
/// ticks the engine with the real frame time, draws the scene and the canvases, and presents. F11 or
/// Alt+Enter toggles full screen, F12 saves a screenshot into the data folder. Minimising the window or
/// losing focus tells the game it is paused (as a phone does when the app goes to the background);
/// restoring it tells it to resume. Everything here runs on the thread that called <see cref="Open"/>.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly Engine _engine;
    private readonly RaylibHostOptions _options;
    private readonly string _screenshotFolder;
    private volatile bool _stopRequested;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private ScaledSceneTarget? _scaled;
    private IAudioBackend _audio = new SilentAudioBackend();
    private bool _windowOpen;
    private bool _focusSeen;
    private bool _pausedByWindow;
    private long _strayCleanupFrame = -1;
    private WindowLayout _layout;
    private int _appliedFps = int.MinValue;
    private bool? _appliedVsync;
    private WindowMode _appliedMode;
    private WindowMode _fullscreenKind = WindowMode.Borderless;

    public RaylibHost(Engine engine, RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        _engine = engine;
        _options = options;
        _screenshotFolder = Path.Combine(Path.GetFullPath(options.DataFolder), "screenshots");
    }

    /// <summary>The sound backend: raylib's device after <see cref="Open"/> when there is one, else silent.</summary>
    public IAudioBackend Audio => _audio;

    /// <summary>True while the window is minimised or has lost focus (the game was told it is paused).</summary>
    public bool ApplicationPaused => _pausedByWindow;

    /// <summary>Where the frame time went: game update, scene, HUD, and presenting (which includes the frame-rate wait).</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Milliseconds from the process start to the first frame shown (null before it).</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>The scene renderer (after <see cref="Open"/>), for its figures.</summary>
    public SceneRenderer? Scene => _scene;

    /// <summary>The GL renderer string the driver reported when the window opened (empty before, or when it said none).</summary>
    public string RendererName => RaylibLogBridge.Renderer;

    /// <summary>Draws the canvases sent to the GPU in the last frame.</summary>
    public int HudDrawCalls => _ui?.LastDrawCalls ?? 0;

    /// <summary>Vertices the canvases sent to the GPU in the last frame.</summary>
    public int HudVertices => _ui?.LastVertexCount ?? 0;

    /// <summary>Painted images the canvases drew from their plate cache in the last frame.</summary>
    public int HudPlates => _ui?.LastPlateCount ?? 0;

    /// <summary>The window's size out of full screen and its full-screen state, as of the last frame.</summary>
    public WindowLayout Layout => _layout;

    /// <summary>Raised on the window's thread, before a frame, when the player has resized the window or switched full screen.</summary>
    public event Action<WindowLayout>? LayoutChanged;

    /// <summary>Opens the window, the renderers and the sound device, and plugs the devices into the engine's input.</summary>
    /// <exception cref="WindowUnavailableException">No window could be opened (no display, no GL 3.3).</exception>
    public void Open()
    {
        if (_windowOpen)
        {
            return;
        }

        RaylibLogBridge.Install();

        // Made before the window so it reads the cached icon atlas and rasterises the last run's fonts while the window opens.
        _ui ??= new UiRenderer(_options.FontFolder ?? Path.Combine(AppContext.BaseDirectory, "fonts"), Path.Combine(Path.GetFullPath(_options.DataFolder), "cache"), warmStart: true);

        // raylib keeps configuration flags across windows and cannot take multisampling back, so the first
        // window opens hidden without it to learn the renderer. Software GL (virtual displays) pays for every
        // sample and keeps that window; real GPUs get a fresh one with 4x multisampling.
        OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        if (_options.Msaa && !RaylibLogBridge.IsSoftwareRenderer)
        {
            RL.CloseWindow();
            OpenWindow(ConfigFlags.Msaa4xHint);
        }
        else if (_options.Msaa)
        {
            Log.Info($"[RaylibHost] {RaylibLogBridge.Renderer} renders in software: no multisampling");
        }

        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowOpen = true;
        _layout = new WindowLayout(RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        if (_options.Fullscreen)
        {
            var mode = _options.FullscreenMode == WindowMode.Fullscreen ? WindowMode.Fullscreen : WindowMode.Borderless;
            _fullscreenKind = mode;
            SwitchWindowMode(mode);
            _engine.RenderSettings.WindowMode = mode;
            _layout = _layout with { Fullscreen = IsFullscreen() };
        }
        else
        {
            _engine.RenderSettings.WindowMode = WindowMode.Windowed;
            _fullscreenKind = _options.FullscreenMode == WindowMode.Fullscreen ? WindowMode.Fullscreen : WindowMode.Borderless;
        }

        RL.SetExitKey(KeyboardKey.Null);
        _engine.RenderSettings.FrameRateCap = _options.TargetFps;
        ApplyDisplay();
        RL.SetWindowMinSize(320, 180);
        StockScreenshotRedirect.Install(_screenshotFolder);

        _scene = new SceneRenderer();
        if (_options.Audio)
        {
            _audio = RaylibAudioBackend.Create();
        }

        _engine.InputSource = new RaylibInputSource();
        Log.Info($"[RaylibHost] Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} open");
    }

    /// <summary>Asks the loop to end after the current frame (safe from other threads and signal handlers).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs frames until the window closes, a stop is requested or a frame or time limit is reached.</summary>
    public RaylibRunResult Run()
    {
        if (!_windowOpen || _scene == null || _ui == null)
        {
            throw new InvalidOperationException("Open the window before running.");
        }

        var watch = Stopwatch.StartNew();
        long frames = 0;
        bool closed = false;
        bool screenshotWritten = false;
        double startTime = _engine.Clock.UnscaledTimeExact;
        while (!_stopRequested && !_engine.QuitRequested)
        {
            if (RL.WindowShouldClose())
            {
                closed = true;
                break;
            }

            TrackWindowState();
            bool screenshotKey = HandleHotkeys(frames);
            ApplyDisplay();
            TrackLayout();

            long t0 = Stopwatch.GetTimestamp();
            _engine.Tick(RL.GetFrameTime());
            (_audio as RaylibAudioBackend)?.Update();
            long t1 = Stopwatch.GetTimestamp();

            frames++;
            bool last = (_options.MaxFrames is long maxFrames && frames >= maxFrames)
                || (_options.MaxSeconds is double maxSeconds && _engine.Clock.UnscaledTimeExact - startTime >= maxSeconds);

            int width = RL.GetScreenWidth();
            int height = RL.GetScreenHeight();
            RL.BeginDrawing();

            // No clear here: the scene's sky pass starts by clearing whatever target it draws into.
            DrawScene(width, height);
            long tScene = Stopwatch.GetTimestamp();
            _ui.Draw(_engine, width, height, exactText: screenshotKey || (last && _options.ScreenshotPath != null));
            long t2 = Stopwatch.GetTimestamp();
            if (screenshotKey)
            {
                ScreenCapture.Write(ScreenCapture.NextPath(_screenshotFolder));
            }

            if (last && _options.ScreenshotPath != null)
            {
                screenshotWritten = ScreenCapture.Write(_options.ScreenshotPath);
            }

            RL.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            if (frames == 1 && FirstFrameMs == null)
            {
                FirstFrameMs = StartupClock.SinceProcessStartMs();
                Log.Info($"[RaylibHost] First frame shown {FirstFrameMs:0} ms after the process started");
            }

            Timings.Add(t1 - t0, tScene - t1, t2 - tScene, t3 - t2);
            if (frames == _strayCleanupFrame)
            {
                StockScreenshotRedirect.RemoveStrays(_screenshotFolder);
            }

            if (last)
            {
                break;
            }
        }

        if (_options.ScreenshotPath != null && !screenshotWritten)
        {
            Log.Warning($"[RaylibHost] The run ended before its last frame; no screenshot was written to {_options.ScreenshotPath}");
        }

        return new RaylibRunResult(frames, watch.Elapsed.TotalSeconds, closed, screenshotWritten);
    }

    /// <summary>Frees GPU and sound resources and closes the window (call after the engine has shut down).</summary>
    public void Dispose()
    {
        if (_engine.InputSource is RaylibInputSource)
        {
            _engine.InputSource = null;
        }

        (_audio as IDisposable)?.Dispose();
        _audio = new SilentAudioBackend();
        if (!_windowOpen)
        {
            // A window that never opened leaves only the renderer's CPU side (and its atlas read).
            _ui?.Dispose();
            _ui = null;
        }

        if (_windowOpen)
        {
            _ui?.Dispose();
            _scaled?.Dispose();
            _scene?.Dispose();
            _scaled = null;
            _ui = null;
            _scene = null;
            RL.CloseWindow();
            _windowOpen = false;
        }
    }

    private void OpenWindow(ConfigFlags flags)
    {
        string? problem = DisplayProbe.Problem();
        if (problem != null)
        {
            throw new WindowUnavailableException($"No window could be opened: {problem}. Run in a desktop session or under xvfb-run, or use --headless.");
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("No window could be opened (the display needs OpenGL 3.3). Use --headless to run without a window.");
        }
    }

    private void DrawScene(int width, int height)
    {
        float scale = _engine.RenderSettings.RenderScale;
        var (sceneWidth, sceneHeight) = ScaledSceneTarget.SizeFor(width, height, scale);
        if (sceneWidth >= width && sceneHeight >= height)
        {
            _scene!.Draw(_engine, width, height);
            return;
        }

        // The sky pass clears the smaller target, and the target is copied over the whole window.
        _scaled ??= new ScaledSceneTarget();
        _scaled.Begin(sceneWidth, sceneHeight);
        _scene!.Draw(_engine, sceneWidth, sceneHeight);
        _scaled.EndAndPresent(width, height);
    }

    private bool HandleHotkeys(long frame)
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // Back to a window, or into the full-screen kind the player chose (borderless unless exclusive).
            var look = _engine.RenderSettings;
            look.WindowMode = _appliedMode != WindowMode.Windowed ? WindowMode.Windowed : _fullscreenKind;
            ApplyDisplay();
            Log.Info($"[RaylibHost] Full screen toggled: {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
        }

        var screenshot = RaylibInputSource.ToRaylib(_engine.Input.ScreenshotKey);
        if (screenshot != KeyboardKey.Null && RL.IsKeyPressed(screenshot))
        {
            _strayCleanupFrame = frame + 4;
            return true;
        }

        return false;
    }

    // Only the windowed size is kept: in full screen the window has the monitor's size, and a minimised
    // one may report none.
    private void TrackLayout()
    {
        bool fullscreen = IsFullscreen();
        var layout = _layout with { Fullscreen = fullscreen };
        if (!fullscreen && !RL.IsWindowMinimized())
        {
            layout = layout with { Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight() };
        }

        if (layout != _layout)
        {
            _layout = layout;
            LayoutChanged?.Invoke(layout);
        }
    }

    // The larger of the two DPI factors the window reports, within 0.5 to 4 (a broken report counts as 1).
    private static float DisplayScaleOf(System.Numerics.Vector2 dpi)
    {
        float scale = MathF.Max(dpi.X, dpi.Y);
        return float.IsFinite(scale) && scale > 0f ? Math.Clamp(scale, 0.5f, 4f) : 1f;
    }

    private static bool IsFullscreen() => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    // The game sets the frame-rate cap, vsync and window mode in its render settings; they are applied here
    // when they change. An unfocused or minimised window runs at the low rate instead of the cap.
    private void ApplyDisplay()
    {
        var look = _engine.RenderSettings;
        float dpi = DisplayScaleOf(RL.GetWindowScaleDPI());
        if (dpi != look.DisplayScale)
        {
            look.DisplayScale = dpi;
            Log.Info($"[RaylibHost] Display scale {dpi:0.##} (the window's DPI scale), on top of the interface size");
        }

        int cap = look.FrameRateCap == RenderSettings.DisplayFrameRate ? Math.Max(30, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor())) : Math.Max(0, look.FrameRateCap);
        int fps = _pausedByWindow && look.UnfocusedFrameRate > 0 ? look.UnfocusedFrameRate : cap;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            RL.SetTargetFPS(fps);
        }

        if (_appliedVsync != look.VSync)
        {
            _appliedVsync = look.VSync;
            if (look.VSync)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (look.WindowMode != _appliedMode)
        {
            SwitchWindowMode(look.WindowMode);
        }
    }

    private void SwitchWindowMode(WindowMode mode)
    {
        // Each full-screen kind is left for a window first, so the window keeps its own size to come back to.
        if (_appliedMode == WindowMode.Borderless)
        {
            RL.ToggleBorderlessWindowed();
        }
        else if (_appliedMode == WindowMode.Fullscreen)
        {
            RL.ToggleFullscreen();
        }

        if (mode == WindowMode.Borderless)
        {
            // Borderless full screen keeps the desktop's video mode, which switches fast and behaves under X11.
            RL.ToggleBorderlessWindowed();
        }
        else if (mode == WindowMode.Fullscreen)
        {
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }

        _appliedMode = mode;
        if (mode != WindowMode.Windowed)
        {
            _fullscreenKind = mode;
        }

        Log.Info($"[RaylibHost] Window mode {mode}: {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
    }

    private void TrackWindowState()
    {
        bool focused = RL.IsWindowFocused();
        if (focused)
        {
            // Some window setups (a bare X server) never give focus; only a window that had it can lose it.
            _focusSeen = true;
        }

        bool minimized = RL.IsWindowMinimized();
        bool inactive = minimized || (_focusSeen && !focused);
        if (inactive == _pausedByWindow)
        {
            return;
        }

        _pausedByWindow = inactive;
        if (inactive)
        {
            _engine.Input.ReleaseAll();
        }

        Log.Info($"[RaylibHost] {(inactive ? (minimized ? "Minimised" : "Focus lost") : "Active again")}: application pause {(inactive ? "on" : "off")}");
        _engine.SendApplicationPause(inactive);
    }
}
