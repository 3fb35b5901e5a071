using System.Diagnostics;
using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Takes the save's backups while the game runs: every <see cref="IntervalSeconds"/> of play a backup on a
/// worker thread of its own (the frame only signals it and later reads its result), a passive checkpoint every
/// <see cref="CheckpointSeconds"/> so the WAL never holds much, and a last backup at quit
/// (<see cref="Finish"/>). The main thread's share of each backup is measured and logged.
/// </summary>
public sealed class SaveBackupSystem : IFrameSystem
{
    public const double DefaultIntervalSeconds = 600;
    public const double DefaultCheckpointSeconds = 60;

    private const int Idle = 0;
    private const int Running = 1;
    private const int Done = 2;

    private readonly SaveBackups _backups;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _worker;
    private volatile int _state;
    private volatile bool _stopping;
    private bool _jobIsBackup;
    private BackupResult? _result;
    private long _runningStartTicks;
    private double _sinceBackup;
    private double _sinceCheckpoint;
    private bool _finished;

    public SaveBackupSystem(SaveBackups backups, double intervalSeconds = DefaultIntervalSeconds, double checkpointSeconds = DefaultCheckpointSeconds)
    {
        ArgumentNullException.ThrowIfNull(backups);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(checkpointSeconds);
        _backups = backups;
        IntervalSeconds = intervalSeconds;
        CheckpointSeconds = checkpointSeconds;

        // A worker of its own, made before play: starting a backup is then only a signal to it.
        _worker = new Thread(Work) { IsBackground = true, Name = "Save backups", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The backups it takes, for the copies the game takes of its own accord (before an import).</summary>
    public SaveBackups Backups => _backups;

    public double IntervalSeconds { get; }

    public double CheckpointSeconds { get; }

    /// <summary>Backups kept so far in this run.</summary>
    public int BackupsTaken { get; private set; }

    /// <summary>The longest the main thread spent on one backup (starting it or taking its result), in milliseconds.</summary>
    public double MaxMainThreadMilliseconds { get; private set; }

    /// <summary>True while a backup or checkpoint runs on the worker.</summary>
    public bool IsRunning => _state == Running;

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_finished)
        {
            return;
        }

        if (_state == Done)
        {
            long start = Stopwatch.GetTimestamp();
            var result = _result;
            _result = null;
            _state = Idle;
            Report(result, Stopwatch.GetElapsedTime(_runningStartTicks), Stopwatch.GetElapsedTime(start));
        }

        double dt = engine.Clock.UnscaledDeltaTime;
        _sinceBackup += dt;
        _sinceCheckpoint += dt;
        if (_state != Idle)
        {
            return;
        }

        if (_sinceBackup >= IntervalSeconds)
        {
            _sinceBackup = 0;
            _sinceCheckpoint = 0;
            Start(backup: true);
        }
        else if (_sinceCheckpoint >= CheckpointSeconds)
        {
            _sinceCheckpoint = 0;
            Start(backup: false);
        }
    }

    /// <summary>At quit: waits for a backup under way, then takes the last one on this thread. Runs once.</summary>
    public BackupResult? Finish()
    {
        if (_finished)
        {
            return null;
        }

        _finished = true;
        SpinWait.SpinUntil(() => _state != Running);
        if (_state == Done)
        {
            Report(_result, TimeSpan.Zero, TimeSpan.Zero);
            _result = null;
            _state = Idle;
        }

        _stopping = true;
        _wake.Set();
        var result = _backups.Create();
        Report(result, result.Duration, TimeSpan.Zero, atQuit: true);
        return result;
    }

    private void Start(bool backup)
    {
        long start = Stopwatch.GetTimestamp();
        _runningStartTicks = start;
        _jobIsBackup = backup;
        _state = Running;
        _wake.Set();
        if (backup)
        {
            Measure(Stopwatch.GetElapsedTime(start));
        }
    }

    private void Work()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stopping)
            {
                return;
            }

            if (_state != Running)
            {
                continue;
            }

            BackupResult? result = _jobIsBackup ? _backups.Create() : null;
            _backups.CheckpointSave(out _);
            _result = result;
            _state = Done;
        }
    }

    private void Report(BackupResult? result, TimeSpan wall, TimeSpan mainThread, bool atQuit = false)
    {
        if (result == null)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        Measure(mainThread);
        if (result.Succeeded)
        {
            BackupsTaken++;
            Log.Info(string.Create(inv, $"[Backup] Saved {result.Path}{(atQuit ? " at quit" : string.Empty)} in {result.Duration.TotalMilliseconds:0.0} ms ({wall.TotalMilliseconds:0.0} ms wall), main thread at most {MaxMainThreadMilliseconds:0.000} ms, {result.Removed} old backups removed"));
        }
        else
        {
            Log.Warning($"[Backup] No backup was taken{(atQuit ? " at quit" : string.Empty)}, the kept ones stay as they are: {result.Error}");
        }
    }

    private void Measure(TimeSpan mainThread)
    {
        double ms = mainThread.TotalMilliseconds;
        if (ms > MaxMainThreadMilliseconds)
        {
            MaxMainThreadMilliseconds = ms;
        }
    }
}
