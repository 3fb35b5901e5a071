using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Benchmarks;

/// <summary>
/// Drawing the chest with the most pools from the chest table, 100,000 times: the cost of one draw and
/// what it allocates (nothing, once the result lists exist). The cleanup draws 100,000 more and prints how
/// often each candidate came against its pool's weights (the largest relative error).
/// </summary>
[MemoryDiagnoser]
public class ChestDrawBenchmarks
{
    private const int Draws = 100_000;

    private readonly List<ItemType> _items = new(8);
    private readonly List<float> _amounts = new(8);
    private readonly SeededRandom _random = new(7);
    private ChestPools _pools = new();
    private int _chest;

    [GlobalSetup]
    public void Setup()
    {
        _pools = ChestPools.Load();
        _chest = _pools.ChestIds.OrderByDescending(id => _pools.GetPools(id)!.Sum(p => p.Count)).First();
    }

    [Benchmark(OperationsPerInvoke = Draws, Description = "One draw of the largest chest")]
    public int Draw()
    {
        int n = 0;
        for (int i = 0; i < Draws; i++)
        {
            _pools.Draw(_chest, _random, _items, _amounts, log: false);
            n += _items.Count;
        }

        return n;
    }

    [GlobalCleanup]
    public void Frequencies()
    {
        var pools = _pools.GetPools(_chest)!;
        var counts = new Dictionary<(int Pool, ItemType Item), int>();
        var random = new SeededRandom(11);
        for (int i = 0; i < Draws; i++)
        {
            _pools.Draw(_chest, random, _items, _amounts, log: false);
            for (int p = 0; p < _items.Count; p++)
            {
                counts[(p, _items[p])] = counts.GetValueOrDefault((p, _items[p])) + 1;
            }
        }

        double worst = 0;
        for (int p = 0; p < pools.Count; p++)
        {
            double total = pools[p].Sum(c => c.weight);
            foreach (var candidate in pools[p])
            {
                double expected = candidate.weight / total;
                double measured = counts.GetValueOrDefault((p, candidate.itemId)) / (double)Draws;
                worst = Math.Max(worst, Math.Abs(measured - expected) / expected);
            }
        }

        Console.WriteLine($"// Chest {_chest}: {pools.Count} pools, largest relative error of the item frequencies over {Draws} draws: {worst:P2}");
    }
}
