namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Collects the lines logged on the current logical flow while it is alive, so tests running in
/// parallel each see only their own lines. Dispose to stop capturing.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly LogCapture? _previous;
    private bool _disposed;

    internal LogCapture(LogCapture? previous)
    {
        _previous = previous;
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>True when some captured line contains the text.</summary>
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>True when some captured line of the level contains the text.</summary>
    public bool Contains(LogLevel level, string text) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    internal void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(level, message));
        }

        _previous?.Add(level, message);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.EndCapture(this, _previous);
    }
}
