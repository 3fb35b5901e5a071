using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The shop panel in the game scene: opening it (shown and laid out, after its first build), and one game
/// frame with it open while its list scrolls, against the same frame with the panel closed. Scrolling should
/// allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ShopPanelBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Engine? _engine;
    private UIManager? _hud;
    private ShopPanel? _shop;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _) = SawPulseBenchmarks.StartGame();
        _hud = UIManager.Instance;
        PlayerPrefsManager.MaxReachedLevel = 4;
        _shop = _hud.OpenPanel(PanelType.Shop)!.GetComponent<ShopPanel>()!;
        for (int i = 0; i < 120; i++)
        {
            ScrollFrame();
        }

        _hud.ClosePanel(PanelType.Shop);
        _engine.Tick(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Open the shop panel (built before)")]
    public void OpenShop()
    {
        _hud!.OpenPanel(PanelType.Shop);
        _hud.ClosePanel(PanelType.Shop);
    }

    [Benchmark(Baseline = true, Description = "Game frame, shop closed")]
    public void FrameClosed() => _engine!.Tick(FrameTime);

    [Benchmark(Description = "Game frame, shop open and scrolling")]
    public void ScrollFrame()
    {
        if (!_shop!.IsOpen)
        {
            _hud!.OpenPanel(PanelType.Shop);
        }

        _frame++;
        _shop.SetViewPos((ShopPanelView)(_frame % 12), -1);
        _engine!.Tick(FrameTime);
    }
}
