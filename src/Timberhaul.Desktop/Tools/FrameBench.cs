using System.Diagnostics;
using System.Globalization;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Raylib;
using Timberhaul.Runtime.Raylib.Bench;
using Timberhaul.Runtime.Scenes;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// <c>--bench-frames N</c>: the game starts on its densest island (the last one, on a save of its own), the bot
/// drives to the trees and cuts, the HUD draws as in play; once the truck has been cutting for a moment,
/// N frames are timed from one frame's start to the next (update, drawing and the swap), and the window run
/// ends. With <c>--bench-baseline</c> the same visible meshes are then drawn with raw raylib calls for N
/// frames in the same window, and the ratio of the two is the share of frame time the game and its
/// renderer add over what the GPU path itself costs. With <c>--bench-map</c> the world map is opened after those
/// frames (timed) and N more frames are timed while the pointer drags it up and down, with the bytes they
/// allocate, against the frames with the map closed. The frames of the level's opening camera fly-in are
/// timed as well (before the measured ones), with how many took longer than <see cref="SlowFrameMs"/>.
/// </summary>
public sealed class FrameBench : IFrameSystem
{
    /// <summary>Wall seconds after which a benchmark that never got to measure gives up.</summary>
    public const double TimeLimitSeconds = 300;

    /// <summary>Game seconds of cutting before the measured frames start (trees spawned, effects running).</summary>
    private const double SettleSeconds = 4;

    /// <summary>Game seconds after the start of play by which measuring starts even if the bot never reached a tree.</summary>
    private const double LatestStartSeconds = 20;

    /// <summary>A frame longer than this misses 30 frames a second.</summary>
    public const double SlowFrameMs = 33;

    private readonly Engine _engine;
    private readonly int _frames;
    private readonly bool _baseline;
    private readonly bool _hideHud;
    private readonly List<double> _gameTimes;
    private readonly List<double> _flyInTimes = new();
    private readonly List<double> _loadingTimes = new();
    private bool _loading;
    private readonly List<double> _dragTimes = new();
    private MapDragInput? _drag;
    private double _mapOpenMs = double.NaN;
    private double _mapOpenedAt = double.NaN;
    private bool _dragging;
    private long _dragBytesFrom;
    private long _dragBytes = -1;
    private long _closedBytesFrom = -1;
    private long _closedBytes = -1;
    private readonly List<double>[] _phaseTimes = { new(), new(), new(), new() };
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private RaylibHost? _window;
    private long _previousTick = -1;
    private double _playSince = double.NaN;
    private double _cuttingSince = double.NaN;
    private bool _measuring;
    private long _drawnSum;
    private long _drawCallSum;
    private long _triangleSum;
    private long _hudDrawSum;
    private long _hudVertexSum;
    private long _hudPlateSum;
    private int _statFrames;
    private int _level = -1;
    private int _trees;
    private IReadOnlyList<double>? _baselineTimes;
    private int _baselineMeshes;
    private BaselineScene? _baselineScene;
    private int _drawnAtCapture = -1;
    private bool _flyingIn;

    /// <param name="hideHud">Switches every screen canvas off while measuring, so two runs give the HUD's cost.</param>
    public FrameBench(Engine engine, int frames, bool baseline, bool hideHud = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _engine = engine;
        _frames = frames;
        _baseline = baseline;
        _hideHud = hideHud;
        _gameTimes = new List<double>(frames);
    }

    public FramePhase Phase => FramePhase.EarlyUpdate;

    /// <summary>True while the frames of the closed map are being timed.</summary>
    public bool Measuring => _measuring && _gameTimes.Count < _frames;

    /// <summary>True once the measured frames are in (with the map drag, its frames too).</summary>
    public bool Done => _gameTimes.Count >= _frames && (_drag == null || _dragTimes.Count >= _frames);

    /// <summary>Also opens the world map and times frames while <paramref name="drag"/> drags it.</summary>
    public void UseMapDrag(MapDragInput drag) => _drag = drag;

