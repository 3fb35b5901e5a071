using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Runtime;

namespace Timberhaul.Benchmarks;

/// <summary>
/// A whole sale of a 100-trunk load in the game scene, from its start until the last sold trunk has landed:
/// ten bursts half a second apart, each flying ten trunks off the load and turning wood into coins through
/// the store. The result is the number of frames from the start to the end of the sale at 60 frames a
/// second (the landings take one flight time more).
/// </summary>
[MemoryDiagnoser]
public class SaleBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int Trunks = 100;

    /// <summary>One flight time (1 s) and a little: the last sold trunks land.</summary>
    private const int LandingFrames = 62;

    private Engine? _engine;
    private PlayerController? _player;
    private Vector3 _receiver;
    private int _saleFrames;

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _player) = SawPulseBenchmarks.StartGame();
        _receiver = _player.Transform.Position + new Vector3(8f, 2f, 0f);

        // Warm up: the trunk pool and the flying trunks reach their sizes.
        for (int i = 0; i < 3; i++)
        {
            SellFullLoad();
        }

        _saleFrames = SellFullLoad();
        Console.WriteLine($"[SaleBenchmarks] frames per {Trunks}-trunk sale: {_saleFrames}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Baseline = true, Description = "The same frames without a sale (the scene's own cost)")]
    public int IdleFrames()
    {
        int frames = _saleFrames + LandingFrames;
        for (int i = 0; i < frames; i++)
        {
            _engine!.Tick(FrameTime);
        }

        return frames;
    }

    [Benchmark(Description = "Sale of a 100-trunk load, start to end (frames)")]
    public int SellFullLoad()
    {
        var player = _player!;
        player.ConsumePackedTrunk(player.ShownTrunkCount);
        player.packedTrunkAmount = Trunks;
        player.AddPackedTrunk(Trunks);
        PlayerPrefsManager.WoodValue = new BigFloat(Trunks * 10f, 0);
        player.BeginSell(_receiver, -1);

        int frames = 0;
        while (player.isSelling && frames < 2000)
        {
            _engine!.Tick(FrameTime);
            frames++;
        }

        // Let the last trunks land so every run starts with all of them back in the pool.
        for (int i = 0; i < LandingFrames; i++)
        {
            _engine!.Tick(FrameTime);
        }

        return frames;
    }
}
