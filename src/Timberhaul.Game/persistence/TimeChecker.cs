using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Checks the device clock against a network time server. Before its first frame it starts a worker
/// thread that queries the server (SNTP) while the status is Checking or Connecting: an answer sets
/// the server time and makes the status Valid (device clock within 5 s) or Invalid; a failure logs
/// "SocketException {code} {message}", sets Connecting and tries again after <see cref="RetryPause"/>.
/// Without a network that repeats every few seconds, so only the first failure, and then one every
/// <see cref="NetworkTimeSettings.FailureReportInterval"/>, is a warning (counted across the checkers of
/// all scenes); the retries are debug lines.
/// After an answer the worker sleeps until the app regains focus, which sets the status back to
/// Checking. The worker only writes the status and the result; the frame loop reads them. The thread
/// stops with the component (<see cref="StopWorker"/>, OnDestroy) or at quit.
/// </summary>
public sealed class TimeChecker : Component
{
    /// <summary>Base of the server time in seconds.</summary>
    public static readonly DateTime STD_TIME = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The device clock counts as right when it is less than this far from the server's.</summary>
    public const double MaxClockDifferenceSeconds = 5;

    private readonly object _gate = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private TimeStatus _timeStatus = TimeStatus.Checking;
    private int _networkTime;
    private float _checkTimer;
    private Thread? _worker;
    private CancellationTokenSource? _stop;

    /// <summary>Server host; defaults to <see cref="NetworkTimeSettings.ServerHost"/>. Read when the worker starts.</summary>
    public string ServerHost { get; set; } = NetworkTimeSettings.ServerHost;

    public int ServerPort { get; set; } = NetworkTimeSettings.ServerPort;

    public TimeSpan ReceiveTimeout { get; set; } = NetworkTimeSettings.ReceiveTimeout;

    public TimeSpan RetryPause { get; set; } = NetworkTimeSettings.RetryPause;

    /// <summary>Picks the level of each failure line; read when the worker starts.</summary>
    public ReportThrottle FailureReports { get; set; } = NetworkTimeSettings.FailureReports;

    /// <summary>The device clock the server time is compared with; the game's clock unless set.</summary>
    public IDeviceClock? Clock { get; set; }

    public TimeStatus Status
    {
        get
        {
            lock (_gate)
            {
                return _timeStatus;
            }
        }
    }

    /// <summary>Server time of the last answer, seconds since 2000-01-01 UTC.</summary>
    public int ServerTimeSeconds
    {
        get
        {
            lock (_gate)
            {
                return _networkTime;
            }
        }
    }

    /// <summary>Unscaled seconds since the last answer.</summary>
    public float CheckTimer
    {
        get
        {
            lock (_gate)
            {
                return _checkTimer;
            }
        }
    }

    /// <summary>The server's time now (its answer plus the seconds since), while the status is Valid; else 0.</summary>
    public int NetworkTime
    {
        get
        {
            lock (_gate)
            {
                return _timeStatus == TimeStatus.Valid ? _networkTime + (int)_checkTimer : 0;
            }
        }
    }

    /// <summary>True while the worker thread runs.</summary>
    public bool IsWorkerRunning => _worker?.IsAlive ?? false;

    /// <summary>Asks for a fresh query (the app gained focus): a settled status goes back to Checking.</summary>
    public void RequestCheck()
    {
        lock (_gate)
        {
            if (_timeStatus is TimeStatus.Valid or TimeStatus.Invalid)
            {
                _timeStatus = TimeStatus.Checking;
            }
        }

        _wake.Set();
    }

    /// <summary>Stops the worker and waits briefly for it to end. True when it has ended.</summary>
    public bool StopWorker(TimeSpan? wait = null)
    {
        var worker = _worker;
        _stop?.Cancel();
        _wake.Set();
        if (worker == null)
        {
            return true;
        }

        bool ended = worker.Join(wait ?? TimeSpan.FromSeconds(1));
        if (ended)
        {
            _worker = null;
            _stop?.Dispose();
            _stop = null;
        }

        return ended;
    }

    protected override void Start()
    {
        if (_worker != null)
        {
            return;
        }

        var clock = Clock ?? GameServices.Clock;
        SntpClient client;
        try
        {
            client = new SntpClient(ServerHost, ServerPort, ReceiveTimeout);
        }
        catch (ArgumentException ex)
        {
            Log.Error("[TimeChecker] Bad network time setting: " + ex.Message);
            return;
        }

        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        var pause = RetryPause > TimeSpan.Zero ? RetryPause : TimeSpan.FromSeconds(1);
        var reports = FailureReports;
        _worker = new Thread(() => Run(client, clock, pause, reports, token))
        {
            IsBackground = true,
            Name = "TimeChecker",
        };
        _worker.Start();
    }

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        lock (_gate)
        {
            _checkTimer += dt;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            RequestCheck();
        }
    }

    protected override void OnApplicationQuit() => StopWorker();

    protected override void OnDestroy() => StopWorker();

    private void Run(SntpClient client, IDeviceClock clock, TimeSpan retryPause, ReportThrottle reports, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (Status is TimeStatus.Valid or TimeStatus.Invalid)
                {
                    WaitForWake(Timeout.InfiniteTimeSpan, token);
                    continue;
                }

                var result = client.Query(token);
                if (token.IsCancellationRequested || result.Outcome == SntpOutcome.Cancelled)
                {
                    break;
                }

                if (result.IsSuccess)
                {
                    reports.Reset();
                    Publish(result.ServerTimeUtc, clock);
                    continue;
                }

                var level = reports.Next();
                if (result.Outcome == SntpOutcome.SocketFailure)
                {
                    Log.Write(level, string.Format(System.Globalization.CultureInfo.InvariantCulture, "SocketException {0} {1}", result.SocketErrorCode, result.Message));
                }
                else
                {
                    Log.Write(level, "[TimeChecker] Bad answer from " + client.Host + ": " + result.Message);
                }

                lock (_gate)
                {
                    _timeStatus = TimeStatus.Connecting;
                }

                WaitForWake(retryPause, token);
            }
        }
        catch (Exception ex)
        {
            // Nothing may escape a worker thread: it would end the process.
            Log.Error("[TimeChecker] Worker failed: " + ex);
        }
    }

    private void Publish(DateTime serverTimeUtc, IDeviceClock clock)
    {
        double seconds = Math.Floor((serverTimeUtc - STD_TIME).TotalSeconds);
        bool valid = Math.Abs((serverTimeUtc - clock.UtcNow).TotalSeconds) < MaxClockDifferenceSeconds;
        lock (_gate)
        {
            _networkTime = (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
            _checkTimer = 0f;
            _timeStatus = valid ? TimeStatus.Valid : TimeStatus.Invalid;
        }
    }

    private void WaitForWake(TimeSpan timeout, CancellationToken token)
    {
        try
        {
            _wake.Wait(timeout, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        _wake.Reset();
    }
}