    /// <summary>The window whose loop the benchmark ends and whose renderer figures it reads.</summary>
    public void UseWindow(RaylibHost window) => _window = window;

    /// <summary>Every load of the game scene starts on the densest island, as a debug start would.</summary>
    public void RegisterScene()
    {
        _engine.Scenes.Register(GameBootstrap.MainScene, BuildOnDensestIsland);
    }

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long now = Stopwatch.GetTimestamp();
        if (_measuring && _previousTick >= 0 && !Done && _gameTimes.Count >= _frames)
        {
            if (_dragging)
            {
                _dragTimes.Add((now - _previousTick) * 1000.0 / Stopwatch.Frequency);
                if (_dragTimes.Count >= _frames)
                {
                    _dragBytes = GC.GetAllocatedBytesForCurrentThread() - _dragBytesFrom;
                }
            }
        }
        else if (_measuring && _previousTick >= 0 && !Done)
        {
            _gameTimes.Add((now - _previousTick) * 1000.0 / Stopwatch.Frequency);
            if (_gameTimes.Count == 1)
            {
                _closedBytesFrom = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (_gameTimes.Count == _frames)
            {
                _closedBytes = GC.GetAllocatedBytesForCurrentThread() - _closedBytesFrom;
            }

            if (_window?.Scene is { } scene)
            {
                // Read during the next frame's update: the figures are those of the frame just timed.
                var stats = scene.LastStats;
                _drawnSum += stats.Drawn;
                _drawCallSum += stats.DrawCalls;
                _triangleSum += stats.Triangles;
                _hudDrawSum += _window.HudDrawCalls;
                _hudVertexSum += _window.HudVertices;
                _hudPlateSum += _window.HudPlates;
                _statFrames++;
                var split = _window.Timings.Last;
                _phaseTimes[0].Add(split.UpdateMs);
                _phaseTimes[1].Add(split.SceneMs);
                _phaseTimes[2].Add(split.HudMs);
                _phaseTimes[3].Add(split.PresentMs);
            }

            // The baseline copies the scene of the middle measured frame, the one the renderer just drew.
            if (_baseline && _gameTimes.Count == (_frames + 1) / 2)
            {
                var size = engine.Input.ScreenSize;
                _baselineScene = BaselineScene.Capture(engine, (int)size.X, (int)size.Y);
                _drawnAtCapture = _window?.Scene?.LastStats.Drawn ?? -1;
            }
        }

        if (Done)
        {
            _window?.RequestStop();
        }

        // Likewise a loading frame began while a scene was being built behind the loading screen.
        if (_loading && _previousTick >= 0)
        {
            _loadingTimes.Add((now - _previousTick) * 1000.0 / Stopwatch.Frequency);
        }

        _loading = engine.Scenes.IsLoading;

        // The frame just ended was one of the fly-in's when the camera was flying in as it began.
        if (_flyingIn && _previousTick >= 0)
        {
            _flyInTimes.Add((now - _previousTick) * 1000.0 / Stopwatch.Frequency);
        }

        _flyingIn = !engine.Scenes.IsLoading && LevelManager.TryGetInstance(out var level) && level.camera is { state: CameraState.Start };
        _previousTick = now;
        if (_measuring && _drag != null && _gameTimes.Count >= _frames && !_dragging)
        {
            StepMapOpening(engine);
        }

        if (!_measuring)
        {
            _measuring = ReadyToMeasure(engine);
            if (_measuring && _hideHud)
            {
                HideScreenCanvases(engine);
            }
        }

        if (!Done && _clock.Elapsed.TotalSeconds > TimeLimitSeconds)
        {
            _window?.RequestStop();
        }
    }

