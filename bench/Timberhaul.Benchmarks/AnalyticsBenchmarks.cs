using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Benchmarks;

/// <summary>
/// What an analytics event costs the main thread with consent given: 10,000 design events queued for
/// events.jsonl (the background thread writes them; the iteration's end waits for it outside the measurement).
/// Divide by 10,000 for the cost of one event.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private const int Events = 10_000;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        PlayerPrefsManager.Store = new InMemoryKeyValueStore();
        AnalyticsConsent.Set(true);
        _folder = Directory.CreateTempSubdirectory("timberhaul-bench-ga-").FullName;
        AnalyticsFiles.Start(_folder, maxBytes: 64L << 20);
    }

    [IterationCleanup]
    public void Drain() => AnalyticsFiles.Events?.Flush(TimeSpan.FromSeconds(30));

    [GlobalCleanup]
    public void Cleanup()
    {
        AnalyticsFiles.Stop();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "10,000 design events on the main thread (queued only)", OperationsPerInvoke = 1)]
    public void TenThousandEvents()
    {
        for (int i = 0; i < Events; i++)
        {
            GAManager.EventDesign("Level_001");
        }
    }
}
