using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;
using Timberhaul.Game.UI;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The HUD in the game scene with every widget shown: the three counters, the island name and progress
/// bar with its stars, the four booster buttons (one running its timer), the four worker and two pack
/// buttons with timers, the load gauge, the guide hand playing its clip and the joystick held. Each frame
/// feeds the HUD what play feeds it (progress, booster time, worker timers, a load redraw). With the
/// values unchanged the HUD should allocate nothing; the baseline is the same frame with the HUD's
/// canvas switched off. A third case changes every number each frame (counter, progress, timers, load).
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private readonly HeldPointer _pointer = new();
    private Engine? _engine;
    private UIManager? _hud;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, var player) = SawPulseBenchmarks.StartGame();
        _hud = UIManager.Instance;
        _engine.InputSource = _pointer;
        player.packedTrunkAmount = Math.Max(1, player.TruckCapacity / 2);

        for (int i = 0; i < 4; i++)
        {
            _hud.ShowBuffBtn(i);
            _hud.SetWorkerBtn(i, true);
        }

        _hud.SetAllPackBtn(true);
        _hud.mainPanel!.shopBtn!.GameObject.SetActive(true);
        _hud.mainPanel.adCouponsBtn!.GameObject.SetActive(true);
        _hud.guideSign!.SetActive(true);
        _hud.guideHand!.SetActive(true);
        _hud.guideHand.GetComponent<Runtime.Animation.ClipPlayer>()!.Play(UIManager.HandSlideClip);
        _hud.InitLevelProgress(0.3f, 0);

        // Warm up: every text has shown its value once, the caches and clip bindings exist.
        for (int i = 0; i < 120; i++)
        {
            HudFrameUnchanged();
            HudFrameChanging();
        }

        HudFrameUnchanged();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Baseline = true, Description = "Game frame, HUD canvas off")]
    public void FrameWithoutHud()
    {
        _hud!.mainCanvas!.GameObject.SetActive(false);
        _engine!.Tick(FrameTime);
        _hud.mainCanvas.GameObject.SetActive(true);
    }

    [Benchmark(Description = "Game frame, every HUD widget shown, values unchanged")]
    public void HudFrameUnchanged()
    {
        var hud = _hud!;
        hud.UpdateLevelProgress(0.3f);
        hud.UpdateBuffBtnWidget(42f, 60f, 0);
        for (int i = 0; i < 4; i++)
        {
            hud.UpdateWorkerTryTimer(i, 95f);
        }

        hud.UpdateWoodWidget(new BigFloat(0f, 0));
        _engine!.Tick(FrameTime);
    }

    [Benchmark(Description = "Game frame, every HUD widget shown, every number changing")]
    public void HudFrameChanging()
    {
        var hud = _hud!;
        int f = ++_frame;
        hud.enableFlyItem = false;
        Game.Persistence.PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(1f, 0));
        hud.enableFlyItem = true;
        hud.UpdateLevelProgress(0.3f + ((f % 20) * 0.001f));
        hud.UpdateBuffBtnWidget(60f - ((f / 60) % 60), 60f, 0);
        for (int i = 0; i < 4; i++)
        {
            hud.UpdateWorkerTryTimer(i, 600f - (f % 600));
        }

        var truck = Game.World.LevelManager.Instance.player!;
        truck.packedTrunkAmount = 1 + (f % Math.Max(2, truck.TruckCapacity));
        _engine!.Tick(FrameTime);
    }

    /// <summary>The pointer held on the ground in the lower left, so the joystick is drawn active.</summary>
    private sealed class HeldPointer : IInputSource
    {
        public void Poll(InputState state)
        {
            state.PointerPosition = new Vector2(300f, 520f);
            state.PointerHeld = true;
        }
    }
}