    // Opens the map once (timed), lets it settle for a second and a half (the first timer refresh), then drags.
    private void StepMapOpening(Engine engine)
    {
        double at = engine.Clock.UnscaledTimeExact;
        if (double.IsNaN(_mapOpenedAt))
        {
            if (!UIManager.TryGetInstance(out var ui))
            {
                return;
            }

            long from = Stopwatch.GetTimestamp();
            ui.OpenMapPanel(false);
            _mapOpenMs = (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;
            _mapOpenedAt = at;
            _drag!.Active = true;
            return;
        }

        if (at - _mapOpenedAt >= 1.5)
        {
            _dragging = true;
            _dragBytesFrom = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private static void HideScreenCanvases(Engine engine)
    {
        var canvases = engine.Registry<Canvas>();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                canvases[i].Enabled = false;
            }
        }
    }

    /// <summary>After the window loop: the baseline, drawn in the still open window.</summary>
    public void Finish(RaylibHost window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!Done)
        {
            Log.Error($"[FrameBench] Only {_gameTimes.Count.ToString(CultureInfo.InvariantCulture)} of {_frames.ToString(CultureInfo.InvariantCulture)} frames were measured before the time limit.");
            return;
        }

        if (!_baseline)
        {
            return;
        }

        var size = _engine.Input.ScreenSize;
        var scene = _baselineScene ?? BaselineScene.Capture(_engine, (int)size.X, (int)size.Y);
        _baselineMeshes = scene.MeshCount;
        _baselineTimes = RaylibBaseline.Run(scene, _frames);
    }

    public IReadOnlyList<KeyValuePair<string, string>> Figures()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<KeyValuePair<string, string>>
        {
            new("bench island", string.Create(inv, $"{_level + 1} ({_trees} trees)")),
            new("bench frames", string.Create(inv, $"{_gameTimes.Count} of {_frames}")),
        };
        if (_loadingTimes.Count > 0)
        {
            // The first is the window's first frame, which draws the whole loading screen at once.
            var loading = FrameTimeStats.Of(_loadingTimes);
            double later = _loadingTimes.Count > 1 ? _loadingTimes.Skip(1).Max() : 0;
            int at = _loadingTimes.Count > 1 ? _loadingTimes.IndexOf(later, 1) + 1 : 0;
            int slow = _loadingTimes.Skip(1).Count(t => t > SlowFrameMs);
            lines.Add(new("loading frames", string.Create(inv, $"{_loadingTimes.Count}, median {loading.Median:0.00} ms, first {_loadingTimes[0]:0.00} ms, longest after it {later:0.00} ms (frame {at}), {slow} after it over {SlowFrameMs:0} ms")));
        }

        if (_flyInTimes.Count > 0)
        {
            var fly = FrameTimeStats.Of(_flyInTimes);
            int slow = _flyInTimes.Count(t => t > SlowFrameMs);
            // The first one also runs the level's start (the map, its walkable ground, the tree field).
            double later = _flyInTimes.Count > 1 ? _flyInTimes.Skip(1).Max() : 0;
            int at = _flyInTimes.Count > 1 ? _flyInTimes.IndexOf(later, 1) + 1 : 0;
            lines.Add(new("fly-in frames", string.Create(inv, $"{_flyInTimes.Count} over {_flyInTimes.Sum() / 1000.0:0.00} s, median {fly.Median:0.00} ms, first {_flyInTimes[0]:0.00} ms, longest after it {later:0.00} ms (frame {at}), {slow} over {SlowFrameMs:0} ms")));
        }

        if (_gameTimes.Count == 0)
        {
            return lines;
        }

        var game = FrameTimeStats.Of(_gameTimes);
        lines.Add(new("frame times ms", game.ToString()));
        if (_statFrames > 0)
        {
            lines.Add(new("meshes drawn per frame", string.Create(inv, $"{(double)_drawnSum / _statFrames:0} in {(double)_drawCallSum / _statFrames:0} draw calls, {(double)_triangleSum / _statFrames:0} triangles")));
            lines.Add(new("draws per frame", string.Create(inv, $"{(double)(_drawCallSum + _hudDrawSum) / _statFrames:0.0} (scene {(double)_drawCallSum / _statFrames:0.0}, HUD {(double)_hudDrawSum / _statFrames:0.0})")));
            lines.Add(new("HUD vertices per frame", string.Create(inv, $"{(double)_hudVertexSum / _statFrames:0} ({(double)_hudPlateSum / _statFrames:0} painted images from the plate cache)")));
            lines.Add(new("frame split ms", SplitLine(inv)));
        }

