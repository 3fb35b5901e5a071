using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;

namespace Timberhaul.Benchmarks;

/// <summary>
/// Comparison, equality, addition and subtraction over a mix of operand pairs as play meets them (balances
/// against prices on the same index and one or two apart, a few zeros and negatives), so a single operation
/// is not folded away and the branches see a realistic spread. Comparisons should cost what equality costs,
/// subtraction what addition costs.
/// </summary>
public class BigFloatPairBenchmarks
{
    private const int Pairs = 256;

    private readonly BigFloat[] _a = new BigFloat[Pairs];
    private readonly BigFloat[] _b = new BigFloat[Pairs];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (int i = 0; i < Pairs; i++)
        {
            int index = random.Next(0, 6);
            _a[i] = new BigFloat((float)(random.NextDouble() * 999.0) + 1f, index);
            int kind = random.Next(10);
            _b[i] = kind switch
            {
                0 => new BigFloat(0f, 0),
                1 => new BigFloat(-(float)(random.NextDouble() * 999.0) - 1f, index),
                2 or 3 => new BigFloat((float)(random.NextDouble() * 999.0) + 1f, Math.Max(0, index - random.Next(1, 3))),
                _ => new BigFloat((float)(random.NextDouble() * 999.0) + 1f, index),
            };
        }
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Equal()
    {
        int count = 0;
        for (int i = 0; i < Pairs; i++)
        {
            count += _a[i] == _b[i] ? 1 : 0;
        }

        return count;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Less()
    {
        int count = 0;
        for (int i = 0; i < Pairs; i++)
        {
            count += _a[i] < _b[i] ? 1 : 0;
        }

        return count;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Greater()
    {
        int count = 0;
        for (int i = 0; i < Pairs; i++)
        {
            count += _a[i] > _b[i] ? 1 : 0;
        }

        return count;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public float Add()
    {
        float sum = 0f;
        for (int i = 0; i < Pairs; i++)
        {
            sum += (_a[i] + _b[i]).value;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public float Subtract()
    {
        float sum = 0f;
        for (int i = 0; i < Pairs; i++)
        {
            sum += (_a[i] - _b[i]).value;
        }

        return sum;
    }
}
