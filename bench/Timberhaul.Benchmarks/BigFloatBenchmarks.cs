using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;

namespace Timberhaul.Benchmarks;

/// <summary>
/// Cost of the big-number operations the game runs per hit, per pickup and per HUD frame.
/// Arithmetic, comparison and <see cref="BigFloat.TryFormat"/> must not allocate.
/// </summary>
[MemoryDiagnoser]
public class BigFloatBenchmarks
{
    private readonly char[] _buffer = new char[64];
    private BigFloat _coins;
    private BigFloat _price;
    private BigFloat _priceTwin;

    [GlobalSetup]
    public void Setup()
    {
        _coins = new BigFloat(523.123f, 4);
        _price = new BigFloat(12.345f, 3);
        _priceTwin = new BigFloat(12.5f, 3);
    }

    [Benchmark]
    public BigFloat Add() => _coins + _price;

    [Benchmark]
    public BigFloat Subtract() => _coins - _price;

    [Benchmark]
    public BigFloat Multiply() => _coins * _price;

    [Benchmark]
    public BigFloat Divide() => _coins / _price;

    [Benchmark]
    public bool Compare() => _coins >= _price;

    [Benchmark]
    public bool Equal() => _coins == _price;

    [Benchmark]
    public bool Less() => _coins < _price;

    [Benchmark]
    public bool Greater() => _coins > _price;

    /// <summary>Both on one index: the mantissas decide.</summary>
    [Benchmark]
    public bool LessSameIndex() => _price < _priceTwin;

    [Benchmark]
    public string DisplayString() => _coins.ToString(4);

    [Benchmark]
    public string StorageString() => _coins.ToString();

    [Benchmark]
    public int DisplayIntoBuffer()
    {
        _coins.TryFormat(_buffer, out int written, 4);
        return written;
    }

    [Benchmark]
    public BigFloat ParseStorage() => BigFloat.Parse("5.23123E+14");
}
