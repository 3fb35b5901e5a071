using BenchmarkDotNet.Attributes;
using Timberhaul.Game.UI;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The pause menu and the settings panel in the game scene: opening the menu (shown, clock stopped, its
/// first frame) and closing it again, and opening the settings from it (the panel kept from its first
/// build, refreshed and shown, its first frame) and closing them.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Engine? _engine;
    private PauseMenu? _menu;
    private UIManager? _hud;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _) = SawPulseBenchmarks.StartGame();
        _hud = UIManager.Instance;
        _menu = _hud.GetComponentInChildren<PauseMenu>(includeInactive: true);

        // Warm up: the settings panel built once, every text shown.
        for (int i = 0; i < 3; i++)
        {
            OpenAndCloseSettings();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Open the pause menu and close it (two frames)")]
    public void OpenAndClosePause()
    {
        _menu!.Open();
        _engine!.Tick(FrameTime);
        _menu.Resume();
        _engine.Tick(FrameTime);
    }

    [Benchmark(Description = "Open the settings from the pause menu and close both (three frames)")]
    public void OpenAndCloseSettings()
    {
        _menu!.Open();
        _engine!.Tick(FrameTime);
        _menu.OnSettingsBtn();
        _engine.Tick(FrameTime);
        _hud!.GetPanelInstance(PanelType.Settings)!.GetComponent<Timberhaul.Game.UI.Settings.SettingsPanel>()!.OnExitBtn();
        _menu.Resume();
        _engine.Tick(FrameTime);
    }
}
