namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Decides the level of a failure that keeps repeating (a retry loop): the first one is a warning, the
/// repeats are debug lines until <see cref="Interval"/> has passed since the last warning. A success
/// calls <see cref="Reset"/>, so the next failure is reported at once again. Thread-safe.
/// </summary>
public sealed class ReportThrottle
{
    private readonly Func<long> _nowMilliseconds;
    private readonly object _lock = new();
    private long _lastReport;
    private bool _reported;

    /// <param name="interval">Shortest time between two warnings.</param>
    /// <param name="nowMilliseconds">A steady clock in milliseconds; <see cref="Environment.TickCount64"/> unless given.</param>
    public ReportThrottle(TimeSpan interval, Func<long>? nowMilliseconds = null)
    {
        Interval = interval;
        _nowMilliseconds = nowMilliseconds ?? (() => Environment.TickCount64);
    }

    public TimeSpan Interval { get; }

    /// <summary>Counts one failure and gives the level to log it at.</summary>
    public LogLevel Next()
    {
        lock (_lock)
        {
            long now = _nowMilliseconds();
            if (!_reported || now - _lastReport >= (long)Interval.TotalMilliseconds)
            {
                _reported = true;
                _lastReport = now;
                return LogLevel.Warning;
            }

            return LogLevel.Debug;
        }
    }

    /// <summary>The trouble is over: the next failure is a warning again.</summary>
    public void Reset()
    {
        lock (_lock)
        {
            _reported = false;
        }
    }
}
