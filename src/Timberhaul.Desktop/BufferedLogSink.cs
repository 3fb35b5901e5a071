using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>
/// Holds the lines written before the log file may be opened (while the save is being claimed), to replay
/// them once it is. After the replay every later line passes straight on to the same target, in order, so the
/// store opening on a worker never races a swap of sinks.
/// </summary>
public sealed class BufferedLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private ILogSink? _target;
    private bool _handedOver;

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_handedOver)
            {
                _target?.Write(level, message);
                return;
            }

            _lines.Add((level, message));
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            if (_handedOver)
            {
                _target?.Write(level, message);
                return;
            }

            _lines.Add((level, message.ToString()));
        }
    }

    /// <summary>Replays the held lines into <paramref name="target"/> in order and passes every later line straight on to it; null drops them.</summary>
    public void HandOver(ILogSink? target)
    {
        lock (_lock)
        {
            if (target != null)
            {
                foreach (var (level, message) in _lines)
                {
                    target.Write(level, message);
                }
            }

            _lines.Clear();
            _target = target;
            _handedOver = true;
        }
    }
}
