using System.Globalization;
using BenchmarkDotNet.Attributes;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Benchmarks;

/// <summary>
/// Cost of one save flush on the SQLite store: 50 changed keys (25 strings, 25 ints) committed in one
/// durable transaction, the size of a busy periodic save.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int Keys = 50;

    private readonly string[] _stringKeys = new string[Keys / 2];
    private readonly string[] _intKeys = new string[Keys / 2];
    private readonly string[] _texts = new string[2];
    private string _folder = "";
    private SqliteKeyValueStore? _store;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "timberhaul-bench", Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(Path.Combine(_folder, DataFolder.DefaultSaveFileName));
        for (int i = 0; i < Keys / 2; i++)
        {
            _stringKeys[i] = "TEXT_" + i.ToString(CultureInfo.InvariantCulture);
            _intKeys[i] = "INT_" + i.ToString(CultureInfo.InvariantCulture);
        }

        // Record-sized texts, alternated so every flush really changes them.
        _texts[0] = "{\"currentLevel\":3,\"levelStarNumList\":[" + string.Join(",", Enumerable.Repeat("3", 60)) + "]}";
        _texts[1] = _texts[0].Replace("3", "2", StringComparison.Ordinal);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public FlushResult Flush50ChangedKeys()
    {
        var store = _store!;
        int round = ++_round;
        string text = _texts[round & 1];
        for (int i = 0; i < Keys / 2; i++)
        {
            store.SetString(_stringKeys[i], text);
            store.SetInt(_intKeys[i], round);
        }

        return store.Flush();
    }
}
