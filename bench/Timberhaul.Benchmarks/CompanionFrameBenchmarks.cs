using BenchmarkDotNet.Attributes;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Benchmarks;

/// <summary>
/// A frame of play on the first island with five transport stations, all unlocked, while the autoplay bot fells,
/// collects and unloads: with all four workers owned at their cards' top levels (the bomb worker, the factory
/// worker, the captain's team of six trucks and the transport worker with its carts) against the same run
/// without workers. After three minutes of play each operation is ten seconds of it (600 frames), so
/// 600 / mean is frames per wall second and the allocation column / 600 the bytes per frame (saves and sales included).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class CompanionFrameBenchmarks
{
    /// <summary>Frames in one measured operation.</summary>
    public const int FramesPerOperation = 600;

    private const float FrameTime = 1f / 60f;
    private const float WarmupSeconds = 180f;

    // Three more stations on the first island's free ground (island coordinates), five in all.
    private static readonly float[][] ExtraStations = { new[] { 0.1f, 0.6f }, new[] { -0.45f, -0.4f }, new[] { 0.6f, 0.25f } };

    private Engine? _engine;

    [Params(false, true)]
    public bool Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var store = new InMemoryKeyValueStore();
        var engine = new Engine();
        engine.Services.Register<IKeyValueStore>(store);
        engine.Services.Register<IDeviceClock>(new FakeDeviceClock());
        engine.Services.Register<IRandomSource>(new SeededRandom(2));
        GameBootstrap.Configure(engine, new GameOptions { AppVersion = "1.0.0", Seed = 2, Headless = true });
        if (Workers)
        {
            for (int id = 0; id < WorkerManager.WorkerCount; id++)
            {
                for (int step = -1; step < 9; step++)
                {
                    PlayerPrefsManager.UpgradeSkinLevel(WorkerManager.FirstCardId + id);
                }
            }
        }

        engine.Scenes.Register(GameBootstrap.MainScene, BuildMainWithFiveStations);
        engine.Scenes.LoadScene(GameBootstrap.MainScene);
        var bot = new AutoplayBot(engine, new AutoplaySettings { Seed = 2, TravelOn = false });
        engine.InputSource = bot;
        for (int i = 0; i < 600 && !(LevelManager.TryGetInstance(out var started) && started.isGameStart); i++)
        {
            engine.Tick(FrameTime);
        }

        var level = LevelManager.Instance;
        foreach (var station in level.mapManager!.transportList)
        {
            ((TransportController)station).Unlock();
        }

        for (int i = 0; i < (int)(WarmupSeconds / FrameTime); i++)
        {
            engine.Tick(FrameTime);
        }

        var roster = WorkerManager.Instance;
        int team = roster.truckLeader?.Trucks.Count ?? 0;
        Console.WriteLine($"[CompanionFrameBenchmarks] workers {Workers}: stations {level.mapManager.transportList.Count}, felled {level.killTreeCount}, sales {bot.Sales}, team {team}, workers {Enumerable.Range(0, 4).Count(id => roster.GetWorker(id) != null)}");
        _engine = engine;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Shutdown();

    [Benchmark(Description = "600 frames of island 1 with the bot and five stations (with or without the four workers)")]
    public void TenSeconds()
    {
        for (int i = 0; i < FramesPerOperation; i++)
        {
            _engine!.Tick(FrameTime);
        }
    }

    private static IEnumerable<float> BuildMainWithFiveStations(Runtime.Scenes.Scene scene)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        var levels = scene.Roots.Select(r => r.GetComponentInChildren<LevelManager>(includeInactive: true)).First(l => l != null)!;
        var first = IslandDescriptions.LoadAll()[0];
        first.Island.stations.AddRange(ExtraStations);
        levels.mapPrefabList[0] = MapTemplates.Create(first.Island, first.Text + " ", levels.treeList);
    }
}