        if (_drag != null)
        {
            lines.Add(new("map open ms", string.Create(inv, $"{_mapOpenMs:0.00}")));
            if (_dragTimes.Count > 0)
            {
                var drag = FrameTimeStats.Of(_dragTimes);
                lines.Add(new("map drag frame times ms", drag.ToString()));
                lines.Add(new("map drag to closed map ratio", string.Create(inv, $"median {drag.Median / game.Median:0.00}, p95 {drag.P95 / game.P95:0.00}")));
                lines.Add(new("map drag bytes per frame", string.Create(inv, $"{(_dragBytes < 0 ? double.NaN : (double)_dragBytes / _dragTimes.Count):0.0} (main thread; map closed {(_closedBytes < 0 ? double.NaN : (double)_closedBytes / Math.Max(1, _frames - 1)):0.0})")));
            }
        }

        if (_baselineTimes is { Count: > 0 } times)
        {
            var baseline = FrameTimeStats.Of(times);
            lines.Add(new("baseline meshes per frame", string.Create(inv, $"{_baselineMeshes} (the game drew {_drawnAtCapture} in the frame it copies)")));
            lines.Add(new("baseline frame times ms", baseline.ToString()));
            lines.Add(new("game to baseline ratio", string.Create(inv, $"median {game.Median / baseline.Median:0.00}, p95 {game.P95 / baseline.P95:0.00}, p99 {game.P99 / baseline.P99:0.00}")));
        }

        return lines;
    }

    /// <summary>Median and mean of each phase; present includes the software rasteriser's work on what the others sent.</summary>
    private string SplitLine(CultureInfo inv)
    {
        var update = FrameTimeStats.Of(_phaseTimes[0]);
        var scene = FrameTimeStats.Of(_phaseTimes[1]);
        var hud = FrameTimeStats.Of(_phaseTimes[2]);
        var present = FrameTimeStats.Of(_phaseTimes[3]);
        return string.Create(inv, $"median update {update.Median:0.00}, scene submit {scene.Median:0.00}, HUD {hud.Median:0.00}, present {present.Median:0.00}; mean {update.Mean:0.00}, {scene.Mean:0.00}, {hud.Mean:0.00}, {present.Mean:0.00}");
    }

    private bool ReadyToMeasure(Engine engine)
    {
        if (!LevelManager.TryGetInstance(out var levels) || !levels.isGameStart || engine.Scenes.IsLoading)
        {
            return false;
        }

        _level = levels.CurrentLevel;
        _trees = levels.totalTreeCount;
        double now = engine.Clock.UnscaledTimeExact;
        if (double.IsNaN(_playSince))
        {
            _playSince = now;
        }

        bool cutting = levels.player is { } truck && truck.isAttacking;
        if (cutting && double.IsNaN(_cuttingSince))
        {
            _cuttingSince = now;
        }

        return (!double.IsNaN(_cuttingSince) && now - _cuttingSince >= SettleSeconds) || now - _playSince >= LatestStartSeconds;
    }

    private IEnumerable<float> BuildOnDensestIsland(Scene scene)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        // The scene is built and not awake yet: set the debug start as a designer would in the editor.
        DebugManager? debug = null;
        LevelManager? levels = null;
        foreach (var root in scene.Roots)
        {
            debug ??= root.GetComponentInChildren<DebugManager>(includeInactive: true);
            levels ??= root.GetComponentInChildren<LevelManager>(includeInactive: true);
        }

        if (debug != null && levels != null && levels.mapPrefabList.Count > 0)
        {
            debug.isDebug = true;
            debug.startLevel = levels.mapPrefabList.Count - 1;
        }
        else
        {
            Log.Error("[FrameBench] The game scene has no debug manager or level manager; the benchmark runs on the saved island.");
        }
    }
}
