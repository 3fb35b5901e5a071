using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The tree field's hot paths: generating a 200 × 200 field with gap 4 from its weight texture (four
/// areas, jitter on); the visibility window update over 2500 spawned slots, both when the truck has moved
/// on (a band of trees is hidden and another shown) and when nothing changes; and one pickup check over
/// 500 lying drops that are all out of the collector's reach.
/// </summary>
[MemoryDiagnoser]
public class TreeFieldBenchmarks
{
    private static readonly Vector2 RangeX = new(-15f, 15f);
    private static readonly Vector2 RangeZ = new(-20f, 40f);

    private readonly List<SavedTree> _generated = new(4096);
    private readonly TreeAreaData[] _areas = new TreeAreaData[4];
    private WeightTexture? _texture;
    private SeededRandom _random = new(1);
    private Engine? _engine;
    private TreeManager? _window;
    private TreeManager? _pickup;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        // Weight texture: bands of red, green and blue with white spots, densities 0.3 to 0.9.
        var rgb = new byte[200 * 200 * 3];
        for (int y = 0; y < 200; y++)
        {
            for (int x = 0; x < 200; x++)
            {
                int at = ((y * 200) + x) * 3;
                byte d = (byte)(80 + ((x * 7 + y * 3) % 150));
                if ((x / 25 + y / 25) % 7 == 0)
                {
                    rgb[at] = rgb[at + 1] = rgb[at + 2] = d;
                }
                else
                {
                    rgb[at + ((x / 40 + y / 60) % 3)] = d;
                }
            }
        }

        _texture = WeightTexture.FromRgb(200, 200, rgb);
        for (int a = 0; a < 4; a++)
        {
            _areas[a] = new TreeAreaData { treeGap = 4f, randomIntensity = 0.6f };
            _areas[a].treeSpawnDataList.Add(new TreeSpawnData { treeId = a, weight = 2f });
            _areas[a].treeSpawnDataList.Add(new TreeSpawnData { treeId = 4, weight = 1f });
        }

        _engine = new Engine();
        _engine.Services.Register<IRandomSource>(new SeededRandom(7));
        new GameObject(nameof(PoolManager)).AddComponent(new PoolManager
        {
            prefabDataList =
            {
                new PrefabData { type = PrefabType.WoodItem, prefab = TreeTemplates.WoodItem, startCacheAmount = 0, maxCacheAmount = 1000 },
            },
        });

        // 2500 slots on a 50 × 50 grid 4 units apart, every one spawned, then the window at the origin.
        var slots = new List<SavedTree>(2500);
        for (int i = 0; i < 50; i++)
        {
            for (int j = 0; j < 50; j++)
            {
                slots.Add(new SavedTree(0, new Vector3(-100f + (i * 4f), 0f, -100f + (j * 4f))));
            }
        }

        _window = AddField(slots);
        _window.LoadAllTrees();
        _window.LoadTrees(Vector3.Zero, RangeX, RangeZ);

        // 125 felled trees, 4 trunks each, lying around (200, 200).
        var felled = new List<SavedTree>(125);
        for (int i = 0; i < 125; i++)
        {
            felled.Add(new SavedTree(0, new Vector3(200f + ((i % 25) * 3f), 0f, 200f + ((i / 25) * 3f))) { State = SavedTreeState.Death });
        }

        _pickup = AddField(felled);
        _pickup.LoadTrees(new Vector3(236f, 0f, 206f), new Vector2(-60f, 60f), new Vector2(-60f, 60f));
        for (int i = 0; i < 90; i++)
        {
            _engine.Tick(1f / 60f);
        }

        _pickup.AddCollector(new FarCollector());
        int lying = _pickup.dropItemList.Count(d => d.isIdle);
        if (lying != 500)
        {
            throw new InvalidOperationException($"expected 500 lying drops, found {lying}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark]
    public int GenerateField200x200Gap4()
    {
        _generated.Clear();
        _random = new SeededRandom(11);
        var shape = new TreeFieldShape(200f, 200f, new Vector3(-100f, 0f, -100f), IsRandomPos: true, MaxRandomRadius: 2f, SpaceRadius: 3f);
        TreeFieldGenerator.Generate(_texture, _areas, 5, shape, null, Vector3.Zero, _random, _generated);
        return _generated.Count;
    }

    /// <summary>The truck has moved 6 units: the window update hides a band of trees and shows another.</summary>
    [Benchmark]
    public int WindowUpdateAfterMove2500Slots()
    {
        _step++;
        var at = (_step & 1) == 0 ? Vector3.Zero : new Vector3(0f, 0f, 6f);
        _window!.LoadTrees(at, RangeX, RangeZ);
        return _window.ShownCount;
    }

    /// <summary>The same window again: every visited slot is already shown.</summary>
    [Benchmark]
    public int WindowUpdateNoChange2500Slots()
    {
        _window!.LoadTrees(new Vector3(0f, 0f, 6f), RangeX, RangeZ);
        return _window.ShownCount;
    }

    [Benchmark]
    public int PickupCheck500LyingDrops()
    {
        _pickup!.CheckPickItems();
        return _pickup.dropItemList.Count;
    }

    private TreeManager AddField(List<SavedTree> slots)
    {
        var engine = _engine!;
        engine.BeginConstruction();
        TreeManager trees;
        try
        {
            trees = new GameObject("TreeField").AddComponent<TreeManager>();
            trees.treeList = TreeCatalog.CreateTreeList(1);
            trees.SetSavedTreeList(slots);
        }
        finally
        {
            engine.EndConstruction();
        }

        engine.Tick(1f / 60f);
        return trees;
    }

    /// <summary>A collector that can always take more but stands far from every drop.</summary>
    private sealed class FarCollector : IDropCollector
    {
        public Vector3 PickupCenter => new(-500f, 0f, -500f);

        public float PickupRange => 6f;

        public bool CanCollect => true;

        public Vector3 GetFlyTarget(DropItemType type) => PickupCenter;

        public void OnDropStartFly(DropItemController drop)
        {
        }

        public void OnDropReached(DropItemController drop)
        {
        }
    }
}
