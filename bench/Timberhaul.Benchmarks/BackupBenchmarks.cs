using System.Globalization;
using BenchmarkDotNet.Attributes;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Benchmarks;

/// <summary>
/// A backup of a played save (30 keys, a 20 KB tree record): the worker's whole job (VACUUM INTO, sync,
/// quick_check, rename, rotation). The frame's share is only the signal to the worker and the pick-up of
/// its result; each backup logs it as "main thread at most … ms" (goal: under 2 ms).
/// </summary>
[MemoryDiagnoser]
public class BackupBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore? _store;
    private SaveBackups? _backups;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "timberhaul-bench", Guid.NewGuid().ToString("N"));
        string save = Path.Combine(_folder, DataFolder.DefaultSaveFileName);
        _store = new SqliteKeyValueStore(save);
        for (int i = 0; i < 29; i++)
        {
            _store.SetString("KEY_" + i.ToString(CultureInfo.InvariantCulture), new string('x', 200));
        }

        _store.SetString("TREE_DATA", new string('t', 20_000));
        _store.Flush();
        _backups = new SaveBackups(save);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public BackupResult WorkerBackup() => _backups!.Create();
}
