using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The upgrade panel in the game scene: opening it the first time after the truck came aboard (the panel is
/// built from its template, drawn and its first frame run), and a steady frame with it open (the four
/// widgets, the stage row and the mask on screen, nothing changing), against the same frame with it closed.
/// </summary>
[MemoryDiagnoser]
public class UpgradePanelBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Engine? _engine;
    private UIManager? _hud;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _) = SawPulseBenchmarks.StartGame();
        _hud = UIManager.Instance;
        PlayerPrefsManager.CoinValue = new BigFloat(5000f, 0);

        // Warm up: the template built once, every text shown, the widgets' first frames run.
        for (int i = 0; i < 3; i++)
        {
            OpenFirstTime();
        }

        _hud.OpenPanel(PanelType.Upgrade);
        for (int i = 0; i < 120; i++)
        {
            _engine.Tick(FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Open the upgrade panel the first time after boarding (build, show, first frame)")]
    public void OpenFirstTime()
    {
        var hud = _hud!;
        hud.OnPlayerExitShip();
        _engine!.Tick(FrameTime);
        hud.OpenPanel(PanelType.Upgrade);
        _engine.Tick(FrameTime);
    }

    [Benchmark(Description = "Steady frame with the upgrade panel open")]
    public void FrameWithPanel() => _engine!.Tick(FrameTime);
}
