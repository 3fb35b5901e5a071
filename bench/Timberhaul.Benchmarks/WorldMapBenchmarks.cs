using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.World.Map;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The world map with all 12 islands shown: opening it the first time in a level (the map world built from its
/// template, every island set up, the first frame run), and a frame of dragging it with the pointer held.
/// </summary>
[MemoryDiagnoser]
public class WorldMapBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Engine? _engine;
    private UIManager? _hud;
    private float _pointerY = 200f;
    private float _step = 6f;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _) = SawPulseBenchmarks.StartGame();
        _hud = UIManager.Instance;
        PlayerPrefsManager.MaxReachedLevel = 11;
        PlayerPrefsManager.MaxUnlockedLevel = 11;
        for (int i = 0; i < 3; i++)
        {
            OpenFirstTime();
        }

        _engine.Input.PointerPosition = new Vector2(640f, _pointerY);
        _engine.Input.PointerHeld = true;
        for (int i = 0; i < 60; i++)
        {
            DragFrame();
        }

        Console.WriteLine($"[WorldMapBenchmarks] islands {WorldMapScene.Live?.Islands.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Open the world map the first time in a level (12 islands)")]
    public void OpenFirstTime()
    {
        var hud = _hud!;
        hud.ClosePanel(PanelType.Map);
        if (WorldMapScene.Live is { } world)
        {
            _engine!.DestroyImmediate(world.GameObject);
        }

        hud.OnPlayerExitShip();
        _engine!.Tick(FrameTime);
        hud.OpenMapPanel(false);
        _engine.Tick(FrameTime);
    }

    [Benchmark(Description = "Frame dragging the open world map")]
    public void DragFrame()
    {
        // Up and down the screen, so the map stays inside its range.
        _pointerY += _step;
        if (_pointerY > 560f || _pointerY < 160f)
        {
            _step = -_step;
        }

        _engine!.Input.PointerPosition = new Vector2(640f, _pointerY);
        _engine.Tick(FrameTime);
    }
}
