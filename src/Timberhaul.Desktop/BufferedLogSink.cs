using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop;

/// <summary>Holds the lines written before the log file may be opened (while the save is being claimed), to replay them once it is.</summary>
public sealed class BufferedLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _lines.Add((level, message));
        }
    }

    /// <summary>Writes the held lines to <paramref name="target"/> in order and forgets them.</summary>
    public void ReplayInto(ILogSink target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_lock)
        {
            foreach (var (level, message) in _lines)
            {
                target.Write(level, message);
            }

            _lines.Clear();
        }
    }
}
