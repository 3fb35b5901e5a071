using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Benchmarks;

/// <summary>
/// One attack pulse of the saw in the game scene: 2500 trees stand in the field, 40 of them inside a
/// 3-unit-wide cut in front of the truck. A frame with a pulse switches the trigger off and on, finds the
/// 40 trees again, hits each (every hit is accepted: the frames are longer than the trees' cooldown) and
/// shows their hit chips; the frame without a pulse is the baseline of the same scene.
/// </summary>
[MemoryDiagnoser]
public class SawPulseBenchmarks
{
    /// <summary>Longer than a tree's hit cooldown, so every pulse's hits count.</summary>
    private const float FrameTime = 0.12f;

    private const int FieldTrees = 2500;
    private const int TreesInCut = 40;
    private const float CutWidth = 3f;

    private Engine? _engine;
    private PlayerController? _player;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _player) = StartGame();
        var trigger = _player.attackTrigger!;
        trigger.LocalScale = new Vector3(CutWidth / TruckTemplate.AttackTriggerSize.X, 1f, 1f);
        PlantField(_engine, trigger.Position, FieldTrees, TreesInCut);

        // Warm up: the trees' first contacts, the hit chips made once, every list at its size.
        for (int i = 0; i < 30; i++)
        {
            Pulse();
        }

        // A hit tree's cooldown timer starts again: count the trees hit by one pulse.
        var trees = _engine.FindObjectsOfType<TreeController>();
        Pulse();
        int hit = trees.Count(t => t.damageTimer < FrameTime / 2f);
        Console.WriteLine($"[SawPulseBenchmarks] trees {trees.Count}, hit by one pulse {hit}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "Frame with an attack pulse (40 trees in the cut, 2500 in the field)")]
    public void FrameWithPulse() => Pulse();

    [Benchmark(Baseline = true, Description = "Frame without a pulse (same scene)")]
    public void FrameWithoutPulse()
    {
        _player!.attackTimer = 0f;
        _engine!.Tick(FrameTime);
    }

    /// <summary>The game scene started on a fresh in-memory save, without the island's own tree field, play begun.</summary>
    internal static (Engine Engine, PlayerController Player) StartGame()
    {
        var engine = new Engine();
        engine.Services.Register<IKeyValueStore>(new InMemoryKeyValueStore());
        engine.Services.Register<IDeviceClock>(new FakeDeviceClock());
        engine.Services.Register<IRandomSource>(new SeededRandom(1));
        GameBootstrap.Configure(engine, new GameOptions { AppVersion = "1.0.0", Seed = 1, Headless = true });
        engine.Scenes.Register(GameBootstrap.MainScene, BuildMainWithoutField);
        engine.Scenes.LoadScene(GameBootstrap.MainScene);
        engine.Tick(1f / 60f);

        var level = LevelManager.Instance;
        var player = level.player ?? throw new InvalidOperationException("The game scene has no truck.");
        level.isGameStart = true;
        player.OnGameStart();
        engine.Tick(1f / 60f);
        return (engine, player);
    }

    private static IEnumerable<float> BuildMainWithoutField(Runtime.Scenes.Scene scene)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        foreach (var root in scene.Roots)
        {
            var debug = root.GetComponentInChildren<DebugManager>(includeInactive: true);
            if (debug != null)
            {
                debug.notLoadTrees = true;
            }
        }
    }

    // A 40-tree cluster filling the cut and a square grid (gap 4) of the rest around it.
    private static void PlantField(Engine engine, Vector3 saw, int total, int inCut)
    {
        var prefab = TreeTemplates.Get("BenchTree", TreeLook.Pine);
        int planted = 0;
        for (int i = 0; i < inCut; i++)
        {
            var offset = new Vector3(((i % 5) - 2) * 0.6f, 0f, ((i / 5) - 3.5f) * 0.26f);
            Plant(engine, prefab, new Vector3(saw.X, 0.5f, saw.Z) + offset);
            planted++;
        }

        int side = (int)MathF.Ceiling(MathF.Sqrt(total));
        for (int x = 0; x < side && planted < total; x++)
        {
            for (int z = 0; z < side && planted < total; z++)
            {
                var at = new Vector3((x - (side / 2)) * 4f, 0.5f, (z - (side / 2)) * 4f) + new Vector3(0f, 0f, saw.Z);
                if (MathF.Abs(at.X - saw.X) < 6f && MathF.Abs(at.Z - saw.Z) < 6f)
                {
                    continue;
                }

                Plant(engine, prefab, at);
                planted++;
            }
        }
    }

    private static void Plant(Engine engine, Prefab prefab, Vector3 position)
    {
        var go = engine.Instantiate(prefab);
        go.Transform.Position = position;
        var tree = go.GetComponent<TreeController>()!;
        tree.trunkAmount = 0;
        tree.Init(null, null, false);
        tree.maxHealth = new BigFloat(1f, 100);
        tree.currentHealth = tree.maxHealth;
    }

    private void Pulse()
    {
        _player!.attackTimer = _player.attackInterval + 1f;
        _engine!.Tick(FrameTime);
    }
}
