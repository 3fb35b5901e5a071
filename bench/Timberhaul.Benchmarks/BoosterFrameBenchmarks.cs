using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Player;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// A game frame with all four timed boosters running and the super buff on (each booster's routine steps
/// its time and its HUD button, the truck glows and stands enlarged), against the same frame without
/// boosters: compare the two rows of <see cref="Boosters"/>. Their times are made long enough not to end
/// while measured.
/// </summary>
[MemoryDiagnoser]
public class BoosterFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Engine? _engine;

    [Params(false, true)]
    public bool Boosters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_engine, var player) = SawPulseBenchmarks.StartGame();
        if (Boosters)
        {
            foreach (var type in new[] { ItemType.AttackDamage, ItemType.AttackRange, ItemType.InfinitePack, ItemType.PickupRange })
            {
                var data = ItemManager.Instance.GetBuffItemData(type)!;
                data.lastTime = 1e6f;
                player.OnCollectBuffPickup(data);
                _engine.Tick(FrameTime);
            }

            if (player.RunningBuffCount != 4 || !player.isSuperBuff)
            {
                throw new InvalidOperationException("the boosters did not all start");
            }
        }

        // Warm up: the boosters' first steps, the HUD timers' texts, the truck's swell settled.
        for (int i = 0; i < 600; i++)
        {
            _engine.Tick(FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Game frame (with or without the four boosters and the super buff)")]
    public void Frame() => _engine!.Tick(FrameTime);
}
